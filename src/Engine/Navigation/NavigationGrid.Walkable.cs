using System.Numerics;

namespace Trenchline.Engine.Navigation;

// The nearest walkable point and walkable straight lines.
public sealed partial class NavigationGrid
{
    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> on the ground plane within
    /// <paramref name="maxDistance"/>, at ground height. False when there is none that close.
    /// </summary>
    public bool FindNearestWalkable(Vector3 position, float maxDistance, out Vector3 result)
    {
        result = default;
        if (!(maxDistance >= 0f)) return false;
        var (cx, cz) = CellOf(position);
        if (IsWalkableCell(cx, cz))
        {
            result = new Vector3(position.X, GroundHeight(position.X, position.Z), position.Z);
            return true;
        }
        var p = new Vector2(position.X, position.Z);
        int reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = maxDistance * maxDistance;
        Vector2 bestPoint = default;
        bool found = false;
        for (int ring = 1; ring <= reach; ring++)
        {
            // the nearest point of a cell in this ring is at least (ring - 1) cells away
            float ringNear = (ring - 1) * CellSize;
            if (found && ringNear * ringNear > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkableCell(x, z)) continue;
                    float inset = CellSize * 0.02f;
                    var lo = new Vector2(Origin.X + x * CellSize + inset, Origin.Z + z * CellSize + inset);
                    var hi = lo + new Vector2(CellSize - 2 * inset);
                    var q = Vector2.Clamp(p, lo, hi);
                    float d = Vector2.DistanceSquared(p, q);
                    if (d <= best) { best = d; bestPoint = q; found = true; }
                }
            }
        }
        if (!found) return false;
        result = new Vector3(bestPoint.X, GroundHeight(bestPoint.X, bestPoint.Y), bestPoint.Y);
        return true;
    }

    // ---- lines ----

    /// <summary>Is every cell under the ground line from a to b walkable?</summary>
    public bool IsLineWalkable(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
        return LineWalkable(ax, az, bx, bz);
    }

    private bool LineWalkable(float ax, float az, float bx, float bz)
    {
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkableCell(x, z) || !IsWalkableCell(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = MathF.Abs(dx) > 1e-9f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = MathF.Abs(dz) > 1e-9f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = MathF.Abs(dx) > 1e-9f ? ((sx > 0 ? x + 1 - ax : ax - x) * tdx) : float.PositiveInfinity;
        float tmz = MathF.Abs(dz) > 1e-9f ? ((sz > 0 ? z + 1 - az : az - z) * tdz) : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // through a corner: both side cells must be open, as for a diagonal step
                if (!IsWalkableCell(x + sx, z) || !IsWalkableCell(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!IsWalkableCell(x, z)) return false;
        }
        return true;
    }
}
