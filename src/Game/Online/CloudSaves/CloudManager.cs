using System.Collections;
using FenwoldDevelopment.OnlineHighscores;
using QuarrendaleWebBackend.Application;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.CloudSaves;

/// <summary>
/// The cloud save's login and its two transfers. The social network names the account; the service keeps the
/// account's save slot with the player's online profile, so before a transfer the account is linked to the
/// profile's user (once a run) with this device's login. One transfer runs at a time. What the network answers is
/// never logged or shown: it carries the access token; the log and the label get the outcome and the account id.
/// </summary>
public sealed class CloudManager : Component
{
    public const string NotLoggedInText = "Not logged in";
    public const string NoProfileText = "Cloud saves are kept with your online profile: post a score after a battle first.";
    public const string AccountTakenText = "That account's cloud save belongs to another player's online profile.";
    public const string UnreachableText = "The cloud service cannot be reached.";
    public const string NoNetworkText = "There is no social network to log in with.";

    /// <summary>Shows the latest login or transfer message.</summary>
    public UIText? _log;
    /// <summary>The social network's application id; its own settings hold the one in use.</summary>
    public string FacebookAppId = "";

    [NotCopied] private string _facebookUserId = "";
    [NotCopied] public readonly Callbacks<string> OnLoggedIn = new();

    [NotCopied] private bool _busy;
    [NotCopied] private string? _linkedAccount;
    [NotCopied] private Guid? _linkedUser;

    /// <summary>The account logged in with, the key of the cloud slot; empty until a login answered.</summary>
    public string FacebookUserId => _facebookUserId;

    public ISocialNetwork? Social => World.Context is { } c && c.Services.TryGet<OnlineServices>(out var s) ? s.SocialNetwork : null;

    /// <summary>The social network holds a login (perhaps one remembered from an earlier run, whose account is not known yet).</summary>
    public bool IsLoggedIn => Social?.IsLoggedIn ?? false;

    /// <summary>Logged in, and the account is known: transfers can run.</summary>
    public bool HasAccount => IsLoggedIn && _facebookUserId.Length > 0;

    /// <summary>A transfer is running (the panel's buttons wait).</summary>
    public bool IsBusy => _busy;

    /// <summary>Why the last login failed, or null.</summary>
    public string? LastLoginError { get; private set; }

    /// <summary>Why the last transfer failed (before the saved progress saw any bytes), or null.</summary>
    public string? LastError { get; private set; }

    public int LastSavedBytes { get; private set; }
    public int LastLoadedBytes { get; private set; }

    /// <summary>The latest message, as the label shows it.</summary>
    public string LastMessage { get; private set; } = "";

    protected override void OnCreate()
    {
        // once a run: the network object lives as long as the game's online services
        if (Social is { IsInitialized: false } social) social.Init(HandleInitFinished);
    }

    public void HandleInitFinished() { }

    // ---- login ----

    /// <summary>The login button: a login when there is none, else a request for the current account.</summary>
    public void LoginFacebook()
    {
        if (Social is not { } social)
        {
            LastLoginError = NoNetworkText;
            Log(NoNetworkText);
            return;
        }
        if (!social.IsLoggedIn) social.LogInWithReadPermissions(HandleFacebookLogin);
        else social.Api("/me", HandleFacebookLogin);
    }

    public void HandleFacebookLogin(SocialLoginResult? result)
    {
        if (result is null)
        {
            LastLoginError = "the login gave no answer";
            Log("Null Response\n");
            return;
        }
        string shown;
        if (result.Error is { } error)
        {
            LastLoginError = error;
            Log("Error Response:\n" + error);
            shown = error;
        }
        else if (result.Cancelled)
        {
            LastLoginError = "the login was cancelled";
            Log("Cancelled Response:\n");
            shown = "Login cancelled";
        }
        else if (result.RawResult.Length == 0)
        {
            LastLoginError = "the login gave an empty answer";
            Log("Empty Response\n");
            shown = "The login gave no answer";
        }
        else if (result.AccountId is not { } id || !OnlineProtocol.IsValidFacebookId(id))
        {
            LastLoginError = "the login named no account";
            Log("Error Response:\nthe answer names no account");
            shown = "The login named no account";
        }
        else
        {
            LastLoginError = null;
            Log("Success Response:\naccount " + id);
            _facebookUserId = id;
            Log("user id: " + id);
            World.Log.Info("ID: " + id);
            OnLoggedIn.Invoke(id);
            shown = "Logged in: account " + id;
        }
        // in place of the answer's text form, which carries the access token
        Log(shown);
        // linked now, so the first save already carries the account; a transfer tries again if this fails
        if (LastLoginError is null && !_busy) StartRoutine(LinkAfterLogin());
    }

