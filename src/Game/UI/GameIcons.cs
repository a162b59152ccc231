/*
 * Draws the game's icons in code and serves them by name. The constants are the keys; Build runs
 * on the first lookup, hands a fresh IconBuilder to each drawing, and stores the finished
 * definitions in one dictionary that All, Get and Has read. CreateLibrary copies those definitions
 * into an IconLibrary, and Install puts such a library, with the medal cloths added, into the game
 * context. Drawings use a unit square with x to the right and y downwards, and later shapes cover
 * earlier ones. A new constant needs a matching Add call, or Get returns null for it.
 */
using Trenchline.Engine;
using Trenchline.Engine.Icons;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The game's generated icons (no art files), under the names content uses: soldier roles, weapon kinds,
/// buildings, the seven orders, points and manpower, and the character statistics.
/// </summary>
public static class GameIcons
{
    // roles
    public const string Rifleman = "icon.role.rifleman", MachineGunner = "icon.role.machine_gunner", Sniper = "icon.role.sniper", Medic = "icon.role.medic",
        Officer = "icon.role.officer", Signaller = "icon.role.signaller", Engineer = "icon.role.engineer", Flamethrower = "icon.role.flamethrower", Grenadier = "icon.role.grenadier";
    // weapons
    public const string Rifle = "icon.weapon.rifle", MachineGun = "icon.weapon.machine_gun", Pistol = "icon.weapon.pistol", SniperRifle = "icon.weapon.sniper_rifle",
        Grenade = "icon.weapon.grenade", Knife = "icon.weapon.knife", FlameThrowerWeapon = "icon.weapon.flamethrower";
    // buildings
    public const string Sandbags = "icon.building.sandbags", BarbedWire = "icon.building.barbed_wire", Mine = "icon.building.mine", Turret = "icon.building.mg_nest",
        Trench = "icon.building.trench", Bunker = "icon.building.bunker";
    // orders
    public const string ConcentrateFire = "icon.order.concentrate_fire", PullBack = "icon.order.pull_back", PullBackEveryone = "icon.order.pull_back_everyone",
        Artillery = "icon.order.artillery", Taunt = "icon.order.taunt", SupplyDrop = "icon.order.supply_drop", DisruptCommunications = "icon.order.disrupt_comms";
    // resources
    public const string Points = "icon.points", Manpower = "icon.manpower";
    // more roles, weapons and buildings
    public const string Assault = "icon.role.assault", Smg = "icon.weapon.smg", Fists = "icon.weapon.fists", RocketLauncher = "icon.weapon.rocket_launcher",
        Cannon = "icon.weapon.cannon", TankTrap = "icon.building.tank_trap";
    // character statistics: attributes as letters on a disc, skills as a sign
    public const string Strength = "icon.stat.strength", Constitution = "icon.stat.constitution", Agility = "icon.stat.agility", Perception = "icon.stat.perception",
        Willpower = "icon.stat.willpower", Shooting = "icon.stat.shooting", Throwing = "icon.stat.throwing", CloseCombat = "icon.stat.close_combat",
        Healing = "icon.stat.healing", Leading = "icon.stat.leading", Building = "icon.stat.building";

    /// <summary>
    /// Holds the same keys as the constants above, so each entry can be passed straight to Get; an
    /// order added there has to be added here as well.
    /// </summary>
    public static readonly string[] Orders = { ConcentrateFire, PullBack, PullBackEveryone, Artillery, Taunt, SupplyDrop, DisruptCommunications };

    // medals: bodies and face symbols are drawn light and dark grey so a medal's colour tints them; ribbon
    // symbols are white for the same reason; the drape shades and frames a medal's cloth
    public const string Medals = "icon.medals", MedalUnknown = "icon.medal.unknown", MedalDrape = "icon.medal.drape";
    /// <summary>
    /// The medal parts are separate icons, a body and a face symbol, so any symbol can be laid over
    /// any body; all of them keep to the same unit square for that.
    /// </summary>
    public const string MedalBodyDisc = "icon.medal.body.disc", MedalBodyStar = "icon.medal.body.star", MedalBodyCross = "icon.medal.body.cross",
        MedalBodyShield = "icon.medal.body.shield";
    public const string MedalSymbolRifles = "icon.medal.symbol.rifles", MedalSymbolChevrons = "icon.medal.symbol.chevrons", MedalSymbolTank = "icon.medal.symbol.tank",
        MedalSymbolFlame = "icon.medal.symbol.flame", MedalSymbolBlades = "icon.medal.symbol.blades", MedalSymbolBurst = "icon.medal.symbol.burst",
        MedalSymbolSandbags = "icon.medal.symbol.sandbags", MedalSymbolHelmet = "icon.medal.symbol.helmet", MedalSymbolLaurel = "icon.medal.symbol.laurel",
        MedalSymbolSun = "icon.medal.symbol.sun", MedalSymbolMegaphone = "icon.medal.symbol.megaphone", MedalSymbolGlobe = "icon.medal.symbol.globe",
        MedalSymbolHand = "icon.medal.symbol.hand";
    /// <summary>
    /// Keys for the small signs drawn at the end of AddMedalIcons; the text of a key need not
    /// follow its constant's name, as "stars2" shows, so use the constants.
    /// </summary>
    public const string RibbonStar = "icon.medal.ribbon.star", RibbonTwoStars = "icon.medal.ribbon.stars2", RibbonOakLeaves = "icon.medal.ribbon.oak",
        RibbonValour = "icon.medal.ribbon.v";

    /// <summary>
    /// Has to stay lazy: static fields are initialised from top to bottom, and the colours that
    /// Build uses are declared further down. Calling Build right here would draw with colours not
    /// yet set. Lazy also makes sure that threads asking at the same moment share one result.
    /// </summary>
    private static readonly Lazy<Dictionary<string, IconDefinition>> _all = new(Build);

