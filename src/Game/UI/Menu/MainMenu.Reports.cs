/*
 * Builds the battle report, the level-up panel on top of it and the tooltip box for the unlocked
 * items. The private BattleReport creates the widgets first, then a BattleReportView on a child of
 * the popups object, and gives it references to them. GainLevelPopup works the same way for the
 * level-up panel and has to run before the view is made, because the view holds the popup.
 * UnlockDisplay is passed on as a function and builds a new tile whenever it is called. The public
 * BattleReport finds the finished view again through the popups object.
 */
using System.Numerics;
using FenwoldTools.UI;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

// the battle report with its experience bar and the level-up pop-up, first of the after-battle popups
public static partial class MainMenu
{
    /// <summary>
    /// BarGold and BarBack are also used by the loading box in LoadOnClick. BarGain is part
    /// transparent, with an alpha of 0.55.
    /// </summary>
    private static readonly Rgba BarGold = new(0.92f, 0.72f, 0.25f), BarGain = new(0.98f, 0.9f, 0.6f, 0.55f), BarBack = new(0.05f, 0.05f, 0.04f, 0.9f);
    /// <summary>
    /// Size of the full bar; the frame behind it adds 12 each way, giving 972 by 58 and a margin of
    /// 6.
    /// </summary>
    private const float BarWidth = 960f, BarHeight = 46f;

    /// <summary>The menu's battle report (the first of its after-battle popups).</summary>
    public static BattleReportView? BattleReport(this MainMenuParts parts) =>
        parts.Popups.SceneObject.GetComponentsInChildren<BattleReportView>(includeInactive: true).FirstOrDefault();

