/*
 * Builds the showcase in stages: ground and camera, posed figures, effects, then the interface.
 * Build yields a rising number after each stage, ending at 1. The objects are tied together by
 * name: BuildEffects finds two of the figures that BuildFigures made, and ShowcaseDriver later
 * finds figures, meters and the cool-down to animate them. Renaming an object, or moving
 * BuildEffects ahead of BuildFigures, therefore breaks the scene. The Effects class at the end
 * supplies particle settings to both the scene and the driver.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop.Harness;

/// <summary>
/// Every interface element and visual effect on one screen: text at several sizes, buttons with icons, a radial
/// meter, a toggle group, a scroll list, a drag handle, world-space labels over posed figures, particles, decals,
/// a range ring, an aim sector, a path arrow, tracers and flashes. Escape goes back to the demonstration field.
/// </summary>
public sealed class ShowcaseScene : IScene
{
    public const string SceneName = "showcase";
    public string Name => SceneName;

    /// <summary>
    /// Olive dresses the upper row of figures and Grey the lower one; Cream is the text colour when
    /// Label is given none, and Gold marks the title and the costs.
    /// </summary>
    private static readonly Rgba Olive = new(0.36f, 0.4f, 0.22f), Grey = new(0.45f, 0.47f, 0.47f), Cream = new(0.96f, 0.92f, 0.8f), Gold = new(0.98f, 0.82f, 0.35f);

    public IEnumerable<float> Build(World world)
    {
        StandardSystems.Install(world);
        world.CreateObject("Sun").AddComponent<DirectionalLight>();
        var camera = world.CreateObject("Camera");
        camera.Add<CameraRig>(r => { r.Target = new Vector3(0, 0, 5); r.Distance = 30f; r.Pitch = 55f; });
        camera.AddComponent<CameraController>();
        // The top of this box lies at height 0, the level at which figures, decals and lines are
        // placed.
        world.CreateObject("Ground").AddComponent<ShapeRenderer>().AddPart(ShapeKind.Box, new Rgba(0.42f, 0.45f, 0.27f), new Vector3(0, -0.5f, 0), new Vector3(120, 1, 120));
        var trench = world.CreateObject("Trench", new Vector3(0, 0, -6));
        // The strip is 0.04 thick and centred at 0.01, so its top is 0.03 above the ground and
        // does not flicker against it.
        trench.AddComponent<ShapeRenderer>().AddPart(ShapeKind.Box, new Rgba(0.3f, 0.23f, 0.16f), new Vector3(0, 0.01f, 0), new Vector3(40, 0.04f, 2.4f));
        yield return 0.3f;

        // The figures come first, because BuildEffects hangs its sectors and rings on "Figure Aim"
        // and "Figure Shoot".
        BuildFigures(world);
        BuildEffects(world);
        yield return 0.6f;

        BuildInterface(world);
        // The driver is added after the figures and the interface, so what it looks up by name is
        // already there on its first update.
        world.CreateObject("Showcase driver").AddComponent<ShowcaseDriver>();
        // No key is set here, so SceneOnKey's own default applies. If that default changes, the
        // hint text at the end of BuildInterface, which says Esc, has to change with it.
        world.CreateObject("Back to the field").Add<SceneOnKey>(k => { k.Scene = DemoScene.SceneName; k.NotOverModal = true; });
        yield return 1f;
    }

    /// <summary>A low-poly soldier whose parts hang on the pose joints, so an animator can move them.</summary>
    public static void BuildJointedFigure(ShapeRenderer r, Rgba uniform, bool helmet)
    {
        var skin = new Rgba(0.85f, 0.68f, 0.55f);
        var dark = uniform.Scaled(0.7f);
        // The measures match those in DemoScene.BuildFigure, except that the arms sit at z 0
        // instead of 0.05. A change to the soldier's proportions belongs in both methods.
        r.AddPart(ShapeKind.Box, dark, new Vector3(-0.12f, 0.4f, 0), new Vector3(0.18f, 0.8f, 0.2f), joint: FigurePose.LegL);
        r.AddPart(ShapeKind.Box, dark, new Vector3(0.12f, 0.4f, 0), new Vector3(0.18f, 0.8f, 0.2f), joint: FigurePose.LegR);
        r.AddPart(ShapeKind.Box, uniform, new Vector3(0, 1.1f, 0), new Vector3(0.5f, 0.65f, 0.3f), joint: FigurePose.Body);
        r.AddPart(ShapeKind.Box, uniform, new Vector3(-0.32f, 1.1f, 0.0f), new Vector3(0.14f, 0.6f, 0.16f), joint: FigurePose.ArmL);
        r.AddPart(ShapeKind.Box, uniform, new Vector3(0.32f, 1.1f, 0.0f), new Vector3(0.14f, 0.6f, 0.16f), joint: FigurePose.ArmR);
        r.AddPart(ShapeKind.Sphere, skin, new Vector3(0, 1.6f, 0), new Vector3(0.32f), joint: FigurePose.Head);
        // Helmet and cap use the head's joint, so they move with the head instead of staying
        // behind when it turns.
        if (helmet) r.AddPart(ShapeKind.Cylinder, dark, new Vector3(0, 1.74f, 0), new Vector3(0.46f, 0.1f, 0.46f), joint: FigurePose.Head);
        else r.AddPart(ShapeKind.Box, dark, new Vector3(0, 1.76f, 0), new Vector3(0.34f, 0.12f, 0.34f), joint: FigurePose.Head);
        // The rifle has a joint of its own, so a pose can move it apart from the right arm, though
        // both sit at x 0.32.
        r.AddPart(ShapeKind.Box, new Rgba(0.3f, 0.22f, 0.14f), new Vector3(0.32f, 1.0f, 0.4f), new Vector3(0.06f, 0.06f, 1.0f), joint: FigurePose.Weapon);
    }

    /// <summary>
    /// The order of this table matters: the index decides row, colour, helmet and speed, and index
    /// 4 gets the machine gun motions. Label becomes part of the object's name, which BuildEffects
    /// and ShowcaseDriver search for; State is what the animator plays; Setup sets the parameters
    /// that go with that state.
    /// </summary>
    private static readonly (string Label, string State, Action<Animator> Setup)[] Poses =
    {
        ("Idle", "Idle", _ => { }),
        ("Walk", "Walk", a => a.SetFloat(StandardAnimations.Forward, 1.5f)),
        ("Run", "Run", a => a.SetFloat(StandardAnimations.Forward, 4f)),
        ("Aim", "Aim", a => a.SetBool(StandardAnimations.IsAiming, true)),
        ("Shoot", "Shoot", a => a.SetBool(StandardAnimations.IsAiming, true)),
        ("Throw", "Throw", _ => { }),
        ("Stab", "Stab", _ => { }),
        ("Reload", "Reload", _ => { }),
        ("Pinned", "Pinned", a => a.SetBool(StandardAnimations.IsPinned, true)),
        ("Dead", "Dead", a => a.SetBool(StandardAnimations.IsAlive, false)),
    };

    private static void BuildFigures(World world)
    {
        for (int i = 0; i < Poses.Length; i++)
        {
            var (label, state, setup) = Poses[i];
            // Five figures to a row, 3.6 apart and centred on x 0. Index 7, for example, is column
            // 2 of the second row and stands at x 0, z 1.5.
            float x = -7.2f + i % 5 * 3.6f, z = i < 5 ? 7f : 1.5f;
            // The aiming figure is turned to 90 degrees, and the pinned and dead ones to 150. The
            // rest alternate between 160 for even indexes and 200 for odd ones, so Walk at index 1
            // gets 200.
            float yaw = label == "Aim" ? 90f : label is "Pinned" or "Dead" ? 150f : 180f + (i % 2 == 0 ? -20f : 20f);
            var fig = world.CreateObject("Figure " + label, new Vector3(x, 0, z), MathX.Euler(0, yaw, 0));
            BuildJointedFigure(fig.AddComponent<ShapeRenderer>(), i < 5 ? Olive : Grey, helmet: i < 5);
            var anim = fig.AddComponent<Animator>();
            // Only index 4, "Shoot", has its motions replaced by the machine gun's; the others
            // share the plain soldier set.
            anim.Set = i == 4 ? StandardAnimations.Soldier.WithOverrides(StandardAnimations.MachineGunOverrides) : StandardAnimations.Soldier;
            // Speeds rise from 0.9 to 1.08 along the table, so the figures do not move in unison.
            anim.Speed = 0.9f + 0.02f * i;
            // The parameters are set before Play, so they already agree with the state when it
            // starts.
            setup(anim);
            anim.Play(state);
            // Only the four one-off motions are replayed. The other figures get null, which makes
            // ShowcaseFigure return without touching the animator.
            fig.Add<ShowcaseFigure>(f => f.Replay = state is "Shoot" or "Throw" or "Stab" or "Reload" ? state : null);

            // The label hangs from the figure's transform at height 2.2, clear of the headgear,
            // which ends at about 1.8.
            var canvas = UICanvas.CreateWorld(world, "Label " + label, fig.Transform, new Vector3(0, 2.2f, 0), new Vector2(112, 40));
            // The plate is only a backdrop, so it is no raycast target and does not take the
            // pointer from what lies behind it.
            canvas.AddChild<UIPanel>("Back", p => { p.Stretch(); p.Colour = new Rgba(0.08f, 0.09f, 0.07f, 0.7f); p.CornerRadius = 10; p.RaycastTarget = false; });
            canvas.AddChild<UIText>("Name", t =>
            {
                t.Stretch(); t.Text = label; t.FontSize = 24; t.Bold = true; t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle;
                t.Wrap = false; t.Effect = TextEffect.Outline; t.Colour = Cream;
            });
        }
    }

    private static void BuildEffects(World world)
    {
        // aim sector on the aiming figure, a range ring around the machine gunner
        var aim = world.Find("Figure Aim")!;
        // Amount 0.7 holds only until the first update of ShowcaseDriver, which then swings it
        // between 0.35 and 0.65.
        aim.Add<CircleSector>(s => { s.Radius = 6f; s.MaxDegrees = 50f; s.Amount = 0.7f; });
        var gunner = world.Find("Figure Shoot")!;
        // An inner radius of 4.8 inside an outer one of 5 turns the full sector into a ring 0.2
        // wide.
        gunner.Add<CircleSector>(s => { s.Radius = 5f; s.InnerRadius = 4.8f; s.MaxDegrees = 360f; s.Colour = new Rgba(0.9f, 0.95f, 1f, 0.55f); s.EdgeColour = Rgba.Clear; });
        // The wider ring, of radius 8, is a line bent into a circle with 64 given as its second
        // argument, so the scene shows both ways of drawing a ring.
        gunner.Add<LineEffect>(l => { l.Circle(8f, 64); l.Width = 0.12f; l.Colour = new Rgba(1f, 0.55f, 0.3f, 0.6f); });

        // a path arrow from the walker
        var arrow = world.CreateObject("Path arrow");
        arrow.Add<LineEffect>(l =>
        {
            // The points start just in front of the lower row, pass between the rows and cross the
            // upper one between Idle at x -7.2 and Walk at x -3.6. Moving the figures in
            // BuildFigures means moving these points too.
            l.Points = new List<Vector3> { new(-3.6f, 0, 2.3f), new(-2f, 0, 4f), new(-4f, 0, 5.5f), new(-8.5f, 0, 10.5f) };
            l.Width = 0.45f; l.ArrowHead = 1.4f; l.Colour = new Rgba(1f, 0.95f, 0.55f, 0.35f); l.EndColour = new Rgba(1f, 0.92f, 0.4f, 0.95f);
        });

        // decals: a crater and a scorch mark, and a burning wreck with smoke and a flickering light
        world.CreateObject("Crater", new Vector3(-5f, 0, 13f)).Add<Decal>(d => { d.Kind = DecalKind.Crater; d.Size = new Vector2(5f, 5f); d.Lifetime = 0; });
        world.CreateObject("Scorch", new Vector3(6.5f, 0, 12.5f)).Add<Decal>(d => { d.Kind = DecalKind.Scorch; d.Size = new Vector2(4.5f, 4.5f); d.Lifetime = 0; });
        // The wreck stands at the same spot as the scorch mark; move both together.
        var wreck = world.CreateObject("Wreck", new Vector3(6.5f, 0, 12.5f));
        // The lower box reaches height 0.8 and the upper one starts at 0.75, so they overlap
        // slightly and show no gap.
        wreck.AddComponent<ShapeRenderer>().Box(new Rgba(0.2f, 0.2f, 0.18f), new Vector3(0, 0.4f, 0), new Vector3(2.2f, 0.8f, 3.2f)).Box(new Rgba(0.16f, 0.16f, 0.15f), new Vector3(0, 1.0f, -0.2f), new Vector3(1.4f, 0.5f, 1.6f));
        // Fire, smoke and glow are children of the wreck, so their positions are relative to it
        // and they follow when it is moved.
        wreck.CreateChild("Fire", new Vector3(0, 1.2f, 0)).Add<ParticleEffect>(p => { p.Settings = Effects.Of(world, "effect.fire"); p.PlayOnStart = true; });
        wreck.CreateChild("Smoke", new Vector3(0, 1.6f, 0)).Add<ParticleEffect>(p => { p.Settings = Effects.Of(world, "effect.smoke"); p.PlayOnStart = true; });
        wreck.CreateChild("Glow", new Vector3(0, 1f, 0)).Add<PointLight>(l => { l.Range = 5f; l.Intensity = 1f; });
        // The with expression makes a copy, so the changed Rate stays with this one emitter and
        // the stock dust settings, which the driver's explosions also use, keep their own.
        world.CreateObject("Dust", new Vector3(-8f, 0, 4f)).Add<ParticleEffect>(p => { p.Settings = Effects.Of(world, "effect.dust") with { Rate = 6f }; p.PlayOnStart = true; });
    }

    /// <summary>
    /// Adds a text placed from the top left of its parent. The colour is nullable because Cream is
    /// not a compile-time constant and so cannot be a default value; null selects it in the body.
    /// </summary>
    private static UIText Label(UIElement parent, string name, string text, float size, Vector2 pos, Vector2 box, bool bold = false, Rgba? colour = null, TextEffect effect = TextEffect.Shadow) =>
        parent.AddChild<UIText>(name, t =>
        {
            t.Place(UIAnchor.TopLeft, pos, box); t.Text = text; t.FontSize = size; t.Bold = bold; t.Colour = colour ?? Cream; t.Effect = effect;
        });

    private static void BuildInterface(World world)
    {
        var canvas = UICanvas.CreateScreen(world, "Showcase interface");

        // left panel: text sizes, wrapping and the icon set
        var left = canvas.AddChild<UIPanel>("Text panel", p => { p.Place(UIAnchor.TopLeft, new Vector2(24, 24), new Vector2(520, 700)); p.BorderColour = new Rgba(0.55f, 0.52f, 0.38f, 0.8f); });
        Label(left, "Title", "Interface showcase", 48, new(24, 18), new(520, 60), bold: true, colour: Gold);
        Label(left, "Size 36", "Heading 36 px", 36, new(24, 86), new(520, 46), bold: true);
        Label(left, "Size 28", "Body text 28 px, regular", 28, new(24, 136), new(520, 36));
        Label(left, "Size 20", "Small print 20 px: costs, tooltips, hints", 20, new(24, 178), new(520, 28), colour: new Rgba(0.85f, 0.85f, 0.78f));
        // The escaped backslash shows the two characters \n on screen, while the plain \n after
        // "words." really breaks the line.
        Label(left, "Wrapped", "Wrapped text keeps to its box and breaks between words.\nA \"\\n\" starts a new line.", 24, new(24, 214), new(512, 100), colour: new Rgba(0.9f, 0.9f, 0.85f));
        Label(left, "Outline", "Outlined over the field", 30, new(24, 318), new(520, 40), bold: true, colour: new Rgba(1f, 0.55f, 0.35f), effect: TextEffect.Outline);
        // Ten cells of 44 with nine gaps of 4 take 476 of the 490 available; an eleventh would
        // need 524, so it goes to the next row.
        var grid = left.AddChild<UILayoutGroup>("Icons", g =>
        {
            g.Place(UIAnchor.TopLeft, new Vector2(20, 372), new Vector2(490, 310));
            g.Kind = LayoutKind.Grid; g.CellSize = new Vector2(44, 44); g.Spacing = new Vector2(4, 4);
        });
        // Icons of the "shape" category are left out of the grid.
        foreach (var icon in GameIcons.All.Where(i => i.Category != "shape"))
            grid.AddChild<UIImage>(icon.Name, im => im.Icon = icon.Name);

        // the order bar: seven buttons with icons, one cooling down, one disabled
        var bar = canvas.AddChild<UILayoutGroup>("Orders", g =>
        {
            // The width is seven buttons of 118, six gaps of 12 and a padding of 12 at both ends,
            // 922 in all; the height is one button and the same padding. Another button means
            // changing this sum as well.
            g.Place(UIAnchor.Bottom, new Vector2(0, -24), new Vector2(7 * 118 + 6 * 12 + 24, 142));
            g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(12, 0); g.Padding = UIPadding.All(12); g.RaycastTarget = true;
        });
        // These names run parallel to GameIcons.Orders, whose length bounds the loop below. An
        // icon added there needs a name at the same place here, or names[i] goes out of range.
        string[] names = { "Focus", "Back", "Retreat", "Artillery", "Taunt", "Supply", "Disrupt" };
        for (int i = 0; i < GameIcons.Orders.Length; i++)
        {
            // The variable of a for loop is shared by all lambdas made in it, so the copy gives
            // each button its own number.
            int index = i;
            var b = bar.AddChild<UIButton>("Order " + names[i], b => { b.Size = new Vector2(118, 118); b.CornerRadius = 14; b.Interactable = i != 6; });
            b.AddChild<UIImage>("Icon", im => { im.Place(UIAnchor.Top, new Vector2(0, 8), new Vector2(72, 72)); im.Icon = GameIcons.Orders[index]; });
            b.AddChild<UIText>("Label", t =>
            {
                t.Place(UIAnchor.Bottom, new Vector2(0, -6), new Vector2(114, 30)); t.Text = names[index]; t.FontSize = 22; t.Bold = true;
                t.Align = HorizontalAlign.Center; t.Wrap = false;
            });
            // Artillery, at index 3, gets a dark disc over its button. ShowcaseDriver finds it by
            // the name "Cool-down" and drives its fill; as no raycast target, it leaves the
            // pointer to the button.
            if (i == 3)
                b.AddChild<UIImage>("Cool-down", im => { im.Stretch(4, 4, 4, 4); im.Icon = IconSet.Disc; im.Colour = new Rgba(0, 0, 0, 0.55f); im.Fill = FillMethod.Radial360; im.FillAmount = 0.4f; im.RaycastTarget = false; });
        }

        // right column: radial meter, bar meter, toggles, scroll list
        var right = canvas.AddChild<UIPanel>("Right panel", p => { p.Place(UIAnchor.TopRight, new Vector2(-24, 24), new Vector2(490, 790)); p.BorderColour = new Rgba(0.55f, 0.52f, 0.38f, 0.8f); });
        // The radial meter is a stack, and the order of adding matters: dark disc, coloured fill,
        // smaller disc over the middle, then the number. The hole is 100 wide inside 150 and set
        // in by 25, which leaves a ring 25 thick.
        right.AddChild<UIImage>("Meter back", im => { im.Place(UIAnchor.TopLeft, new Vector2(24, 24), new Vector2(150, 150)); im.Icon = IconSet.Disc; im.Colour = new Rgba(0.05f, 0.05f, 0.04f, 0.8f); });
        right.AddChild<UIImage>("Meter", im =>
        {
            im.Place(UIAnchor.TopLeft, new Vector2(24, 24), new Vector2(150, 150)); im.Icon = IconSet.Disc; im.Colour = new Rgba(0.55f, 0.8f, 0.3f);
            im.Fill = FillMethod.Radial360; im.FillOrigin = FillOrigin.Top; im.FillAmount = 0.72f;
        });
        right.AddChild<UIImage>("Meter hole", im => { im.Place(UIAnchor.TopLeft, new Vector2(49, 49), new Vector2(100, 100)); im.Icon = IconSet.Disc; im.Colour = new Rgba(0.1f, 0.11f, 0.09f); });
        // The text starts at the same 72% as the fill and is rewritten by ShowcaseDriver together
        // with it.
        right.AddChild<UIText>("Meter value", t => { t.Place(UIAnchor.TopLeft, new Vector2(49, 49), new Vector2(100, 100)); t.Text = "72%"; t.FontSize = 32; t.Bold = true; t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false; });
        Label(right, "Meter caption", "Morale", 30, new(196, 40), new(300, 40), bold: true);
        right.AddChild<UIImage>("Points icon", im => { im.Place(UIAnchor.TopLeft, new Vector2(196, 90), new Vector2(40, 40)); im.Icon = GameIcons.Points; });
        Label(right, "Points", "1250 points", 28, new(244, 94), new(260, 36));
        right.AddChild<UIImage>("Manpower icon", im => { im.Place(UIAnchor.TopLeft, new Vector2(196, 136), new Vector2(40, 40)); im.Icon = GameIcons.Manpower; });
        Label(right, "Manpower", "38 / 50 men", 28, new(244, 140), new(260, 36));
        right.AddChild<UIPanel>("Bar back", p => { p.Place(UIAnchor.TopLeft, new Vector2(24, 194), new Vector2(442, 26)); p.Colour = new Rgba(0.05f, 0.05f, 0.04f, 0.85f); p.CornerRadius = 6; });
        // The bar has the same place and size as its back, so the unfilled part shows the back
        // through. Unlike the radial meter, it is not moved by the driver.
        right.AddChild<UIImage>("Bar", im => { im.Place(UIAnchor.TopLeft, new Vector2(24, 194), new Vector2(442, 26)); im.Colour = new Rgba(0.85f, 0.3f, 0.2f); im.Fill = FillMethod.Horizontal; im.FillOrigin = FillOrigin.Left; im.FillAmount = 0.6f; im.CornerRadius = 6; });

        var group = right.SceneObject.CreateChild("Toggle group").AddComponent<UIToggleGroup>();
        // Three toggles of 140 and two gaps of 10 take 440 of the 442 wide row.
        var toggles = right.AddChild<UILayoutGroup>("Toggles", g => { g.Place(UIAnchor.TopLeft, new Vector2(24, 238), new Vector2(442, 64)); g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(10, 0); });
        string[] kinds = { "Rifles", "MGs", "Snipers" };
        for (int i = 0; i < kinds.Length; i++)
        {
            int index = i;
            var t = toggles.AddChild<UIToggle>("Toggle " + kinds[i], t => { t.Size = new Vector2(140, 60); t.CornerRadius = 10; });
            t.AddChild<UIText>("Label", l => { l.Stretch(); l.Text = kinds[index]; l.FontSize = 26; l.Bold = true; l.Align = HorizontalAlign.Center; l.VerticalAlign = VerticalAlign.Middle; l.Wrap = false; });
            // The group is assigned before IsOn, so it is already in place when the middle toggle,
            // "MGs", is switched on.
            t.Group = group;
            t.IsOn = i == 1;
        }

        // The list starts at 318 and is 448 high, so it ends 24 above the bottom of the 790 high
        // panel.
        var scroll = right.AddChild<UIScrollView>("Roles list", s => { s.Place(UIAnchor.TopLeft, new Vector2(24, 318), new Vector2(442, 448)); s.CornerRadius = 8; });
        var content = scroll.AddChild<UILayoutGroup>("Content", g => { g.Kind = LayoutKind.Vertical; g.Spacing = new Vector2(0, 6); g.Padding = UIPadding.All(6); g.ExpandCrossAxis = true; g.FitToContent = true; g.RaycastTarget = false; });
        // The layout group grows with its rows, and this assignment tells the scroll view which
        // element to scroll.
        scroll.Content = content;
        var roles = GameIcons.All.Where(i => i.Category is "role" or "weapon").ToList();
        for (int i = 0; i < roles.Count; i++)
        {
            var icon = roles[i];
            // The cost comes from the row's place in the list, not from game data: the first row
            // shows 50, the second 75 and the fourth 125.
            int cost = 50 + i * 25;
            var row = content.AddChild<UIButton>("Row " + icon.Name, b => { b.Size = new Vector2(410, 66); b.CornerRadius = 8; b.BorderColour = Rgba.Clear; });
            row.AddChild<UIImage>("Icon", im => { im.Place(UIAnchor.Left, new Vector2(8, 0), new Vector2(54, 54)); im.Icon = icon.Name; });
            row.AddChild<UIText>("Name", t => { t.Place(UIAnchor.Left, new Vector2(74, 0), new Vector2(260, 40)); t.Text = Pretty(icon.Name); t.FontSize = 26; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false; });
            // The cost text is 84 wide and ends 10 from the right edge, so it reaches 94 in; at 96
            // the icon just clears it.
            row.AddChild<UIImage>("Cost icon", im => { im.Place(UIAnchor.Right, new Vector2(-96, 0), new Vector2(30, 30)); im.Icon = GameIcons.Points; });
            row.AddChild<UIText>("Cost", t => { t.Place(UIAnchor.Right, new Vector2(-10, 0), new Vector2(84, 40)); t.Text = TextFormat.Number(cost); t.FontSize = 26; t.Bold = true; t.Align = HorizontalAlign.Right; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false; t.Colour = Gold; });
        }

        // a drag handle: a blueprint chip that follows the pointer
        var handle = canvas.AddChild<UIDragHandle>("Blueprint handle", h =>
        {
            h.Place(UIAnchor.TopLeft, new Vector2(580, 40), new Vector2(84, 84)); h.Icon = GameIcons.Sandbags; h.MoveWithPointer = true; h.PreserveAspect = true;
        });
        handle.AddChild<UIText>("Hint", t => { t.Place(UIAnchor.Bottom, new Vector2(0, 30), new Vector2(200, 28)); t.Text = "drag me"; t.FontSize = 22; t.Align = HorizontalAlign.Center; t.Wrap = false; });

        var info = canvas.AddChild<UIButton>("Message button", b => { b.Place(UIAnchor.TopLeft, new Vector2(24, 740), new Vector2(300, 70)); b.CornerRadius = 12; });
        info.AddChild<UIText>("Label", t => { t.Stretch(); t.Text = "Show a message"; t.FontSize = 26; t.Bold = true; t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false; });
        // The click only shows this text; no save is read or changed.
        info.OnClick.Add(() => UIMessageBox.Show(world, "Invalid save", "The saved progress could not be read.\nA new game has been started.", cancelText: null));

        // a button that plays one of the synthesised sounds
        var sound = canvas.AddChild<UIButton>("Sound button", b => { b.Place(UIAnchor.TopLeft, new Vector2(340, 740), new Vector2(204, 70)); b.CornerRadius = 12; });
        sound.AddChild<UIText>("Label", t => { t.Stretch(); t.Text = "Play a shot"; t.FontSize = 26; t.Bold = true; t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false; });
        // One source on the button's own object serves every click, so repeated clicks create no
        // further components.
        var source = sound.SceneObject.AddComponent<AudioSource>();
        // The context is read at the moment of the click, and without one the click makes no
        // sound.
        sound.OnClick.Add(() => { if (world.Context is { } ctx) source.PlayOneShot(SoundBank.Instance(ctx)[GameSounds.RifleShot]); });

        // The left column keeps gaps of 16: the text panel ends at 724, the buttons run from 740
        // to 810, and this panel starts at 826.
        Label(canvas.AddChild<UIPanel>("Hint panel", p => { p.Place(UIAnchor.TopLeft, new Vector2(24, 826), new Vector2(520, 48)); p.Colour = new Rgba(0, 0, 0, 0.4f); }),
            "Hint", "Esc: back to the field   Drag: pan   Wheel: zoom", 22, new(14, 10), new(500, 30));
    }

    private static string Pretty(string iconName)
    {
        // Cuts everything up to the first dot. Without a dot IndexOf gives -1, so the slice starts
        // at 0 and keeps the whole name. At least one character must be left, since s[0] is read
        // below. A name ending in ".sniperrifle" becomes "Sniper rifle" from the table, while one
        // not listed there only gets a capital.
        var s = iconName[(iconName.IndexOf('.') + 1)..];
        return s switch
        {
            "machinegunner" => "Machine gunner", "machinegun" => "Machine gun", "sniperrifle" => "Sniper rifle", "flamethrower" => "Flamethrower",
            _ => char.ToUpperInvariant(s[0]) + s[1..],
        };
    }
}

/// <summary>The game's stock particle effects by their content names.</summary>
internal static class Effects
{
    /// <summary>
    /// Throws when the world has no context as well as when the asset is missing, so a wrong effect
    /// name stops the scene with a message instead of showing nothing.
    /// </summary>
    public static ParticleSettings Of(World world, string name) =>
        world.Context?.Content.Get<ParticleEffectAsset>(name)?.Settings
        ?? throw new InvalidOperationException($"the content has no particle effect \"{name}\"");
}
