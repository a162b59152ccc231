using System.Numerics;

namespace Trenchline.Engine.Terrain;

/// <summary>A rectangle of height-grid samples: columns along x, rows along z.</summary>
public readonly record struct GridRect(int X, int Z, int Width, int Length)
{
    public int XEnd => X + Width;
    public int ZEnd => Z + Length;
    public bool IsEmpty => Width <= 0 || Length <= 0;

    public static GridRect Union(GridRect a, GridRect b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x = Math.Min(a.X, b.X), z = Math.Min(a.Z, b.Z);
        return new GridRect(x, z, Math.Max(a.XEnd, b.XEnd) - x, Math.Max(a.ZEnd, b.ZEnd) - z);
    }

    public GridRect Intersect(GridRect b)
    {
        int x = Math.Max(X, b.X), z = Math.Max(Z, b.Z);
        int xe = Math.Min(XEnd, b.XEnd), ze = Math.Min(ZEnd, b.ZEnd);
        return xe <= x || ze <= z ? default : new GridRect(x, z, xe - x, ze - z);
    }
}

/// <summary>
/// The battlefield's height grid: <see cref="Resolution"/> × <see cref="Resolution"/> samples spread over
/// <see cref="Size"/> (x width, y height range, z length) from the world corner <see cref="Origin"/>.
/// Stored heights are normalised: 0 is the lowest level (Origin.Y), 1 the highest (Origin.Y + Size.Y).
/// Blocks are read and written as <c>float[rows, columns]</c>, that is <c>[z, x]</c>.
/// Writes change the heights at once (sampling, ray casts); listeners that rebuild from them (the mesh,
/// the walkable grid) hear of the change at once, or when postponed, on <see cref="ApplyPostponedChanges"/>.
/// Samples lowered by <see cref="Dig"/> are marked as dug ground until a plain write lays natural ground
/// there again: the walkable grid lets soldiers climb in and out of pits however steep their sides.
/// The grid keeps the lowest and highest height and the steepest slope of every block of
/// <see cref="SummaryBlockCells"/> cells; a write brings only the blocks it touched up to date.
/// </summary>
public sealed class TerrainData
{
    /// <summary>Cells per side of a block of the height summaries.</summary>
    public const int SummaryBlockCells = 16;

    private readonly float[] _heights;
    private bool[]? _dug;
    private int _dugCount;
    private GridRect _postponed;
    private readonly int _blocks;
    private readonly float[] _blockLow, _blockHigh, _blockSlope;
    private GridRect _staleSummary;

    public TerrainData(int resolution, Vector3 size, Vector3 origin = default)
    {
        if (resolution < 2) throw new ArgumentOutOfRangeException(nameof(resolution), "a height grid needs at least 2 samples per side");
        if (size.X <= 0 || size.Z <= 0 || size.Y < 0) throw new ArgumentOutOfRangeException(nameof(size), "the terrain needs a positive width and length");
        Resolution = resolution;
        Size = size;
        Origin = origin;
        _heights = new float[resolution * resolution];
        _blocks = (resolution - 2) / SummaryBlockCells + 1;
        _blockLow = new float[_blocks * _blocks];
        _blockHigh = new float[_blocks * _blocks];
        _blockSlope = new float[_blocks * _blocks];
        _staleSummary = WholeGrid;
    }

    public int Resolution { get; }
    public Vector3 Size { get; }
    public Vector3 Origin { get; }

    /// <summary>Distance between neighbouring samples along x and z.</summary>
    public float CellSizeX => Size.X / (Resolution - 1);
    public float CellSizeZ => Size.Z / (Resolution - 1);

    /// <summary>Grows with every change; consumers that poll can compare it.</summary>
    public int Version { get; private set; }

    /// <summary>Raised with the changed sample rectangle (at once, or when postponed changes are applied).</summary>
    public event Action<TerrainData, GridRect>? Changed;

    public bool HasPostponedChanges => !_postponed.IsEmpty;

    public GridRect WholeGrid => new(0, 0, Resolution, Resolution);

    // ---- samples ----

    /// <summary>Normalised height of one sample (clamped to the grid).</summary>
    public float GetHeight(int x, int z)
    {
        x = Math.Clamp(x, 0, Resolution - 1);
        z = Math.Clamp(z, 0, Resolution - 1);
        return _heights[z * Resolution + x];
    }

    /// <summary>World height of one sample.</summary>
    public float GetWorldHeight(int x, int z) => Origin.Y + GetHeight(x, z) * Size.Y;

