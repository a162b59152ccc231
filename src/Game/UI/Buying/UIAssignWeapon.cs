/*
 * Links a weapon button's drag to a purchase callback. Setup stores the weapon and the callback,
 * OnStart subscribes to the drag's release, and the release passes its ray and the weapon to the
 * callback, which has to find the soldier.
 */
using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A weapon button: dropped over one of the player's soldiers, it buys him the weapon.</summary>
public sealed class UIAssignWeapon : UIBuyable
{
    [NotCopied] public WeaponDefinition? _weapon;
    [NotCopied] private Action<(Vector3 Origin, Vector3 Direction), WeaponDefinition>? _onAssign;

    public WeaponDefinition? Weapon => _weapon;

    public void Setup(WeaponDefinition weapon, Action<(Vector3 Origin, Vector3 Direction), WeaponDefinition> onAssign)
    {
        _weapon = weapon;
        _onAssign = onAssign;
        if (txtName != null) txtName.Text = weapon.Name;
        if (Icon != null) Icon.Icon = weapon.Icon;
    }

    protected override void OnStart()
    {
        if (Drag is { } drag) drag.OnReleaseRay.Add(AssignAtRay);
    }

    public void AssignAtRay((Vector3 Origin, Vector3 Direction) ray)
    {
        // A release before Setup has run does nothing.
        if (_weapon is not null) _onAssign?.Invoke(ray, _weapon);
    }
}
