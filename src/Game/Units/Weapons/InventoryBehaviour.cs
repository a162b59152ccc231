using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine;
using Trenchline.Engine.Animation;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Shows the rings of a unit's weapon ranges.</summary>
public interface IWeaponRangeDisplay
{
    void DisplayMainRange(WeaponDefinition weapon);
    void DisplaySecondaryRange(WeaponDefinition weapon);
    void DisplayThrowingRange(WeaponDefinition weapon);
}

/// <summary>
/// What a soldier carries: equips weapons and items on the body's mounts, makes the soldier move as its main
/// weapon wants, and lets explosive weapons go off when the soldier dies.
/// </summary>
public sealed class InventoryBehaviour : Component, IDeathHandler
{
    public IWeaponRangeDisplay? _rangeDisplay;
    /// <summary>The soldier's own animations, played when the main weapon brings none.</summary>
    public AnimationSet? _originalAnimationController;
    public SoldierWeaponMountManager? weaponMountManager;
    public ActionManager? actionScript;

    [NotCopied] private bool _noMounts, _noActions, _noRangeDisplay;

    public SoldierWeaponMountManager? WeaponMountManager
    {
        get => InChildren(SceneObject, ref weaponMountManager, ref _noMounts);
        set { weaponMountManager = value; _noMounts = false; }
    }

    public ActionManager? ActionScript => Sibling(ref actionScript, ref _noActions);

    private IWeaponRangeDisplay? RangeDisplay => InChildren(SceneObject, ref _rangeDisplay, ref _noRangeDisplay);

    /// <summary>Mounts the weapon; a main weapon (or none) also sets the animations it is held with.</summary>
    public void Equip(WeaponDefinition? weapon)
    {
        var mounts = WeaponMountManager;
        if (mounts is null)
        {
            Log.Error(Name + " has no weapon mounts to equip " + (weapon?.Name ?? "nothing") + " on");
            return;
        }
        // the animations the soldier came with, taken before any weapon changes them
        var anim = mounts.Anim;
        if (_originalAnimationController is null && Exists(anim)) _originalAnimationController = anim.Set?.Base;

        mounts.EquipWeapon(weapon);
        var sheet = GetComponent<CharacterDataBehaviour>();
        sheet?.OnDataUpdate?.Invoke(sheet);
        DisplayRange();
        if (weapon is null || weapon.weaponType == WeaponType.Main) UpdateAnimations(anim, weapon);
    }

    /// <summary>Hangs the item's model on the soldier's back.</summary>
    public void Equip(ItemDefinition? item)
    {
        if (item is WeaponDefinition weapon) { Equip(weapon); return; }
        WeaponMountManager?.EquipItem(item);
    }

    public bool HasWeapon(WeaponDefinition? definition) => WeaponMountManager?.HasWeapon(definition) ?? false;

    public void DisplayRange()
    {
        var display = RangeDisplay;
        var mounts = WeaponMountManager;
        if (display is null || mounts is null) return;
        if (mounts.MainWeapon?.WeaponDefinition is { } main) display.DisplayMainRange(main);
        if (mounts.SecondaryWeapon?.WeaponDefinition is { } secondary) display.DisplaySecondaryRange(secondary);
        if (mounts.GrenadeWeapon?.WeaponDefinition is { } grenade) display.DisplayThrowingRange(grenade);
    }

    /// <summary>Each carried weapon may go off with its dead carrier.</summary>
    public void HandleDeath()
    {
        var mounts = WeaponMountManager;
        if (mounts is null) return;
        // taken first: a blast may reach this body again while the others are handled
        var main = mounts.MainWeapon;
        var secondary = mounts.SecondaryWeapon;
        var grenade = mounts.GrenadeWeapon;
        main?.HandleDeath();
        if (Exists(secondary)) secondary.HandleDeath();
        if (Exists(grenade)) grenade.HandleDeath();
    }

    private void UpdateAnimations(Animator? anim, WeaponDefinition? weapon)
    {
        if (!Exists(anim)) return;
        var original = _originalAnimationController ?? anim.Set?.Base ?? StandardAnimations.Soldier;
        var overrides = weapon is null ? null : KnownAssets.EngineAnimationOverrides(weapon.AnimationOverrides);
        anim.Set = overrides is null ? original : original.WithOverrides(overrides);
        anim.Transform.LocalPosition = Vector3.Zero;
        if (weapon is not null) anim.SetTrigger(StandardAnimations.OnReload);
    }
}
