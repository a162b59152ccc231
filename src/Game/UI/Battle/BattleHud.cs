/*
 * Builds the battle's counters, speed buttons and first-battle tutorial in code and connects them.
 * Add makes the tutorial first and the speed buttons second, because the speed control asks the
 * tutorial whether it is running and closing the tutorial presses play. AddCounters stands apart:
 * it returns the meter and texts for its caller to keep up to date. The tutorial may be missing
 * when the content has no pages, so its parts are nullable from end to end. State lives in the
 * components made here, not in this class.
 */
using System.Numerics;
using FenwoldTools.UI;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Icons;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>What the battle's speed buttons and its tutorial are made of.</summary>
public sealed record BattleHelpParts(UIPauseGameplay Speed, TutorialBehaviour? Tutorial, ShowTutorial? ShowTutorial, UIToggle? ShowAgain);

/// <summary>
/// The battle's counters (the wave meter and count, the requisition points), its game-speed buttons along the top
/// of the screen, in the gap between the free items and the wave count, and the first-battle tutorial over the
/// paused battle.
/// </summary>
public static class BattleHud
{
    public const string TutorialCanvasName = "Tutorial";
    private static readonly Rgba Panel = new(0.08f, 0.09f, 0.07f, 0.82f), Border = new(0.62f, 0.56f, 0.36f, 0.9f),
        Header = new(0.95f, 0.86f, 0.6f), Soft = new(0.86f, 0.84f, 0.74f);
    /// <summary>
    /// Gap serves twice, as the space between buttons and as the strip's padding around them.
    /// </summary>
    private const float ButtonSize = 64f, Gap = 8f;

    /// <summary>
    /// Expects the battle's driver to exist already, since the win and lose state is looked up on
    /// it here, once.
    /// </summary>
    public static BattleHelpParts Add(World world, UICanvas hud, Scenes.BattleScene.Parts parts)
    {
        var context = world.Context;
        // Comes before the buttons, which refer to these icons by name.
        SpeedIcons.Install(context);
        var outcome = parts.Driver.GetComponent<WinLoseConditionManager>();
        var (tutorial, show, again) = Tutorial(world);
        var speed = SpeedButtons(world, hud, context);
        // Both questions are functions, so the speed control gets the state at the moment it asks
        // and not the state at set-up. Without a win and lose component the battle never counts as
        // over, and without a tutorial the speed is never held.
        speed._isBattleOver = () => outcome is { IsOver: true };
        speed._isHeld = () => tutorial is { IsRunning: true };
        // Takes the same path as a click on Play, so the battle runs on at normal speed once the
        // tutorial closes.
        if (show is not null) show.OnClosed.Add(_ => speed.PlayButton());
        return new BattleHelpParts(speed, tutorial, show, again);
    }

