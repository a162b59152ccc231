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

        ChunksDrawn = 0;
        ChunksRebuilt = 0;
        for (int i = 0; i < _meshes.Length; i++)
        {
            if (_dirty[i]) { BuildChunk(i); ChunksRebuilt++; }
            if (!_loaded[i] || !InView(_spheres[i], eye, forward, halfCone)) continue;
            renderer.DrawVertexColourMesh(_meshes[i], Matrix4x4.Identity, Rgba.White);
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
            for (int x = x0; x <= x1; x++) _dirty[z * _chunksX + x] = true;
    }

    private void BuildChunk(int index)
    {
        var data = _data!;
        var t = _terrain!;
        int cx = index % _chunksX, cz = index / _chunksX;
        int x0 = cx * ChunkCells, z0 = cz * ChunkCells;
        int x1 = Math.Min(x0 + ChunkCells, data.Resolution - 1), z1 = Math.Min(z0 + ChunkCells, data.Resolution - 1);
        int w = x1 - x0 + 1;
        var b = new MeshBuilder();
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = data.SamplePosition(x, z);
                var n = data.SampleNormal(x, z);
                lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y);
                b.Vertex(p, n, Colour(t, p.Y, n));
            }
        for (int z = 0; z < z1 - z0; z++)
            for (int x = 0; x < x1 - x0; x++)
            {
                int i00 = z * w + x, i10 = i00 + 1, i01 = i00 + w, i11 = i01 + 1;
                b.RawIndices(i00, i01, i11);
                b.RawIndices(i00, i11, i10);
            }
        if (_loaded[index]) RL.UnloadMesh(_meshes[index]);
        _meshes[index] = b.Upload(withColours: true);
        _loaded[index] = true;
        _dirty[index] = false;
        var min = new Vector3(data.Origin.X + x0 * data.CellSizeX, lo, data.Origin.Z + z0 * data.CellSizeZ);
        var max = new Vector3(data.Origin.X + x1 * data.CellSizeX, hi, data.Origin.Z + z1 * data.CellSizeZ);
        _spheres[index] = ((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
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
        _meshes = Array.Empty<Mesh>();
        _loaded = Array.Empty<bool>();
        _dirty = Array.Empty<bool>();
        _spheres = Array.Empty<(Vector3, float)>();
        _data = null;
        _terrain = null;
    }
}
