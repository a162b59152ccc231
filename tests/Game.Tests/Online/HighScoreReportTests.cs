/*
 * Drives the high-score report view in a headless client world and checks the rows, status text,
 * saved profile and log entries that result. Each test builds a Report around an API address,
 * opens it with ReportStats, and steps the world until a page, a post or an error has come in. A
 * TestServer stands behind the tests that need stored scores, while a LocalHttpServer or a closed
 * port gives canned, delayed or missing answers. Because the view works as the world is stepped, a
 * check on fetched rows or a finished post has to follow a StepUntil or WaitForPages.
 */
using System.Text;
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.HighScores;
using FenwoldTools.RpgStats.Levels;
using Trenchline.Engine;
using Trenchline.Engine.Services;
using Trenchline.Engine.Tests.Web;
using Trenchline.Engine.UI;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Game.Tests.Online;

/// <summary>The high-score report, headless, against the real service (or a bare loopback server where the answer must be held back).</summary>
public class HighScoreReportTests
{
    /// <summary>
    /// Bundles one client world, profile and view for a test. It disposes only the world; the
    /// server belongs to the test, which declares it before the Report so that the world goes down
    /// first.
    /// </summary>
    private sealed class Report : IDisposable
    {
        public readonly ClientWorld W = new();
        public readonly OnlineData Data;
        public readonly HighScoreReportView View;
        /// <summary>
        /// Starts empty for every Report, so the first post through it has no login to present and
        /// creates a user.
        /// </summary>
        public readonly MemoryLoginTokenStore Logins = new();

        public Report(string apiUrl, OnlineData? data = null, BadWordFilter? words = null, PlatformIcons? icons = null)
        {
            // Connect hands back the profile it was called on. The constant 1 is the player's
            // level: it selects the second entry in the list below, which is why the player's own
            // rows read "Pvt" while seeded ones read "Rct".
            Data = (data ?? new OnlineData { DisplayName = "Me" }).Connect(new OnlineServices(new OnlineSettings { ApiUrl = apiUrl }, Logins), () => 1);
            var levels = new LevelXpRequirements();
            levels.Levels.AddRange(new[] { new LevelDefinition { Abbreviation = "Rct" }, new LevelDefinition { Abbreviation = "Pvt" } });
            var canvas = UICanvas.CreateScreen(W.World, "Reports");
            View = HighScoreReportView.Create(canvas, Data, new HighScoreReportSetup
            {
                PlayerLevels = levels, BadWords = words ?? new BadWordFilter(new[] { "darn" }), PlatformIcons = icons ?? new PlatformIcons(),
            });
        }

        /// <summary>
        /// Flattens each row to one string so that order, place, rank, name, waves and highlight
        /// are compared together. A trailing " *" marks the highlighted row, as in "1. Pvt Me 20
        /// *".
        /// </summary>
        public IReadOnlyList<string> Rows => View.Rows.Select(r => $"{r.PositionText} {r.NameText.Trim()} {r.WavesText}{(r.IsHighlighted ? " *" : "")}").ToList();

        /// <summary>
        /// The count runs on over the life of the view, so the page after a post or a paging call
        /// is waited for with the next higher number. Asking for a count already reached returns
        /// without proving that anything new arrived.
        /// </summary>
        public void WaitForPages(int pages) => W.StepUntil(() => View.PagesShown >= pages);

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Posts each score as a new user through a separate client, not through the report's profile,
    /// so Data.UserId stays as the test set it.
    /// </summary>
    private static void Seed(ClientWorld w, string apiUrl, params (string Name, int Waves)[] scores)
    {
        var c = w.Client(apiUrl);
        foreach (var (n, v) in scores) w.PostNew(c, n, v);
    }

    [Fact]
    public async Task The_first_post_creates_the_user_and_the_next_battles_post_reuses_it()
    {
        await using var server = await TestServer.StartAsync();
        using var r = new Report(server.ApiUrl);
        // True means the report opened for this battle; the last but one test shows the false
        // case.
        Assert.True(r.View.ReportStats(new BattleScoreStats(5)));
        r.WaitForPages(1);
        r.View.PostScore();
        r.W.StepUntil(() => !r.View.IsSubmitting);
        var first = r.View.PostedScore!;
        Assert.Equal(first.UserId.ToString(), r.Data.UserId);
        r.View.Close();

        // Held in a variable because the reported flag is set on the stats object itself and is
        // checked after the post.
        var battle = new BattleScoreStats(9);
        Assert.True(r.View.ReportStats(battle));
        r.View.PostScore();
        r.W.StepUntil(() => !r.View.IsSubmitting);
        Assert.Equal(first.UserId, r.View.PostedScore!.UserId);
        Assert.True(battle.HasReportedScoreOnline);
        // One user with two scores proves the reuse: had the second post created its own user, the
        // store would hold two.
        Assert.Single(await server.Server.Store.GetAllUsers());
        Assert.Equal(2, await server.Server.Store.Count());
    }

