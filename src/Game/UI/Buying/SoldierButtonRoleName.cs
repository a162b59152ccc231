using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The role's name on a soldier button, in the player's nation's words (the icon alone is hard to tell apart).</summary>
public sealed class SoldierButtonRoleName : Component
{
    public UIText? Label;

    public void Show(SoldierRole role, Nationality? nation)
    {
        if (Label != null) Label.Text = role.GetNationSpecificDisplayName(nation);
    }
}
