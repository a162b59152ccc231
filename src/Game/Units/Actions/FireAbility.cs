using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The shooting ability. This holds what the rest of the unit asks of it: which weapons it has and
/// whether a target is within a weapon's range; aiming and firing build on it.
/// </summary>
public class FireAbility : ActionBehaviour
{
    public WeaponType _currentWeaponType = WeaponType.Main;

    public WeaponBehaviour? GetWeapon(WeaponType weaponType)
    {
        switch (weaponType)
        {
            case WeaponType.Main: return WeaponMountManager?.MainWeapon;
            case WeaponType.Secondary: return SoldierWeaponMountManager?.SecondaryWeapon;
            case WeaponType.CQB: return SoldierWeaponMountManager?.CqbWeapon;
            case WeaponType.HandGrenade: return SoldierWeaponMountManager?.GrenadeWeapon;
            default:
                Log.Error(weaponType + " not implemented yet");
                return null;
        }
    }

    public WeaponBehaviour? GetWeapon() => GetWeapon(_currentWeaponType);
    public bool HasWeapon(WeaponType weaponType) => GetWeapon(weaponType) != null;
    public WeaponBehaviour? MainWeapon => WeaponMountManager?.MainWeapon;
    public WeaponBehaviour? GrenadeWeapon => SoldierWeaponMountManager?.GrenadeWeapon;

    public bool CanShoot => HasWeapon(WeaponType.Main) || HasWeapon(WeaponType.Secondary) || HasWeapon(WeaponType.HandGrenade);
    public bool CanThrowGrenade => SoldierWeaponMountManager?.GrenadeWeapon != null;
    public bool CanAttack => CanShoot || CanThrowGrenade;

    public bool IsInAttackRange(SceneObject? target) => IsInAttackRange(target, WeaponType.Main);
    public bool IsInAttackRange(WeaponType weaponType) => IsInAttackRange(CurrentTarget, weaponType);
    public bool IsInAttackRange() => IsInAttackRange(CurrentTarget, WeaponType.Main);

    /// <summary>Distance to the closest point of the target's collider, or on the ground plane without one.</summary>
    public bool IsInAttackRange(SceneObject? target, WeaponType weaponType)
    {
        var weapon = GetWeapon(weaponType);
        if (weapon == null || weapon!.Definition is null) return false;
        if (target == null) return false;
        var collider = target!.GetComponent<Collider>();
        var here = Transform.Position;
        float distance = collider != null
            ? Vector3.Distance(here, collider!.ClosestPoint(here))
            : MathX.GroundDistance(here, target.Transform.Position);
        return distance <= weapon.Definition.MaxRange;
    }

    /// <summary>The longest reach of the unit's main weapon, 0 without one.</summary>
    public float MainRange => MainWeapon?.Definition?.MaxRange ?? 0f;

    public override void ResetCoolDown() { }
}