    /// <summary>Reads a block of normalised heights as [z, x]; samples outside the grid read as the nearest edge.</summary>
    public float[,] GetHeights(int x, int z, int width, int length)
    {
        var block = new float[Math.Max(0, length), Math.Max(0, width)];
        for (int j = 0; j < length; j++)
            for (int i = 0; i < width; i++) block[j, i] = GetHeight(x + i, z + j);
        return block;
    }

    /// <summary>The whole grid as [z, x].</summary>
    public float[,] GetAllHeights() => GetHeights(0, 0, Resolution, Resolution);

    /// <summary>
    /// Writes a block of normalised heights ([z, x]) with its lower corner at sample (x, z). The part outside
    /// the grid is dropped and values are clamped to 0..1. With <paramref name="postponeRebuild"/> the change
    /// is collected until <see cref="ApplyPostponedChanges"/>.
    /// </summary>
    public void SetHeights(int x, int z, float[,] block, bool postponeRebuild = false) => Write(x, z, block, postponeRebuild, dug: false);

    /// <summary>
    /// Like <see cref="SetHeights"/>, and marks the written samples as dug ground (a pit and its sides): the
    /// walkable grid does not wall them off for their slope. Returns the samples written (empty when the
    /// block lies wholly outside the grid).
    /// </summary>
    public GridRect Dig(int x, int z, float[,] block, bool postponeRebuild = false) => Write(x, z, block, postponeRebuild, dug: true);