    private static BattleReportView BattleReport(World world, SceneObject popups, UICanvas canvas, GameContext context)
    {
        var modal = canvas.AddChild<UIModal>("Battle report");
        var box = BoxPanel(modal, new Vector2(1160, 700));
        BoxTitle(box, "BATTLE REPORT", 24, 1000);
        var day = box.AddChild<UIText>("Day", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 92), new Vector2(1000, 40));
            t.FontSize = 30; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });

        // the figures: this battle beside the lifetime totals
        ReportCell(box, "This battle header", "THIS BATTLE", new Vector2(110, 160), 24, HeaderColour, bold: true);
        // The columns are centred 110 and 380 right of the middle and are 260 wide, so they span
        // -20 to 240 and 250 to 510; the row names end at -50.
        ReportCell(box, "Total header", "IN TOTAL", new Vector2(380, 160), 24, HeaderColour, bold: true);
        // The index order is fixed: 0 kills, 1 waves, 2 experience. The colouring of battle[2] and
        // the assignments to the view below rely on it.
        string[] rows = { "Enemies killed", "Waves held", "Experience" };
        var battle = new UIText[3];
        var total = new UIText[3];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows start at 206, 262 and 318; the last ends at 366, clear of the bar caption at
            // 410.
            float y = 206 + i * 56;
            box.AddChild<UIText>(rows[i], t =>
            {
                t.Place(UIAnchor.Top, new Vector2(-260, y), new Vector2(420, 48));
                // The lambda reads the loop's shared i, so it has to run while AddChild is on this
                // pass; run after the loop it would ask for rows[3].
                t.Text = rows[i]; t.FontSize = 32; t.Wrap = false; t.Colour = SoftText; t.VerticalAlign = VerticalAlign.Middle;
            });
            battle[i] = ReportCell(box, rows[i] + " this battle", "", new Vector2(110, y), 36, new Rgba(0.98f, 0.95f, 0.85f), bold: true);
            total[i] = ReportCell(box, rows[i] + " in total", "", new Vector2(380, y), 32, new Rgba(0.98f, 0.95f, 0.85f), bold: false);
        }
        // Replaces the colour ReportCell gave, so the experience of this battle stands out in
        // green.
        battle[2].Colour = new Rgba(0.7f, 0.95f, 0.55f);

        // the experience bar of the level being filled, its two ends labelled
        box.AddChild<UIText>("Bar caption", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 410), new Vector2(BarWidth, 36));
            t.Text = "EXPERIENCE"; t.FontSize = 24; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = HeaderColour;
        });
        var back = box.AddChild<UIPanel>("Experience bar", p =>
        {
            p.Place(UIAnchor.Top, new Vector2(0, 452), new Vector2(BarWidth + 12, BarHeight + 12));
            p.Colour = BarBack; p.BorderColour = PanelBorder; p.BorderWidth = 2; p.CornerRadius = 8;
        });
        // Gain and fill cover the same rectangle, and the meter gets each under its own field:
        // fill as _imageTransform, gain as _changeImageTransform.
        var gain = back.AddChild<UIPanel>("Gain", p => { p.Place(UIAnchor.Left, new Vector2(6, 0), new Vector2(BarWidth, BarHeight)); p.Colour = BarGain; p.CornerRadius = 5; p.RaycastTarget = false; });
        var fill = back.AddChild<UIPanel>("Fill", p => { p.Place(UIAnchor.Left, new Vector2(6, 0), new Vector2(BarWidth, BarHeight)); p.Colour = BarGold; p.CornerRadius = 5; p.RaycastTarget = false; });
        var meter = back.SceneObject.Add<UIAnimatedBarMeter>(m =>
        {
            m._imageTransform = fill;
            m._changeImageTransform = gain;
            // The bar starts empty, and both removal switches are off so that an empty or a full
            // bar stays on the screen.
            m.initialFillRatio = 0f;
            m.removeIfZero = false;
            m.removeIfFull = false;
            m._animationSpeed = 0.45f;
            m._animationMaxTime = 2.5f;
            m._animationDelay = 0.4f;
        });
        var previous = box.AddChild<UIText>("Previous level", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(100, 516), new Vector2(400, 36));
            t.FontSize = 26; t.Wrap = false; t.Colour = SoftText;
        });
        var next = box.AddChild<UIText>("Next level", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-100, 516), new Vector2(400, 36));
            t.FontSize = 26; t.Wrap = false; t.Colour = SoftText; t.Align = HorizontalAlign.Right;
        });

        var exit = box.AddChild<UIButton>("OK", b => { b.Place(UIAnchor.Bottom, new Vector2(0, -36), new Vector2(280, 84)); b.CornerRadius = 14; });
        Label(exit, "OK", 40);
        // OK starts hidden, so the report cannot be closed with it until the button is activated;
        // the view gets it as _exitButton.
        exit.SceneObject.SetActive(false);

        var popup = GainLevelPopup(modal, context);
        modal.SceneObject.SetActive(false);
        // The view sits under the popups object and not on the modal, so it stays active while the
        // modal is hidden, and the public BattleReport can find it there.
        var report = popups.CreateChild("Battle report").Add<BattleReportView>(r =>
        {
            r._reportParent = modal.SceneObject;
            r.txtDay = day;
            (r.txtKills, r.txtWaves, r.txtXp) = (battle[0], battle[1], battle[2]);
            (r.txtTotalKills, r.txtTotalWaves, r.txtTotalXp) = (total[0], total[1], total[2]);
            r._xpMeter = meter;
            r._gainLevelPopup = popup;
            r._exitButton = exit;
            r._txtPreviousLevel = previous;
            r._txtNextLevel = next;
        });
        exit.OnClick.Add(report.Close);
        MenuTooltips(world);
        return report;
    }

    /// <summary>
    /// The text is centred on the given point, so the heading and the figures of one column line up
    /// when they share an x.
    /// </summary>
    private static UIText ReportCell(UIElement box, string name, string text, Vector2 at, float size, Rgba colour, bool bold) =>
        box.AddChild<UIText>(name, t =>
        {
            t.Place(UIAnchor.Top, at, new Vector2(260, 48));
            t.Text = text; t.FontSize = size; t.Bold = bold; t.Wrap = false; t.Colour = colour;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle;
        });

    /// <summary>The level-up pop-up over the upper half of the report, so the bar stays in sight below it.</summary>
    private static UIGainLevelPopup GainLevelPopup(UIModal modal, GameContext context)
    {
        // Measured from the top of the 700-high box, the panel spans -35 to 395 (centre 350 - 170
        // = 180, half height 215), and the bar caption starts at 410.
        var panel = modal.AddChild<UIPanel>("Level up", p =>
        {
            p.Place(UIAnchor.Centre, new Vector2(0, -170), new Vector2(1100, 430));
            p.Colour = new Rgba(0.2f, 0.17f, 0.08f, 0.99f);
            p.BorderColour = new Rgba(0.98f, 0.82f, 0.35f); p.BorderWidth = 4; p.CornerRadius = 16;
        });
        panel.AddChild<UIText>("Header", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(40, 24), new Vector2(440, 50));
            t.Text = "PROMOTED!"; t.FontSize = 40; t.Bold = true; t.Wrap = false; t.Colour = HeaderColour;
            t.Effect = TextEffect.Outline; t.EffectSize = 3;
        });
        var level = panel.AddChild<UIText>("Level", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(40, 80), new Vector2(440, 80));
            t.FontSize = 68; t.Bold = true; t.Wrap = false; t.Colour = new Rgba(0.99f, 0.93f, 0.7f);
            t.Effect = TextEffect.Outline; t.EffectSize = 4;
        });
        // the badge sits before the rank's name when the rank has one
        var rankRow = panel.AddChild<UILayoutGroup>("Rank row", g =>
        {
            g.Place(UIAnchor.TopLeft, new Vector2(40, 172), new Vector2(460, 64));
            g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(12, 0); g.ChildAlignment = UIAnchor.Left; g.RaycastTarget = false;
        });
        var badge = rankRow.AddChild<UIImage>("Rank badge", im => { im.Size = new Vector2(64, 64); im.Colour = HeaderColour; im.RaycastTarget = false; });
        var rank = rankRow.AddChild<UIText>("Rank", t =>
        {
            t.Size = new Vector2(380, 56); t.FitToText = true;
            t.FontSize = 40; t.Bold = true; t.Wrap = false; t.Colour = new Rgba(0.98f, 0.95f, 0.85f); t.VerticalAlign = VerticalAlign.Middle;
        });
        var points = panel.AddChild<UIText>("Points awarded", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(40, 256), new Vector2(460, 80));
            t.FontSize = 28; t.Colour = SoftText;
        });

        // The texts on the left end at 500 and these lists start at 540; each row begins 36 below
        // its caption, at 64 and 232.
        var soldiersCaption = PopupCaption(panel, "New soldiers caption", "New soldiers", 28);
        var soldiers = PopupRow(panel, "New soldiers", 64);
        var weaponsCaption = PopupCaption(panel, "New weapons caption", "New weapons", 196);
        var weapons = PopupRow(panel, "New weapons", 232);

        var ok = panel.AddChild<UIButton>("Close", b => { b.Place(UIAnchor.BottomRight, new Vector2(-30, -26), new Vector2(220, 70)); b.CornerRadius = 12; });
        Label(ok, "OK", 34);

        var audio = panel.SceneObject.Add<AudioSource>(a => { a.Clip = LevelUpSound.Clip; a.Volume = 0.8f; });
        var popup = panel.SceneObject.Add<UIGainLevelPopup>(p =>
        {
            p._container = panel.SceneObject;
            p._txtLevel = level;
            p._txtRank = rank;
            p._txtPointsAwarded = points;
            p._imgRank = badge;
            p._unlockedSoldiersContainer = soldiers;
            p._unlockedItemsContainer = weapons;
            p._txtUnlockedSoldiers = soldiersCaption;
            p._txtUnlockedItems = weaponsCaption;
            // The method itself is passed, not a finished tile, so the popup can make as many as
            // it needs, and roles and weapons look alike.
            p._soldierRoleDisplayTemplate = UnlockDisplay;
            p._weaponDisplayTemplate = UnlockDisplay;
            p._levelUpAudio = audio;
        });
        ok.OnClick.Add(popup.Close);
        // The component lives on the panel it hides, so it goes inactive with it and has to be
        // opened through the reference that is returned.
        panel.SceneObject.SetActive(false);
        return popup;
    }

    private static UIText PopupCaption(UIPanel panel, string name, string text, float y) =>
        panel.AddChild<UIText>(name, t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(540, y), new Vector2(520, 34));
            // The invariant form gives the same capitals under every system language; Turkish
            // rules would turn the i of "soldiers" into a dotted capital.
            t.Text = text.ToUpperInvariant(); t.FontSize = 24; t.Bold = true; t.Wrap = false; t.Colour = HeaderColour;
        });

    private static UILayoutGroup PopupRow(UIPanel panel, string name, float y) =>
        panel.AddChild<UILayoutGroup>(name, g =>
        {
            g.Place(UIAnchor.TopLeft, new Vector2(540, y), new Vector2(530, 124));
            // Four tiles of 120 with gaps of 12 take 516 of the 530 units; a fifth would need 648.
            g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(12, 0); g.ChildAlignment = UIAnchor.Left;
        });

    /// <summary>A role or weapon of the pop-up: its icon on a tile, its name below, its tooltip on the pointer.</summary>
    private static UIDisplaySoldierRole UnlockDisplay(UIElement row)
    {
        var tile = row.AddChild<UIPanel>("Unlocked", p => { p.Size = new Vector2(120, 124); p.Colour = new Rgba(0.1f, 0.1f, 0.08f, 0.95f); p.BorderColour = PanelBorder; p.CornerRadius = 10; });
        // The tile carries the tooltip, so the icon on it leaves the pointer to the tile.
        var icon = tile.AddChild<UIImage>("Icon", im => { im.Place(UIAnchor.Top, new Vector2(0, 8), new Vector2(80, 80)); im.RaycastTarget = false; });
        tile.AddChild<UIText>("Name", t =>
        {
            t.Place(UIAnchor.Bottom, new Vector2(0, -6), new Vector2(116, 28));
            t.FontSize = 18; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });
        return tile.SceneObject.Add<UIDisplaySoldierRole>(d => { d._icon = icon; d._tooltip = tile.SceneObject.AddComponent<UITooltip>(); });
    }

    /// <summary>The tooltip box of the menu, above its reports, unless the menu has one.</summary>
    private static void MenuTooltips(World world)
    {
        // Returning here when a box exists keeps a second call from stacking another canvas.
        if (TooltipBehaviour.Instance(world) is not null) return;
        var tips = UICanvas.CreateScreen(world, "Menu tooltips", 200);
        // With raycasts off the box cannot take the pointer from the tile it describes.
        var box = tips.AddChild<UIPanel>("Tooltip box", p => { p.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(300, 100)); p.Colour = new Rgba(0.06f, 0.06f, 0.05f, 0.94f); p.BorderColour = PanelBorder; p.RaycastTarget = false; });
        var text = box.AddChild<UIText>("Text", t => { t.Stretch(14, 14, 14, 14); t.FontSize = 24; t.Wrap = false; t.Colour = SoftText; });
        box.SceneObject.Add<TooltipBehaviour>(b => { b._txtTooltip = text; b._box = box; });
    }
}
