using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>Measures text with the window's font, so layout matches what is drawn.</summary>
public sealed class UiFontMeasurer : ITextMeasurer
{
    private readonly Fonts _fonts;
    public UiFontMeasurer(Fonts fonts) => _fonts = fonts;
    public Vector2 Measure(string line, float size, bool bold) => line.Length == 0 ? new Vector2(0, size) : _fonts.Measure(line, size, bold);
}

/// <summary>
/// The interface in the window: registers the font measurer, hands the pointer to the interface before the world
/// steps (so the battlefield knows whether the pointer is over a panel) and draws every canvas over the scene.
/// </summary>
public sealed class UiPlugin : IWindowPlugin
{
    private RaylibApp? _app;
    private IconTextures? _icons;
    private readonly Stack<Rectangle> _clips = new();

    public int Order => 100;

    public IconTextures? Icons => _icons;

    public void Attach(RaylibApp app, GameContext context)
    {
        _app = app;
        _icons = new IconTextures(app.Fonts, context.Services.TryGet<Trenchline.Engine.Icons.IconLibrary>(out var library) ? library : new Trenchline.Engine.Icons.IconLibrary());
        context.Services.Install<ITextMeasurer>(new UiFontMeasurer(app.Fonts));
        app.BeforeStep.Add(BeforeStep);
        app.Overlays.Add(Draw);
    }

    public void Detach()
    {
        _icons?.Dispose();
        _icons = null;
    }

    private static void BeforeStep(World world, InputState input)
    {
        input.Time = RL.GetTime();
        if (world.Services.TryGet<UISystem>(out var ui)) ui.ProcessInput();
    }

    private void Draw(World world, RaylibApp app)
    {
        if (!world.Services.TryGet<UISystem>(out var ui)) return;
        Render(ui.BuildDrawList());
    }

    /// <summary>Draws a list of interface commands in window pixels.</summary>
    public void Render(UIDrawList list)
    {
        if (_app is null) return;
        var fonts = _app.Fonts;
        // icons are rendered into their textures on first use: do it before any clip, whose scissor would cut them
        foreach (var c in list.Commands) if (c.Icon.Length > 0) _icons?.Get(c.Icon);
        Rlgl.DisableBackfaceCulling();
        foreach (var c in list.Commands)
        {
            var colour = Convert.ToColor(c.Colour);
            var rec = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            switch (c.Kind)
            {
                case UIDrawKind.Rect:
                    if (c.CornerRadius > 0.5f && rec.Width > 1 && rec.Height > 1)
                        RL.DrawRectangleRounded(rec, Roundness(rec, c.CornerRadius), 6, colour);
                    else RL.DrawRectangleRec(rec, colour);
                    break;
                case UIDrawKind.RectOutline:
                    if (c.CornerRadius > 0.5f) RL.DrawRectangleRoundedLinesEx(rec, Roundness(rec, c.CornerRadius), 6, c.Thickness, colour);
                    else RL.DrawRectangleLinesEx(rec, c.Thickness, colour);
                    break;
                case UIDrawKind.Text:
                    DrawText(fonts, c);
                    break;
                case UIDrawKind.Icon:
                    if (_icons?.Get(c.Icon) is { } tex) RL.DrawTexturePro(tex, IconTextures.Source, rec, Vector2.Zero, 0f, colour);
                    break;
                case UIDrawKind.Triangles:
                    DrawTriangles(c, colour);
                    break;
                case UIDrawKind.PushClip:
                    _clips.Push(rec);
                    Scissor(rec);
                    break;
                case UIDrawKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    if (_clips.Count > 0) Scissor(_clips.Peek()); else RL.EndScissorMode();
                    break;
            }
        }
        if (_clips.Count > 0) { _clips.Clear(); RL.EndScissorMode(); }
        Rlgl.EnableBackfaceCulling();
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(radius / (MathF.Min(r.Width, r.Height) * 0.5f), 0f, 1f);

    private static void Scissor(Rectangle r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static void DrawText(Fonts fonts, UIDrawCommand c)
    {
        var font = c.Bold ? fonts.Bold : fonts.Regular;
        float spacing = c.FontSize * 0.02f;
        var pos = new Vector2(MathF.Round(c.Rect.X), MathF.Round(c.Rect.Y));
        if (c.Effect != TextEffect.None && c.EffectColour.A > 0f)
        {
            var ec = Convert.ToColor(c.EffectColour);
            float e = MathF.Max(1f, c.EffectSize);
            if (c.Effect == TextEffect.Shadow) RL.DrawTextEx(font, c.Text, pos + new Vector2(e, e), c.FontSize, spacing, ec);
            else
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    RL.DrawTextEx(font, c.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * e, c.FontSize, spacing, ec);
                }
        }
        RL.DrawTextEx(font, c.Text, pos, c.FontSize, spacing, Convert.ToColor(c.Colour));
    }

    private void DrawTriangles(UIDrawCommand c, Color colour)
    {
        uint tex = Rlgl.GetTextureIdDefault();
        bool textured = c.Icon.Length > 0 && _icons?.Get(c.Icon) is { } t && (tex = t.Id) != 0;
        // the texture after Begin: a change of draw mode resets it
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i < c.Vertices.Length; i++)
        {
            var uv = i < c.Uvs.Length ? c.Uvs[i] : Vector2.Zero;
            // icon render targets are stored upside down
            Rlgl.TexCoord2f(uv.X, textured ? 1f - uv.Y : uv.Y);
            Rlgl.Vertex2f(c.Vertices[i].X, c.Vertices[i].Y);
        }
        Rlgl.End();
        // flush: raylib's own calls set their texture before Begin and would inherit this draw's mode otherwise
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }
}
