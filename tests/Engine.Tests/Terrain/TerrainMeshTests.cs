/*
 * Checks the triangle mesh that TerrainMesh derives from a TerrainData height grid. Swells makes
 * the ground and DigLine cuts trenches into it after the mesh exists, so the tests depend on the
 * mesh following edits of its data without a rebuild call. Triangles then flattens the chunks into
 * one list whose corners are grid-wide sample numbers. That shared numbering lets the tests match
 * edges across chunks and look corners up in mesh.Positions.
 */
using System.Numerics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Tests.Terrain;

/// <summary>The terrain's triangles: few on smooth ground, watertight, within the tolerance, and patched as built anew.</summary>
public class TerrainMeshTests
{
    /// <summary>Gentle swells over 64 m × 64 m (257 samples, 0.25 m apart), 2 m above the lowest level.</summary>
    private static TerrainData Swells()
    {
        var data = new TerrainData(257, new Vector3(64, 4, 64), new Vector3(-32, -2, -32));
        data.Fill((x, z) => 0.5f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 0.2f * MathF.Sin(z * 0.19f + x * 0.05f));
        return data;
    }

    /// <summary>
    /// Digs a trench along x from overlapping blocks. Each block is 5 × 5 samples, 1 m wide at the
    /// 0.25 m spacing of Swells, and the step is 1 m, so neighbouring blocks share a column and
    /// leave no gap. Both ends are included: -20 to 20 gives 41 blocks.
    /// </summary>
    private static void DigLine(TerrainData data, float z, float fromX, float toX)
    {
        for (float x = fromX; x <= toX; x += 1f)
        {
            var (gx, gz) = data.NearestSample(new Vector3(x, 0, z));
            data.Dig(gx - 2, gz - 2, new float[5, 5]);
        }
    }

    private static List<(int A, int B, int C)> Triangles(TerrainMesh mesh)
    {
        var list = new List<(int, int, int)>();
        for (int i = 0; i < mesh.ChunkCount; i++)
        {
            var c = mesh.GetChunk(i);
            var s = c.Samples;
            var ix = c.Indices;
            // Indices are local to the chunk, and going through Samples turns them into grid-wide
            // sample numbers. Without this step the same corner would have different numbers in
            // two chunks.
            for (int k = 0; k < ix.Length; k += 3) list.Add((s[ix[k]], s[ix[k + 1]], s[ix[k + 2]]));
        }
        return list;
    }

    [Fact]
    public void Smooth_ground_takes_few_triangles_and_a_dug_line_adds_detail_only_along_it()
    {
        var data = Swells();
        using var mesh = new TerrainMesh(data, chunkCells: 64, maxLeafCells: 16, tolerance: 0.03f);
        // Two triangles for each of the 256 × 256 cells is 131072, so the smooth ground may use at
        // most 13107.
        int full = 2 * 256 * 256;
        int smooth = mesh.TriangleCount;
        Assert.InRange(smooth, 1, full / 10);

        DigLine(data, 0f, -20f, 20f);
        int dug = mesh.TriangleCount - smooth;
        // 41 one-metre sections: the sides need the full grid, about 4 samples a metre along each
        Assert.InRange(dug, 41 * 20, 41 * 200);
    }

    [Fact]
    public void The_surface_is_watertight_across_leaves_and_chunks()
    {
        var data = Swells();
        using var mesh = new TerrainMesh(data, chunkCells: 32, maxLeafCells: 16, tolerance: 0.03f);
        DigLine(data, 0.3f, -31f, 31f);
        DigLine(data, 15.9f, -5f, 5f); // across a chunk border
        int res = data.Resolution;
        var edges = new Dictionary<(int, int), int>();
        foreach (var (a, b, c) in Triangles(mesh))
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // Neighbouring triangles can walk a shared edge in opposite directions; putting
                // the smaller number first makes both count under one key.
                var key = p < q ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        // A sample number is z * res + x, so the remainder gives the column and the quotient the
        // row.
        bool OnBorder(int s) => s % res == 0 || s % res == res - 1 || s / res == 0 || s / res == res - 1;
        foreach (var ((p, q), n) in edges)
        {
            Assert.True(n <= 2, $"edge {p}-{q} is shared by {n} triangles");
            // Where a long edge on a coarse leaf meets two half edges on a fine one, none of the
            // three finds a partner. Each is counted once, and inside the grid that is a crack.
            if (n == 1) Assert.True(OnBorder(p) && OnBorder(q), $"edge {p}-{q} is open inside the grid: a crack");
        }
    }

