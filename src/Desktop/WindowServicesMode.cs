using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>
/// What only the window offers the scenes: the scene host, so the title can show the battle loading, and the
/// first-battle tutorial, for a player at the window (not for screenshots, input scripts or the fortified run,
/// unless --tutorial asks for it, whatever the saved choice).
/// </summary>
public sealed class WindowServicesMode : IDesktopMode
{
    public const string TutorialFlag = "--tutorial";

    public int Priority => 5;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec(TutorialFlag, FlagValue.None, "in the window, open the first-battle tutorial in the battle even with --screenshot or --input, whatever the saved choice"),
    };

    public bool IsSelected(CommandLine flags) => false;

    public void CheckFlags(CommandLine flags)
    {
        if (flags.Has(TutorialFlag) && (flags.Has("--simulate") || flags.Has("--balance")))
            flags.Errors.Add(TutorialFlag + " goes with the window, not with --simulate or --balance");
    }

    // only window runs register scenes
    public void RegisterScenes(SceneHost host, DesktopRun run)
    {
        var context = run.Context;
        if (!context.Services.Has<SceneHost>()) context.Services.Install(host);
        bool asked = run.Flags.Has(TutorialFlag);
        bool unattended = run.Flags.Has("--screenshot") || run.Flags.Has(InputScriptRun.Flag) || FortifyRun.Selected(run);
        context.Services.Install(new TutorialSwitch { Enabled = asked || !unattended, Always = asked });
    }
}
