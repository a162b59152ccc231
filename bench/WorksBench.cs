using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Bench;

/// <summary>
/// Digging one trench tile into a 513-sample grid over 200 m × 200 m, with the walkable grid, the collider's
/// height summaries and the mesh's positions, normals and triangles following it patch by patch, against
/// the same dig followed by rebuilding all three from the whole grid.
/// </summary>
public sealed class WorksBench : IBenchGroup
{
    public string Name => "works";

    private static TerrainData Field()
    {
        var data = new TerrainData(513, new Vector3(200, 4, 200), new Vector3(-100, -1.5f, -100));
        data.Fill((x, z) => 0.3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.1f * MathF.Sin((x + z) * 0.11f));
        return data;
    }

    public void Run(BenchReport report)
    {
        var settings = new NavigationSettings { CellSize = 0.5f, AgentRadius = 0.4f, MaxSlope = 35f };
        // tiles across the field in a fixed shuffled order, each dug once
        var rng = new Random(13);
        var tiles = new List<Vector3>();
        for (int z = -90; z <= 90; z += 2)
            for (int x = -90; x <= 90; x++) tiles.Add(new Vector3(x, 0, z));
        for (int i = tiles.Count - 1; i > 0; i--) { int j = rng.Next(i + 1); (tiles[i], tiles[j]) = (tiles[j], tiles[i]); }

        // patch by patch: the game's trench manager digs, the grid, the collider and the mesh follow the dug rectangle
        var world = new World(new WorldOptions { Log = new Log(new CountingLogSink()) });
        StandardSystems.Install(world);
        var data = Field();
        var ground = world.CreateObject("Ground");
        ground.Add<TerrainBehaviour>(t => t.Data = data);
        ground.Add<TerrainCollider>(c => c.Data = data);
        var grid = new NavigationGrid(data, settings).Attach(world);
        using var mesh = new TerrainMesh(data);
        var trenches = world.CreateObject("Trenches").AddComponent<TrenchManager>();
        int next = 0;
        double patched = BenchReport.Milliseconds(() =>
        {
            trenches.DigTrenchHole(tiles[next++ % tiles.Count]);
            data.RefreshSummaries();
            mesh.Refresh();
        }, 1.5);
        int dug = trenches.PitsDug;

        // the same dig, then everything rebuilt from the whole grid
        var full = Field();
        var fullGrid = new NavigationGrid(full, settings);
        fullGrid.Detach();
        using var fullMesh = new TerrainMesh(full);
        fullMesh.Dispose();
        int n = trenches.StepsPerTile, nz = trenches.StepsPerTileZ;
        var hole = new float[nz, n];
        int k = 0;
        double rebuilt = BenchReport.Milliseconds(() =>
        {
            var p = tiles[k++ % tiles.Count] - full.Origin;
            int x0 = MathX.RoundToInt((full.Resolution - 1) * p.X / full.Size.X - (n - 1) / 2f);
            int z0 = MathX.RoundToInt((full.Resolution - 1) * p.Z / full.Size.Z - (nz - 1) / 2f);
            full.Dig(x0, z0, hole);
            fullGrid.RebuildTerrain();
            full.RebuildSummaries();
            fullMesh.RebuildAll();
        }, 1.5);
        report.Figure("trench.dig", patched, "ms", rebuilt);
        Console.WriteLine($"  ({dug} tiles dug, {n}x{nz} samples a tile, {mesh.TriangleCount} triangles after)");
        world.Dispose();
    }
}
