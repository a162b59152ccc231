/*
 * Writes the price once at start, so a cost of 25 reads "25 pts"; without label or weapon nothing
 * is written.
 */
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The price on a weapon button.</summary>
public sealed class WeaponButtonCost : Component
{
    public UIText? Label;

    protected override void OnStart()
    {
        if (Label != null && GetComponent<UIAssignWeapon>()?.Weapon is { } w) Label.Text = w.Cost + " pts";
    }
}