    private GridRect Write(int x, int z, float[,] block, bool postpone, bool dug)
    {
        int length = block.GetLength(0), width = block.GetLength(1);
        var rect = new GridRect(x, z, width, length).Intersect(WholeGrid);
        if (rect.IsEmpty) return default;
        if (dug) _dug ??= new bool[_heights.Length];
        for (int gz = rect.Z; gz < rect.ZEnd; gz++)
            for (int gx = rect.X; gx < rect.XEnd; gx++)
            {
                float v = block[gz - z, gx - x];
                int i = gz * Resolution + gx;
                _heights[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
                if (_dug is not null && _dug[i] != dug)
                {
                    _dug[i] = dug;
                    _dugCount += dug ? 1 : -1;
                }
            }
        MarkChanged(rect, postpone);
        return rect;
    }

    /// <summary>Sets every sample from a function of its world position (x, z) returning a world height.</summary>
    public void Fill(Func<float, float, float> worldHeight)
    {
        for (int gz = 0; gz < Resolution; gz++)
            for (int gx = 0; gx < Resolution; gx++)
            {
                var p = SamplePosition(gx, gz);
                float h = Size.Y <= 0 ? 0 : (worldHeight(p.X, p.Z) - Origin.Y) / Size.Y;
                _heights[gz * Resolution + gx] = Math.Clamp(h, 0f, 1f);
            }
        if (_dug is not null) Array.Clear(_dug);
        _dugCount = 0;
        MarkChanged(WholeGrid, postpone: false);
    }

    /// <summary>Raises the collected postponed changes as one rectangle.</summary>
    public void ApplyPostponedChanges()
    {
        if (_postponed.IsEmpty) return;
        var rect = _postponed;
        _postponed = default;
        Changed?.Invoke(this, rect);
    }

    private void MarkChanged(GridRect rect, bool postpone)
    {
        Version++;
        _staleSummary = GridRect.Union(_staleSummary, rect);
        if (postpone) _postponed = GridRect.Union(_postponed, rect);
        else Changed?.Invoke(this, rect);
    }

    // ---- world queries ----

    /// <summary>World position of a sample.</summary>
    public Vector3 SamplePosition(int x, int z) =>
        new(Origin.X + x * CellSizeX, GetWorldHeight(x, z), Origin.Z + z * CellSizeZ);

    /// <summary>Sample coordinates (fractional) of a world point.</summary>
    public Vector2 ToGrid(Vector3 world) => new((world.X - Origin.X) / CellSizeX, (world.Z - Origin.Z) / CellSizeZ);

    /// <summary>The sample nearest to a world point, clamped to the grid.</summary>
    public (int X, int Z) NearestSample(Vector3 world)
    {
        var g = ToGrid(world);
        return (Math.Clamp(MathX.RoundToInt(g.X), 0, Resolution - 1), Math.Clamp(MathX.RoundToInt(g.Y), 0, Resolution - 1));
    }

    public bool ContainsXZ(Vector3 world) =>
        world.X >= Origin.X && world.X <= Origin.X + Size.X && world.Z >= Origin.Z && world.Z <= Origin.Z + Size.Z;

    /// <summary>World height under a point, interpolated bilinearly; outside the grid the edge continues.</summary>
    public float SampleHeight(Vector3 world) => SampleHeight(world.X, world.Z);

    public float SampleHeight(float worldX, float worldZ)
    {
        var p = PatchAt(worldX, worldZ);
        float h = p.H00 + (p.H10 - p.H00) * p.Fx + (p.H01 - p.H00) * p.Fz + (p.H00 - p.H10 - p.H01 + p.H11) * p.Fx * p.Fz;
        return Origin.Y + h * Size.Y;
    }

    /// <summary>The four samples around a world point and where the point lies between them (outside the grid the edge continues).</summary>
    private Patch PatchAt(float worldX, float worldZ)
    {
        float gx = Math.Clamp((worldX - Origin.X) / CellSizeX, 0f, Resolution - 1);
        float gz = Math.Clamp((worldZ - Origin.Z) / CellSizeZ, 0f, Resolution - 1);
        int x0 = Math.Min((int)gx, Resolution - 2), z0 = Math.Min((int)gz, Resolution - 2);
        int i = z0 * Resolution + x0;
        return new Patch(gx - x0, gz - z0, _heights[i], _heights[i + 1], _heights[i + Resolution], _heights[i + Resolution + 1]);
    }

    private readonly record struct Patch(float Fx, float Fz, float H00, float H10, float H01, float H11);

    /// <summary>Height gradient (dh/dx, dh/dz) of the bilinear surface at a world point.</summary>
    public Vector2 Gradient(float worldX, float worldZ)
    {
        var p = PatchAt(worldX, worldZ);
        float c = p.H00 - p.H10 - p.H01 + p.H11;
        float dx = (p.H10 - p.H00 + c * p.Fz) * Size.Y / CellSizeX;
        float dz = (p.H01 - p.H00 + c * p.Fx) * Size.Y / CellSizeZ;
        return new Vector2(dx, dz);
    }

    /// <summary>Unit surface normal at a world point.</summary>
    public Vector3 GetNormal(Vector3 world)
    {
        var g = Gradient(world.X, world.Z);
        return Vector3.Normalize(new Vector3(-g.X, 1f, -g.Y));
    }

    /// <summary>Slope angle in degrees at a world point (0 = flat).</summary>
    public float GetSteepness(Vector3 world)
    {
        var g = Gradient(world.X, world.Z);
        return MathF.Atan(g.Length()) * MathX.Rad2Deg;
    }

    /// <summary>Smooth normal at a sample from its neighbours (for meshes).</summary>
    public Vector3 SampleNormal(int x, int z)
    {
        float l = GetWorldHeight(x - 1, z), r = GetWorldHeight(x + 1, z);
        float d = GetWorldHeight(x, z - 1), u = GetWorldHeight(x, z + 1);
        float sx = (x > 0 && x < Resolution - 1 ? 2 : 1) * CellSizeX;
        float sz = (z > 0 && z < Resolution - 1 ? 2 : 1) * CellSizeZ;
        return Vector3.Normalize(new Vector3(-(r - l) / sx, 1f, -(u - d) / sz));
    }

    // ---- dug ground ----

    /// <summary>Whether a sample was lowered by <see cref="Dig"/> (and not written plainly since).</summary>
    public bool IsDug(int x, int z) =>
        _dug is not null && (uint)x < (uint)Resolution && (uint)z < (uint)Resolution && _dug[z * Resolution + x];

    /// <summary>Number of dug samples.</summary>
    public int DugSampleCount => _dugCount;

    /// <summary>Whether a corner of the cell under a world point is dug ground: the point lies in a pit or on its rim.</summary>
    public bool IsDugAt(float worldX, float worldZ)
    {
        if (_dugCount == 0) return false;
        float gx = Math.Clamp((worldX - Origin.X) / CellSizeX, 0f, Resolution - 1);
        float gz = Math.Clamp((worldZ - Origin.Z) / CellSizeZ, 0f, Resolution - 1);
        int x0 = Math.Min((int)gx, Resolution - 2), z0 = Math.Min((int)gz, Resolution - 2);
        int i = z0 * Resolution + x0;
        return _dug![i] || _dug[i + 1] || _dug[i + Resolution] || _dug[i + Resolution + 1];
    }

    // ---- summaries ----

    /// <summary>Largest height gradient between neighbouring samples.</summary>
    public float MaxSlope
    {
        get
        {
            RefreshSummaries();
            float m = 0f;
            foreach (var v in _blockSlope) m = MathF.Max(m, v);
            // the bilinear surface can be steeper along a diagonal than along either axis
            return m * MathF.Sqrt(2f);
        }
    }

    /// <summary>Lowest and highest world height of the grid.</summary>
    public (float Min, float Max) HeightRange()
    {
        RefreshSummaries();
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < _blockLow.Length; i++) { lo = MathF.Min(lo, _blockLow[i]); hi = MathF.Max(hi, _blockHigh[i]); }
        return (Origin.Y + lo * Size.Y, Origin.Y + hi * Size.Y);
    }

