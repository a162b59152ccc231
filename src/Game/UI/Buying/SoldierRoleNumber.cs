namespace FenwoldDevelopment.TopDownGame;

/// <summary>A role and how many of it the player may field at once.</summary>
public sealed class SoldierRoleNumber
{
    public SoldierRole? Role;
    public int Num;
}
