/*
 * Lets the command line open the title screen, open a battle in the window, or run a battle
 * without one and print a summary. Each mode declares and checks its flags; the window modes then
 * register a scene and name it as the start. BattleMode uses RunHeadless only to check and load,
 * and a null result lets the window open, where AttachWindow picks up the script kept in _script.
 * SimulateMode does all its work in RunHeadless and returns the exit code. BattleFlags holds the
 * limits, report lines and mission check they share.
 */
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
    /// <summary>
    /// SimulateMode also reads --crowd, the input script and the fortification plan, but their
    /// flags are declared and checked only in this class.
    /// </summary>
    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--battle", FlagValue.Optional, "open straight into a battle of MISSION (default: the default mission)", "MISSION"),
        new FlagSpec("--crowd", FlagValue.Required, "with --battle or --simulate: N extra enemy soldiers on the field from the start (a load test)", "N"),
        InputScriptRun.Spec,
        FortifyRun.Spec,
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--battle");

    /// <summary>
    /// Has to run even when this mode is not selected, since it also catches --crowd given without
    /// a battle. Problems are added to flags.Errors instead of ending the run here.
    /// </summary>
    public void CheckFlags(CommandLine flags)
    {
        flags.RequireInt("--crowd", 0, BattleFlags.MaxCrowd);
        if (flags.Has("--crowd") && !flags.Has("--battle") && !flags.Has("--simulate")) flags.Errors.Add("--crowd goes with --battle or --simulate");
        InputScriptRun.CheckFlags(flags);
        FortifyRun.CheckFlags(flags);
    }

    public void RegisterScenes(SceneHost host, DesktopRun run)
    {
        // The plan is null both when no fortified run was asked for and when its plan could not be
        // made. The scene is then registered without it, and RunHeadless turns the second case
        // into exit code 1.
        var plan = FortifyRun.Selected(run) ? FortifyRun.Plan(run) : null;
        // Without a mission name the value is null, which stands for the default mission.
        host.Register(new BattleScene(run.Flags.Value("--battle"), run.Flags.Int("--crowd", 0, 0))
        {
            AfterBuild = plan is null ? null : (world, parts) => FortifyRun.Add(world, parts, plan),
        });
    }

    public string? StartScene(DesktopRun run) => BattleScene.SceneName;

    /// <summary>
    /// Simulates nothing: it refuses an unknown mission, a bad script or a bad plan with an exit
    /// code, and keeps the script for AttachWindow.
    /// </summary>
    public int? RunHeadless(DesktopRun run)
    {
        if (BattleFlags.UnknownMission(run, run.Flags.Value("--battle")) is { } bad) return bad;
        var (script, exit) = InputScriptRun.Load(run);
        _script = script;
        if (FortifyRun.Selected(run))
        {
            if (FortifyRun.Plan(run) is not { } plan) return 1;
            // The plan's own script replaces any loaded one, though a failure to load that one
            // still ends the run through exit.
            _script = FortifyRun.Script(plan);
        }
        return exit;
    }

    /// <summary>
    /// Set by RunHeadless and read by AttachWindow, so the first must run before the second on the
    /// same instance. Null means there is no script to play.
    /// </summary>
    private FenwoldDevelopment.TopDownGame.Scripting.InputScript? _script;

    public void AttachWindow(Trenchline.Engine.Raylib.RaylibApp app, DesktopRun run)
    {
        if (FortifyRun.Selected(run)) FortifyRun.FreshRecord(run);
        if (_script is not null) InputScriptRun.Attach(app, _script);
        // Prints the state of the battle with each screenshot, so that the picture can be checked
        // against text.
        app.OnScreenshot.Add(world =>
        {
            // A world without battle parts prints nothing. Within a battle, missing buying or
            // order parts drop only their own line.
            if (!world.Services.TryGet<BattleScene.Parts>(out var parts)) return;
            if (parts.Buying is { } buying) Console.WriteLine(BattleFlags.PanelsLine(world, buying));
            if (parts.Orders is { } orders) Console.WriteLine(BattleFlags.InterfaceLine(world, orders));
            foreach (var line in WorksReport.Lines(world)) Console.WriteLine(line);
        });
    }
}

