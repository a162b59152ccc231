using System.Numerics;

namespace Trenchline.Engine.Terrain;

/// <summary>
/// The terrain's surface as triangles, kept on the CPU for whoever draws it: a position and a normal per
/// height sample, and square chunks of <see cref="ChunkCells"/> cells, each a list of the samples it uses and
/// the triangles between them. Smooth ground is drawn with few large triangles and only rough ground (the
/// steep sides of a pit) at the grid's full resolution: each chunk is cut into square leaves, as large as
/// <see cref="MaxLeafCells"/>, that stay within <see cref="Tolerance"/> of the samples they cover. A leaf
/// takes in every corner of the smaller leaves along its sides, so neighbouring leaves (in one chunk or two)
/// share their edges and no gap opens between them.
/// An edit of the height grid updates the positions and normals of the samples it touched and cuts again only
/// the chunks it reached (and a neighbour whose shared side changed).
/// </summary>
public sealed class TerrainMesh : IDisposable
{
    private readonly byte[] _leafLevel;          // per cell: the leaf covering it is 1 << level cells a side
    private readonly TerrainChunk[] _chunks;
    private readonly int _cells;
    private readonly int _maxLevel;
    private readonly int[] _stamp;
    private readonly int[] _local;
    private int _stampGeneration;
    private readonly List<int> _edge = new();
    private bool _listening;
    private bool _pending;                       // an edit reached chunks that are not cut again yet

