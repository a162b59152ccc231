/*
 * Runs the full battle simulation to show that a spawned engineer reaches the commander's planned
 * site and builds the wall there by itself, with the test only advancing time.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.AI;

/// <summary>The commander in a real battle: its engineers walk to its sandbag position and build it for their nation.</summary>
public class EnemyCommanderBattleTests
{
    [Fact]
    public void An_enemy_engineer_walks_to_the_commanders_sandbag_position_and_builds_it()
    {
        var (sim, log) = BattleFixture.Battle(seed: 3);
        var commander = EnemyUnitAi.Instance(sim.World);
        Assert.NotNull(commander);
        var engineer = sim.World.Context!.Content.Get<SoldierRole>("Engineer")!;
        sim.Parts.Driver.SpawnSoldier(engineer, new Vector3(0, 0, 44));
        // The commander plans about once a second, so 1.1 s covers at least one planning step with
        // the engineer present.
        sim.Advance(1.1f);
        var site = Assert.Single(commander!.PlannedBuildings);
        Assert.InRange(site.Transform.Position.Z, 16f, 48f);

        // The 120 s are simulated time and must cover both the walk and the building work.
        Assert.True(SmallWorld.StepUntil(sim.World, () => commander.Sandbags.Count > 0, 120f), "the engineer never finished the sandbags");
        var wall = commander.Sandbags[0]!;
        Assert.Same(sim.Parts.Enemy.nationality, wall.Nationality);
        Assert.Equal(site.Transform.Position.X, wall.Transform.Position.X, 3);
        Assert.Empty(log.Errors);
    }
}
