/*
 * Builds the graveyard in a single pass of Create, which Build wraps as a scene step. The layout
 * asset drives it: light, camera, ground, wall and trees come first, then a marker for each plot.
 * The markers' transforms and the plot radii are collected on the way and handed to
 * GraveyardManager, which therefore has to be created after the plot loop. The interface is laid
 * on last, and Create returns the manager to its caller.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// The graveyard of the player's fallen: a walled green with round plots of tombstones, reached from the title.
/// Resting the pointer on a stone shows who lies there; "Back" or Escape goes back to the title.
/// </summary>
public sealed class GraveyardScene : IScene
{
    public const string SceneName = "graveyard";
    public const string LayoutName = "Graveyard";

    public string Name => SceneName;

    /// <summary>
    /// As an iterator this does nothing until it is enumerated, so a missing context or layout
    /// throws on the first step and not at the call.
    /// </summary>
    public IEnumerable<float> Build(World world)
    {
        Create(world);
        yield return 1f;
    }

    /// <summary>Builds the graveyard into the world; its stones are laid when it starts.</summary>
    public static GraveyardManager Create(World world)
    {
        // Both lookups throw before anything is added to the world, so a failure here leaves no
        // half-built scene behind.
        var context = world.Context ?? throw new InvalidOperationException("the graveyard needs the game's context");
        var layout = context.Content.Get<GraveyardLayout>(LayoutName)
            ?? throw new InvalidOperationException($"the content has no graveyard called \"{LayoutName}\" (content/scenes/graveyard.json)");
        BattleServices.Install(world);
        var templates = TemplateLibrary.Instance(world);

        world.CreateObject("Sun").Add<DirectionalLight>(l => l.Direction = Vector3.Normalize(layout.SunDirection));
        var camera = world.CreateObject("Camera");
        camera.Add<CameraRig>(r =>
        {
            r.Target = layout.CameraTarget; r.Distance = layout.CameraDistance; r.Pitch = layout.CameraPitch;
            // The zoom range follows the layout's distance: the default 28 allows 11.2 to 44.8.
            // The bounds are half the ground either way from the origin, so a 60 by 60 ground
            // gives -30 to 30 on both axes.
            r.MinDistance = layout.CameraDistance * 0.4f; r.MaxDistance = layout.CameraDistance * 1.6f;
            r.BoundsMin = -layout.GroundSize / 2f; r.BoundsMax = layout.GroundSize / 2f;
        });
        camera.AddComponent<CameraController>();

        var ground = world.CreateObject("Ground");
        ground.Layer = Battlefield.Layer(world, "Ground");
        // GroundSize.Y is the depth along z. The box is 1 high and centred at -0.5, which puts its
        // top at y = 0; collider and drawn shape share these numbers and must change together.
        var size = new Vector3(layout.GroundSize.X, 1f, layout.GroundSize.Y);
        ground.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = size; });
        ground.Add<ShapeRenderer>(r => r.Box(layout.GroundColour, new Vector3(0, -0.5f, 0), size));

        // Both half sizes must be above zero: a layout that sets only one of them gets no wall.
        if (layout.WallHalfSize.X > 0 && layout.WallHalfSize.Y > 0)
        {
            var wall = world.CreateObject("Wall").AddComponent<ShapeRenderer>();
            // Half sizes of 10 and 6 give two walls 20 long at z = 6 and -6, and two 12 long at x
            // = 10 and -10. A height of 0.8 centred at 0.4 stands them on the ground.
            var h = layout.WallHalfSize;
            wall.Box(layout.WallColour, new Vector3(0, 0.4f, h.Y), new Vector3(2 * h.X, 0.8f, 0.5f));
            wall.Box(layout.WallColour, new Vector3(0, 0.4f, -h.Y), new Vector3(2 * h.X, 0.8f, 0.5f));
            wall.Box(layout.WallColour, new Vector3(h.X, 0.4f, 0), new Vector3(0.5f, 0.8f, 2 * h.Y));
            wall.Box(layout.WallColour, new Vector3(-h.X, 0.4f, 0), new Vector3(0.5f, 0.8f, 2 * h.Y));
        }
        if (layout.TreeTemplate is { } tree)
            foreach (var p in layout.Trees) world.Instantiate(templates.Get(tree.Name), p, Quaternion.Identity);

        var plots = new List<GraveyardManager.CircleArea>();
        foreach (var plot in layout.Plots)
        {
            var marker = world.CreateObject("Plot", plot.Centre);
            // The disc is drawn 0.8 wider than the radius given to the manager, so a plot of
            // radius 5 shows as 5.8 and keeps a rim outside the circle the manager is given.
            marker.Add<CircleSector>(c => { c.Radius = plot.Radius + 0.8f; c.MaxDegrees = 360; c.Colour = layout.PlotColour; c.EdgeColour = Rgba.Clear; c.Lift = 0.02f; });
            plots.Add(new GraveyardManager.CircleArea { Transform = marker.Transform, Radius = plot.Radius });
        }
        // The template stays null when the layout names none, which GraveyardLayout.Validate
        // reports. The mask uses the same layer name as the ground object above, so the two must
        // be renamed together.
        var manager = world.CreateObject("Graveyard").Add<GraveyardManager>(g =>
        {
            g._tombstoneTemplate = layout.TombstoneTemplate is { } t ? templates.Get(t.Name) : null;
            g._validCircles = plots.ToArray();
            g._groundLayers = world.Layers.GetMask("Ground");
        });

        var ui = UICanvas.CreateScreen(world, "Graveyard interface");
        ui.AddChild<UIText>("Title", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 40), new Vector2(1200, 90));
            t.Text = "THE FALLEN"; t.FontSize = 72; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false;
            t.Colour = new Rgba(0.95f, 0.9f, 0.78f); t.Effect = TextEffect.Outline; t.EffectSize = 3;
        });
        // Counted once while building; without a DataManager it is 0, and the text then says that
        // no one has fallen.
        var count = context.Services.TryGet<DataManager>(out var data) ? data.GetGraves().Count : 0;
        ui.AddChild<UIText>("Count", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 132), new Vector2(1200, 40));
            t.Text = count == 0 ? "No one has fallen yet." : count == 1 ? "One soldier rests here." : count + " soldiers rest here.";
            t.FontSize = 30; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Effect = TextEffect.Outline; t.EffectSize = 2;
        });
        ui.AddChild<UIText>("Hint", t =>
        {
            t.Place(UIAnchor.BottomLeft, new Vector2(30, -30), new Vector2(1200, 40));
            t.Text = "Rest the pointer on a stone to read it  |  Esc goes back"; t.FontSize = 24; t.Wrap = false;
            t.Colour = new Rgba(0.9f, 0.9f, 0.82f); t.Effect = TextEffect.Outline; t.EffectSize = 2;
        });
        var back = ui.AddChild<UIButton>("Back", b => { b.Place(UIAnchor.BottomRight, new Vector2(-30, -30), new Vector2(220, 70)); b.CornerRadius = 10; });
        back.AddChild<UIText>("Label", t => { t.Stretch(); t.Text = "Back"; t.FontSize = 32; t.Bold = true; t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false; });
        back.OnClick.Add(() => AppControl.Instance(context).RequestScene(TitleScene.SceneName));
        // With its default fields this component asks for the title on Escape, the same request
        // the Back button makes.
        world.CreateObject("Controls").AddComponent<SceneOnKey>();
        return manager;
    }
}
