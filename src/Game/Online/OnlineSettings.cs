using QuarrendaleWebBackend.Application;

namespace FenwoldDevelopment.OnlineHighscores;

/// <summary>
/// The web client's settings: the service's base address, the score suffix it shares with the service, the
/// social-network account the developer test panel saves to, and the account the development login gives (none by
/// default: logging in is then not available). Each default can be replaced from the environment.
/// </summary>
public sealed class OnlineSettings
{
    public const string WebServiceVariable = "TRENCHLINE_WEB_SERVICE";
    public const string DefaultWebService = "http://127.0.0.1:5080/api/user/";
    public const string TestAccountVariable = "TRENCHLINE_TEST_ACCOUNT_ID";
    public const string DefaultTestAccountId = "100000000000001";
    public const string SocialAccountVariable = "TRENCHLINE_SOCIAL_ACCOUNT";

    public string ApiUrl { get; set; } = DefaultWebService;

    public ScoreSignature Signature { get; set; } = new();

    public string TestAccountId { get; set; } = DefaultTestAccountId;

    /// <summary>The account the development social login gives; empty when this machine has none.</summary>
    public string SocialAccountId { get; set; } = "";

    public static OnlineSettings FromEnvironment()
    {
        string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;
        return new OnlineSettings
        {
            ApiUrl = NormaliseApiUrl(Env(WebServiceVariable) ?? DefaultWebService),
            Signature = ScoreSignature.FromEnvironment(),
            TestAccountId = Env(TestAccountVariable) ?? DefaultTestAccountId,
            SocialAccountId = Env(SocialAccountVariable) ?? "",
        };
    }

    /// <summary>
    /// A base address as the client appends paths to it: ending in "/", and with the service's "api/user/" added
    /// when only a host was given (http://127.0.0.1:5080 becomes http://127.0.0.1:5080/api/user/).
    /// </summary>
    public static string NormaliseApiUrl(string url)
    {
        url = url.Trim();
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && u.AbsolutePath is "" or "/") return url.TrimEnd('/') + "/api/user/";
        return url.EndsWith('/') ? url : url + "/";
    }

    /// <summary>Why the address cannot be used, or null when it can.</summary>
    public static string? CheckApiUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
            return $"\"{url}\" is not an http or https address";
        return null;
    }
}
