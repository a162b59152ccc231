using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// Opens the tutorial at the start of a battle while the saved progress wants it (and a player is at the window,
/// <see cref="TutorialSwitch"/>), and keeps the player's "show again" choice when it closes. A tutorial that is not
/// wanted loses its pages.
/// </summary>
public sealed class ShowTutorial : Component
{
    public TutorialBehaviour? _tutorial;

    /// <summary>Raised when the tutorial closes, with the choice kept.</summary>
    [NotCopied] public readonly Callbacks<bool> OnClosed = new();

    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    protected override void OnStart()
    {
        if (_tutorial == null) return;
        var allowed = TutorialSwitch.Of(World.Context);
        // no player at a window: leave the tutorial and the saved choice as they are
        if (allowed is not { Enabled: true }) return;
        var data = Data;
        if (data is { DoShowTutorial: false } && !allowed.Always)
        {
            _tutorial.DestroyPages();
            return;
        }
        _tutorial.DoShowAgain = data?.DoShowTutorial ?? true;
        _tutorial.OnQuit.Add(Keep);
        _tutorial.StartTutorial();
    }

    private void Keep(bool showAgain)
    {
        if (Data is { } data) data.DoShowTutorial = showAgain;
        OnClosed.Invoke(showAgain);
    }

    /// <summary>Shows the tutorial again at the next battle (for trying it out).</summary>
    public void ShowTutorialNextGame()
    {
        if (Data is { } data) data.DoShowTutorial = true;
    }
}
