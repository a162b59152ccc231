namespace QuarrendaleWebBackend.Application;

/// <summary>What client and service agree on beyond the records: the login header and the limits of a request.</summary>
public static class OnlineProtocol
{
    /// <summary>Response header of an anonymous score submission: the new user's login token, shown this once.</summary>
    public const string LoginTokenHeader = "Login-Token";

    /// <summary>Rows a list request may ask for.</summary>
    public const int MinCount = 1, MaxCount = 100;

    public const int MinWaves = 0, MaxWaves = 100_000;

    public const int MaxNameLength = 32;

    public const int MaxJsonBytes = 64 * 1024;

    public const int MaxBlobBytes = 4 * 1024 * 1024;

    /// <summary>How long a save-slot token may be used.</summary>
    public static readonly TimeSpan SaveSlotAccessLifetime = TimeSpan.FromMinutes(10);

    /// <summary>A social-network account id as the service accepts it: 1 to 64 letters, digits, '-' or '_'.</summary>
    public static bool IsValidFacebookId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }
}
