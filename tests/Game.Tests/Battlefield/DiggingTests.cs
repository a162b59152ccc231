/*
 * Checks the terrain side of trenches: finished sections press pits into the ground, and movement,
 * path finding, rays, blasts and cover have to agree with the new heights. WorksWorld supplies the
 * world, its terrain, the trench manager and the counters; Section(x, z) places a finished
 * section, and the pit under it is then read back from the terrain. Sections are placed before the
 * world is stepped or queried. The last test closes the world or its trench manager in three ways
 * and expects the starting heights back.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Game.Tests.Battle;
using Trenchline.Game.Tests.Firing;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Battlefield;

/// <summary>Pits dug under finished sections: their shape, walking through them, what rays and blasts see, and the ground given back.</summary>
public class DiggingTests
{
    private const float Floor = -WorksWorld.PitDepth;

    [Fact]
    public void A_section_digs_a_steep_sided_pit_about_a_tile_across()
    {
        var w = new WorksWorld();
        w.Section(2, 3);
        var t = w.Terrain;
        // the floor spans the tile, the sides rise within a grid cell beyond it to the level field
        foreach (var (x, z) in new[] { (2f, 3f), (1.6f, 3f), (2.4f, 3f), (2f, 2.6f), (2f, 3.4f), (1.6f, 2.6f) })
            Assert.Equal(Floor, t.SampleHeight(x, z), 3);
        // At 0.9 m from the middle the field is level again: half a metre of floor plus one 0.25 m
        // cell of slope ends at 0.75 m.
        foreach (var (x, z) in new[] { (1.1f, 3f), (2.9f, 3f), (2f, 2.1f), (2f, 3.9f) })
            Assert.Equal(0f, t.SampleHeight(x, z), 3);
        Assert.Equal(WorksWorld.PitDepth, w.Trenches.MeanPitDepth(), 3);
        Assert.Equal(1, w.Trenches.PitsDug);
    }

    [Fact]
    public void On_a_field_longer_than_wide_the_pit_is_a_tile_long_too()
    {
        // 0.25 m samples across, 0.5 m along: taking the brush's length from the width would dig 2 m along z
        var w = new WorksWorld(width: 32, length: 64);
        w.Section(0, 0);
        Assert.Equal(Floor, w.Terrain.SampleHeight(0, 0.45f), 3);
        // With samples 0.5 m apart the floor ends at 0.5 m and the slope at 1 m, so 1.2 m is
        // level; a pit 2 m long would still be sloping there.
        Assert.Equal(0f, w.Terrain.SampleHeight(0, 1.2f), 3);
        Assert.Equal(0f, w.Terrain.SampleHeight(0, -1.2f), 3);
        // A 1 m tile covers 5 samples at 0.25 m across and 3 at 0.5 m along, edges included.
        Assert.Equal(5 * 3, w.Terrain.DugSampleCount);
    }

    /// <summary>
    /// A whole tile takes 5 x 5 = 25 samples. With its middle on an edge, two of the five fall off
    /// the grid, leaving 3 x 5 = 15, and in the corner 3 x 3 = 9.
    /// </summary>
    [Theory]
    [InlineData(-16f, 0f, 15)]  // on the first column: the brush overruns the grid by two samples
    [InlineData(0f, -16f, 15)]
    [InlineData(-16f, -16f, 9)] // the corner
    [InlineData(15f, 15f, 25)]  // the last tile lies wholly on the grid
    public void A_tile_at_the_edge_digs_only_what_lies_on_the_terrain(float x, float z, int samples)
    {
        var w = new WorksWorld();
        Assert.True(w.Trenches.IsPositionValid(new Vector3(x, 0, z)));
        w.Section(x, z);
        Assert.Equal(samples, w.Terrain.DugSampleCount);
        Assert.Equal(Floor, w.Terrain.SampleHeight(x, z), 3);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_soldier_steps_into_a_trench_stands_lower_and_climbs_out_the_other_side()
    {
        var w = new WorksWorld();
        // 32 sections from x = -16 to 15 close the field from side to side, so the way to the
        // target has to lead through the trench.
        for (float x = -16; x < 16; x++) w.Section(x, 0);
        var soldier = SmallWorld.Soldier(w.World, "Rifleman", new Vector3(1, 0, -4));
        var move = soldier.Move!;
        move._doUsePathfinding = true;
        move._doSetHeightToCollider = true;
        move._heightColliderLayers = w.World.Layers.GetMask("Ground");
        w.Step();
        soldier.MoveCommand(new Vector3(-1, 0, 5));
        float lowest = float.MaxValue;
        bool arrived = SmallWorld.StepUntil(w.World, () =>
        {
            // The condition doubles as a probe: it records the lowest height each time it is
            // tested, since the soldier is back on level ground by the time he arrives.
            lowest = MathF.Min(lowest, soldier.Transform.Position.Y);
            return MathX.GroundDistance(soldier.Transform.Position, new Vector3(-1, 0, 5)) < 0.6f && !move.HasMoveTarget;
        }, 20f);
        Assert.True(arrived, $"stuck at {soldier.Transform.Position}");
        Assert.Equal(Floor, lowest, 1);
        Assert.Equal(0f, soldier.Transform.Position.Y, 2);
        Assert.DoesNotContain(w.Log.Entries, e => e.Text.Contains("navmesh screwed up"));
    }

    [Fact]
    public void A_line_of_sections_across_the_field_stays_crossable()
    {
        var w = new WorksWorld();
        for (float x = -16; x < 16; x++) w.Section(x, 2);
        var path = new NavPath();
        w.Grid.CalculatePath(new Vector3(3, 0, -5), new Vector3(-2, 0, 8), path);
        Assert.Equal(PathStatus.Complete, path.Status);
        // The straight line is the root of 25 + 169, about 13.9 m, so 14.5 leaves little room for
        // anything but a path through the trench.
        Assert.True(path.Length < 14.5f, $"{path.Length} m: the path went round the line");
    }

    [Fact]
    public void Rays_reach_the_floor_of_the_pit()
    {
        var w = new WorksWorld();
        w.Section(0, 0);
        Assert.True(w.World.Physics().Raycast(new Vector3(0.1f, 20, 0.1f), -Vector3.UnitY, out var hit, 50f, w.World.Layers.GetMask("Ground")));
        Assert.Equal(Floor, hit.Point.Y, 3);
    }

    [Fact]
    public void A_blast_on_the_field_spares_the_soldier_down_in_the_pit_but_not_one_as_near_in_the_open()
    {
        var w = new WorksWorld();
        w.Section(0, 0);
        // both crouch: in the pit, all of him is below the rim
        var inPit = SmallWorld.Soldier(w.World, "In the trench", new Vector3(0, Floor, 0), health: 100f);
        var open = SmallWorld.Soldier(w.World, "In the open", new Vector3(6, 0, 0), health: 100f);
        foreach (var s in new[] { inPit, open })
        {
            // Centre 0.55 and height 1.1 keep the feet at 0 and bring the head down to 1.1 m; the
            // world is stepped only after this, so the blasts meet the lowered capsules.
            var capsule = s.GetComponent<Trenchline.Engine.Physics.CapsuleCollider>()!;
            capsule.Center = new Vector3(0, 0.55f, 0);
            capsule.Height = 1.1f;
        }
        w.Step();
        var blast = TestContent.Load().Database.Get<ExplosionDefinition>("Grenade explosion")!;
        // 2.5 m ahead of the trench and as far from the soldier in the open
        blast.Detonate(w.World, new Vector3(0, 0, 2.5f), null);
        blast.Detonate(w.World, new Vector3(6, 0, 2.5f), null);
        Assert.Equal(100f, inPit.Health!.CurrentHealth);
        Assert.True(open.Health!.CurrentHealth < 100f);
    }

    [Fact]
    public void A_soldier_in_a_section_takes_its_cover_and_one_on_the_field_behind_it_does_not()
    {
        var w = new WorksWorld();
        for (float x = -3; x <= 3; x++) w.Section(x, 0);
        var shooter = FiringWorld.MakeShooter(w.World, FiringWorld.Gun(range: 40f), coverLayers: w.World.Layers.GetMask("Cover"));
        shooter.Actor.Transform.Position = new Vector3(0, 0, 20);
        shooter.Actor.Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
        var inTrench = FiringWorld.Enemy(w.World, new Vector3(0.2f, Floor, 0));
        var behind = FiringWorld.Enemy(w.World, new Vector3(2f, 0, -2.5f), name: "Behind");
        w.Step();

        shooter.Fire.StartAiming(FiringWorld.Gun(range: 40f), inTrench.SceneObject);
        float cover = shooter.Fire.GetCoverAmount(inTrench.SceneObject, out var what, out var at);
        Assert.IsType<TrenchBehaviour>(what);
        Assert.InRange(cover, 0.3f, 0.6f);
        Assert.InRange(at.Z, -0.6f, 0.6f);

        // The line to this soldier also passes over the row of sections, but he stands 2.5 m
        // behind it, so neither cover nor a covering object may be reported.
        shooter.Fire.StartAiming(FiringWorld.Gun(range: 40f), behind.SceneObject);
        Assert.Equal(0f, shooter.Fire.GetCoverAmount(behind.SceneObject, out var none, out _));
        Assert.Null(none);
    }

    [Fact]
    public void Shots_into_a_section_stop_and_blasts_and_kills_leave_it_alone()
    {
        var w = new WorksWorld();
        var t = w.Section(0, 0);
        var shooter = w.World.CreateObject("Rifleman Lewis");
        w.Step();
        // A stopped shot returns false, is logged and counts as a cover stop; the blast is ignored
        // and Die only logs a warning, so the section outlasts all three.
        Assert.False(t.ApplyDamage(50f, t.Transform.Position, Vector3.UnitZ, shooter, null));
        Assert.Contains(w.Log.Entries, e => e.Text == t.Name + " blocked Rifleman Lewis's shot");
        Assert.Equal(1, w.Counters.CoverStops);
        t.ApplyExplosionDamage(1e6f, null);
        t.Die(shooter);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == t.Name + " is indestructible and can't be killed");
        w.Step();
        Assert.False(t.IsDestroyed);
        Assert.True(w.Trenches.HasTrench(Vector3.Zero));
    }

    [Theory]
    [InlineData("dispose")]
    [InlineData("destroy")]
    [InlineData("disable")]
    public void However_the_battle_closes_the_ground_is_given_back_as_it_was(string how)
    {
        var w = new WorksWorld();
        var before = w.Terrain.GetAllHeights();
        for (float x = -16; x < 16; x += 1f) w.Section(x, -3);
        w.Section(15, 15);
        // Shows that the ground really changed; without it, the zero difference at the end would
        // prove nothing.
        Assert.True(w.Trenches.MaxDifferenceFromStart() > 1f);
        // Taken before closing, so the heights can still be read once the world or its trench
        // manager is gone.
        var data = w.Terrain;
        switch (how)
        {
            case "dispose": w.World.Dispose(); break;
            case "destroy": w.World.DestroyNow(w.Trenches.SceneObject); break;
            default: w.Trenches.SceneObject.SetActive(false); break;
        }
        // No tolerance here: the heights must be exactly those read before the first section was
        // dug.
        Assert.Equal(0f, TrenchManager.MaxDifference(data, before));
        Assert.Equal(0, data.DugSampleCount);
    }
}
