/*
 * Checks the trench line a battle starts with, and the fortification plan added to it. Battle()
 * runs a full simulation for half a second and returns it with its StartingTrenchLine; the tests
 * then read sections, sandbag walls, counters and summary lines. Boxes turns visible box parts
 * into world-space extents for two tests: one looks for faces lying in the same plane, the other
 * for anything covering a fallen soldier. Two tests end with Close, which gives the ground back
 * and reports it.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Rendering;
using Trenchline.Game.Tests.Battle;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Battlefield;

/// <summary>The battle's own trench line, its sandbags, its soldiers, its look, the trees and the fortification plan.</summary>
public class TrenchLineTests
{
    private static (FenwoldDevelopment.TopDownGame.Scenes.BattleSimulation Sim, StartingTrenchLine Line) Battle(string? mission = null)
    {
        var (sim, _) = BattleFixture.Battle(mission);
        sim.Advance(0.5f);
        return (sim, sim.World.FindFirst<StartingTrenchLine>()!);
    }

    [Fact]
    public void The_line_is_dug_at_the_start_of_the_players_nation_wearing_its_sandbags()
    {
        var (sim, line) = Battle();
        var trenches = TrenchManager.Instance(sim.World)!;
        float z = sim.Parts.Field.PlayerLineZ;
        Assert.Equal(51, line.Sections.Count);
        Assert.Equal(51, trenches.PitsDug);
        Assert.InRange(trenches.MeanPitDepth(), 1f, 2.5f);
        Assert.All(line.Sections, s => Assert.Equal("American", s.Nationality?.Name));
        var ends = line.Sections.OrderBy(s => s.Transform.Position.X).ToList();
        // The variants here add up as neighbour bits: right 1, up 2, left 4, down 8. The left end
        // has only a right neighbour (1), the right end only a left one (4), and the sections
        // between have both (1 + 4 = 5).
        Assert.Equal(1, ends[0].CurrentVariant);
        Assert.Equal(4, ends[^1].CurrentVariant);
        Assert.All(ends.Skip(1).SkipLast(1), s => Assert.Equal(5, s.CurrentVariant));
        Assert.Equal(12, line.SandbagWalls.Count);
        Assert.All(line.SandbagWalls, b => { Assert.IsType<CoverBehaviour>(b); Assert.Equal("American", b.Nationality?.Name); });
        Assert.All(line.SandbagWalls, b => Assert.InRange(b.Transform.Position.Z, z + 1f, z + 2f));
        Assert.True(trenches.IsBlocked(line.SandbagWalls[0].Transform.Position));
        // soldiers in it take its cover: the fire ability of the soldiers looks on the cover layer
        var fire = sim.Parts.Player.Teammates[0].FireAbility!;
        // The cover layer must be in the mask searched for cover and out of the one that blocks,
        // or the walls would either give nothing or stop the shot outright.
        Assert.True(LayerSet.InMask(sim.World.Layers.NameToLayer("Cover"), fire._coverLayers));
        Assert.False(LayerSet.InMask(sim.World.Layers.NameToLayer("Cover"), fire._blockingLayers));
    }

    /// <summary>World boxes of every visible box part under an object.</summary>
    private static IEnumerable<(Vector3 Min, Vector3 Max, string Who)> Boxes(SceneObject root)
    {
        foreach (var r in root.GetComponentsInChildren<ShapeRenderer>())
        {
            if (!r.SceneObject.ActiveInHierarchy || !r.Visible) continue;
            var world = r.Transform.WorldMatrix;
            foreach (var p in r.Parts.Where(p => p.Shape == ShapeKind.Box))
            {
                var m = p.LocalMatrix * world;
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                // The three low bits of i pick a side on each axis, so 0 to 7 visits all corners:
                // 5 (binary 101) is +0.5, -0.5, +0.5. For a part turned at an angle the resulting
                // box encloses it and is larger than it.
                for (int i = 0; i < 8; i++)
                {
                    var c = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                    lo = Vector3.Min(lo, c);
                    hi = Vector3.Max(hi, c);
                }
                yield return (lo, hi, r.Name);
            }
        }
    }

    [Fact]
    public void Nothing_over_the_line_shares_a_visible_plane_with_another_surface_so_nothing_flickers()
    {
        var (sim, line) = Battle();
        var boxes = line.Sections.Take(6).Concat<BuildingBehaviour>(line.SandbagWalls.Take(2)).SelectMany(b => Boxes(b.SceneObject)).ToList();
        // Guards the loops below: with few or no boxes they would pass without comparing much.
        Assert.True(boxes.Count > 30);
        static float Axis(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;
        for (int i = 0; i < boxes.Count; i++)
        {
            var a = boxes[i];
            // the ground: no face lies in the level field's plane
            Assert.False(MathF.Abs(a.Max.Y) < 1e-3f, $"{a.Who}'s top lies on the ground");
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var b = boxes[j];
                for (int axis = 0; axis < 3; axis++)
                    foreach (bool top in new[] { false, true })
                    {
                        // Only faces looking the same way are compared, maximum with maximum and
                        // minimum with minimum; where one box rests on another, the touching faces
                        // look at each other and are left out.
                        float fa = Axis(top ? a.Max : a.Min, axis), fb = Axis(top ? b.Max : b.Min, axis);
                        if (MathF.Abs(fa - fb) > 1e-4f) continue;
                        int u = (axis + 1) % 3, v = (axis + 2) % 3;
                        // Length shared on the other two axes, negative when the boxes are apart:
                        // 0 to 1 and 0.6 to 2 share 0.4, while 0 to 1 and 3 to 4 give -2. Both
                        // lengths must exceed 1 mm to fail, so boxes that only touch at an edge
                        // pass.
                        float ou = MathF.Min(Axis(a.Max, u), Axis(b.Max, u)) - MathF.Max(Axis(a.Min, u), Axis(b.Min, u));
                        float ov = MathF.Min(Axis(a.Max, v), Axis(b.Max, v)) - MathF.Max(Axis(a.Min, v), Axis(b.Min, v));
                        Assert.False(ou > 1e-3f && ov > 1e-3f, $"{a.Who} and {b.Who} share a face on axis {axis} at {fa}");
                    }
            }
        }
    }

    [Fact]
    public void A_soldier_killed_in_the_line_lies_on_its_floor_with_nothing_over_him()
    {
        var (sim, line) = Battle();
        var soldier = sim.Parts.Player.Teammates[0];
        soldier.Health!.ApplyDamage(1000f, null, null);
        sim.Advance(2f);
        Assert.False(soldier.IsAlive);
        var at = soldier.Transform.Position;
        Assert.InRange(at.Y, -1.6f, -1.2f);
        // Keeps boxes that reach into a 0.4 m square around him and rise more than 0.3 m above
        // him; lower parts may lie there.
        var over = line.Sections.Concat<BuildingBehaviour>(line.SandbagWalls).SelectMany(b => Boxes(b.SceneObject))
            .Where(b => b.Min.X < at.X + 0.2f && b.Max.X > at.X - 0.2f && b.Min.Z < at.Z + 0.2f && b.Max.Z > at.Z - 0.2f && b.Max.Y > at.Y + 0.3f);
        Assert.Empty(over);
    }

    [Fact]
    public void A_shell_fells_a_tree_and_leaves_its_stump()
    {
        var (sim, _) = Battle();
        var tree = sim.World.FindFirst<TreeBehaviour>()!;
        var at = tree.Transform.Position;
        var shell = TestContent.Load().Database.Get<ExplosionDefinition>("Shell explosion")!;
        shell.Detonate(sim.World, at + new Vector3(0.3f, 0, 0), null);
        sim.Advance(0.1f);
        Assert.True(tree.IsDestroyed);
        var stump = sim.World.FindAll<ShapeRenderer>().Single(r => r.Name == "Stump");
        Assert.True(stump.SceneObject.ActiveInHierarchy);
        Assert.Equal(at.X, stump.Transform.Position.X, 3);
        Assert.Equal(1, sim.World.Services.Get<WorksCounters>().Trees);
    }

    [Fact]
    public void The_summary_reports_the_line_and_the_ground_given_back_when_the_battle_closes()
    {
        var (sim, _) = Battle();
        sim.Advance(5f);
        var lines = sim.WorksLines().ToList();
        // The 51 sections of the starting line count under line and dug in the next entry, not as
        // planned, finished or built trenches.
        Assert.StartsWith("works: planned=0 paid=0 free=0 finished=0 trenches=0 ", lines[0]);
        Assert.Equal("trench: line=51 dug=51 depth=1.4", lines[1]);
        Assert.Equal("terrain: restored=yes max-diff=0", sim.Close());
        Assert.True(sim.World.IsDisposed);
    }

    [Fact]
    public void The_plan_places_its_works_for_its_cost_and_its_sections_dig_beside_the_line()
    {
        var (sim, _) = Battle();
        var plan = sim.World.Context!.Content.Get<FortificationPlan>("Fortify")!;
        var (cost, paid, free) = plan.Cost();
        Assert.Equal((17, 15, 2), (plan.Works.Count, paid, free));
        int points = sim.Parts.Buy.Points;
        int soldiers = sim.Parts.Player.Teammates.Count;
        var placed = plan.BuyAll(BuildingPurchase.Instance(sim.World)!);
        Assert.Equal(17, placed.Count);
        // The points are the same as before although 15 of the works are paid, and the team has
        // grown by two.
        Assert.Equal(points, sim.Parts.Buy.Points);
        Assert.Equal(soldiers + 2, sim.Parts.Player.Teammates.Count);
        var counters = sim.World.Services.Get<WorksCounters>();
        Assert.Equal((17, 15, 2), (counters.Planned, counters.Paid, counters.Free));
        var wire = placed.Single(p => p.Definition!.Name == "Barbed wire");
        Assert.Equal(1f, wire.Transform.Right.X, 3);

        foreach (var site in placed.ToList()) while (!site.IsFinished) site.AddWork(1f, null);
        sim.Advance(0.2f);
        var trenches = TrenchManager.Instance(sim.World)!;
        Assert.Equal((17, 12), (counters.Finished, counters.Trenches));
        Assert.Equal(51 + 12, trenches.PitsDug);
        Assert.Equal(12, trenches.GetTrench(new Vector3(5, 0, -24))!.CurrentVariant); // the corner: left and down
        // This section's only neighbour is the corner above it, so just the up bit is set.
        Assert.Equal(2, trenches.GetTrench(new Vector3(5, 0, -25))!.CurrentVariant);
        // The restoring has to cover the plan's 12 pits as well as the line's 51.
        Assert.Equal("terrain: restored=yes max-diff=0", sim.Close());
    }
}
