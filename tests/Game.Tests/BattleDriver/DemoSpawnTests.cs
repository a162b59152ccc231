/*
 * Builds the title scene without a window and checks the spawner that sends soldiers out on two
 * sides. Title creates the world and completes the scene; the tests then step the world, which
 * makes the spawner act. One test fixes the random draws for a single step to steer a whole wave
 * to one side, the other lets time pass and counts waves.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldTools.ObjectSelection;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.BattleDriver;

public class DemoSpawnTests
{
    private static (World World, DemoSceneSpawnManager Spawner) Title()
    {
        var (context, _) = BattleFixture.Context();
        var world = context.CreateWorld(3);
        // The empty loop runs the build sequence to its end, so the spawner exists when it is
        // looked up below.
        foreach (var _ in new TitleScene().Build(world)) { }
        return (world, world.FindFirst<DemoSceneSpawnManager>()!);
    }

    // a constant draw: above 0.5 every soldier goes left, else right
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.4f, false)]
    public void Each_soldier_goes_to_the_side_of_its_draw_and_faces_the_other(float draw, bool left)
    {
        var (world, spawner) = Title();
        var original = world.Random.Source;
        // The constant source is in place for this one step only, and the first wave comes in that
        // step.
        world.Random.Source = new ScriptedRandomSource(draw);
        world.Step(BattleSimulation.Step);
        world.Random.Source = original;

        var side = left ? spawner._leftSideManager! : spawner._rightSideManager!;
        var other = left ? spawner._rightSideManager! : spawner._leftSideManager!;
        var own = left ? spawner._leftSideSpawnRectangle : spawner._rightSideSpawnRectangle;
        var across = left ? spawner._rightSideSpawnRectangle : spawner._leftSideSpawnRectangle;
        var d = spawner.Mission!.MissionDefinition!;
        Assert.Empty(other.Teammates);
        // The expected size is worked out for wave 1 with the same constant draw, so it matches
        // what the spawner drew.
        Assert.Equal(d.GetTotalNumberOfSoldiers(1, new GameRandom(new ScriptedRandomSource(draw))), side.Teammates.Count);
        var basicRoles = d.BasicSoldierRoles.Select(r => r.Role).ToHashSet();
        foreach (var u in side.Teammates)
        {
            var p = u.Transform.Position;
            Assert.True(own.Contains(p));
            Assert.True(MathX.Angle(left ? Vector3.UnitX : -Vector3.UnitX, u.Transform.Forward) < 0.1f);
            // The target keeps the soldier's own X, and its Z lies within the other side's
            // rectangle.
            Assert.Equal(p.X, u.AssaultTarget.X);
            Assert.InRange(u.AssaultTarget.Z, across.MinZ, across.MaxZ);
            Assert.False(u.IsOnPlayerTeam);
            Assert.False(u.GetComponent<SelectableObjectBehaviour>()!.Enabled);
            Assert.Equal(side.SceneObject.Layer, u.SceneObject.Layer);
            Assert.IsType<TopDownSoldierActor>(u);
            Assert.Contains(u.GetComponent<TopDownCharacterDataBehaviour>()!.Role, basicRoles); // wave 1 has no specialists here
        }
    }

    [Fact]
    public void Waves_come_on_the_first_frame_and_then_every_time_between_waves()
    {
        var (world, spawner) = Title();
        float interval = spawner.Mission!.MissionDefinition!.WaveSettingsBase.TimeBetweenWaves;
        world.Step(BattleSimulation.Step);
        Assert.Equal(1, spawner.WavesSpawned);
        // Stopping half a second short and then adding one second brackets the moment the second
        // wave is due.
        world.StepSeconds(interval - 0.5f, BattleSimulation.Step);
        Assert.Equal(1, spawner.WavesSpawned);
        world.StepSeconds(1f, BattleSimulation.Step);
        Assert.Equal(2, spawner.WavesSpawned);
        int units = spawner._leftSideManager!.Teammates.Count + spawner._rightSideManager!.Teammates.Count;
        Assert.InRange(units, 2, 2 * spawner.Mission.MissionDefinition.WaveSettingsBase.MaxNumEnemies);
    }
}
