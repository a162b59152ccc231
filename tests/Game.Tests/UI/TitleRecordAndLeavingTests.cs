/*
 * Tests the title menu in three parts: the texts of the player's record, Escape with its quit
 * prompt, and the way from Play into the battle. The first two run on a MenuFixture over the
 * campaign fixture's data and clock, the third on a SceneHost with both scenes registered. Quit
 * and scene requests arrive in an AppControl, which is installed before the menu or the scenes are
 * built. xUnit creates the class anew for each test, so no test sees another's campaign fixture.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.UI;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Campaign;

namespace Trenchline.Game.Tests.UI;

/// <summary>The title's record of the player, its quit prompt and the battle loading behind its progress panel.</summary>
public sealed class TitleRecordAndLeavingTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The progress callback has to run before the figures are copied to ReportedStatistics, or
    /// what it sets would still count as unreported when the menu is built. LastLogin is the
    /// fixture's present time, so no days have passed since it.
    /// </summary>
    private MenuFixture Menu(Action<DataManager>? progress = null)
    {
        var data = _f.Open();
        data.LastLogin = _f.Clock.Now();
        progress?.Invoke(data);
        // nothing left to report: the record is the figures'
        data.ReportedStatistics.Xp = data.Statistics.Xp;
        data.ReportedStatistics.EnemiesKilled = data.Statistics.EnemiesKilled;
        data.ReportedStatistics.WavesPassed = data.Statistics.WavesPassed;
        var menu = new MenuFixture(_f, data);
        menu.Frame();
        return menu;
    }

    private static UIDisplayHistoricalData Record(MenuFixture menu) => menu.World.FindFirst<UIDisplayHistoricalData>()!;

    private static (string, string, string, string, string) Shown(UIDisplayHistoricalData r) =>
        (r.txtLevel!.Text, r.txtRankPoints!.Text, r.txtKills!.Text, r.txtWaves!.Text, r.txtXp!.Text);

    [Fact]
    public void The_record_shows_rank_rank_points_and_the_lifetime_figures_and_follows_camp_upgrades_and_new_records()
    {
        var menu = Menu(d => { d.Statistics.Xp = 400; d.Statistics.EnemiesKilled = 310; d.Statistics.WavesPassed = 90; });
        var record = Record(menu);
        // 400 xp: Staff Sergeant, the table's points up to level 5 (0 + 1 + 1 + 2 + 2), 600 for the next level
        Assert.Equal(("Staff Sergeant", "6", "310", "90", "400/600"), Shown(record));
        Assert.Equal("Login streak: 0 days   Free items: 0", menu.World.FindFirst<ServiceRecordLabel>()!.Text!.Text);

        // The upgrade costs one rank point, so the 6 shown above become 5 after the next frame.
        Assert.True(menu.Data.HandleUpgrade(UpgradableItems.Supplies));
        menu.Frame();
        Assert.Equal("5", record.txtRankPoints!.Text);

        // a record from elsewhere (a cloud copy) replaces this one
        var other = GameData.New(_f.Clock);
        other.Statistics.Xp = 30;
        // No frame runs between the event and the check, so the display has to redraw inside the
        // event, from the record handed to it.
        menu.Data.OnGameDataLoaded.Invoke(other);
        Assert.Equal("30/75", record.txtXp!.Text);
    }

    [Fact]
    public void Escape_on_the_title_asks_before_quitting_and_in_the_camp_only_closes_the_camp()
    {
        var app = new AppControl();
        _f.Context.Services.Install(app);
        var menu = Menu();
        MainMenu.QuitPrompt(menu.World);
        menu.Frame();
        // Press and release each get their own input frame and menu frame, so every call is one
        // complete key press.
        void Escape()
        {
            menu.World.Input.BeginFrame();
            menu.World.Input.SetKey(Key.Escape, true);
            menu.Frame();
            menu.World.Input.BeginFrame();
            menu.World.Input.SetKey(Key.Escape, false);
            menu.Frame();
        }

        // With the camp open, the first Escape may only close it. The quit title must not be among
        // the messages yet.
        menu.Parts.Camp.Open();
        menu.Frame();
        Escape();
        Assert.False(menu.Parts.Camp.IsShown);
        Assert.DoesNotContain(QuitOnKeyPress.Title, _f.Messages);

        // The answer is set before the key is pressed, ready for the prompt. After a refusal the
        // title was asked exactly once, no quit is requested and the time scale is 1.
        _f.Answer = false;
        Escape();
        Assert.Equal(new[] { QuitOnKeyPress.Title }, _f.Messages);
        Assert.Equal(new[] { QuitOnKeyPress.Text }, _f.Texts);
        Assert.False(app.QuitRequested);
        Assert.Equal(1f, menu.World.Time.TimeScale);

        _f.Answer = true;
        Escape();
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void Play_loads_the_battle_behind_a_panel_that_counts_up_its_progress()
    {
        var app = new AppControl();
        _f.Context.Services.Install(app);
        var host = _f.Context.Services.Install(new SceneHost(_ => _f.Context.CreateWorld(2, rethrow: true)));
        host.Register(new TitleScene());
        host.Register(new BattleScene());
        host.LoadNow(TitleScene.SceneName);
        var title = host.Current!;
        title.Step(1f / 60f);
        var loader = title.FindFirst<LoadSceneScript>(includeInactive: true)!;
        var texts = new List<string>();
        // Listening starts before the click, so that a percentage reported by the click itself is
        // caught too.
        loader.OnLoadPercentUpdate.Add(texts.Add);
        title.FindAll<UIButton>().Single(b => b.Name == "Play").PerformClick();
        var panel = title.FindAll<UIModal>(includeInactive: true).Single(m => m.Name == "Loading");
        Assert.True(panel.IsShown);

        // Stands in for the application's main loop: it steps the host, then takes any scene
        // request from the AppControl and passes it on to be loaded. The loop ends when the
        // current scene changes. The limit of thirty frames makes a load that never finishes fail
        // at the check below instead of hanging.
        for (int frame = 0; frame < 30 && host.Current == title; frame++)
        {
            host.Step(1f / 60f);
            if (app.TakeSceneRequest() is { } next) host.Load(next);
        }
        Assert.Equal(BattleScene.SceneName, host.Current!.SceneName);
        // the battle is built a step a frame, and every step shows
        Assert.Equal(new[] { "0%", "40%", "70%", "80%", "99%" }, texts);
        host.Shutdown();
    }
}
