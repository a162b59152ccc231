using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Trenchline.Engine.Storage;

/// <summary>The kind of a stored preference value.</summary>
public enum PreferenceKind { Text, Integer, Float }

/// <summary>How a store treats its file: whether it takes the folder's single-writer lock, and how long it waits for it.</summary>
public sealed record PreferenceStoreOptions
{
    /// <summary>Take the lock beside the file, so a second copy of the game on the same folder never writes.</summary>
    public bool TakeLock { get; init; }

    /// <summary>How long to wait for a lock another process holds before giving up and opening read-only.</summary>
    public TimeSpan LockWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Read the file and never change anything on disk (a look at a backup).</summary>
    public bool ReadOnly { get; init; }
}

/// <summary>
/// Text, integer and float values by key, kept in one JSON file in the player's data folder. Changes stay
/// in memory until <see cref="Flush"/>, which writes a temporary file in the same folder and syncs it,
/// copies the current file to the backup beside it, renames the temporary file over the current one and
/// syncs the folder: a crash or a power cut at any moment leaves the last good file (or its backup) in
/// place. A file that cannot be read is moved aside under a time-stamped name and reported in the log,
/// never overwritten, and the backup is read instead. With <see cref="PreferenceStoreOptions.TakeLock"/>
/// the store holds a lock file next to its file for its lifetime; a second store that cannot get it opens
/// read-only and refuses to flush.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _codes = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly PreferenceStoreOptions _options;
    private FileStream? _lock;
    private bool _dirty;
    // the bytes of the file now at FilePath, when it passed its checks: only those become the backup
    private byte[]? _goodFileBytes;

    /// <summary>Opens (or starts) the store backed by <paramref name="filePath"/>.</summary>
    public PreferenceStore(string filePath, Log log, PreferenceStoreOptions? options = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _options = options ?? new PreferenceStoreOptions();
        IsReadOnly = _options.ReadOnly;
        if (_options.TakeLock && !_options.ReadOnly) TakeLock();
        Load();
    }

    /// <summary>The store of a game context: the settings' file name inside its data folder, with the folder's lock.</summary>
    public static PreferenceStore Open(GameContext context, PreferenceSettings? settings = null) =>
        new(Path.Combine(context.DataDirectory, (settings ?? new PreferenceSettings()).FileName), context.Log, new PreferenceStoreOptions { TakeLock = true });

    /// <summary>A read-only look at any store file (a backup); null when it cannot be read.</summary>
    public static PreferenceStore? ReadFile(string path, Log log)
    {
        if (!File.Exists(path)) return null;
        var store = new PreferenceStore(path, log, new PreferenceStoreOptions { ReadOnly = true });
        return store.ReadProblem is null ? store : null;
    }

    public string FilePath { get; }

    /// <summary>The copy of the last good file, kept beside it.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>The lock file of the folder's single writer.</summary>
    public string LockPath => FilePath + ".lock";

    private string TempPath => FilePath + ".tmp";

    /// <summary>Set when the store may not change the file: read-only by request, another copy holds the lock, or an unreadable file could not be moved aside.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Another process holds the folder's lock: this store reads but never writes.</summary>
    public bool IsInUseElsewhere { get; private set; }

    /// <summary>Where an unreadable file was moved at start, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The file could not be read and the values came from the backup.</summary>
    public bool LoadedFromBackup { get; private set; }

    /// <summary>What was wrong with the file when it was read, or null.</summary>
    public string? ReadProblem { get; private set; }

    public bool HasBackup => File.Exists(BackupPath);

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

    /// <summary>Takes every value (with its code) of another store, dropping this one's: restoring a backup.</summary>
    public void ReplaceValuesWith(PreferenceStore other)
    {
        _values.Clear();
        _codes.Clear();
        foreach (var (k, v) in other._values) _values[k] = v;
        foreach (var (k, c) in other._codes) _codes[k] = c;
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

    /// <summary>Writes the values if anything changed since the last flush. Returns false when the write failed or is not allowed (reported in the log).</summary>
    public bool Flush()
    {
        if (IsReadOnly)
        {
            _log.Error(IsInUseElsewhere
                ? $"preferences: not saving to {FilePath}: another copy of the game is using this folder"
                : _options.ReadOnly
                    ? $"preferences: not saving to {FilePath}: opened read-only"
                    : $"preferences: not saving to {FilePath}: the unreadable file there could not be moved aside");
            return false;
        }
        if (!_dirty && File.Exists(FilePath)) return true;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var bytes = Serialize();
            WriteSynced(TempPath, bytes);
            // the file about to be replaced passed its checks: it becomes the backup (a failed one was moved aside)
            if (_goodFileBytes is not null && File.Exists(FilePath)) WriteSynced(BackupPath, _goodFileBytes);
            BeforeReplace?.Invoke(TempPath);
            File.Move(TempPath, FilePath, overwrite: true);
            if (!string.IsNullOrEmpty(dir)) FolderSync.Sync(dir);
            _goodFileBytes = bytes;
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not save {FilePath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Moves the current file aside under "<c>FILE.REASON-TIME</c>" (a file whose contents failed a check of the
    /// caller's); it is never overwritten and never becomes the backup. Returns the new path, or null.
    /// </summary>
    public string? MoveAside(string reason)
    {
        if (IsReadOnly || !File.Exists(FilePath)) return null;
        var aside = AsideName(reason);
        try
        {
            File.Move(FilePath, aside);
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) FolderSync.Sync(dir);
            _goodFileBytes = null;
            _dirty = true;
            _log.Warning($"preferences: moved {FilePath} aside to {aside} ({reason})");
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // it failed a check all the same: it must not become the backup
            _goodFileBytes = null;
            _log.Error($"preferences: could not move {FilePath} aside ({ex.Message})");
            return null;
        }
    }

    /// <summary>Removes the backup (a reset of all progress).</summary>
    public void DeleteBackup()
    {
        if (IsReadOnly) return;
        try { if (File.Exists(BackupPath)) File.Delete(BackupPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log.Error($"preferences: could not delete {BackupPath} ({ex.Message})"); }
    }

    /// <summary>Lets go of the folder's lock.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    private static void WriteSynced(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private void TakeLock()
    {
        var dir = Path.GetDirectoryName(FilePath);
        var deadline = DateTime.UtcNow + _options.LockWait;
        while (true)
        {
            try
            {
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // FileShare.None: an exclusive lock that the system drops when the process ends, however it ends
                _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                IsReadOnly = true;
                IsInUseElsewhere = true;
                _log.Warning($"preferences: {Path.GetDirectoryName(FilePath)} is in use by another copy of the game ({ex.Message}); nothing will be saved");
                return;
            }
        }
    }

    private void Load()
    {
        // a temporary file means a flush stopped before its rename: the main file is the last good one
        if (!IsReadOnly)
        {
            try { if (File.Exists(TempPath)) File.Delete(TempPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }

        if (!File.Exists(FilePath)) return;
        byte[]? bytes = null;
        string? problem;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        if (problem is null)
        {
            _goodFileBytes = bytes;
            return;
        }

        ReadProblem = problem;
        _values.Clear();
        _codes.Clear();
        if (_options.ReadOnly) return;
        if (IsReadOnly)
        {
            _log.Warning($"preferences: could not read {FilePath} ({problem}); it is left as it is");
            return;
        }
        var aside = AsideName("unreadable");
        try
        {
            File.Move(FilePath, aside);
            MovedAsidePath = aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            IsReadOnly = true;
            _log.Error($"preferences: could not read {FilePath} ({problem}) nor move it aside ({ex.Message}); preferences will not be saved");
            return;
        }
        if (TryLoadBackup())
        {
            LoadedFromBackup = true;
            _dirty = true;
            _log.Warning($"preferences: could not read {FilePath} ({problem}); moved it to {aside} and read the backup {BackupPath}");
        }
        else _log.Warning($"preferences: could not read {FilePath} ({problem}); moved it to {aside} and started with empty preferences");
    }

    private bool TryLoadBackup()
    {
        if (!File.Exists(BackupPath)) return false;
        try
        {
            if (Parse(File.ReadAllBytes(BackupPath)) is null) return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _values.Clear();
        _codes.Clear();
        return false;
    }

    private string AsideName(string reason)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string candidate = $"{FilePath}.{reason}-{stamp}";
        for (int i = 2; File.Exists(candidate); i++) candidate = $"{FilePath}.{reason}-{stamp}-{i}";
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
