using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>What the renderer did in one frame; the F3 overlay and the screenshot line report it.</summary>
public sealed class RenderStats
{
    public int DrawCalls;
    public long Triangles;

    public void Reset() { DrawCalls = 0; Triangles = 0; }

    public void Count(int drawCalls, long triangles) { DrawCalls += drawCalls; Triangles += triangles; }
}

/// <summary>
/// The lit 3D pass. Our world is left-handed (x right, y up, z forward) and raylib's is right-handed,
/// so the view mirrors x: <see cref="ToRender"/> converts points for raylib calls made in 3D mode.
/// Shape parts are grouped by shape and colour and drawn instanced.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly Dictionary<(ShapeKind, uint, bool Simple), List<Matrix4x4>> _groups = new();
    private readonly List<ShapeRenderer> _renderers = new();
    private readonly Mesh[] _meshes, _simpleMeshes;
    private readonly int[] _meshTriangles, _simpleTriangles;
    private Material _instancedMaterial;
    private Material _vertexColourMaterial;
    private readonly Shader _instanced, _vertexColour;
    private Matrix4x4[] _scratch = new Matrix4x4[256];
    private readonly UniformSet _instancedUniforms, _vertexColourUniforms;

    public SceneRenderer()
    {
        var kinds = Enum.GetValues<ShapeKind>();
        _meshes = new Mesh[kinds.Length];
        _meshTriangles = new int[kinds.Length];
        _simpleMeshes = new Mesh[kinds.Length];
        _simpleTriangles = new int[kinds.Length];
        foreach (var k in kinds)
        {
            _meshes[(int)k] = Meshes.Build(k);
            _meshTriangles[(int)k] = _meshes[(int)k].TriangleCount;
            _simpleMeshes[(int)k] = Meshes.BuildSimple(k);
            _simpleTriangles[(int)k] = _simpleMeshes[(int)k].TriangleCount;
        }
        _instanced = RL.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.InstancedFragment);
        unsafe
        {
            _instanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_instanced, "mvp");
            _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_instanced, "instanceTransform");
        }
        _vertexColour = RL.LoadShaderFromMemory(Shaders.VertexColourVertex, Shaders.VertexColourFragment);
        unsafe
        {
            _vertexColour.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_vertexColour, "mvp");
            _vertexColour.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(_vertexColour, "matModel");
        }
        _instancedMaterial = RL.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
        _vertexColourMaterial = RL.LoadMaterialDefault();
        _vertexColourMaterial.Shader = _vertexColour;
        _instancedUniforms = new UniformSet(_instanced);
        _vertexColourUniforms = new UniformSet(_vertexColour);
    }

    public RenderStats Stats { get; } = new();
    public Camera3D Camera { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public Rgba SkyColour { get; set; } = new(0.55f, 0.62f, 0.66f);

    /// <summary>Extra 3D drawing inside the lit pass (terrain chunks, effects, debug overlays).</summary>
    public List<Action<World, SceneRenderer>> Extra3D { get; } = new();

    /// <summary>Optional: a part's matrix relative to its object this frame (animation poses); unset keeps the part's own.</summary>
    public Func<SceneObject, ShapePart, Matrix4x4>? PartMatrix { get; set; }

    public static Vector3 ToRender(Vector3 v) => new(-v.X, v.Y, v.Z);
    public static Vector3 FromRender(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Matrix for raylib from one of ours (raylib's layout is the transpose).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The material for meshes with vertex colours (terrain), lit like the shapes.</summary>
    public Material VertexColourMaterial => _vertexColourMaterial;

    /// <summary>Draws a mesh with vertex colours at a world transform, counting it.</summary>
    public void DrawVertexColourMesh(Mesh mesh, Matrix4x4 world, Rgba tint)
    {
        unsafe { _vertexColourMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToColor(tint); }
        RL.DrawMesh(mesh, _vertexColourMaterial, ToRaylib(world));
        Stats.Count(1, mesh.TriangleCount);
    }

    public Camera3D SetupCamera(CameraRig? rig)
    {
        var target = rig?.Target ?? Vector3.Zero;
        var pos = rig?.Position ?? new Vector3(0, 30, -30);
        CameraPosition = pos;
        Camera = new Camera3D(ToRender(pos), ToRender(target), Vector3.UnitY, rig?.FieldOfView ?? 45f, CameraProjection.Perspective);
        return Camera;
    }

    /// <summary>The world-space ray under a screen point (for picking).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screen)
    {
        var ray = RL.GetScreenToWorldRay(screen, Camera);
        return (FromRender(ray.Position), Vector3.Normalize(FromRender(ray.Direction)));
    }

    public Vector2 WorldToScreen(Vector3 world) => RL.GetWorldToScreen(ToRender(world), Camera);

    /// <summary>Draws the world's shapes. Call between BeginMode3D and EndMode3D with the mirror applied.</summary>
    public void DrawWorld(World world)
    {
        var light = world.FirstActive<DirectionalLight>();
        var lightDir = Vector3.Normalize(light?.Direction ?? new Vector3(-0.4f, -1f, 0.3f));
        var lightColour = light?.Colour ?? Rgba.White;
        var ambient = light?.Ambient ?? new Rgba(0.4f, 0.4f, 0.45f);
        _instancedUniforms.Apply(lightDir, lightColour, ambient, CameraPosition, SkyColour);
        _vertexColourUniforms.Apply(lightDir, lightColour, ambient, CameraPosition, SkyColour);

        Rlgl.DisableBackfaceCulling(); // the x mirror flips winding; both faces keep thin shapes visible too

        foreach (var extra in Extra3D) extra(world, this);

        foreach (var list in _groups.Values) list.Clear();
        _frustum.From(Camera, RL.GetScreenWidth() / (float)Math.Max(1, RL.GetScreenHeight()));
        // a figure is small on screen when its height of about two metres spans fewer than SimpleBelowPixels
        float pixelsPerMetreAtOne = RL.GetScreenHeight() / (2f * MathF.Tan(Camera.FovY * 0.5f * MathX.Deg2Rad));
        float simpleFrom = pixelsPerMetreAtOne * FigureHeight / SimpleBelowPixels;
        _simpleFromSquared = simpleFrom * simpleFrom;
        // the world's index of enabled renderers: no walk over every object of the world
        _renderers.Clear();
        world.GetActive(_renderers);
        _static.Clear();
        foreach (var r in _renderers)
        {
            if (r.IsStatic) { if (r.Visible) _static.Add(r); }
            else Collect(r);
        }
        DrawStatic();
        foreach (var ((shape, colourKey, simple), list) in _groups)
        {
            if (list.Count == 0) continue;
            if (_scratch.Length < list.Count) _scratch = new Matrix4x4[Math.Max(list.Count, _scratch.Length * 2)];
            for (int i = 0; i < list.Count; i++) _scratch[i] = list[i];
            unsafe { _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.FromKey(colourKey); }
            RL.DrawMeshInstanced((simple ? _simpleMeshes : _meshes)[(int)shape], _instancedMaterial, _scratch, list.Count);
            Stats.Count(1, (long)(simple ? _simpleTriangles : _meshTriangles)[(int)shape] * list.Count);
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Shapes switch to their simpler meshes when a figure this tall (metres) spans fewer pixels than <see cref="SimpleBelowPixels"/>.</summary>
    public const float FigureHeight = 2f;
    public float SimpleBelowPixels { get; set; } = 72f;
    private float _simpleFromSquared = float.PositiveInfinity;

    private void Collect(ShapeRenderer r)
    {
        if (!r.Visible) return;
        var obj = r.SceneObject;
        var world = obj.Transform.WorldMatrix;
        var scale = obj.Transform.LossyScale;
        float size = MathF.Max(1f, MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
        // a figure wholly outside the view costs its triangles for nothing: a crowd reaches far past the screen
        if (!_frustum.Holds(ToRender(world.Translation), Reach(r) * size)) return;
        bool simple = Vector3.DistanceSquared(world.Translation, CameraPosition) > _simpleFromSquared * size * size;
        foreach (var part in r.Parts)
        {
            var colour = new Rgba(part.Colour.R * r.Tint.R, part.Colour.G * r.Tint.G, part.Colour.B * r.Tint.B, part.Colour.A * r.Tint.A);
            var key = (part.Shape, Convert.Key(colour), simple);
            if (!_groups.TryGetValue(key, out var list)) _groups[key] = list = new List<Matrix4x4>();
            list.Add(ToRaylib((PartMatrix is { } pose ? pose(obj, part) : part.LocalMatrix) * world));
        }
    }

    // ---- what the camera sees ----

    private readonly Frustum _frustum = new();

    /// <summary>
    /// How far the parts reach from the object's origin, with room for poses: a swung arm or a soldier falling
    /// over stays inside it.
    /// </summary>
    private static float Reach(ShapeRenderer r)
    {
        float reach = 0f;
        foreach (var part in r.Parts)
            reach = MathF.Max(reach, part.Offset.Length() + 0.5f * part.Size.Length());
        return reach * 1.5f + 1f;
    }

    /// <summary>The four side planes of the camera's view (render space); near and far are left open.</summary>
    private sealed class Frustum
    {
        private readonly Vector4[] _planes = new Vector4[4];
        private bool _set;

        public void From(Camera3D camera, float aspect)
        {
            var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
            var projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(camera.FovY, 1f, 179f) * MathX.Deg2Rad, MathF.Max(aspect, 1e-3f), 0.01f, 1000f);
            var m = view * projection;
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _planes[0] = Normalised(c3 + c0);
            _planes[1] = Normalised(c3 - c0);
            _planes[2] = Normalised(c3 + c1);
            _planes[3] = Normalised(c3 - c1);
            _set = float.IsFinite(_planes[0].X) && float.IsFinite(_planes[3].W);
        }

        private static Vector4 Normalised(Vector4 p)
        {
            float n = new Vector3(p.X, p.Y, p.Z).Length();
            return n > 1e-9f ? p / n : new Vector4(0, 0, 0, 1);
        }

        /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
        public bool Holds(Vector3 centre, float radius)
        {
            if (!_set) return true;
            foreach (var p in _planes)
                if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
            return true;
        }
    }

    // ---- scenery merged into a few meshes ----

    private readonly List<ShapeRenderer> _static = new();
    private readonly List<(ShapeRenderer Renderer, int Version, int Parts, uint Tint)> _merged = new();
    private readonly List<Mesh> _mergedMeshes = new();
    private MeshBuilder[]? _shapeBuilders;

    private void DrawStatic()
    {
        if (!SameAsMerged()) Merge();
        foreach (var mesh in _mergedMeshes) DrawVertexColourMesh(mesh, Matrix4x4.Identity, Rgba.White);
    }

    private bool SameAsMerged()
    {
        if (_static.Count != _merged.Count) return false;
        for (int i = 0; i < _static.Count; i++)
        {
            var r = _static[i];
            var m = _merged[i];
            if (!ReferenceEquals(r, m.Renderer) || r.Transform.Version != m.Version || r.Parts.Count != m.Parts || Convert.Key(r.Tint) != m.Tint) return false;
        }
        return true;
    }

    private void Merge()
    {
        foreach (var mesh in _mergedMeshes) RL.UnloadMesh(mesh);
        _mergedMeshes.Clear();
        _merged.Clear();
        _shapeBuilders ??= Enum.GetValues<ShapeKind>().Select(Meshes.Builder).ToArray();
        var b = new MeshBuilder();
        foreach (var r in _static)
        {
            _merged.Add((r, r.Transform.Version, r.Parts.Count, Convert.Key(r.Tint)));
            var world = r.Transform.WorldMatrix;
            foreach (var part in r.Parts)
            {
                var shape = _shapeBuilders[(int)part.Shape];
                if (b.VertexCount + shape.VertexCount > ushort.MaxValue) { _mergedMeshes.Add(b.Upload(withColours: true)); b = new MeshBuilder(); }
                var colour = new Rgba(part.Colour.R * r.Tint.R, part.Colour.G * r.Tint.G, part.Colour.B * r.Tint.B, part.Colour.A * r.Tint.A);
                b.Append(shape, part.LocalMatrix * world, Convert.FromKeyToRgba(Convert.Key(colour)));
            }
        }
        if (b.VertexCount > 0) _mergedMeshes.Add(b.Upload(withColours: true));
    }

    public void Dispose()
    {
        foreach (var m in _mergedMeshes) RL.UnloadMesh(m);
        _mergedMeshes.Clear();
        foreach (var m in _meshes) RL.UnloadMesh(m);
        foreach (var m in _simpleMeshes) RL.UnloadMesh(m);
        RL.UnloadShader(_instanced);
        RL.UnloadShader(_vertexColour);
    }

    private sealed class UniformSet
    {
        private readonly Shader _shader;
        private readonly int _lightDir, _lightColour, _ambient, _viewPos, _haze, _hazeDensity;

        public UniformSet(Shader shader)
        {
            _shader = shader;
            _lightDir = RL.GetShaderLocation(shader, "lightDir");
            _lightColour = RL.GetShaderLocation(shader, "lightColour");
            _ambient = RL.GetShaderLocation(shader, "ambient");
            _viewPos = RL.GetShaderLocation(shader, "viewPos");
            _haze = RL.GetShaderLocation(shader, "hazeColour");
            _hazeDensity = RL.GetShaderLocation(shader, "hazeDensity");
        }

        public void Apply(Vector3 lightDir, Rgba light, Rgba ambient, Vector3 viewPos, Rgba haze)
        {
            RL.SetShaderValue(_shader, _lightDir, lightDir, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, _lightColour, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, _haze, new Vector3(haze.R, haze.G, haze.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, _hazeDensity, 0.004f, ShaderUniformDataType.Float);
        }
    }
}