    /// <summary>The game's own icons (not the interface shapes).</summary>
    public static IReadOnlyCollection<IconDefinition> All => _all.Value.Values;

    /// <summary>
    /// Gives null for an unknown name, and that includes the interface shapes, which are not in
    /// this dictionary. A null name throws, as with any dictionary lookup.
    /// </summary>
    public static IconDefinition? Get(string name) => _all.Value.TryGetValue(name, out var d) ? d : null;

    /// <summary>
    /// Like Get, the first call builds the whole set.
    /// </summary>
    public static bool Has(string name) => _all.Value.ContainsKey(name);

    /// <summary>A library of the interface shapes and every game icon.</summary>
    public static IconLibrary CreateLibrary()
    {
        // Each call makes a new library, but the icon definitions put into it are the shared ones
        // from All.
        var library = new IconLibrary();
        foreach (var icon in All) library.Add(icon);
        return library;
    }

    /// <summary>Installs the game's icon library in the context (the window draws from it), with the cloth of every medal.</summary>
    public static IconLibrary Install(GameContext context) => context.Services.Install(FenwoldTools.Medals.MedalCloth.AddAll(CreateLibrary(), context.Content));

    /// <summary>
    /// Shared paints for the coloured icons. A shape given null or no colour leaves the choice to
    /// IconBuilder, as the figures' shoulders do.
    /// </summary>
    private static readonly Rgba Khaki = new(0.86f, 0.8f, 0.6f), Red = new(0.86f, 0.18f, 0.15f), Gold = new(0.98f, 0.8f, 0.25f),
        Dark = new(0.15f, 0.14f, 0.12f), Steel = new(0.72f, 0.74f, 0.76f), Wood = new(0.6f, 0.42f, 0.24f), Flame = new(1f, 0.55f, 0.1f),
        Green = new(0.45f, 0.62f, 0.3f), Blue = new(0.45f, 0.7f, 0.95f);

