using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>The game's TTF font at two atlas sizes, with Latin-1 characters so accented names draw.</summary>
public sealed class Fonts : IDisposable
{
    private readonly Font _regular, _bold;
    private readonly bool _loaded;

    public Fonts(string assetsDirectory)
    {
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2019, 0x2014, 0x2022, 0x2026, 0x2605, 0x2713 }).ToArray();
        string regular = Path.Combine(assetsDirectory, "fonts", "DejaVuSans.ttf");
        string bold = Path.Combine(assetsDirectory, "fonts", "DejaVuSans-Bold.ttf");
        if (File.Exists(regular))
        {
            _regular = RL.LoadFontEx(regular, 48, codepoints, codepoints.Length);
            _bold = File.Exists(bold) ? RL.LoadFontEx(bold, 48, codepoints, codepoints.Length) : _regular;
            RL.SetTextureFilter(_regular.Texture, TextureFilter.Bilinear);
            RL.SetTextureFilter(_bold.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }
        else
        {
            _regular = _bold = RL.GetFontDefault();
        }
    }

    public Font Regular => _regular;
    public Font Bold => _bold;

    public Vector2 Measure(string text, float size, bool bold = false) => RL.MeasureTextEx(bold ? _bold : _regular, text, size, size * 0.02f);

    public void Draw(string text, Vector2 position, float size, Rgba colour, bool bold = false, bool shadow = false)
    {
        var font = bold ? _bold : _regular;
        if (shadow)
            RL.DrawTextEx(font, text, position + new Vector2(MathF.Max(1f, size * 0.06f)), size, size * 0.02f, new Color(0, 0, 0, (int)(170 * colour.A)));
        RL.DrawTextEx(font, text, position, size, size * 0.02f, Convert.ToColor(colour));
    }

    public void Dispose()
    {
        if (!_loaded) return;
        RL.UnloadFont(_regular);
        if (_bold.Texture.Id != _regular.Texture.Id) RL.UnloadFont(_bold);
    }
}
