using System.Numerics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Navigation;

/// <summary>How a walkable grid is cut.</summary>
public sealed class NavigationSettings
{
    /// <summary>Side of one square cell in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Obstacles are widened by this much, so a path keeps an agent's body clear of them.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Ground steeper than this (degrees) is not walkable.</summary>
    public float MaxSlope { get; init; } = 40f;
}

/// <summary>The ground outline of a static obstacle: an oriented rectangle, a circle, or a stadium (capsule seen from above).</summary>
public readonly struct NavFootprint
{
    public enum Shape { Rectangle, Circle, Stadium }

    private NavFootprint(Shape kind, Vector2 centre, Vector2 halfSize, float yawRadians, float radius, Vector2 a, Vector2 b)
    {
        Kind = kind; Centre = centre; HalfSize = halfSize; YawRadians = yawRadians; Radius = radius; A = a; B = b;
    }

    public Shape Kind { get; }
    public Vector2 Centre { get; }
    public Vector2 HalfSize { get; }
    public float YawRadians { get; }
    public float Radius { get; }
    public Vector2 A { get; }
    public Vector2 B { get; }

    /// <summary>A rectangle on the ground (x, z) turned by <paramref name="yawDegrees"/> about the vertical axis.</summary>
    public static NavFootprint Rectangle(Vector3 centre, Vector2 size, float yawDegrees = 0f) =>
        new(Shape.Rectangle, new(centre.X, centre.Z), Vector2.Abs(size) * 0.5f, yawDegrees * MathX.Deg2Rad, 0f, default, default);

    public static NavFootprint Circle(Vector3 centre, float radius) =>
        new(Shape.Circle, new(centre.X, centre.Z), default, 0f, MathF.Abs(radius), default, default);

    public static NavFootprint Stadium(Vector3 a, Vector3 b, float radius) =>
        new(Shape.Stadium, new((a.X + b.X) / 2, (a.Z + b.Z) / 2), default, 0f, MathF.Abs(radius), new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>Ground distance from a point to the outline (0 inside).</summary>
    public float Distance(Vector2 p)
    {
        switch (Kind)
        {
            case Shape.Circle: return MathF.Max(0f, Vector2.Distance(p, Centre) - Radius);
            case Shape.Stadium:
            {
                var ab = B - A;
                float len = ab.LengthSquared();
                float t = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - A, ab) / len, 0f, 1f);
                return MathF.Max(0f, Vector2.Distance(p, A + ab * t) - Radius);
            }
            default:
            {
                var d = p - Centre;
                // yaw turns +z towards +x (left-handed, seen from above); undo it
                float c = MathF.Cos(YawRadians), s = MathF.Sin(YawRadians);
                var local = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
                var q = Vector2.Max(Vector2.Abs(local) - HalfSize, Vector2.Zero);
                return q.Length();
            }
        }
    }

    /// <summary>Ground bounds (min x, min z, max x, max z) grown by <paramref name="margin"/>.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Bounds(float margin)
    {
        float r;
        switch (Kind)
        {
            case Shape.Circle: r = Radius + margin; return (Centre.X - r, Centre.Y - r, Centre.X + r, Centre.Y + r);
            case Shape.Stadium:
                r = Radius + margin;
                return (MathF.Min(A.X, B.X) - r, MathF.Min(A.Y, B.Y) - r, MathF.Max(A.X, B.X) + r, MathF.Max(A.Y, B.Y) + r);
            default:
                r = HalfSize.Length() + margin;
                return (Centre.X - r, Centre.Y - r, Centre.X + r, Centre.Y + r);
        }
    }
}