    /// <summary>
    /// Runs once, through _all. The order of the Add calls does not matter for lookups; only the
    /// order of shapes inside one drawing does.
    /// </summary>
    private static Dictionary<string, IconDefinition> Build()
    {
        var d = new Dictionary<string, IconDefinition>();
        // The drawing is run at once on its own builder, so nothing carries over from one icon to
        // the next. Storing by index means that a name added twice keeps the last drawing without
        // an error.
        void Add(string name, string cat, Action<IconBuilder> draw) { var b = new IconBuilder(); draw(b); d[name] = new IconDefinition(name, cat, b.Build()); }

        // roles: a head-and-shoulders figure with the role's accessory
        Add(Rifleman, "role", b => { Soldier(b, helmet: true); b.Line(0.66f, 0.86f, 0.9f, 0.12f, 0.07f, Wood); });
        // The body and barrel of the gun come after the figure so that they lie across its chest;
        // the last two lines are the legs, spreading from y 0.74 to 0.9.
        Add(MachineGunner, "role", b => { Soldier(b, helmet: true); b.Rect(0.5f, 0.62f, 0.46f, 0.12f, Dark).Line(0.9f, 0.68f, 0.98f, 0.68f, 0.06f, Dark).Line(0.62f, 0.74f, 0.56f, 0.9f, 0.04f, Dark).Line(0.78f, 0.74f, 0.84f, 0.9f, 0.04f, Dark); });
        // The bare-headed variant of the figure sets him apart from the riflemen; the two thin
        // lines cross at (0.76, 0.3), the centre of the ring, and reach 0.02 past its radius of
        // 0.16.
        Add(Sniper, "role", b => { Soldier(b, helmet: false); b.Ring(0.76f, 0.3f, 0.16f, 0.05f, Dark).Line(0.76f, 0.12f, 0.76f, 0.48f, 0.03f, Dark).Line(0.58f, 0.3f, 0.94f, 0.3f, 0.03f, Dark); });
        // Both red bars are centred on the white disc at (0.5, 0.72): one spans x 0.46 to 0.54,
        // the other y 0.68 to 0.76. Move all three together.
        Add(Medic, "role", b => { Soldier(b, helmet: true); b.Circle(0.5f, 0.72f, 0.14f, Rgba.White).Rect(0.46f, 0.62f, 0.08f, 0.2f, Red).Rect(0.4f, 0.68f, 0.2f, 0.08f, Red); });
        Add(Officer, "role", b =>
        {
            // Draws its own figure instead of calling Soldier, because this one stands in the
            // middle at x 0.5 and holds nothing at its side.
            b.Circle(0.5f, 0.36f, 0.16f).Poly(null, 0.14f, 0.98f, 0.2f, 0.66f, 0.5f, 0.58f, 0.8f, 0.66f, 0.86f, 0.98f);
            // The dark band follows the cap's polygon so that it covers the cap's lower edge.
            b.Poly(null, 0.28f, 0.2f, 0.5f, 0.06f, 0.72f, 0.2f, 0.7f, 0.26f, 0.3f, 0.26f).Rect(0.3f, 0.24f, 0.4f, 0.05f, Dark);
            Star5(b, 0.5f, 0.76f, 0.1f, 0.04f, Gold);
        });
        // Angles run clockwise on screen from the right, because y points down; 200 to 340 is
        // therefore an arc above the tip of the aerial.
        Add(Signaller, "role", b => { Soldier(b, helmet: true); b.Line(0.78f, 0.9f, 0.9f, 0.1f, 0.035f).Circle(0.9f, 0.1f, 0.04f).Ring(0.9f, 0.1f, 0.12f, 0.03f, null, 200, 340); });
        Add(Engineer, "role", b => { Soldier(b, helmet: true); b.Line(0.62f, 0.92f, 0.86f, 0.36f, 0.06f, Wood).Poly(Steel, 0.76f, 0.3f, 0.98f, 0.38f, 0.9f, 0.46f, 0.7f, 0.36f); });
        Add(Flamethrower, "role", b => { Soldier(b, helmet: true); b.Line(0.6f, 0.8f, 0.82f, 0.6f, 0.06f, Dark).Poly(Flame, 0.82f, 0.58f, 0.98f, 0.36f, 0.96f, 0.62f).Circle(0.93f, 0.5f, 0.05f, Gold); });
        Add(Grenadier, "role", b => { Soldier(b, helmet: true); GrenadeShape(b, 0.8f, 0.3f, 0.13f); });

        // weapons: side views
        Add(Rifle, "weapon", b => b.Poly(Wood, 0.06f, 0.56f, 0.3f, 0.5f, 0.34f, 0.62f, 0.08f, 0.7f).Rect(0.3f, 0.48f, 0.64f, 0.06f, Steel).Rect(0.34f, 0.53f, 0.3f, 0.06f, Wood).Line(0.5f, 0.59f, 0.52f, 0.66f, 0.03f, Steel));
        Add(MachineGun, "weapon", b => b.Poly(Dark, 0.04f, 0.5f, 0.22f, 0.46f, 0.22f, 0.6f, 0.06f, 0.64f).Rect(0.22f, 0.42f, 0.36f, 0.16f, Steel).Rect(0.58f, 0.46f, 0.38f, 0.06f, Steel).Rect(0.34f, 0.58f, 0.14f, 0.16f, Dark).Line(0.66f, 0.52f, 0.58f, 0.82f, 0.03f, Steel).Line(0.66f, 0.52f, 0.76f, 0.82f, 0.03f, Steel));
        // The half ring from 0 to 180 degrees hangs below its centre and forms the trigger guard.
        Add(Pistol, "weapon", b => b.Rect(0.2f, 0.36f, 0.6f, 0.14f, Steel).Poly(Wood, 0.24f, 0.5f, 0.44f, 0.5f, 0.4f, 0.82f, 0.2f, 0.82f).Ring(0.5f, 0.54f, 0.08f, 0.03f, Steel, 0, 180));
        Add(SniperRifle, "weapon", b => b.Poly(Wood, 0.04f, 0.58f, 0.26f, 0.52f, 0.3f, 0.64f, 0.06f, 0.72f).Rect(0.26f, 0.5f, 0.7f, 0.05f, Steel).Rect(0.36f, 0.38f, 0.3f, 0.08f, Dark).Circle(0.36f, 0.42f, 0.05f, Blue).Line(0.46f, 0.46f, 0.46f, 0.5f, 0.03f, Dark));
        Add(Grenade, "weapon", b => GrenadeShape(b, 0.5f, 0.52f, 0.3f));
        Add(Knife, "weapon", b => b.Poly(Steel, 0.2f, 0.78f, 0.72f, 0.24f, 0.82f, 0.18f, 0.78f, 0.3f, 0.28f, 0.84f).Line(0.14f, 0.72f, 0.32f, 0.9f, 0.05f, Khaki).Line(0.06f, 0.94f, 0.2f, 0.8f, 0.08f, Wood));
        // The flame starts at x 0.62, where the hose line ends, so the two have to move together.
        Add(FlameThrowerWeapon, "weapon", b => b.Rect(0.1f, 0.3f, 0.16f, 0.46f, Dark).Rect(0.28f, 0.3f, 0.16f, 0.46f, Dark).Line(0.36f, 0.7f, 0.62f, 0.5f, 0.05f, Steel).Poly(Flame, 0.62f, 0.46f, 0.96f, 0.3f, 0.9f, 0.5f, 0.98f, 0.7f, 0.62f, 0.56f).Circle(0.8f, 0.5f, 0.06f, Gold));

        // buildings
        Add(Sandbags, "building", b => { for (int r = 0; r < 3; r++) for (int i = 0; i < 3 - r; i++) b.Rect(0.1f + i * 0.27f + r * 0.135f, 0.7f - r * 0.2f, 0.26f, 0.18f, Khaki).Rect(0.12f + i * 0.27f + r * 0.135f, 0.72f - r * 0.2f, 0.22f, 0.03f, Wood); });
        Add(BarbedWire, "building", b => b.Line(0.14f, 0.86f, 0.3f, 0.3f, 0.05f, Wood).Line(0.86f, 0.86f, 0.7f, 0.3f, 0.05f, Wood).Line(0.22f, 0.48f, 0.78f, 0.48f, 0.03f, Steel).Line(0.2f, 0.66f, 0.8f, 0.66f, 0.03f, Steel)
            .Line(0.4f, 0.42f, 0.46f, 0.54f, 0.025f, Steel).Line(0.46f, 0.42f, 0.4f, 0.54f, 0.025f, Steel).Line(0.58f, 0.6f, 0.64f, 0.72f, 0.025f, Steel).Line(0.64f, 0.6f, 0.58f, 0.72f, 0.025f, Steel));
        Add(Mine, "building", b => b.Rect(0.08f, 0.66f, 0.84f, 0.08f, Wood).Poly(Steel, 0.2f, 0.66f, 0.3f, 0.46f, 0.7f, 0.46f, 0.8f, 0.66f).Rect(0.44f, 0.36f, 0.12f, 0.1f, Red));
        Add(Turret, "building", b => b.Poly(Khaki, 0.1f, 0.86f, 0.2f, 0.6f, 0.8f, 0.6f, 0.9f, 0.86f).Circle(0.5f, 0.52f, 0.16f, Steel).Rect(0.56f, 0.46f, 0.38f, 0.08f, Dark));
        Add(Trench, "building", b => b.Rect(0.04f, 0.34f, 0.92f, 0.14f, Green).Rect(0.04f, 0.48f, 0.92f, 0.22f, Dark).Rect(0.04f, 0.7f, 0.92f, 0.14f, Green).Line(0.2f, 0.58f, 0.8f, 0.58f, 0.04f, Wood));
        Add(Bunker, "building", b => b.Poly(Steel, 0.06f, 0.86f, 0.16f, 0.4f, 0.84f, 0.4f, 0.94f, 0.86f).Rect(0.26f, 0.54f, 0.48f, 0.08f, Dark).Rect(0.1f, 0.84f, 0.8f, 0.06f, Khaki));

        // orders
        Add(ConcentrateFire, "order", b => b.Ring(0.5f, 0.5f, 0.34f, 0.07f, Red).Ring(0.5f, 0.5f, 0.14f, 0.06f, Red).Line(0.5f, 0.04f, 0.5f, 0.3f, 0.06f).Line(0.5f, 0.7f, 0.5f, 0.96f, 0.06f).Line(0.04f, 0.5f, 0.3f, 0.5f, 0.06f).Line(0.7f, 0.5f, 0.96f, 0.5f, 0.06f));
        // The arrow is drawn last because it overlaps the figure: it runs from its tip at x 0.36
        // to 0.76, while the body begins at 0.52.
        Add(PullBack, "order", b => { b.Circle(0.68f, 0.28f, 0.11f).Poly(null, 0.52f, 0.9f, 0.56f, 0.44f, 0.8f, 0.44f, 0.84f, 0.9f); Chevron(b, 0.36f, 0.6f, -1, Gold); });
        Add(PullBackEveryone, "order", b =>
        {
            // The second figure is the first one moved right by 0.3, so a change to one belongs in
            // both.
            b.Circle(0.46f, 0.26f, 0.09f).Poly(null, 0.34f, 0.74f, 0.37f, 0.4f, 0.55f, 0.4f, 0.58f, 0.74f);
            b.Circle(0.76f, 0.26f, 0.09f).Poly(null, 0.64f, 0.74f, 0.67f, 0.4f, 0.85f, 0.4f, 0.88f, 0.74f);
            Chevron(b, 0.2f, 0.56f, -1, Gold); b.Rect(0.08f, 0.84f, 0.84f, 0.07f, Gold);
        });
        Add(Artillery, "order", b => b.Poly(Steel, 0.4f, 0.08f, 0.6f, 0.08f, 0.62f, 0.5f, 0.38f, 0.5f).Poly(Steel, 0.4f, 0.08f, 0.5f, 0.0f, 0.6f, 0.08f).Rect(0.36f, 0.5f, 0.28f, 0.08f, Dark)
            .Poly(Flame, 0.2f, 0.96f, 0.3f, 0.7f, 0.42f, 0.8f, 0.5f, 0.64f, 0.58f, 0.8f, 0.7f, 0.7f, 0.8f, 0.96f));
        // The arc from 20 to 160 degrees lies below its centre, which makes it a grin; the red
        // tongue follows it so as to lie on top.
        Add(Taunt, "order", b => b.Circle(0.5f, 0.5f, 0.42f, Gold).Circle(0.36f, 0.4f, 0.06f, Dark).Circle(0.64f, 0.4f, 0.06f, Dark).Ring(0.5f, 0.56f, 0.22f, 0.06f, Dark, 20, 160).Poly(Red, 0.46f, 0.74f, 0.6f, 0.74f, 0.56f, 0.9f, 0.48f, 0.88f));
        // The arc from 180 to 360 degrees is the upper half of the ring and forms the canopy; the
        // two thin lines run from its ends to the top of the crate.
        Add(SupplyDrop, "order", b => b.Ring(0.5f, 0.36f, 0.34f, 0.06f, null, 180, 360).Poly(null, 0.16f, 0.36f, 0.84f, 0.36f, 0.5f, 0.3f).Line(0.18f, 0.38f, 0.38f, 0.62f, 0.025f).Line(0.82f, 0.38f, 0.62f, 0.62f, 0.025f)
            .Rect(0.34f, 0.6f, 0.32f, 0.3f, Wood).Line(0.34f, 0.6f, 0.66f, 0.9f, 0.03f, Khaki).Line(0.66f, 0.6f, 0.34f, 0.9f, 0.03f, Khaki));
        // The red cross has to stay last, since it strikes out the mast and the two arcs beneath
        // it.
        Add(DisruptCommunications, "order", b => b.Line(0.5f, 0.94f, 0.5f, 0.36f, 0.05f).Circle(0.5f, 0.32f, 0.06f).Ring(0.5f, 0.32f, 0.2f, 0.045f, null, 200, 340).Ring(0.5f, 0.32f, 0.34f, 0.045f, null, 205, 335)
            .Line(0.14f, 0.14f, 0.86f, 0.86f, 0.09f, Red).Line(0.86f, 0.14f, 0.14f, 0.86f, 0.09f, Red));

        // resources
        Add(Points, "resource", b => b.Circle(0.5f, 0.5f, 0.44f, Gold).Ring(0.5f, 0.5f, 0.36f, 0.04f, new Rgba(0.75f, 0.55f, 0.1f)).Glyph("P", 0.5f, 0.52f, 0.5f, new Rgba(0.45f, 0.3f, 0.05f)));
        Add(Manpower, "resource", b => b.Circle(0.3f, 0.34f, 0.12f).Poly(null, 0.1f, 0.86f, 0.14f, 0.52f, 0.46f, 0.52f, 0.5f, 0.86f).Circle(0.68f, 0.28f, 0.14f).Poly(null, 0.44f, 0.9f, 0.48f, 0.5f, 0.88f, 0.5f, 0.92f, 0.9f));

        Add(Assault, "role", b => { Soldier(b, helmet: true); b.Rect(0.56f, 0.64f, 0.34f, 0.1f, Dark).Rect(0.66f, 0.72f, 0.06f, 0.16f, Dark).Line(0.9f, 0.69f, 0.98f, 0.69f, 0.04f, Dark); });
        Add(Smg, "weapon", b => b.Rect(0.12f, 0.44f, 0.56f, 0.14f, Steel).Rect(0.68f, 0.48f, 0.24f, 0.05f, Steel).Rect(0.36f, 0.58f, 0.08f, 0.3f, Dark).Poly(Wood, 0.14f, 0.58f, 0.3f, 0.58f, 0.26f, 0.78f, 0.12f, 0.78f));
        Add(Fists, "weapon", b => b.Circle(0.42f, 0.5f, 0.22f, Khaki).Rect(0.3f, 0.3f, 0.36f, 0.1f, Khaki).Line(0.32f, 0.44f, 0.58f, 0.44f, 0.03f, Wood).Line(0.32f, 0.54f, 0.58f, 0.54f, 0.03f, Wood).Rect(0.58f, 0.56f, 0.3f, 0.16f, Khaki));
        Add(RocketLauncher, "weapon", b => b.Rect(0.06f, 0.44f, 0.8f, 0.12f, Green).Poly(Steel, 0.86f, 0.4f, 0.98f, 0.5f, 0.86f, 0.6f).Rect(0.34f, 0.56f, 0.06f, 0.18f, Dark).Ring(0.06f, 0.5f, 0.08f, 0.03f, Dark));
        Add(Cannon, "weapon", b => b.Rect(0.3f, 0.38f, 0.64f, 0.1f, Steel).Rect(0.16f, 0.36f, 0.2f, 0.2f, Dark).Ring(0.3f, 0.68f, 0.16f, 0.05f, Wood).Circle(0.3f, 0.68f, 0.04f, Wood).Line(0.3f, 0.56f, 0.08f, 0.82f, 0.05f, Wood));
        Add(TankTrap, "building", b => b.Line(0.14f, 0.86f, 0.86f, 0.2f, 0.09f, Steel).Line(0.86f, 0.86f, 0.14f, 0.2f, 0.09f, Steel).Line(0.5f, 0.12f, 0.5f, 0.9f, 0.09f, Steel).Rect(0.08f, 0.86f, 0.84f, 0.05f, Khaki));

        // Builds an attribute icon from a disc and up to a few letters. The text sits at 0.53, a
        // little below the disc's centre, and is drawn second so that the disc does not hide it.
        void Letter(string name, string text, Rgba disc) => Add(name, "stat", b => b.Circle(0.5f, 0.5f, 0.44f, disc).Glyph(text, 0.5f, 0.53f, 0.44f, Dark));
        Letter(Strength, "Str", new Rgba(0.9f, 0.55f, 0.4f));
        Letter(Constitution, "Con", new Rgba(0.85f, 0.75f, 0.45f));
        Letter(Agility, "Agi", new Rgba(0.55f, 0.8f, 0.5f));
        Letter(Perception, "Per", new Rgba(0.5f, 0.7f, 0.9f));
        Letter(Willpower, "Wil", new Rgba(0.75f, 0.6f, 0.9f));
        Add(Shooting, "stat", b => b.Ring(0.5f, 0.5f, 0.36f, 0.07f, Red).Circle(0.5f, 0.5f, 0.08f, Red).Line(0.5f, 0.06f, 0.5f, 0.28f, 0.05f).Line(0.5f, 0.72f, 0.5f, 0.94f, 0.05f).Line(0.06f, 0.5f, 0.28f, 0.5f, 0.05f).Line(0.72f, 0.5f, 0.94f, 0.5f, 0.05f));
        // The arc from 220 to 320 degrees passes above the grenade and suggests its flight.
        Add(Throwing, "stat", b => { GrenadeShape(b, 0.42f, 0.6f, 0.24f); b.Ring(0.6f, 0.62f, 0.34f, 0.04f, null, 220, 320); });
        Add(CloseCombat, "stat", b => b.Line(0.18f, 0.82f, 0.78f, 0.22f, 0.07f, Steel).Line(0.82f, 0.82f, 0.22f, 0.22f, 0.07f, Steel).Line(0.14f, 0.7f, 0.3f, 0.86f, 0.06f, Wood).Line(0.86f, 0.7f, 0.7f, 0.86f, 0.06f, Wood));
        Add(Healing, "stat", b => b.Circle(0.5f, 0.5f, 0.42f, Rgba.White).Rect(0.41f, 0.2f, 0.18f, 0.6f, Red).Rect(0.2f, 0.41f, 0.6f, 0.18f, Red));
        // The star's centre is set at 0.53 because a five-pointed star reaches further up than
        // down: with radius 0.44 its tip is at 0.09 and its feet are at about 0.89.
        Add(Leading, "stat", b => Star5(b, 0.5f, 0.53f, 0.44f, 0.18f, Gold));
        Add(Building, "stat", b => b.Line(0.22f, 0.86f, 0.62f, 0.34f, 0.08f, Wood).Poly(Steel, 0.5f, 0.2f, 0.86f, 0.12f, 0.9f, 0.3f, 0.62f, 0.42f));

        // Hands over the local Add, so the medal icons land in the same dictionary and follow the
        // same rule for repeated names.
        AddMedalIcons(Add);
        return d;
    }

