/*
 * Assembles the buying interface in code and wires its components together through their fields.
 * AddInterpreter has to run first, because Add takes the interpreter and completes it with the
 * driver, the soldier panel and the armoury. Add lets private helpers build the larger panels on
 * the hud canvas it is given; each adds the component that drives its elements and returns it for
 * the BuyingParts record. Soldier and weapon buttons are made only as templates here, and the
 * panel components receive them to fill their containers. Positions and sizes are fixed numbers
 * that depend on one another, so moving one element often means moving its neighbours.
 */
using System.Numerics;
using FenwoldTools.UI.Tooltip;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>What the buying interface of a battle is made of.</summary>
public sealed record BuyingParts(
    PlayerDataInterpreter Interpreter,
    UIBuySoldier Soldiers,
    BuyWeaponForSoldier Armoury,
    UIArmoryContentsDisplay Contents,
    TooltipBehaviour Tooltip,
    UICharacterBasicInfoDisplay BasicInfo,
    UIEquipmentDisplay Equipment,
    UIText Manpower);

/// <summary>
/// Builds a battle's buying interface: the soldier panel down the left edge, the armoury along the bottom,
/// the free items under the points, the picked soldier's panels at the lower right, the manpower beside the
/// points and the tooltip box on top of everything.
/// </summary>
public static class BuyingPanels
{
    /// <summary>
    /// Shared by the soldier panel, the soldier sheet and its values box; the alpha of 0.78 lets
    /// the field show through.
    /// </summary>
    private static readonly Rgba PanelColour = new(0.07f, 0.08f, 0.06f, 0.78f);
    private static readonly Rgba Border = new(0.62f, 0.56f, 0.36f, 0.9f);
    private static readonly Rgba Gold = new(0.98f, 0.84f, 0.4f);
    private static readonly Rgba Soft = new(0.9f, 0.88f, 0.78f);

    /// <summary>
    /// The battle-start bonuses: made before the battle driver and the victory logic, so that it starts first
    /// and its bonuses are in place when they start.
    /// </summary>
    public static PlayerDataInterpreter AddInterpreter(World world, BuyCharacterManager buy, SoldierPanelLayout layout)
    {
        // Only the buy manager and the mine type are known this early; Driver, BuySoldier and
        // _buyWeapons are filled in by Add.
        var interpreter = world.CreateObject("Player data interpreter").Add<PlayerDataInterpreter>(p =>
        {
            p.buyManager = buy;
            p.mineFreebieType = layout.MineFreebieType;
        });
        // Makes the link two-way. The player manager has to be on the buy manager before this
        // call, otherwise the link is skipped and nothing here makes it later.
        if (buy.PlayerManager != null) buy.PlayerManager.playerDataInterpreter = interpreter;
        return interpreter;
    }

    /// <summary>Adds the interface and hands its panels to the interpreter.</summary>
    public static BuyingParts Add(World world, UICanvas hud, BuyCharacterManager buy, LevelProgressionManager driver, PlayerDataInterpreter interpreter, SoldierPanelLayout layout)
    {
        // The driver is made after the interpreter, so it can't be passed in when the interpreter
        // is created.
        interpreter.Driver = driver;

        // manpower beside the points
        hud.AddChild<UIImage>("Manpower icon", im => { im.Place(UIAnchor.TopLeft, new Vector2(300, 26), new Vector2(52, 52)); im.Icon = GameIcons.Manpower; im.RaycastTarget = false; });
        // The icon ends at x 300 + 52 = 352, so starting at 362 leaves a gap of 10; move the two
        // together.
        var manpower = hud.AddChild<UIText>("Manpower", t => { t.Place(UIAnchor.TopLeft, new Vector2(362, 30), new Vector2(260, 50)); t.FontSize = 40; t.Bold = true; t.Wrap = false; });
        buy._txtManpower = manpower;

        var soldiers = SoldierPanel(world, hud, buy, layout);
        var armoury = Armoury(world, hud, buy);
        // The interpreter is older than both panels and gets them here, as soon as they exist.
        interpreter.BuySoldier = soldiers;
        interpreter._buyWeapons = armoury;

        var contents = FreeItems(hud);
        var (basic, equipment) = CharacterPanels(world, hud);

        // A canvas of its own at 100, where the battle outcome uses 10, keeps tooltips above the
        // other interface.
        var tips = UICanvas.CreateScreen(world, "Tooltips", 100);
        // With RaycastTarget off the box can't take the pointer away from the button it describes.
        var box = tips.AddChild<UIPanel>("Tooltip box", p => { p.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(300, 100)); p.Colour = new Rgba(0.06f, 0.06f, 0.05f, 0.94f); p.BorderColour = Border; p.RaycastTarget = false; });
        var text = box.AddChild<UIText>("Text", t => { t.Stretch(14, 14, 14, 14); t.FontSize = 24; t.Wrap = false; t.Colour = Soft; });
        var tooltip = box.SceneObject.Add<TooltipBehaviour>(b => { b._txtTooltip = text; b._box = box; });

