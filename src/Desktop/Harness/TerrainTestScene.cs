/*
 * Builds a small demo world in stages: each yield hands the caller a progress fraction rising from
 * 0.1 to 1, and the next stage runs only when the caller asks for more. The order matters because
 * later stages read what earlier ones made. The height grid is filled and a strip lowered before
 * the navigation grid is built from it. Buildings, crates, grenades and the soldier then take
 * their starting heights from that same TerrainData, through the private helpers at the end of the
 * class.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;
using Trenchline.Engine.Terrain;

namespace Trenchline.Desktop.Harness;

/// <summary>
/// A test field for the ground: rolling terrain with a lowered strip dug through the height-grid API,
/// a few buildings cut out of the walkable grid, a trigger zone, crates and grenades that fall and settle,
/// and a soldier walking a path around the buildings. F4 shows the physics view.
/// </summary>
public sealed class TerrainTestScene : IScene
{
    public const string SceneName = "terrain-test";

    private readonly bool _showPhysics;

    public TerrainTestScene(bool showPhysics = false) => _showPhysics = showPhysics;

    public string Name => SceneName;

    public IEnumerable<float> Build(World world)
    {
        StandardSystems.Install(world);
        if (_showPhysics) PhysicsDebug.ShowOverlay(world);
        world.CreateObject("Sun").AddComponent<DirectionalLight>();
        var camera = world.CreateObject("Camera");
        camera.Add<CameraRig>(r =>
        {
            r.Target = new Vector3(0, 3, -4);
            r.Distance = 62f;
            r.MaxDistance = 140f;
            // These bounds match the terrain's footprint, -64 to 64 on both axes, so change them
            // together with the TerrainData below.
            r.BoundsMin = new Vector2(-64, -64);
            r.BoundsMax = new Vector2(64, 64);
        });
        camera.AddComponent<CameraController>();
        yield return 0.1f;

        // rolling ground with a low hill to the north-east
        var data = new TerrainData(129, new Vector3(128, 12, 128), new Vector3(-64, 0, -64));
        // The waves stay within 1.7 of the base height 3 and the hill adds at most 3, at (28, 24),
        // so heights lie between 1.3 and 7.7, under the terrain's height of 12.
        data.Fill((x, z) => 3f + 1.2f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) + 0.5f * MathF.Sin((x - z) * 0.13f)
                            + 3f * MathF.Exp(-((x - 28) * (x - 28) + (z - 24) * (z - 24)) / 260f));
        var ground = world.CreateObject("Terrain");
        ground.Layer = Layer(world, "Ground");
        ground.Add<TerrainBehaviour>(t => t.Data = data);
        ground.AddComponent<TerrainCollider>();
        yield return 0.3f;

        // the test strip: read a block, lower it by 1.6 m, write it back with the rebuild postponed
        var (sx, sz) = data.NearestSample(new Vector3(-30, 0, -14));
        var strip = data.GetHeights(sx, sz, 60, 3);
        // The block holds fractions of the terrain's height, not metres: 1.6 / 12 is about 0.133.
        // Its first index is z and its second x.
        float drop = 1.6f / data.Size.Y;
        for (int z = 0; z < strip.GetLength(0); z++)
            for (int x = 0; x < strip.GetLength(1); x++) strip[z, x] -= drop;
        // A postponed write needs ApplyPostponedChanges after it. Both come before the navigation
        // grid, which is built from the lowered heights.
        data.SetHeights(sx, sz, strip, postponeRebuild: true);
        data.ApplyPostponedChanges();

        new NavigationGrid(data, new NavigationSettings { CellSize = 0.5f, AgentRadius = 0.4f, MaxSlope = 35f }).Attach(world);
        yield return 0.5f;

        Building(world, data, "Farmhouse", new Vector3(-8, 0, 6), new Vector3(8, 4, 6), 20f);
        Building(world, data, "Barn", new Vector3(10, 0, 2), new Vector3(5, 5, 9), -10f);
        Building(world, data, "Shed", new Vector3(2, 0, 16), new Vector3(4, 3, 3), 45f);

        var zone = world.CreateObject("Zone", OnGround(data, new Vector3(-20, 0, 14)) - new Vector3(0, 0.2f, 0));
        // The object sits 0.2 below the ground sampled at its centre, so the trigger, 3 high,
        // reaches from 0.2 under that point to 2.8 above it.
        zone.Add<BoxCollider>(b => { b.Size = new Vector3(8, 3, 8); b.Center = new Vector3(0, 1.5f, 0); b.IsTrigger = true; });
        zone.AddComponent<ShapeRenderer>().Box(new Rgba(0.75f, 0.7f, 0.3f), new Vector3(0, 0.1f, 0), new Vector3(8, 0.6f, 8));
        zone.AddComponent<ZoneMarker>();
        yield return 0.7f;

        for (int i = 0; i < 6; i++)
        {
            // Drop heights grow by 2 per crate, from 8 to 18 above the ground, which staggers the
            // landings.
            var crate = world.CreateObject($"Crate {i + 1}", OnGround(data, new Vector3(-16 + i * 5.5f, 0, -4)) + new Vector3(0, 8 + i * 2, 0));
            crate.Transform.Rotation = MathX.Euler(0, i * 25f, 0);
            crate.Add<BoxCollider>(b => b.Size = new Vector3(1.2f, 0.8f, 0.8f));
            // Sideways speed mirrors about the middle of the row: -1.25 for the first crate, 1.25
            // for the sixth.
            crate.Add<RigidBody>(b => { b.Velocity = new Vector3(0.5f * (i - 2.5f), 0, 1f); b.Bounciness = 0.2f; });
            crate.AddComponent<ShapeRenderer>().Box(new Rgba(0.55f, 0.42f, 0.25f), Vector3.Zero, new Vector3(1.2f, 0.8f, 0.8f));
        }
        for (int i = 0; i < 3; i++)
        {
            var grenade = world.CreateObject($"Grenade {i + 1}", OnGround(data, new Vector3(-26 + i * 3, 0, -20)) + new Vector3(0, 1.5f, 0));
            grenade.Add<SphereCollider>(s => s.Radius = 0.15f);
            grenade.Add<RigidBody>(b => { b.Velocity = new Vector3(2f + i, 5f, 8f); b.Bounciness = 0.4f; b.Drag = 0.1f; });
            grenade.AddComponent<ShapeRenderer>().Sphere(new Rgba(0.25f, 0.3f, 0.2f), Vector3.Zero, 0.3f);
        }

        var soldier = world.CreateObject("Patrol", OnGround(data, new Vector3(-22, 0, -8)));
        soldier.Layer = Layer(world, "PlayerSoldiers");
        // A centre at half the height puts the capsule's bottom at the object's origin, which
        // OnGround places on the terrain.
        soldier.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        soldier.Add<RigidBody>(b => b.IsKinematic = true);
        DemoScene.BuildFigure(soldier.AddComponent<ShapeRenderer>(), new Rgba(0.36f, 0.4f, 0.22f), helmet: true);
        // The third waypoint lies inside the zone's footprint (x -24 to -16, z 10 to 18), so
        // reaching it brings the soldier into the trigger.
        soldier.Add<PathWalker>(w => w.Waypoints = new[] { new Vector3(-22, 0, -8), new Vector3(20, 0, 12), new Vector3(-20, 0, 16) });
        yield return 0.9f;

        var ui = UICanvas.CreateScreen(world, "Terrain test interface");
        ui.AddLabel("Caption", "Terrain test", UIAnchor.TopLeft, new Vector2(40, 30), 48);
        ui.AddLabel("Hint", "F4 physics view, F3 statistics, drag or WASD to pan, wheel to zoom, Esc quits", UIAnchor.BottomLeft, new Vector2(40, -40), 26);
        world.CreateObject("Controls").AddComponent<QuitOnEscape>();
        yield return 1f;
    }

    /// <summary>
    /// A negative lookup result becomes layer 0, so the returned index is never below zero.
    /// </summary>
    private static int Layer(World world, string name) => Math.Max(0, world.Layers.NameToLayer(name));

    /// <summary>
    /// Keeps X and Z and replaces Y with the sampled height; callers add their own vertical offset
    /// afterwards.
    /// </summary>
    private static Vector3 OnGround(TerrainData data, Vector3 p) => new(p.X, data.SampleHeight(p), p.Z);

    private static void Building(World world, TerrainData data, string name, Vector3 at, Vector3 size, float yaw)
    {
        // sit on the lowest ground under the footprint so no corner floats
        float low = float.MaxValue;
        // The two low bits of i pick the signs of the corner offsets: 0 is (-X, -Z), 1 is (+X,
        // -Z), 2 is (-X, +Z), 3 is (+X, +Z).
        for (int i = 0; i < 4; i++)
            low = MathF.Min(low, data.SampleHeight(at.X + ((i & 1) == 0 ? -1 : 1) * size.X / 2, at.Z + ((i & 2) == 0 ? -1 : 1) * size.Z / 2));
        var o = world.CreateObject(name, new Vector3(at.X, low, at.Z), MathX.Euler(0, yaw, 0));
        o.Layer = Layer(world, "Buildings");
        // One extra unit of height, with the centre lowered by half a unit, sinks the box 1 below
        // the origin and leaves its top at size.Y: the farmhouse spans -1 to 4.
        o.Add<BoxCollider>(b => { b.Size = size + new Vector3(0, 1, 0); b.Center = new Vector3(0, size.Y / 2 - 0.5f, 0); });
        o.AddComponent<NavigationObstacle>();
        o.AddComponent<ShapeRenderer>()
            .Box(new Rgba(0.62f, 0.56f, 0.46f), new Vector3(0, size.Y / 2 - 0.5f, 0), size + new Vector3(0, 1, 0))
            .Box(new Rgba(0.45f, 0.25f, 0.2f), new Vector3(0, size.Y + 0.3f, 0), new Vector3(size.X + 0.4f, 0.6f, size.Z + 0.4f));
    }
}
