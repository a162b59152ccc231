using System.Numerics;

namespace Trenchline.Engine.Icons;

public enum IconShapeKind { Circle, Ring, Rect, Polygon, Line, Glyph }

/// <summary>One drawn primitive of an icon, in the icon's unit square (0,0 top left; 1,1 bottom right).</summary>
public sealed record IconShape(IconShapeKind Kind, Rgba Colour)
{
    public Vector2 Centre { get; init; }
    public float Radius { get; init; }
    /// <summary>Ring thickness, line width.</summary>
    public float Width { get; init; }
    /// <summary>Rect: top-left corner and size; rotated by <see cref="Degrees"/> about its centre.</summary>
    public Vector2 Min { get; init; }
    public Vector2 Size { get; init; }
    public float Degrees { get; init; }
    /// <summary>Ring: the arc drawn, in degrees on the screen (0 = right, 90 = down).</summary>
    public float StartDegrees { get; init; }
    public float EndDegrees { get; init; } = 360f;
    /// <summary>Convex polygon corners, or a line's two ends.</summary>
    public Vector2[] Points { get; init; } = Array.Empty<Vector2>();
    public string Text { get; init; } = "";
}

/// <summary>An icon: a name and the shapes that draw it, back to front.</summary>
public sealed class IconDefinition
{
    public IconDefinition(string name, string category, IReadOnlyList<IconShape> shapes) { Name = name; Category = category; Shapes = shapes; }
    public string Name { get; }
    public string Category { get; }
    public IReadOnlyList<IconShape> Shapes { get; }
}

/// <summary>Builds an icon from shapes.</summary>
public sealed class IconBuilder
{
    private readonly List<IconShape> _shapes = new();
    public Rgba Ink = Rgba.White;

    public IconBuilder Circle(float x, float y, float r, Rgba? c = null) { _shapes.Add(new(IconShapeKind.Circle, c ?? Ink) { Centre = new(x, y), Radius = r }); return this; }
    public IconBuilder Ring(float x, float y, float r, float w, Rgba? c = null, float start = 0, float end = 360) { _shapes.Add(new(IconShapeKind.Ring, c ?? Ink) { Centre = new(x, y), Radius = r, Width = w, StartDegrees = start, EndDegrees = end }); return this; }
    public IconBuilder Rect(float x, float y, float w, float h, Rgba? c = null, float degrees = 0) { _shapes.Add(new(IconShapeKind.Rect, c ?? Ink) { Min = new(x, y), Size = new(w, h), Degrees = degrees }); return this; }
    public IconBuilder Poly(Rgba? c, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        _shapes.Add(new(IconShapeKind.Polygon, c ?? Ink) { Points = pts });
        return this;
    }
    public IconBuilder Line(float x0, float y0, float x1, float y1, float w, Rgba? c = null) { _shapes.Add(new(IconShapeKind.Line, c ?? Ink) { Points = new[] { new Vector2(x0, y0), new Vector2(x1, y1) }, Width = w }); return this; }
    public IconBuilder Glyph(string text, float x, float y, float size, Rgba? c = null) { _shapes.Add(new(IconShapeKind.Glyph, c ?? Ink) { Text = text, Centre = new(x, y), Radius = size }); return this; }

    public IReadOnlyList<IconShape> Build() => _shapes.ToArray();
}