    /// <summary>
    /// The player's score has not been posted, so the service knows only three scores and the view
    /// adds the fourth row itself. With 20 waves it takes place 1, and Ann moves from 1 to 2, Bob
    /// from 2 to 3, Cid from 3 to 4.
    /// </summary>
    [Fact]
    public async Task A_score_above_the_page_comes_first_and_pushes_every_place_down_by_one()
    {
        await using var server = await TestServer.StartAsync();
        using var r = new Report(server.ApiUrl);
        Seed(r.W, server.ApiUrl, ("Ann", 10), ("Bob", 8), ("Cid", 6));
        r.View.ReportStats(new BattleScoreStats(20));
        r.WaitForPages(1);
        Assert.Equal(new[] { "1. Pvt Me 20 *", "2. Rct Ann 10", "3. Rct Bob 8", "4. Rct Cid 6" }, r.Rows);
        Assert.Equal("Waves: 20", r.View.WavesText);
        Assert.Equal("Rank: Pvt", r.View.RankText);
    }

    /// <summary>
    /// Covers a tie as well: 8 waves equals Bob's 8 and goes below him, at place 3, which moves Cid
    /// to 4. Before the post the view supplies that row, afterwards the service's page contains it,
    /// and the list must read the same both times without a second copy.
    /// </summary>
    [Fact]
    public async Task A_posted_score_shows_once_in_the_page_that_holds_it()
    {
        await using var server = await TestServer.StartAsync();
        using var r = new Report(server.ApiUrl);
        Seed(r.W, server.ApiUrl, ("Ann", 10), ("Bob", 8), ("Cid", 6));
        r.View.ReportStats(new BattleScoreStats(8));
        r.WaitForPages(1);
        Assert.Equal(new[] { "1. Rct Ann 10", "2. Rct Bob 8", "3. Pvt Me 8 *", "4. Rct Cid 6" }, r.Rows);
        r.View.PostScore();
        r.WaitForPages(2); // the page after the post
        Assert.Equal(new[] { "1. Rct Ann 10", "2. Rct Bob 8", "3. Pvt Me 8 *", "4. Rct Cid 6" }, r.Rows);
        // Equal lists already rule out a duplicate row; this also pins that the highlight has
        // moved to the stored score and to nothing else.
        Assert.Single(r.View.Rows, x => x.IsHighlighted);
        // the status counts its dots a tenth of a second at a time before it settles
        r.W.StepUntil(() => r.View.StatusText is "Done" or "Error");
        Assert.Equal("Done", r.View.StatusText);
        Assert.False(r.View.PostButtonShown);
    }

    [Fact]
    public async Task With_auto_post_on_the_score_is_posted_as_the_report_opens()
    {
        await using var server = await TestServer.StartAsync();
        using var r = new Report(server.ApiUrl, new OnlineData { DoAutoSubmitScores = true, DisplayName = "Auto" });
        r.View.ReportStats(new BattleScoreStats(4));
        // Checked before any step of the world, so the post has to begin inside ReportStats and
        // not on a later frame.
        Assert.True(r.View.IsSubmitting);
        r.W.StepUntil(() => r.View.DidSubmitScore);
        Assert.False(r.View.PostButtonShown);
        Assert.Equal(1, await server.Server.Store.Count());
        // switching it off is kept in the profile
        r.View.AutoPostToggle.IsOn = false;
        Assert.False(r.Data.DoAutoSubmitScores);
    }

    [Fact]
    public void The_status_counts_dots_while_submitting_and_ends_on_error()
    {
        // Gate that keeps the post unanswered until the test has watched the dots.
        using var answer = new ManualResetEventSlim();
        using var server = new LocalHttpServer(req =>
        {
            if (req.Method == "GET") return new LocalHttpServer.Reply(200, "OK", "[]"u8.ToArray());
            // Only the post waits here, as the page request was answered above. The limit of 20
            // seconds keeps the server's handler from blocking for good if the test fails before
            // it opens the gate.
            answer.Wait(TimeSpan.FromSeconds(20));
            return new LocalHttpServer.Reply(500, "Internal Server Error", Array.Empty<byte>());
        });
        using var r = new Report(server.BaseUrl + "api/user/");
        var battle = new BattleScoreStats(3);
        r.View.ReportStats(battle);
        r.View.PostScore();
        Assert.False(r.View.PostButtonEnabled);
        // Keeps a text only when it differs from the one before, so the list shows the sequence of
        // changes and not how many frames each lasted.
        var seen = new List<string>();
        // Thirty frames of 0.05 seconds make 1.5 seconds, enough for about fifteen changes at one
        // per tenth of a second. The seven compared below span one full cycle of four texts and
        // the start of the next.
        for (int i = 0; i < 30; i++)
        {
            r.W.World.Step(0.05f); // a tenth of a second every two frames
            if (seen.Count == 0 || seen[^1] != r.View.StatusText) seen.Add(r.View.StatusText);
        }
        Assert.Equal(new[] { "Submitting.", "Submitting..", "Submitting...", "Submitting", "Submitting.", "Submitting..", "Submitting..." }, seen.Take(7));
        answer.Set();
        r.W.StepUntil(() => !r.View.IsSubmitting);
        // The status text can lag behind IsSubmitting, so a few more frames let it settle before
        // it is read.
        r.W.World.StepFrames(10);
        Assert.Equal("Error", r.View.StatusText);
        r.View.Close();
        Assert.False(battle.HasReportedScoreOnline); // offered again after the next battle
    }

