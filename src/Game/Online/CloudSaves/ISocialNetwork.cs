namespace FenwoldDevelopment.TopDownGame.CloudSaves;

/// <summary>
/// The platform's social-network login, as the cloud panel uses it: initialise once, the logged-in state, a login
/// with read permissions, and the request for the current user ("/me"). Answers may come at once or later, on
/// the main thread.
/// </summary>
public interface ISocialNetwork
{
    /// <summary>The network's name as the panel shows it ("Logged in with " + name).</summary>
    string Name { get; }

    bool IsInitialized { get; }

    void Init(Action? onInitComplete);

    /// <summary>Whether the network holds a login (also one remembered from an earlier run).</summary>
    bool IsLoggedIn { get; }

    void LogInWithReadPermissions(Action<SocialLoginResult> callback);

    /// <summary>A graph request (GET) such as "/me".</summary>
    void Api(string query, Action<SocialLoginResult> callback);
}

/// <summary>
/// What a login or a graph request answered. The raw text carries the access token: it is for the network's
/// own use, and is never logged or shown (the text form leaves it out).
/// </summary>
public sealed class SocialLoginResult
{
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public string RawResult { get; init; } = "";
    public IReadOnlyDictionary<string, string> ResultDictionary { get; init; } = new Dictionary<string, string>();

    /// <summary>The account the answer names: its "user_id" entry, else its "id" entry; null when it names none.</summary>
    public string? AccountId =>
        ResultDictionary.TryGetValue("user_id", out var u) && !string.IsNullOrEmpty(u) ? u
        : ResultDictionary.TryGetValue("id", out var i) && !string.IsNullOrEmpty(i) ? i
        : null;

    // the outcome only: never the raw answer or the token
    public override string ToString() =>
        Error is not null ? "login error: " + Error
        : Cancelled ? "login cancelled"
        : RawResult.Length == 0 ? "empty login answer"
        : "login answer for account " + (AccountId ?? "(none)");
}
