using System.Diagnostics;
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.HighScores;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop;

/// <summary>
/// --online URL after --simulate: the high-score report of the finished battle, run headless with auto-post
/// (a page, the post, the page around the posted score), printing what the service answered. The profile and the
/// login live in the data folder, so a second run with the same --data-dir posts as the same user.
/// </summary>
internal static class OnlineReportRun
{
    public const string Flag = "--online";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Prints the "online:" lines; 0 when the score was posted, 1 when anything failed.</summary>
    public static int AfterBattle(DesktopRun run, int waves)
    {
        string? url = run.Flags.Value(Flag);
        if (url is null) return 0;
        url = OnlineSettings.NormaliseApiUrl(url);
        if (OnlineSettings.CheckApiUrl(url) is { } bad) return Fail(bad);

        var context = run.Context;
        var settings = OnlineSettings.FromEnvironment();
        settings.ApiUrl = url;
        var services = OnlineServices.Install(context, new OnlineServices(settings,
            new FileLoginTokenStore(Path.Combine(context.DataDirectory, FileLoginTokenStore.DefaultFileName), context.Log), context.Log));
        var store = OnlineProfileFile.In(context);
        var profile = store.Load();
        bool savedAutoPost = profile.DoAutoSubmitScores;
        profile.Connect(services);
        // this run posts on its own, but the player's saved choice stays as it was
        profile.OnChanged = () => Save(store, profile, savedAutoPost, context.Log);
        profile.DoAutoSubmitScores = true;

        var world = context.CreateWorld();
        try
        {
            var canvas = UICanvas.CreateScreen(world, "Reports");
            var view = HighScoreReportView.Create(canvas, profile, ScoreReportScene.SetupFor(context));
            view.ReportStats(new BattleScoreStats(waves));
            int pagesAtPost = -1;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Limit)
            {
                world.Step(1f / 60f);
                if (view.HadSubmissionError) return Fail(view.LastPostError ?? "the score was not posted");
                if (view.DidSubmitScore && pagesAtPost < 0) pagesAtPost = view.PagesShown;
                // done when the page asked for after the post has come (or failed)
                if (pagesAtPost >= 0 && (view.PagesShown > pagesAtPost || view.LastPageError is not null)) break;
                Thread.Sleep(1);
            }
            if (view.PostedScore is not { } posted) return Fail($"no answer from {url} within {Limit.TotalSeconds:0} s");
            Console.WriteLine($"online: posted waves={posted.Waves} position={posted.ListPosition} user={posted.UserId}");
            if (view.LastPageError is { } pageError) return Fail("the page after the post: " + pageError);
            Console.WriteLine($"online: nearby {view.Rows.Count} rows around {posted.ListPosition}");
            view.Close();
            return 0;
        }
        finally
        {
            world.Dispose();
        }
    }

    private static void Save(OnlineProfileFile store, OnlineData profile, bool autoPost, Log log)
    {
        var copy = new OnlineData { DisplayName = profile.DisplayName, UserId = profile.UserId, FacebookId = profile.FacebookId, DoAutoSubmitScores = autoPost };
        try { store.Save(copy); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { log.Warning($"online: the profile could not be saved: {ex.Message}"); }
    }

    private static int Fail(string message)
    {
        Console.WriteLine("online: error " + message);
        return 1;
    }
}