/// <summary>--simulate [MISSION] --seconds S: the battle without a window, as fast as the machine allows, then a summary.</summary>
public sealed class SimulateMode : IDesktopMode
{
    public int Priority => 10;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--simulate", FlagValue.Optional, "run a battle of MISSION headless and print a summary", "MISSION"),
        new FlagSpec("--seconds", FlagValue.Required, "simulated seconds for --simulate (default 300)", "S"),
        new FlagSpec("--auto-buy", FlagValue.None, "with --simulate: every simulated second press the cheapest soldier button that can be pressed"),
        new FlagSpec(OnlineReportRun.Flag, FlagValue.Required, "with --simulate: post the battle's waves to the score service at URL and print the answer", "URL"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--simulate");

    public void CheckFlags(CommandLine flags)
    {
        flags.RequireFloat("--seconds", 0f, BattleFlags.MaxSeconds);
        // BalanceMode reads --seconds too and leaves its range to the check above.
        if (flags.Has("--seconds") && !flags.Has("--simulate") && !flags.Has("--balance")) flags.Errors.Add("--seconds goes with --simulate or --balance");
        if (flags.Has(OnlineReportRun.Flag) && !flags.Has("--simulate")) flags.Errors.Add(OnlineReportRun.Flag + " goes with --simulate");
        if (flags.Has("--auto-buy") && !flags.Has("--simulate") && !flags.Has("--balance")) flags.Errors.Add("--auto-buy goes with --simulate");
    }

    public int? RunHeadless(DesktopRun run)
    {
        string? mission = run.Flags.Value("--simulate");
        // Comes before the mission check, because UnknownMission lets broken content pass as if
        // the name were fine.
        if (!run.ContentUsable())
        {
            Console.Error.WriteLine($"error: the content has {run.Content.Problems.Count} problem(s); nothing was simulated");
            return 1;
        }
        if (BattleFlags.UnknownMission(run, mission) is { } bad) return bad;
        var (script, scriptExit) = InputScriptRun.Load(run);
        if (scriptExit is { } badScript) return badScript;
        FortificationPlan? plan = null;
        if (FortifyRun.Selected(run))
        {
            // The assignment inside the test keeps the plan for later; a null one ends the run
            // before any battle is built.
            if ((plan = FortifyRun.Plan(run)) is null) return 1;
            script = FortifyRun.Script(plan);
        }
        float seconds = run.Flags.Float("--seconds", 300f, 0f);
        // a fresh record that is never written, unless a data folder is named (a fortified run never keeps one)
        DataManager? progress = null;
        // Installed before the battle is created, so that the saved record is already in the
        // context. progress stays null for a run that must not be written.
        if (run.Flags.Has("--data-dir") && plan is null) progress = SavedProgress.Install(run);
        var result = BattleSimulation.Create(run.Context, mission, run.Seed, run.Flags.Int("--crowd", 0, 0));
        // The plan, script and buyer are all added to the finished world before Advance, so they
        // take part from the first simulated step.
        if (plan is not null) FortifyRun.Add(result.World, result.Parts, plan);
        if (script is not null) InputScriptRun.Attach(result, script);
        if (run.Flags.Has("--auto-buy")) BattleFlags.AutoBuy(result);
        // Only Advance is timed; building the battle, saving and printing stay out of the speed
        // figure.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        result.Advance(seconds);
        double wallSeconds = clock.Elapsed.TotalSeconds;
        progress?.Save();
        foreach (var line in result.SummaryLines()) Console.WriteLine(line);
        foreach (var line in result.WorksLines()) Console.WriteLine(line);
        Console.WriteLine(result.Close());
        // Without a saved record, the one in the run's context is used. The result is kept as the
        // exit code, so a failed post does not suppress the lines that follow.
        int online = OnlineReportRun.AfterBattle(run, progress ?? DataManager.Instance(run.Context));
        // 300 simulated seconds in 1.5 s of real time print as 200.0; the test avoids dividing by
        // zero.
        Console.WriteLine($"speed: {(wallSeconds > 0 ? seconds / wallSeconds : 0):0.0} simulated seconds per second ({wallSeconds:0.00} s wall clock)");
        // Errors logged in the battle give exit code 1 whatever the online post returned.
        if (result.Errors > 0)
        {
            Console.Error.WriteLine($"error: {result.Errors} error(s) were logged during the battle");
            return 1;
        }
        return online;
    }
}

/// <summary>
/// Limits, text lines and checks used by the battle modes here and by BalanceMode. UnknownMission
/// follows the convention of RunHeadless: null to carry on, a number to exit with.
/// </summary>
internal static class BattleFlags
{
    /// <summary>A hundred hours of battle, and a crowd far past what anyone would draw: bounds that keep a typo from running for ever.</summary>
    public const float MaxSeconds = 360_000f;
    public const int MaxCrowd = 2000;