    /// <summary>
    /// Code 11 is in no icon's platform list, so its row falls back to the platform name "Android".
    /// Code 13 is listed under "disc", so that row has the icon and an empty text. The scores 9 and
    /// 8 beat the player's 1, which fixes them as rows 0 and 1.
    /// </summary>
    [Fact]
    public async Task A_platform_without_an_icon_shows_its_name_and_one_with_an_icon_shows_the_icon()
    {
        await using var server = await TestServer.StartAsync();
        var icons = new PlatformIcons { Icons = { new PlatformIcon { Name = "Desktop", Icon = "disc", Platforms = { 2, 13 } } } };
        using var r = new Report(server.ApiUrl, icons: icons);
        var phone = r.W.Client(server.ApiUrl);
        phone.PlatformCode = 11;
        r.W.PostNew(phone, "Phone", 9);
        var desktop = r.W.Client(server.ApiUrl);
        desktop.PlatformCode = 13;
        r.W.PostNew(desktop, "Desk", 8);
        r.View.ReportStats(new BattleScoreStats(1));
        r.WaitForPages(1);
        Assert.Equal(("Android", ""), (r.View.Rows[0].PlatformText, r.View.Rows[0].PlatformIconName));
        Assert.Equal(("", "disc"), (r.View.Rows[1].PlatformText, r.View.Rows[1].PlatformIconName));
    }

    /// <summary>
    /// The unreadable id must not stop the report: the player's row is still added and highlighted,
    /// and the post replaces the stored text with the id of the user it created.
    /// </summary>
    [Fact]
    public async Task A_save_with_a_bad_user_id_shows_the_player_unmatched_and_posts_as_a_new_user()
    {
        await using var server = await TestServer.StartAsync();
        using var r = new Report(server.ApiUrl, new OnlineData { UserId = "{not a guid", DisplayName = "Me" });
        Seed(r.W, server.ApiUrl, ("Ann", 10));
        r.View.ReportStats(new BattleScoreStats(5));
        r.WaitForPages(1);
        Assert.Equal(new[] { "1. Rct Ann 10", "2. Pvt Me 5 *" }, r.Rows);
        r.View.PostScore();
        r.W.StepUntil(() => r.View.DidSubmitScore);
        Assert.True(Guid.TryParse(r.Data.UserId, out _));
    }

    [Fact]
    public void Previous_from_the_third_place_asks_for_the_first_place_and_next_for_the_place_after_the_page()
    {
        // Builds a JSON page of n places starting at from. Waves are 100 minus the place, so they
        // fall as places rise, and the fresh ids match no user of the test.
        string Page(int from, int n) => "[" + string.Join(",", Enumerable.Range(from, n).Select(p =>
            $"{{\"Waves\":{100 - p},\"UserName\":\"P{p}\",\"Id\":\"{Guid.NewGuid()}\",\"UserId\":\"{Guid.NewGuid()}\",\"ListPosition\":{p}}}")) + "]";
        // The nearby request gets places 3 to 17, and other requests get places 1 to 15 whatever
        // start they ask for.
        using var server = new LocalHttpServer(req => new LocalHttpServer.Reply(200, "OK", Encoding.UTF8.GetBytes(req.Path.Contains("nearby") ? Page(3, 15) : Page(1, 15))));
        using var r = new Report(server.BaseUrl + "api/user/");
        r.View.GetPreviousScores(); // nothing shown yet: nothing asked
        r.View.ReportStats(new BattleScoreStats(1));
        r.WaitForPages(1);
        r.View.GetNextScores();
        r.WaitForPages(2);
        r.View.GetPreviousScores();
        r.WaitForPages(3);
        var paths = server.Requests.Select(q => q.Path).ToList();
        // The first page ends at 17, so next asks from 18. Going back fifteen places from 3, or
        // from the 1 that the stub's second answer starts with, would fall below 1, so the request
        // starts at 1. The call made before the report opened left no request.
        Assert.Equal(new[] { "/api/user/scores/nearby/15/1", "/api/user/scores/18/15", "/api/user/scores/1/15" }, paths);
    }