    /// <param name="chunkCells">Cells per chunk side, a power of two from 1 to 128 (at most 129² vertices, within 16-bit indices).</param>
    /// <param name="maxLeafCells">Cells per side of the largest leaf, a power of two up to <paramref name="chunkCells"/>.</param>
    /// <param name="tolerance">How far (metres, vertically) a leaf's plane may stray from a sample it covers.</param>
    public TerrainMesh(TerrainData data, int chunkCells = 64, int maxLeafCells = 16, float tolerance = 0.03f)
    {
        if (chunkCells < 1 || chunkCells > 128 || (chunkCells & (chunkCells - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(chunkCells), "a chunk is a power of two from 1 to 128 cells a side");
        if (maxLeafCells < 1 || maxLeafCells > chunkCells || (maxLeafCells & (maxLeafCells - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(maxLeafCells), "a leaf is a power of two cells a side, no larger than a chunk");
        if (!(tolerance >= 0f)) throw new ArgumentOutOfRangeException(nameof(tolerance), "the tolerance cannot be negative");
        Data = data;
        ChunkCells = chunkCells;
        MaxLeafCells = maxLeafCells;
        Tolerance = tolerance;
        _maxLevel = System.Numerics.BitOperations.Log2((uint)maxLeafCells);
        _cells = data.Resolution - 1;
        int n = data.Resolution * data.Resolution;
        Positions = new Vector3[n];
        Normals = new Vector3[n];
        _leafLevel = new byte[_cells * _cells];
        ChunksPerSide = (_cells + chunkCells - 1) / chunkCells;
        _chunks = new TerrainChunk[ChunksPerSide * ChunksPerSide];
        for (int i = 0; i < _chunks.Length; i++)
        {
            int cx = i % ChunksPerSide, cz = i / ChunksPerSide;
            _chunks[i] = new TerrainChunk(i, cx * chunkCells, cz * chunkCells,
                Math.Min((cx + 1) * chunkCells, _cells), Math.Min((cz + 1) * chunkCells, _cells));
        }
        int side = chunkCells + 1;
        _stamp = new int[side * side];
        _local = new int[side * side];
        RebuildAll();
        data.Changed += OnChanged;
        _listening = true;
    }

    public TerrainData Data { get; }
    public int ChunkCells { get; }
    public int MaxLeafCells { get; }
    public float Tolerance { get; }
    public int ChunksPerSide { get; }
    public int ChunkCount => _chunks.Length;

    /// <summary>World position of every sample, indexed z × resolution + x.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Smooth normal of every sample, indexed like <see cref="Positions"/>.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Grows whenever a chunk's triangles change.</summary>
    public int Version { get; private set; }

    /// <summary>Triangles of all chunks as they are now.</summary>
    public int TriangleCount
    {
        get
        {
            Refresh();
            int t = 0;
            foreach (var c in _chunks) t += c.IndexCount / 3;
            return t;
        }
    }

    /// <summary>A chunk, cut again first when an edit reached it (or its side of a neighbour).</summary>
    public TerrainChunk GetChunk(int index)
    {
        if (_pending) Refresh();
        return _chunks[index];
    }

    /// <summary>Cuts every chunk an edit reached (asking for a chunk does this on its own).</summary>
    public void Refresh()
    {
        if (!_pending) return;
        _pending = false;
        // every changed chunk's leaves first: a neighbour's triangles depend on the leaves along their shared side
        foreach (var c in _chunks)
            if (c.LeavesStale) ComputeLeaves(c);
        foreach (var c in _chunks)
            if (c.Dirty) Triangulate(c);
    }

    /// <summary>Every position and normal again and every chunk cut again, as when the mesh is made.</summary>
    public void RebuildAll()
    {
        UpdateSamples(0, 0, Data.Resolution - 1, Data.Resolution - 1);
        foreach (var c in _chunks) { c.LeavesStale = true; c.Dirty = true; }
        _pending = true;
        Refresh();
    }

    public void Dispose()
    {
        if (_listening) Data.Changed -= OnChanged;
        _listening = false;
    }

    private void OnChanged(TerrainData data, GridRect rect)
    {
        // normals reach one sample beyond the edit
        int x0 = Math.Max(0, rect.X - 1), z0 = Math.Max(0, rect.Z - 1);
        int x1 = Math.Min(Data.Resolution - 1, rect.XEnd), z1 = Math.Min(Data.Resolution - 1, rect.ZEnd);
        UpdateSamples(x0, z0, x1, z1);
        // cells touching a changed sample
        int cx0 = Math.Clamp(x0 - 1, 0, _cells - 1) / ChunkCells, cx1 = Math.Clamp(x1, 0, _cells - 1) / ChunkCells;
        int cz0 = Math.Clamp(z0 - 1, 0, _cells - 1) / ChunkCells, cz1 = Math.Clamp(z1, 0, _cells - 1) / ChunkCells;
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                var c = _chunks[cz * ChunksPerSide + cx];
                c.LeavesStale = true;
                c.Dirty = true;
            }
        _pending = true;
    }

    private void UpdateSamples(int x0, int z0, int x1, int z1)
    {
        int res = Data.Resolution;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * res + x;
                Positions[i] = Data.SamplePosition(x, z);
                Normals[i] = Data.SampleNormal(x, z);
            }
    }

    // ---- leaves ----

    private void ComputeLeaves(TerrainChunk c)
    {
        c.LeavesStale = false;
        // the leaves along the chunk's sides before, so a neighbour is cut again only when they changed
        Span<int> before = stackalloc int[4];
        for (int s = 0; s < 4; s++) before[s] = SideSignature(c, s);
        int top = 1 << _maxLevel;
        for (int z = c.Z0; z < c.Z1; z += top)
            for (int x = c.X0; x < c.X1; x += top) Split(x, z, _maxLevel);
        c.Dirty = true;
        for (int s = 0; s < 4; s++)
        {
            if (SideSignature(c, s) == before[s]) continue;
            var n = Neighbour(c, s);
            if (n is not null) n.Dirty = true;
        }
    }

    private void Split(int x0, int z0, int level)
    {
        if (x0 >= _cells || z0 >= _cells) return;
        int size = 1 << level;
        if (level == 0 || (x0 + size <= _cells && z0 + size <= _cells && Flat(x0, z0, size)))
        {
            for (int z = z0; z < Math.Min(z0 + size, _cells); z++)
                for (int x = x0; x < Math.Min(x0 + size, _cells); x++) _leafLevel[z * _cells + x] = (byte)level;
            return;
        }
        int h = size / 2;
        Split(x0, z0, level - 1);
        Split(x0 + h, z0, level - 1);
        Split(x0, z0 + h, level - 1);
        Split(x0 + h, z0 + h, level - 1);
    }

    /// <summary>Whether every sample of the square lies within the tolerance of the bilinear surface through its corners.</summary>
    private bool Flat(int x0, int z0, int size)
    {
        int res = Data.Resolution;
        float h00 = Positions[z0 * res + x0].Y, h10 = Positions[z0 * res + x0 + size].Y;
        float h01 = Positions[(z0 + size) * res + x0].Y, h11 = Positions[(z0 + size) * res + x0 + size].Y;
        float inv = 1f / size, tol = Tolerance;
        for (int j = 0; j <= size; j++)
        {
            float v = j * inv;
            float a = h00 + (h01 - h00) * v, b = h10 + (h11 - h10) * v;
            int row = (z0 + j) * res + x0;
            for (int i = 0; i <= size; i++)
            {
                float expected = a + (b - a) * (i * inv);
                if (MathF.Abs(Positions[row + i].Y - expected) > tol) return false;
            }
        }
        return true;
    }

    private int LeafSize(int cx, int cz) => 1 << _leafLevel[cz * _cells + cx];

    /// <summary>A hash of the leaf sizes along one side of a chunk (0 right, 1 top, 2 left, 3 bottom).</summary>
    private int SideSignature(TerrainChunk c, int side)
    {
        var hash = new HashCode();
        switch (side)
        {
            case 0: for (int z = c.Z0; z < c.Z1; z++) hash.Add(_leafLevel[z * _cells + c.X1 - 1]); break;
            case 1: for (int x = c.X0; x < c.X1; x++) hash.Add(_leafLevel[(c.Z1 - 1) * _cells + x]); break;
            case 2: for (int z = c.Z0; z < c.Z1; z++) hash.Add(_leafLevel[z * _cells + c.X0]); break;
            default: for (int x = c.X0; x < c.X1; x++) hash.Add(_leafLevel[c.Z0 * _cells + x]); break;
        }
        return hash.ToHashCode();
    }

    private TerrainChunk? Neighbour(TerrainChunk c, int side)
    {
        int cx = c.Index % ChunksPerSide, cz = c.Index / ChunksPerSide;
        switch (side)
        {
            case 0: cx++; break;
            case 1: cz++; break;
            case 2: cx--; break;
            default: cz--; break;
        }
        return (uint)cx < (uint)ChunksPerSide && (uint)cz < (uint)ChunksPerSide ? _chunks[cz * ChunksPerSide + cx] : null;
    }

    // ---- triangles ----

    private void Triangulate(TerrainChunk c)
    {
        c.Dirty = false;
        c.Clear();
        _stampGeneration++;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = c.Z0; z < c.Z1; z++)
            for (int x = c.X0; x < c.X1; x++)
            {
                int size = LeafSize(x, z);
                if ((x & (size - 1)) != 0 || (z & (size - 1)) != 0) continue; // not the leaf's own corner cell
                EmitLeaf(c, x, z, size);
            }
        for (int i = 0; i < c.VertexCount; i++)
        {
            float y = Positions[c.Samples[i]].Y;
            lo = MathF.Min(lo, y); hi = MathF.Max(hi, y);
        }
        var o = Data.Origin;
        c.BoundsMin = new Vector3(o.X + c.X0 * Data.CellSizeX, lo, o.Z + c.Z0 * Data.CellSizeZ);
        c.BoundsMax = new Vector3(o.X + c.X1 * Data.CellSizeX, hi, o.Z + c.Z1 * Data.CellSizeZ);
        c.Version++;
        Version++;
    }

    /// <summary>One leaf: two triangles, or, when smaller leaves border it, a fan from its centre round every corner on its sides.</summary>
    private void EmitLeaf(TerrainChunk c, int x0, int z0, int size)
    {
        int res = Data.Resolution;
        int x1 = x0 + size, z1 = z0 + size;
        if (size == 1)
        {
            int a = Vertex(c, z0 * res + x0), b = Vertex(c, z0 * res + x1), d = Vertex(c, z1 * res + x0), e = Vertex(c, z1 * res + x1);
            c.Triangle(a, d, e);
            c.Triangle(a, e, b);
            return;
        }
        // the loop round the leaf, counter-clockwise seen from above: bottom, right, top, left
        _edge.Clear();
        for (int x = x0; x < x1; x++) { if (x == x0 || Corner(x, z0 - 1, x, z0, true)) _edge.Add(z0 * res + x); }
        for (int z = z0; z < z1; z++) { if (z == z0 || Corner(x1, z, x1, z, false)) _edge.Add(z * res + x1); }
        for (int x = x1; x > x0; x--) { if (x == x1 || Corner(x - 1, z1, x, z1, true)) _edge.Add(z1 * res + x); }
        for (int z = z1; z > z0; z--) { if (z == z1 || Corner(x0 - 1, z - 1, x0, z, false)) _edge.Add(z * res + x0); }
        if (_edge.Count == 4)
        {
            int a = Vertex(c, _edge[0]), b = Vertex(c, _edge[1]), e = Vertex(c, _edge[2]), d = Vertex(c, _edge[3]);
            c.Triangle(a, d, e);
            c.Triangle(a, e, b);
            return;
        }
        int centre = Vertex(c, (z0 + size / 2) * res + x0 + size / 2);
        int first = Vertex(c, _edge[0]), prev = first;
        for (int i = 1; i < _edge.Count; i++)
        {
            int v = Vertex(c, _edge[i]);
            c.Triangle(centre, v, prev);
            prev = v;
        }
        c.Triangle(centre, first, prev);
    }

    /// <summary>
    /// Whether the sample at (sx, sz), on a leaf's side, is a corner of a leaf across that side: the cell
    /// (cx, cz) lies across the side; along x (<paramref name="alongX"/>) the corner is at the cell's left
    /// edge, along z at its bottom edge.
    /// </summary>
    private bool Corner(int cx, int cz, int sx, int sz, bool alongX)
    {
        if ((uint)cx >= (uint)_cells || (uint)cz >= (uint)_cells) return false;
        int size = LeafSize(cx, cz);
        return alongX ? (sx & (size - 1)) == 0 : (sz & (size - 1)) == 0;
    }

    private int Vertex(TerrainChunk c, int sample)
    {
        int res = Data.Resolution;
        int lx = sample % res - c.X0, lz = sample / res - c.Z0;
        int key = lz * (ChunkCells + 1) + lx;
        if (_stamp[key] == _stampGeneration) return _local[key];
        _stamp[key] = _stampGeneration;
        return _local[key] = c.AddVertex(sample);
    }
}

/// <summary>One chunk of a <see cref="TerrainMesh"/>: the samples it uses (its vertices) and its triangles.</summary>
public sealed class TerrainChunk
{
    private int[] _samples = new int[64];
    private ushort[] _indices = new ushort[192];

