using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>A mission in the menu's list. A finished one cannot be chosen but keeps its label's colour (green won, red failed) at full strength.</summary>
public sealed class MissionToggle : UIToggle
{
    protected override float ChildAlpha => 1f;
}
