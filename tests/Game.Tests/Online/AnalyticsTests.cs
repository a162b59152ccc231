/*
 * Checks usage events from the moment they are raised to the line written in the data folder. Most
 * tests install a Recorder as the backend and compare what it was handed, either straight from
 * AnalyticsManager calls or from a simulated battle, a mission win or the title. The restart test
 * uses the file-writing service instead, with Start, EnterScreen and Stop playing two runs of the
 * game over one folder. In the tests with a battle or a title, the recorder has to be installed
 * before that world is built, so that its opening events are caught.
 */
using System.Text.Json;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Services;
using Trenchline.Engine.Storage;
using Trenchline.Game.Tests.Battle;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Online;

/// <summary>Usage events with their fixed names and keys, the portal statistics of a battle, and the saved opt-out.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Keeps events in memory in the order they arrive. Like a backend that honours the opt-out, it
    /// drops events while Enabled is false.
    /// </summary>
    private sealed class Recorder : IAnalyticsBackend
    {
        public readonly List<(string Name, Dictionary<string, object?>? Parameters)> Events = new();
        public bool Enabled { get; set; } = true;
        public void Record(string name, IReadOnlyDictionary<string, object?>? parameters = null)
        {
            // The parameters are copied, so a caller that reuses its dictionary cannot alter an
            // event already recorded.
            if (Enabled) Events.Add((name, parameters?.ToDictionary(p => p.Key, p => p.Value)));
        }
        /// <summary>
        /// Flattens an event to one comparable line: the name, then a space and key=value pairs
        /// joined by commas. Bought camp upgrade with Barracks 3 becomes "Bought camp upgrade
        /// Barracks=3"; without parameters only the name is left.
        /// </summary>
        public string Text(int i) => Events[i].Name + (Events[i].Parameters is { } p ? " " + string.Join(",", p.Select(kv => $"{kv.Key}={kv.Value}")) : "");
    }

    /// <summary>
    /// The least that the hook needs to find: a component with the link callback, which the test
    /// fires by hand.
    /// </summary>
    private sealed class Link : Component, IUrlLink
    {
        public Callbacks<string> OnLinkFollowed { get; } = new();
    }

    [Fact]
    public void Events_carry_their_names_and_parameters()
    {
        var world = new World(new WorldOptions { Log = Log.InMemory().Log, RethrowExceptions = true });
        var recorder = new Recorder();
        // The scene name and backend are set in the configuring callback, so they are in place
        // when the manager reports entering the level, the first event expected below.
        var manager = world.CreateObject("Analytics").Add<AnalyticsManager>(m => { m._sceneName = "Menu"; m.Backend = recorder; });
        manager.HandleUserWatchedAd(2);
        manager.HandleBoughtCampUpgrade("Barracks", 3);
        manager.HandleBoughtSoldier(new SoldierRole { Name = "Rifleman" });
        manager.HandleStartedPlayingMission(new MissionDefinition { Name = "Hold the line" });
        manager.HandleWonMission(new MissionDefinition { Name = "Hold the line" });
        string platform = AnalyticsManager.PlatformName;
        // Order matters as well as content. Starting or winning a mission gives two events, one
        // with the mission name and one bare, so eight events come from six calls and sources.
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
        // The panel is switched off before the hook is added, so a search limited to active
        // objects would miss the link.
        hidden.SetActive(false);
        screen.AddComponent<HookUrlLinksToAnalytics>();
        // The hook gets a frame to subscribe before the link is followed.
        world.StepFrames(1);
        link.OnLinkFollowed.Invoke("https://example.org/manual");
        // Index 1, because the manager's own "Entered level" event is at index 0.
        Assert.Equal("Clicked url link url=https://example.org/manual", recorder.Text(1));
    }

    [Fact]
    public void A_battle_posts_each_passed_wave_to_the_portal_and_reports_its_start()
    {
        var (context, _) = BattleFixture.Context();
        var recorder = new Recorder();
        AnalyticsBackends.Install(context, recorder);
        var sim = BattleSimulation.Create(context, null, 1);
        // Two wave times and a little more, enough for at least two waves to pass.
        sim.Advance(sim.Parts.Driver.WaveTime * 2 + 1);
        // The event name is tested first, since events of other kinds may carry no parameters at
        // all and the lookup would fail on them.
        var waves = recorder.Events.Where(e => e.Name == PortalStatistics.EventName && (string?)e.Parameters!["name"] == "waves passed")
            .Select(e => (int)e.Parameters!["value"]!).ToList();
        Assert.True(waves.Count >= 2);
        // The posted numbers must rise by one without gaps or repeats: a first value of 1 and
        // three posts must read 1, 2, 3.
        Assert.Equal(Enumerable.Range(waves[0], waves.Count), waves);
        Assert.Equal(sim.Parts.Driver.Wave, waves[^1]);
        // a taunt's wave leaves the counter where it was: nothing new to post
        int posted = waves.Count;
        sim.Parts.Driver.SpawnWave(true, false);
        Assert.Equal(posted, recorder.Events.Count(e => e.Name == PortalStatistics.EventName && (string?)e.Parameters!["name"] == "waves passed"));
        Assert.Contains(recorder.Events, e => e.Name == "Started playing mission");
        Assert.Contains(recorder.Events, e => e.Name == "Entered level battle");
    }

    /// <summary>A start of the game on a data folder: the shared services, then the saved progress with its preferences.</summary>
    private static (GameContext Context, DataManager Data) Start(string folder, Log log)
    {
        // Both runs of a restart come through here with the same folder, so whatever the second
        // run knows of the first it has read from disk.
        var content = GameContent.Load(TestContent.ContentFolder());
        var context = GameContent.InstallShared(new GameContext(log, content.Database, folder, GameContent.CreateLayers()), contentOk: true);
        return (context, DataManager.OpenDataFolder(context).Install());
    }

    private static void Stop(GameContext context, DataManager data)
    {
        // Disposes the event service and then the progress store, ending the run's use of the
        // folder before the next Start or the final delete.
        AnalyticsService.Instance(context).Dispose();
        data.Store!.Store.Dispose();
    }

    private static void EnterScreen(GameContext context, string name)
    {
        // Adding the manager is what reports the screen, so the world can be thrown away at once.
        var world = context.CreateWorld();
        AnalyticsManager.Add(world, name);
        world.Dispose();
    }

    [Fact]
    public void Events_go_to_the_data_folders_file_and_the_opt_out_saved_with_the_progress_holds_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("trenchline-analytics");
        try
        {
            var log = Log.InMemory().Log;
            var file = Path.Combine(dir.FullName, AnalyticsService.DefaultFileName);
            var (context, data) = Start(dir.FullName, log);
            Assert.True(AnalyticsBackends.Instance(context).Enabled);
            EnterScreen(context, "Camp");
            // Events may still be held in memory; flushing puts them in the file before it is
            // read.
            AnalyticsService.Instance(context).Flush();
            Assert.Equal("Entered level Camp", JsonDocument.Parse(File.ReadAllLines(file).Single()).RootElement.GetProperty("event").GetString());

            // Saves the choice as a preference and switches the running backend off too, so the
            // Menu entry that follows is already dropped.
            AnalyticsPreference.Set(context.Services.Get<PreferenceStore>(), false, AnalyticsBackends.Instance(context));
            EnterScreen(context, "Menu");
            data.Save(); // saving the progress keeps the choice beside it
            Stop(context, data);

            // the next start: the choice comes back with the preferences before any screen is entered
            var (again, againData) = Start(dir.FullName, log);
            Assert.False(AnalyticsBackends.Instance(again).Enabled);
            EnterScreen(again, "Menu");
            AnalyticsService.Instance(again).Flush();
            // Still the one Camp line: neither the Menu entry after opting out nor the one after
            // the restart was written.
            Assert.Single(File.ReadAllLines(file));
            Stop(again, againData);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_won_mission_posts_the_count_to_the_portal_and_its_name_to_the_battles_analytics()
    {
        var (context, _) = BattleFixture.Context();
        var recorder = new Recorder();
        AnalyticsBackends.Install(context, recorder);
        var sim = BattleSimulation.Create(context, null, 1);
        var data = DataManager.Instance(context);
        // The starting count is read rather than assumed, and the post must be exactly one higher.
        int before = data.DataReadOnly.NumDailyMissionsWon;
        data.HandleMissionWon();
        string mission = sim.Parts.Driver.Mission!.MissionDefinition!.Name;
        // The battle has already recorded events of its own, so the portal post is searched for
        // and the next two are read relative to it.
        int at = recorder.Events.FindIndex(e => e.Name == PortalStatistics.EventName && (string?)e.Parameters!["name"] == "Daily missions won");
        Assert.True(at >= 0);
        Assert.Equal(before + 1, (int)recorder.Events[at].Parameters!["value"]!);
        Assert.Equal(new[] { "Won mission Mission name=" + mission, "Won mission" }, new[] { recorder.Text(at + 1), recorder.Text(at + 2) });
        // once the battle is gone its analytics hear no more wins
        sim.World.Dispose();
        int count = recorder.Events.Count;
        data.HandleMissionWon();
        // Only events after the noted count are looked at, since the earlier win is still in the
        // list.
        Assert.DoesNotContain(recorder.Events.Skip(count), e => e.Name == "Won mission");
    }

    [Fact]
    public void The_title_reports_entering_it()
    {
        // The campaign owns the data folder under the title and has to outlive the menu opened
        // over it.
        using var campaign = new Trenchline.Game.Tests.Campaign.CampaignFixture();
        var recorder = new Recorder();
        AnalyticsBackends.Install(campaign.Context, recorder);
        var menu = new Trenchline.Game.Tests.Campaign.MenuFixture(campaign, campaign.Open());
        Assert.NotNull(AnalyticsManager.Instance(menu.World));
        Assert.Equal("Entered level menu", recorder.Text(0));
    }
}
