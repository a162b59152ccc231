/*
 * Covers the service lookup of a world and of the game context, through which code finds the
 * installed instance of a type. Install stores an instance, Get throws if there is none, and
 * TryGet and Has answer without throwing. Installed objects that implement IWorldSystem are also
 * updated by world steps. TestWorld.Bare gives worlds without physics, audio or UI, so a test can
 * look at a missing service or install its own.
 */
using Trenchline.Engine.Audio;
using Trenchline.Engine.Content;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;
using Trenchline.Engine.UI;

namespace Trenchline.Engine.Tests.Core;

public class ServiceTests
{
    private sealed class Marker { }

    /// <summary>A system that writes its name into a shared list each step.</summary>
    private sealed class Recorder : IWorldSystem
    {
        private readonly string _name;
        private readonly List<string> _steps;
        public Recorder(string name, List<string> steps) { _name = name; _steps = steps; }
        public void Update(World world) => _steps.Add(_name);
    }

    /// <summary>
    /// A type of its own is needed because a second Recorder replaces the first, while different
    /// types stay installed side by side.
    /// </summary>
    private sealed class OtherRecorder : IWorldSystem
    {
        private readonly List<string> _steps;
        public OtherRecorder(List<string> steps) => _steps = steps;
        public void Update(World world) => _steps.Add("other");
    }

    /// <summary>
    /// Pairs the exact message with a delegate, so that the lookup fails inside Assert.Throws and
    /// not while the rows are being built. The rows cover the three ways to name the place: a named
    /// world, an unnamed one and the game context.
    /// </summary>
    public static TheoryData<string, Func<object>> MissingInstances() => new()
    {
        { "no PhysicsWorld is installed in world \"battle\"", () => TestWorld.Bare(name: "battle").World.Physics() },
        { "no AudioSystem is installed in an unnamed world", () => AudioSystem.Instance(TestWorld.Bare().World) },
        { "no UISystem is installed in world \"title\"", () => UISystem.Instance(TestWorld.Bare(name: "title").World) },
        { "no SoundBank is installed in the game context", () => SoundBank.Instance(NewContext()) },
        { "no AppControl is installed in the game context", () => AppControl.Instance(NewContext()) },
    };

    [Theory]
    [MemberData(nameof(MissingInstances))]
    public void Asking_for_an_instance_nobody_installed_fails_naming_it_and_where(string message, Func<object> ask)
    {
        var e = Assert.Throws<InvalidOperationException>(ask);
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Asking_creates_nothing_and_TryGet_answers_whether_there_is_one()
    {
        var (world, _) = TestWorld.Bare();
        Assert.Throws<InvalidOperationException>(() => world.Services.Get<Marker>());
        // Shows that the failed Get above did not install a Marker on the way.
        Assert.False(world.Services.TryGet<Marker>(out var none));
        Assert.Null(none);
        Assert.False(world.Services.Has<Marker>());

        var marker = world.Services.Install(new Marker());
        Assert.True(world.Services.TryGet<Marker>(out var found));
        Assert.Same(marker, found);
        Assert.Same(marker, world.Services.Get<Marker>());
    }

    [Fact]
    public void A_scene_that_forgot_an_install_fails_when_its_first_object_needs_it()
    {
        var (world, _) = TestWorld.Bare(name: "field");
        var wall = world.CreateObject("Wall");
        // A collider needs the physics world as soon as it is added, so AddComponent itself
        // throws, before any step.
        var e = Assert.Throws<InvalidOperationException>(() => wall.AddComponent<BoxCollider>());
        Assert.Contains("no PhysicsWorld is installed in world \"field\"", e.Message);

        var (ready, _) = TestWorld.Bare();
        ready.Services.Install(new PhysicsWorld(ready));
        var box = ready.CreateObject("Wall").AddComponent<BoxCollider>();
        // With physics installed first, the collider is registered without a step.
        Assert.Contains(box, ready.Physics().Colliders);
    }

    [Fact]
    public void A_destroyed_component_installed_as_the_instance_counts_as_missing()
    {
        var world = TestWorld.New();
        var ground = world.CreateObject("Ground");
        var terrain = ground.AddComponent<TerrainBehaviour>();
        // There is no Install call here: adding the component made it the world's instance.
        Assert.Same(terrain, world.Services.Get<TerrainBehaviour>());

        // DestroyNow acts at once, so the lookups below need no step in between. They must not
        // hand out the destroyed component.
        world.DestroyNow(ground);
        Assert.False(world.Services.TryGet<TerrainBehaviour>(out _));
        Assert.Throws<InvalidOperationException>(() => world.Services.Get<TerrainBehaviour>());
    }

    [Fact]
    public void Installed_systems_step_in_installation_order_and_a_replacement_keeps_the_place()
    {
        var steps = new List<string>();
        var (world, _) = TestWorld.Bare();
        world.Services.Install(new Recorder("first", steps));
        world.Services.Install(new OtherRecorder(steps));
        world.Services.Install(new Marker()); // not a system: installed, never stepped
        world.Step(0.02f);
        Assert.Equal(new[] { "first", "other" }, steps);

        steps.Clear();
        // The same type as the first entry, so it takes over that place. If it were appended
        // instead, the order would be "other", "replacement".
        world.Services.Install(new Recorder("replacement", steps));
        world.Step(0.02f);
        Assert.Equal(new[] { "replacement", "other" }, steps);

        steps.Clear();
        // Remove takes the instance, not the type, hence the Get.
        world.Services.Remove(world.Services.Get<OtherRecorder>());
        world.Step(0.02f);
        Assert.Equal(new[] { "replacement" }, steps);

        world.Dispose();
        // Disposing the world clears the list of systems and the plain instances alike.
        Assert.Empty(world.Services.Systems);
        Assert.False(world.Services.Has<Marker>());
    }

    /// <summary>
    /// Makes a new context per call, so one row cannot see what another has installed.
    /// </summary>
    private static GameContext NewContext() => new(Log.InMemory().Log, new ContentDatabase(), Path.GetTempPath());
}
