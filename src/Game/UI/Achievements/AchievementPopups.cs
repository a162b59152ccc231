/*
 * Builds two layouts for the achievement popup and hands either one to Popup, which makes the
 * object that runs it. AddBanner and AddWindow create the canvas, the texts and the picture
 * holders. Popup puts these into a UiDisplayAchievementWithMedals and adds the sound and an
 * AchievementAnnouncer beside it. From then on the announcer queues awards from the saved progress
 * and shows them through the world's popup instance, so a caller has no awards to pass on. Each
 * call builds a new popup, and only the return value refers to it here.
 */
using System.Numerics;
using FenwoldTools.AchievementMedalsIntegration;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The achievement popups: in battle a banner at the top that lets the battle be played through it (the
/// simple view); on the title a window over everything with the medal, the conditions with their progress,
/// the rewards and the award date (the detailed view), which a click in the achievements screen opens too.
/// Either shows the awards of its scene, with the award sound.
/// </summary>
public static class AchievementPopups
{
    /// <summary>
    /// Names the window's modal as well as the popup's object, which gets " (detailed)" added for
    /// the window.
    /// </summary>
    public const string PopupName = "Achievement popup";
    private static readonly Rgba Gold = new(0.98f, 0.8f, 0.3f), Cream = new(0.98f, 0.95f, 0.85f), Soft = new(0.86f, 0.84f, 0.74f);

    /// <summary>The battle's banner.</summary>
    public static UiDisplayAchievementWithMedals AddBanner(World world)
    {
        // The banner's canvas is given 40 and the window's 60, so the window belongs above the
        // banner if a world has both.
        var canvas = UICanvas.CreateScreen(world, "Achievement awards", 40);
        var banner = canvas.AddChild<UIPanel>("Achievement banner", p =>
        {
            p.Place(UIAnchor.Top, new Vector2(0, 150), new Vector2(780, 180));
            p.Colour = new Rgba(0.08f, 0.09f, 0.07f, 0.9f); p.BorderColour = new Rgba(0.8f, 0.66f, 0.3f, 0.95f); p.BorderWidth = 3; p.CornerRadius = 14;
            // The panel, the medal holder and the icon all refuse the pointer, so that clicks on
            // the banner reach the battle behind it.
            p.RaycastTarget = false;
        });
        // The holder is 104 by 156, the two to three shape the medal template is laid out for. The
        // icon below starts from the same left anchor, so medal and icon share one place and the
        // texts can begin at x 150 for either.
        var medal = banner.AddChild<UIElement>("Medal holder", e => { e.Place(UIAnchor.Left, new Vector2(22, 0), new Vector2(104, 156)); e.RaycastTarget = false; });
        var icon = banner.AddChild<UIImage>("Icon", im => { im.Place(UIAnchor.Left, new Vector2(22, 0), new Vector2(104, 104)); im.RaycastTarget = false; });
        var state = banner.AddChild<UIText>("State", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(150, 14), new Vector2(600, 28));
            t.FontSize = 22; t.Bold = true; t.Wrap = false; t.Colour = Gold;
        });
        var name = banner.AddChild<UIText>("Name", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(150, 42), new Vector2(600, 46));
            t.FontSize = 38; t.Bold = true; t.Wrap = false; t.Colour = Cream; t.Effect = TextEffect.Outline; t.EffectSize = 2;
        });
        var description = banner.AddChild<UIText>("Conditions", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(150, 92), new Vector2(600, 84));
            t.FontSize = 21; t.Colour = Soft;
        });
        // The small gold line goes in as the title and the large line as the name; AddWindow
        // passes its large line as the title and the gold one as the name. The arguments go by
        // position and both are texts, so the compiler would not notice a swap.
        return Popup(world, banner, state, name, description, icon, medal, detailed: false);
    }

    /// <summary>The title's window, on a canvas above the menu's reports and screens.</summary>
    public static UiDisplayAchievementWithMedals AddWindow(World world)
    {
        var canvas = UICanvas.CreateScreen(world, "Achievement window", 60);
        var modal = canvas.AddChild<UIModal>(PopupName);
        var box = modal.AddChild<UIPanel>("Box", p =>
        {
            p.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(1160, 660));
            p.Colour = new Rgba(0.12f, 0.13f, 0.1f, 0.98f); p.BorderColour = new Rgba(0.8f, 0.66f, 0.3f); p.BorderWidth = 3; p.CornerRadius = 16;
        });
        // Again two to three, 260 by 390. It ends at x 320, which leaves 60 before the texts at
        // 380.
        var medal = box.AddChild<UIElement>("Medal holder", e => { e.Place(UIAnchor.Left, new Vector2(60, -10), new Vector2(260, 390)); e.RaycastTarget = false; });
        var icon = box.AddChild<UIImage>("Icon", im => { im.Place(UIAnchor.Left, new Vector2(60, -10), new Vector2(260, 260)); im.RaycastTarget = false; });
        var title = box.AddChild<UIText>("Title", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(380, 40), new Vector2(740, 60));
            t.FontSize = 48; t.Bold = true; t.Wrap = false; t.Colour = Cream; t.Effect = TextEffect.Outline; t.EffectSize = 3;
        });
        var state = box.AddChild<UIText>("State", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(380, 104), new Vector2(740, 34));
            t.FontSize = 26; t.Bold = true; t.Wrap = false; t.Colour = Gold;
        });
        var description = box.AddChild<UIText>("Description", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(380, 156), new Vector2(740, 400));
            t.FontSize = 25; t.Colour = Soft;
        });
        var close = box.AddChild<UIButton>("Close", b => { b.Place(UIAnchor.BottomRight, new Vector2(-40, -32), new Vector2(240, 76)); b.CornerRadius = 12; });
        close.AddChild<UIText>("Label", t =>
        {
            t.Stretch(); t.Text = "Close"; t.FontSize = 34; t.Bold = true;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false;
        });
        var popup = Popup(world, modal, title, state, description, icon, medal, detailed: true);
        // Hooked up last because the button is made before the popup whose Close it calls.
        close.OnClick.Add(popup.Close);
        return popup;
    }

    /// <summary>
    /// Wires a finished layout to a new object outside the canvas. The group is the element that
    /// holds the whole layout: the banner's panel or the window's modal.
    /// </summary>
    private static UiDisplayAchievementWithMedals Popup(World world, UIElement group, UIText title, UIText name, UIText description, UIImage icon, UIElement medal, bool detailed)
    {
        var obj = world.CreateObject(PopupName + (detailed ? " (detailed)" : ""));
        // The clip is synthesised on first use and then shared, so the first popup built pays for
        // it and later ones do not.
        var audio = obj.Add<AudioSource>(a => { a.Clip = AwardFanfare.Clip; a.SpatialBlend = 0f; a.Volume = 0.8f; });
        var template = MedalPictures.MedalTemplate(world);
        var popup = obj.Add<UiDisplayAchievementWithMedals>(p =>
        {
            p._title = title; p._name = name; p._description = description; p._icon = icon; p._group = group; p._audio = audio;
            p._detailedView = detailed;
            p._unknownAchievementSprite = GameIcons.MedalUnknown;
            p._medalContainer = medal;
            p._medalTemplate = template;
        });
        // Sits on the popup's own object but is given no reference to it: the announcer looks the
        // popup up through the world each time it has an award waiting.
        var announcer = obj.AddComponent<AchievementAnnouncer>();
        // Set here as well as in the announcer, which fills it only when it shows an award. A
        // popup opened by a click before any award would otherwise have no effect texts from it.
        popup.EffectText = announcer.EffectText;
        return popup;
    }
}
