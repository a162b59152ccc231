using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Trenchline.Engine.Storage;

/// <summary>The kind of a stored preference value.</summary>
public enum PreferenceKind { Text, Integer, Float }

/// <summary>
/// Text, integer and float values by key, kept in one JSON file in the player's data folder. Changes stay
/// in memory until <see cref="Flush"/>, which writes a temporary file, syncs it to disk and renames it over
/// the old one: a crash or a power cut during a save leaves the last good file in place. A file that cannot
/// be read is moved aside under a time-stamped name and reported in the log; it is never overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _codes = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    /// <summary>Opens (or starts) the store backed by <paramref name="filePath"/>.</summary>
    public PreferenceStore(string filePath, Log log)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    /// <summary>The store of a game context: the settings' file name inside its data folder.</summary>
    public static PreferenceStore Open(GameContext context, PreferenceSettings? settings = null) =>
        new(Path.Combine(context.DataDirectory, (settings ?? new PreferenceSettings()).FileName), context.Log);

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>Set when the file could not be read and could not be moved aside either: flushing is refused so it is not lost.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Where an unreadable file was moved at start, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    public bool HasUnsavedChanges => _dirty;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Called after the temporary file is written and synced, just before it replaces the old file (tests simulate a crash here).</summary>
    internal Action<string>? BeforeReplace;

    // ---- values ----

    public bool HasKey(string key) => _values.ContainsKey(key);

    public PreferenceKind? KindOf(string key) => _values.TryGetValue(key, out var e) ? e.Kind : null;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Text ? e.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Integer ? e.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Float ? e.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(PreferenceKind.Text, value ?? "", 0, 0f), null);
    public void SetInt(string key, int value) => Set(key, new Entry(PreferenceKind.Integer, null, value, 0f), null);
    public void SetFloat(string key, float value) => Set(key, new Entry(PreferenceKind.Float, null, 0, value), null);

    public void DeleteKey(string key)
    {
        bool removed = _values.Remove(key);
        removed |= _codes.Remove(key);
        if (removed) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0 && _codes.Count == 0) return;
        _values.Clear();
        _codes.Clear();
        _dirty = true;
    }

    // ---- verification codes (kept for the verified store, next to the value they cover) ----

    internal void Set(string key, Entry entry, string? code)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = entry;
        // a plain write drops the code, so the value no longer verifies
        if (code is null) _codes.Remove(key); else _codes[key] = code;
        _dirty = true;
    }

    internal bool TryGetEntry(string key, out Entry entry) => _values.TryGetValue(key, out entry);

    internal string? GetCode(string key) => _codes.TryGetValue(key, out var c) ? c : null;

    // ---- file ----

    /// <summary>Writes the values if anything changed since the last flush. Returns false when the write failed (reported in the log).</summary>
    public bool Flush()
    {
        if (!_dirty && File.Exists(FilePath)) return true;
        if (IsReadOnly)
        {
            _log.Error($"preferences: not saving to {FilePath}: the unreadable file there could not be moved aside");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = Serialize();
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(TempPath);
            File.Move(TempPath, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not save {FilePath}: {ex.Message}");
            return false;
        }
    }

    private void Load()
    {
        // a temporary file means a flush stopped before its rename: the main file is the last good one
        try { if (File.Exists(TempPath)) File.Delete(TempPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }

        if (!File.Exists(FilePath)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        if (problem is null) return;

        _values.Clear();
        _codes.Clear();
        var aside = AsideName();
        try
        {
            File.Move(FilePath, aside);
            MovedAsidePath = aside;
            _log.Warning($"preferences: could not read {FilePath} ({problem}); moved it to {aside} and started with empty preferences");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            _log.Error($"preferences: could not read {FilePath} ({problem}) nor move it aside ({ex.Message}); preferences will not be saved");
        }
    }

    private string AsideName()
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = $"{FilePath}.unreadable-{stamp}";
        for (int i = 2; File.Exists(candidate); i++) candidate = $"{FilePath}.unreadable-{stamp}-{i}";
        return candidate;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, e) in _values)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case PreferenceKind.Text: w.WriteString("text", e.Text); break;
                    case PreferenceKind.Integer: w.WriteNumber("int", e.Integer); break;
                    case PreferenceKind.Float:
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                if (_codes.TryGetValue(key, out var code)) w.WriteString("code", code);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the file into the maps; returns what is wrong with it, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException ex) { return $"malformed JSON: {ex.Message}"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("format", out var f) || !f.TryGetInt32(out int format)) return "no format number";
            if (format > FormatVersion) return $"written by a newer version (format {format})";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object) return "no values object";
            foreach (var p in values.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object) return $"value of \"{p.Name}\" is not an object";
                Entry entry;
                if (v.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String)
                    entry = new Entry(PreferenceKind.Text, t.GetString()!, 0, 0f);
                else if (v.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv))
                    entry = new Entry(PreferenceKind.Integer, null, iv, 0f);
                else if (v.TryGetProperty("float", out var fl) && TryReadFloat(fl, out float fv))
                    entry = new Entry(PreferenceKind.Float, null, 0, fv);
                else return $"value of \"{p.Name}\" has no text, int or float";
                _values[p.Name] = entry;
                if (v.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String) _codes[p.Name] = c.GetString()!;
            }
        }
        _dirty = false;
        return null;
    }

    private static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value);
        return e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    internal readonly record struct Entry(PreferenceKind Kind, string? Text, int Integer, float Float)
    {
        /// <summary>The exact text the verification code covers: kind, key and value.</summary>
        public string Canonical(string key)
        {
            string value = Kind switch
            {
                PreferenceKind.Text => Text ?? "",
                PreferenceKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
                _ => BitConverter.SingleToInt32Bits(Float).ToString("X8", CultureInfo.InvariantCulture),
            };
            var sb = new StringBuilder();
            sb.Append((int)Kind).Append('\n').Append(key.Length).Append('\n').Append(key).Append('\n').Append(value);
            return sb.ToString();
        }
    }
}
