/*
 * Builds the medals screen of the menu and hands its pieces to a UiDisplayAllAchievements, the
 * component that opens and closes it. AchievementsScreen puts the opening button on the menu's
 * canvas and the screen on a canvas of its own, calls Area once for awarded and once for locked
 * entries, and takes the entry layout from EntryTemplate. The component is created after those
 * pieces because its fields are filled from them, and the two buttons are wired last because they
 * call its methods. No entries are made here: the component receives the template and the two
 * grids.
 */
using System.Numerics;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

// the achievements screen: awarded ribbons and locked progress, opened from the button under "Play"; the
// title's achievement window (a click on an entry, or an award) lies above it
public static partial class MainMenu
{
    private static readonly Vector2 EntryCell = new(240, 124), RibbonSize = new(150, 44);
    /// <summary>
    /// Exactly six entries a row: 6 x 240 for the cells, 5 x 12 of spacing and 2 x 10 of padding
    /// come to 1520. A wider cell or gap drops a row to five unless this grows too.
    /// </summary>
    private const float AreaWidth = 1520f;

    private static UiDisplayAllAchievements AchievementsScreen(World world, UICanvas ui)
    {
        // Offsets run right and down from the anchor, so elements held to a bottom or right edge
        // take negative values to move inward.
        var open = ui.AddChild<UIButton>("Medals", b => { b.Place(UIAnchor.Bottom, new Vector2(0, -24), new Vector2(330, 92)); b.CornerRadius = 12; });
        open.AddChild<UIImage>("Icon", im => { im.Place(UIAnchor.Left, new Vector2(14, 0), new Vector2(70, 70)); im.Icon = GameIcons.Medals; im.RaycastTarget = false; });
        open.AddChild<UIText>("Label", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(96, 8), new Vector2(220, 44));
            t.Text = "MEDALS"; t.FontSize = 34; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false;
        });
        // Gets no text here; the screen component receives it as _txtCountOnButton.
        var onButton = open.AddChild<UIText>("Awarded", t =>
        {
            t.Place(UIAnchor.BottomLeft, new Vector2(96, -10), new Vector2(220, 28));
            t.FontSize = 19; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = Gold;
        });

        var canvas = UICanvas.CreateScreen(world, "Achievements screen", 55);
        var modal = canvas.AddChild<UIModal>("Achievements");
        var box = BoxPanel(modal, new Vector2(1640, 950));
        BoxTitle(box, "MEDALS", 22, 1000);
        var count = box.AddChild<UIText>("Count", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 90), new Vector2(1000, 32));
            t.FontSize = 25; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });
        // The two areas are stacked by hand. This one's view runs from 172 to 422, the locked
        // one's from 476 to 826, and the Back button starts at 844 (950 - 26 - 80), so a taller
        // area must push the rest down.
        var awarded = Area(box, "Awarded", "AWARDED", 132, 250);
        // A child of the scroll view and not of its grid, so the message fills the view instead of
        // taking up a cell like an entry.
        var none = awarded.Scroll.AddChild<UIText>("None yet", t =>
        {
            t.Stretch(); t.IgnoreLayout = true; t.Order = -1;
            t.Text = "No medals yet: hold the line to earn your first"; t.FontSize = 26; t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle;
            t.Wrap = false; t.Colour = SoftText.WithAlpha(0.7f);
        });
        var locked = Area(box, "Locked", "STILL TO EARN", 436, 350);
        box.AddChild<UIText>("Hint", t =>
        {
            t.Place(UIAnchor.BottomLeft, new Vector2(60, -46), new Vector2(1000, 30));
            t.Text = "Click an achievement for its medal, what it takes and what it gives."; t.FontSize = 22; t.Wrap = false; t.Colour = SoftText;
        });
        var back = box.AddChild<UIButton>("Back", b => { b.Place(UIAnchor.BottomRight, new Vector2(-60, -26), new Vector2(260, 80)); b.CornerRadius = 14; });
        Label(back, "Back", 36);
        modal.SceneObject.SetActive(false);

        // the names of the entries, in a box of their own above the screen
        var tips = UICanvas.CreateScreen(world, "Achievement tooltips", 90);
        // Ignores the pointer, so a box that opens under it does not take the hover away from the
        // entry it describes.
        var tipBox = tips.AddChild<UIPanel>("Tooltip box", p => { p.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(300, 60)); p.Colour = new Rgba(0.06f, 0.06f, 0.05f, 0.94f); p.BorderColour = PanelBorder; p.RaycastTarget = false; });
        var tipText = tipBox.AddChild<UIText>("Text", t => { t.Place(UIAnchor.TopLeft, new Vector2(14, 10), new Vector2(272, 40)); t.FontSize = 22; t.Wrap = false; t.FitToText = true; });
        tipBox.SceneObject.Add<TooltipBehaviour>(b => { b._txtTooltip = tipText; b._box = tipBox; });

        var window = AchievementPopups.AddWindow(world);
        // Sits on an object of its own because the modal is already inactive here; its Open is
        // what the medals button calls. The entry parents are the grids (Content), not the scroll
        // views, so that entries are laid out as cells.
        var screen = world.CreateObject("Achievements").Add<UiDisplayAllAchievements>(s =>
        {
            s._achievementSmallDisplay = EntryTemplate(world);
            s._awardedParent = awarded.Content;
            s._lockedParent = locked.Content;
            s._container = modal.SceneObject;
            s._popup = window;
            s._txtCount = count;
            s._txtCountOnButton = onButton;
            s._awardedEmpty = none.SceneObject;
        });
        open.OnClick.Add(screen.Open);
        back.OnClick.Add(screen.Close);
        return screen;
    }

    /// <summary>A captioned, scrolling grid of entries.</summary>
    private static (UIScrollView Scroll, UILayoutGroup Content) Area(UIPanel box, string name, string caption, float y, float height)
    {
        box.AddChild<UIText>(name + " caption", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(60, y), new Vector2(600, 34));
            t.Text = caption; t.FontSize = 26; t.Bold = true; t.Wrap = false; t.Colour = HeaderColour;
        });
        var scroll = box.AddChild<UIScrollView>(name, v =>
        {
            v.Place(UIAnchor.TopLeft, new Vector2(60, y + 40), new Vector2(AreaWidth, height));
            v.CornerRadius = 10; v.BorderColour = PanelBorder.WithAlpha(0.4f); v.BorderWidth = 1;
        });
        var content = scroll.AddChild<UILayoutGroup>(name + " entries", g =>
        {
            // The grid starts at the size of the view and follows its rows. Two rows need 124 + 12
            // + 124 + 20 = 280, which overflows the awarded view (250) and scrolls, but fits in
            // the locked one (350).
            g.Kind = LayoutKind.Grid; g.CellSize = EntryCell; g.Spacing = new Vector2(12, 12); g.Padding = UIPadding.All(10);
            g.FitToContent = true; g.Size = new Vector2(AreaWidth, height);
        });
        // The view scrolls what is named here; being its child is not enough, as the "None yet"
        // message shows.
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>An entry: a button with the ribbon (awarded) or a progress bar (locked) above the name.</summary>
    private static SceneObject EntryTemplate(World world)
    {
        // Ribbon and progress bar are both built into the one template and share the space above
        // the name. The bar's parent is passed on as _meterParent, so track, fill and percentage
        // can be switched together.
        var t = world.CreateTemplate("Achievement entry");
        var button = t.Add<UIButton>(b => { b.Size = EntryCell; b.CornerRadius = 10; });
        MedalPictures.AddRibbon(t, new Vector2(0, 16), RibbonSize);
        var meter = t.CreateChild("Progress");
        meter.Add<UIPanel>(p =>
        {
            p.Place(UIAnchor.Top, new Vector2(0, 22), new Vector2(190, 32));
            p.Colour = new Rgba(0.05f, 0.05f, 0.04f, 0.9f); p.BorderColour = PanelBorder.WithAlpha(0.6f); p.BorderWidth = 1; p.CornerRadius = 6; p.RaycastTarget = false;
        });
        // Inset by 3 on each side, the bar is 184 x 26 inside its 190 x 32 track and grows from
        // the left: half full, it is 92 wide. The percentage is added after it so that it lies on
        // top.
        var fill = UIElement.AddElement<UIImage>(meter, "Bar", im =>
        {
            im.Stretch(3, 3, 3, 3); im.Colour = new Rgba(0.72f, 0.58f, 0.22f); im.Fill = FillMethod.Horizontal; im.FillOrigin = FillOrigin.Left;
            im.CornerRadius = 4; im.RaycastTarget = false;
        });
        var percent = UIElement.AddElement<UIText>(meter, "Percent", x =>
        {
            x.Stretch(); x.FontSize = 20; x.Bold = true; x.Align = HorizontalAlign.Center; x.VerticalAlign = VerticalAlign.Middle; x.Wrap = false;
        });
        // Covers 60 to 116 of the 124 high cell, just under the progress bar, which ends at 54.
        var name = UIElement.AddElement<UIText>(t, "Name", x =>
        {
            x.Place(UIAnchor.Bottom, new Vector2(0, -8), new Vector2(226, 56));
            x.FontSize = 21; x.Bold = true; x.Align = HorizontalAlign.Center; x.VerticalAlign = VerticalAlign.Middle; x.Colour = new Rgba(0.98f, 0.95f, 0.85f);
        });
        t.Add<UITooltip>(x => x._alignment = TooltipAlignment.TopLeft);
        t.Add<UiDisplayAchivementIcon>(i =>
        {
            i._progressMeter = fill; i._meterParent = meter; i._progressText = percent; i._nameText = name; i._button = button;
        });
        return t;
    }
}
