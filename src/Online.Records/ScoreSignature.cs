using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace QuarrendaleWebBackend.Application;

/// <summary>
/// The score signature both sides compute: SHA-1 of the score's decimal text followed by a shared suffix, as 40
/// uppercase hexadecimal digits. It only tells a score typed into a request by hand from one the game built; the
/// suffix sits in every client, so it proves nothing about who sent it.
/// </summary>
public sealed class ScoreSignature
{
    /// <summary>Environment variable that replaces <see cref="DefaultSuffix"/> (client and service must agree).</summary>
    public const string SuffixVariable = "TRENCHLINE_SCORE_SUFFIX";

    public const string DefaultSuffix = "DoUgV0Z7PT37pkbW1WGxBbvawk";

    public ScoreSignature(string? suffix = null) => Suffix = string.IsNullOrEmpty(suffix) ? DefaultSuffix : suffix;

    public string Suffix { get; }

    /// <summary>The suffix from the environment when it is set there, else the default.</summary>
    public static ScoreSignature FromEnvironment() => new(Environment.GetEnvironmentVariable(SuffixVariable));

    /// <summary>SHA-1 of the input and the suffix as ASCII, in 40 uppercase hexadecimal digits.</summary>
    public string HashValue(string input) => Convert.ToHexString(SHA1.HashData(Encoding.ASCII.GetBytes(input + Suffix)));

    /// <summary>The signature of a score: the hash of its decimal text ("-3" for minus three).</summary>
    public string Sign(int score) => HashValue(score.ToString(CultureInfo.InvariantCulture));

    /// <summary>Does the signature belong to the score? Compared in constant time; letter case of the digits does not matter.</summary>
    public bool Verify(int score, string? signature)
    {
        if (signature is null || signature.Length != 40) return false;
        var expected = Encoding.ASCII.GetBytes(Sign(score));
        var given = Encoding.ASCII.GetBytes(signature.ToUpperInvariant());
        return given.Length == expected.Length && CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
