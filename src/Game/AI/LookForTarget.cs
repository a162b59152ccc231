namespace FenwoldDevelopment.TopDownGame;

/// <summary>The target search of the soldiers' behaviour trees; its kinds of target are shared with the orders.</summary>
public partial class LookForTarget
{
    public enum TargetType
    {
        Enemy = 0,
        Construction = 1,
        WoundedAlly = 2,
        ScaredAlly = 3,
    }
}