/// <summary>
/// A walkable grid over the battlefield for path finding. A cell is walkable when the ground under it is
/// no steeper than the slope limit and no obstacle (widened by the agent radius) covers its centre.
/// Obstacles are stamped in and out in place; terrain edits re-check the slope of the edited cells.
/// Paths are shortest moves over the eight neighbours (no cutting of blocked corners), found by
/// jump-point A*, then shortened by line-of-sight string pulling; when the straight line between the
/// ends is walkable the answer is that line.
/// One grid per world: <see cref="Attach"/> installs it as the world's grid (<c>world.Services</c>).
/// </summary>
public sealed class NavigationGrid
{
    private readonly bool[] _steep;
    private readonly ushort[] _obstacleCount;
    private readonly bool[] _walk;
    private readonly Dictionary<int, int[]> _obstacles = new();
    private readonly List<int> _stampScratch = new();
    private int _nextObstacle;

    // search state, reused from query to query
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _generation;
    private (float F, float H, int Cell)[] _heap = new (float, float, int)[1024];
    private int _heapCount;
    private readonly List<int> _cellPath = new();
    private readonly List<int> _turns = new();
    private readonly List<Vector3> _kept = new();

    public NavigationGrid(TerrainData terrain, NavigationSettings? settings = null)
        : this(terrain.Origin, terrain.Size.X, terrain.Size.Z, settings, terrain) { }

    public NavigationGrid(Vector3 origin, float width, float length, NavigationSettings? settings = null, TerrainData? terrain = null)
    {
        Settings = settings ?? new NavigationSettings();
        if (Settings.CellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(settings), "cells need a positive size");
        Origin = origin;
        CellSize = Settings.CellSize;
        Width = Math.Max(1, (int)MathF.Ceiling(width / CellSize - 1e-4f));
        Length = Math.Max(1, (int)MathF.Ceiling(length / CellSize - 1e-4f));
        int n = Width * Length;
        _steep = new bool[n];
        _obstacleCount = new ushort[n];
        _walk = new bool[n];
        Array.Fill(_walk, true);
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        Terrain = terrain;
        if (terrain is not null)
        {
            RecheckSlopes(0, 0, Width - 1, Length - 1);
            terrain.Changed += OnTerrainChanged;
        }
    }

    public NavigationSettings Settings { get; }
    public TerrainData? Terrain { get; }
    public Vector3 Origin { get; }
    public float CellSize { get; }
    /// <summary>Cells along x and z.</summary>
    public int Width { get; }
    public int Length { get; }

    /// <summary>Grows with every change of walkability.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after cells changed walkability (obstacles, terrain edits).</summary>
    public event Action<NavigationGrid>? Changed;

    /// <summary>Installs this as the world's grid and stamps the obstacles already there.</summary>
    public NavigationGrid Attach(World world)
    {
        world.Services.Install(this);
        foreach (var o in world.FindAll<NavigationObstacle>()) o.Restamp();
        return this;
    }

    /// <summary>Stops following the terrain (when the grid is thrown away before its terrain).</summary>
    public void Detach()
    {
        if (Terrain is not null) Terrain.Changed -= OnTerrainChanged;
    }

