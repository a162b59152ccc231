/*
 * Runs the title menu over a real save folder and checks when the high-score report opens, what it
 * posts and what it leaves on disk. A test installs the online services, plays and saves a battle
 * through the data manager, builds a menu over that data and steps frames until the report reaches
 * the wanted state. Services and data manager work on the same folder, so doing both again stands
 * for a new start of the game. Tests without a server point the services at a closed port.
 */
using System.Diagnostics;
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.HighScores;
using Trenchline.Engine;
using Trenchline.Engine.Json;
using Trenchline.Engine.Tests.Web;
using Trenchline.Game.Tests.Campaign;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Game.Tests.Online;

/// <summary>The high-score report among the title's after-battle reports, over the saved progress of a data folder.</summary>
public sealed class TitleHighScoreTests : IDisposable
{
    /// <summary>
    /// One folder, context and log sink for the whole test; a second menu in the same test finds
    /// what the first one saved.
    /// </summary>
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>The services as a start of the game makes them: the login read from its file in the data folder.</summary>
    private void Services(string apiUrl) =>
        OnlineServices.Install(_f.Context, new OnlineServices(new OnlineSettings { ApiUrl = apiUrl },
            new FileLoginTokenStore(Path.Combine(_f.Folder, FileLoginTokenStore.DefaultFileName)), _f.Log));

    /// <summary>A start of the game after a battle of that many waves, saved as the battle left it.</summary>
    private DataManager AfterBattle(int waves, Action<OnlineData>? profile = null)
    {
        // Opens the progress from the folder, so whatever an earlier start saved there is carried
        // into this battle. The profile is changed before the save and therefore reaches the disk
        // too.
        var data = _f.Open();
        data.HandleMissionStarted();
        for (int i = 0; i < waves; i++) data.HandleWavePassed();
        profile?.Invoke(data.OnlineData);
        Assert.True(data.Save());
        return data;
    }

    /// <summary>
    /// Parses the stored file afresh, which shows what a new start would find and not what the
    /// running menu holds in memory.
    /// </summary>
    private GameData Stored() => RecordJson.Deserialize<GameData>(_f.StoredJson())!;

