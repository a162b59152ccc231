namespace Trenchline.Engine.Storage;

/// <summary>
/// Where the preferences live, the secret the verified store signs with and the key that scrambles cloud
/// copies of the save. The defaults are kept here, in one place; a build or a player can override them
/// without touching game code.
/// </summary>
public sealed class PreferenceSettings
{
    /// <summary>Environment variable that replaces <see cref="DefaultVerificationSecret"/>.</summary>
    public const string SecretVariable = "TRENCHLINE_PREFERENCE_SECRET";

    /// <summary>Environment variable that replaces <see cref="DefaultScramblingKey"/>.</summary>
    public const string ScramblingKeyVariable = "TRENCHLINE_SCRAMBLING_KEY";

    /// <summary>
    /// Default key of the verification codes. It only tells an edited save from an untouched one on this
    /// machine; anything kept in a client is readable by a determined player.
    /// </summary>
    public const string DefaultVerificationSecret = "trenchline-preferences-7c41d9e2a0b35f68";

    /// <summary>
    /// Default key the cloud copy of the save is scrambled with (17 printable ASCII characters). Every copy
    /// of the game that shares cloud saves must use the same one; it hides the text, it protects nothing.
    /// </summary>
    public const string DefaultScramblingKey = "Tr3nch-L1ne#Dig!n";

    public const string DefaultFileName = "preferences.json";

    public string FileName { get; init; } = DefaultFileName;

    public string VerificationSecret { get; init; } = DefaultVerificationSecret;

    public string ScramblingKey { get; init; } = DefaultScramblingKey;

    /// <summary>A scrambling key must be printable ASCII, so scrambled ASCII stays 7-bit.</summary>
    public static bool IsValidScramblingKey(string? key) => !string.IsNullOrEmpty(key) && key.All(c => c >= 0x20 && c < 0x7F);

    /// <summary>The defaults, with the secret and the scrambling key taken from the environment when they are set there.</summary>
    public static PreferenceSettings FromEnvironment()
    {
        var secret = Environment.GetEnvironmentVariable(SecretVariable);
        var key = Environment.GetEnvironmentVariable(ScramblingKeyVariable);
        return new PreferenceSettings
        {
            VerificationSecret = string.IsNullOrEmpty(secret) ? DefaultVerificationSecret : secret,
            ScramblingKey = IsValidScramblingKey(key) ? key! : DefaultScramblingKey,
        };
    }
}