/// <summary>
/// The game's generated icons (no art files): soldier roles, weapon kinds, buildings, the seven orders, points and
/// manpower, and a few interface shapes. The window renders each into a texture once.
/// </summary>
public static class IconSet
{
    // interface shapes
    public const string Disc = "disc", Ring = "ring", Check = "check", Star = "star", Lock = "lock", Cross = "close", Arrow = "arrow";
    // roles
    public const string Rifleman = "role.rifleman", MachineGunner = "role.machinegunner", Sniper = "role.sniper", Medic = "role.medic",
        Officer = "role.officer", Signaller = "role.signaller", Engineer = "role.engineer", Flamethrower = "role.flamethrower", Grenadier = "role.grenadier";
    // weapons
    public const string Rifle = "weapon.rifle", MachineGun = "weapon.machinegun", Pistol = "weapon.pistol", SniperRifle = "weapon.sniperrifle",
        Grenade = "weapon.grenade", Knife = "weapon.knife", FlameThrowerWeapon = "weapon.flamethrower";
    // buildings
    public const string Sandbags = "building.sandbags", BarbedWire = "building.barbedwire", Mine = "building.mine", Turret = "building.turret",
        Trench = "building.trench", Bunker = "building.bunker";
    // orders
    public const string ConcentrateFire = "order.concentratefire", PullBack = "order.pullback", PullBackEveryone = "order.pullbackeveryone",
        Artillery = "order.artillery", Taunt = "order.taunt", SupplyDrop = "order.supplydrop", DisruptCommunications = "order.disruptcomms";
    // resources
    public const string Points = "points", Manpower = "manpower";
    // more roles, weapons and buildings
    public const string Assault = "role.assault", Smg = "weapon.smg", Fists = "weapon.fists", RocketLauncher = "weapon.rocketlauncher",
        Cannon = "weapon.cannon", TankTrap = "building.tanktrap";
    // character statistics: attributes as letters on a disc, skills as a sign
    public const string Strength = "stat.strength", Constitution = "stat.constitution", Agility = "stat.agility", Perception = "stat.perception",
        Willpower = "stat.willpower", Shooting = "stat.shooting", Throwing = "stat.throwing", CloseCombat = "stat.closecombat",
        Healing = "stat.healing", Leading = "stat.leading", Building = "stat.building";

    public static readonly string[] Orders = { ConcentrateFire, PullBack, PullBackEveryone, Artillery, Taunt, SupplyDrop, DisruptCommunications };

    private static readonly Lazy<Dictionary<string, IconDefinition>> _all = new(Build);

    public static IReadOnlyCollection<IconDefinition> All => _all.Value.Values;

    public static IconDefinition? Get(string name) => _all.Value.TryGetValue(name, out var d) ? d : null;

    private static readonly Rgba Khaki = new(0.86f, 0.8f, 0.6f), Red = new(0.86f, 0.18f, 0.15f), Gold = new(0.98f, 0.8f, 0.25f),
        Dark = new(0.15f, 0.14f, 0.12f), Steel = new(0.72f, 0.74f, 0.76f), Wood = new(0.6f, 0.42f, 0.24f), Flame = new(1f, 0.55f, 0.1f),
        Green = new(0.45f, 0.62f, 0.3f), Blue = new(0.45f, 0.7f, 0.95f);

