using Trenchline.Engine.Json;
using Trenchline.Engine.Storage;

namespace FenwoldTools;

/// <summary>A stored record that failed a check or could not be read.</summary>
public sealed class SaveDataException : Exception
{
    public SaveDataException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Storing, versioning and the tamper check of saved records in a verified preference store: a record is
/// one JSON text under its key, written together with the two version numbers in one flush.
/// </summary>
public static class SaveDataManagement
{
    public const string MajorVersionKey = "major version";
    public const string MinorVersionKey = "minor version";
    public const int MajorVersion = 1;
    public const int MinorVersion = 0;

    /// <summary>Declared for tools; the checks below run regardless.</summary>
    public const bool DoCheckForCheating = false;

    public static bool HasSavedSerializedData(VerifiedPreferenceStore store, string key) => store.HasKey(key);

    /// <summary>The key holds this build's major version, and it verifies.</summary>
    public static bool IsSameMajorVersion(VerifiedPreferenceStore store) =>
        store.Store.KindOf(MajorVersionKey) == PreferenceKind.Integer && store.GetInt(MajorVersionKey) == MajorVersion && store.Verify(MajorVersionKey);

    /// <summary>The key holds this build's minor version, and it verifies.</summary>
    public static bool IsSameMinorVersion(VerifiedPreferenceStore store) =>
        store.Store.KindOf(MinorVersionKey) == PreferenceKind.Integer && store.GetInt(MinorVersionKey) == MinorVersion && store.Verify(MinorVersionKey);

    /// <summary>
    /// True when a record of this major version is stored and does not verify. Another major version is
    /// not cheating (it is reset as a version change); another minor version is still checked, so editing
    /// the record together with the minor version key does not slip through.
    /// </summary>
    public static bool IsCheating(VerifiedPreferenceStore store, string key)
    {
        if (!IsSameMajorVersion(store)) return false;
        if (string.IsNullOrEmpty(store.GetString(key))) return false;
        return !store.Verify(key);
    }

    public static void SetSaveVersion(VerifiedPreferenceStore store)
    {
        store.SetInt(MajorVersionKey, MajorVersion);
        store.SetInt(MinorVersionKey, MinorVersion);
    }

    /// <summary>Reads the record under the key; throws <see cref="SaveDataException"/> when it does not verify or cannot be read.</summary>
    public static T LoadData<T>(VerifiedPreferenceStore store, string key) where T : class
    {
        if (IsCheating(store, key)) throw new SaveDataException("User cheat detected");
        if (!TryDeserializeObjectFromString<T>(store.GetString(key), out var value, out var problem))
            throw new SaveDataException($"the record under \"{key}\" could not be read: {problem}");
        return value!;
    }

    /// <summary>Stores the record and both version numbers, then writes them in one flush. False when the write failed.</summary>
    public static bool SaveData<T>(VerifiedPreferenceStore store, T data, string key)
    {
        store.SetString(key, SerializeObjectToString(data));
        SetSaveVersion(store);
        return store.Flush();
    }

    public static void DeleteData(VerifiedPreferenceStore store, string key) => store.DeleteKey(key);

    public static void DeleteAll(VerifiedPreferenceStore store) => store.DeleteAll();

    /// <summary>The record's compact JSON, every character outside 7-bit ASCII escaped.</summary>
    public static string SerializeObjectToString<T>(T obj) => RecordJson.Serialize(obj);

    public static T? DeserializeObjectFromString<T>(string text) where T : class =>
        TryDeserializeObjectFromString<T>(text, out var value, out var problem) ? value : throw new SaveDataException(problem!);

    /// <summary>Reads a record; false with the reason for malformed text, a null, or anything but a JSON object.</summary>
    public static bool TryDeserializeObjectFromString<T>(string? text, out T? value, out string? problem) where T : class
    {
        value = null;
        if (string.IsNullOrWhiteSpace(text)) { problem = "empty text"; return false; }
        if (!RecordJson.TryDeserialize(text, out value, out problem)) return false;
        if (value is null) { problem = "the text holds null, not a record"; return false; }
        return true;
    }
}