    /// <summary>
    /// Steps the menu until the condition holds or 20 seconds have passed. The battle report comes
    /// earlier in the sequence and would hold everything up, so it is answered after each frame.
    /// </summary>
    private static void StepUntil(MenuFixture menu, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(20)) { menu.Frame(); menu.AnswerBattleReport(); Thread.Sleep(1); }
        Assert.True(done(), "the menu did not get there in time");
    }

    private static HighScoreReportView Report(MenuFixture menu) => menu.Parts.HighScores._view!;
    private static bool RewardShown(MenuFixture menu) => menu.Parts.Rewards._container!.ActiveSelf;

    [Fact]
    public void The_report_runs_after_the_battle_and_mission_reports_and_before_the_daily_reward()
    {
        Services($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        var menu = new MenuFixture(_f, AfterBattle(3));
        // Takes the reporters in the order the component search returns them; inactive ones are
        // included because the views may be hidden before their turn.
        var order = menu.Parts.Popups.SceneObject.GetComponentsInChildren<IStatsReporter>(includeInactive: true).Select(r => r.GetType()).ToList();
        Assert.Equal(new[] { typeof(FenwoldDevelopment.TopDownGame.UI.BattleReportView), typeof(UIMissionReport), typeof(HighScoreReporter), typeof(RewardManager) }, order);
    }

    [Fact]
    public void With_the_service_down_the_report_says_so_logs_nothing_above_information_and_the_title_goes_on_when_it_closes()
    {
        Services($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        var menu = new MenuFixture(_f, AfterBattle(7));
        var view = Report(menu);
        // The refused connection arrives as a page error some frames after the report opened, so
        // the texts are checked after this wait.
        StepUntil(menu, () => view.LastPageError is not null);
        Assert.True(view.IsOpen);
        Assert.Equal("Waves: 7", view.WavesText);
        Assert.Equal(HighScoreReportView.UnreachableText, view.ListMessage);
        // the sequence waits on the report, not on the service
        Assert.True(menu.Parts.Popups.IsRunning);
        Assert.False(RewardShown(menu));

        view.PostScore();
        // The post fails on its own, apart from the list, and has its own status text to wait for.
        StepUntil(menu, () => view.StatusText == "Error");
        view.Close();
        StepUntil(menu, () => RewardShown(menu));

        // Gathers the entries above information with their texts, so a failure prints what was
        // logged and not just a count.
        var loud = _f.Sink.Entries.Where(e => e.Level > LogLevel.Information).Select(e => $"{e.Level}: {e.Text}").ToList();
        Assert.True(loud.Count == 0, string.Join("\n", loud));
        // a failed post leaves the battle to be offered again
        Assert.False(menu.Data.CurrentGameStatistics.HasReportedScoreOnline);
    }

    [Fact]
    public async Task With_auto_post_the_score_is_posted_as_the_report_opens_kept_on_disk_at_once_and_the_next_battle_posts_as_the_same_user()
    {
        await using var server = await TestServer.StartAsync();
        Services(server.ApiUrl);
        // Both profile values are saved with the battle, so the report finds auto-post switched on
        // and a name to post under; the test itself never calls PostScore.
        var menu = new MenuFixture(_f, AfterBattle(5, p => { p.DoAutoSubmitScores = true; p.DisplayName = "Ann"; }));
        var view = Report(menu);
        StepUntil(menu, () => view.DidSubmitScore);
        var first = view.PostedScore!;
        Assert.Equal(("Ann", 5), (first.UserName, first.Waves));
        // on disk before the report is closed: a kill now loses neither the user nor the posted mark
        var stored = Stored();
        Assert.Equal(first.UserId.ToString(), stored.OnlineData.UserId);
        Assert.True(stored.CurrentGameStatistics.HasReportedScoreOnline);
        view.Close();
        // Ends the first menu's world before a second one is built over the same folder.
        menu.World.Dispose();

        // the next start of the game, after another battle: the record and the login come back from the folder
        Services(server.ApiUrl);
        // No profile is given this time: that the score still posts by itself shows that the
        // auto-post setting came back from the folder.
        var again = new MenuFixture(_f, AfterBattle(9));
        var second = Report(again);
        StepUntil(again, () => second.DidSubmitScore);
        Assert.Equal(first.UserId, second.PostedScore!.UserId);
        // One user with two scores, 5 and 9 waves; a lost login would have made a second user.
        Assert.Single(await server.Server.Store.GetAllUsers());
        Assert.Equal(2, await server.Server.Store.Count());
    }

    [Fact]
    public void A_name_typed_in_the_report_is_saved_when_the_edit_ends_not_at_every_key()
    {
        Services($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        var menu = new MenuFixture(_f, AfterBattle(2));
        var view = Report(menu);
        StepUntil(menu, () => view.IsOpen);
        view.NameInput.Focus();
        // Empties the field without raising its change event, so the typing that follows is the
        // first change the data hears of.
        view.NameInput.SetTextWithoutNotify("");
        view.NameInput.Type("Hauptmann Käse");
        Assert.Equal("Hauptmann Käse", menu.Data.OnlineData.DisplayName);
        // The name in memory is already the new one here, while the file still holds the default
        // until the edit ends.
        Assert.Equal("Unknown Soldier", Stored().OnlineData.DisplayName);
        view.NameInput.EndEdit();
        Assert.Equal("Hauptmann Käse", Stored().OnlineData.DisplayName);
    }

    [Fact]
    public void A_battle_whose_score_was_reported_goes_straight_on_to_the_daily_reward()
    {
        Services($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        var data = AfterBattle(4);
        // Set after the save, so the mark is in memory and not in the file; the menu is handed
        // this same data object and sees it.
        data.CurrentGameStatistics.HasReportedScoreOnline = true;
        var menu = new MenuFixture(_f, data);
        // The reward appears although nothing closes a report, which it would have to wait for if
        // one had opened.
        StepUntil(menu, () => RewardShown(menu));
        Assert.False(Report(menu).IsOpen);
    }
}
