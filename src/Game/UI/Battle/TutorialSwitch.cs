using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// Whether the first-battle tutorial may open: only where a player sits at the window. The program installs it
/// for window runs (not for screenshots or scripted input unless asked); without it, as in headless runs and
/// tests, the tutorial never opens.
/// </summary>
public sealed class TutorialSwitch
{
    /// <summary>The tutorial may open (it still follows the saved choice unless <see cref="Always"/>).</summary>
    public bool Enabled { get; init; }

    /// <summary>Shown whatever the saved choice (asked for on the command line).</summary>
    public bool Always { get; init; }

    public static TutorialSwitch? Of(GameContext? context) => context is not null && context.Services.TryGet<TutorialSwitch>(out var s) ? s : null;
}
