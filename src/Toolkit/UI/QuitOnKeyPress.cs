using Trenchline.Engine;
using Trenchline.Engine.Input;

namespace FenwoldTools.UI;

/// <summary>
/// Asks before the program closes: a quit key stops the game almost completely and opens the scene's message
/// box "Quit game?"; OK restores the speed and quits, Cancel restores the speed the game had (a paused game
/// stays paused). Quit keys do nothing while the prompt, or any other box, is open, and in the frame one
/// closed: a second press must not overwrite the speed the prompt keeps.
/// </summary>
public sealed class QuitOnKeyPress : Component
{
    public const string Title = "Quit game?";
    public const string Text = "Are you sure you wish to quit the game and exit the application?";
    /// <summary>The speed the game runs at while the prompt is open: nearly stopped.</summary>
    public const float PromptTimeScale = 0.000001f;

    public Key[] _quitKeys = { Key.Escape };
    /// <summary>When set and true, something else on screen takes the key this frame (a sub-screen that Escape closes).</summary>
    public Func<bool>? _keyTaken;

    [NotCopied] public float _timeScale = 1f;
    [NotCopied] private bool _prompting;
    [NotCopied] private int _closedInFrame = -1;

    public bool IsPrompting => _prompting;

    protected override void OnUpdate()
    {
        if (_prompting || _closedInFrame == Time.FrameCount) return;
        var input = World.Input;
        foreach (var key in _quitKeys)
        {
            if (!input.WasKeyPressed(key)) continue;
            if (_keyTaken?.Invoke() == true) return;
            Prompt();
            return;
        }
    }

    /// <summary>Opens the prompt (as a quit key does); nothing when one is already open.</summary>
    public void Prompt()
    {
        if (_prompting) return;
        var box = MessageBoxBehaviour.Instance(World) ?? SceneObject.AddComponent<MessageBoxBehaviour>();
        // another question is on screen: its answer must not pick up the quit
        if (box.IsOpen) return;
        _prompting = true;
        _timeScale = World.Time.TimeScale;
        World.Time.TimeScale = PromptTimeScale;
        box.Show(Title, Text, Quit, Stay);
    }

    private void Quit()
    {
        Restore();
        if (World.Context is { } context && context.Services.TryGet<AppControl>(out var app)) app.RequestQuit();
    }

    private void Stay() => Restore();

    private void Restore()
    {
        _prompting = false;
        _closedInFrame = Time.FrameCount;
        World.Time.TimeScale = _timeScale;
    }
}
