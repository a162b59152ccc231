namespace Trenchline.Engine.Storage;

/// <summary>
/// Where the preferences live and the secret the verified store signs with. The defaults are kept here,
/// in one place; a build or a player can override the secret without touching game code.
/// </summary>
public sealed class PreferenceSettings
{
    /// <summary>Environment variable that replaces <see cref="DefaultVerificationSecret"/>.</summary>
    public const string SecretVariable = "TRENCHLINE_PREFERENCE_SECRET";

    /// <summary>
    /// Default key of the verification codes. It only tells an edited save from an untouched one on this
    /// machine; anything kept in a client is readable by a determined player.
    /// </summary>
    public const string DefaultVerificationSecret = "trenchline-preferences-7c41d9e2a0b35f68";

    public const string DefaultFileName = "preferences.json";

    public string FileName { get; init; } = DefaultFileName;

    public string VerificationSecret { get; init; } = DefaultVerificationSecret;

    /// <summary>The defaults, with the secret taken from the environment when it is set there.</summary>
    public static PreferenceSettings FromEnvironment()
    {
        var secret = Environment.GetEnvironmentVariable(SecretVariable);
        return string.IsNullOrEmpty(secret) ? new PreferenceSettings() : new PreferenceSettings { VerificationSecret = secret };
    }
}
