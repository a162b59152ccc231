using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Icons;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>Renders the generated icons into textures, once each, on first use.</summary>
public sealed class IconTextures : IDisposable
{
    public const int Resolution = 128;
    private readonly Dictionary<string, RenderTexture2D> _textures = new();
    private readonly Fonts _fonts;
    private readonly IconLibrary _library;

    public IconTextures(Fonts fonts, IconLibrary library)
    {
        _fonts = fonts;
        _library = library;
    }

    /// <summary>The icon's texture (drawn upside down in its render target: use <see cref="Source"/>), or null for an unknown name.</summary>
    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var rt)) return rt.Texture;
        var def = _library.Get(name);
        if (def is null) return null;
        rt = Render(def);
        _textures[name] = rt;
        return rt.Texture;
    }

    /// <summary>Source rectangle that shows a render texture the right way up.</summary>
    public static Rectangle Source => new(0, 0, Resolution, -Resolution);

    private RenderTexture2D Render(IconDefinition def)
    {
        var rt = RL.LoadRenderTexture(Resolution, Resolution);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        // drawing may happen inside a frame: flush what is pending before switching targets
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(rt);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        float k = Resolution;
        foreach (var s in def.Shapes)
        {
            var c = Convert.ToColor(s.Colour);
            switch (s.Kind)
            {
                case IconShapeKind.Circle:
                    RL.DrawCircleV(s.Centre * k, s.Radius * k, c);
                    break;
                case IconShapeKind.Ring:
                    RL.DrawRing(s.Centre * k, (s.Radius - s.Width * 0.5f) * k, (s.Radius + s.Width * 0.5f) * k, s.StartDegrees, s.EndDegrees, 48, c);
                    break;
                case IconShapeKind.Rect:
                    var rect = new Rectangle((s.Min.X + s.Size.X * 0.5f) * k, (s.Min.Y + s.Size.Y * 0.5f) * k, s.Size.X * k, s.Size.Y * k);
                    RL.DrawRectanglePro(rect, new Vector2(rect.Width * 0.5f, rect.Height * 0.5f), s.Degrees, c);
                    break;
                case IconShapeKind.Polygon:
                    for (int i = 1; i + 1 < s.Points.Length; i++) Triangle(s.Points[0] * k, s.Points[i] * k, s.Points[i + 1] * k, c);
                    break;
                case IconShapeKind.Line:
                    RL.DrawLineEx(s.Points[0] * k, s.Points[1] * k, s.Width * k, c);
                    RL.DrawCircleV(s.Points[0] * k, s.Width * k * 0.5f, c);
                    RL.DrawCircleV(s.Points[1] * k, s.Width * k * 0.5f, c);
                    break;
                case IconShapeKind.Glyph:
                    float size = s.Radius * k;
                    var m = _fonts.Measure(s.Text, size, bold: true);
                    RL.DrawTextEx(_fonts.Bold, s.Text, s.Centre * k - m * 0.5f, size, size * 0.02f, c);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        return rt;
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // raylib wants counter-clockwise corners on the screen
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) RL.DrawTriangle(a, c, b, colour); else RL.DrawTriangle(a, b, c, colour);
    }

    public void Dispose()
    {
        foreach (var rt in _textures.Values) RL.UnloadRenderTexture(rt);
        _textures.Clear();
    }
}
