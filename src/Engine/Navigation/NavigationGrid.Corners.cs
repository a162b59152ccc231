using System.Numerics;

namespace Trenchline.Engine.Navigation;

// Turning a chain of cells into the corners of a path.
public sealed partial class NavigationGrid
{
    /// <summary>Turns the cell chain into corners: keep a corner only where the straight line from the last corner is blocked.</summary>
    private void Pull(Vector3 start, Vector3 end, NavPath path)
    {
        // only cells where the chain turns can become corners (jump points are such cells already)
        _turns.Clear();
        for (int i = 1; i < _cellPath.Count - 1; i++)
        {
            int a = _cellPath[i - 1], b = _cellPath[i], c = _cellPath[i + 1];
            if (!SameDirection(a, b, c)) _turns.Add(b);
        }

        path.Add(start);
        var anchor = start;
        Vector3? pending = null;
        foreach (int cell in _turns)
        {
            var centre = CellCentre(cell % Width, cell / Width);
            if (pending is { } p && !IsLineWalkable(anchor, centre))
            {
                path.Add(p);
                anchor = p;
            }
            pending = centre;
        }
        if (pending is { } last && !IsLineWalkable(anchor, end))
        {
            path.Add(last);
        }
        path.Add(end);
        Simplify(path);
    }

    private bool SameDirection(int a, int b, int c)
    {
        int ax = a % Width, az = a / Width, bx = b % Width, bz = b / Width, cx = c % Width, cz = c / Width;
        return Math.Sign(bx - ax) == Math.Sign(cx - bx) && Math.Sign(bz - az) == Math.Sign(cz - bz);
    }

    // a second pass drops corners that the first, greedy one kept but that the line now skips
    private void Simplify(NavPath path)
    {
        if (path.CornerCount < 3) return;
        var corners = path.Corners;
        var kept = _kept;
        kept.Clear();
        kept.Add(corners[0]);
        int i = 0;
        while (i < corners.Count - 1)
        {
            int j = corners.Count - 1;
            while (j > i + 1 && !IsLineWalkable(corners[i], corners[j])) j--;
            kept.Add(corners[j]);
            i = j;
        }
        if (kept.Count == corners.Count) return;
        var status = path.Status;
        path.Clear();
        foreach (var c in kept) path.Add(c);
        path.Status = status;
    }
}
