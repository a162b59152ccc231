/*
 * Times two jobs of the navigation grid and prints each beside a slower baseline. Run builds one
 * terrain, fills one grid with random rectangles, and keeps only start and goal pairs that are
 * walkable, so the path search and the nested Dijkstra flood answer the same questions on the same
 * obstacles. The obstacle part comes last because it adds to and changes that grid, which would
 * alter the path figures.
 */
using System.Numerics;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Terrain;

namespace Trenchline.Bench;

/// <summary>
/// Path queries across a 200 m × 200 m field of gentle terrain with 200 obstacles, against a plain
/// Dijkstra flood over the same walkable grid; and the in-place update of one obstacle against
/// rebuilding the grid.
/// </summary>
public sealed class NavigationBench : IBenchGroup
{
    public string Name => "navigation";

    public void Run(BenchReport report)
    {
        // The fixed seed gives the same obstacles and pairs on each run, so figures from two runs
        // can be compared.
        var rng = new Random(11);
        var terrain = new TerrainData(201, new Vector3(200, 12, 200), new Vector3(-100, 0, -100));
        terrain.Fill((x, z) => 4f + 1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.8f * MathF.Sin((x + z) * 0.11f));
        var settings = new NavigationSettings { CellSize = 0.5f, AgentRadius = 0.4f, MaxSlope = 40f };
        var grid = new NavigationGrid(terrain, settings);
        var footprints = new List<NavFootprint>();
        for (int i = 0; i < 200; i++)
        {
            var c = new Vector3((float)(rng.NextDouble() - 0.5) * 190f, 0, (float)(rng.NextDouble() - 0.5) * 190f);
            var f = NavFootprint.Rectangle(c, new Vector2(2 + (float)rng.NextDouble() * 8, 1 + (float)rng.NextDouble() * 6), (float)rng.NextDouble() * 180f);
            footprints.Add(f);
            grid.AddObstacle(f);
        }

        // start and goal on walkable ground, 60-190 m apart, so most paths bend around something
        var pairs = new List<(Vector3, Vector3)>();
        // The count must stay a power of two, because the timed loops wrap their index with & 511:
        // call 512 gives 512 & 511 = 0 and starts over.
        while (pairs.Count < 512)
        {
            var a = new Vector3((float)(rng.NextDouble() - 0.5) * 196f, 0, (float)(rng.NextDouble() - 0.5) * 196f);
            var b = new Vector3((float)(rng.NextDouble() - 0.5) * 196f, 0, (float)(rng.NextDouble() - 0.5) * 196f);
            if (Vector3.Distance(a, b) < 60f || !grid.IsWalkable(a) || !grid.IsWalkable(b)) continue;
            pairs.Add((a, b));
        }

        var path = new NavPath();
        int bent = 0;
        // A path with only a start and an end has two corners, so more than two means it had to
        // turn. This untimed pass also runs every query once before the clock starts.
        foreach (var (a, b) in pairs) { grid.CalculatePath(a, b, path); if (path.CornerCount > 2) bent++; }
        int i0 = 0;
        double paths = BenchReport.PerSecond(() => { var (a, b) = pairs[i0++ & 511]; grid.CalculatePath(a, b, path); }, 1.5, 20);
        var flood = new Dijkstra(grid);
        // Starting again at the first pair makes the flood take the pairs in the same order as the
        // path search.
        i0 = 0;
        double floods = BenchReport.PerSecond(() => { var (a, b) = pairs[i0++ & 511]; flood.Run(a, b); }, 1.5, 2);
        report.Figure($"navigation path 200x200 m, 200 obstacles ({bent * 100 / pairs.Count}% bent)", paths, "paths/s", floods);
        report.Figure("navigation path time", 1000.0 / paths, "ms/path", 1000.0 / floods);

        int k = 0;
        // The first footprint is already in the grid, so this adds a second obstacle with a handle
        // of its own. Only this one moves, and the other 200 stay put.
        int handle = grid.AddObstacle(footprints[0]);
        double moves = BenchReport.PerSecond(() =>
        {
            // The centre moves along x from -50 to 49 in steps of 1 m, then jumps back, so
            // successive calls differ in position.
            grid.MoveObstacle(handle, NavFootprint.Rectangle(new Vector3((k++ % 100) - 50, 0, 10), new Vector2(6, 3)));
        }, 1.0, 50);
        double rebuilds = BenchReport.PerSecond(() =>
        {
            var g = new NavigationGrid(terrain, settings);
            foreach (var f in footprints) g.AddObstacle(f);
            g.Detach();
        }, 1.0, 1);
        report.Figure("navigation obstacle update in place", moves, "updates/s", rebuilds, "rebuilds/s");
    }

    /// <summary>The simple way: a uniform-cost flood over the eight neighbours until the goal is settled.</summary>
    private sealed class Dijkstra
    {
        private readonly NavigationGrid _grid;
        /// <summary>
        /// Best cost found so far for each cell, stored row by row: in a grid 10 wide, cell (3, 2)
        /// is at 2 * 10 + 3 = 23.
        /// </summary>
        private readonly float[] _dist;
        private readonly PriorityQueue<int, float> _open = new();

        public Dijkstra(NavigationGrid grid)
        {
            _grid = grid;
            _dist = new float[grid.Width * grid.Length];
        }

        /// <summary>
        /// Returns the cost in cell steps, not metres: with 0.5 m cells a straight run of 10 cells
        /// costs 10 and covers 5 m. The result is infinity when the flood runs dry before the goal.
        /// The buffers are reused, so each call must reset them first.
        /// </summary>
        public float Run(Vector3 from, Vector3 to)
        {
            Array.Fill(_dist, float.PositiveInfinity);
            _open.Clear();
            var (sx, sz) = _grid.CellOf(from);
            var (gx, gz) = _grid.CellOf(to);
            int w = _grid.Width, start = sz * w + sx, goal = gz * w + gx;
            _dist[start] = 0;
            _open.Enqueue(start, 0);
            while (_open.TryDequeue(out int c, out float d))
            {
                // A cell is queued again whenever a cheaper way to it is found. The older, dearer
                // entries stay in the queue and are dropped here.
                if (d > _dist[c]) continue;
                // Step costs are positive and the cheapest entry leaves first, so nothing still
                // queued can improve on the goal's cost.
                if (c == goal) return d;
                int x = c % w, z = c / w;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        int nx = x + dx, nz = z + dz;
                        if (!_grid.IsWalkableCell(nx, nz)) continue;
                        // A diagonal step needs both cells beside it to be walkable, otherwise the
                        // route would cut through the corner of an obstacle.
                        if (dx != 0 && dz != 0 && (!_grid.IsWalkableCell(x + dx, z) || !_grid.IsWalkableCell(x, z + dz))) continue;
                        float nd = d + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                        int n = nz * w + nx;
                        if (nd < _dist[n]) { _dist[n] = nd; _open.Enqueue(n, nd); }
                    }
            }
            return float.PositiveInfinity;
        }
    }
}
