/*
 * Works through two hooks that RaylibApp.Run calls each frame: BeforeStep advances the advert
 * service and handles closing before the world steps, and Draw paints the card after the scene.
 * Both fetch the service anew and do nothing without it. They share CloseButton, so the clickable
 * area matches the drawn button.
 */
using System.Numerics;
using Raylib_cs;
using Trenchline.Engine.Input;
using Trenchline.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>
/// Draws the rewarded-advert stand-in: while an advert shows, a full-screen sponsor card with a countdown
/// covers the game and takes the input; the close button (or Escape) skips it.
/// </summary>
public sealed class ServicesAdvertCard : IWindowPlugin
{
    private GameContext? _context;

    /// <summary>
    /// AttachPlugins attaches in ascending order and overlays run in the order they were added, so
    /// this card paints over those of plugins with lower numbers.
    /// </summary>
    public int Order => 900; // over the interface

    public void Attach(RaylibApp app, GameContext context)
    {
        _context = context;
        app.BeforeStep.Add(BeforeStep);
        app.Overlays.Add(Draw);
    }

    private AdvertService? Service => _context is { } c && c.Services.TryGet<AdvertService>(out var s) ? s : null;

    /// <summary>
    /// Measured from the right edge: at 1920 wide and scale 1 it spans x 1720 to 1890 and y 30 to
    /// 86.
    /// </summary>
    private static Rectangle CloseButton(float w, float scale) => new(w - 200 * scale, 30 * scale, 170 * scale, 56 * scale);

    private void BeforeStep(World world, InputState input)
    {
        var service = Service;
        if (service is null) return;
        // Runs before the IsShowing test, so the test sees the service's state for this frame.
        service.Update();
        if (!service.IsShowing) return;
        // Same formula as UiScale, which Draw uses; if the two differed, clicks would miss the
        // drawn button.
        float scale = RL.GetScreenHeight() / 1080f;
        // Decided before BeginFrame below starts another input frame, because the press belongs to
        // the current one.
        bool close = input.WasKeyPressed(Key.Escape)
            || (input.PointerPressed(PointerButton.Primary) && RL.CheckCollisionPointRec(input.PointerPosition, CloseButton(RL.GetScreenWidth(), scale)));
        // the card owns the input while it is up
        input.BeginFrame();
        input.PointerOverInterface = true;
        if (close) service.Skip();
    }

    private void Draw(World world, RaylibApp app)
    {
        var service = Service;
        if (service?.Current is not { } showing) return;
        float w = RL.GetScreenWidth(), h = RL.GetScreenHeight(), s = app.UiScale;
        RL.DrawRectangle(0, 0, (int)w, (int)h, new Color(24, 26, 20, 245));
        var card = new Rectangle(w / 2 - 620 * s, h / 2 - 330 * s, 1240 * s, 660 * s);
        RL.DrawRectangleRec(card, new Color(214, 200, 160, 255));
        RL.DrawRectangleLinesEx(card, 6 * s, new Color(92, 70, 40, 255));

        // Here y counts from the card's top and, like size, is in units of a 1080-high screen: at
        // 720 high, s is about 0.67 and y = 60 lands 40 pixels down.
        void Centre(string text, float y, float size, Rgba colour, bool bold = false)
        {
            var m = app.Fonts.Measure(text, size * s, bold);
            app.Fonts.Draw(text, new Vector2(w / 2 - m.X / 2, card.Y + y * s), size * s, colour, bold);
        }

        var ink = new Rgba(0.2f, 0.15f, 0.1f);
        Centre("A WORD FROM OUR SPONSOR", 60, 34, ink.WithAlpha(0.8f));
        Centre(showing.Sponsor.Name, 170, 72, new Rgba(0.45f, 0.12f, 0.08f), bold: true);
        Centre(showing.Sponsor.Line, 300, 32, ink);
        // Rounding up shows 3 for 2.1 seconds left, so 0 does not appear while time remains.
        int left = (int)MathF.Ceiling(service.SecondsLeft);
        Centre($"Your reward in {left} s", 460, 44, ink, bold: true);
        // The lower bound keeps a zero-length placement from dividing by zero below. With 30
        // seconds in all and 7.5 left, done is 0.75 and the bar fills 675 of its 900 units.
        float total = Math.Max(0.01f, showing.Placement.LengthSeconds);
        float done = 1f - service.SecondsLeft / total;
        var bar = new Rectangle(card.X + 170 * s, card.Y + 540 * s, 900 * s, 22 * s);
        RL.DrawRectangleRec(bar, new Color(150, 130, 95, 255));
        RL.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), new Color(92, 70, 40, 255));

        var close = CloseButton(w, s);
        RL.DrawRectangleRec(close, new Color(60, 55, 45, 230));
        var label = "Close \u00d7";
        var lm = app.Fonts.Measure(label, 28 * s);
        app.Fonts.Draw(label, new Vector2(close.X + close.Width / 2 - lm.X / 2, close.Y + close.Height / 2 - lm.Y / 2), 28 * s, Rgba.White);
        app.Fonts.Draw("Closing early forfeits the reward", new Vector2(close.X - 150 * s, close.Y + close.Height + 8 * s), 20 * s, new Rgba(0.85f, 0.82f, 0.75f));
    }
}
