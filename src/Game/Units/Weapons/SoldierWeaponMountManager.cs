using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Animation;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A soldier's five mounts (main, secondary, close combat, grenade, backpack), its hands, and the link to the
/// body's animations that times reloads and reads how far a throw has come.
/// </summary>
public sealed class SoldierWeaponMountManager : WeaponMountManager
{
    public WeaponMountBehaviour? grenadeMount, secondaryMount, cqbMount, backpackMount;
    public ThrowingHandBehaviour? _throwingHand;
    public CloseCombatHandBehaviour? _cqbHand;
    /// <summary>Used in close combat when no close-combat weapon is mounted.</summary>
    public WeaponDefinition? _fists;
    /// <summary>A weapon to try on a soldier from the debug tools.</summary>
    public WeaponDefinition? _debugEquip;

    [NotCopied] private Animator? _anim;
    [NotCopied] private bool _noAnim;
    [NotCopied] private ReloadAnimationStateBehaviour? _reloadState;
    [NotCopied] private ThrowGrenadeAnimationStateBehaviour? _throwState;
    [NotCopied] private Animator? _statesOf;

    // mount points on the body, in the body's own space (feet at the origin, facing +Z)
    public static readonly Vector3 MainMountPoint = new(0.18f, 1.0f, 0.3f);
    public static readonly Vector3 SecondaryMountPoint = new(0.26f, 0.85f, 0f);
    public static readonly Vector3 CqbMountPoint = new(-0.26f, 0.85f, 0f);
    public static readonly Vector3 GrenadeMountPoint = new(-0.15f, 0.9f, 0.16f);
    public static readonly Vector3 BackpackMountPoint = new(0f, 1.1f, -0.22f);
    public static readonly Vector3 ThrowingHandPoint = new(0.3f, 1.25f, 0.05f);
    public static readonly Vector3 CqbHandPoint = new(0.3f, 0.85f, 0.25f);

    private static int? _actionAnimationSpeedKey;

    /// <summary>The id of the animation parameter "ActionAnimationSpeed".</summary>
    public static int ActionAnimationSpeedKey => _actionAnimationSpeedKey ??= Animator.StringToHash(StandardAnimations.ActionAnimationSpeed);

    public WeaponBehaviour? SecondaryWeapon => Exists(secondaryMount) ? secondaryMount.Weapon : null;
    public WeaponBehaviour? CqbWeapon => Exists(cqbMount) ? cqbMount.Weapon : null;
    public WeaponBehaviour? GrenadeWeapon => Exists(grenadeMount) ? grenadeMount.Weapon : null;
    public WeaponMountBehaviour? BackpackMount => backpackMount == null ? null : backpackMount;

    public WeaponDefinition? DefaultCqbWeapon =>
        _fists ?? World.Context?.Content.Get<WeaponDefinition>("Fists");

    public ThrowingHandBehaviour ThrowingHand => Exists(_throwingHand) ? _throwingHand : _throwingHand = MakeMarker<ThrowingHandBehaviour>("Throwing hand", ThrowingHandPoint);
    public CloseCombatHandBehaviour CqbHand => Exists(_cqbHand) ? _cqbHand : _cqbHand = MakeMarker<CloseCombatHandBehaviour>("Close combat hand", CqbHandPoint);

    /// <summary>The body's animation controller, found when first needed.</summary>
    public Animator? Anim => InChildren(Owner?.SceneObject ?? SceneObject, ref _anim, ref _noAnim);

    private ReloadAnimationStateBehaviour? ReloadState { get { FindStates(); return _reloadState; } }
    private ThrowGrenadeAnimationStateBehaviour? ThrowState { get { FindStates(); return _throwState; } }

    /// <summary>Equips through the soldier's inventory, so its animations and displays follow.</summary>
    public override WeaponBehaviour? Equip(WeaponDefinition? definition)
    {
        if (definition is null) return null;
        Inventory.Equip(definition);
        return MountOf(definition.weaponType)?.Weapon;
    }

    /// <summary>The soldier's inventory, added when the template brought none (death handling needs it).</summary>
    public InventoryBehaviour Inventory
    {
        get
        {
            var holder = Owner?.SceneObject ?? SceneObject;
            var inventory = holder.GetComponent<InventoryBehaviour>() ?? holder.AddComponent<InventoryBehaviour>();
            inventory.WeaponMountManager ??= this;
            return inventory;
        }
    }