    private IEnumerator LinkAfterLogin()
    {
        _busy = true;
        var link = new Outcome();
        yield return LinkAccount(link);
        _busy = false;
        if (link.Error is { } error)
        {
            World.Log.Info("cloud save: the account is not linked yet: " + error);
            Show(RestApiService.IsNoAnswer(error) ? UnreachableText : error);
        }
    }

    // ---- transfers ----

    /// <summary>Uploads the bytes to the account's slot; the result is told once it is known (not at all when logged out).</summary>
    public void SaveGame(byte[] data, Action<bool>? onResult)
    {
        if (!CanTransfer()) return;
        StartRoutine(SaveRoutine(data, onResult));
    }

    /// <summary>Downloads the account's slot; a failed download is only logged and shown on the label.</summary>
    public void LoadGame(Action<byte[]>? onFinished)
    {
        if (!CanTransfer()) return;
        StartRoutine(LoadSavedGame(onFinished));
    }

    /// <summary>The same load as a routine that checks the login first.</summary>
    public IEnumerator LoadGameRoutineChecked(Action<byte[]>? onFinished)
    {
        if (!CanTransfer()) yield break;
        yield return LoadSavedGame(onFinished);
    }

    private bool CanTransfer()
    {
        if (!HasAccount)
        {
            World.Log.Info(NotLoggedInText);
            return false;
        }
        if (_busy)
        {
            World.Log.Info("cloud save: a transfer is already running");
            return false;
        }
        return true;
    }

    private IEnumerator SaveRoutine(byte[] data, Action<bool>? onResult)
    {
        _busy = true;
        LastError = null;
        var link = new Outcome();
        yield return LinkAccount(link);
        bool ok = false;
        string? error = link.Error;
        if (error is null && Profile() is { } profile)
            yield return profile.SaveGameRoutine(data, _facebookUserId, () => ok = true, e => error = e);
        _busy = false;
        if (ok)
        {
            LastSavedBytes = data.Length;
            onResult?.Invoke(true);
            yield break;
        }
        Fail("Saving to the cloud failed: ", error ?? "no answer");
        onResult?.Invoke(false);
    }

    /// <summary>The routine that asks the profile for the slot's bytes.</summary>
    public IEnumerator LoadSavedGame(Action<byte[]>? onFinished)
    {
        _busy = true;
        LastError = null;
        var link = new Outcome();
        yield return LinkAccount(link);
        byte[]? loaded = null;
        string? error = link.Error;
        if (error is null && Profile() is { } profile)
            yield return profile.LoadGameRoutine(_facebookUserId, b => loaded = b, e => error = e);
        _busy = false;
        if (loaded is not null)
        {
            LastLoadedBytes = loaded.Length;
            onFinished?.Invoke(loaded);
            yield break;
        }
        Fail("Loading from the cloud failed: ", error ?? "no answer");
    }

    private sealed class Outcome
    {
        public string? Error;
    }

    /// <summary>The profile of the current record (a load replaces the record, so it is asked for each time).</summary>
    private OnlineData? Profile() =>
        World.Context is { } c && c.Services.TryGet<DataManager>(out var data) && c.Services.TryGet<OnlineServices>(out var services)
            ? SavedOnlineProfile.Connect(data, services)
            : null;

    /// <summary>The account linked to the profile's user, with this device's login for that user.</summary>
    private IEnumerator LinkAccount(Outcome outcome)
    {
        var profile = Profile();
        if (profile is null)
        {
            outcome.Error = "the online services are not set up";
            yield break;
        }
        var client = profile.RestApiService;
        if (profile.ParsedUserId is not { } user || client.Logins?.TokenFor(user) is null)
        {
            outcome.Error = NoProfileText;
            yield break;
        }
        if (_linkedAccount == _facebookUserId && _linkedUser == user) yield break;
        string? error = null;
        yield return client.PutFacebookId(user.ToString(), _facebookUserId, null, e => error = e);
        if (error is not null)
        {
            outcome.Error = error.StartsWith("HTTP 409", StringComparison.Ordinal) ? AccountTakenText : error;
            yield break;
        }
        _linkedAccount = _facebookUserId;
        _linkedUser = user;
        profile.SetFacebookId(_facebookUserId);
    }

    private void Fail(string what, string error)
    {
        LastError = error;
        string reason = RestApiService.IsNoAnswer(error) ? UnreachableText : error;
        // the panel says it; a service that is down or a missing profile is no fault of the game
        World.Log.Info("cloud save: " + what + error);
        Show(what + reason);
    }

    // ---- the label ----

    /// <summary>Logs the message and shows it on the label (replacing what it showed). Hides the component's log: use World.Log here.</summary>
    public new void Log(string message)
    {
        World.Log.Info(message.TrimEnd('\n'));
        Show(message);
    }

    public new void Log(string[] messages)
    {
        foreach (var m in messages) Log(m);
    }

    /// <summary>Shows a message on the label only.</summary>
    public void Show(string message)
    {
        LastMessage = message.TrimEnd('\n');
        if (_log != null) _log.Text = message + "\n";
    }
}