    /// <summary>"interface: selected=N arrow=0|1 ready=K": units selected, a move arrow on screen, orders ready to be given.</summary>
    public static string InterfaceLine(World world, OrderParts orders)
    {
        // One visible arrow is enough, so the line carries 0 or 1 and not a count.
        bool arrow = world.FindAll<DrawArrowBehaviour>().Any(a => a.IsShown);
        return $"interface: selected={orders.Selection.SelectedCount} arrow={(arrow ? 1 : 0)} ready={orders.Orders.ReadyCount}";
    }

    /// <summary>"panels: roles=R enabled=E weapons=W tooltip=0|1": the soldier buttons shown and usable, the weapon buttons shown, the tooltip box.</summary>
    public static string PanelsLine(World world, BuyingParts buying)
    {
        // Locked buttons count as shown too. ActiveInHierarchy also requires every parent to be
        // active, so the buttons of a hidden panel are left out.
        var roles = buying.Soldiers.Buttons.Concat(buying.Soldiers.LockedButtons).Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        // Counted among the shown buttons only, so enabled is never above roles: eight shown with
        // three usable gives roles=8 enabled=3. An entry without a Button counts as not usable.
        int enabled = roles.Count(b => b.Button is { Interactable: true });
        int weapons = buying.Armoury.Buttons.Concat(buying.Armoury.LockedButtons).Count(b => b.SceneObject.ActiveInHierarchy);
        return $"panels: roles={roles.Count} enabled={enabled} weapons={weapons} tooltip={(buying.Tooltip.IsShown ? 1 : 0)}";
    }

    /// <summary>A stand-in player who keeps pressing the cheapest soldier button he can.</summary>
    public static FenwoldDevelopment.TopDownGame.Scripting.AutoBuyer AutoBuy(BattleSimulation sim) =>
        sim.World.CreateObject("Auto buyer").Add<FenwoldDevelopment.TopDownGame.Scripting.AutoBuyer>(a => a.Panel = sim.Parts.Buying?.Soldiers);

    /// <summary>Exit code 1 with the list of missions when the named one does not exist; null when all is well.</summary>
    public static int? UnknownMission(DesktopRun run, string? mission)
    {
        if (mission is null || !run.Content.Ok) return null; // broken content is reported as such, not as a missing mission
        // A catalogue that cannot be found is treated like a missing mission and falls through to
        // the error.
        if (TopDownEncyclopedia.TryGet(run.Context, out var catalogue) && catalogue.GetMission(mission) is not null) return null;
        Console.Error.WriteLine($"error: unknown mission \"{mission}\"; known: {string.Join(", ", run.Content.Database.All<MissionDefinition>().Select(m => "\"" + m.Name + "\""))}");
        return 1;
    }
}
