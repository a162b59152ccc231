using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Rendering;

namespace Trenchline.Engine.Raylib;

/// <summary>Hand-built low-poly unit meshes, one per shape kind (built-in ones carry too many triangles).</summary>
internal static class Meshes
{
    public static Mesh Build(ShapeKind kind) => Builder(kind).Upload();

    /// <summary>The shape's vertices and triangles before upload (scenery is merged from them).</summary>
    public static MeshBuilder Builder(ShapeKind kind) => kind switch
    {
        ShapeKind.Box => Box(),
        ShapeKind.Sphere => Sphere(4, 8),
        ShapeKind.Cylinder => Cylinder(8, 0.5f, 0.5f),
        ShapeKind.Cone => Cylinder(8, 0.5f, 0.0f),
        ShapeKind.Plane => Plane(),
        ShapeKind.Capsule => Sphere(5, 8),
        _ => Box(),
    };

    /// <summary>
    /// The same shape with fewer sides, for figures small on screen: a head of a few pixels looks the same
    /// with five sides as with eight, and costs less than half the triangles. A box keeps its sides and top
    /// but not its underside, which the battle's camera, always above, never sees on a figure that small.
    /// </summary>
    public static Mesh BuildSimple(ShapeKind kind) => kind switch
    {
        ShapeKind.Box => Box(underside: false).Upload(),
        ShapeKind.Sphere => Sphere(3, 5).Upload(),
        ShapeKind.Cylinder => Cylinder(5, 0.5f, 0.5f).Upload(),
        ShapeKind.Cone => Cylinder(5, 0.5f, 0.0f).Upload(),
        ShapeKind.Capsule => Sphere(3, 5).Upload(),
        _ => Build(kind),
    };

    private static MeshBuilder Box(bool underside = true)
    {
        var b = new MeshBuilder();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            b.Quad(c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f, n);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        if (underside) Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b;
    }

    private static MeshBuilder Plane()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Vector3.UnitY);
        return b;
    }

    private static MeshBuilder Sphere(int rings, int sectors)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= sectors; s++)
            {
                float th = 2f * MathF.PI * s / sectors;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(n * 0.5f, n);
            }
        }
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < sectors; s++)
        {
            int a = r * (sectors + 1) + s, c = a + sectors + 1;
            if (r != 0) b.Triangle(a, a + 1, c);
            if (r != rings - 1) b.Triangle(a + 1, c + 1, c);
        }
        return b;
    }

    private static MeshBuilder Cylinder(int sides, float bottomRadius, float topRadius)
    {
        var b = new MeshBuilder();
        float slope = bottomRadius - topRadius;
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int v0 = b.Vertex(d0 * bottomRadius - new Vector3(0, 0.5f, 0), n0);
            int v1 = b.Vertex(d1 * bottomRadius - new Vector3(0, 0.5f, 0), n1);
            int v2 = b.Vertex(d1 * topRadius + new Vector3(0, 0.5f, 0), n1);
            int v3 = b.Vertex(d0 * topRadius + new Vector3(0, 0.5f, 0), n0);
            b.Triangle(v0, v2, v1);
            if (topRadius > 0) b.Triangle(v0, v3, v2);
        }
        int bottomCentre = b.Vertex(new(0, -0.5f, 0), -Vector3.UnitY);
        int topCentre = topRadius > 0 ? b.Vertex(new(0, 0.5f, 0), Vector3.UnitY) : -1;
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int p0 = b.Vertex(d0 * bottomRadius - new Vector3(0, 0.5f, 0), -Vector3.UnitY);
            int p1 = b.Vertex(d1 * bottomRadius - new Vector3(0, 0.5f, 0), -Vector3.UnitY);
            b.Triangle(bottomCentre, p0, p1);
            if (topCentre >= 0)
            {
                int q0 = b.Vertex(d0 * topRadius + new Vector3(0, 0.5f, 0), Vector3.UnitY);
                int q1 = b.Vertex(d1 * topRadius + new Vector3(0, 0.5f, 0), Vector3.UnitY);
                b.Triangle(topCentre, q1, q0);
            }
        }
        return b;
    }
}

/// <summary>Collects vertices (with optional colours) and indices, then uploads a raylib mesh.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new(), _norm = new();
    private readonly List<Rgba> _col = new();
    private readonly List<ushort> _idx = new();

    public int VertexCount => _pos.Count;
    public int IndexCount => _idx.Count;

    /// <summary>Appends another builder's triangles moved by <paramref name="transform"/>, in one colour.</summary>
    public void Append(MeshBuilder other, Matrix4x4 transform, Rgba colour)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normals = Matrix4x4.Transpose(inverse);
        int start = _pos.Count;
        for (int i = 0; i < other._pos.Count; i++)
            Vertex(Vector3.Transform(other._pos[i], transform), MathX.SafeNormalize(Vector3.TransformNormal(other._norm[i], normals), Vector3.UnitY), colour);
        for (int i = 0; i < other._idx.Count; i++) _idx.Add((ushort)(start + other._idx[i]));
    }

    public int Vertex(Vector3 p, Vector3 n, Rgba? colour = null)
    {
        _pos.Add(p);
        _norm.Add(n);
        _col.Add(colour ?? Rgba.White);
        return _pos.Count - 1;
    }

    /// <summary>A triangle wound so that raylib's back-face culling keeps its front side.</summary>
    public void Triangle(int a, int b, int c)
    {
        _idx.Add((ushort)a); _idx.Add((ushort)c); _idx.Add((ushort)b);
    }

    /// <summary>A quad given counter-clockwise as seen from the side its normal points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Rgba? colour = null)
    {
        int i0 = Vertex(a, n, colour), i1 = Vertex(b, n, colour), i2 = Vertex(c, n, colour), i3 = Vertex(d, n, colour);
        _idx.Add((ushort)i0); _idx.Add((ushort)i1); _idx.Add((ushort)i2);
        _idx.Add((ushort)i0); _idx.Add((ushort)i2); _idx.Add((ushort)i3);
    }

    public void RawIndices(int a, int b, int c) { _idx.Add((ushort)a); _idx.Add((ushort)b); _idx.Add((ushort)c); }

    public unsafe Mesh Upload(bool withColours = false)
    {
        if (_pos.Count > ushort.MaxValue) throw new InvalidOperationException("mesh has too many vertices for 16-bit indices");
        var mesh = new Mesh(_pos.Count, _idx.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        if (withColours) mesh.AllocColors();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < _pos.Count; i++) { v[i] = _pos[i]; n[i] = _norm[i]; }
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < _idx.Count; i++) ix[i] = _idx[i];
        if (withColours)
        {
            var c = mesh.ColorsAs<Color>();
            for (int i = 0; i < _col.Count; i++) c[i] = Convert.ToColor(_col[i]);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

public static class Convert
{
    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static uint Key(Rgba c)
    {
        var k = ToColor(c);
        return (uint)(k.R << 24 | k.G << 16 | k.B << 8 | k.A);
    }

    public static Color FromKey(uint k) => new((byte)(k >> 24), (byte)(k >> 16), (byte)(k >> 8), (byte)k);

    /// <summary>The colour a key stands for, so merged vertices carry exactly the bytes an instanced draw would.</summary>
    public static Rgba FromKeyToRgba(uint k) => new((byte)(k >> 24) / 255f, (byte)(k >> 16) / 255f, (byte)(k >> 8) / 255f, (byte)k / 255f);
}
