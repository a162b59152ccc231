using System.Diagnostics;
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.HighScores;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop;

/// <summary>
/// --online URL after --simulate: the high-score report of the finished battle, run headless with auto-post
/// (a page, the post, the page around the posted score), printing what the service answered. The profile is the
/// saved progress's and the login sits beside it in the data folder, so a second run with the same --data-dir
/// posts as the same user; without --data-dir both live in memory for this run only.
/// </summary>
internal static class OnlineReportRun
{
    public const string Flag = "--online";

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Prints the "online:" lines; 0 when the score was posted, 1 when anything failed.</summary>
    public static int AfterBattle(DesktopRun run, DataManager progress)
    {
        string? url = run.Flags.Value(Flag);
        if (url is null) return 0;
        url = OnlineSettings.NormaliseApiUrl(url);
        if (OnlineSettings.CheckApiUrl(url) is { } bad) return Fail(bad);

        var context = run.Context;
        var settings = OnlineSettings.FromEnvironment();
        settings.ApiUrl = url;
        ILoginTokenStore logins = run.Flags.Has("--data-dir")
            ? new FileLoginTokenStore(Path.Combine(context.DataDirectory, FileLoginTokenStore.DefaultFileName), context.Log)
            : new MemoryLoginTokenStore();
        var services = OnlineServices.Install(context, new OnlineServices(settings, logins, context.Log));
        // the saved profile, written with the progress as it changes (the new user the moment the service answers)
        var profile = SavedOnlineProfile.Connect(progress, services);
        var battle = new SavedBattleScore(progress.CurrentGameStatistics);
        // this run posts whatever the record says of an earlier report
        battle.HasReportedScoreOnline = false;

        var world = context.CreateWorld(name: "online report");
        StandardSystems.Install(world);
        try
        {
            var canvas = UICanvas.CreateScreen(world, "Reports");
            var view = HighScoreReportView.Create(canvas, profile, HighScoreReportSetup.Of(context));
            view.OnScorePosted.Add(_ => progress.Save());
            view.ReportStats(battle);
            // posted on its own, as auto-post would: the player's saved choice stays as it was
            view.PostScore();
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
            progress.Save();
        }
    }

    private static int Fail(string message)
    {
        Console.WriteLine("online: error " + message);
        return 1;
    }
}
