using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine.Services;

namespace Trenchline.Desktop;

/// <summary>
/// --propaganda [ok|skip|fail]: the title without a window over the data folder's progress (with --clock, at that
/// time); once its reports are done, "War propaganda" is pressed once and the advert ends as asked: watched to the
/// end, closed early, or with no advert to show. A reward's wheel is spun. Prints
/// "propaganda: left=N reward=yes|no manpower=M" after the menu's next restore, then saves.
/// </summary>
public sealed class PropagandaMode : IDesktopMode
{
    private static readonly string[] Results = { "ok", "skip", "fail" };

    public int Priority => 25;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--propaganda", FlagValue.Optional, "open the title without a window (with --data-dir, --clock), press \"War propaganda\" once with that advert result (default ok), print the adverts left, the reward and the manpower, save", "ok|skip|fail"),
    };

    public void CheckFlags(CommandLine flags)
    {
        if (flags.Value("--propaganda") is { } v && !Results.Contains(v))
            flags.Errors.Add($"--propaganda takes ok, skip or fail, not \"{v}\"");
    }

    public int? RunHeadless(DesktopRun run)
    {
        if (!run.ContentUsable()) return 1;
        string result = run.Flags.Value("--propaganda") ?? "ok";
        var data = SavedProgress.Install(run);
        // the advert's countdown runs on a clock of this run's own, so "ok" need not wait for it
        double now = 0;
        var adverts = run.Context.Services.Install(new AdvertService(() => now, run.Context.Log));
        // "fail": the service has nothing to show, so no advert is ready
        if (result == "fail") adverts.Sponsors.Clear();

        using var title = new TitleWithoutWindow(run);
        if (!title.FinishReports())
        {
            Console.Error.WriteLine("error: the title's reports did not finish");
            return 1;
        }
        var propaganda = title.World.FindFirst<PropagandaManager>();
        if (propaganda?._showPropagandaButton is not { } button)
        {
            Console.Error.WriteLine("error: the title has no war propaganda button");
            return 1;
        }
        bool rewarded = false;
        propaganda.OnRewarded.Add(_ => rewarded = true);
        propaganda.UpdateButton();
        button.PerformClick();
        if (adverts.IsShowing)
        {
            if (result == "skip") adverts.Skip();
            else
            {
                now += adverts.GetPlacement(AdvertService.RewardedVideo)!.LengthSeconds;
                adverts.Update();
            }
        }
        if (!title.FinishSpin())
        {
            Console.Error.WriteLine("error: the reward wheel did not stop");
            return 1;
        }
        // the menu's next restore credits the recruits
        title.Frames(2);
        Console.WriteLine($"propaganda: left={data.PropagandaLeftCount} reward={(rewarded ? "yes" : "no")} manpower={data.CurrentManpower}");
        bool saved = data.Save();
        return saved || data.Store is null ? 0 : 1;
    }
}
