/*
 * Checks that a tank's turret turns apart from its hull, using a tank at the origin that faces
 * along z. The Tank helper sets a turn speed of 15 degrees a second and an aiming limit of 10
 * degrees, and the times and angles in the tests follow from these two numbers. Orders go through
 * the vehicle, time passes by stepping the world, and the result is read from the turret
 * transform's heading.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Battlefield;

/// <summary>The vehicle turret: it turns at its own speed, returns to the hull's forward and aims the vehicle.</summary>
public class TurretTests
{
    private static (World World, TopDownVehicleActor Tank, TurretBehaviour Turret) Tank()
    {
        var (world, _) = SmallWorld.Create();
        var tank = SmallWorld.Vehicle(world, "Panzer", Vector3.Zero);
        tank.SetupModel("vehicle.german.tank");
        var turret = tank.MainWeaponTurret!;
        turret._turnSpeed = 15f;
        turret._maxAngle = 10f;
        world.Step(SmallWorld.Dt);
        return (world, tank, turret);
    }

    /// <summary>
    /// Degrees from the z axis towards x: forward along z gives 0 and along x gives 90. X comes
    /// first in Atan2 for that reason.
    /// </summary>
    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;

    [Fact]
    public void The_turret_parts_turn_on_their_own_object_over_the_hull()
    {
        var (_, tank, turret) = Tank();
        Assert.NotNull(turret._turretTransform);
        Assert.NotSame(tank.Transform, turret._turretTransform);
        var parts = turret._turretTransform!.SceneObject.GetComponent<Trenchline.Engine.Rendering.ShapeRenderer>()!.Parts;
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.Equal("", p.Joint));
    }

    [Fact]
    public void It_turns_towards_its_target_at_most_its_speed_and_aims_within_its_angle()
    {
        var (world, tank, turret) = Tank();
        var target = world.CreateObject("Target", new Vector3(20, 0, 0)); // 90 degrees to the right
        tank.AimCommand(target);
        Assert.True(tank.HasAimTarget);
        Assert.False(tank.Move!.HasAimTarget); // the turret aims, not the hull
        world.StepSeconds(2f);
        // Two seconds at 15 degrees make 30 of the 90 needed, which leaves 60, far outside the
        // limit of 10.
        Assert.Equal(30f, Heading(turret._turretTransform!.Forward), 0);
        Assert.False(tank.IsAimingTowardsTarget(target, 180f)); // the turret's own limit counts, not the one asked
        world.StepSeconds(3.4f); // 81 degrees: 9 off
        Assert.True(turret.IsAimingAtTarget(target));
        Assert.True(tank.IsAimingTowardsTarget(target, 0f));
        Assert.Equal(0f, Heading(tank.Transform.Forward), 3);
    }

    [Fact]
    public void Without_a_target_it_turns_back_to_the_hulls_forward_and_death_clears_the_target()
    {
        var (world, tank, turret) = Tank();
        var target = world.CreateObject("Target", new Vector3(0, 0, -20));
        tank.AimCommand(target);
        world.StepSeconds(4f);
        // The target is straight behind, so either way round is equally short and only the size of
        // the angle is checked: 4 s * 15 = 60.
        Assert.Equal(60f, MathF.Abs(Heading(turret._turretTransform!.Forward)), 0);
        tank.StopAiming();
        Assert.False(tank.HasAimTarget);
        tank.Transform.Rotation = MathX.Euler(0, 20, 0);
        // The longest way back is from -60 to 20, 80 degrees, which takes about 5.3 s.
        world.StepSeconds(6f);
        Assert.Equal(20f, Heading(turret._turretTransform.Forward), 1);

        // Aims again so that the death has a target to clear.
        tank.AimCommand(target);
        tank.Health!.ApplyDamage(1000f, null, null);
        world.Step(SmallWorld.Dt);
        Assert.False(tank.HasAimTarget);
    }

    [Fact]
    public void A_target_straight_above_is_not_turned_to()
    {
        var (world, tank, turret) = Tank();
        var before = turret._turretTransform!.Rotation;
        // The horizontal offset is only about 0.07 long, too short to give a heading, so the
        // rotation must stay exactly as it was.
        turret.TurnAimTowards(new Vector3(0.05f, 0, 0.05f), 90f);
        Assert.Equal(before, turret._turretTransform.Rotation);
    }
}