    /// <summary>Blocks of the summaries along each side.</summary>
    public int SummaryBlocks => _blocks;

    /// <summary>Lowest and highest world height within a block of cells (<see cref="SummaryBlockCells"/> a side).</summary>
    public (float Min, float Max) BlockHeightRange(int bx, int bz)
    {
        RefreshSummaries();
        int i = Math.Clamp(bz, 0, _blocks - 1) * _blocks + Math.Clamp(bx, 0, _blocks - 1);
        return (Origin.Y + _blockLow[i] * Size.Y, Origin.Y + _blockHigh[i] * Size.Y);
    }

    /// <summary>Whether writes since the summaries were last brought up to date wait to be summed up.</summary>
    public bool HasStaleSummaries => !_staleSummary.IsEmpty;

    /// <summary>Brings the summaries of the blocks that writes touched up to date (queries do this themselves).</summary>
    public void RefreshSummaries()
    {
        if (_staleSummary.IsEmpty) return;
        var r = _staleSummary;
        _staleSummary = default;
        // a sample shapes the cells on both of its sides
        int lastCell = Resolution - 2;
        int bx0 = Math.Clamp(r.X - 1, 0, lastCell) / SummaryBlockCells, bx1 = Math.Clamp(r.XEnd - 1, 0, lastCell) / SummaryBlockCells;
        int bz0 = Math.Clamp(r.Z - 1, 0, lastCell) / SummaryBlockCells, bz1 = Math.Clamp(r.ZEnd - 1, 0, lastCell) / SummaryBlockCells;
        for (int bz = bz0; bz <= bz1; bz++)
            for (int bx = bx0; bx <= bx1; bx++) SummariseBlock(bx, bz);
    }

    /// <summary>Sums up every block again, as if the whole grid had been written.</summary>
    public void RebuildSummaries()
    {
        _staleSummary = default;
        for (int bz = 0; bz < _blocks; bz++)
            for (int bx = 0; bx < _blocks; bx++) SummariseBlock(bx, bz);
    }

    private void SummariseBlock(int bx, int bz)
    {
        int x0 = bx * SummaryBlockCells, z0 = bz * SummaryBlockCells;
        int x1 = Math.Min(x0 + SummaryBlockCells, Resolution - 1), z1 = Math.Min(z0 + SummaryBlockCells, Resolution - 1);
        float kx = Size.Y / CellSizeX, kz = Size.Y / CellSizeZ;
        float lo = float.MaxValue, hi = float.MinValue, slope = 0f;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Resolution;
            for (int x = x0; x <= x1; x++)
            {
                float h = _heights[row + x];
                if (h < lo) lo = h;
                if (h > hi) hi = h;
                if (x < x1) slope = MathF.Max(slope, MathF.Abs(_heights[row + x + 1] - h) * kx);
                if (z < z1) slope = MathF.Max(slope, MathF.Abs(_heights[row + Resolution + x] - h) * kz);
            }
        }
        int i = bz * _blocks + bx;
        _blockLow[i] = lo;
        _blockHigh[i] = hi;
        _blockSlope[i] = slope;
    }

    /// <summary>Sample rectangle covering a world-space rectangle on the ground (clamped to the grid).</summary>
    public GridRect SamplesCovering(float minX, float minZ, float maxX, float maxZ)
    {
        int x0 = Math.Clamp((int)MathF.Floor((minX - Origin.X) / CellSizeX), 0, Resolution - 1);
        int z0 = Math.Clamp((int)MathF.Floor((minZ - Origin.Z) / CellSizeZ), 0, Resolution - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling((maxX - Origin.X) / CellSizeX), 0, Resolution - 1);
        int z1 = Math.Clamp((int)MathF.Ceiling((maxZ - Origin.Z) / CellSizeZ), 0, Resolution - 1);
        return new GridRect(x0, z0, x1 - x0 + 1, z1 - z0 + 1);
    }

    internal float RawHeight(int x, int z) => _heights[z * Resolution + x];
}