    /// <summary>
    /// The Metal shades paint the bodies and the Engraved ones the face symbols; they stay close to
    /// neutral grey because a strong hue here would mix with the medal's tint. The two Brass shades
    /// appear only on the drape's bar.
    /// </summary>
    private static readonly Rgba MetalLight = new(0.98f, 0.98f, 0.97f), MetalMid = new(0.8f, 0.8f, 0.79f), MetalDeep = new(0.6f, 0.6f, 0.59f),
        Engraved = new(0.3f, 0.29f, 0.27f), EngravedLight = new(0.52f, 0.5f, 0.47f), Brass = new(0.8f, 0.64f, 0.3f), BrassDark = new(0.46f, 0.35f, 0.15f);

    /// <summary>
    /// Adds whole medals, their bodies, face symbols and ribbon devices through the callback it is
    /// given; it keeps nothing itself, and Build calls it once at its end.
    /// </summary>
    private static void AddMedalIcons(Action<string, string, Action<IconBuilder>> add)
    {
        add(Medals, "medal", b =>
        {
            // The stripes are nested, not laid side by side: red from x 0.3 to 0.7, white from
            // 0.43 to 0.57, blue from 0.47 to 0.53. Only this order leaves all three visible.
            b.Rect(0.3f, 0.04f, 0.4f, 0.34f, new Rgba(0.62f, 0.13f, 0.12f)).Rect(0.43f, 0.04f, 0.14f, 0.34f, Rgba.White).Rect(0.47f, 0.04f, 0.06f, 0.34f, new Rgba(0.16f, 0.24f, 0.5f));
            Star5(b, 0.5f, 0.66f, 0.32f, 0.14f, Gold);
            b.Circle(0.5f, 0.66f, 0.08f, new Rgba(0.8f, 0.58f, 0.12f));
        });
        add(MedalUnknown, "medal", b => b.Circle(0.5f, 0.5f, 0.44f, new Rgba(0.3f, 0.3f, 0.29f)).Ring(0.5f, 0.5f, 0.42f, 0.04f, new Rgba(0.52f, 0.51f, 0.48f))
            .Glyph("?", 0.5f, 0.52f, 0.56f, new Rgba(0.78f, 0.76f, 0.7f)));
        // The shading is black with low alpha and leaves the middle empty so that the cloth
        // beneath shows. The side strips and the bottom strip overlap below y 0.8, so the lower
        // corners come out darker than either strip.
        add(MedalDrape, "medal", b => b.Rect(0f, 0.1f, 0.07f, 0.9f, new Rgba(0f, 0f, 0f, 0.24f)).Rect(0.93f, 0.1f, 0.07f, 0.9f, new Rgba(0f, 0f, 0f, 0.24f))
            .Rect(0f, 0.8f, 1f, 0.2f, new Rgba(0f, 0f, 0f, 0.2f)).Rect(0f, 0f, 1f, 0.11f, Brass).Rect(0f, 0.1f, 1f, 0.025f, BrassDark));

        // bodies: the ring at the top is where the cloth holds the medal
        add(MedalBodyDisc, "medal", b => b.Ring(0.5f, 0.06f, 0.05f, 0.03f, MetalDeep).Circle(0.5f, 0.54f, 0.45f, MetalDeep).Circle(0.5f, 0.54f, 0.41f, MetalLight)
            .Ring(0.5f, 0.54f, 0.35f, 0.022f, MetalMid));
        add(MedalBodyStar, "medal", b =>
        {
            b.Ring(0.5f, 0.05f, 0.05f, 0.03f, MetalDeep);
            // The rim comes from drawing the same star twice, darker and larger first; the
            // difference between the radii, 0.47 against 0.41, is what stays visible at the
            // points.
            Star5(b, 0.5f, 0.56f, 0.47f, 0.22f, MetalDeep);
            Star5(b, 0.5f, 0.56f, 0.41f, 0.19f, MetalLight);
            b.Ring(0.5f, 0.57f, 0.17f, 0.02f, MetalMid);
        });
        add(MedalBodyCross, "medal", b =>
        {
            b.Ring(0.5f, 0.05f, 0.05f, 0.03f, MetalDeep);
            // Uses the same two-pass rim as the star. All three measures shrink in the second pass
            // (0.44 to 0.39, 0.09 to 0.07, 0.2 to 0.17), so that the rim also runs along the sides
            // of the arms.
            CrossPattee(b, 0.5f, 0.55f, 0.44f, 0.09f, 0.2f, MetalDeep);
            CrossPattee(b, 0.5f, 0.55f, 0.39f, 0.07f, 0.17f, MetalLight);
            // The light disc of radius 0.16 covers all but the outer 0.03 of the darker one and
            // leaves a thin circle over the place where the arms meet.
            b.Circle(0.5f, 0.55f, 0.19f, MetalMid).Circle(0.5f, 0.55f, 0.16f, MetalLight);
        });
        // The inner polygon repeats the outer one's five corners drawn inwards; its foot moves up
        // by 0.07, from 0.98 to 0.91, more than the 0.05 at the sides, because the slanting edges
        // need it to keep an even rim.
        add(MedalBodyShield, "medal", b => b.Ring(0.5f, 0.05f, 0.05f, 0.03f, MetalDeep).Poly(MetalDeep, 0.1f, 0.12f, 0.9f, 0.12f, 0.9f, 0.54f, 0.5f, 0.98f, 0.1f, 0.54f)
            .Poly(MetalLight, 0.15f, 0.17f, 0.85f, 0.17f, 0.85f, 0.52f, 0.5f, 0.91f, 0.15f, 0.52f));

        // face symbols
        add(MedalSymbolRifles, "medal", b => b.Line(0.2f, 0.8f, 0.82f, 0.18f, 0.06f, Engraved).Line(0.8f, 0.8f, 0.18f, 0.18f, 0.06f, Engraved)
            .Line(0.14f, 0.86f, 0.28f, 0.72f, 0.12f, Engraved).Line(0.86f, 0.86f, 0.72f, 0.72f, 0.12f, Engraved));
        add(MedalSymbolChevrons, "medal", b =>
        {
            for (int k = 0; k < 3; k++)
            {
                // The three chevrons start at y 0.22, 0.42 and 0.62. Each one dips 0.17 to its
                // point in the middle, so the lowest point is at 0.79.
                float y = 0.22f + k * 0.2f;
                b.Line(0.18f, y, 0.5f, y + 0.17f, 0.08f, Engraved).Line(0.5f, y + 0.17f, 0.82f, y, 0.08f, Engraved);
            }
        });
        add(MedalSymbolTank, "medal", b => b.Rect(0.12f, 0.66f, 0.76f, 0.14f, Engraved).Rect(0.16f, 0.5f, 0.68f, 0.17f, Engraved).Rect(0.34f, 0.36f, 0.3f, 0.15f, Engraved)
            .Line(0.62f, 0.43f, 0.92f, 0.4f, 0.05f, Engraved).Circle(0.25f, 0.73f, 0.04f, EngravedLight).Circle(0.42f, 0.73f, 0.04f, EngravedLight)
            .Circle(0.58f, 0.73f, 0.04f, EngravedLight).Circle(0.75f, 0.73f, 0.04f, EngravedLight));
        add(MedalSymbolFlame, "medal", b => b.Poly(Engraved, 0.5f, 0.08f, 0.74f, 0.46f, 0.72f, 0.74f, 0.5f, 0.9f, 0.28f, 0.74f, 0.26f, 0.46f)
            .Poly(EngravedLight, 0.5f, 0.42f, 0.62f, 0.62f, 0.58f, 0.8f, 0.42f, 0.8f, 0.38f, 0.62f));
        add(MedalSymbolBlades, "medal", b => b.Line(0.2f, 0.8f, 0.78f, 0.2f, 0.07f, Engraved).Line(0.8f, 0.8f, 0.22f, 0.2f, 0.07f, Engraved)
            .Line(0.12f, 0.7f, 0.3f, 0.88f, 0.06f, Engraved).Line(0.88f, 0.7f, 0.7f, 0.88f, 0.06f, Engraved));
        add(MedalSymbolBurst, "medal", b =>
        {
            Star5(b, 0.5f, 0.52f, 0.44f, 0.2f, Engraved);
            // Calls the builder's star directly, which draws just as the local Star5 does, since
            // that one only passes its arguments on.
            IconBuilder.Star5(b, 0.5f, 0.52f, 0.3f, 0.14f, EngravedLight);
            b.Circle(0.5f, 0.52f, 0.09f, Engraved);
        });
        add(MedalSymbolSandbags, "medal", b =>
        {
            // Row 0 is the lowest, with three bags, then two, then one. Each row moves right by
            // 0.125, half the 0.25 spacing, so its bags sit over the joints below: the top bag
            // starts at 0.13 + 2 * 0.125 = 0.38.
            for (int r = 0; r < 3; r++)
                for (int i = 0; i < 3 - r; i++) b.Rect(0.13f + i * 0.25f + r * 0.125f, 0.68f - r * 0.19f, 0.23f, 0.16f, Engraved);
        });
        // The dome is the upper half of a thick ring, and the brim at y 0.6 to 0.68 covers its
        // open ends.
        add(MedalSymbolHelmet, "medal", b => b.Ring(0.5f, 0.62f, 0.25f, 0.14f, Engraved, 180, 360).Rect(0.14f, 0.6f, 0.72f, 0.08f, Engraved)
            .Line(0.3f, 0.68f, 0.36f, 0.84f, 0.035f, Engraved).Line(0.7f, 0.68f, 0.64f, 0.84f, 0.035f, Engraved));
        add(MedalSymbolLaurel, "medal", b =>
        {
            // Two arcs of 160 degrees form the branches. The second ends at 440, which is 80
            // degrees a full turn on, so it runs through the right side; gaps of 20 degrees remain
            // at the top and bottom.
            b.Ring(0.5f, 0.5f, 0.34f, 0.035f, Engraved, 100, 260).Ring(0.5f, 0.5f, 0.34f, 0.035f, Engraved, 280, 440);
            // Gives six leaves to a branch, at 115, 141, 167, 193, 219 and 245 degrees. These
            // values and the step are exact in a float, so the last one is not lost to rounding.
            for (float a = 115f; a <= 245f; a += 26f)
            {
                // The angle m mirrors the leaf across the upright axis: 115 becomes 425, the same
                // as 65 degrees, whose sine is equal and whose cosine has the opposite sign.
                float r = a * MathF.PI / 180f, m = (180f - a + 360f) * MathF.PI / 180f;
                b.Circle(0.5f + MathF.Cos(r) * 0.34f, 0.5f + MathF.Sin(r) * 0.34f, 0.055f, Engraved);
                b.Circle(0.5f + MathF.Cos(m) * 0.34f, 0.5f + MathF.Sin(m) * 0.34f, 0.055f, Engraved);
            }
        });
        add(MedalSymbolSun, "medal", b =>
        {
            b.Circle(0.5f, 0.5f, 0.18f, Engraved);
            for (int i = 0; i < 8; i++)
            {
                // Eight rays 45 degrees apart; each runs from 0.26 to 0.4 from the centre and so
                // starts outside the disc, whose radius is 0.18.
                float a = i * MathF.PI / 4f;
                b.Line(0.5f + MathF.Cos(a) * 0.26f, 0.5f + MathF.Sin(a) * 0.26f, 0.5f + MathF.Cos(a) * 0.4f, 0.5f + MathF.Sin(a) * 0.4f, 0.06f, Engraved);
            }
        });
        // The arc from 300 to 420 degrees passes through 360 and opens to the right of the horn,
        // like sound leaving it.
        add(MedalSymbolMegaphone, "medal", b => b.Rect(0.16f, 0.42f, 0.26f, 0.16f, Engraved).Poly(Engraved, 0.4f, 0.42f, 0.78f, 0.2f, 0.78f, 0.8f, 0.4f, 0.58f)
            .Line(0.3f, 0.58f, 0.36f, 0.76f, 0.06f, Engraved).Ring(0.8f, 0.5f, 0.12f, 0.03f, EngravedLight, 300, 420));
        add(MedalSymbolGlobe, "medal", b => b.Ring(0.5f, 0.5f, 0.36f, 0.06f, Engraved).Ring(0.5f, 0.5f, 0.17f, 0.04f, Engraved)
            .Line(0.14f, 0.5f, 0.86f, 0.5f, 0.045f, Engraved).Line(0.5f, 0.14f, 0.5f, 0.86f, 0.045f, Engraved));
        add(MedalSymbolHand, "medal", b =>
        {
            b.Rect(0.33f, 0.46f, 0.34f, 0.32f, Engraved);
            // The fingers stand 0.087 apart from x 0.37 to 0.631, inside the palm's edges. The
            // first and the last stop at y 0.26 and the middle two at 0.2, and all start at 0.5,
            // inside the palm, so that no gap shows.
            for (int i = 0; i < 4; i++) b.Line(0.37f + i * 0.087f, 0.5f, 0.37f + i * 0.087f, 0.2f + (i == 0 || i == 3 ? 0.06f : 0f), 0.07f, Engraved);
            b.Line(0.35f, 0.64f, 0.2f, 0.46f, 0.07f, Engraved);
        });

        // ribbon devices
        add(RibbonStar, "medal", b => Star5(b, 0.5f, 0.54f, 0.44f, 0.19f, Rgba.White));
        // The centres lie 0.23 to either side of the middle, and the smaller radius of 0.26 keeps
        // both stars within the square.
        add(RibbonTwoStars, "medal", b => { Star5(b, 0.27f, 0.54f, 0.26f, 0.11f, Rgba.White); Star5(b, 0.73f, 0.54f, 0.26f, 0.11f, Rgba.White); });
        add(RibbonOakLeaves, "medal", b => b.Circle(0.34f, 0.56f, 0.16f, Rgba.White).Circle(0.66f, 0.56f, 0.16f, Rgba.White).Circle(0.5f, 0.36f, 0.16f, Rgba.White)
            .Line(0.5f, 0.56f, 0.5f, 0.9f, 0.06f, Rgba.White));
        // Drawn as two thick strokes meeting at (0.5, 0.86) rather than as a glyph.
        add(RibbonValour, "medal", b => b.Line(0.22f, 0.16f, 0.5f, 0.86f, 0.13f, Rgba.White).Line(0.78f, 0.16f, 0.5f, 0.86f, 0.13f, Rgba.White));
    }

