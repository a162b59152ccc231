/*
 * Checks weapons on three levels: a lone WeaponBehaviour with its reload, muzzle and chance to
 * detonate, a soldier whose inventory hands his death on to the carried weapons, and the animator
 * that plays the reload and throw motions. Time moves only when a test calls UpdateReload, Tick or
 * Step. Where a chance is rolled against draws, a ScriptedRandomSource is put in place just before
 * the death under test, so that nothing earlier uses up its values.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.Weapons.WeaponKit;

namespace Trenchline.Game.Tests.Weapons;

public class WeaponTests
{
    /// <summary>
    /// Setup hands over the definition and also fills the magazine, so the weapon can be used
    /// without stepping the world first.
    /// </summary>
    private static WeaponBehaviour Weapon(World world, WeaponDefinition definition)
    {
        var w = world.CreateObject("Weapon").AddComponent<WeaponBehaviour>();
        w.Setup(definition);
        return w;
    }

    [Theory]
    // reload time, time passed, ratio done
    [InlineData(2f, 0f, 0f)]
    [InlineData(2f, 0.5f, 0.25f)]
    [InlineData(2f, 2f, 1f)]
    [InlineData(2f, 3f, 1f)]
    [InlineData(0f, 0f, 1f)] // a knife reloads in no time: done, no division by zero
    public void The_reload_ratio_rises_from_0_to_1_over_the_reload_time(float reload, float passed, float ratio)
    {
        var (world, _) = SmallWorld.Create();
        var w = Weapon(world, Gun("Rifle", reload: reload));
        w.StartReload();
        // A time of 0 is not passed on, so those rows show the state that StartReload itself
        // leaves: ratio 0 for a reload of 2 s, ratio 1 for a reload of 0 s.
        if (passed > 0f) w.UpdateReload(passed);
        Assert.Equal(ratio, w.FinishedReloadRatio, 4);
        // With a reload of 2 s, 0.5 s gives 0.25 and is not finished, while 3 s is held at 1 and
        // is finished.
        Assert.Equal(passed >= reload, w.FinishedReloading);
    }

    [Fact]
    public void The_magazine_is_full_after_set_up_and_only_refilled_when_the_reload_is_done()
    {
        var (world, _) = SmallWorld.Create();
        var w = Weapon(world, Gun("Rifle", magazine: 3, reload: 2f));
        Assert.Equal(3, w.CurrentAmmo);
        w.CurrentAmmo = 0;
        Assert.False(w.HasAmmo());

        w.StartReload();
        // 1.5 s of the 2 s leaves the magazine empty. The further 0.5 s brings the sum to exactly
        // 2 s, and that update refills it without a call to FinishReload.
        w.UpdateReload(1.5f);
        Assert.Equal(0, w.CurrentAmmo);
        w.UpdateReload(0.5f);
        Assert.Equal(3, w.CurrentAmmo);
        Assert.True(w.HasAmmo());

        w.CurrentAmmo = -1; // the fire ability does not check before firing
        // The count is set to the capacity, not added to it: -1 becomes 3, where adding would give
        // 2.
        w.FinishReload();
        Assert.Equal(3, w.CurrentAmmo);
    }

    [Fact]
    public void The_muzzle_is_the_weapons_own_place_without_one()
    {
        var (world, _) = SmallWorld.Create();
        var w = Weapon(world, Gun("Rifle"));
        // Weapon puts the component on a bare object, so Muzzle falls back to the weapon's own
        // transform. The built model below has an object named Muzzle, set forward along Z.
        Assert.Same(w.Transform, w.Muzzle);
        var model = WeaponModels.Weapon(world, Gun("Rifle")).GetComponent<WeaponBehaviour>()!;
        Assert.Equal("Muzzle", model.Muzzle.SceneObject.Name);
        Assert.True(model.Muzzle.LocalPosition.Z > 0f);
    }

    /// <summary>
    /// A draw must lie below the chance: at 0.5 a draw of 0.49 goes off and 0.5 does not. A chance
    /// of 1 is certain all the same, even on a draw of 1, which a plain "below" would refuse.
    /// </summary>
    [Theory]
    // chance to detonate, the scripted draw, whether it goes off
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.5f, false)]
    public void A_weapon_goes_off_with_its_dead_carrier_by_its_chance(float chance, float draw, bool detonates)
    {
        var (world, _) = SmallWorld.Create();
        var blasts = CountBlasts(world);
        var w = Weapon(world, Gun("Grenade", WeaponType.HandGrenade, detonate: chance, blast: Blast()));
        world.Random.Source = new ScriptedRandomSource(draw);
        w.HandleDeath();
        Assert.Equal(detonates ? 1 : 0, blasts());
    }

    [Fact]
    public void A_carried_grenade_blows_up_with_its_carrier_inside_the_killing_hit_and_hurts_a_neighbour()
    {
        var (world, _) = SmallWorld.Create();
        var blasts = CountBlasts(world);
        var carrier = MakeSoldier(world, "Carrier");
        // One unit away, well inside the blast's detonation radius of 3.
        var neighbour = MakeSoldier(world, "Neighbour", new Vector3(1f, 0, 0));
        carrier.Inventory.Equip(Gun("Rifle"));
        carrier.Inventory.Equip(Gun("Grenade", WeaponType.HandGrenade, detonate: 1f, blast: Blast()));
        world.Step(SmallWorld.Dt);
        var health = neighbour.Actor.GetComponent<TakeDamageBehaviour>()!;

        carrier.Actor.GetComponent<TakeDamageBehaviour>()!.ApplyDamage(100f, null, null);

        // The world is not stepped after the hit, so the blast has to happen within ApplyDamage
        // itself.
        Assert.Equal(1, blasts());
        Assert.True(health.CurrentHealth < health.MaxHealth);
    }

    [Theory]
    // the draws of the main, secondary and grenade weapon in that order; which of them go off
    [InlineData(0.1f, 0.9f, 0.1f, "main grenade")]
    [InlineData(0.9f, 0.1f, 0.9f, "secondary")]
    public void A_dead_soldiers_main_secondary_and_grenade_each_roll_in_that_order(float main, float secondary, float grenade, string expected)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeSoldier(world);
        var gone = new List<string>();
        var events = new ExplosionEvents();
        world.Services.Install(events);
        events.OnDetonated.Add((e, _) => gone.Add(e.Name));
        // blasts that reach no one, so their own dice do not take the scripted draws
        ExplosionDefinition Named(string n) { var b = Blast(); b.Name = n; b.HurtLayers = Array.Empty<string>(); return b; }
        s.Inventory.Equip(Gun("Main", detonate: 0.5f, blast: Named("main")));
        s.Inventory.Equip(Gun("Secondary", WeaponType.Secondary, detonate: 0.5f, blast: Named("secondary")));
        s.Inventory.Equip(Gun("Grenade", WeaponType.HandGrenade, detonate: 0.5f, blast: Named("grenade")));
        s.Inventory.Equip(Gun("Knife", WeaponType.CQB, detonate: 1f, blast: Named("knife"))); // not rolled
        // Each draw is held against a chance of 0.5, so 0.1, 0.9, 0.1 sets off the main weapon and
        // the grenade but not the secondary. The names are gathered in the order of the blasts, so
        // rolling in another order shows in the joined text.
        world.Random.Source = new ScriptedRandomSource(main, secondary, grenade);

        s.Inventory.HandleDeath();

        Assert.Equal(expected, string.Join(" ", gone));
    }

    [Theory]
    // reload time, length of the reload motion entered (0: never entered), speed set
    [InlineData(2f, 0f, 0.5f)]   // before the state is entered its length counts as 1
    [InlineData(4f, 2f, 0.5f)]   // the machine gun's 2 s motion
    [InlineData(1f, 2f, 2f)]
    [InlineData(0f, 0f, 1f)]     // a reload in no time plays the motion at its own pace
    public void The_reload_motion_is_sped_to_last_the_reload_time(float reload, float motion, float speed)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeSoldier(world);
        if (motion > 0f)
        {
            s.Inventory.Equip(Gun("Mg", animation: "anim.machine_gun"));
            Assert.Equal(motion, s.Anim.Set!.Motion("reload")!.Length);
            // Equipping the gun and ticking once brings the animator into Reload. From then on
            // SetReloadTime works with the motion's 2 s instead of the stand-by length of 1.
            s.Anim.Tick(SmallWorld.Dt);
            Assert.Equal("Reload", s.Anim.CurrentStateName);
        }

        // The speed is the motion's length divided by the reload time: 2 / 4 = 0.5 and 2 / 1 = 2.
        // A reload time of 0 cannot be divided by and gives 1.
        s.Mounts.SetReloadTime(reload);

        Assert.Equal(speed, s.Anim.GetFloat(SoldierWeaponMountManager.ActionAnimationSpeedKey), 4);
    }

    [Fact]
    public void The_throw_ratio_follows_the_throw_motion()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeSoldier(world);
        Assert.Equal(0f, s.Mounts.GetAnimationCompleteRatio());
        s.Anim.SetTrigger(StandardAnimations.OnThrowGrenade);
        // The short first tick enters the throw so that its length can be read. Half that length
        // more brings the ratio near one half, and the range below leaves room for the time
        // already played.
        s.Anim.Tick(0.01f);
        float length = s.Anim.CurrentLength;
        s.Anim.Tick(length / 2f);
        Assert.Equal("Throw", s.Anim.CurrentStateName);
        Assert.InRange(s.Mounts.GetAnimationCompleteRatio(), 0.4f, 0.7f);
    }
}
