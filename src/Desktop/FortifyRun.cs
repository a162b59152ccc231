using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.Scripting;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>
/// --fortify (with --battle or --simulate): a fresh save record that is never written, the plan's engineers and
/// its cost in points, and the plan dragged from the construction panel by an input script; the engineers are
/// sent to their nearest unfinished sites.
/// </summary>
public static class FortifyRun
{
    public const string Flag = "--fortify";
    public const string PlanName = "Fortify";

    public static FlagSpec Spec => new(Flag, FlagValue.None, "with --battle or --simulate: two engineers build a fixed plan of works dragged from the construction panel (a fresh save record, never saved)");

    public static void CheckFlags(CommandLine flags)
    {
        if (!flags.Has(Flag)) return;
        if (!flags.Has("--battle") && !flags.Has("--simulate")) flags.Errors.Add(Flag + " goes with --battle or --simulate");
        if (flags.Has(InputScriptRun.Flag)) flags.Errors.Add(Flag + " plays its own script: it does not go with " + InputScriptRun.Flag);
    }

    public static bool Selected(DesktopRun run) => run.Flags.Has(Flag);

    /// <summary>The content's plan; null (with a message) when the content has none.</summary>
    public static FortificationPlan? Plan(DesktopRun run)
    {
        var plan = run.Context.Content.Get<FortificationPlan>(PlanName);
        if (plan is null) Console.Error.WriteLine($"error: the content has no fortification plan called \"{PlanName}\" (content/scenes/fortify.json)");
        return plan;
    }

    public static InputScript Script(FortificationPlan plan) => InputScript.Parse("the fortification plan", FortifyRunner.Script(plan));

    /// <summary>Puts the plan's runner into a built battle.</summary>
    public static FortifyRunner Add(World world, BattleScene.Parts parts, FortificationPlan plan) =>
        world.CreateObject("Fortify").Add<FortifyRunner>(r => { r.Plan = plan; r.Buy = parts.Buy; });

    /// <summary>A record of progress in memory only: the run starts from nothing and saves nothing.</summary>
    public static DataManager FreshRecord(DesktopRun run)
    {
        var fresh = new DataManager(run.Context);
        fresh.Load();
        return fresh.Install();
    }
}