    private static Dictionary<string, IconDefinition> Build()
    {
        var d = new Dictionary<string, IconDefinition>();
        void Add(string name, string cat, Action<IconBuilder> draw) { var b = new IconBuilder(); draw(b); d[name] = new IconDefinition(name, cat, b.Build()); }

        Add(Disc, "shape", b => b.Circle(0.5f, 0.5f, 0.5f));
        Add(Ring, "shape", b => b.Ring(0.5f, 0.5f, 0.46f, 0.08f));
        Add(Check, "shape", b => b.Line(0.18f, 0.52f, 0.42f, 0.76f, 0.13f).Line(0.42f, 0.76f, 0.84f, 0.26f, 0.13f));
        Add(Star, "shape", b => Star5(b, 0.5f, 0.53f, 0.46f, 0.19f, null));
        Add(Lock, "shape", b => b.Ring(0.5f, 0.4f, 0.2f, 0.08f, null, 180, 360).Rect(0.24f, 0.42f, 0.52f, 0.42f).Circle(0.5f, 0.6f, 0.06f, Dark));
        Add(Cross, "shape", b => b.Line(0.22f, 0.22f, 0.78f, 0.78f, 0.14f).Line(0.78f, 0.22f, 0.22f, 0.78f, 0.14f));
        Add(Arrow, "shape", b => b.Rect(0.16f, 0.42f, 0.44f, 0.16f).Poly(null, 0.56f, 0.22f, 0.9f, 0.5f, 0.56f, 0.78f));

        // roles: a head-and-shoulders figure with the role's accessory
        Add(Rifleman, "role", b => { Soldier(b, helmet: true); b.Line(0.66f, 0.86f, 0.9f, 0.12f, 0.07f, Wood); });
        Add(MachineGunner, "role", b => { Soldier(b, helmet: true); b.Rect(0.5f, 0.62f, 0.46f, 0.12f, Dark).Line(0.9f, 0.68f, 0.98f, 0.68f, 0.06f, Dark).Line(0.62f, 0.74f, 0.56f, 0.9f, 0.04f, Dark).Line(0.78f, 0.74f, 0.84f, 0.9f, 0.04f, Dark); });
        Add(Sniper, "role", b => { Soldier(b, helmet: false); b.Ring(0.76f, 0.3f, 0.16f, 0.05f, Dark).Line(0.76f, 0.12f, 0.76f, 0.48f, 0.03f, Dark).Line(0.58f, 0.3f, 0.94f, 0.3f, 0.03f, Dark); });
        Add(Medic, "role", b => { Soldier(b, helmet: true); b.Circle(0.5f, 0.72f, 0.14f, Rgba.White).Rect(0.46f, 0.62f, 0.08f, 0.2f, Red).Rect(0.4f, 0.68f, 0.2f, 0.08f, Red); });
        Add(Officer, "role", b =>
        {
            b.Circle(0.5f, 0.36f, 0.16f).Poly(null, 0.14f, 0.98f, 0.2f, 0.66f, 0.5f, 0.58f, 0.8f, 0.66f, 0.86f, 0.98f);
            b.Poly(null, 0.28f, 0.2f, 0.5f, 0.06f, 0.72f, 0.2f, 0.7f, 0.26f, 0.3f, 0.26f).Rect(0.3f, 0.24f, 0.4f, 0.05f, Dark);
            Star5(b, 0.5f, 0.76f, 0.1f, 0.04f, Gold);
        });
        Add(Signaller, "role", b => { Soldier(b, helmet: true); b.Line(0.78f, 0.9f, 0.9f, 0.1f, 0.035f).Circle(0.9f, 0.1f, 0.04f).Ring(0.9f, 0.1f, 0.12f, 0.03f, null, 200, 340); });
        Add(Engineer, "role", b => { Soldier(b, helmet: true); b.Line(0.62f, 0.92f, 0.86f, 0.36f, 0.06f, Wood).Poly(Steel, 0.76f, 0.3f, 0.98f, 0.38f, 0.9f, 0.46f, 0.7f, 0.36f); });
        Add(Flamethrower, "role", b => { Soldier(b, helmet: true); b.Line(0.6f, 0.8f, 0.82f, 0.6f, 0.06f, Dark).Poly(Flame, 0.82f, 0.58f, 0.98f, 0.36f, 0.96f, 0.62f).Circle(0.93f, 0.5f, 0.05f, Gold); });
        Add(Grenadier, "role", b => { Soldier(b, helmet: true); GrenadeShape(b, 0.8f, 0.3f, 0.13f); });

        // weapons: side views
        Add(Rifle, "weapon", b => b.Poly(Wood, 0.06f, 0.56f, 0.3f, 0.5f, 0.34f, 0.62f, 0.08f, 0.7f).Rect(0.3f, 0.48f, 0.64f, 0.06f, Steel).Rect(0.34f, 0.53f, 0.3f, 0.06f, Wood).Line(0.5f, 0.59f, 0.52f, 0.66f, 0.03f, Steel));
        Add(MachineGun, "weapon", b => b.Poly(Dark, 0.04f, 0.5f, 0.22f, 0.46f, 0.22f, 0.6f, 0.06f, 0.64f).Rect(0.22f, 0.42f, 0.36f, 0.16f, Steel).Rect(0.58f, 0.46f, 0.38f, 0.06f, Steel).Rect(0.34f, 0.58f, 0.14f, 0.16f, Dark).Line(0.66f, 0.52f, 0.58f, 0.82f, 0.03f, Steel).Line(0.66f, 0.52f, 0.76f, 0.82f, 0.03f, Steel));
        Add(Pistol, "weapon", b => b.Rect(0.2f, 0.36f, 0.6f, 0.14f, Steel).Poly(Wood, 0.24f, 0.5f, 0.44f, 0.5f, 0.4f, 0.82f, 0.2f, 0.82f).Ring(0.5f, 0.54f, 0.08f, 0.03f, Steel, 0, 180));
        Add(SniperRifle, "weapon", b => b.Poly(Wood, 0.04f, 0.58f, 0.26f, 0.52f, 0.3f, 0.64f, 0.06f, 0.72f).Rect(0.26f, 0.5f, 0.7f, 0.05f, Steel).Rect(0.36f, 0.38f, 0.3f, 0.08f, Dark).Circle(0.36f, 0.42f, 0.05f, Blue).Line(0.46f, 0.46f, 0.46f, 0.5f, 0.03f, Dark));
        Add(Grenade, "weapon", b => GrenadeShape(b, 0.5f, 0.52f, 0.3f));
        Add(Knife, "weapon", b => b.Poly(Steel, 0.2f, 0.78f, 0.72f, 0.24f, 0.82f, 0.18f, 0.78f, 0.3f, 0.28f, 0.84f).Line(0.14f, 0.72f, 0.32f, 0.9f, 0.05f, Khaki).Line(0.06f, 0.94f, 0.2f, 0.8f, 0.08f, Wood));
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
        Add(PullBack, "order", b => { b.Circle(0.68f, 0.28f, 0.11f).Poly(null, 0.52f, 0.9f, 0.56f, 0.44f, 0.8f, 0.44f, 0.84f, 0.9f); Chevron(b, 0.36f, 0.6f, -1, Gold); });
        Add(PullBackEveryone, "order", b =>
        {
            b.Circle(0.46f, 0.26f, 0.09f).Poly(null, 0.34f, 0.74f, 0.37f, 0.4f, 0.55f, 0.4f, 0.58f, 0.74f);
            b.Circle(0.76f, 0.26f, 0.09f).Poly(null, 0.64f, 0.74f, 0.67f, 0.4f, 0.85f, 0.4f, 0.88f, 0.74f);
            Chevron(b, 0.2f, 0.56f, -1, Gold); b.Rect(0.08f, 0.84f, 0.84f, 0.07f, Gold);
        });
        Add(Artillery, "order", b => b.Poly(Steel, 0.4f, 0.08f, 0.6f, 0.08f, 0.62f, 0.5f, 0.38f, 0.5f).Poly(Steel, 0.4f, 0.08f, 0.5f, 0.0f, 0.6f, 0.08f).Rect(0.36f, 0.5f, 0.28f, 0.08f, Dark)
            .Poly(Flame, 0.2f, 0.96f, 0.3f, 0.7f, 0.42f, 0.8f, 0.5f, 0.64f, 0.58f, 0.8f, 0.7f, 0.7f, 0.8f, 0.96f));
        Add(Taunt, "order", b => b.Circle(0.5f, 0.5f, 0.42f, Gold).Circle(0.36f, 0.4f, 0.06f, Dark).Circle(0.64f, 0.4f, 0.06f, Dark).Ring(0.5f, 0.56f, 0.22f, 0.06f, Dark, 20, 160).Poly(Red, 0.46f, 0.74f, 0.6f, 0.74f, 0.56f, 0.9f, 0.48f, 0.88f));
        Add(SupplyDrop, "order", b => b.Ring(0.5f, 0.36f, 0.34f, 0.06f, null, 180, 360).Poly(null, 0.16f, 0.36f, 0.84f, 0.36f, 0.5f, 0.3f).Line(0.18f, 0.38f, 0.38f, 0.62f, 0.025f).Line(0.82f, 0.38f, 0.62f, 0.62f, 0.025f)
            .Rect(0.34f, 0.6f, 0.32f, 0.3f, Wood).Line(0.34f, 0.6f, 0.66f, 0.9f, 0.03f, Khaki).Line(0.66f, 0.6f, 0.34f, 0.9f, 0.03f, Khaki));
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

        void Letter(string name, string text, Rgba disc) => Add(name, "stat", b => b.Circle(0.5f, 0.5f, 0.44f, disc).Glyph(text, 0.5f, 0.53f, 0.44f, Dark));
        Letter(Strength, "Str", new Rgba(0.9f, 0.55f, 0.4f));
        Letter(Constitution, "Con", new Rgba(0.85f, 0.75f, 0.45f));
        Letter(Agility, "Agi", new Rgba(0.55f, 0.8f, 0.5f));
        Letter(Perception, "Per", new Rgba(0.5f, 0.7f, 0.9f));
        Letter(Willpower, "Wil", new Rgba(0.75f, 0.6f, 0.9f));
        Add(Shooting, "stat", b => b.Ring(0.5f, 0.5f, 0.36f, 0.07f, Red).Circle(0.5f, 0.5f, 0.08f, Red).Line(0.5f, 0.06f, 0.5f, 0.28f, 0.05f).Line(0.5f, 0.72f, 0.5f, 0.94f, 0.05f).Line(0.06f, 0.5f, 0.28f, 0.5f, 0.05f).Line(0.72f, 0.5f, 0.94f, 0.5f, 0.05f));
        Add(Throwing, "stat", b => { GrenadeShape(b, 0.42f, 0.6f, 0.24f); b.Ring(0.6f, 0.62f, 0.34f, 0.04f, null, 220, 320); });
        Add(CloseCombat, "stat", b => b.Line(0.18f, 0.82f, 0.78f, 0.22f, 0.07f, Steel).Line(0.82f, 0.82f, 0.22f, 0.22f, 0.07f, Steel).Line(0.14f, 0.7f, 0.3f, 0.86f, 0.06f, Wood).Line(0.86f, 0.7f, 0.7f, 0.86f, 0.06f, Wood));
        Add(Healing, "stat", b => b.Circle(0.5f, 0.5f, 0.42f, Rgba.White).Rect(0.41f, 0.2f, 0.18f, 0.6f, Red).Rect(0.2f, 0.41f, 0.6f, 0.18f, Red));
        Add(Leading, "stat", b => Star5(b, 0.5f, 0.53f, 0.44f, 0.18f, Gold));
        Add(Building, "stat", b => b.Line(0.22f, 0.86f, 0.62f, 0.34f, 0.08f, Wood).Poly(Steel, 0.5f, 0.2f, 0.86f, 0.12f, 0.9f, 0.3f, 0.62f, 0.42f));
        return d;
    }

