/*
 * Builds the camp screen, where rank points are spent on camp buildings. CampScreen makes the
 * opening button and an empty, inactive modal, then gives UICampScreen a _build function that
 * fills the modal through CampContents. That calls BuildingCard for each building of the title
 * layout and gathers the resulting UpgradableItem components, in layout order, into the
 * UpgradableItemManager it returns. Each card's button goes straight to its own item's Upgrade.
 * Texts that depend on progress are created blank and passed to these components.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

// the camp screen: a card per camp building, opened from the button on the manpower panel
public static partial class MainMenu
{
    /// <summary>
    /// Four cards and three gaps take 4 x 330 + 3 x 24 = 1392 of the 1500 wide box. Two rows end at
    /// 150 + 2 x 300 + 24 = 774, just above the Back button at 790, so the layout holds eight
    /// cards.
    /// </summary>
    private static readonly Vector2 CardSize = new(330, 300);
    private const float CardGap = 24f, PipStep = 29f;
    /// <summary>
    /// Ten markers of 22 at a step of 29 run from 16 to 299 on a 330 wide card. An eleventh would
    /// end at 328, so a higher count needs a smaller PipStep.
    /// </summary>
    private const int Pips = 10;
    /// <summary>
    /// Also colours the awarded count on the medals button, in another part of this class.
    /// </summary>
    private static readonly Rgba Gold = new(0.98f, 0.8f, 0.3f);

    private static UICampScreen CampScreen(World world, UICanvas canvas, UIPanel buttonPanel, Scenes.TitleLayout? title)
    {
        var open = buttonPanel.AddChild<UIButton>("Camp", b => { b.Place(UIAnchor.Right, new Vector2(-18, 0), new Vector2(160, 92)); b.CornerRadius = 12; });
        open.AddChild<UIText>("Label", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 8), new Vector2(150, 44));
            t.Text = "CAMP"; t.FontSize = 34; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false;
        });
        var points = open.AddChild<UIText>("Rank points", t =>
        {
            t.Place(UIAnchor.Bottom, new Vector2(0, -10), new Vector2(150, 28));
            t.FontSize = 19; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = Gold;
        });

        var modal = canvas.AddChild<UIModal>("Camp screen");
        modal.SceneObject.SetActive(false);
        // Without a title layout the list is empty and the screen opens with no cards. The list is
        // copied now, so buildings added to the layout later get no card.
        var buildings = title?.CampBuildings.ToList() ?? new List<Scenes.CampBuildingLayout>();
        // Kept on its own object, outside the modal, which is inactive until the screen is opened.
        // The _build function holds on to the modal and the building list until it is run.
        var screen = world.CreateObject("Camp").Add<UICampScreen>(s =>
        {
            s._container = modal.SceneObject;
            s._txtPointsOnButton = points;
            s._build = () => CampContents(modal, buildings);
        });
        open.OnClick.Add(screen.Open);
        return screen;
    }

    /// <summary>
    /// Adds a full set of elements to the modal at each call and clears nothing first, so it must
    /// run only once per modal.
    /// </summary>
    private static UpgradableItemManager CampContents(UIModal modal, List<Scenes.CampBuildingLayout> buildings)
    {
        var box = BoxPanel(modal, new Vector2(1500, 900));
        BoxTitle(box, "CAMP", 26, 1000);
        box.AddChild<UIText>("Subtitle", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 96), new Vector2(1000, 32));
            t.Text = "Every level of a building strengthens every battle you fight"; t.FontSize = 24; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });
        var pointsBox = box.AddChild<UIPanel>("Rank points", p =>
        {
            p.Place(UIAnchor.TopRight, new Vector2(-54, 28), new Vector2(220, 100));
            p.Colour = new Rgba(0.2f, 0.19f, 0.12f, 0.95f); p.BorderColour = PanelBorder; p.BorderWidth = 2; p.CornerRadius = 12;
        });
        pointsBox.AddChild<UIText>("Caption", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 10), new Vector2(200, 26));
            t.Text = "RANK POINTS"; t.FontSize = 20; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = HeaderColour;
        });
        // Blank until the manager, which receives it as _rankPointsText, writes the points into
        // it.
        var left = pointsBox.AddChild<UIText>("Points left", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 36), new Vector2(200, 56));
            t.FontSize = 48; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = Gold;
        });

        var items = new List<UpgradableItem>();
        for (int i = 0; i < buildings.Count; i++)
        {
            // four cards a row, a shorter last row centred
            int row = i / 4, inRow = Math.Min(4, buildings.Count - row * 4);
            // With six buildings the second row holds min(4, 6 - 4) = 2 cards and is 2 x 330 + 24
            // = 684 wide.
            float rowWidth = inRow * CardSize.X + (inRow - 1) * CardGap;
            // The 1500 is the box width given to BoxPanel above, so change both together. A full
            // row starts at x = 54; the two-card row of that example starts at (1500 - 684) / 2 =
            // 408, with y = 150 + 324 = 474.
            var at = new Vector2((1500 - rowWidth) / 2 + (i % 4) * (CardSize.X + CardGap), 150 + row * (CardSize.Y + CardGap));
            items.Add(BuildingCard(box, buildings[i], at));
        }

        box.AddChild<UIText>("Hint", t =>
        {
            t.Place(UIAnchor.BottomLeft, new Vector2(56, -52), new Vector2(1000, 30));
            t.Text = "Rank points come with every new player level. Upgrades are kept at once and count from the next battle.";
            t.FontSize = 21; t.Wrap = false; t.Colour = SoftText;
        });
        var back = box.AddChild<UIButton>("Back", b => { b.Place(UIAnchor.BottomRight, new Vector2(-54, -30), new Vector2(260, 80)); b.CornerRadius = 14; });
        Label(back, "Back", 36);
        var camp = modal.SceneObject;
        // Switches the modal off directly, without going through UICampScreen; the cards stay
        // built for the next opening.
        back.OnClick.Add(() => camp.SetActive(false));

        // Added last, when the list holds a card for each building. It lives inside the modal, so
        // it is inactive whenever the screen is closed.
        return box.SceneObject.Add<UpgradableItemManager>(m =>
        {
            m.upgradableItems = items;
            m._rankPointsText = left;
        });
    }

    /// <summary>
    /// The position is the card's top left corner within the box. The rows are fixed by hand: name
    /// to 82, level 92 to 124, markers 128 to 150, effects 160 to 232, button 234 to 286 of 300.
    /// </summary>
    private static UpgradableItem BuildingCard(UIPanel box, Scenes.CampBuildingLayout building, Vector2 at)
    {
        var card = box.AddChild<UIPanel>(building.Name, p =>
        {
            p.Place(UIAnchor.TopLeft, at, CardSize);
            p.Colour = new Rgba(0.17f, 0.18f, 0.14f, 0.98f); p.BorderColour = PanelBorder.WithAlpha(0.6f); p.BorderWidth = 2; p.CornerRadius = 12;
        });
        // A building with an empty icon name gets no picture; its name keeps the same place,
        // leaving the left corner blank.
        if (building.Icon.Length > 0)
            card.AddChild<UIImage>("Icon", im =>
            {
                im.Place(UIAnchor.TopLeft, new Vector2(16, 16), new Vector2(64, 64));
                im.Icon = building.Icon; im.Colour = HeaderColour; im.RaycastTarget = false;
            });
        card.AddChild<UIText>("Name", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(92, 14), new Vector2(226, 68));
            t.Text = building.Name; t.FontSize = 26; t.Bold = true; t.VerticalAlign = VerticalAlign.Middle; t.Colour = new Rgba(0.98f, 0.95f, 0.85f);
        });
        var level = card.AddChild<UIText>("Level", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(16, 92), new Vector2(298, 32));
            t.FontSize = 24; t.Bold = true; t.Wrap = false; t.Colour = HeaderColour;
        });
        // a track of markers: one lights up per level reached
        var pips = new List<SceneObject>();
        for (int j = 0; j < Pips; j++)
        {
            // The dark slot stays visible whatever the level, so levels still to be reached show
            // as empty frames.
            var slot = card.AddChild<UIPanel>("Level slot " + (j + 1), p =>
            {
                p.Place(UIAnchor.TopLeft, new Vector2(16 + j * PipStep, 128), new Vector2(22, 22));
                p.Colour = new Rgba(0.08f, 0.08f, 0.06f, 0.9f); p.BorderColour = PanelBorder.WithAlpha(0.5f); p.BorderWidth = 1; p.CornerRadius = 4; p.RaycastTarget = false;
            });
            var pip = slot.AddChild<UIPanel>("Level " + (j + 1), p =>
            {
                p.Stretch(3, 3, 3, 3);
                p.Colour = Gold; p.BorderWidth = 0; p.CornerRadius = 3; p.RaycastTarget = false;
            });
            // Only the gold inner marker is listed, not its slot. The order matters: index 0 is
            // level 1, index 9 is level 10.
            pips.Add(pip.SceneObject);
        }
        var effects = card.AddChild<UIText>("Effect", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(16, 160), new Vector2(298, 72));
            t.FontSize = 21; t.Colour = SoftText;
        });
        // what shows where the button was once the points are spent (the button covers it while shown)
        card.AddChild<UIText>("No points", t =>
        {
            t.Place(UIAnchor.Bottom, new Vector2(0, -26), new Vector2(298, 30));
            t.Text = "No rank points to spend"; t.FontSize = 21; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText.WithAlpha(0.6f);
        });
        // Must be added after the "No points" text to lie over it: the button spans 234 to 286 of
        // the card and the text 244 to 274.
        var upgrade = card.AddChild<UIButton>("Upgrade " + building.Item, b =>
        {
            b.Place(UIAnchor.Bottom, new Vector2(0, -14), new Vector2(298, 52)); b.CornerRadius = 10;
            b.NormalColour = new Rgba(0.36f, 0.38f, 0.2f, 0.98f); b.HoverColour = new Rgba(0.46f, 0.48f, 0.26f, 1f);
        });
        Label(upgrade, "Upgrade", 26);
        // Everything the item works on is assigned here, before its Upgrade is attached to the
        // button. The prefix and suffix come from the layout, so the wording can differ per
        // building.
        var item = card.SceneObject.Add<UpgradableItem>(u =>
        {
            u.items = pips;
            u.btnUpgrade = upgrade;
            u.itemType = building.Item;
            u.txtLevel = level;
            u.txtEffects = effects;
            u.prefix = building.Prefix;
            u.suffix = building.Suffix;
        });
        upgrade.OnClick.Add(item.Upgrade);
        return item;
    }
}