    /// <summary>The wave meter with its "N waves" count at the top right, and the requisition points at the top left.</summary>
    public static (UIImage WaveMeter, UIText Waves, UIText Points) AddCounters(UICanvas hud)
    {
        // Three discs on top of each other make a ring: a dark back, the gold meter and a smaller
        // hole. The hole is 80 wide against 120, so it is moved in by 20 on both axes (28 + 20 =
        // 48) to stay centred. Change one size or place and the others must follow; the order of
        // creation matters too, as the hole has to cover the meter.
        hud.AddChild<UIImage>("Wave meter back", im => { im.Place(UIAnchor.TopRight, new Vector2(-28, 28), new Vector2(120, 120)); im.Icon = IconSet.Disc; im.Colour = new Rgba(0.05f, 0.05f, 0.04f, 0.75f); im.RaycastTarget = false; });
        var meter = hud.AddChild<UIImage>("Wave meter", im =>
        {
            im.Place(UIAnchor.TopRight, new Vector2(-28, 28), new Vector2(120, 120));
            im.Icon = IconSet.Disc; im.Colour = new Rgba(0.85f, 0.7f, 0.3f);
            im.Fill = FillMethod.Radial360; im.FillOrigin = FillOrigin.Top; im.FillAmount = 1f; im.RaycastTarget = false;
        });
        hud.AddChild<UIImage>("Wave meter hole", im => { im.Place(UIAnchor.TopRight, new Vector2(-48, 48), new Vector2(80, 80)); im.Icon = IconSet.Disc; im.Colour = new Rgba(0.12f, 0.12f, 0.1f, 0.95f); im.RaycastTarget = false; });
        // Ends 22 short of the meter, whose left edge is 148 from the right. Its own left edge is
        // at 1920 - 170 - 260 = 1490, the limit the speed buttons keep to.
        var waves = hud.AddChild<UIText>("Waves", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-170, 56), new Vector2(260, 60));
            t.Text = "0 waves"; t.FontSize = 44; t.Bold = true; t.Align = HorizontalAlign.Right; t.Wrap = false;
        });
        hud.AddChild<UIImage>("Points icon", im => { im.Place(UIAnchor.TopLeft, new Vector2(28, 26), new Vector2(52, 52)); im.Icon = GameIcons.Points; im.RaycastTarget = false; });
        // Has no text until the caller writes one.
        var points = hud.AddChild<UIText>("Points", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(92, 30), new Vector2(420, 50));
            t.FontSize = 40; t.Bold = true; t.Wrap = false;
        });
        return (meter, waves, points);
    }

    // ---- game speed ----

    private static UIPauseGameplay SpeedButtons(World world, UICanvas hud, GameContext? context)
    {
        // Without a context or a speed asset, the defaults of a fresh GameSpeedDefinition are
        // used, so the strip is still built.
        var faster = context?.Content.First<GameSpeedDefinition>()?.Faster ?? new GameSpeedDefinition().Faster;
        // Pause and Play must stay first and in this order: the speed control below takes them by
        // index 0 and 1.
        var speeds = new List<(string Name, string Icon, float Speed, string Tip)>
        {
            ("Pause", SpeedIcons.Pause, 0f, "Pause (Space)\nLook around while the battle stands still"),
            ("Play", SpeedIcons.Play, 1f, "Play (Space)\nThe battle at normal speed"),
        };
        for (int i = 0; i < faster.Count; i++)
            speeds.Add(("Speed " + TextFormat.Number(faster[i]), SpeedIcons.ForFaster(i), faster[i], "Speed " + TextFormat.Number(faster[i]) + "x"));

        // Buttons, the gaps between them and padding at both ends. Two faster speeds make four
        // buttons: 4 * 64 + 3 * 8 + 2 * 8 = 296. With its right edge at 1920 - 436 = 1484 the
        // strip then starts at x 1188, clear of the free items at 1140. A third faster speed makes
        // it 368 wide and starts it at 1116, so the place must be looked at again before adding
        // one.
        float width = speeds.Count * ButtonSize + (speeds.Count - 1) * Gap + 2 * Gap;
        var strip = hud.AddChild<UIPanel>("Game speed", p =>
        {
            // between the free items (up to x 1140 of 1920) and the wave count (from x 1490)
            p.Place(UIAnchor.TopRight, new Vector2(-436, 22), new Vector2(width, ButtonSize + 2 * Gap));
            p.Colour = Panel; p.BorderColour = Border; p.CornerRadius = 12;
        });
        var row = strip.AddChild<UILayoutGroup>("Speed buttons", g =>
        {
            g.Stretch(Gap, Gap, Gap, Gap);
            g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(Gap, 0); g.ChildAlignment = UIAnchor.Centre;
        });
        var buttons = new List<UIPauseGameplay.SpeedButton>();
        foreach (var (name, icon, factor, tip) in speeds)
        {
            var button = row.AddChild<UIButton>(name, b => { b.Size = new Vector2(ButtonSize, ButtonSize); b.CornerRadius = 10; });
            var image = button.AddChild<UIImage>("Icon", im => { im.Stretch(12, 12, 12, 12); im.Icon = icon; im.RaycastTarget = false; });
            // Only speeds above normal carry their figure; Pause and Play are told apart by icon
            // alone.
            if (factor > 1f)
                button.AddChild<UIText>("Factor", t =>
                {
                    t.Place(UIAnchor.BottomRight, new Vector2(-4, -2), new Vector2(40, 22));
                    t.Text = TextFormat.Number(factor) + "x"; t.FontSize = 18; t.Bold = true; t.Align = HorizontalAlign.Right; t.Wrap = false;
                });
            button.SceneObject.Add<UITooltip>(t => t.TooltipText = tip);
            buttons.Add(new UIPauseGameplay.SpeedButton { Button = button, TintImage = image, Speed = factor });
        }
        // Without a sound bank the buttons are made all the same, with no sound set.
        var bank = context is not null && context.Services.TryGet<SoundBank>(out var b) ? b : null;
        var audio = strip.SceneObject.AddComponent<AudioSource>();
        // on an object of its own: the interface hides when the battle is decided, and the speed must still go back then
        return world.CreateObject("Game speed").Add<UIPauseGameplay>(p =>
        {
            p._speedButtons = buttons.ToArray();
            p._pauseButton = buttons[0];
            p._playButton = buttons[1];
            p._audio = audio;
            p._sound = bank?[GameSounds.ButtonUp];
        });
    }

    // ---- the tutorial ----

    private static (TutorialBehaviour?, ShowTutorial?, UIToggle?) Tutorial(World world)
    {
        // No definition and an empty list of pages are treated alike: nothing is built, and Add
        // carries on with three nulls.
        var pages = world.Context?.Content.First<TutorialDefinition>()?.Pages;
        if (pages is not { Count: > 0 }) return (null, null, null);
        var canvas = UICanvas.CreateScreen(world, TutorialCanvasName, 60);
        var modal = canvas.AddChild<UIModal>("Tutorial");
        var box = modal.AddChild<UIPanel>("Box", p =>
        {
            p.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(1240, 700));
            p.Colour = new Rgba(0.12f, 0.13f, 0.1f, 0.98f); p.BorderColour = new Rgba(0.7f, 0.64f, 0.42f); p.BorderWidth = 3; p.CornerRadius = 16;
        });
        box.AddChild<UIText>("Caption", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(50, 26), new Vector2(700, 34));
            t.Text = "HOW TO HOLD THE LINE"; t.FontSize = 24; t.Bold = true; t.Wrap = false; t.Colour = Header;
        });
        var counter = box.AddChild<UIText>("Page counter", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-50, 26), new Vector2(300, 34));
            t.FontSize = 24; t.Wrap = false; t.Colour = Soft; t.Align = HorizontalAlign.Right;
        });

        // Filled in the order of the content, which becomes the page order and the index that
        // OnPageShown reports.
        var pageObjects = new List<SceneObject>();
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            // Leaves 70 at the top for the caption and counter, which end at 60, and 130 at the
            // bottom for the buttons, which reach up to 112. That gives a page 500 of the box's
            // 700, and the text ends at 492.
            var e = box.AddChild<UIElement>("Page " + (i + 1), el => { el.Stretch(0, 70, 0, 130); el.RaycastTarget = false; });
            e.AddChild<UIText>("Title", t =>
            {
                t.Place(UIAnchor.TopLeft, new Vector2(50, 0), new Vector2(1140, 64));
                t.Text = page.Title; t.FontSize = 50; t.Bold = true; t.Wrap = false; t.Colour = new Rgba(0.99f, 0.93f, 0.7f);
                t.Effect = TextEffect.Outline; t.EffectSize = 3;
            });
            bool icon = page.Icon.Length > 0;
            if (icon)
                e.AddChild<UIImage>("Icon", im => { im.Place(UIAnchor.TopLeft, new Vector2(60, 100), new Vector2(180, 180)); im.Icon = page.Icon; im.Colour = Header; im.RaycastTarget = false; });
            e.AddChild<UIText>("Text", t =>
            {
                // The text makes room for the icon, yet ends at the same right edge: 290 + 900 and
                // 50 + 1140 both give 1190.
                t.Place(UIAnchor.TopLeft, new Vector2(icon ? 290 : 50, 92), new Vector2(icon ? 900 : 1140, 400));
                t.Text = page.Text; t.FontSize = 31; t.Wrap = true; t.Colour = new Rgba(0.96f, 0.94f, 0.86f);
            });
            // Pages start hidden, so a new page does not show over the others before the tutorial
            // picks one.
            e.SceneObject.SetActive(false);
            pageObjects.Add(e.SceneObject);
        }

        var again = box.AddChild<UIToggle>("Show again", t => { t.Place(UIAnchor.BottomLeft, new Vector2(50, -46), new Vector2(48, 48)); t.CornerRadius = 8; });
        again.Checkmark = again.AddChild<UIImage>("Check", i => { i.Stretch(6, 6, 6, 6); i.Icon = Trenchline.Engine.Icons.IconSet.Check; i.RaycastTarget = false; });
        box.AddChild<UIText>("Show again label", t =>
        {
            t.Place(UIAnchor.BottomLeft, new Vector2(112, -46), new Vector2(430, 48));
            t.Text = "Show this at the next battle"; t.FontSize = 28; t.Wrap = false; t.VerticalAlign = VerticalAlign.Middle; t.Colour = Soft;
        });
        // The buttons are 200 wide and 220 apart, measured from the right, which leaves 20 between
        // them. Previous starts at x 560 in the box, just past the toggle's label, which ends at
        // 542.
        var previous = Button(box, "Previous", new Vector2(-480, -36));
        var next = Button(box, "Next", new Vector2(-260, -36));
        var close = Button(box, "Close", new Vector2(-40, -36));

        var tutorial = canvas.SceneObject.Add<TutorialBehaviour>(t =>
        {
            // The parent is the whole canvas and not the box, so the modal comes and goes with the
            // pages.
            t._pagesParent = canvas.SceneObject;
            t._pages = pageObjects;
        });
        // Takes over the stored choice without raising OnValueChanged; from the next line on, a
        // change by the player is written back.
        again.SetIsOnWithoutNotify(tutorial.DoShowAgain);
        again.OnValueChanged.Add(on => tutorial.DoShowAgain = on);
        previous.OnClick.Add(tutorial.Previous);
        next.OnClick.Add(tutorial.Next);
        close.OnClick.Add(tutorial.Quit);
        // Finds the label that Button adds as a child. If none is found, the page handler leaves
        // the text alone.
        var nextLabel = next.SceneObject.GetComponentInChildren<UIText>();
        // The index counts from zero. With three pages, 0 gives "Page 1 of 3" with Previous
        // disabled, and 2 gives "Page 3 of 3" with Next reading "Done". The toggle is read again
        // on each page, silently, so that it agrees with the stored choice.
        tutorial.OnPageShown.Add(i =>
        {
            counter.Text = "Page " + (i + 1) + " of " + tutorial.PageCount;
            previous.Interactable = i > 0;
            if (nextLabel != null) nextLabel.Text = tutorial.IsOnLastPage ? "Done" : "Next";
            again.SetIsOnWithoutNotify(tutorial.DoShowAgain);
        });
        canvas.SceneObject.SetActive(false);
        // On an object outside the canvas that was just hidden, so that it stays active while the
        // tutorial is not.
        var show = world.CreateObject("Show tutorial").Add<ShowTutorial>(s => s._tutorial = tutorial);
        return (tutorial, show, again);
    }

    /// <summary>
    /// The text is both the object's name and its label. The place is measured from the box's
    /// bottom right corner, so negative values move the button inwards.
    /// </summary>
    private static UIButton Button(UIPanel box, string text, Vector2 at)
    {
        var b = box.AddChild<UIButton>(text, b => { b.Place(UIAnchor.BottomRight, at, new Vector2(200, 76)); b.CornerRadius = 12; });
        b.AddChild<UIText>("Label", t =>
        {
            t.Stretch(); t.Text = text; t.FontSize = 32; t.Bold = true;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false;
        });
        return b;
    }
}
