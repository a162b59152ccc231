using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The weapons a body carries, by the mounts they hang on. This kind has the one main mount a vehicle's gun
/// uses; soldiers have <see cref="SoldierWeaponMountManager"/>.
/// </summary>
public class WeaponMountManager : Component
{
    public WeaponMountBehaviour? weaponMount;
    public TopDownActor? Actor;

    public WeaponBehaviour? MainWeapon => Exists(weaponMount) ? weaponMount.Weapon : null;

    public bool HasMainWeapon() => MainWeapon is not null;

    /// <summary>Whether the definition is what the matching mount holds; a vehicle knows only its main weapon.</summary>
    public virtual bool HasWeapon(WeaponDefinition? definition)
    {
        if (definition is null) return false;
        if (definition.weaponType == WeaponType.Main) return Holds(MainWeapon, definition);
        Log.Error(definition.weaponType + " not implemented yet");
        return false;
    }

    /// <summary>Mounts a new weapon of the definition in its slot, replacing what was there; returns it.</summary>
    public virtual WeaponBehaviour? Equip(WeaponDefinition? definition)
    {
        if (definition is null) return null;
        if (definition.weaponType != WeaponType.Main)
        {
            Log.Error(definition.weaponType + " not implemented yet");
            return null;
        }
        var mount = EnsureMount(ref weaponMount, "Main weapon mount", VehicleMainMount);
        mount.Equip(WeaponModels.Weapon(World, definition), definition);
        return mount.Weapon;
    }

    /// <summary>Where a vehicle's gun sits when the body brings no mount of its own.</summary>
    public static readonly Vector3 VehicleMainMount = new(0f, 2f, 1.5f);

    protected static bool Holds(WeaponBehaviour? weapon, WeaponDefinition definition) =>
        weapon is not null && ReferenceEquals(weapon.WeaponDefinition, definition);

    /// <summary>The unit's body: its "Model" child, or the object itself without one.</summary>
    protected Transform Body => (Owner?.Transform ?? Transform).Find("Model") ?? Transform;

    protected TopDownActor? Owner => Actor != null ? Actor : Actor = GetComponentInParent<TopDownActor>();

    /// <summary>The mount in the field, made on the body at the given point when the body brought none.</summary>
    protected WeaponMountBehaviour EnsureMount(ref WeaponMountBehaviour? mount, string name, Vector3 position)
    {
        if (Exists(mount)) return mount;
        var obj = Body.Find(name)?.SceneObject;
        if (obj is null)
        {
            obj = World.CreateObject(name, Body);
            obj.Transform.LocalPosition = position;
        }
        mount = obj.GetComponent<WeaponMountBehaviour>() ?? obj.AddComponent<WeaponMountBehaviour>();
        return mount;
    }
}
