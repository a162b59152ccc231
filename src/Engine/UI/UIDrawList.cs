using System.Numerics;

namespace Trenchline.Engine.UI;

public enum UIDrawKind { Rect, RectOutline, Text, Icon, Triangles, PushClip, PopClip }

public enum TextEffect { None, Shadow, Outline }

/// <summary>One thing to draw, in window pixels. The window turns these into raylib calls; tests read them.</summary>
public sealed class UIDrawCommand
{
    public UIDrawKind Kind;
    public UIRect Rect;
    public Rgba Colour = Rgba.White;
    public float CornerRadius;
    public float Thickness;

    public string Text = "";
    public float FontSize;
    public bool Bold;
    public TextEffect Effect;
    public Rgba EffectColour = Rgba.Black;
    public float EffectSize;

    /// <summary>Icon name for <see cref="UIDrawKind.Icon"/>, and the texture of <see cref="UIDrawKind.Triangles"/> ("" = plain colour).</summary>
    public string Icon = "";

    /// <summary>Triangle list (three per triangle) with texture coordinates in the icon's 0..1 square.</summary>
    public Vector2[] Vertices = Array.Empty<Vector2>();
    public Vector2[] Uvs = Array.Empty<Vector2>();

    /// <summary>The element that made it (for tests and debugging).</summary>
    public UIElement? Source;
}

/// <summary>The interface of one frame as a flat list of draw commands, back to front.</summary>
public sealed class UIDrawList
{
    public List<UIDrawCommand> Commands { get; } = new();

    public void Clear() => Commands.Clear();

    public UIDrawCommand Add(UIDrawKind kind, UIRect rect, Rgba colour, UIElement? source)
    {
        var c = new UIDrawCommand { Kind = kind, Rect = rect, Colour = colour, Source = source };
        Commands.Add(c);
        return c;
    }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: the edge for a bar, the direction from the centre for a radial fill.</summary>
public enum FillOrigin { Top, Right, Bottom, Left }

/// <summary>
/// Geometry of filled images. A radial fill sweeps a ray from the centre, starting towards the origin edge,
/// clockwise or anticlockwise on the screen, and covers the part of the rectangle the ray has passed. It is
/// worked out in the rectangle's own square space, so a fill of 1/8 always reaches a corner.
/// </summary>
public static class FillGeometry
{
    private static float OriginAngle(FillOrigin o) => o switch
    {
        // angles on the screen, y down: 0 = right, 90 = down
        FillOrigin.Right => 0f,
        FillOrigin.Bottom => 90f,
        FillOrigin.Left => 180f,
        _ => 270f,
    };

    /// <summary>Triangles (in rect-normalised coordinates 0..1) covering the radial fill.</summary>
    public static List<Vector2> RadialTriangles(float amount, FillOrigin origin, bool clockwise)
    {
        var tris = new List<Vector2>();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return tris;
        float start = OriginAngle(origin);
        float sweep = amount * 360f * (clockwise ? 1f : -1f);
        // boundary points: start, every corner (at 45 + k*90) strictly inside the sweep, end
        var angles = new List<float> { start };
        float a0 = MathF.Min(start, start + sweep), a1 = MathF.Max(start, start + sweep);
        var corners = new List<float>();
        for (int k = -8; k <= 8; k++)
        {
            float c = 45f + 90f * k;
            if (c > a0 + 1e-4f && c < a1 - 1e-4f) corners.Add(c);
        }
        if (!clockwise) corners.Reverse();
        angles.AddRange(corners);
        angles.Add(start + sweep);
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            tris.Add(centre);
            tris.Add(SquarePoint(angles[i]));
            tris.Add(SquarePoint(angles[i + 1]));
        }
        return tris;
    }

    /// <summary>Where a ray from the centre at this screen angle leaves the unit square.</summary>
    public static Vector2 SquarePoint(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }

    /// <summary>Is a rect-normalised point inside the radial fill?</summary>
    public static bool RadialContains(float amount, FillOrigin origin, bool clockwise, Vector2 normalised)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount >= 1f) return normalised.X is >= 0 and <= 1 && normalised.Y is >= 0 and <= 1;
        var d = normalised - new Vector2(0.5f, 0.5f);
        if (d == Vector2.Zero) return amount > 0f;
        float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float rel = clockwise ? ang - OriginAngle(origin) : OriginAngle(origin) - ang;
        rel = ((rel % 360f) + 360f) % 360f;
        return rel <= amount * 360f;
    }

    /// <summary>The part of a rectangle a bar fill covers, and the matching texture window.</summary>
    public static (UIRect Rect, UIRect Uv) BarFill(UIRect rect, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * amount;
            return origin == FillOrigin.Right
                ? (new UIRect(rect.X + rect.Width - w, rect.Y, w, rect.Height), new UIRect(1 - amount, 0, amount, 1))
                : (new UIRect(rect.X, rect.Y, w, rect.Height), new UIRect(0, 0, amount, 1));
        }
        float h = rect.Height * amount;
        return origin == FillOrigin.Top
            ? (new UIRect(rect.X, rect.Y, rect.Width, h), new UIRect(0, 0, 1, amount))
            : (new UIRect(rect.X, rect.Y + rect.Height - h, rect.Width, h), new UIRect(0, 1 - amount, 1, amount));
    }

    /// <summary>Area of a triangle list (for checks).</summary>
    public static float Area(IReadOnlyList<Vector2> tris)
    {
        float a = 0;
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var p = tris[i]; var q = tris[i + 1]; var r = tris[i + 2];
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }
}
