using System.Numerics;

namespace Trenchline.Engine.Navigation;

// Paths between two points.
public sealed partial class NavigationGrid
{
    /// <summary>Computes a path into <paramref name="path"/>; false when it is invalid.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        var (sx, sz) = CellOf(from);
        if (!IsWalkableCell(sx, sz)) return false;
        var start = new Vector3(from.X, GroundHeight(from.X, from.Z), from.Z);

        var (gx, gz) = CellOf(to);
        bool goalOpen = IsWalkableCell(gx, gz);
        if (goalOpen && IsLineWalkable(from, to))
        {
            path.Add(start);
            path.Add(new Vector3(to.X, GroundHeight(to.X, to.Z), to.Z));
            path.Status = PathStatus.Complete;
            return true;
        }

        // a goal off the grid is aimed at through the nearest border cell, a blocked one through the
        // nearest open cell; the path can then only be partial
        int tx = Math.Clamp(gx, 0, Width - 1), tz = Math.Clamp(gz, 0, Length - 1);
        if (!IsWalkableCell(tx, tz) && NearestOpenCell(tx, tz, 16) is { } open) (tx, tz) = open;
        int startCell = Index(sx, sz), goalCell = Index(tx, tz);
        _cellPath.Clear();
        bool complete;
        int reached;
        if (IsWalkableCell(tx, tz) && JumpSearch(startCell, goalCell))
        {
            complete = true;
            reached = goalCell;
        }
        else
        {
            // cut off: flood what the start can reach and stop at the cell nearest the goal
            reached = Search(startCell, goalCell, out complete);
        }
        complete &= goalOpen;
        for (int c = reached; c != startCell; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Add(startCell);
        _cellPath.Reverse();

        var end = complete ? new Vector3(to.X, GroundHeight(to.X, to.Z), to.Z) : NearestPointInCell(reached, to);
        Pull(start, end, path);
        path.Status = complete ? PathStatus.Complete : PathStatus.Partial;
        return true;
    }

    private (int X, int Z)? NearestOpenCell(int cx, int cz, int reach)
    {
        for (int ring = 1; ring <= reach; ring++)
        {
            int best = -1;
            int bestD = int.MaxValue;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkableCell(x, z)) continue;
                    int d = dx * dx + dz * dz;
                    if (d < bestD) { bestD = d; best = Index(x, z); }
                }
            }
            if (best >= 0) return (best % Width, best / Width);
        }
        return null;
    }
}