    internal TerrainChunk(int index, int x0, int z0, int x1, int z1)
    {
        Index = index;
        X0 = x0; Z0 = z0; X1 = x1; Z1 = z1;
    }

    public int Index { get; }

    /// <summary>The cells it covers: [X0, X1) × [Z0, Z1).</summary>
    public int X0 { get; }
    public int Z0 { get; }
    public int X1 { get; }
    public int Z1 { get; }

    /// <summary>Grows each time it is cut again.</summary>
    public int Version { get; internal set; }

    internal bool Dirty = true;
    internal bool LeavesStale = true;

    /// <summary>The sample (z × resolution + x) of each vertex.</summary>
    public ReadOnlySpan<int> Samples => _samples.AsSpan(0, VertexCount);
    public int VertexCount { get; private set; }

    /// <summary>Three vertex numbers per triangle, counter-clockwise seen from above.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;

    public Vector3 BoundsMin { get; internal set; }
    public Vector3 BoundsMax { get; internal set; }

    internal void Clear() { VertexCount = 0; IndexCount = 0; }

    internal int AddVertex(int sample)
    {
        if (VertexCount == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[VertexCount] = sample;
        return VertexCount++;
    }

    internal void Triangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = (ushort)a;
        _indices[IndexCount++] = (ushort)b;
        _indices[IndexCount++] = (ushort)c;
    }
}
