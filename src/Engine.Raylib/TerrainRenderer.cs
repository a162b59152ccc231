using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Terrain;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>
/// Draws the world's terrain from a <see cref="TerrainMesh"/>: square chunks of indexed, vertex-coloured
/// meshes lit like the shapes, smooth ground in large triangles and pits at full resolution. Colour by height
/// (low to high) blended towards the slope colour on steep ground, and towards the dug colour where the
/// ground was dug. Only chunks in front of the camera are drawn, and a chunk is uploaded again only when an
/// edit changed its triangles.
/// </summary>
public sealed class TerrainRenderer : IWindowPlugin
{
    /// <summary>Cells per chunk side: up to 65 × 65 vertices, well inside 16-bit indices and cheap to cut again.</summary>
    public const int ChunkCells = 64;

    private TerrainData? _data;
    private TerrainBehaviour? _terrain;
    private TerrainMesh? _mesh;
    private Mesh[] _meshes = Array.Empty<Mesh>();
    private bool[] _loaded = Array.Empty<bool>();
    private int[] _uploaded = Array.Empty<int>();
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
        var mesh = _mesh!;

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
            var chunk = mesh.GetChunk(i);
            if (chunk.IndexCount == 0) continue;
            var centre = (chunk.BoundsMin + chunk.BoundsMax) * 0.5f;
            float radius = Vector3.Distance(chunk.BoundsMin, chunk.BoundsMax) * 0.5f;
            if (!InView(centre, radius, eye, forward, halfCone)) continue;
            if (!_loaded[i] || _uploaded[i] != chunk.Version) { Upload(i, chunk); ChunksRebuilt++; }
            renderer.DrawVertexColourMesh(_meshes[i], Matrix4x4.Identity, Rgba.White);
            ChunksDrawn++;
        }
    }

    private static bool InView(Vector3 centre, float radius, Vector3 eye, Vector3 forward, float halfCone)
    {
        var v = centre - eye;
        float d = v.Length();
        if (d <= radius) return true;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(v / d, forward), -1f, 1f));
        return angle - MathF.Asin(Math.Clamp(radius / d, 0f, 1f)) <= halfCone;
    }

    private void Start(TerrainBehaviour terrain)
    {
        Release();
        _terrain = terrain;
        _data = terrain.Data;
        _mesh = new TerrainMesh(_data, ChunkCells);
        int n = _mesh.ChunkCount;
        _meshes = new Mesh[n];
        _loaded = new bool[n];
        _uploaded = new int[n];
        // colours keep the first height range, so chunks rebuilt after an edit match their neighbours
        (_lowY, _highY) = _data.HeightRange();
        if (_highY - _lowY < 0.5f) _highY = _lowY + 0.5f;
    }

    private void Upload(int index, TerrainChunk chunk)
    {
        var mesh = _mesh!;
        var data = _data!;
        var t = _terrain!;
        var b = new MeshBuilder();
        int res = data.Resolution;
        foreach (int s in chunk.Samples)
        {
            var p = mesh.Positions[s];
            var n = mesh.Normals[s];
            b.Vertex(p, n, Colour(t, p.Y, n, data.IsDug(s % res, s / res)));
        }
        var ix = chunk.Indices;
        for (int i = 0; i < ix.Length; i += 3) b.RawIndices(ix[i], ix[i + 1], ix[i + 2]);
        if (_loaded[index]) RL.UnloadMesh(_meshes[index]);
        _meshes[index] = b.Upload(withColours: true);
        _loaded[index] = true;
        _uploaded[index] = chunk.Version;
    }

    private Rgba Colour(TerrainBehaviour t, float height, Vector3 normal, bool dug)
    {
        float k = MathX.InverseLerp(_lowY, _highY, height);
        var c = Rgba.Lerp(t.LowColour, t.HighColour, k);
        float slope = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * MathX.Rad2Deg;
        float steep = t.SteepSlope > 0 ? MathX.Clamp01(slope / t.SteepSlope) : 0f;
        c = Rgba.Lerp(c, t.SlopeColour, steep * steep);
        return dug ? Rgba.Lerp(c, t.DugColour, 0.75f) : c;
    }

    private void Release()
    {
        _mesh?.Dispose();
        _mesh = null;
        for (int i = 0; i < _meshes.Length; i++) if (_loaded[i]) RL.UnloadMesh(_meshes[i]);
        _meshes = Array.Empty<Mesh>();
        _loaded = Array.Empty<bool>();
        _uploaded = Array.Empty<int>();
        _data = null;
        _terrain = null;
    }
}
