using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>
/// Draws the world's terrain as square chunks of indexed, vertex-coloured meshes lit like the shapes:
/// colour by height (low to high) blended towards the slope colour on steep ground. Only chunks in front
/// of the camera are drawn, and an edit of the height grid rebuilds only the chunks it touched.
/// </summary>
public sealed class TerrainRenderer : IWindowPlugin
{
    /// <summary>Cells per chunk side: 33 × 33 vertices, well inside 16-bit indices and cheap to rebuild.</summary>
    public const int ChunkCells = 32;

    private TerrainData? _data;
    private TerrainBehaviour? _terrain;
    private Mesh[] _meshes = Array.Empty<Mesh>();
    private bool[] _loaded = Array.Empty<bool>();
    private bool[] _dirty = Array.Empty<bool>();
    // the same chunks from every second sample, drawn while a cell is small on screen; all chunks switch
    // together, so neighbours always share their edges and no crack opens between them
    private Mesh[] _coarse = Array.Empty<Mesh>();
    private bool[] _coarseLoaded = Array.Empty<bool>();
    private bool[] _coarseDirty = Array.Empty<bool>();

    /// <summary>Below this many pixels per grid cell (at the distance the camera looks) the coarse chunks are drawn.</summary>
    public float CoarseBelowPixels { get; set; } = 40f;

    public bool DrawsCoarse { get; private set; }
    private (Vector3 Centre, float Radius)[] _spheres = Array.Empty<(Vector3, float)>();
    private int _chunksX, _chunksZ;
    private float _lowY, _highY;

    public int Order => -100; // before other 3D extras, so the ground is under everything

    public int ChunksDrawn { get; private set; }
    public int ChunksRebuilt { get; private set; }

    public void Attach(RaylibApp app, GameContext context) => app.Renderer.Extra3D.Add(Draw);

    public void Detach() => Release();

