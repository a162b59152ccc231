/*
 * Tests what happens on a soldier or vehicle when a weapon or item is equipped. Most tests create
 * a small world and a soldier from WeaponKit, equip through the inventory and then read the result
 * from the mount manager, the animator or the log. Equipping fills the slot of the weapon's type,
 * destroys what was there, may change the backpack and, for a main weapon, sets the soldier's
 * motions. The others work a mount directly, equip through the mount manager, or set up a
 * vehicle's main weapon.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.Weapons.WeaponKit;

namespace Trenchline.Game.Tests.Weapons;

public class MountAndInventoryTests
{
    private static WeaponBehaviour? InSlot(SoldierWeaponMountManager m, WeaponType type) => type switch
    {
        WeaponType.Main => m.MainWeapon,
        WeaponType.Secondary => m.SecondaryWeapon,
        WeaponType.CQB => m.CqbWeapon,
        _ => m.GrenadeWeapon,
    };

    [Theory]
    [InlineData(WeaponType.Main)]
    [InlineData(WeaponType.Secondary)]
    [InlineData(WeaponType.CQB)]
    [InlineData(WeaponType.HandGrenade)]
    public void Equipping_a_second_weapon_of_a_slot_destroys_the_first_and_starts_full(WeaponType type)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeSoldier(world);
        // Always sits in a different slot from the one tested, so it must survive both equips.
        var other = Gun("Other", type == WeaponType.Main ? WeaponType.Secondary : WeaponType.Main);
        var first = Gun("First", type, magazine: 5);
        var second = Gun("Second", type, magazine: 8);
        s.Inventory.Equip(other);
        s.Inventory.Equip(first);
        var firstWeapon = InSlot(s.Mounts, type)!;
        // Leaves the first weapon nearly empty, so a count carried over to the second would show
        // as 1 instead of 8.
        firstWeapon.CurrentAmmo = 1;

        s.Inventory.Equip(second);

        var now = InSlot(s.Mounts, type)!;
        Assert.True(firstWeapon.SceneObject.IsDestroyed);
        Assert.Same(second, now.WeaponDefinition);
        Assert.Equal(8, now.CurrentAmmo);
        Assert.True(s.Inventory.HasWeapon(second));
        Assert.False(s.Inventory.HasWeapon(first));
        Assert.True(s.Inventory.HasWeapon(other));
    }

    /// <summary>
    /// A pack that came with a weapon goes when a new weapon of that type arrives without one. A
    /// pack from a plain item belongs to no weapon type and stays.
    /// </summary>
    [Theory]
    // what the backpack held, the new weapon's type, whether the pack stays
    [InlineData("Secondary", WeaponType.Secondary, false)]
    [InlineData("Secondary", WeaponType.Main, true)]
    [InlineData("Main", WeaponType.Main, false)]
    [InlineData("item", WeaponType.Main, true)]
    public void A_weapon_without_a_pack_empties_a_backpack_only_of_its_own_type(string held, WeaponType newType, bool stays)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeSoldier(world);
        if (held == "item") s.Inventory.Equip(new ItemDefinition { Name = "Medkit", template = "backpack.medkit" });
        else s.Inventory.Equip(Gun("Packed", Enum.Parse<WeaponType>(held), backpack: "backpack.ammo"));
        // Held from before the swap, because the mount may be empty afterwards and the object's
        // own destruction is checked too.
        var pack = s.Mounts.BackpackMount!.Item!;

        s.Inventory.Equip(Gun("New", newType));

        Assert.Equal(stays, !pack.IsDestroyed);
        Assert.Equal(stays, s.Mounts.BackpackMount!.Item is not null);
    }

    [Fact]
    public void A_weapon_with_a_pack_puts_it_on_the_back_with_the_weapons_data()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeSoldier(world);
        var mg = Gun("Mg", backpack: "backpack.ammo");
        // An item already on the back shows that the machine gun's pack replaces it, where a
        // weapon without a pack would have left it there.
        s.Inventory.Equip(new ItemDefinition { Name = "Radio", template = "backpack.radio" });
        var radio = s.Mounts.BackpackMount!.Item!;

        s.Inventory.Equip(mg);

        Assert.True(radio.IsDestroyed);
        Assert.Equal("backpack.ammo", s.Mounts.BackpackMount.Item!.Name);
        Assert.Same(mg, s.Mounts.BackpackMount.Weapon!.WeaponDefinition);
        Assert.Same(s.Mounts.BackpackMount.Transform, s.Mounts.BackpackMount.Item.Transform.Parent);
    }

    [Fact]
    public void A_mounted_item_takes_the_mounts_offset_and_rotation()
    {
        var (world, _) = SmallWorld.Create();
        var mount = world.CreateObject("Mount").Add<WeaponMountBehaviour>(m => { m.WeaponOffset = new Vector3(0, 0, 0.5f); m.WeaponRotationOffset = new Vector3(0, 90, 0); });
        // Starts away from the origin, so the local position below can only come from the mount's
        // offset.
        var item = world.CreateObject("Item", new Vector3(5, 5, 5));

        mount.Equip(item, Gun("Rifle"));

        Assert.Equal(new Vector3(0, 0, 0.5f), item.Transform.LocalPosition);
        // The dot product of two equal unit quaternions is 1; the margin allows for rounding.
        Assert.True(Quaternion.Dot(MathX.Euler(0, 90, 0), item.Transform.LocalRotation) > 0.9999f);
        Assert.Null(mount.Weapon); // the item has no weapon component
        // Equipping null clears the mount and destroys the item it held.
        mount.Equip(null);
        Assert.True(item.IsDestroyed);
        Assert.Null(mount.Item);
    }

    [Fact]
    public void A_weapon_type_outside_the_four_slots_logs_and_mounts_nothing()
    {
        var (world, log) = SmallWorld.Create();
        var s = MakeSoldier(world);
        // No enum member is named for this value, so it prints as its number, which is why the log
        // message starts with 7.
        var odd = Gun("Odd", (WeaponType)7);

        s.Inventory.Equip(odd);

        Assert.Contains("7 not implemented yet", log.Errors);
        Assert.False(s.Inventory.HasWeapon(odd));
        Assert.Null(s.Mounts.MainWeapon);
    }

    [Fact]
    public void A_main_weapon_brings_its_motions_and_a_reload_and_none_restores_the_soldiers_own()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeSoldier(world);
        // Kept as a reference, so the later checks prove that the very same set comes back and not
        // an equal one.
        var original = s.Anim.Set;

        s.Inventory.Equip(Gun("Mg", animation: "anim.machine_gun"));
        Assert.Same(StandardAnimations.MachineGunOverrides, s.Anim.Set!.Overrides);
        // Equipping a main weapon also triggers the reload motion. The trigger is reset before the
        // next step, so that a new one could be noticed.
        Assert.True(s.Anim.IsTriggerSet(StandardAnimations.OnReload));

        // a secondary weapon leaves the held motions alone
        s.Anim.ResetTrigger(StandardAnimations.OnReload);
        s.Inventory.Equip(Gun("Pistol", WeaponType.Secondary, animation: "anim.pistol"));
        Assert.Same(StandardAnimations.MachineGunOverrides, s.Anim.Set!.Overrides);
        Assert.False(s.Anim.IsTriggerSet(StandardAnimations.OnReload));

        // a role without a starting weapon equips none: the soldier's own set, no reload, no crash
        s.Inventory.Equip((WeaponDefinition?)null);
        Assert.Same(original, s.Anim.Set);
        Assert.False(s.Anim.IsTriggerSet(StandardAnimations.OnReload));

        // The rifle's animation adds no overrides of its own here, so the soldier ends on the
        // original set.
        s.Inventory.Equip(Gun("Rifle", animation: "anim.rifle"));
        Assert.Same(original, s.Anim.Set);
    }

    [Fact]
    public void Equipping_through_the_mount_manager_goes_through_an_inventory_so_death_is_handled()
    {
        var (world, _) = SmallWorld.Create();
        // The soldier starts without an inventory, so the mount manager has to add one itself when
        // it equips the weapon.
        var s = MakeSoldier(world, withInventory: false);
        var mg = Gun("Mg", animation: "anim.machine_gun");

        var weapon = s.Mounts.Equip(mg);

        Assert.Same(mg, weapon!.WeaponDefinition);
        Assert.NotNull(s.Actor.GetComponent<InventoryBehaviour>());
        Assert.Same(StandardAnimations.MachineGunOverrides, s.Anim.Set!.Overrides);
    }

    /// <summary>
    /// Records the range calls in order as text, so a test can compare both which ranges were shown
    /// and in what sequence.
    /// </summary>
    private sealed class Rings : Component, IWeaponRangeDisplay
    {
        public readonly List<string> Shown = new();
        public void DisplayMainRange(WeaponDefinition weapon) => Shown.Add("main " + weapon.Name);
        public void DisplaySecondaryRange(WeaponDefinition weapon) => Shown.Add("secondary " + weapon.Name);
        public void DisplayThrowingRange(WeaponDefinition weapon) => Shown.Add("throwing " + weapon.Name);
    }

    [Fact]
    public void The_range_display_shows_only_the_mounted_weapons()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeSoldier(world);
        var rings = s.Actor.SceneObject.AddComponent<Rings>();

        s.Inventory.Equip(Gun("Rifle"));
        Assert.Equal(new[] { "main Rifle" }, rings.Shown);
        rings.Shown.Clear();
        s.Inventory.Equip(Gun("Grenade", WeaponType.HandGrenade));
        // Each equip shows the ranges of all mounted weapons again, so the rifle reappears after
        // the list was cleared. No secondary entry appears, because that slot is empty.
        Assert.Equal(new[] { "main Rifle", "throwing Grenade" }, rings.Shown);
    }

    [Fact]
    public void A_vehicle_keeps_its_main_weapon_and_knows_no_other_kind()
    {
        var (world, log) = SmallWorld.Create();
        var vehicle = SmallWorld.Vehicle(world, "Tank", Vector3.Zero);
        var gun = Gun("Cannon", magazine: 1);
        gun.template = "";

        vehicle.SetupMainWeapon(gun);
        // Steps a frame after the setup, so the weapon is checked once the vehicle has run with
        // it.
        world.Step(SmallWorld.Dt);

        var mounts = vehicle.WeaponMounts!;
        Assert.True(mounts.HasMainWeapon());
        Assert.Same(gun, mounts.MainWeapon!.WeaponDefinition);
        Assert.Equal(1, mounts.MainWeapon.CurrentAmmo);
        Assert.True(mounts.HasWeapon(gun));
        // Asking about a secondary weapon returns false and also logs the error checked below; it
        // does not throw.
        Assert.False(mounts.HasWeapon(Gun("Pistol", WeaponType.Secondary)));
        Assert.Contains("Secondary not implemented yet", log.Errors);
    }
}
