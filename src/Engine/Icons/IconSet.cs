using System.Numerics;

namespace Trenchline.Engine.Icons;

public enum IconShapeKind { Circle, Ring, Rect, Polygon, Line, Glyph }

/// <summary>One drawn primitive of an icon, in the icon's unit square (0,0 top left; 1,1 bottom right).</summary>
public sealed record IconShape(IconShapeKind Kind, Rgba Colour)
{
    public Vector2 Centre { get; init; }
    public float Radius { get; init; }
    /// <summary>Ring thickness, line width.</summary>
    public float Width { get; init; }
    /// <summary>Rect: top-left corner and size; rotated by <see cref="Degrees"/> about its centre.</summary>
    public Vector2 Min { get; init; }
    public Vector2 Size { get; init; }
    public float Degrees { get; init; }
    /// <summary>Ring: the arc drawn, in degrees on the screen (0 = right, 90 = down).</summary>
    public float StartDegrees { get; init; }
    public float EndDegrees { get; init; } = 360f;
    /// <summary>Convex polygon corners, or a line's two ends.</summary>
    public Vector2[] Points { get; init; } = Array.Empty<Vector2>();
    public string Text { get; init; } = "";
}

/// <summary>An icon: a name and the shapes that draw it, back to front.</summary>
public sealed class IconDefinition
{
    public IconDefinition(string name, string category, IReadOnlyList<IconShape> shapes) { Name = name; Category = category; Shapes = shapes; }
    public string Name { get; }
    public string Category { get; }
    public IReadOnlyList<IconShape> Shapes { get; }
}

/// <summary>Builds an icon from shapes.</summary>
public sealed class IconBuilder
{
    private readonly List<IconShape> _shapes = new();
    public Rgba Ink = Rgba.White;

    public IconBuilder Circle(float x, float y, float r, Rgba? c = null) { _shapes.Add(new(IconShapeKind.Circle, c ?? Ink) { Centre = new(x, y), Radius = r }); return this; }
    public IconBuilder Ring(float x, float y, float r, float w, Rgba? c = null, float start = 0, float end = 360) { _shapes.Add(new(IconShapeKind.Ring, c ?? Ink) { Centre = new(x, y), Radius = r, Width = w, StartDegrees = start, EndDegrees = end }); return this; }
    public IconBuilder Rect(float x, float y, float w, float h, Rgba? c = null, float degrees = 0) { _shapes.Add(new(IconShapeKind.Rect, c ?? Ink) { Min = new(x, y), Size = new(w, h), Degrees = degrees }); return this; }
    public IconBuilder Poly(Rgba? c, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        _shapes.Add(new(IconShapeKind.Polygon, c ?? Ink) { Points = pts });
        return this;
    }
    public IconBuilder Line(float x0, float y0, float x1, float y1, float w, Rgba? c = null) { _shapes.Add(new(IconShapeKind.Line, c ?? Ink) { Points = new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, Width = w }); return this; }
    public IconBuilder Glyph(string text, float x, float y, float size, Rgba? c = null) { _shapes.Add(new(IconShapeKind.Glyph, c ?? Ink) { Text = text, Centre = new(x, y), Radius = size }); return this; }

    public IReadOnlyList<IconShape> Build() => _shapes.ToArray();

    /// <summary>A five-pointed star as five convex kites around its centre.</summary>
    public static IconBuilder Star5(IconBuilder b, float x, float y, float outer, float inner, Rgba? c)
    {
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[2 * i] = x + MathF.Cos(a) * r; pts[2 * i + 1] = y + MathF.Sin(a) * r;
        }
        for (int i = 0; i < 5; i++)
        {
            int p = i * 2, prev = (p + 9) % 10, next = (p + 1) % 10;
            b.Poly(c, x, y, pts[2 * prev], pts[2 * prev + 1], pts[2 * p], pts[2 * p + 1], pts[2 * next], pts[2 * next + 1]);
        }
        return b;
    }
}

/// <summary>The interface shapes every icon set has (discs, rings, ticks ...), drawn from primitives.</summary>
public static class IconSet
{
    public const string Disc = "disc", Ring = "ring", Check = "check", Star = "star", Lock = "lock", Cross = "close", Arrow = "arrow";

    private static readonly Rgba Dark = new(0.15f, 0.14f, 0.12f);

    /// <summary>The shapes, for a new library.</summary>
    public static IEnumerable<IconDefinition> Shapes()
    {
        IconDefinition Make(string name, Action<IconBuilder> draw) { var b = new IconBuilder(); draw(b); return new IconDefinition(name, "shape", b.Build()); }
        yield return Make(Disc, b => b.Circle(0.5f, 0.5f, 0.5f));
        yield return Make(Ring, b => b.Ring(0.5f, 0.5f, 0.46f, 0.08f));
        yield return Make(Check, b => b.Line(0.18f, 0.52f, 0.42f, 0.76f, 0.13f).Line(0.42f, 0.76f, 0.84f, 0.26f, 0.13f));
        yield return Make(Star, b => IconBuilder.Star5(b, 0.5f, 0.53f, 0.46f, 0.19f, null));
        yield return Make(Lock, b => b.Ring(0.5f, 0.4f, 0.2f, 0.08f, null, 180, 360).Rect(0.24f, 0.42f, 0.52f, 0.42f).Circle(0.5f, 0.6f, 0.06f, Dark));
        yield return Make(Cross, b => b.Line(0.22f, 0.22f, 0.78f, 0.78f, 0.14f).Line(0.78f, 0.22f, 0.22f, 0.78f, 0.14f));
        yield return Make(Arrow, b => b.Rect(0.16f, 0.42f, 0.44f, 0.16f).Poly(null, 0.56f, 0.22f, 0.9f, 0.5f, 0.56f, 0.78f));
    }
}

/// <summary>The icons of a game by name: the interface shapes and whatever the game adds. The window renders each into a texture once.</summary>
public sealed class IconLibrary
{
    private readonly Dictionary<string, IconDefinition> _icons = new(StringComparer.Ordinal);

    public IconLibrary()
    {
        foreach (var shape in IconSet.Shapes()) Add(shape);
    }

    public IReadOnlyCollection<IconDefinition> All => _icons.Values;

    public IconLibrary Add(IconDefinition icon)
    {
        _icons[icon.Name] = icon;
        return this;
    }

    public IconDefinition? Get(string name) => _icons.TryGetValue(name, out var d) ? d : null;

    public bool Has(string name) => _icons.ContainsKey(name);
}
