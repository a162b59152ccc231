using System.Security.Cryptography;
using System.Text;

namespace Trenchline.Server;

/// <summary>
/// A user's login: a random token handed out once, when the user is created, and sent back as
/// "Authorization: Bearer TOKEN". The service keeps only its SHA-256 hash, so a copy of the database logs no one in.
/// </summary>
internal static class LoginTokens
{
    public static (string Token, string Hash) Create()
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        return (token, Hash(token));
    }

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The token of an "Authorization: Bearer ..." header, or null when there is none or it is malformed.</summary>
    public static string? FromAuthorization(string? header)
    {
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[scheme.Length..].Trim();
        if (token.Length is < 16 or > 256) return null;
        foreach (char c in token)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return null;
        return token;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