    /// <summary>A cross with arms widening outwards, as four convex arms around a centre.</summary>
    private static void CrossPattee(IconBuilder b, float x, float y, float reach, float inner, float outer, Rgba c)
    {
        // Each arm is a quadrilateral with half-width inner at the centre line and outer at the
        // distance reach. For the outer pass of the cross body, the upper arm widens from 0.18 to
        // 0.4 across over a length of 0.44. The arms overlap in the middle, so the colour should
        // be opaque for an even look.
        b.Poly(c, x - inner, y, x + inner, y, x + outer, y - reach, x - outer, y - reach);
        b.Poly(c, x - inner, y, x + inner, y, x + outer, y + reach, x - outer, y + reach);
        b.Poly(c, x, y - inner, x, y + inner, x - reach, y + outer, x - reach, y - outer);
        b.Poly(c, x, y - inner, x, y + inner, x + reach, y + outer, x + reach, y - outer);
    }

    /// <summary>
    /// The figure stands left of the middle, around x 0.42, and its shoulders end at 0.78, which
    /// leaves room at the right for the accessory. Callers run it first so that the accessory lies
    /// on top.
    /// </summary>
    private static void Soldier(IconBuilder b, bool helmet)
    {
        b.Circle(0.42f, 0.36f, 0.16f, Khaki).Poly(null, 0.06f, 0.98f, 0.12f, 0.64f, 0.42f, 0.56f, 0.72f, 0.64f, 0.78f, 0.98f);
        // The helmet is the upper half of a thick ring with a brim that reaches beyond the head on
        // both sides; without it, a plain flat block serves as the cap.
        if (helmet) b.Ring(0.42f, 0.34f, 0.17f, 0.1f, null, 180, 360).Rect(0.2f, 0.3f, 0.44f, 0.05f);
        else b.Rect(0.26f, 0.18f, 0.32f, 0.1f);
    }

