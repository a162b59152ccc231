using FenwoldDevelopment.TopDownGame.CloudSaves;
using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>How the last cloud transfer ended, as far as the saved progress is concerned.</summary>
public enum CloudOutcome { None, Saved, SaveFailed, Loaded, Refused }

/// <summary>
/// The bridge between the cloud panel and the saved progress: the record in its cloud form, a downloaded copy
/// taken only when it reads and checks as a whole record (anything else leaves the player's progress as it
/// was), and the result boxes.
/// </summary>
public sealed class CloudDataInterfacer : Component, ISaveGame
{
    public const string SaveSuccessTitle = "Save success", SaveFailureTitle = "Save failure", LoadSuccessTitle = "Load success", LoadFailureTitle = "Load failure";
    public const string SaveSuccessText = "Saved data to cloud.\nYou can now load this data from another device.";
    public const string SaveFailureText = "Something went wrong when saving to cloud.\nThis is a highly experimental feature ATM and it would be very kind if you would report any issues!";
    public const string LoadSuccessText = "Loaded data from cloud.\n";
    public const string LoadFailureText = "Loaded data from cloud failed.\nThis is a highly experimental feature ATM and it would be very kind if you would report any issues!";
    /// <summary>What the panel says of downloaded bytes that are not a saved game.</summary>
    public const string UnreadableText = "The cloud save cannot be read: your progress here is kept.";

    public CloudManagerUi? _cloudUi;

    public CloudOutcome LastOutcome { get; private set; }

    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    protected override void OnCreate()
    {
        if (_cloudUi != null) _cloudUi.SaveGameInterfacer = this;
    }

    public byte[] GetSaveData() => Data?.GetSaveData() ?? Array.Empty<byte>();

    public void SetSaveData(byte[] data)
    {
        if (Data is not { } progress) return;
        if (progress.SetSaveData(data))
        {
            LastOutcome = CloudOutcome.Loaded;
            Show("Loaded from the cloud.");
            Message(LoadSuccessTitle, LoadSuccessText);
            // the menu starts again over the new record (an older unscrambled copy is taken without announcing it)
            if (World.Context is { } c && c.Services.TryGet<AppControl>(out var app)) app.RequestScene(World.SceneName.Length > 0 ? World.SceneName : Scenes.TitleScene.SceneName);
        }
        else
        {
            LastOutcome = CloudOutcome.Refused;
            Show(UnreadableText);
            Message(LoadFailureTitle, LoadFailureText);
        }
    }

    public void ReportSaveResult(bool success)
    {
        LastOutcome = success ? CloudOutcome.Saved : CloudOutcome.SaveFailed;
        // a failure's reason is on the label already
        if (success) Show("Saved to the cloud.");
        if (success) Message(SaveSuccessTitle, SaveSuccessText);
        else Message(SaveFailureTitle, SaveFailureText);
    }

    private void Show(string text) => _cloudUi?._cloudManager?.Show(text);

    // the queue outlives the scene: a box raised as the menu starts again shows in the new one
    private void Message(string title, string text)
    {
        var request = new MessageBoxRequest(title, text);
        if (MessageBoxQueue.TryGet(World.Context, out var queue)) queue.Post(request);
        else World.Log.Warning(title + ": " + text);
    }
}
