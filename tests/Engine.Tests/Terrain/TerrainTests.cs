/*
 * Checks TerrainData as a height store, then as the ground of a physics world. Heights are written
 * as fractions of the vertical size and read back in world units above the origin, so many
 * expected values combine both. Block arrays are indexed [z, x] while single samples are addressed
 * as (x, z). Writes are either announced at once through Changed or postponed until
 * ApplyPostponedChanges, and the ray cast test follows the postponed path to the collider.
 */
using System.Numerics;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Tests.Terrain;

public class TerrainTests
{
    /// <summary>5 × 5 samples over 8 m × 8 m (2 m apart) from (10, 1, 20), heights up to 4 m.</summary>
    private static TerrainData Small() => new(5, new Vector3(8, 4, 8), new Vector3(10, 1, 20));

    [Theory]
    [InlineData(10f, 20f, 1f)]     // the corner sample
    [InlineData(12f, 20f, 3f)]     // the raised sample
    [InlineData(11f, 20f, 2f)]     // half way along x
    [InlineData(11f, 21f, 1.5f)]   // the middle of the cell: a quarter of the raise
    [InlineData(0f, 0f, 1f)]       // outside: the edge continues
    public void Heights_are_interpolated_bilinearly_between_samples(float x, float z, float expected)
    {
        var data = Small();
        // Raises the sample at world (12, 20) by half of 4 m, from the base of 1 m to 3 m. In the
        // middle of a cell it weighs a quarter, so 1 + 2 / 4 = 1.5.
        data.SetHeights(1, 0, new float[,] { { 0.5f } });
        Assert.Equal(expected, data.SampleHeight(new Vector3(x, 0, z)), 4);
    }

    [Fact]
    public void A_block_is_read_and_written_as_rows_along_z_and_clipped_to_the_grid()
    {
        var data = Small();
        // The first index runs along z and the second along x. Placed at (3, 3), the third column
        // would fall at x = 5, past the last index 4, so 0.3 and 2 are dropped.
        var block = new float[,] { { 0.1f, 0.2f, 0.3f }, { 0.4f, 0.5f, 2f } };
        data.SetHeights(3, 3, block); // the lower-left 2 x 2 of it lands inside
        Assert.Equal(0.1f, data.GetHeight(3, 3));
        Assert.Equal(0.2f, data.GetHeight(4, 3));
        Assert.Equal(0.4f, data.GetHeight(3, 4));
        Assert.Equal(0.5f, data.GetHeight(4, 4));
        var read = data.GetHeights(3, 3, 2, 2);
        Assert.Equal(0.2f, read[0, 1]);
        Assert.Equal(0.4f, read[1, 0]);

        // Starting at (-1, -1), only the last value, 7, lands on the grid, at sample (0, 0). The 1
        // read back there is therefore the clamped 7.
        data.SetHeights(-1, -1, new float[,] { { 1f, 1f }, { 1f, 7f } });
        Assert.Equal(1f, data.GetHeight(0, 0)); // clamped to the top
        Assert.Equal(25, data.GetAllHeights().Length);
    }

    [Fact]
    public void Postponed_writes_are_seen_by_sampling_at_once_and_announced_when_applied()
    {
        var data = Small();
        var rects = new List<GridRect>();
        data.Changed += (_, r) => rects.Add(r);

        // Raises samples 1 to 2 on both axes to the full 4 m, so the sample at (12, 22) reads 1 +
        // 4 = 5 before anything is announced.
        data.SetHeights(1, 1, new float[2, 2] { { 1, 1 }, { 1, 1 } }, postponeRebuild: true);
        data.SetHeights(3, 0, new float[1, 1] { { 1 } }, postponeRebuild: true);
        Assert.Equal(5f, data.SampleHeight(12, 22));
        Assert.Empty(rects);
        Assert.True(data.HasPostponedChanges);

        data.ApplyPostponedChanges();
        // The two postponed writes become one rectangle that encloses both: x from 1 to 3 and z
        // from 0 to 2, giving a start of (1, 0) and a size of 3 × 3.
        Assert.Equal(new[] { new GridRect(1, 0, 3, 3) }, rects);
        // With nothing left to announce, a second call raises no event.
        data.ApplyPostponedChanges();
        Assert.Single(rects);

        // A write that is not postponed is announced at once, with its own rectangle and nothing
        // left over from the earlier ones.
        data.SetHeights(0, 0, new float[1, 1]);
        Assert.Equal(new GridRect(0, 0, 1, 1), rects[^1]);
    }

    [Fact]
    public void Normals_and_steepness_follow_the_slope()
    {
        var data = new TerrainData(11, new Vector3(10, 10, 10));
        // A slope of 1 along x gives the normal (-1, 1, 0) divided by the square root of 2: it
        // leans back against the rise.
        data.Fill((x, z) => x); // 45 degrees rising along +x
        var n = data.GetNormal(new Vector3(5, 0, 5));
        Assert.Equal(-MathF.Sqrt(0.5f), n.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), n.Y, 3);
        Assert.Equal(45f, data.GetSteepness(new Vector3(5, 0, 5)), 1);
    }

    [Fact]
    public void A_dug_hole_is_seen_by_ray_casts()
    {
        var world = TestWorld.New();
        var data = new TerrainData(33, new Vector3(32, 4, 32), new Vector3(-16, 0, -16));
        data.Fill((_, _) => 2f);
        var ground = world.CreateObject("Ground");
        ground.Add<TerrainBehaviour>(t => t.Data = data);
        ground.AddComponent<TerrainCollider>();
        var physics = world.Physics();

        // The ray falls between samples, yet the ground is flat over the cells around it, so the
        // exact height is known before and after the dig.
        Assert.True(physics.Raycast(new Vector3(0.2f, 10, 0.3f), -Vector3.UnitY, out var before));
        Assert.Equal(2f, before.Point.Y, 3);

        var (x, z) = data.NearestSample(Vector3.Zero);
        // Samples are 1 m apart, so the 5 × 5 block of zeros lowers the ground from -2 to 2 on
        // both axes, well around the ray. The collider has to follow once the postponed change is
        // applied.
        data.SetHeights(x - 2, z - 2, new float[5, 5], postponeRebuild: true);
        data.ApplyPostponedChanges();
        Assert.True(physics.Raycast(new Vector3(0.2f, 10, 0.3f), -Vector3.UnitY, out var after));
        Assert.Equal(0f, after.Point.Y, 3);
        Assert.Same(ground, after.SceneObject);
        Assert.Same(ground.GetComponent<TerrainBehaviour>(), world.Services.Get<TerrainBehaviour>());
    }
}