    [Fact]
    public void An_unreachable_service_says_so_in_the_list_and_a_post_ends_on_error()
    {
        using var r = new Report($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        r.View.ReportStats(new BattleScoreStats(6));
        // No page will arrive, so the wait is on the error and not on PagesShown.
        r.W.StepUntil(() => r.View.LastPageError is not null);
        Assert.Equal(HighScoreReportView.UnreachableText, r.View.ListMessage);
        Assert.Empty(r.View.Rows);
        r.View.PostScore();
        r.W.StepUntil(() => !r.View.IsSubmitting);
        r.W.World.StepFrames(10);
        Assert.Equal("Error", r.View.StatusText);
    }

    /// <summary>
    /// Down means nothing listens at the address, Refused means the service answers the post with
    /// status 400.
    /// </summary>
    public enum Failure { Down, Refused }

    [Theory]
    [InlineData(Failure.Down, LogLevel.Information)]
    [InlineData(Failure.Refused, LogLevel.Error)]
    public void A_post_the_service_never_answered_is_logged_as_information_and_one_it_refused_as_an_error(Failure failure, LogLevel level)
    {
        // Answers page requests normally so that in the Refused case only the post can fail.
        using var refusing = new LocalHttpServer(req => req.Method == "GET"
            ? new LocalHttpServer.Reply(200, "OK", "[]"u8.ToArray())
            : new LocalHttpServer.Reply(400, "Bad Request", "{\"error\":\"bad signature\"}"u8.ToArray()));
        string url = failure == Failure.Down ? $"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/" : refusing.BaseUrl + "api/user/";
        using var r = new Report(url);
        r.View.ReportStats(new BattleScoreStats(6));
        r.View.PostScore();
        r.W.StepUntil(() => r.View.HadSubmissionError);
        Assert.Equal(failure == Failure.Down, RestApiService.IsNoAnswer(r.View.LastPostError));
        // Single also fails if the same unsuccessful post is logged twice.
        var entry = r.W.LogSink.Entries.Single(e => e.Text.StartsWith("Score unsuccessful: "));
        Assert.Equal(level, entry.Level);
        // a page that never came is no fault either
        Assert.DoesNotContain(r.W.LogSink.Entries, e => e.Level > LogLevel.Information && e.Text.StartsWith("high scores"));
    }

    [Fact]
    public async Task Bad_words_are_marked_after_an_edit_and_masked_in_rows_but_the_name_is_sent_as_typed()
    {
        await using var server = await TestServer.StartAsync();
        using var r = new Report(server.ApiUrl);
        Seed(r.W, server.ApiUrl, ("darn it", 10));
        r.View.ReportStats(new BattleScoreStats(2));
        r.WaitForPages(1);
        Assert.Equal("1. Rct **** it 10", r.Rows[0]);
        r.View.NameInput.Focus();
        // Clears the field so that the typed text does not join the old name, and does so without
        // notifying, so the profile is not given an empty name on the way.
        r.View.NameInput.SetTextWithoutNotify("");
        r.View.NameInput.Type("Big darn guy");
        // The profile follows the typing before the edit ends, and it holds the unmasked text.
        Assert.Equal("Big darn guy", r.Data.DisplayName);
        Assert.Equal("", r.View.BadWordsMarkup); // marked only when the edit ends
        r.View.NameInput.EndEdit();
        Assert.Equal("Big <b><color=red>darn</color></b> guy", r.View.BadWordsMarkup);
        r.View.PostScore();
        r.W.StepUntil(() => r.View.DidSubmitScore);
        Assert.Equal("Big darn guy", r.View.PostedScore!.UserName);
        r.View.NameInput.Focus();
        r.View.NameInput.Text = "Big fine guy";
        r.View.NameInput.EndEdit();
        Assert.Equal("", r.View.BadWordsMarkup);
    }

    /// <summary>
    /// The closed port shows that no service is needed: the flag on the stats alone makes
    /// ReportStats return false and leave the view shut.
    /// </summary>
    [Fact]
    public void A_battle_already_reported_shows_nothing()
    {
        using var r = new Report($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        Assert.False(r.View.ReportStats(new BattleScoreStats(3) { HasReportedScoreOnline = true }));
        Assert.False(r.View.IsOpen);
    }

    /// <summary>
    /// Types 40 characters and reads the profile without ending the edit, so the limit must act on
    /// the input before the name is passed on.
    /// </summary>
    [Fact]
    public void The_name_input_holds_at_most_32_characters()
    {
        using var r = new Report($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        r.View.ReportStats(new BattleScoreStats(3));
        r.View.NameInput.Focus();
        r.View.NameInput.Type(new string('x', 40));
        Assert.Equal(32, r.Data.DisplayName.Length);
    }
}
