using System.Numerics;

namespace Trenchline.Engine.UI;

/// <summary>An axis-aligned rectangle; y grows downwards, as on the screen.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    public static UIRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public UIRect Intersect(UIRect o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Min(Max, o.Max);
        return FromMinMax(min, Vector2.Max(min, max));
    }

    /// <summary>Point at a normalised position inside (0,0 top left; 1,1 bottom right).</summary>
    public Vector2 PointAt(Vector2 normalised) => Min + Size * normalised;

    public UIRect Inset(float left, float top, float right, float bottom) =>
        new(X + left, Y + top, MathF.Max(0, Width - left - right), MathF.Max(0, Height - top - bottom));
}

/// <summary>Padding inside a layout group, in reference units.</summary>
public readonly record struct UIPadding(float Left, float Top, float Right, float Bottom)
{
    public static UIPadding All(float v) => new(v, v, v, v);
}

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>Anchor presets: where in the parent an element hangs (and its pivot).</summary>
public enum UIAnchor { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }

public static class UIAnchors
{
    public static Vector2 Point(UIAnchor a) => a switch
    {
        UIAnchor.TopLeft => new(0, 0),
        UIAnchor.Top => new(0.5f, 0),
        UIAnchor.TopRight => new(1, 0),
        UIAnchor.Left => new(0, 0.5f),
        UIAnchor.Centre => new(0.5f, 0.5f),
        UIAnchor.Right => new(1, 0.5f),
        UIAnchor.BottomLeft => new(0, 1),
        UIAnchor.Bottom => new(0.5f, 1),
        UIAnchor.BottomRight => new(1, 1),
        _ => new(0.5f, 0.5f),
    };
}

/// <summary>Measures text for layout. The window measures with its font; tests and headless runs estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line at a font size (both in the same units as the size).</summary>
    Vector2 Measure(string line, float size, bool bold);
}

/// <summary>A fixed estimate close to a sans-serif font: about half the size per character, a bit more for bold.</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public static readonly EstimateTextMeasurer Instance = new();

    public Vector2 Measure(string line, float size, bool bold)
    {
        float w = 0;
        foreach (char c in line)
            w += c switch
            {
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.86f,
                >= 'A' and <= 'Z' => 0.68f,
                >= '0' and <= '9' => 0.64f,
                _ => 0.56f,
            };
        return new Vector2(w * size * (bold ? 1.08f : 1f), size);
    }
}

/// <summary>Breaks text into lines: "\n" always breaks; with wrapping, words move to the next line when the width is exceeded.</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;

    public static List<(string Text, float Width)> Lines(string text, float size, bool bold, float maxWidth, bool wrap, ITextMeasurer m)
    {
        var result = new List<(string, float)>();
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || m.Measure(raw, size, bold).X <= maxWidth)
            {
                result.Add((raw, m.Measure(raw, size, bold).X));
                continue;
            }
            var words = raw.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.Measure(candidate, size, bold).X > maxWidth)
                {
                    result.Add((line, m.Measure(line, size, bold).X));
                    line = word;
                }
                else line = candidate;
            }
            result.Add((line, m.Measure(line, size, bold).X));
        }
        return result;
    }

    public static Vector2 Size(string text, float size, bool bold, float maxWidth, bool wrap, ITextMeasurer m)
    {
        var lines = Lines(text, size, bold, maxWidth, wrap, m);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return new Vector2(w, lines.Count * size * LineSpacing);
    }
}
