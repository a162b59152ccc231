/*
 * Blocks grid cells under static obstacles and frees them again, with a per-cell count so that
 * overlapping footprints can come and go independently. Stamp raises the counts and returns the
 * cells it touched, which _obstacles keeps under the handle. Removing or moving lowers the counts
 * from that stored list, then calls Refresh for the cell. A successful change ends in
 * RaiseChanged.
 */
using System.Numerics;

namespace Trenchline.Engine.Navigation;

// Obstacles stamped in and out of the grid.
public sealed partial class NavigationGrid
{
    /// <summary>Stamps an obstacle; returns its handle for <see cref="RemoveObstacle"/> and <see cref="MoveObstacle"/>.</summary>
    public int AddObstacle(in NavFootprint footprint)
    {
        int handle = ++_nextObstacle;
        _obstacles[handle] = Stamp(footprint);
        RaiseChanged();
        return handle;
    }

    public bool RemoveObstacle(int handle)
    {
        if (!_obstacles.Remove(handle, out var cells)) return false;
        foreach (int i in cells) { _obstacleCount[i]--; Refresh(i); }
        RaiseChanged();
        return true;
    }

    /// <summary>
    /// An unknown handle is not rejected: nothing is lifted, and the footprint is stamped under
    /// that handle.
    /// </summary>
    public void MoveObstacle(int handle, in NavFootprint footprint)
    {
        if (_obstacles.Remove(handle, out var cells)) foreach (int i in cells) { _obstacleCount[i]--; Refresh(i); }
        _obstacles[handle] = Stamp(footprint);
        RaiseChanged();
    }

    public int ObstacleCount => _obstacles.Count;

    /// <summary>Cells the last path search settled (for tuning and the bench).</summary>
    public int LastExpansions { get; private set; }

    private int[] Stamp(in NavFootprint f)
    {
        float margin = Settings.AgentRadius;
        var (minX, minZ, maxX, maxZ) = f.Bounds(margin);
        var (x0, z0) = CellOf(new Vector3(minX, 0, minZ));
        var (x1, z1) = CellOf(new Vector3(maxX, 0, maxZ));
        // Clamping leaves an empty range for a footprint wholly off the grid, so the result is an
        // empty array.
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(Width - 1, x1); z1 = Math.Min(Length - 1, z1);
        _stampScratch.Clear();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var c = new Vector2(Origin.X + (x + 0.5f) * CellSize, Origin.Z + (z + 0.5f) * CellSize);
                // The cell centre decides: it is blocked when within the agent's radius of the
                // outline, edge included.
                if (f.Distance(c) > margin) continue;
                int i = Index(x, z);
                if (_obstacleCount[i] < ushort.MaxValue) _obstacleCount[i]++;
                _walk[i] = false;
                _stampScratch.Add(i);
            }
        return _stampScratch.ToArray();
    }
}
