using System.Diagnostics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>The title screen with the background skirmish: where the window opens.</summary>
public sealed class TitleMode : IDesktopMode
{
    public int Priority => 500;
    public bool IsDefault => true;
    public IEnumerable<FlagSpec> Flags => new[] { new FlagSpec("--title", FlagValue.None, "open the title screen (the default)") };
    public void RegisterScenes(SceneHost host, DesktopRun run) => host.Register(new TitleScene());
    public string? StartScene(DesktopRun run) => TitleScene.SceneName;
}

/// <summary>--battle [MISSION]: straight into a battle (the mission's asset name; default: the catalogue's default mission).</summary>
public sealed class BattleMode : IDesktopMode
{
    public int Priority => 400;
    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--battle", FlagValue.Optional, "open straight into a battle of MISSION (default: the default mission)", "MISSION"),
        new FlagSpec("--crowd", FlagValue.Required, "with --battle or --simulate: N extra enemy soldiers on the field from the start (a load test)", "N"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--battle");

    public void CheckFlags(CommandLine flags)
    {
        flags.RequireInt("--crowd", 0, BattleFlags.MaxCrowd);
        if (flags.Has("--crowd") && !flags.Has("--battle") && !flags.Has("--simulate")) flags.Errors.Add("--crowd goes with --battle or --simulate");
    }

    public void RegisterScenes(SceneHost host, DesktopRun run) =>
        host.Register(new BattleScene(run.Flags.Value("--battle"), run.Flags.Int("--crowd", 0, 0)));

    public string? StartScene(DesktopRun run) => BattleScene.SceneName;

    public int? RunHeadless(DesktopRun run) => BattleFlags.UnknownMission(run, run.Flags.Value("--battle"));
}

/// <summary>--simulate [MISSION] --seconds S: the battle without a window, as fast as the machine allows, then a summary.</summary>
public sealed class SimulateMode : IDesktopMode
{
    public int Priority => 10;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--simulate", FlagValue.Optional, "run a battle of MISSION headless and print a summary", "MISSION"),
        new FlagSpec("--seconds", FlagValue.Required, "simulated seconds for --simulate (default 300)", "S"),
        new FlagSpec(OnlineReportRun.Flag, FlagValue.Required, "with --simulate: post the battle's waves to the score service at URL and print the answer", "URL"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--simulate");

    public void CheckFlags(CommandLine flags)
    {
        flags.RequireFloat("--seconds", 0f, BattleFlags.MaxSeconds);
        if (flags.Has("--seconds") && !flags.Has("--simulate")) flags.Errors.Add("--seconds goes with --simulate");
        if (flags.Has(OnlineReportRun.Flag) && !flags.Has("--simulate")) flags.Errors.Add(OnlineReportRun.Flag + " goes with --simulate");
    }

    public int? RunHeadless(DesktopRun run)
    {
        string? mission = run.Flags.Value("--simulate");
        if (!run.Content.Ok)
        {
            foreach (var p in run.Content.Problems) Console.Error.WriteLine("content: " + p);
            Console.Error.WriteLine($"error: the content has {run.Content.Problems.Count} problem(s); nothing was simulated");
            return 1;
        }
        if (BattleFlags.UnknownMission(run, mission) is { } bad) return bad;
        float seconds = run.Flags.Float("--seconds", 300f, 0f);
        var result = BattleSimulation.Run(run.Context, mission, run.Seed, seconds, out double wallSeconds, run.Flags.Int("--crowd", 0, 0));
        foreach (var line in result.SummaryLines()) Console.WriteLine(line);
        int online = OnlineReportRun.AfterBattle(run, result.Parts.Driver.Wave);
        Console.WriteLine($"speed: {(wallSeconds > 0 ? seconds / wallSeconds : 0):0.0} simulated seconds per second ({wallSeconds:0.00} s wall clock)");
        if (result.Errors > 0)
        {
            Console.Error.WriteLine($"error: {result.Errors} error(s) were logged during the battle");
            return 1;
        }
        return online;
    }
}

internal static class BattleFlags
{
    /// <summary>A hundred hours of battle, and a crowd far past what anyone would draw: bounds that keep a typo from running for ever.</summary>
    public const float MaxSeconds = 360_000f;
    public const int MaxCrowd = 2000;

    /// <summary>Exit code 1 with the list of missions when the named one does not exist; null when all is well.</summary>
    public static int? UnknownMission(DesktopRun run, string? mission)
    {
        if (mission is null || !run.Content.Ok) return null; // broken content is reported as such, not as a missing mission
        if (TopDownEncyclopedia.TryGet(run.Context, out var catalogue) && catalogue.GetMission(mission) is not null) return null;
        Console.Error.WriteLine($"error: unknown mission \"{mission}\"; known: {string.Join(", ", run.Content.Database.All<MissionDefinition>().Select(m => "\"" + m.Name + "\""))}");
        return 1;
    }
}
