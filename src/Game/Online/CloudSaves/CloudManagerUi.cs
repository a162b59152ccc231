using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.CloudSaves;

/// <summary>
/// The cloud panel's buttons: log in (then "Logged in with ..."), and, once the account is known, save to and load
/// from the cloud. The two transfer buttons wait while one runs.
/// </summary>
public sealed class CloudManagerUi : Component
{
    public CloudManager? _cloudManager;
    public UIButton? _saveButton;
    public UIButton? _loadButton;
    public UIButton? _logInButton;
    public UIText? _logInButtonText;
    /// <summary>The saved progress's side of the transfers (filled in by the <see cref="CloudDataInterfacer"/>).</summary>
    [NotCopied] public ISaveGame? SaveGameInterfacer;

    [NotCopied] private Action<string>? _loggedIn;

    private string NetworkName => _cloudManager?.Social?.Name ?? "a social network";

    public const string IntroText = "Log in to keep a copy of your progress in the cloud.";

    public static string LogInText(string network) => "Log in with " + network;
    public static string LoggedInText(string network) => "Logged in with " + network;

    protected override void OnCreate()
    {
        if (_cloudManager != null)
        {
            _loggedIn = HandleLoggedIn;
            _cloudManager.OnLoggedIn.Add(_loggedIn);
            _logInButton?.OnClick.Add(_cloudManager.LoginFacebook);
        }
        _saveButton?.OnClick.Add(HandleSaveButtonClicked);
        _loadButton?.OnClick.Add(HandleLoadButtonClicked);
    }

    protected override void OnDestroy()
    {
        if (_loggedIn is not null && _cloudManager is { IsDestroyed: false }) _cloudManager.OnLoggedIn.Remove(_loggedIn);
    }

    protected override void OnStart()
    {
        if (_logInButtonText != null) _logInButtonText.Text = LogInText(NetworkName);
        ShowTransfers(false);
        if (_cloudManager is not { } cloud) return;
        // a login remembered from an earlier run: ask whose it is, and the buttons come with the answer
        if (cloud.IsLoggedIn) cloud.LoginFacebook();
        else cloud.Show(IntroText);
    }

    public void HandleLoggedIn(string userId)
    {
        ShowTransfers(true);
        if (_logInButtonText != null) _logInButtonText.Text = LoggedInText(NetworkName);
    }

    public void HandleSaveButtonClicked()
    {
        if (_cloudManager is not { } cloud || SaveGameInterfacer is not { } save || cloud.IsBusy) return;
        cloud.SaveGame(save.GetSaveData(), save.ReportSaveResult);
    }

    public void HandleLoadButtonClicked()
    {
        if (_cloudManager is not { } cloud || SaveGameInterfacer is not { } save || cloud.IsBusy) return;
        cloud.LoadGame(save.SetSaveData);
    }

    protected override void OnUpdate()
    {
        bool idle = _cloudManager is { IsBusy: false };
        if (_saveButton != null) _saveButton.Interactable = idle;
        if (_loadButton != null) _loadButton.Interactable = idle;
    }

    private void ShowTransfers(bool shown)
    {
        _saveButton?.SceneObject.SetActive(shown);
        _loadButton?.SceneObject.SetActive(shown);
    }
}
