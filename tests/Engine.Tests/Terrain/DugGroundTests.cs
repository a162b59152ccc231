using System.Numerics;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Tests.Terrain;

/// <summary>Pits dug into the height grid: marks, summaries, the walkable grid and rays.</summary>
public class DugGroundTests
{
    /// <summary>129 samples over 32 m × 32 m (0.25 m apart) from (-16, -2, -16); the field stands at 0, 2 m above the lowest level.</summary>
    private static TerrainData Field(Func<float, float, float>? relief = null)
    {
        var data = new TerrainData(129, new Vector3(32, 4, 32), new Vector3(-16, -2, -16));
        data.Fill(relief ?? ((_, _) => 0f));
        return data;
    }

    /// <summary>Lowers a square of samples around a world point to the lowest level, as a trench section does.</summary>
    private static GridRect DigAt(TerrainData data, float x, float z, int samples = 5, bool postpone = false)
    {
        var (gx, gz) = data.NearestSample(new Vector3(x, 0, z));
        return data.Dig(gx - samples / 2, gz - samples / 2, new float[samples, samples], postpone);
    }

    [Fact]
    public void Dug_samples_are_marked_until_a_plain_write_or_a_fill_lays_natural_ground_again()
    {
        var data = Field();
        var rect = DigAt(data, 0, 0);
        Assert.Equal(25, data.DugSampleCount);
        Assert.True(data.IsDug(rect.X, rect.Z));
        Assert.True(data.IsDugAt(0.1f, 0.1f));
        Assert.False(data.IsDugAt(3f, 3f));
        Assert.Equal(-2f, data.SampleHeight(0, 0), 4);

        data.SetHeights(rect.X, rect.Z, new float[1, 2] { { 0.5f, 0.5f } });
        Assert.Equal(23, data.DugSampleCount);
        Assert.False(data.IsDug(rect.X, rect.Z));

        data.Fill((_, _) => 0f);
        Assert.Equal(0, data.DugSampleCount);
        Assert.False(data.IsDugAt(0.1f, 0.1f));
    }

    [Theory]
    [InlineData(-16f, -16f)] // the corner: most of the brush lies outside
    [InlineData(16f, 0f)]    // the far edge
    [InlineData(0f, 16f)]
    public void A_dig_at_the_edge_writes_only_what_lies_inside_the_grid(float x, float z)
    {
        var data = Field();
        var rect = DigAt(data, x, z);
        Assert.Equal(rect, rect.Intersect(data.WholeGrid));
        Assert.Equal(rect.Width * rect.Length, data.DugSampleCount);
        Assert.InRange(rect.Width * rect.Length, 9, 15);
        Assert.Equal(-2f, data.SampleHeight(x, z), 4);
    }

    [Fact]
    public void Height_range_and_slope_follow_writes_block_by_block_as_a_full_recount_would()
    {
        var data = Field((x, z) => 0.3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f));
        var rng = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            int w = rng.Next(1, 9), l = rng.Next(1, 9);
            var block = new float[l, w];
            for (int j = 0; j < l; j++) for (int k = 0; k < w; k++) block[j, k] = (float)rng.NextDouble();
            if (i % 3 == 0) data.Dig(rng.Next(-4, 129), rng.Next(-4, 129), block, postponeRebuild: i % 2 == 0);
            else data.SetHeights(rng.Next(-4, 129), rng.Next(-4, 129), block);
            var patched = (data.HeightRange(), data.MaxSlope);
            data.RebuildSummaries();
            Assert.Equal(patched, (data.HeightRange(), data.MaxSlope));
        }
        // and the range is that of the samples themselves
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = 0; z < 129; z++) for (int x = 0; x < 129; x++) { lo = MathF.Min(lo, data.GetWorldHeight(x, z)); hi = MathF.Max(hi, data.GetWorldHeight(x, z)); }
        Assert.Equal((lo, hi), data.HeightRange());
    }

    [Fact]
    public void Pits_and_their_rims_are_walkable_while_a_natural_slope_as_steep_stays_blocked()
    {
        // a cliff (a 2 m step over one cell) across x = 8, and a pit dug at the origin
        var data = Field((x, _) => x > 8f ? 2f : 0f);
        var grid = new NavigationGrid(data, new NavigationSettings { CellSize = 0.5f, MaxSlope = 35f });
        Assert.False(grid.IsWalkable(new Vector3(8f, 0, 0)));
        Assert.True(grid.IsWalkable(Vector3.Zero));

        DigAt(data, 0, 0, postpone: true);
        data.ApplyPostponedChanges();
        foreach (var p in new[] { Vector3.Zero, new Vector3(0.6f, 0, 0), new Vector3(-0.6f, 0, 0.6f), new Vector3(0, 0, -0.7f) })
            Assert.True(grid.IsWalkable(p), $"{p} in or on the rim of the pit");
        Assert.False(grid.IsWalkable(new Vector3(8f, 0, 0)));

        // the same step, dug next to the cliff, does not open the cliff beside it
        DigAt(data, 7f, 3f);
        Assert.True(grid.IsWalkable(new Vector3(7f, 0, 3f)));
        Assert.False(grid.IsWalkable(new Vector3(8f, 0, 3f)));
    }

    [Fact]
    public void A_trench_line_across_the_field_stays_crossable()
    {
        var data = Field();
        var grid = new NavigationGrid(data, new NavigationSettings { CellSize = 0.5f, MaxSlope = 35f });
        for (float x = -16f; x <= 16f; x += 1f) DigAt(data, x, 0f);
        var path = new NavPath();
        grid.CalculatePath(new Vector3(2, 0, -6), new Vector3(-1, 0, 6), path);
        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.True(path.Length < 13.5f, $"a path of {path.Length} m walks round the line instead of over it");
    }

    [Fact]
    public void Rays_find_the_floor_of_a_pit_and_stop_at_its_sides()
    {
        var world = TestWorld.New();
        var data = Field();
        var ground = world.CreateObject("Ground");
        ground.Add<TerrainBehaviour>(t => t.Data = data);
        ground.AddComponent<TerrainCollider>();
        DigAt(data, 0, 0);
        var physics = world.Physics();

        Assert.True(physics.Raycast(new Vector3(0.1f, 10, 0.05f), -Vector3.UnitY, out var down));
        Assert.Equal(-2f, down.Point.Y, 3);
        // from the floor towards the side: the wall stops the ray within the pit
        Assert.True(physics.Raycast(new Vector3(0, -1.5f, 0), Vector3.UnitX, out var side, 5f));
        Assert.InRange(side.Point.X, 0.4f, 0.8f);
        // along the field above the pit, nothing is in the way
        Assert.False(physics.Raycast(new Vector3(-3, 0.25f, 0), Vector3.UnitX, 6f));
    }
}
