/*
 * Runs vehicle behaviour-tree tasks and the title scene inside real simulated worlds and checks
 * what comes out. The vehicle tests share one helper that builds a battle with a single enemy
 * vehicle; each then runs a task as a tree on that vehicle, steps the world and reads the tree's
 * status together with the vehicle's own state. The title scene test needs no battle: it builds
 * the scene, lets a minute pass and counts deaths.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Game.Tests.Abilities;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.AI.AiWorld;

namespace Trenchline.Game.Tests.AI;

public class VehicleTests
{
    /// <summary>A vehicle of the content set up in a running battle (so passengers have a driver to join), facing +Z.</summary>
    private static (BattleSimulation Sim, MemoryLogSink Log, TopDownVehicleActor Vehicle) Vehicle(string definition)
    {
        var (context, log) = BattleFixture.Context();
        var sim = BattleSimulation.Create(context, null, 2);
        var world = sim.World;
        var vehicle = SmallWorld.Vehicle(world, definition, new Vector3(0, 0, 10), maxSpeed: 2f);
        SmallWorld.GiveFireAbility(vehicle);
        vehicle.SceneObject.Add<TopDownVehicleDataBehaviour>(d => d.Definition = context.Content.Get<VehicleDefinition>(definition));
        sim.Parts.Enemy.RegisterActor(vehicle);
        vehicle.IsOnPlayerTeam = false;
        // One step runs before the vehicle is handed out, so its components have started when a
        // test first reads its data or gives it an order.
        world.Step(SmallWorld.Dt);
        return (sim, log, vehicle);
    }

    [Fact]
    public void A_carrier_lets_its_passengers_out_one_full_interval_apart_and_then_succeeds()
    {
        var (sim, log, vehicle) = Vehicle("Sd.Kfz. 251");
        var data = vehicle.Data!;
        int passengers = data.PassengersLeft;
        Assert.InRange(passengers, 1, 4);
        var world = sim.World;
        Assert.Equal(BehaviourStatus.Success, Finish(world, Run(vehicle.SceneObject, new IsPersonnelCarrier { ControlledActor = Controller(vehicle) })));

        var task = new LetPassengersOut { ControlledCharacter = Controller(vehicle), TimeBetweenSpawns = 5f };
        var tree = Run(vehicle.SceneObject, task);
        int enemiesBefore = sim.Created("enemy");
        double start = world.Time.Time;
        var releases = new List<double>();
        int left = passengers;
        // The condition doubles as a recorder: it compares the passenger count with the last one
        // seen and notes the time of each change. Two passengers leaving in the same step would
        // give one entry, so the count check below would fail. With 3 passengers the releases fall
        // near 5, 10 and 15 seconds, inside the limit of 17.
        Assert.True(SmallWorld.StepUntil(world, () =>
        {
            if (data.PassengersLeft != left) { left = data.PassengersLeft; releases.Add(world.Time.Time - start); }
            return tree.TickCount > 0 && tree.Status != BehaviourStatus.Running;
        }, 5f * passengers + 2f));
        Assert.Equal(BehaviourStatus.Success, tree.Status);
        Assert.Equal(passengers, releases.Count);
        for (int i = 0; i < passengers; i++) Assert.InRange(releases[i], 5.0 * (i + 1) - 0.1, 5.0 * (i + 1) + 0.1);
        // The same condition that succeeded at the start now fails, because it depends on
        // passengers still aboard and not just on the kind of vehicle.
        Assert.Equal(BehaviourStatus.Failure, Finish(world, Run(vehicle.SceneObject, new IsPersonnelCarrier { ControlledActor = Controller(vehicle) })));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moving_vehicle_halts_to_aim_and_drives_on_unless_the_player_gave_a_new_order(bool newOrder)
    {
        var (sim, _, vehicle) = Vehicle("Panzer IV");
        var world = sim.World;
        var target = SmallWorld.Soldier(world, "Target", new Vector3(0, 0, 20));
        sim.Parts.Player.RegisterActor(target);
        var destination = new Vector3(0, 0, 40);
        vehicle.MoveCommand(destination);
        world.Step(SmallWorld.Dt);
        var move = vehicle.Move!;
        Assert.True(move.HasMoveTarget);

        var task = new AimAction { ControlledCharacter = Controller(vehicle), ChosenWeapon = vehicle.FireAbility!.MainWeapon };
        task.CurrentTarget.Value = target.SceneObject;
        var tree = Run(vehicle.SceneObject, task);
        world.Step(SmallWorld.Dt);
        // The destination is 30 units away, so a move target gone after one step means the task
        // halted the vehicle, not that it arrived.
        Assert.False(move.HasMoveTarget);
        Assert.Contains("Driver halt\nGunner take aim", AbilityWorld.Lines(world));
        var elsewhere = new Vector3(8, 0, 10);
        // The new order must come while the aim is still running. It makes the task fail, and the
        // path then leads to the new place instead of the remembered destination.
        if (newOrder) vehicle.MoveCommand(elsewhere);

        Assert.Equal(newOrder ? BehaviourStatus.Failure : BehaviourStatus.Success, Finish(world, tree, 5f));
        Assert.True(move.HasMoveTarget);
        Assert.True(MathX.GroundDistance(move.PathTarget, newOrder ? elsewhere : destination) < 0.5f);
        Assert.Equal(newOrder, AbilityWorld.Lines(world).Contains("Gunner abort\nDriver forward"));
    }
}

public class TitleSkirmishTests
{
    [Fact]
    public void The_title_skirmish_fights_without_a_battle_driver_or_an_error()
    {
        var (context, log) = BattleFixture.Context();
        context.Services.Install(new AppControl());
        var world = context.CreateWorld(5);
        // The empty loop draws the build sequence to its end, so the sides exist before the death
        // handlers are attached to them.
        foreach (var _ in new TitleScene().Build(world)) { }
        int deaths = 0;
        foreach (var side in world.FindAll<TopDownPlayerManager>()) side.OnTeammateDeath.Add((_, _) => deaths++);
        world.StepSeconds(60f, 1f / 30f);
        Assert.True(deaths > 0);
        Assert.Empty(log.Errors);
    }
}