    // ---- cells ----

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Length;

    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Z - Origin.Z) / CellSize));

    public Vector3 CellCentre(int x, int z)
    {
        float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Z + (z + 0.5f) * CellSize;
        return new Vector3(wx, GroundHeight(wx, wz), wz);
    }

    public bool IsWalkableCell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Length && _walk[z * Width + x];

    private void Refresh(int i) => _walk[i] = !_steep[i] && _obstacleCount[i] == 0;

    public bool IsWalkable(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsWalkableCell(x, z);
    }

    /// <summary>True when the cell is steeper than the slope limit (obstacles aside).</summary>
    public bool IsSteepCell(int x, int z) => InGrid(x, z) && _steep[z * Width + x];

    public float GroundHeight(float x, float z) => Terrain?.SampleHeight(x, z) ?? Origin.Y;

    private int Index(int x, int z) => z * Width + x;

    // ---- terrain ----

    private void OnTerrainChanged(TerrainData data, GridRect rect)
    {
        // the samples of the rectangle shape the cells around it
        float x0 = data.Origin.X + (rect.X - 1) * data.CellSizeX, z0 = data.Origin.Z + (rect.Z - 1) * data.CellSizeZ;
        float x1 = data.Origin.X + (rect.XEnd) * data.CellSizeX, z1 = data.Origin.Z + (rect.ZEnd) * data.CellSizeZ;
        var (cx0, cz0) = CellOf(new Vector3(x0, 0, z0));
        var (cx1, cz1) = CellOf(new Vector3(x1, 0, z1));
        if (RecheckSlopes(Math.Max(0, cx0), Math.Max(0, cz0), Math.Min(Width - 1, cx1), Math.Min(Length - 1, cz1))) RaiseChanged();
    }

    private bool RecheckSlopes(int x0, int z0, int x1, int z1)
    {
        var t = Terrain;
        if (t is null) return false;
        float limit = MathF.Tan(Math.Clamp(Settings.MaxSlope, 0f, 89.9f) * MathX.Deg2Rad);
        bool changed = false;
        float q = CellSize * 0.25f;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Z + (z + 0.5f) * CellSize;
                // the steepest of a few points inside the cell, so a narrow pit edge is not missed
                float worst = 0f;
                for (int k = 0; k < 5; k++)
                {
                    float px = wx + (k == 1 ? -q : k == 2 ? q : 0f), pz = wz + (k == 3 ? -q : k == 4 ? q : 0f);
                    worst = MathF.Max(worst, t.Gradient(px, pz).Length());
                }
                bool steep = worst > limit;
                int i = Index(x, z);
                if (_steep[i] != steep) { _steep[i] = steep; Refresh(i); changed = true; }
            }
        return changed;
    }

    private void RaiseChanged()
    {
        Version++;
        Changed?.Invoke(this);
    }

    // ---- obstacles ----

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
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(Width - 1, x1); z1 = Math.Min(Length - 1, z1);
        _stampScratch.Clear();
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var c = new Vector2(Origin.X + (x + 0.5f) * CellSize, Origin.Z + (z + 0.5f) * CellSize);
                if (f.Distance(c) > margin) continue;
                int i = Index(x, z);
                if (_obstacleCount[i] < ushort.MaxValue) _obstacleCount[i]++;
                _walk[i] = false;
                _stampScratch.Add(i);
            }
        return _stampScratch.ToArray();
    }

    // ---- nearest walkable point ----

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

    // ---- paths ----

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

    // ---- jump points ----

    /// <summary>
    /// Jump-point search: A* that skips along straight and diagonal runs of open ground, settling only the
    /// cells where the best path may turn. The same moves as the plain search (no cutting of blocked
    /// corners), the same shortest lengths, far fewer cells touched. Parents link jump points.
    /// </summary>
    private bool JumpSearch(int start, int goal)
    {
        int gen = BeginSearch(start, goal, out int goalX, out int goalZ, out float h0);
        Push(h0, 0f, start);
        Span<int> dirs = stackalloc int[16];
        while (_heapCount > 0)
        {
            var (_, _, cell) = Pop();
            if (_closed[cell] == gen) continue;
            _closed[cell] = gen;
            LastExpansions++;
            if (cell == goal) return true;
            int x = cell % Width, z = cell / Width;
            int count = Directions(cell, x, z, dirs);
            for (int k = 0; k < count; k += 2)
            {
                int jump = Jump(x, z, dirs[k], dirs[k + 1], goalX, goalZ);
                if (jump < 0 || _closed[jump] == gen) continue;
                int jx = jump % Width, jz = jump / Width;
                float g = _g[cell] + Heuristic(x, z, jx, jz);
                if (_seen[jump] == gen && _g[jump] <= g) continue;
                _seen[jump] = gen;
                _g[jump] = g;
                _parent[jump] = cell;
                float h = Heuristic(jx, jz, goalX, goalZ);
                Push(g + h, h, jump);
            }
        }
        return false;
    }

    /// <summary>The directions worth following from a cell, given how it was reached.</summary>
    private int Directions(int cell, int x, int z, Span<int> d)
    {
        int n = 0;
        int parent = _parent[cell];
        if (parent == cell)
        {
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    d[n++] = dx; d[n++] = dz;
                }
            return n;
        }
        int px = parent % Width, pz = parent / Width;
        int sx = Math.Sign(x - px), sz = Math.Sign(z - pz);
        if (sx != 0 && sz != 0)
        {
            bool openZ = IsWalkableCell(x, z + sz), openX = IsWalkableCell(x + sx, z);
            if (openZ) { d[n++] = 0; d[n++] = sz; }
            if (openX) { d[n++] = sx; d[n++] = 0; }
            if (openX && openZ) { d[n++] = sx; d[n++] = sz; }
        }
        else if (sx != 0)
        {
            bool ahead = IsWalkableCell(x + sx, z), up = IsWalkableCell(x, z + 1), down = IsWalkableCell(x, z - 1);
            if (ahead)
            {
                d[n++] = sx; d[n++] = 0;
                if (up) { d[n++] = sx; d[n++] = 1; }
                if (down) { d[n++] = sx; d[n++] = -1; }
            }
            if (up) { d[n++] = 0; d[n++] = 1; }
            if (down) { d[n++] = 0; d[n++] = -1; }
        }
        else
        {
            bool ahead = IsWalkableCell(x, z + sz), right = IsWalkableCell(x + 1, z), left = IsWalkableCell(x - 1, z);
            if (ahead)
            {
                d[n++] = 0; d[n++] = sz;
                if (right) { d[n++] = 1; d[n++] = sz; }
                if (left) { d[n++] = -1; d[n++] = sz; }
            }
            if (right) { d[n++] = 1; d[n++] = 0; }
            if (left) { d[n++] = -1; d[n++] = 0; }
        }
        return n;
    }

    /// <summary>Runs from (x, z) in a direction until a cell where the path may turn, the goal, or a wall (-1).</summary>
    private int Jump(int x, int z, int dx, int dz, int goalX, int goalZ)
    {
        while (true)
        {
            if (dx != 0 && dz != 0 && (!IsWalkableCell(x + dx, z) || !IsWalkableCell(x, z + dz))) return -1;
            x += dx; z += dz;
            if (!IsWalkableCell(x, z)) return -1;
            if (x == goalX && z == goalZ) return Index(x, z);
            if (dx != 0 && dz != 0)
            {
                if (StraightJump(x, z, dx, 0, goalX, goalZ) || StraightJump(x, z, 0, dz, goalX, goalZ)) return Index(x, z);
            }
            else if (IsTurnCell(x, z, dx, dz)) return Index(x, z);
        }
    }

    private bool StraightJump(int x, int z, int dx, int dz, int goalX, int goalZ)
    {
        while (true)
        {
            x += dx; z += dz;
            if (!IsWalkableCell(x, z)) return false;
            if (x == goalX && z == goalZ) return true;
            if (IsTurnCell(x, z, dx, dz)) return true;
        }
    }

    // a side opens up that was closed one step back: a shortest path may turn here
    private bool IsTurnCell(int x, int z, int dx, int dz) => dx != 0
        ? (IsWalkableCell(x, z + 1) && !IsWalkableCell(x - dx, z + 1)) || (IsWalkableCell(x, z - 1) && !IsWalkableCell(x - dx, z - 1))
        : (IsWalkableCell(x + 1, z) && !IsWalkableCell(x + 1, z - dz)) || (IsWalkableCell(x - 1, z) && !IsWalkableCell(x - 1, z - dz));

    private int NextGeneration()
    {
        if (++_generation == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _generation = 1; }
        LastExpansions = 0;
        return _generation;
    }

    private Vector3 NearestPointInCell(int cell, Vector3 toward)
    {
        int x = cell % Width, z = cell / Width;
        float inset = CellSize * 0.02f;
        float px = Math.Clamp(toward.X, Origin.X + x * CellSize + inset, Origin.X + (x + 1) * CellSize - inset);
        float pz = Math.Clamp(toward.Z, Origin.Z + z * CellSize + inset, Origin.Z + (z + 1) * CellSize - inset);
        return new Vector3(px, GroundHeight(px, pz), pz);
    }

    /// <summary>Starts a search from the start cell: a fresh generation, an empty heap, the start settled at cost 0.</summary>
    private int BeginSearch(int start, int goal, out int goalX, out int goalZ, out float startHeuristic)
    {
        int gen = NextGeneration();
        goalX = goal % Width;
        goalZ = goal / Width;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = start;
        _seen[start] = gen;
        startHeuristic = Heuristic(start % Width, start / Width, goalX, goalZ);
        return gen;
    }

    /// <summary>Plain A* from start to goal; returns the goal, or when it cannot be reached the searched cell nearest to it.</summary>
    private int Search(int start, int goal, out bool reachedGoal)
    {
        int gen = BeginSearch(start, goal, out int goalX, out int goalZ, out float h0);
        Push(h0, h0, start);
        int best = start;
        float bestH = h0;
        const float Diagonal = 1.41421356f;

        while (_heapCount > 0)
        {
            var (_, h, cell) = Pop();
            if (_closed[cell] == gen) continue;
            _closed[cell] = gen;
            LastExpansions++;
            if (h < bestH) { bestH = h; best = cell; }
            if (cell == goal) { reachedGoal = true; return goal; }
            int x = cell % Width, z = cell / Width;
            float g = _g[cell];
            bool l = IsWalkableCell(x - 1, z), r = IsWalkableCell(x + 1, z), d = IsWalkableCell(x, z - 1), u = IsWalkableCell(x, z + 1);
            if (l) Relax(cell, x - 1, z, g + 1f, gen, goalX, goalZ);
            if (r) Relax(cell, x + 1, z, g + 1f, gen, goalX, goalZ);
            if (d) Relax(cell, x, z - 1, g + 1f, gen, goalX, goalZ);
            if (u) Relax(cell, x, z + 1, g + 1f, gen, goalX, goalZ);
            if (l && d && IsWalkableCell(x - 1, z - 1)) Relax(cell, x - 1, z - 1, g + Diagonal, gen, goalX, goalZ);
            if (r && d && IsWalkableCell(x + 1, z - 1)) Relax(cell, x + 1, z - 1, g + Diagonal, gen, goalX, goalZ);
            if (l && u && IsWalkableCell(x - 1, z + 1)) Relax(cell, x - 1, z + 1, g + Diagonal, gen, goalX, goalZ);
            if (r && u && IsWalkableCell(x + 1, z + 1)) Relax(cell, x + 1, z + 1, g + Diagonal, gen, goalX, goalZ);
        }
        reachedGoal = false;
        return best;
    }

    private void Relax(int from, int x, int z, float g, int gen, int goalX, int goalZ)
    {
        int n = z * Width + x;
        if (_closed[n] == gen) return;
        if (_seen[n] == gen && _g[n] <= g) return;
        _seen[n] = gen;
        _g[n] = g;
        _parent[n] = from;
        float h = Heuristic(x, z, goalX, goalZ);
        Push(g + h, h, n);
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + 0.41421356f * lo;
    }

    // a binary heap ordered by f, ties broken towards the goal (smaller h) so open ground is crossed straight
    private void Push(float f, float h, int cell)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(f, h, _heap[p].F, _heap[p].H)) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = (f, h, cell);
    }

    private (float F, float H, int Cell) Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && Less(_heap[c + 1].F, _heap[c + 1].H, _heap[c].F, _heap[c].H)) c++;
            if (!Less(_heap[c].F, _heap[c].H, last.F, last.H)) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    private static bool Less(float f1, float h1, float f2, float h2) => f1 < f2 || (f1 == f2 && h1 < h2);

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
