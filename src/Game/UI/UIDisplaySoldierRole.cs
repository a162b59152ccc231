using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A role's or a weapon's icon with its tooltip (the level-up pop-up shows what a new level unlocked).</summary>
public sealed class UIDisplaySoldierRole : Component
{
    public UIImage? _icon;
    public UITooltip? _tooltip;

    public void Display(SoldierRole role, Nationality? nationality)
    {
        if (_icon != null) _icon.Icon = role.Icon;
        if (_tooltip != null) _tooltip.TooltipText = role.GetTooltip(nationality);
    }

    public void Display(WeaponDefinition weapon)
    {
        if (_icon != null) _icon.Icon = weapon.Icon;
        if (_tooltip != null) _tooltip.TooltipText = weapon.GetTooltip();
    }
}