        return new BuyingParts(interpreter, soldiers, armoury, contents, tooltip, basic, equipment, manpower);
    }

    // ---- soldiers ----

    private static UIBuySoldier SoldierPanel(World world, UICanvas hud, BuyCharacterManager buy, SoldierPanelLayout layout)
    {
        var panel = hud.AddChild<UIPanel>("Soldier panel", p =>
        {
            // The backdrop ends at y 300 + 740 = 1040. It takes no pointer input itself, so only
            // the elements on it react.
            p.Place(UIAnchor.TopLeft, new Vector2(20, 300), new Vector2(250, 740));
            p.Colour = PanelColour; p.BorderColour = Border; p.RaycastTarget = false;
        });
        var men = panel.AddChild<UIText>("Team size", t => { t.Place(UIAnchor.Top, new Vector2(0, 10), new Vector2(230, 40)); t.FontSize = 30; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = Gold; });
        var column = panel.AddChild<UILayoutGroup>("Soldier buttons", g =>
        {
            // The 56 at the top clears the team size label, which ends at 10 + 40 = 50. What
            // remains is 230 wide, the width of a soldier button, and 674 high: eight buttons of
            // 74 with gaps of 6 need 634, a ninth would need 714.
            g.Stretch(10, 56, 10, 10);
            g.Kind = LayoutKind.Vertical;
            g.Spacing = new Vector2(6, 6);
            g.ExpandCrossAxis = true;
        });
        return panel.SceneObject.Add<UIBuySoldier>(b =>
        {
            b._container = column.SceneObject;
            b.buttonTemplate = SoldierButtonTemplate(world);
            b.buyManager = buy;
            b._officerRole = layout.OfficerRole;
            b._maxNumSoldiersBase = layout.MaxNumSoldiersBase;
            b._numSoldiersLabel = men;
            b._panel = panel;
            // Copies each entry into a new object, so changing a number in the panel's list leaves
            // the layout untouched.
            b._maxOfSoldierType = layout.MaxOfSoldierType.Select(e => new SoldierRoleNumber { Role = e.Role, Num = e.Num }).ToList();
        });
    }

    /// <summary>
    /// Builds the button that UIBuySoldier uses as its template. The button, the tooltip and
    /// UIBuyableButton sit on the root, and the picture and labels are children placed for its size
    /// of 230 by 74.
    /// </summary>
    private static SceneObject SoldierButtonTemplate(World world)
    {
        var t = world.CreateTemplate("Soldier button");
        var button = t.Add<UIButton>(b => { b.Size = new Vector2(230, 74); b.CornerRadius = 8; });
        // Starts fully clear, so it stays invisible until a colour is set through
        // UIBuyableButton.Image.
        var image = UIElement.AddElement<UIImage>(t, "Frame", im => { im.Stretch(4, 4, 4, 4); im.Icon = ""; im.Colour = Rgba.Clear; im.RaycastTarget = false; });
        var icon = UIElement.AddElement<UIImage>(t, "Icon", im => { im.Place(UIAnchor.Left, new Vector2(8, 0), new Vector2(62, 62)); im.RaycastTarget = false; });
        var role = UIElement.AddElement<UIText>(t, "Role", x => { x.Place(UIAnchor.TopLeft, new Vector2(80, 6), new Vector2(146, 30)); x.FontSize = 22; x.Wrap = false; x.Colour = Soft; });
        var price = UIElement.AddElement<UIText>(t, "Price", x => { x.Place(UIAnchor.BottomLeft, new Vector2(80, -6), new Vector2(80, 30)); x.FontSize = 24; x.Bold = true; x.Wrap = false; x.Colour = Gold; });
        var max = UIElement.AddElement<UIText>(t, "Count", x => { x.Place(UIAnchor.BottomRight, new Vector2(-8, -6), new Vector2(70, 30)); x.FontSize = 22; x.Align = HorizontalAlign.Right; x.Wrap = false; x.Text = ""; });
        // The same green marks free items on the weapon buttons and in the free-items columns; it
        // is written out in each place, so change them together.
        var free = UIElement.AddElement<UIText>(t, "Free", x => { x.Place(UIAnchor.TopRight, new Vector2(-8, 6), new Vector2(80, 26)); x.FontSize = 20; x.Bold = true; x.Align = HorizontalAlign.Right; x.Wrap = false; x.Colour = new Rgba(0.55f, 0.95f, 0.45f); });
        var tooltip = t.Add<UITooltip>(x => x._alignment = TooltipAlignment.TopLeft);
        t.Add<UIBuyableButton>(b =>
        {
            // Name receives the price label, not the role's name: the role label goes to
            // SoldierButtonRoleName below.
            b.Button = button; b.Image = image; b.Icon = icon; b.Name = price; b.MaxAllowed = max; b.FreebiesText = free; b.Tooltip = tooltip;
        });
        t.Add<SoldierButtonRoleName>(n => n.Label = role);
        return t;
    }

    // ---- weapons ----

    private static BuyWeaponForSoldier Armoury(World world, UICanvas hud, BuyCharacterManager buy)
    {
        var row = hud.AddChild<UILayoutGroup>("Armoury", g =>
        {
            // Buttons are 150 wide with gaps of 8, so eight take 1256 of the 1300 and a ninth
            // would need 1414.
            g.Place(UIAnchor.Bottom, new Vector2(0, -16), new Vector2(1300, 120));
            g.Kind = LayoutKind.Horizontal;
            g.Spacing = new Vector2(8, 8);
            g.ChildAlignment = UIAnchor.Bottom;
        });
        return row.SceneObject.Add<BuyWeaponForSoldier>(b =>
        {
            // The row is also the container, and BuyWeaponForSoldier climbs from a drag handle to
            // the direct child of this object to show or hide a button. Buttons must therefore
            // stay directly below it.
            b._container = row.SceneObject;
            b.weaponButtonTemplate = WeaponButtonTemplate(world);
            b.paymentManager = buy;
            // Limits the drop ray to the player's soldiers: things on other layers neither receive
            // a weapon nor block the ray.
            b.ownSoldiersLayers = world.Layers.GetMask("PlayerSoldiers");
        });
    }

    /// <summary>
    /// Builds the button the armoury instantiates per weapon. BuyWeaponForSoldier looks for the
    /// tooltip on the root but searches the children for UIAssignWeapon, and throws if it finds
    /// none, so keep both where they are.
    /// </summary>
    private static SceneObject WeaponButtonTemplate(World world)
    {
        var t = world.CreateTemplate("Weapon button");
        // The root only gives the layout a size; pointer input is left to the frame and the drag
        // handle inside it.
        t.Add<UIElement>(e => { e.Size = new Vector2(150, 116); e.RaycastTarget = false; });
        t.Add<UITooltip>(x => x._alignment = TooltipAlignment.BottomCenter);
        var frame = UIElement.AddElement<UIButton>(t, "Frame", b => { b.Stretch(); b.CornerRadius = 8; });
        var name = UIElement.AddElement<UIText>(t, "Weapon", x => { x.Place(UIAnchor.Bottom, new Vector2(0, -4), new Vector2(146, 28)); x.FontSize = 19; x.Align = HorizontalAlign.Center; x.Wrap = false; x.Colour = Soft; });
        var free = UIElement.AddElement<UIText>(t, "Left", x => { x.Place(UIAnchor.TopRight, new Vector2(-6, 4), new Vector2(90, 24)); x.FontSize = 19; x.Bold = true; x.Align = HorizontalAlign.Right; x.Wrap = false; x.Colour = new Rgba(0.55f, 0.95f, 0.45f); });
        var cost = UIElement.AddElement<UIText>(t, "Cost", x => { x.Place(UIAnchor.TopLeft, new Vector2(6, 4), new Vector2(70, 24)); x.FontSize = 20; x.Bold = true; x.Wrap = false; x.Colour = Gold; });
        // the icon is what is dragged: it follows the pointer out over the field and snaps back on release
        var handle = UIElement.AddElement<UIDragHandle>(t, "Drag", h => { h.Place(UIAnchor.Centre, new Vector2(0, -6), new Vector2(96, 64)); h.PreserveAspect = true; h.Threshold = 6f; });
        handle.SceneObject.AddComponent<UIDragRay>();
        var assign = handle.SceneObject.Add<UIAssignWeapon>(a =>
        {
            // The frame fills both BtnDraggable and _backgroundFrame, so a change made through
            // either shows on the same button. The element that really moves is the handle, passed
            // as Icon.
            a.txtName = name; a.txtFreebies = free; a.Icon = handle; a.BtnDraggable = frame; a._backgroundFrame = frame;
        });
        handle.SceneObject.Add<WeaponButtonCost>(c => c.Label = cost);
        return t;
    }

    // ---- free items and the picked soldier ----

    private static UIArmoryContentsDisplay FreeItems(UICanvas hud)
    {
        var panel = hud.AddChild<UIElement>("Free items", e => { e.Place(UIAnchor.TopLeft, new Vector2(620, 26), new Vector2(520, 150)); e.RaycastTarget = false; });
        // Columns are 170 wide and start 175 apart, so the last one ends at 350 + 170 = 520, the
        // panel's full width.
        UIText Column(string name, float x) => panel.AddChild<UIText>(name, t => { t.Place(UIAnchor.TopLeft, new Vector2(x, 0), new Vector2(170, 150)); t.FontSize = 20; t.Colour = new Rgba(0.55f, 0.95f, 0.45f); });
        var s = Column("Free soldiers", 0);
        var w = Column("Free weapons", 175);
        var c = Column("Free constructions", 350);
        return panel.SceneObject.Add<UIArmoryContentsDisplay>(d => { d._soldiersText = s; d._weaponsText = w; d._constructionsText = c; });
    }

    /// <summary>
    /// Builds the picked soldier's sheet. Besides the two displays it returns, it makes the
    /// statistics display and the PickedSoldierSheet, which live on their scene objects and are not
    /// part of BuyingParts.
    /// </summary>
    private static (UICharacterBasicInfoDisplay, UIEquipmentDisplay) CharacterPanels(World world, UICanvas hud)
    {
        var panel = hud.AddChild<UIPanel>("Soldier sheet", p =>
        {
            // left of the construction panel and the order bar, so neither covers it
            p.Place(UIAnchor.BottomRight, new Vector2(-252, -150), new Vector2(420, 300));
            p.Colour = PanelColour; p.BorderColour = Border; p.RaycastTarget = false;
        });
        // Each box is 8 taller than its font: the name, size 30 at y 10, ends at 48, just where
        // the role line starts.
        UIText Line(string name, float y, float size, bool bold = false, Rgba? colour = null) =>
            panel.AddChild<UIText>(name, t => { t.Place(UIAnchor.TopLeft, new Vector2(16, y), new Vector2(388, size + 8)); t.FontSize = size; t.Bold = bold; t.Wrap = false; t.Colour = colour ?? Soft; });
        var basic = panel.SceneObject.Add<UICharacterBasicInfoDisplay>(d =>
        {
            d._txtName = Line("Name", 10, 30, bold: true, colour: Gold);
            // The display's field names don't match what they show here: _txtRace holds the role,
            // _txtGender the nation and _txtLevel the rank.
            d._txtRace = Line("Role", 48, 22);
            d._txtGender = Line("Nation", 74, 22);
            d._txtLevel = Line("Rank", 100, 22);
        });
        // One text of four lines, while the values beside it are separate labels at y 134, 160,
        // 186 and 212. Changing the font size or the order of lines means moving those too.
        panel.AddChild<UIText>("Labels", t => { t.Place(UIAnchor.TopLeft, new Vector2(16, 134), new Vector2(140, 110)); t.FontSize = 20; t.Colour = new Rgba(0.7f, 0.68f, 0.6f); t.Text = "Health\nMorale\nKills\nExperience"; });
        // health, morale and the secondary values come from the statistics panel, which follows the soldier's notices
        var health = panel.AddChild<UIText>("Health", t => { t.Place(UIAnchor.TopLeft, new Vector2(150, 134), new Vector2(120, 26)); t.FontSize = 20; t.Wrap = false; });
        var morale = panel.AddChild<UIText>("Morale", t => { t.Place(UIAnchor.TopLeft, new Vector2(150, 160), new Vector2(120, 26)); t.FontSize = 20; t.Wrap = false; });
        // Takes the secondary attributes from the content, or none when the world has no context.
        // The two exclusions compare exact names, so renaming either attribute in the content
        // would bring it into this list.
        var shownValues = (world.Context?.Content.All<FenwoldTools.RpgStats.SecondaryAttribute>() ?? Enumerable.Empty<FenwoldTools.RpgStats.SecondaryAttribute>())
            .Where(a => a.Name is not ("Max health" or "Bravery")).ToList();
        // 16 is the column's margin of 8 above and below, 24 the height of one row. Five values
        // give 16 + 120 = 136; with none, an empty box of 16 remains.
        float valuesHeight = 16 + 24 * shownValues.Count;
        var values = panel.AddChild<UIPanel>("Soldier values", p =>
        {
            // The negative y lifts the box above the sheet with a gap of 8: at a height of 136 it
            // starts at -144 and ends at -8. As a child of the sheet it is hidden along with it.
            p.Place(UIAnchor.TopLeft, new Vector2(0, -valuesHeight - 8), new Vector2(420, valuesHeight));
            p.Colour = PanelColour; p.BorderColour = Border; p.RaycastTarget = false;
        });
        var column = values.AddChild<UILayoutGroup>("Values", g => { g.Stretch(16, 8, 16, 8); g.Kind = LayoutKind.Vertical; g.Spacing = new Vector2(0, 0); g.ExpandCrossAxis = true; });
        var effects = panel.SceneObject.Add<UITopDownCharacterEffectsDisplay>(d =>
        {
            d.txtHitpoints = health; d.txtMorale = morale;
            d.secondaryAttributesParent = column;
            d.secondaryAttributesFrame = values;
            // This must be the list the box height was computed from, or rows would overflow the
            // box or leave it partly empty.
            d.secondaryAttributesToDisplay = shownValues;
            // The row height of 24 is the one counted in valuesHeight; the width is the sheet's
            // 420 less 16 on either side.
            d.secondaryAttributeTemplate = (parent, a) => parent.AddChild<UIText>(a.Name, t => { t.Size = new Vector2(388, 24); t.FontSize = 19; t.Wrap = false; t.Colour = Soft; });
        });
        // Kills and experience fill the last two rows of the statistics block but belong to the
        // basic info display, not to the statistics one.
        basic._txtKills = panel.AddChild<UIText>("Kills", t => { t.Place(UIAnchor.TopLeft, new Vector2(150, 186), new Vector2(120, 26)); t.FontSize = 20; t.Wrap = false; });
        basic._txtXp = panel.AddChild<UIText>("Experience", t => { t.Place(UIAnchor.TopLeft, new Vector2(150, 212), new Vector2(120, 26)); t.FontSize = 20; t.Wrap = false; });
        // Slots are 88 wide and start 96 apart, leaving gaps of 8. Their top is at 300 - 10 - 52 =
        // 238, exactly where the experience value ends, so a taller slot would cover it.
        UIImage Slot(string name, float x) => panel.AddChild<UIImage>(name, im => { im.Place(UIAnchor.BottomLeft, new Vector2(x, -10), new Vector2(88, 52)); im.RaycastTarget = false; });
        var equipment = panel.SceneObject.Add<UIEquipmentDisplay>(e =>
        {
            e.MainWeaponIcon = Slot("Main weapon", 16);
            e.SecondaryWeaponIcon = Slot("Secondary weapon", 112);
            e.GrenadeWeaponIcon = Slot("Grenade", 208);
            e.CqbWeaponIcon = Slot("Close combat weapon", 304);
            e.EmptySlotSprite = Trenchline.Engine.Icons.IconSet.Ring;
        });
        // on an object of its own: it keeps watching while the panel it hides is hidden
        world.CreateObject("Picked soldier sheet").Add<PickedSoldierSheet>(p => { p.BasicInfo = basic; p.Equipment = equipment; p.Effects = effects; p.Panel = panel; });
        return (basic, equipment);
    }
}