    private void Draw(World world, SceneRenderer renderer)
    {
        if (!world.Services.TryGet<TerrainBehaviour>(out var terrain) || !terrain.HasData) { Release(); return; }
        if (!ReferenceEquals(terrain.Data, _data) || terrain != _terrain) Start(terrain);

        var cam = renderer.Camera;
        var eye = SceneRenderer.FromRender(cam.Position);
        var forward = MathX.SafeNormalize(SceneRenderer.FromRender(cam.Target) - eye, Vector3.UnitZ);
        float aspect = RL.GetScreenWidth() / (float)Math.Max(1, RL.GetScreenHeight());
        float ty = MathF.Tan(cam.FovY * 0.5f * MathX.Deg2Rad), tx = ty * aspect;
        float halfCone = MathF.Atan(MathF.Sqrt(tx * tx + ty * ty));

        float lookDistance = Vector3.Distance(eye, SceneRenderer.FromRender(cam.Target));
        float pixelsPerCell = RL.GetScreenHeight() / (2f * ty) / MathF.Max(lookDistance, 1e-3f) * MathF.Max(_data!.CellSizeX, _data.CellSizeZ);
        DrawsCoarse = pixelsPerCell < CoarseBelowPixels;

        ChunksDrawn = 0;
        ChunksRebuilt = 0;
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_dirty[i]) { BuildChunk(i, step: 1); ChunksRebuilt++; }
            if (!_loaded[i] || !InView(_spheres[i], eye, forward, halfCone)) continue;
            if (DrawsCoarse && _coarseDirty[i]) { BuildChunk(i, step: 2); ChunksRebuilt++; }
            renderer.DrawVertexColourMesh(DrawsCoarse ? _coarse[i] : _meshes[i], Matrix4x4.Identity, Rgba.White);
            ChunksDrawn++;
        }
    }

    private static bool InView((Vector3 Centre, float Radius) s, Vector3 eye, Vector3 forward, float halfCone)
    {
        var v = s.Centre - eye;
        float d = v.Length();
        if (d <= s.Radius) return true;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(v / d, forward), -1f, 1f));
        return angle - MathF.Asin(Math.Clamp(s.Radius / d, 0f, 1f)) <= halfCone;
    }

    private void Start(TerrainBehaviour terrain)
    {
        Release();
        _terrain = terrain;
        _data = terrain.Data;
        int cells = _data.Resolution - 1;
        _chunksX = (cells + ChunkCells - 1) / ChunkCells;
        _chunksZ = _chunksX;
        int n = _chunksX * _chunksZ;
        _meshes = new Mesh[n];
        _loaded = new bool[n];
        _dirty = new bool[n];
        _spheres = new (Vector3, float)[n];
        Array.Fill(_dirty, true);
        _coarse = new Mesh[n];
        _coarseLoaded = new bool[n];
        _coarseDirty = new bool[n];
        Array.Fill(_coarseDirty, true);
        // colours keep the first height range, so chunks rebuilt after an edit match their neighbours
        (_lowY, _highY) = _data.HeightRange();
        if (_highY - _lowY < 0.5f) _highY = _lowY + 0.5f;
        _data.Changed += OnChanged;
    }

    private void OnChanged(TerrainData data, GridRect rect)
    {
        if (!ReferenceEquals(data, _data)) return;
        // normals reach one sample beyond the edit
        int x0 = Math.Max(0, (rect.X - 1) / ChunkCells), z0 = Math.Max(0, (rect.Z - 1) / ChunkCells);
        int x1 = Math.Min(_chunksX - 1, rect.XEnd / ChunkCells), z1 = Math.Min(_chunksZ - 1, rect.ZEnd / ChunkCells);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++) _dirty[z * _chunksX + x] = _coarseDirty[z * _chunksX + x] = true;
    }

    /// <summary>The samples a chunk row or column uses: every <paramref name="step"/>th, and always the last one, so chunk edges meet.</summary>
    private static List<int> Samples(int from, int to, int step)
    {
        var list = new List<int>();
        for (int i = from; i < to; i += step) list.Add(i);
        list.Add(to);
        return list;
    }

    private void BuildChunk(int index, int step)
    {
        var data = _data!;
        var t = _terrain!;
        int cx = index % _chunksX, cz = index / _chunksX;
        int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
        int x1 = Math.Min(x0 + ChunkCells, data.Resolution - 1), z1 = Math.Min(z0 + ChunkCells, data.Resolution - 1);
        var xs = Samples(x0, x1, step);
        var zs = Samples(z0, z1, step);
        int w = xs.Count;
        var b = new MeshBuilder();
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (int z in zs)
            foreach (int x in xs)
            {
                var p = data.SamplePosition(x, z);
                var n = data.SampleNormal(x, z);
                var colour = Colour(t, p.Y, n);
                if (step > 1) p.Y -= CoarseLowering(data, x, z, step);
                lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y);
                b.Vertex(p, n, colour);
            }
        for (int z = 0; z < zs.Count - 1; z++)
            for (int x = 0; x < w - 1; x++)
            {
                int i00 = z * w + x, i10 = i00 + 1, i01 = i00 + w, i11 = i01 + 1;
                b.RawIndices(i00, i01, i11);
                b.RawIndices(i00, i11, i10);
            }
        if (step > 1)
        {
            if (_coarseLoaded[index]) RL.UnloadMesh(_coarse[index]);
            _coarse[index] = b.Upload(withColours: true);
            _coarseLoaded[index] = true;
            _coarseDirty[index] = false;
            return;
        }
        if (_loaded[index]) RL.UnloadMesh(_meshes[index]);
        _meshes[index] = b.Upload(withColours: true);
        _loaded[index] = true;
        _dirty[index] = false;
        var min = new Vector3(data.Origin.X + x0 * data.CellSizeX, lo, data.Origin.Z + z0 * data.CellSizeZ);
        var max = new Vector3(data.Origin.X + x1 * data.CellSizeX, hi, data.Origin.Z + z1 * data.CellSizeZ);
        _spheres[index] = ((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
    }

    /// <summary>
    /// How far a coarse vertex is lowered so that the coarse surface never rises above the real one where the
    /// skipped samples lie lower (things resting on the ground would sink into it otherwise). It depends on the
    /// grid alone, so the chunks on both sides of an edge lower their shared vertices alike.
    /// </summary>
    private static float CoarseLowering(TerrainData data, int x, int z, int step)
    {
        float lower = 0f;
        int last = data.Resolution - 1;
        for (int dz = -step + 1; dz < step; dz++)
            for (int dx = -step + 1; dx < step; dx++)
            {
                int sx = x + dx, sz = z + dz;
                if (sx < 0 || sz < 0 || sx > last || sz > last || (sx % step == 0 && sz % step == 0)) continue;
                // the coarse surface over this sample: bilinear between the coarse samples around it
                int cx0 = sx / step * step, cz0 = sz / step * step;
                int cx1 = Math.Min(cx0 + step, last), cz1 = Math.Min(cz0 + step, last);
                float fx = cx1 > cx0 ? (sx - cx0) / (float)(cx1 - cx0) : 0f, fz = cz1 > cz0 ? (sz - cz0) / (float)(cz1 - cz0) : 0f;
                float h00 = data.GetWorldHeight(cx0, cz0), h10 = data.GetWorldHeight(cx1, cz0);
                float h01 = data.GetWorldHeight(cx0, cz1), h11 = data.GetWorldHeight(cx1, cz1);
                float coarse = h00 + (h10 - h00) * fx + (h01 - h00) * fz + (h00 - h10 - h01 + h11) * fx * fz;
                lower = MathF.Max(lower, coarse - data.GetWorldHeight(sx, sz));
            }
        return lower;
    }

    private Rgba Colour(TerrainBehaviour t, float height, Vector3 normal)
    {
        float k = MathX.InverseLerp(_lowY, _highY, height);
        var c = Rgba.Lerp(t.LowColour, t.HighColour, k);
        float slope = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * MathX.Rad2Deg;
        float steep = t.SteepSlope > 0 ? MathX.Clamp01(slope / t.SteepSlope) : 0f;
        return Rgba.Lerp(c, t.SlopeColour, steep * steep);
    }

    private void Release()
    {
        if (_data is not null) _data.Changed -= OnChanged;
        for (int i = 0; i < _meshes.Length; i++) if (_loaded[i]) RL.UnloadMesh(_meshes[i]);
        for (int i = 0; i < _coarse.Length; i++) if (_coarseLoaded[i]) RL.UnloadMesh(_coarse[i]);
        _meshes = Array.Empty<Mesh>();
        _coarse = Array.Empty<Mesh>();
        _coarseLoaded = Array.Empty<bool>();
        _coarseDirty = Array.Empty<bool>();
        _loaded = Array.Empty<bool>();
        _dirty = Array.Empty<bool>();
        _spheres = Array.Empty<(Vector3, float)>();
        _data = null;
        _terrain = null;
    }
}