    private static void GrenadeShape(IconBuilder b, float x, float y, float r)
    {
        // Every offset is a multiple of r, so the shape scales as a whole. It reaches from y -
        // 1.15r to y + 1.1r, which keeps it nearly centred on y; with r 0.3 at y 0.52 that is
        // 0.175 to 0.85. The neck dips 0.1r into the body, so no gap opens at any size.
        b.Circle(x, y + r * 0.1f, r, Green).Rect(x - r * 0.3f, y - r * 1.15f, r * 0.6f, r * 0.35f, Steel).Line(x + r * 0.3f, y - r * 1.0f, x + r * 0.9f, y - r * 0.4f, r * 0.15f, Steel)
         .Line(x - r * 0.7f, y + r * 0.1f, x + r * 0.7f, y + r * 0.1f, r * 0.08f, Dark).Line(x, y - r * 0.6f, x, y + r * 0.8f, r * 0.08f, Dark);
    }

    /// <summary>A left-pointing arrow (a retreat) with its tip at x.</summary>
    private static void Chevron(IconBuilder b, float x, float y, int dir, Rgba c)
    {
        // The size is fixed: the head takes 0.2 and the whole arrow is 0.4 long, so x should be at
        // most 0.6 to stay inside the square. The shaft starts at x + 0.18, 0.02 inside the head,
        // to hide the seam.
        b.Poly(c, x, y, x + 0.2f, y - 0.18f, x + 0.2f, y + 0.18f);
        b.Rect(x + 0.18f, y - 0.06f, 0.22f, 0.12f, c);
    }

    /// <summary>
    /// Shortens the calls in this class; a null colour is passed through as it is.
    /// </summary>
    private static void Star5(IconBuilder b, float x, float y, float outer, float inner, Rgba? c) => IconBuilder.Star5(b, x, y, outer, inner, c);
}