    private static void Soldier(IconBuilder b, bool helmet)
    {
        b.Circle(0.42f, 0.36f, 0.16f, Khaki).Poly(null, 0.06f, 0.98f, 0.12f, 0.64f, 0.42f, 0.56f, 0.72f, 0.64f, 0.78f, 0.98f);
        if (helmet) b.Ring(0.42f, 0.34f, 0.17f, 0.1f, null, 180, 360).Rect(0.2f, 0.3f, 0.44f, 0.05f);
        else b.Rect(0.26f, 0.18f, 0.32f, 0.1f);
    }

    private static void GrenadeShape(IconBuilder b, float x, float y, float r)
    {
        b.Circle(x, y + r * 0.1f, r, Green).Rect(x - r * 0.3f, y - r * 1.15f, r * 0.6f, r * 0.35f, Steel).Line(x + r * 0.3f, y - r * 1.0f, x + r * 0.9f, y - r * 0.4f, r * 0.15f, Steel)
         .Line(x - r * 0.7f, y + r * 0.1f, x + r * 0.7f, y + r * 0.1f, r * 0.08f, Dark).Line(x, y - r * 0.6f, x, y + r * 0.8f, r * 0.08f, Dark);
    }

    /// <summary>A left-pointing arrow (a retreat) with its tip at x.</summary>
    private static void Chevron(IconBuilder b, float x, float y, int dir, Rgba c)
    {
        b.Poly(c, x, y, x + 0.2f, y - 0.18f, x + 0.2f, y + 0.18f);
        b.Rect(x + 0.18f, y - 0.06f, 0.22f, 0.12f, c);
    }

    private static void Star5(IconBuilder b, float x, float y, float outer, float inner, Rgba? c)
    {
        // a star as five convex kites around a pentagon
        var pts = new float[20];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[2 * i] = x + MathF.Cos(a) * r; pts[2 * i + 1] = y + MathF.Sin(a) * r;
        }
        for (int i = 0; i < 5; i++)
        {
            int p = i * 2, prev = (p + 9) % 10, next = (p + 1) % 10;
            b.Poly(c, x, y, pts[2 * prev], pts[2 * prev + 1], pts[2 * p], pts[2 * p + 1], pts[2 * next], pts[2 * next + 1]);
        }
    }
}
