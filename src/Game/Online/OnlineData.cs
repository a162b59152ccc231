using System.Collections;
using FenwoldDevelopment.OnlineHighscores;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Engine.Json;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The player's online profile, stored with the saved progress: the name shown in score lists, the service's user
/// id once the service created the user, the linked social-network account and the auto-post choice. The client
/// and the rank are run-time links, set by whoever loads the progress (<see cref="Connect"/>); the login token is
/// never stored here, since the save may go to the cloud.
/// </summary>
public sealed class OnlineData
{
    public string DisplayName = ScoreDtoInput.DefaultUserName;
    /// <summary>The service's user id (GUID text), empty until the first score created the user.</summary>
    public string UserId = "";
    public string FacebookId = "";
    public bool DoAutoSubmitScores;

    [NotStored] private RestApiService? __restApiService;
    [NotStored] private OnlineServices? _services;
    [NotStored] private Func<int>? _rank;
    [NotStored] private bool _nameEdited;

    /// <summary>Called when a stored member changed (a new user id, a name, the auto-post choice): the saved progress should be written.</summary>
    [NotStored] public Action? OnChanged;

    /// <summary>Links the profile to the game's online services and to the player's rank number.</summary>
    public OnlineData Connect(OnlineServices services, Func<int>? rank = null)
    {
        _services = services;
        _rank = rank;
        __restApiService = null;
        return this;
    }

    public bool IsConnected => _services is not null;

    /// <summary>The player's rank number: the position of the current rank in the player level table.</summary>
    public int Rank => _rank?.Invoke() ?? 0;

    /// <summary>The client, made on first use with the configured base address.</summary>
    public RestApiService RestApiService =>
        __restApiService ??= (_services ?? throw new InvalidOperationException("the online profile is not connected to the online services")).CreateClient();

    /// <summary>The user id as a GUID, or null when there is none or the save holds something else.</summary>
    public Guid? ParsedUserId => Guid.TryParse(UserId, out var id) && id != Guid.Empty ? id : null;

    /// <summary>
    /// Posts a score: for the known user when this device holds that user's login, otherwise as a new user whose id
    /// is then kept (after the caller's callback), so later scores go to it.
    /// </summary>
    public IEnumerator PutScore(int score, Action<ScoreDtoOutput>? callback, Action<string>? errorCallback)
    {
        var client = RestApiService;
        if (ParsedUserId is { } id && client.Logins?.TokenFor(id) is not null)
            return client.PutUserScore(id.ToString(), Rank, score, DisplayName, callback, errorCallback);
        return client.PutAnonymousUserScore(DisplayName, Rank, score, s => { callback?.Invoke(s); HandleNewUserCreatedCallback(s); }, errorCallback);
    }

    public IEnumerator SaveGameRoutine(byte[] data, string facebookId, Action? callback, Action<string>? errorCallback) =>
        RestApiService.SaveGameRoutine(data, facebookId, callback, errorCallback);

    public IEnumerator LoadGameRoutine(string facebookId, Action<byte[]>? onFinishedCallback, Action<string>? onFailedCallback) =>
        RestApiService.LoadGameRoutine(facebookId, onFinishedCallback, onFailedCallback);

    public void HandleNewUserCreatedCallback(ScoreDtoOutput score)
    {
        if (score.UserId == Guid.Empty) return;
        UserId = score.UserId.ToString();
        OnChanged?.Invoke();
    }

    /// <summary>Sets the shown name (kept as typed; lists mask bad words where they draw it).</summary>
    public void SetDisplayName(string name)
    {
        if (name == DisplayName && !_nameEdited) return;
        DisplayName = name;
        _nameEdited = false;
        OnChanged?.Invoke();
    }

    /// <summary>
    /// The name while it is being typed: held here at once, announced as a change only when the edit ends
    /// (<see cref="SetDisplayName"/>), so typing does not write the progress at every key.
    /// </summary>
    public void EditDisplayName(string name)
    {
        if (name == DisplayName) return;
        DisplayName = name;
        _nameEdited = true;
    }

    /// <summary>Keeps the social-network account linked to the user on the service (the cloud save's).</summary>
    public void SetFacebookId(string accountId)
    {
        if (accountId == FacebookId) return;
        FacebookId = accountId;
        OnChanged?.Invoke();
    }

    public void SetAutoSubmit(bool on)
    {
        if (on == DoAutoSubmitScores) return;
        DoAutoSubmitScores = on;
        OnChanged?.Invoke();
    }
}
