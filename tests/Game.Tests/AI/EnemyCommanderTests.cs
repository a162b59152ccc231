/*
 * Checks what the enemy commander plans, when it holds back and when it gives up. Each test sets
 * up a CommanderWorld whose engineers have no behaviour tree, so a blueprint stays unfinished
 * until the test calls Finish or AddWork on it. The commander plans on its first step and then
 * once a second, so 0.1 s shows the first plan and each further second adds one step. Most limits
 * compare the number of living builders with what is pending, where a new charge weighs twice: as
 * a blueprint and in the count of planted explosives.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.AI;

/// <summary>The enemy commander's planning: how many sites per builder, giving up, the sandbag position and the bands.</summary>
public class EnemyCommanderTests
{
    /// <summary>
    /// Three walls on the player's side of the field, which give the commander targets for its
    /// charges.
    /// </summary>
    private static readonly Vector3[] PlayerLine = { new(-12, 0, -30), new(0, 0, -30), new(12, 0, -30) };

    /// <summary>
    /// Builders stand 2 m apart at z 40, inside the enemy's third; their number sets how much the
    /// commander may have pending.
    /// </summary>
    private static CommanderWorld WithPlayerLine(int engineers, bool withSandbags = true)
    {
        var w = new CommanderWorld(withSandbags: withSandbags);
        foreach (var p in PlayerLine) w.PlayerSandbags(p);
        for (int i = 0; i < engineers; i++) w.AddEngineer(new Vector3(i * 2f, 0, 40));
        return w;
    }

    [Fact]
    public void Two_builders_never_have_more_than_two_sites_or_counted_charges_pending()
    {
        var w = WithPlayerLine(engineers: 2);
        w.Seconds(0.1f);
        // the first step: the sandbag position, then a charge beside the player's line (pending twice: blueprint and count)
        Assert.Single(w.SandbagBlueprints);
        var first = Assert.Single(w.Charges);
        Assert.Equal(1, w.Commander._plantedExplosivesCount);

        // the charge is built at once: its blueprint is gone, but it keeps counting for 30 s
        first.Finish(null);
        // The sandbag blueprint and the counted charge make 2 pending for 2 builders, so no new
        // charge may appear. The loop ends at 28.1 s, just inside the 30 s for which the finished
        // charge counts.
        for (int s = 1; s <= 28; s++)
        {
            w.Seconds(1f);
            Assert.True(w.Commander.PlannedBuildings.Count <= 2, $"{w.Commander.PlannedBuildings.Count} sites after {s} s");
            Assert.Empty(w.Charges);
        }
        Assert.Equal(1, w.Commander.ChargesPlanned);
        // At 31.1 s the first charge has stopped counting, which leaves room for a second.
        w.Seconds(3f);
        Assert.Single(w.Charges);
        Assert.Equal(2, w.Commander.ChargesPlanned);
        // The sandbag site, the new charge's blueprint and its count add up to 3: the limit is
        // tested before a charge is added, and the charge then weighs twice.
        Assert.True(w.Commander.PlannedBuildings.Count + w.Commander._plantedExplosivesCount <= 3);
    }

    [Fact]
    public void One_builder_with_an_unfinished_sandbag_blueprint_plants_no_charge()
    {
        var w = WithPlayerLine(engineers: 1);
        // The sandbag site alone is 1 pending for 1 builder, so ten more planning steps must still
        // add no charge.
        w.Seconds(10f);
        Assert.Single(w.SandbagBlueprints);
        Assert.Empty(w.Charges);
        Assert.Equal(0, w.Commander.ChargesPlanned);
        Assert.Equal(1, w.Commander.SandbagsPlanned);
    }

    [Fact]
    public void The_last_builder_killed_takes_every_unfinished_blueprint_away_at_the_next_step()
    {
        var w = WithPlayerLine(engineers: 2);
        var engineers = w.Enemy.Teammates.ToList();
        w.Seconds(0.1f);
        // Copied because the commander's own list will be emptied, and the removed sites are
        // checked for destruction later.
        var planned = w.Commander.PlannedBuildings.ToList();
        Assert.Equal(2, planned.Count);

        CommanderWorld.Kill(engineers[0]);
        w.Seconds(1f);
        Assert.Equal(2, w.Commander.PlannedBuildings.Count); // one builder left: nothing given up
        CommanderWorld.Kill(engineers[1]);
        w.Seconds(1f);
        Assert.Empty(w.Commander.PlannedBuildings);
        Assert.All(planned, b => Assert.True(b.IsDestroyed));
        Assert.Empty(w.Works.Buildings.UnfinishedBuildings);
        // Both the sandbag site and the charge site were given up, and each is counted.
        Assert.Equal(2, w.Commander.Cancelled);
        // and nothing new is planned without builders
        w.Seconds(3f);
        Assert.Empty(w.Commander.PlannedBuildings);
    }

    [Fact]
    public void A_destroyed_sandbag_is_forgotten_at_the_next_step_and_replaced_only_when_none_remains()
    {
        var w = new CommanderWorld();
        w.AddEngineer(new Vector3(0, 0, 40));
        w.Seconds(0.1f);
        Assert.Single(w.SandbagBlueprints).Finish(null);
        // a second wall of the commander's, as if an earlier position had been kept
        var extra = w.Commander.PlanConstruction(w.Commander._sandbagsBlueprint!, new Vector3(10, 0, 30))!;
        extra.Finish(null);
        w.Seconds(1f);
        Assert.Equal(2, w.Commander.Sandbags.Count);
        // Still 1 with two walls standing: the counter covers positions the commander chose, not
        // the direct PlanConstruction call above.
        Assert.Equal(1, w.Commander.SandbagsPlanned);

        foreach (var s in w.Commander.Sandbags.ToList()) s!.Die(null);
        w.Seconds(1f);
        // one empty entry a step: one is still remembered, so no new position yet
        Assert.Single(w.Commander.Sandbags);
        Assert.Empty(w.SandbagBlueprints);
        // The second step removes the last empty entry and, with none left, plans a new position
        // at once, which raises the counter to 2.
        w.Seconds(1f);
        Assert.Empty(w.Commander.Sandbags);
        Assert.Single(w.SandbagBlueprints);
        Assert.Equal(2, w.Commander.SandbagsPlanned);
    }

    /// <summary>
    /// What blocks the new position is the charge's blueprint, not its count. After Finish the
    /// charge still counts, as only about 4 s of its 30 s have passed, yet the sandbags are planned
    /// at the next step.
    /// </summary>
    [Fact]
    public void A_new_sandbag_position_waits_while_a_charge_is_still_planned()
    {
        var w = WithPlayerLine(engineers: 2);
        w.Seconds(0.1f);
        Assert.Single(w.SandbagBlueprints).Finish(null);
        var charge = Assert.Single(w.Charges);
        w.Seconds(1f);
        Assert.Single(w.Commander.Sandbags)!.Die(null);
        w.Seconds(3f);
        Assert.Empty(w.Commander.Sandbags);
        Assert.Empty(w.SandbagBlueprints);
        Assert.Equal(1, w.Commander.SandbagsPlanned);

        charge.Finish(null);
        w.Seconds(1f);
        Assert.Single(w.SandbagBlueprints);
    }

    /// <summary>
    /// With z from 0 to 90 each third is 30 m deep, and they are numbered from the far end: third 0
    /// is z 60 to 90, third 2 is z 0 to 30.
    /// </summary>
    [Theory]
    [InlineData(0, 60f, 90f)]
    [InlineData(1, 30f, 60f)]
    [InlineData(2, 0f, 30f)]
    public void A_band_point_lies_in_its_third_across_the_full_width_at_height_zero(int third, float minZ, float maxZ)
    {
        var w = new CommanderWorld();
        w.Commander._playArea = new AxisAlignedRectangle(new Vector3(-10, 0, 0), new Vector3(10, 0, 90));
        Func<Vector3> draw = third switch
        {
            0 => w.Commander.GetRandomPointInTopThird,
            1 => w.Commander.GetRandomPointInMidThird,
            _ => w.Commander.GetRandomPointInBottomThird,
        };
        // 300 draws make the spread check below dependable: with even draws, missing a 3 m strip
        // of a 30 m band has a chance of 0.9 to the power 300, practically zero.
        var points = Enumerable.Range(0, 300).Select(_ => draw()).ToList();
        Assert.All(points, p =>
        {
            Assert.InRange(p.Z, minZ, maxZ);
            Assert.InRange(p.X, -10f, 10f);
            Assert.Equal(0f, p.Y);
        });
        // spread over the band, not stuck at one edge
        Assert.True(points.Min(p => p.Z) < minZ + 3f && points.Max(p => p.Z) > maxZ - 3f);
        Assert.True(points.Min(p => p.X) < -8f && points.Max(p => p.X) > 8f);
    }

    [Fact]
    public void The_patrols_ask_the_commander_for_their_bands()
    {
        var w = new CommanderWorld();
        w.Commander._playArea = new AxisAlignedRectangle(new Vector3(-10, 0, 0), new Vector3(10, 0, 90));
        w.Seconds(0.1f);
        // Patrols find the commander through the service interface, so it has to be registered
        // there once the world has run.
        Assert.True(w.World.Services.TryGet<IPatrolArea>(out var area));
        Assert.Same(w.Commander, area);
        Assert.InRange(area.RandomPointInThird(1, w.World.Random).Z, 30f, 60f);
        Assert.Same(w.Commander, EnemyUnitAi.Instance(w.World));
    }

    /// <summary>
    /// The charges share one timer. Starting from 3 charges and 2 s, the first call leaves 3, the
    /// second drops to 2, and each later call takes one more until the count rests at 0.
    /// </summary>
    [Fact]
    public void Once_the_last_charge_has_run_out_the_count_drops_by_one_a_second()
    {
        var w = new CommanderWorld();
        w.Commander._plantedExplosivesCount = 3;
        w.Commander._plantedExplosivesTimer = 2f;
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            w.Commander.AgeCharges();
            counts.Add(w.Commander._plantedExplosivesCount);
        }
        Assert.Equal(new[] { 3, 2, 1, 0, 0 }, counts);
    }

    [Fact]
    public void The_charge_goes_to_the_players_works_of_the_listed_kinds_nearest_the_enemys_third()
    {
        var w = new CommanderWorld(withSandbags: false);
        // Each charge weighs 2 against the 12 builders, so six charges fill the limit; the steps
        // at 0, 1, 2, 3, 4 and 5 s plan exactly those six.
        for (int i = 0; i < 12; i++) w.AddEngineer(new Vector3(i, 0, 40));
        // the enemy's own wall and a player's tank trap (not worth a charge) stand nearer
        var own = w.Works.Finished<CoverBehaviour>("Sandbags", new Vector3(0, 0, 20));
        // Finished gives a wall the player's nation, so ownership is switched afterwards to make
        // it the enemy's own.
        own.Nationality = w.EnemyNation;
        w.Works.Finished<CoverBehaviour>("Tank trap", new Vector3(0, 0, 0));
        var far = w.PlayerSandbags(new Vector3(0, 0, -40));
        var near = w.PlayerSandbags(new Vector3(0, 0, -20));
        Assert.Same(near, w.Commander.GetEnemyBuildingToBlowUp());

        // a charge a second while the builders outnumber what is pending: each beside the wall on its enemy side
        w.Seconds(5.1f);
        var charges = w.Charges.ToList();
        Assert.Equal(6, charges.Count);
        Assert.All(charges, charge =>
        {
            var offset = charge.Transform.Position - near.Transform.Position;
            Assert.InRange(offset.X, -1f, 1f);
            // Positive z points to the enemy's side, so the charge lies between the wall and the
            // builders, 0.5 to 1 m from its centre.
            Assert.InRange(offset.Z, 0.5f, 1f);
            Assert.Same(w.EnemyNation, charge.Nationality);
        });
        Assert.True(charges.Select(c => c.Transform.Position.X).Distinct().Count() > 1);
        Assert.False(far.IsDestroyed);
    }

    [Fact]
    public void A_planted_charge_goes_off_on_its_timer_and_scatters_the_wall_beside_it()
    {
        var w = new CommanderWorld(withSandbags: false);
        w.World.Services.Install(new ExplosionEvents());
        w.AddEngineer(new Vector3(0, 0, 40));
        var wall = w.PlayerSandbags(new Vector3(0, 0, -20));
        w.Seconds(0.1f);
        var blueprint = Assert.Single(w.Charges);
        // AddWork returns true once the building is complete, so this loop does the engineer's
        // job.
        while (!blueprint.AddWork(1f, null)) { }
        w.Seconds(0.1f);
        var charge = w.World.FindFirst<MineBehaviour>();
        Assert.NotNull(charge);
        // its light blinks, faster as the fuse burns down
        var light = charge!.SceneObject.GetComponentInChildren<ChargeFuseLight>()!;
        // Kept now as the reference, because the interval shrinks while the fuse burns.
        float early = light.Interval;
        var lamp = light.GetComponent<Trenchline.Engine.Rendering.ShapeRenderer>()!;
        var seen = new HashSet<bool>();
        for (int i = 0; i < 60; i++) { w.Works.Step(); seen.Add(lamp.Visible); }
        // The set holds at most true and false, so 2 entries prove that the lamp was seen both on
        // and off.
        Assert.Equal(2, seen.Count);
        w.Seconds(5f);
        Assert.True(light.Interval < early / 2f, $"{light.Interval} s between blinks near the end, {early} s at first");
        // still ticking, and nobody walking by sets it off
        Assert.False(charge.IsDestroyed);
        Assert.False(wall.IsDestroyed);
        w.Seconds(3f);
        Assert.True(charge.IsDestroyed);
        Assert.True(wall.IsDestroyed);
    }
}