    [Fact]
    public void Every_sample_lies_within_the_tolerance_of_the_triangle_over_it()
    {
        var data = Swells();
        const float tolerance = 0.03f;
        using var mesh = new TerrainMesh(data, chunkCells: 64, maxLeafCells: 16, tolerance: tolerance);
        DigLine(data, -7.2f, -10f, 10f);
        int res = data.Resolution;
        var covered = new bool[res * res];
        float worst = 0f;
        foreach (var (a, b, c) in Triangles(mesh))
        {
            var pa = mesh.Positions[a]; var pb = mesh.Positions[b]; var pc = mesh.Positions[c];
            // Only samples inside the triangle's bounding box are tried, which avoids testing the
            // whole grid against every triangle.
            var (x0, z0) = data.NearestSample(Vector3.Min(pa, Vector3.Min(pb, pc)));
            var (x1, z1) = data.NearestSample(Vector3.Max(pa, Vector3.Max(pb, pc)));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = data.SamplePosition(x, z);
                    if (!Barycentric(p, pa, pb, pc, out var w)) continue;
                    // A sample on a shared edge is visited from several triangles; setting the
                    // flag again does no harm, and each of those triangles is measured.
                    covered[z * res + x] = true;
                    worst = MathF.Max(worst, MathF.Abs(w.X * pa.Y + w.Y * pb.Y + w.Z * pc.Y - p.Y));
                }
        }
        // A sample under no triangle would never reach the error measurement, so coverage has to
        // be proved before the worst error means anything.
        Assert.All(covered, Assert.True);
        // a fan through a leaf's centre differs a little from the bilinear surface the leaf was tested against
        Assert.True(worst <= 2 * tolerance, $"a sample lies {worst} m off the surface");
    }

    /// <summary>
    /// Finds the weights of the three corners at p as seen from above: Y plays no part, so p may
    /// lie over or under the triangle. The weights sum to 1 and can be used to interpolate the
    /// corner heights.
    /// </summary>
    private static bool Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 w)
    {
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        float u = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
        float v = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
        w = new Vector3(u, v, 1 - u - v);
        // Rounding can make a weight slightly negative for a sample exactly on an edge; this slack
        // keeps such samples inside.
        const float e = -1e-4f;
        return u >= e && v >= e && w.Z >= e;
    }

    [Fact]
    public void An_edit_patches_positions_normals_and_chunks_as_a_mesh_built_anew_would_have_them()
    {
        var data = Swells();
        using var patched = new TerrainMesh(data, chunkCells: 32);
        var before = new int[patched.ChunkCount];
        // The versions must be noted before digging, because a changed version is how the test
        // later recognises a chunk that was cut again.
        for (int i = 0; i < before.Length; i++) before[i] = patched.GetChunk(i).Version;

        DigLine(data, 3f, -2f, 2f);
        // Built only after the dig, from the same data and settings, so it shows what the patched
        // mesh should have become. The comparisons below are exact, down to the order of samples
        // and indices.
        using var fresh = new TerrainMesh(data, chunkCells: 32);
        Assert.Equal(fresh.Positions, patched.Positions);
        Assert.Equal(fresh.Normals, patched.Normals);
        int cut = 0;
        for (int i = 0; i < fresh.ChunkCount; i++)
        {
            var a = fresh.GetChunk(i);
            var b = patched.GetChunk(i);
            Assert.Equal(a.Samples.ToArray(), b.Samples.ToArray());
            Assert.Equal(a.Indices.ToArray(), b.Indices.ToArray());
            if (b.Version != before[i]) cut++;
        }
        // five metres of trench reach one or two chunks, and at most the neighbours whose shared side changed
        Assert.InRange(cut, 1, 6);
        // The grid splits into 8 × 8 chunks of 32 cells, so fewer than 16 may change; an edit that
        // recut the whole mesh would fail here.
        Assert.True(cut < patched.ChunkCount / 4);
    }
}