    /// <summary>Hangs an item's model on the back (a medkit, a radio); an item without a model changes nothing.</summary>
    public void EquipItem(FenwoldTools.RpgStats.Items.ItemDefinition? item)
    {
        if (item is null || string.IsNullOrEmpty(item.template)) return;
        EnsureMount(ref backpackMount, "Backpack mount", BackpackMountPoint).Equip(WeaponModels.Backpack(World, item.template, carriesWeaponData: false));
    }

    public void EquipWeapon(WeaponDefinition? weapon)
    {
        if (weapon is null) return;
        var mount = weapon.weaponType switch
        {
            WeaponType.Main => EnsureMount(ref weaponMount, "Main weapon mount", MainMountPoint),
            WeaponType.Secondary => EnsureMount(ref secondaryMount, "Secondary weapon mount", SecondaryMountPoint),
            WeaponType.CQB => EnsureMount(ref cqbMount, "Close combat weapon mount", CqbMountPoint),
            WeaponType.HandGrenade => EnsureMount(ref grenadeMount, "Grenade mount", GrenadeMountPoint),
            _ => null,
        };
        if (mount is null)
        {
            Log.Error(weapon.weaponType + " not implemented yet");
            return;
        }
        if (!string.IsNullOrEmpty(weapon.BackpackTemplate))
            EnsureMount(ref backpackMount, "Backpack mount", BackpackMountPoint).Equip(WeaponModels.Backpack(World, weapon.BackpackTemplate, carriesWeaponData: true), weapon);
        else if (BackpackMount is { } pack && pack.Weapon?.WeaponDefinition is { } packed && packed.weaponType == weapon.weaponType)
            pack.Equip(null, null);
        mount.Equip(WeaponModels.Weapon(World, weapon), weapon);
    }

    public override bool HasWeapon(WeaponDefinition? definition)
    {
        if (definition is null) return false;
        switch (definition.weaponType)
        {
            case WeaponType.Main:
            case WeaponType.Secondary:
            case WeaponType.CQB:
            case WeaponType.HandGrenade:
                return Holds(MountOf(definition.weaponType)?.Weapon, definition);
            default:
                Log.Error(definition.weaponType + " not implemented yet");
                return false;
        }
    }

    /// <summary>Speeds the reload motion up or down so it lasts the weapon's reload time.</summary>
    public void SetReloadTime(float time)
    {
        var anim = Anim;
        if (!Exists(anim)) return;
        float length = ReloadState?.Length ?? 1f;
        // a reload that takes no time plays its motion at its own pace
        anim.SetFloat(ActionAnimationSpeedKey, time > 0f ? length / time : 1f);
    }

    /// <summary>How far the throw motion has come (0 before and after it).</summary>
    public float GetAnimationCompleteRatio() => ThrowState?.RatioDone ?? 0f;

    /// <summary>Equips the debug weapon set on the soldier.</summary>
    public void DebugEquip()
    {
        if (_debugEquip is null) Log.Warning(Name + " has no debug weapon to equip");
        else Equip(_debugEquip);
    }

    private WeaponMountBehaviour? MountOf(WeaponType type)
    {
        var mount = type switch
        {
            WeaponType.Main => weaponMount,
            WeaponType.Secondary => secondaryMount,
            WeaponType.CQB => cqbMount,
            WeaponType.HandGrenade => grenadeMount,
            _ => null,
        };
        return mount == null ? null : mount;
    }

    private void FindStates()
    {
        var anim = Anim;
        if (!Exists(anim) || ReferenceEquals(_statesOf, anim) && _reloadState is not null && _throwState is not null) return;
        _statesOf = anim;
        _reloadState = anim.GetBehaviour<ReloadAnimationStateBehaviour>();
        _throwState = anim.GetBehaviour<ThrowGrenadeAnimationStateBehaviour>();
    }

    private T MakeMarker<T>(string name, Vector3 position) where T : Component, new()
    {
        var existing = Body.Find(name)?.SceneObject.GetComponent<T>();
        if (Exists(existing)) return existing;
        var obj = World.CreateObject(name, Body);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<T>();
    }
}
