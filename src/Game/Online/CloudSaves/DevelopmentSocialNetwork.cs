using System.Security.Cryptography;
using System.Text.Json;
using QuarrendaleWebBackend.Application;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.CloudSaves;

/// <summary>
/// The social-network login of a machine without a social network: the account is the one a setting names
/// (<c>TRENCHLINE_SOCIAL_ACCOUNT</c>); without one, logging in is not available and says so. A login is
/// remembered in a small file of the data folder (the account id only, never a token), so the next start
/// finds it as a real network's remembered login would be found.
/// </summary>
public sealed class DevelopmentSocialNetwork : ISocialNetwork
{
    public const string NotAvailableText = "Logging in is not available on this machine";
    public const string RememberFileName = "social-login.json";

    private readonly string _accountId;
    private readonly string? _rememberPath;
    private readonly Log? _log;
    private bool _loggedIn;

    /// <param name="accountId">The account a login gives; empty: logging in is not available.</param>
    /// <param name="rememberPath">Where a login is remembered between runs; null remembers it for this run only.</param>
    public DevelopmentSocialNetwork(string? accountId, string? rememberPath = null, Log? log = null)
    {
        _accountId = (accountId ?? "").Trim();
        _rememberPath = rememberPath;
        _log = log;
        _loggedIn = IsAvailable && Remembered() == _accountId;
    }

    public string Name => "dev account";

    /// <summary>An account is set, and it is one the service can keep a save slot for.</summary>
    public bool IsAvailable => OnlineProtocol.IsValidFacebookId(_accountId);

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => _loggedIn;

    public void Init(Action? onInitComplete)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void LogInWithReadPermissions(Action<SocialLoginResult> callback)
    {
        if (!IsAvailable)
        {
            if (_accountId.Length > 0) _log?.Warning("social login: the account set is not an account id (letters, digits, '-' and '_', up to 64)");
            callback(new SocialLoginResult { Error = NotAvailableText });
            return;
        }
        _loggedIn = true;
        Remember();
        // the shape of a real login answer, token and all: the panel must keep it to itself
        string token = "dev-" + RandomNumberGenerator.GetHexString(32, lowercase: true);
        callback(Answer(new Dictionary<string, string> { ["user_id"] = _accountId, ["access_token"] = token, ["granted_permissions"] = "public_profile" }));
    }

    public void Api(string query, Action<SocialLoginResult> callback)
    {
        if (!_loggedIn) { callback(new SocialLoginResult { Error = "not logged in" }); return; }
        if (query != "/me") { callback(new SocialLoginResult { Error = "unknown request " + query }); return; }
        callback(Answer(new Dictionary<string, string> { ["id"] = _accountId, ["name"] = "Development account " + _accountId }));
    }

    private static SocialLoginResult Answer(Dictionary<string, string> values) =>
        new() { RawResult = JsonSerializer.Serialize(values), ResultDictionary = values };

    private string? Remembered()
    {
        if (_rememberPath is null || !File.Exists(_rememberPath)) return null;
        try { return JsonSerializer.Deserialize<Stored>(File.ReadAllText(_rememberPath))?.AccountId; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException) { return null; }
    }

    private void Remember()
    {
        if (_rememberPath is null) return;
        try
        {
            if (Path.GetDirectoryName(_rememberPath) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllText(_rememberPath, JsonSerializer.Serialize(new Stored { AccountId = _accountId }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"social login: could not remember the login ({ex.GetType().Name}); the next start asks again");
        }
    }

    private sealed class Stored
    {
        public string AccountId { get; set; } = "";
    }
}
