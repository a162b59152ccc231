using System.Security.Cryptography;
using System.Text;

namespace Trenchline.Engine.Storage;

/// <summary>
/// Preferences whose values carry a keyed verification code (HMAC-SHA256 over kind, key and value) stored
/// next to them in the same file. <see cref="Verify"/> tells a value the game wrote from one edited outside
/// it. Reads return the stored value either way; callers check <see cref="Verify"/> where it matters.
/// </summary>
public sealed class VerifiedPreferenceStore
{
    private readonly byte[] _secret;

    public VerifiedPreferenceStore(PreferenceStore store, string secret)
    {
        if (string.IsNullOrEmpty(secret)) throw new ArgumentException("the verification secret must not be empty", nameof(secret));
        Store = store;
        _secret = Encoding.UTF8.GetBytes(secret);
    }

    public VerifiedPreferenceStore(PreferenceStore store, PreferenceSettings settings) : this(store, settings.VerificationSecret) { }

    /// <summary>The same secret over another store (checking a backup before it is offered).</summary>
    public VerifiedPreferenceStore Over(PreferenceStore other) => new(other, _secret);

    private VerifiedPreferenceStore(PreferenceStore store, byte[] secret)
    {
        Store = store;
        _secret = secret;
    }

    /// <summary>The plain store underneath (key tests, and values that need no check).</summary>
    public PreferenceStore Store { get; }

    public bool HasKey(string key) => Store.HasKey(key);

    public string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public void SetString(string key, string value) => Write(key, new PreferenceStore.Entry(PreferenceKind.Text, value ?? "", 0, 0f));
    public void SetInt(string key, int value) => Write(key, new PreferenceStore.Entry(PreferenceKind.Integer, null, value, 0f));
    public void SetFloat(string key, float value) => Write(key, new PreferenceStore.Entry(PreferenceKind.Float, null, 0, value));

    public void DeleteKey(string key) => Store.DeleteKey(key);
    public void DeleteAll() => Store.DeleteAll();
    public bool Flush() => Store.Flush();

    /// <summary>True when the key exists and its value still matches the code the game wrote with it.</summary>
    public bool Verify(string key)
    {
        if (!Store.TryGetEntry(key, out var entry)) return false;
        var stored = Store.GetCode(key);
        if (stored is null) return false;
        byte[] expected = Code(key, entry);
        byte[] actual;
        try { actual = Convert.FromHexString(stored); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(expected, actual);
    }

    private void Write(string key, PreferenceStore.Entry entry) => Store.Set(key, entry, Convert.ToHexString(Code(key, entry)));

    private byte[] Code(string key, PreferenceStore.Entry entry) =>
        HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(entry.Canonical(key)));
}
