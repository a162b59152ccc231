using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Trenchline.Server.Blobs;

/// <summary>
/// The tokens of the embedded blob store, shaped like a storage access token: a query string with the permissions,
/// the expiry and an HMAC-SHA256 over the blob's path, the permissions and the expiry, keyed with a secret
/// that never leaves the server's data folder.
/// </summary>
internal sealed class BlobAccessToken
{
    private readonly byte[] _key;
    private readonly TimeProvider _time;

    public BlobAccessToken(byte[] key, TimeProvider time)
    {
        _key = key;
        _time = time;
    }

    /// <summary>A token (with its leading "?") for reading and writing the blob at <paramref name="blobPath"/> until the expiry.</summary>
    public string Issue(string blobPath, TimeSpan lifetime)
    {
        long expiry = _time.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        const string permissions = "rw";
        return $"?sv=1&sr=b&sp={permissions}&se={expiry.ToString(CultureInfo.InvariantCulture)}&sig={Signature(blobPath, permissions, expiry)}";
    }

    public enum Check { Valid, Missing, Expired, NotAllowed, BadSignature }

    /// <summary>Checks a request's query against the blob path and the permission it needs ('r' or 'w').</summary>
    public Check Verify(string blobPath, char permission, Func<string, string?> query)
    {
        string? sp = query("sp"), se = query("se"), sig = query("sig");
        if (string.IsNullOrEmpty(sp) || string.IsNullOrEmpty(se) || string.IsNullOrEmpty(sig)) return Check.Missing;
        if (!long.TryParse(se, NumberStyles.None, CultureInfo.InvariantCulture, out long expiry)) return Check.BadSignature;
        var expected = Encoding.ASCII.GetBytes(Signature(blobPath, sp, expiry));
        var given = Encoding.ASCII.GetBytes(sig);
        if (given.Length != expected.Length || !CryptographicOperations.FixedTimeEquals(expected, given)) return Check.BadSignature;
        if (_time.GetUtcNow().ToUnixTimeSeconds() >= expiry) return Check.Expired;
        if (!sp.Contains(permission)) return Check.NotAllowed;
        return Check.Valid;
    }

    private string Signature(string blobPath, string permissions, long expiry)
    {
        var text = $"{blobPath}\n{permissions}\n{expiry.ToString(CultureInfo.InvariantCulture)}";
        return Convert.ToBase64String(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(text))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
