/*
 * Holds the settings of the demonstration field and builds that field as a scene. DemoScene takes
 * its settings from the harness content, or uses the defaults when there are none. Build is an
 * iterator: it creates the objects in stages and yields rising numbers up to 1 between them. After
 * that the components added here, such as Marcher and FlagSignal, keep the field moving, and F2
 * leads to ShowcaseScene.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Numerics;
using Trenchline.Engine.Input;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop.Harness;

/// <summary>Settings of the demonstration field: how many figures march and how they look.</summary>
public sealed class DemoSceneDefinition : ContentAsset
{
    public int Marchers = 12;
    public float MarchSpeed = 2.5f;
    public float FieldWidth = 60f;
    public float FieldDepth = 100f;
    public Rgba GroundColour = new(0.42f, 0.45f, 0.27f);
    public Rgba TrenchColour = new(0.3f, 0.23f, 0.16f);
    public Rgba FriendColour = new(0.36f, 0.4f, 0.22f);
    public Rgba FoeColour = new(0.45f, 0.47f, 0.47f);
    public string Caption = "Trenchline";

    public override void Validate(ContentReport report)
    {
        report.Check(Marchers >= 0 && Marchers <= 500, nameof(Marchers), "must be between 0 and 500");
        report.Check(MarchSpeed > 0, nameof(MarchSpeed), "must be positive");
        report.Check(FieldWidth > 0 && FieldDepth > 0, nameof(FieldWidth), "the field needs a positive size");
    }
}

/// <summary>
/// A field with two lines of figures marching at each other and back, a flag a routine recolours, a
/// camera to pan and zoom, and a caption. It proves the loop until the real menu and battle exist.
/// </summary>
public sealed class DemoScene : IScene
{
    public const string SceneName = "demo";
    private readonly DemoSceneDefinition _settings;
    private readonly ContentDatabase? _harness;

    public DemoScene(ContentDatabase? harness)
    {
        _harness = harness;
        // Covers both a null database and a First that yields null, so Build can rely on _settings
        // being there.
        _settings = harness?.First<DemoSceneDefinition>() ?? new DemoSceneDefinition { Name = "default" };
    }

    public string Name => SceneName;

    public IEnumerable<float> Build(World world)
    {
        var s = _settings;
        StandardSystems.Install(world);
        var sun = world.CreateObject("Sun");
        sun.AddComponent<DirectionalLight>();

        var camera = world.CreateObject("Camera");
        camera.Add<CameraRig>(r =>
        {
            r.Target = new Vector3(0, 0, -12f);
            r.Distance = 48f;
            // The field is centred on the origin, so the bounds are half its size either way: 60
            // by 100 gives -30 to 30 and -50 to 50.
            r.BoundsMin = new Vector2(-s.FieldWidth / 2, -s.FieldDepth / 2);
            r.BoundsMax = new Vector2(s.FieldWidth / 2, s.FieldDepth / 2);
        });
        camera.AddComponent<CameraController>();
        yield return 0.2f;

        var ground = world.CreateObject("Ground");
        // A negative layer number counts as not found, and the ground then goes on layer 0.
        ground.Layer = world.Layers.NameToLayer("Ground") is int g and >= 0 ? g : 0;
        // The box is 1 high and centred at -0.5, which puts its top at height 0, where the figures
        // stand.
        ground.AddComponent<ShapeRenderer>().AddPart(ShapeKind.Box, s.GroundColour, new Vector3(0, -0.5f, 0), new Vector3(s.FieldWidth, 1f, s.FieldDepth));
        var trench = world.CreateObject("Trench", new Vector3(0, 0, -s.FieldDepth * 0.3f));
        var tr = trench.AddComponent<ShapeRenderer>();
        tr.AddPart(ShapeKind.Box, s.TrenchColour, new Vector3(0, 0.01f, 0), new Vector3(s.FieldWidth * 0.8f, 0.04f, 2.5f));
        // Nine boxes spread evenly along the trench: at width 60 they run from -21 to 21 in steps
        // of 5.25.
        for (int i = 0; i < 9; i++)
            tr.AddPart(ShapeKind.Box, new Rgba(0.62f, 0.55f, 0.38f), new Vector3(-s.FieldWidth * 0.35f + i * s.FieldWidth * 0.0875f, 0.35f, 1.6f), new Vector3(2.2f, 0.7f, 0.7f));
        yield return 0.5f;

        for (int i = 0; i < s.Marchers; i++)
        {
            bool friend = i % 2 == 0;
            // i / 2 is whole-number division, so a friend and the foe after it share one x. With
            // 12 marchers and width 60, pairs 0 to 5 stand at -24 + 48 * pair / 5, from -24 to 24.
            // Math.Max keeps the divisor at 1 when there are fewer than four marchers.
            float x = -s.FieldWidth * 0.4f + (s.FieldWidth * 0.8f) * (i / 2) / Math.Max(1, s.Marchers / 2 - 1);
            float z = friend ? -s.FieldDepth * 0.25f : s.FieldDepth * 0.3f;
            var m = world.CreateObject(friend ? $"Friend {i / 2 + 1}" : $"Foe {i / 2 + 1}", new Vector3(x, 0, z));
            BuildFigure(m.AddComponent<ShapeRenderer>(), friend ? s.FriendColour : s.FoeColour, helmet: friend);
            m.Add<Marcher>(c =>
            {
                // The factor spreads the default speed of 2.5 between 2 and 3, so the lines do not
                // march in step.
                c.Speed = s.MarchSpeed * world.Random.Range(0.8f, 1.2f);
                c.From = new Vector3(x, 0, z);
                // Each side turns back short of the middle: at depth 100 friends stop at -5 and
                // foes at 5, so they never meet.
                c.To = new Vector3(x, 0, friend ? -s.FieldDepth * 0.05f : s.FieldDepth * 0.05f);
            });
        }
        yield return 0.8f;

        var flag = world.CreateObject("Flag", new Vector3(s.FieldWidth * 0.3f, 0, -s.FieldDepth * 0.35f));
        flag.AddComponent<ShapeRenderer>()
            .Cylinder(new Rgba(0.3f, 0.25f, 0.2f), new Vector3(0, 2f, 0), 0.12f, 4f)
            .Box(s.FriendColour, new Vector3(0.7f, 3.5f, 0), new Vector3(1.4f, 0.9f, 0.05f));
        flag.AddComponent<FlagSignal>();

        var ui = UICanvas.CreateScreen(world, "Demo interface");
        ui.AddLabel("Caption", s.Caption, UIAnchor.TopLeft, new Vector2(40, 30), 56);
        ui.AddLabel("Hint", "Drag or WASD to pan, wheel to zoom, F3 statistics, Esc quits", UIAnchor.BottomLeft, new Vector2(40, -40), 28, new Rgba(0.95f, 0.93f, 0.85f));
        world.CreateObject("Controls").AddComponent<QuitOnEscape>();
        world.CreateObject("Showcase key").Add<SceneOnKey>(k => { k.Key = Key.F2; k.Scene = ShowcaseScene.SceneName; });
        BehaviourDemo.Build(world, _harness);
        yield return 1f;
    }

    /// <summary>A low-poly soldier: legs, body, arms, head and helmet or cap, and a rifle.</summary>
    public static void BuildFigure(ShapeRenderer r, Rgba uniform, bool helmet)
    {
        // The figure's origin is on the ground between its feet: the legs are 0.8 high and centred
        // at 0.4. It faces +Z, along which the rifle reaches from -0.1 to 0.9.
        var skin = new Rgba(0.85f, 0.68f, 0.55f);
        var dark = uniform.Scaled(0.7f);
        r.Box(dark, new Vector3(-0.12f, 0.4f, 0), new Vector3(0.18f, 0.8f, 0.2f));
        r.Box(dark, new Vector3(0.12f, 0.4f, 0), new Vector3(0.18f, 0.8f, 0.2f));
        r.Box(uniform, new Vector3(0, 1.1f, 0), new Vector3(0.5f, 0.65f, 0.3f));
        r.Box(uniform, new Vector3(-0.32f, 1.1f, 0.05f), new Vector3(0.14f, 0.6f, 0.16f));
        r.Box(uniform, new Vector3(0.32f, 1.1f, 0.05f), new Vector3(0.14f, 0.6f, 0.16f));
        r.Sphere(skin, new Vector3(0, 1.6f, 0), 0.32f);
        if (helmet) r.AddPart(ShapeKind.Cylinder, dark, new Vector3(0, 1.74f, 0), new Vector3(0.46f, 0.1f, 0.46f));
        else r.Box(dark, new Vector3(0, 1.76f, 0), new Vector3(0.34f, 0.12f, 0.34f));
        r.Box(new Rgba(0.3f, 0.22f, 0.14f), new Vector3(0.32f, 1.0f, 0.4f), new Vector3(0.06f, 0.06f, 1.0f));
    }
}
