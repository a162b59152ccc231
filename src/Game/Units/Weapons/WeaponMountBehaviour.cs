using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A point on a body where one item hangs: a gun in the hands, a pistol at the hip, a pack on the back.</summary>
public sealed class WeaponMountBehaviour : Component
{
    public Vector3 WeaponOffset;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 WeaponRotationOffset;
    public SceneObject? EquippedItem;
    public WeaponBehaviour? EquippedWeapon;

    public SceneObject? Item => EquippedItem == null ? null : EquippedItem;
    public WeaponBehaviour? Weapon => EquippedWeapon == null ? null : EquippedWeapon;

    /// <summary>Hangs the item here, destroying what hung here before; none only empties the mount.</summary>
    public void Equip(SceneObject? item)
    {
        var old = Item;
        if (old is not null && !ReferenceEquals(old, item)) World.DestroyNow(old);
        EquippedItem = item;
        EquippedWeapon = null;
        if (item is null) return;
        item.Transform.SetParent(Transform, keepWorld: false);
        item.Transform.LocalPosition = WeaponOffset;
        item.Transform.LocalRotation = MathX.Euler(WeaponRotationOffset);
        EquippedWeapon = item.GetComponent<WeaponBehaviour>();
    }

    /// <summary>Hangs the item and sets its weapon up with the definition (full magazine, equip sound).</summary>
    public void Equip(SceneObject? item, WeaponDefinition? weaponDefinition)
    {
        Equip(item);
        var weapon = Weapon;
        if (weapon is not null && weaponDefinition is not null) weapon.Setup(weaponDefinition);
    }
}
