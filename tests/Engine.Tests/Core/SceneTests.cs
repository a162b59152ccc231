/*
 * Follows a switch between two scenes in a SceneHost. Scenes are registered under a name with a
 * body that fills their world, and Load returns a handle that host.Step advances. Once it is done,
 * Current is the new world, the old one is disposed, and the object marked Persistent has moved
 * across.
 */
namespace Trenchline.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker { }

    [Fact]
    public void Load_reports_progress_keeps_persistent_objects_and_clears_instances()
    {
        var (log, _) = Log.InMemory();
        var host = new SceneHost(_ => new World(new WorldOptions { Log = log, RethrowExceptions = true }));
        host.Register(new DelegateScene("menu", w => { w.CreateObject("menu-thing"); w.Services.Install(new Marker()); }));
        host.Register(new DelegateScene("battle", w => Steps(w)));
        static IEnumerable<float> Steps(World w)
        {
            w.CreateObject("ground");
            yield return 0.25f;
            w.CreateObject("units");
            yield return 0.75f;
        }

        var menu = host.LoadNow("menu");
        var keeper = menu.CreateObject("music");
        keeper.Persistent = true;
        var keeperPart = keeper.AddComponent<LifecycleTests.FixedCounter>();
        Assert.True(menu.Services.Has<Marker>());

        var load = host.Load("battle");
        var progress = new List<float>();
        // Each step runs the body to its next yield and reports that value; the step that passes
        // the last yield reports 1, so two yields take three steps.
        while (!load.IsDone) { host.Step(0.02f); progress.Add(load.Progress); }
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, progress);

        var battle = host.Current!;
        Assert.NotSame(menu, battle);
        Assert.True(menu.IsDisposed);
        Assert.False(menu.Services.Has<Marker>());
        Assert.NotNull(battle.Find("ground"));
        Assert.Null(battle.Find("menu-thing"));
        Assert.Same(keeper, battle.Find("music"));
        Assert.Same(battle, keeper.World);
        int before = keeperPart.Count;
        battle.StepFrames(3, 0.02f);
        // Counted from before, as earlier steps may have added to it. Three more show that the new
        // world updates the moved component once per step.
        Assert.Equal(before + 3, keeperPart.Count);
        Assert.Throws<KeyNotFoundException>(() => host.Load("nowhere"));
    }
}
