using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Services;
using Trenchline.Engine.Storage;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Online;

/// <summary>Usage events with their fixed names and keys, the portal statistics of a battle, and the saved opt-out.</summary>
public class AnalyticsTests
{
    private sealed class Recorder : IAnalyticsBackend
    {
        public readonly List<(string Name, Dictionary<string, object?>? Parameters)> Events = new();
        public bool Enabled { get; set; } = true;
        public void Record(string name, IReadOnlyDictionary<string, object?>? parameters = null)
        {
            if (Enabled) Events.Add((name, parameters?.ToDictionary(p => p.Key, p => p.Value)));
        }
        public string Text(int i) => Events[i].Name + (Events[i].Parameters is { } p ? " " + string.Join(",", p.Select(kv => $"{kv.Key}={kv.Value}")) : "");
    }

    private sealed class Link : Component, IUrlLink
    {
        public Callbacks<string> OnLinkFollowed { get; } = new();
    }

    [Fact]
    public void Events_carry_their_names_and_parameters()
    {
        var world = new World(new WorldOptions { Log = Log.InMemory().Log, RethrowExceptions = true });
        var recorder = new Recorder();
        var manager = world.CreateObject("Analytics").Add<AnalyticsManager>(m => { m._sceneName = "Menu"; m.Backend = recorder; });
        manager.HandleUserWatchedAd(2);
        manager.HandleBoughtCampUpgrade("Barracks", 3);
        manager.HandleBoughtSoldier(new SoldierRole { Name = "Rifleman" });
        manager.HandleStartedPlayingMission(new MissionDefinition { Name = "Hold the line" });
        manager.HandleWonMission(new MissionDefinition { Name = "Hold the line" });
        string platform = AnalyticsManager.PlatformName;
        Assert.Equal(new[]
        {
            "Entered level Menu",
            $"Watched ad Ads watched before=2,Platform={platform}",
            "Bought camp upgrade Barracks=3",
            "Bought soldier Soldier type=Rifleman",
            $"Started playing mission Mission name=Hold the line,Platform={platform}",
            "Started mission",
            "Won mission Mission name=Hold the line",
            "Won mission",
        }, Enumerable.Range(0, recorder.Events.Count).Select(recorder.Text));
    }

    [Fact]
    public void Followed_links_below_the_hook_are_reported_inactive_ones_included()
    {
        var world = new World(new WorldOptions { Log = Log.InMemory().Log, RethrowExceptions = true });
        var recorder = new Recorder();
        world.CreateObject("Analytics").Add<AnalyticsManager>(m => { m._sceneName = "Credits"; m.Backend = recorder; });
        var screen = world.CreateObject("Screen");
        var hidden = screen.CreateChild("Hidden panel");
        var link = hidden.AddComponent<Link>();
        hidden.SetActive(false);
        screen.AddComponent<HookUrlLinksToAnalytics>();
        world.StepFrames(1);
        link.OnLinkFollowed.Invoke("https://example.org/manual");
        Assert.Equal("Clicked url link url=https://example.org/manual", recorder.Text(1));
    }

    [Fact]
    public void A_battle_posts_each_passed_wave_to_the_portal_and_reports_its_start()
    {
        var (context, _) = BattleFixture.Context();
        var recorder = new Recorder();
        AnalyticsBackends.Install(context, recorder);
        var sim = BattleSimulation.Create(context, null, 1);
        sim.Advance(sim.Parts.Driver.WaveTime * 2 + 1);
        var waves = recorder.Events.Where(e => e.Name == PortalStatistics.EventName && (string?)e.Parameters!["name"] == "waves passed")
            .Select(e => (int)e.Parameters!["value"]!).ToList();
        Assert.True(waves.Count >= 2);
        Assert.Equal(Enumerable.Range(waves[0], waves.Count), waves);
        Assert.Equal(sim.Parts.Driver.Wave, waves[^1]);
        Assert.Contains(recorder.Events, e => e.Name == "Started playing mission");
        Assert.Contains(recorder.Events, e => e.Name == "Entered level battle");
    }

    [Fact]
    public void The_opt_out_is_saved_and_holds_for_the_next_run()
    {
        var dir = Directory.CreateTempSubdirectory("trenchline-analytics");
        try
        {
            var log = Log.InMemory().Log;
            var prefs = new PreferenceStore(Path.Combine(dir.FullName, "preferences.json"), log);
            Assert.True(AnalyticsPreference.IsEnabled(prefs));
            using (var service = new AnalyticsService(Path.Combine(dir.FullName, "a.jsonl"), log))
            {
                AnalyticsPreference.Set(prefs, false, service);
                service.Record("Entered level Menu");
                Assert.Equal(0, service.RecordedCount);
            }
            // a new run: the preference comes back from disk and the context's default service starts switched off
            var context = new GameContext(log, new Trenchline.Engine.Content.ContentDatabase(), dir.FullName);
            context.Services.Install(new PreferenceStore(Path.Combine(dir.FullName, "preferences.json"), log));
            AnalyticsService.Install(context);
            var backend = AnalyticsBackends.Instance(context);
            Assert.False(backend.Enabled);
            backend.Record("Entered level Menu");
            Assert.Equal(0, ((AnalyticsService)backend).RecordedCount);
            ((AnalyticsService)backend).Dispose();
        }
        finally { dir.Delete(true); }
    }
}
