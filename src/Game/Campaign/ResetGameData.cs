using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The menu's "start over": asks first, then deletes every saved preference and the backup.</summary>
public sealed class ResetGameData : Component
{
    public const string Title = "Restart game";
    public const string Question = "Are you sure you wish to reset all game data and start over?";

    /// <summary>Raised after the reset (the menu shows itself anew).</summary>
    [NotCopied] public readonly Callbacks OnReset = new();

    public void AskToRestart()
    {
        if (MessageBoxBehaviour.Instance(World) is not { } box || World.Context is not { } context) return;
        box.Show(Title, Question, () =>
        {
            DataManager.Instance(context).ClearAllSaveData();
            OnReset.Invoke();
        });
    }
}
