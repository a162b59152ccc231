using System.Diagnostics;
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop;

/// <summary>
/// --cloud save|load: the title's cloud panel without a window, over the data folder's progress and its online
/// login, with the service at TRENCHLINE_WEB_SERVICE and the account of TRENCHLINE_SOCIAL_ACCOUNT: it logs in,
/// presses the button and prints "cloud: saved bytes=N", "cloud: loaded bytes=N ..." or "cloud: error MESSAGE"
/// (exit 1). A load replaces the saved progress only with a copy that reads as a whole record.
/// </summary>
public sealed class CloudMode : IDesktopMode
{
    public const string UnreadableMessage = "the cloud save cannot be read";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public int Priority => 26;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--cloud", FlagValue.Required, $"copy the saved progress of --data-dir to the cloud or back, logged in with {OnlineSettings.SocialAccountVariable} (the service at {OnlineSettings.WebServiceVariable})", "save|load"),
    };

    public void CheckFlags(CommandLine flags)
    {
        if (flags.Value("--cloud") is { } v && v is not ("save" or "load"))
            flags.Errors.Add($"--cloud takes save or load, not \"{v}\"");
    }

    public int? RunHeadless(DesktopRun run)
    {
        if (!run.ContentUsable()) return 1;
        bool save = run.Flags.Value("--cloud") == "save";
        var services = OnlineServices.Instance(run.Context);
        if (OnlineSettings.CheckApiUrl(services.Settings.ApiUrl) is { } bad) return Fail(OnlineSettings.WebServiceVariable + ": " + bad);
        var data = SavedProgress.Install(run);

        var world = run.Context.CreateWorld(run.Seed);
        try
        {
            StandardSystems.Install(world);
            var panel = MainMenu.CloudPanel(world, UICanvas.CreateScreen(world, "Cloud"));
            world.Step(TitleWithoutWindow.Step);
            // a login remembered from an earlier run has been asked for its account by now
            if (!panel.Cloud.HasAccount) panel.LogIn.PerformClick();
            if (!panel.Cloud.HasAccount) return Fail(panel.Cloud.LastLoginError ?? "not logged in");
            // the account is linked to the profile once logged in; the button waits for that
            if (!WaitIdle(world, panel)) return Fail($"no answer from {services.Settings.ApiUrl} within {Limit.TotalSeconds:0} s");
            world.Step(TitleWithoutWindow.Step);

            (save ? panel.Save : panel.Load).PerformClick();
            if (!WaitIdle(world, panel)) return Fail($"no answer from {services.Settings.ApiUrl} within {Limit.TotalSeconds:0} s");

            switch (panel.Progress.LastOutcome)
            {
                case CloudOutcome.Saved:
                    Console.WriteLine($"cloud: saved bytes={panel.Cloud.LastSavedBytes}");
                    return 0;
                case CloudOutcome.Loaded:
                    Console.WriteLine($"cloud: loaded bytes={panel.Cloud.LastLoadedBytes} xp={data.Statistics.Xp} waves={data.Statistics.WavesPassed} manpower={data.CurrentManpower} nation={data.DataReadOnly.PlayerNation}");
                    return 0;
                case CloudOutcome.Refused:
                    return Fail(UnreadableMessage);
                default:
                    return Fail(panel.Cloud.LastError ?? "the transfer ended without a result");
            }
        }
        finally { world.Dispose(); }
    }

    private static bool WaitIdle(World world, CloudPanelParts panel)
    {
        var clock = Stopwatch.StartNew();
        while (panel.Cloud.IsBusy && clock.Elapsed < Limit)
        {
            world.Step(TitleWithoutWindow.Step);
            Thread.Sleep(1);
        }
        return !panel.Cloud.IsBusy;
    }

    private static int Fail(string message)
    {
        Console.WriteLine("cloud: error " + message);
        return 1;
    }
}
