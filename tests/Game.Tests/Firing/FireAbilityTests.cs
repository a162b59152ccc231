/*
 * Tests a soldier's fire ability from taking aim to the projectile leaving the weapon, along with
 * range, moving while shooting, grenades and reloading. Each test builds a small world, gets a
 * shooter from FiringWorld.MakeShooter and usually places an enemy down range. StartAiming gives
 * the ability its weapon and target, UpdateAction runs the aim clock, and FireMainWeapon or
 * ThrowGrenade spends a round and spawns a projectile. Where chance matters, Force scripts the
 * random draws just before the shot, so their order is part of what is tested.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Game.Tests.Abilities;
using Trenchline.Game.Tests.Units;
using Trenchline.Game.Tests.Weapons;
using static Trenchline.Game.Tests.Firing.FiringWorld;

namespace Trenchline.Game.Tests.Firing;

public class FireAbilityTests
{
    /// <summary>
    /// Straight down the shooter's line of sight, since an unrotated soldier faces +Z.
    /// </summary>
    private static readonly Vector3 Ahead = new(0, 0, 10);

    /// <summary>
    /// The second row is 1.2 / 2 = 0.6. The third gives 10 because the speed is held at 0.1, and 1
    /// / 0.1 = 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1.2f, 2f, 0.6f)]
    [InlineData(1f, 0f, 10f)] // a speed of 0 is held at the slowest speed instead of never finishing
    public void Aim_time_is_the_weapons_ratio_over_the_action_speed(float ratio, float speed, float expected)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun(aim: ratio));
        s.Fire.ActionSpeed = speed;
        Assert.Equal(expected, s.Fire.GetAimTime(), 4);
        Assert.Equal(expected, s.Fire.MainWeaponAimTime, 4);
    }

    public enum View { Clear, TurnedAway, BehindWall }

    /// <summary>
    /// The full aim time is 2 seconds. Half a second with the target in view leaves 1.5; in the
    /// other two cases the clock may not run down, and as it already stands at its maximum it stays
    /// at 2.
    /// </summary>
    [Theory]
    [InlineData(View.Clear, 1.5f)]
    [InlineData(View.TurnedAway, 2f)]
    [InlineData(View.BehindWall, 2f)]
    public void Aim_settles_only_while_the_target_is_in_the_sights_and_in_view(View view, float leftAfterHalfASecond)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun(aim: 2f));
        var enemy = Enemy(world, Ahead);
        if (view == View.TurnedAway) s.Actor.Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
        // The wall stands half way to the enemy at z = 10, so the shooter faces his target but
        // can't see it.
        if (view == View.BehindWall) SmallWorld.Wall(world, new Vector3(0, -1, 5), new Vector3(3, 2, 0.5f), onGrid: false);
        AbilityWorld.Settle(world);

        s.Fire.StartAiming(s.Mounts.MainWeapon!.Definition!, enemy.SceneObject);
        // While aiming, RatioDone is the share of time still left: it starts at 1 and falls to 0.
        Assert.Equal(1f, s.Fire.RatioDone, 4);
        Assert.False(s.Fire.UpdateAction(0.5f));
        Assert.Equal(leftAfterHalfASecond, s.Fire.TimeLeftTilFinished, 4);
    }

    [Fact]
    public void Aim_drifts_back_when_the_target_is_lost_but_never_beyond_the_full_aim_time_and_finishes_at_zero()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun(aim: 2f));
        var enemy = Enemy(world, Ahead);
        AbilityWorld.Settle(world);
        s.Fire.StartAiming(s.Mounts.MainWeapon!.Definition!, enemy.SceneObject);
        s.Fire.UpdateAction(1f);
        // Turning to +X takes the target out of the sights. One second of aiming had left 1
        // second, and half a second without the target adds itself back, giving 1.5.
        s.Actor.Transform.Rotation = MathX.LookRotation(Vector3.UnitX);
        s.Fire.UpdateAction(0.5f);
        Assert.Equal(1.5f, s.Fire.TimeLeftTilFinished, 4);
        // Five more seconds would bring the clock to 6.5, but it stops at the full aim time of 2.
        // That is why two seconds of clear aim are enough to finish below.
        s.Fire.UpdateAction(5f);
        Assert.Equal(2f, s.Fire.TimeLeftTilFinished, 4);
        s.Actor.Transform.Rotation = Quaternion.Identity;
        Assert.True(s.Fire.UpdateAction(2f));
        Assert.Equal(0f, s.Fire.RatioDone, 4);
    }

    [Fact]
    public void Aiming_aborts_without_a_target_and_with_a_lost_weapon_the_latter_with_a_warning()
    {
        var (world, log) = SmallWorld.Create();
        var s = MakeShooter(world, Gun());
        var enemy = Enemy(world, Ahead);
        AbilityWorld.Settle(world);
        int aborts = 0;
        s.Fire.OnAbortAction.Add(_ => aborts++);

        s.Fire.StartAiming(s.Mounts.MainWeapon!.Definition!, null);
        // True only says that the action is over. An abort returns it as well, so the counter is
        // needed to tell an abort from a finished aim.
        Assert.True(s.Fire.UpdateAction(0.1f));
        Assert.Equal(1, aborts);

        s.Fire.StartAiming(s.Mounts.MainWeapon!.Definition!, enemy.SceneObject);
        // The mount is emptied after aiming has begun, so the ability still remembers a weapon
        // that the soldier no longer holds.
        s.Mounts.weaponMount!.Equip(null);
        Assert.True(s.Fire.UpdateAction(0.1f));
        Assert.Equal(2, aborts);
        Assert.Null(s.Fire.CurrentTarget);
        Assert.Contains(log.Warnings, w => w == "Shooter somehow lost Main in the middle of an action");
    }

    [Fact]
    public void The_aim_display_opens_to_the_weapons_range_narrows_with_the_aim_and_hides_when_done()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun(aim: 2f, range: 25f));
        // The display has to be in place before StartAiming, which switches it on and sets its
        // radius to the weapon's range.
        s.Fire.AimDisplay = s.Actor.SceneObject.CreateChild("Aim").AddComponent<Trenchline.Engine.Effects.CircleSector>();
        var enemy = Enemy(world, Ahead);
        AbilityWorld.Settle(world);
        s.Fire.StartAiming(s.Mounts.MainWeapon!.Definition!, enemy.SceneObject);
        Assert.True(s.Fire.AimDisplay!.Enabled);
        Assert.Equal(25f, s.Fire.AimDisplay.Radius);
        s.Fire.UpdateAction(1.5f);
        // After 1.5 of 2 seconds the sector is open by 0.5 / 2 = 0.25, the same share of time left
        // that RatioDone gives.
        Assert.Equal(0.25f, s.Fire.AimDisplay.Amount, 4);
        s.Fire.FinishAction();
        Assert.False(s.Fire.AimDisplay.Enabled);
    }

    [Theory]
    [InlineData(true, false, true)]   // no weapon of the current kind
    [InlineData(false, true, true)]   // a carbine that fires on the move
    [InlineData(false, false, false)] // a rifle that does not
    public void Moving_and_shooting_follows_the_main_weapon(bool unarmed, bool carbine, bool expected)
    {
        var (world, _) = SmallWorld.Create();
        var gun = Gun();
        gun.CanMoveAndShoot = carbine;
        // A null gun leaves the mount empty, and with no weapon to hold him back the soldier may
        // move.
        var s = MakeShooter(world, unarmed ? null : gun);
        Assert.Equal(expected, s.Fire.CanMoveAndShoot);
    }

    [Fact]
    public void A_soldier_with_only_a_grenade_cannot_move_and_shoot_while_he_holds_it()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Grenade(WeaponKit.Blast()));
        // The current kind is set by hand so that the ability looks at the grenade. For a kind he
        // doesn't carry the answer would be true, as in the unarmed row above.
        s.Fire._currentWeaponType = WeaponType.HandGrenade;
        Assert.False(s.Fire.CanMoveAndShoot);
        Assert.True(s.Fire.CanThrowGrenade);
    }

    /// <summary>
    /// Both centres lie beyond the range of 30, so measuring to the centre would refuse both rows.
    /// Only the collider's near side lets the first one pass.
    /// </summary>
    [Theory]
    [InlineData(30.2f, true)]  // the capsule's near side is inside the range though its centre is not
    [InlineData(30.5f, false)]
    public void A_target_is_in_range_by_the_closest_point_of_its_collider(float z, bool expected)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun(range: 30f));
        var enemy = Enemy(world, new Vector3(0, 0, z));
        AbilityWorld.Settle(world);
        Assert.Equal(expected, s.Fire.IsInAttackRange(enemy.SceneObject));
    }

    /// <summary>
    /// What became of a shot, read from the target that its projectile was given.
    /// </summary>
    public enum Outcome { Hit, Cover, Miss }

    [Theory]
    // no cover: a roll below the chance hits
    [InlineData(0f, 0.6f, 0.59f, 0.0f, Outcome.Hit)]
    [InlineData(0f, 0.6f, 0.60f, 0.0f, Outcome.Miss)]
    [InlineData(0f, 1f, 1f, 0.0f, Outcome.Hit)]     // a certain shot hits even on the top draw
    // half cover: the cover roll below cover x chance (0.3) stops the shot first
    [InlineData(0.5f, 0.6f, 0.0f, 0.29f, Outcome.Cover)]
    [InlineData(0.5f, 0.6f, 0.59f, 0.30f, Outcome.Hit)]
    [InlineData(0.5f, 0.6f, 0.61f, 0.30f, Outcome.Miss)]
    public void A_shot_stops_in_cover_hits_or_misses_by_its_two_rolls(float cover, float chance, float hitRoll, float coverRoll, Outcome expected)
    {
        var (world, _) = SmallWorld.Create();
        // The cover layers are passed here so that the wall is considered as cover; tests that
        // leave them out have an empty mask.
        var s = MakeShooter(world, Gun(), chance, world.Layers.GetMask("Buildings"));
        var enemy = Enemy(world, Ahead);
        var wall = SmallWorld.Wall(world, new Vector3(0, 0, 5), new Vector3(3, 1.5f, 0.5f), onGrid: false, name: "Sandbags");
        wall.Add<TestCover>(c => c.Amount = cover);
        AbilityWorld.Settle(world);
        // This only sets the weapon and the target. The shot follows at once, without the aim
        // clock being run down.
        s.Fire.StartAiming(s.Mounts.MainWeapon!.Definition!, enemy.SceneObject);
        // The order of the draws matters: the first is the hit roll, the second the cover roll,
        // and the last two place a miss. Swapping the first two would turn the row with 0.0 and
        // 0.29 from a stop in cover into something else.
        Force(world, hitRoll, coverRoll, 0.5f, 0f);

        s.Fire.FireMainWeapon(1f);

        var bullet = Assert.Single(Projectiles(world));
        // One round of the five is spent whatever becomes of the shot.
        Assert.Equal(4, s.Mounts.MainWeapon!.CurrentAmmo);
        switch (expected)
        {
            // A hit follows the enemy object itself, so no fixed end point is set.
            case Outcome.Hit: Assert.Same(enemy.SceneObject, bullet.target); Assert.False(bullet.hasSpecifiedTargetPosition); break;
            // The bullet goes for the wall instead of the enemy. The tolerance of 0.3 allows for
            // an end point on the wall's face rather than at its centre, z = 5.
            case Outcome.Cover: Assert.Same(wall, bullet.target); Assert.Equal(5f, bullet.targetPosition.Z, 0.3f); break;
            case Outcome.Miss: Assert.Null(bullet.target); break;
        }
    }

    /// <summary>
    /// The offset is excess x spread x distance / range. The rows give roughly 1 x 3 x 20 / 30 = 2,
    /// 0.01 x 3 x 20 / 30 = 0.02 and 1 x 3 x 10 / 30 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 20f)]      // the worst roll misses by the full spread at that distance: 3 x 20 / 30
    [InlineData(0.6f, 0.61f, 20f)] // a roll just above the chance misses by almost nothing
    [InlineData(0f, 1f, 10f)]
    public void A_miss_lands_off_the_target_by_the_rolls_excess_times_the_spread_at_the_targets_height(float chance, float hitRoll, float distance)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun(range: 30f, spread: 3f), chance);
        // The height of 0.4 makes the check on Y below meaningful: a miss that fell to the ground
        // or kept the muzzle's height would fail it.
        var enemy = Enemy(world, new Vector3(0, 0.4f, distance));
        AbilityWorld.Settle(world);
        s.Fire.StartAiming(s.Mounts.MainWeapon!.Definition!, enemy.SceneObject);
        // a unit-sphere point drawn flat along x (z draw 0.5, angle draw 0)
        Force(world, hitRoll, 0f, 0.5f, 0f);

        s.Fire.FireMainWeapon(1f);

        var bullet = Assert.Single(Projectiles(world));
        // The spread grows with the distance from the muzzle, not from the soldier's feet, so the
        // expected offset is worked out from the same point.
        float muzzleDistance = Vector3.Distance(s.Mounts.MainWeapon!.Muzzle.Position, enemy.Transform.Position);
        float expected = (hitRoll - chance) * 3f * muzzleDistance / 30f;
        Assert.Equal(0.4f, bullet.targetPosition.Y, 4);
        Assert.Equal(expected, Vector3.Distance(bullet.targetPosition, enemy.Transform.Position), 3);
    }

    /// <summary>
    /// The chance of 0.6 is divided by the ratio: 0.6 / 1 = 0.6 and 0.6 / 0.25 = 2.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f)]     // one aimed shot
    [InlineData(0.25f, 2.4f)]  // a salvo of 4: each hit counts 4 times
    public void A_hit_reports_the_chance_of_the_deed_divided_by_the_share_of_the_salvo(float gainXpRatio, float expected)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun(), 0.6f);
        var enemy = Enemy(world, Ahead);
        AbilityWorld.Settle(world);
        var reported = new List<float>();
        s.Fire.OnActionEvaluateSuccess.Add((_, v) => reported.Add(v));
        s.Fire.StartAiming(s.Mounts.MainWeapon!.Definition!, enemy.SceneObject);
        // A hit roll of 0 is below the chance and a cover roll of 1 is never below it, so the shot
        // is sure to hit.
        Force(world, 0f, 1f);
        s.Fire.FireMainWeapon(gainXpRatio);
        Assert.Equal(expected, Assert.Single(reported), 4);
    }

    [Fact]
    public void Firing_without_a_target_does_nothing()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun());
        AbilityWorld.Settle(world);
        // StartAiming was never called, so there is no target. The magazine still holding 5 shows
        // that the check comes before a round is spent.
        s.Fire.FireMainWeapon(1f);
        s.Fire.ThrowGrenade();
        Assert.Empty(Projectiles(world));
        Assert.Equal(5, s.Mounts.MainWeapon!.CurrentAmmo);
    }

    [Fact]
    public void A_grenade_throw_needs_a_grenade_and_a_target()
    {
        var (world, log) = SmallWorld.Create();
        var rifleman = MakeShooter(world, Gun());
        var enemy = Enemy(world, Ahead);
        AbilityWorld.Settle(world);
        rifleman.Fire.StartAiming(rifleman.Mounts.MainWeapon!.Definition!, enemy.SceneObject);
        // The target is set here and only the grenade is lacking. The throw must then be dropped
        // quietly, with no projectile and no error in the log.
        rifleman.Fire.ThrowGrenade();
        Assert.Empty(Projectiles(world));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Reloading_reports_its_progress_and_fills_the_magazine_when_done()
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun());
        AbilityWorld.Settle(world);
        var events = new List<string>();
        // The listeners go on before StartReloading, because the start event belongs to that call.
        s.Fire.OnStartAction.Add(_ => events.Add("start"));
        s.Fire.OnFinishAction.Add(_ => events.Add("finish"));
        var weapon = s.Mounts.MainWeapon!;
        weapon.CurrentAmmo = 0;

        s.Fire.StartReloading(weapon);
        Assert.True(s.Fire.IsReloading);
        // A reload counts the other way from aiming: RatioDone rises from 0 to 1, and stands at
        // 0.5 after one of the two seconds.
        Assert.Equal(0f, s.Fire.RatioDone, 4);
        Assert.False(s.Fire.UpdateReload(1f));
        Assert.Equal(0.5f, s.Fire.RatioDone, 4);
        // The rounds arrive all at once at the end, so a reload that is half done has added
        // nothing.
        Assert.Equal(0, weapon.CurrentAmmo);
        Assert.True(s.Fire.UpdateReload(1f));

        Assert.False(s.Fire.IsReloading);
        Assert.Equal(5, weapon.CurrentAmmo);
        Assert.Equal(new[] { "start", "finish" }, events);
    }
}
