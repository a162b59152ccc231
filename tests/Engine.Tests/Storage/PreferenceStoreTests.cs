/*
 * Checks the preference store against real files in a temporary folder. Setters change memory and
 * Flush writes the file, so most tests set, flush and then open a second store to see what reached
 * the disk. The later tests cover failure and sharing: interrupted writes, unreadable files, the
 * backup left by the previous flush, and the lock that lets one writer at a time use the folder.
 */
using Trenchline.Engine.Storage;

namespace Trenchline.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tl-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stores opened by one test share this log, so _sink shows the warnings and errors of them
    /// all.
    /// </summary>
    private readonly Log _log;
    private readonly MemoryLogSink _sink;

    public PreferenceStoreTests()
    {
        Directory.CreateDirectory(_dir);
        (_log, _sink) = Log.InMemory();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "preferences.json");

    /// <summary>
    /// Each call builds a new store that reads the file afresh, so values seen through it came from
    /// disk and not from another store's memory. It asks for no lock.
    /// </summary>
    private PreferenceStore Open() => new(FilePath, _log);

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("{\"DaysPassed\":3,\"Name\":\"Zoë \\\"the\\\" Brave\"}\nline two")]
    public void Text_round_trips(string value)
    {
        var store = Open();
        store.SetString("Save key", value);
        Assert.True(store.Flush());
        Assert.Equal(value, Open().GetString("Save key", "missing"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-42)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Integers_round_trip(int value)
    {
        var store = Open();
        store.SetInt("major version", value);
        store.Flush();
        // The default is none of the tested values, so a lost key cannot pass as a round trip.
        Assert.Equal(value, Open().GetInt("major version", 12345));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(-2.5e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Floats_round_trip_exactly(float value)
    {
        var store = Open();
        store.SetFloat("volume", value);
        store.Flush();
        // Comparing bits is stricter than comparing floats, which treats 0 and -0 as equal.
        // Infinity and NaN are in the data because JSON has no number literal for them.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Open().GetFloat("volume", 7f)));
    }

    [Fact]
    public void Key_test_delete_and_delete_all_are_kept_after_a_flush()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetFloat("c", 3f);
        store.DeleteKey("b");
        store.Flush();
        var again = Open();
        Assert.True(again.HasKey("a"));
        Assert.False(again.HasKey("b"));
        // Sorted first, so the test does not depend on the order in which the store lists its
        // keys.
        Assert.Equal(new[] { "a", "c" }, again.Keys.OrderBy(k => k));
        again.DeleteAll();
        again.Flush();
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void A_value_read_as_another_kind_gives_the_default()
    {
        var store = Open();
        store.SetString("n", "5");
        // The text "5" is not converted to a number: the caller gets its default and the entry
        // stays text.
        Assert.Equal(9, store.GetInt("n", 9));
        Assert.Equal(PreferenceKind.Text, store.KindOf("n"));
    }

    [Fact]
    public void Nothing_is_written_before_a_flush()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.False(File.Exists(FilePath));
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_flush_interrupted_before_the_rename_leaves_the_old_values()
    {
        var store = Open();
        store.SetString("Save key", "good save");
        store.Flush();

        store.SetString("Save key", "new save");
        // The hook runs once the temporary file is written but before it replaces the real one.
        // Throwing there stops the flush halfway, and Flush reports this by returning false.
        store.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(store.Flush());
        Assert.True(File.Exists(FilePath + ".tmp")); // the crash left the temporary file behind

        var after = Open();
        Assert.Equal("good save", after.GetString("Save key"));
        // Opening a store clears the leftover temporary file and does not warn about it, since the
        // real file is still whole.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(_sink.Warnings);
    }

    /// <summary>
    /// The first two cases fail as JSON. The others parse but do not fit: an array at the root, an
    /// entry of unknown kind, and a format number of 99.
    /// </summary>
    [Theory]
    [InlineData("this is not JSON")]
    [InlineData("{\"format\":1,\"values\":{\"Save key\":{\"te")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"colour\":\"red\"}}}")]
    [InlineData("{\"format\":99,\"values\":{}}")]
    public void An_unreadable_file_is_moved_aside_and_reported(string contents)
    {
        File.WriteAllText(FilePath, contents);
        var store = Open();
        Assert.Empty(store.Keys);
        Assert.NotNull(store.MovedAsidePath);
        Assert.StartsWith(FilePath + ".unreadable-", store.MovedAsidePath);
        Assert.Equal(contents, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains(_sink.Warnings, w => w.Contains("could not read") && w.Contains(store.MovedAsidePath!));

        // With the bad file out of the way, the store starts empty and saves under the usual name.
        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(contents, File.ReadAllText(store.MovedAsidePath!)); // never overwritten
        Assert.Equal(1, Open().GetInt("fresh"));
    }

    [Fact]
    public void Opening_from_a_game_context_uses_its_data_folder()
    {
        var context = new GameContext(_log, new Trenchline.Engine.Content.ContentDatabase(), _dir);
        var store = PreferenceStore.Open(context);
        Assert.Equal(Path.Combine(_dir, PreferenceSettings.DefaultFileName), store.FilePath);
    }
    // ---- backup, folder lock ----

    [Fact]
    public void Each_flush_keeps_the_file_it_replaces_as_the_backup()
    {
        var store = Open();
        store.SetString("Save key", "first");
        store.Flush();
        // The backup is the file a flush replaces, so it appears with the second flush and is
        // always one save behind.
        Assert.False(File.Exists(store.BackupPath)); // nothing was replaced yet
        var firstFile = File.ReadAllText(FilePath);

        store.SetString("Save key", "second");
        store.Flush();
        Assert.Equal(firstFile, File.ReadAllText(store.BackupPath));
        Assert.Equal("second", Open().GetString("Save key"));
    }

    [Theory]
    [InlineData(0.5)]   // a write cut in half
    [InlineData(0.0)]   // an empty file
    public void A_torn_file_is_moved_aside_unchanged_and_the_backup_is_read(double keep)
    {
        var store = Open();
        store.SetString("Save key", "older");
        store.Flush();
        store.SetString("Save key", "newer");
        store.Flush();
        var whole = File.ReadAllBytes(FilePath);
        // Half the bytes leave the JSON unclosed. The second flush above made "older" the backup,
        // and that is the value expected after loading.
        var torn = whole[..(int)(whole.Length * keep)];
        File.WriteAllBytes(FilePath, torn);

        var after = Open();
        Assert.True(after.LoadedFromBackup);
        Assert.Equal("older", after.GetString("Save key"));
        Assert.Equal(torn, File.ReadAllBytes(after.MovedAsidePath!));
        Assert.False(File.Exists(FilePath)); // nothing written until the game saves
        // The restored values are not yet in the main file, so they count as unsaved until the
        // next flush.
        Assert.True(after.HasUnsavedChanges);
        Assert.Contains(_sink.Warnings, w => w.Contains("read the backup"));
    }

    [Fact]
    public void A_file_moved_aside_by_its_reader_never_becomes_the_backup()
    {
        var store = Open();
        store.SetString("Save key", "good");
        store.Flush();
        store.SetString("Save key", "good too");
        // Two flushes are needed to have a backup at all; it now holds "good".
        store.Flush();
        var backup = File.ReadAllText(store.BackupPath);

        var reader = Open();
        var aside = reader.MoveAside("invalid");
        Assert.NotNull(aside);
        Assert.StartsWith(FilePath + ".invalid-", aside);
        reader.SetString("Save key", "fresh");
        // MoveAside left no main file to replace, so this flush must leave the backup as it was.
        // Otherwise the rejected file would push out the last good copy.
        reader.Flush();
        Assert.Equal(backup, File.ReadAllText(reader.BackupPath)); // the moved file did not replace the backup

        reader.DeleteBackup();
        Assert.False(reader.HasBackup);
    }

    [Fact]
    public void A_backup_can_be_read_alone_and_restored()
    {
        var store = Open();
        store.SetString("Save key", "keep me");
        store.Flush();
        store.SetString("Save key", "lose me");
        store.Flush();

        var backup = PreferenceStore.ReadFile(store.BackupPath, _log)!;
        Assert.True(backup.IsReadOnly);
        Assert.False(backup.Flush());
        // This changes only the store's values in memory; the flush after it puts them in the main
        // file.
        store.ReplaceValuesWith(backup);
        store.Flush();
        Assert.Equal("keep me", Open().GetString("Save key"));
        Assert.Null(PreferenceStore.ReadFile(Path.Combine(_dir, "missing.json"), _log));
        File.WriteAllText(Path.Combine(_dir, "bad.json"), "{");
        // Missing and unreadable files both give null, but unlike opening a store, ReadFile does
        // not move the bad file aside.
        Assert.Null(PreferenceStore.ReadFile(Path.Combine(_dir, "bad.json"), _log));
        Assert.True(File.Exists(Path.Combine(_dir, "bad.json"))); // a look changes nothing
    }

    [Fact]
    public void A_second_writer_on_the_folder_opens_read_only_and_never_writes()
    {
        using var first = Locked();
        first.SetString("Save key", "first copy");
        Assert.True(first.Flush());

        using var second = Locked();
        Assert.True(second.IsInUseElsewhere);
        Assert.Equal("first copy", second.GetString("Save key")); // it still reads
        second.SetString("Save key", "second copy");
        Assert.False(second.Flush());
        Assert.Equal("first copy", Open().GetString("Save key"));
        Assert.Contains(_sink.Errors, e => e.Contains("another copy of the game"));

        // The lock must be released here for the third store to get it. The using declaration
        // disposes the first store again at the end of the test, so a second Dispose has to be
        // harmless.
        first.Dispose();
        using var third = Locked();
        Assert.False(third.IsInUseElsewhere); // the lock is free once the first copy let go
        Assert.True(third.Flush());
    }

    [Fact]
    public void A_reader_without_the_lock_leaves_the_writers_temporary_file_alone()
    {
        using var writer = new PreferenceStore(FilePath, _log, new PreferenceStoreOptions { TakeLock = true });
        writer.SetInt("a", 1);
        writer.Flush();
        // Looks the same as a crash leftover, which opening normally deletes. Here the writer
        // holds the lock, so the file may be in use and the reader must keep its hands off.
        File.WriteAllText(FilePath + ".tmp", "half a write in progress");
        using var reader = Locked();
        Assert.True(File.Exists(FilePath + ".tmp"));
        Assert.Equal(1, reader.GetInt("a"));
    }

    /// <summary>
    /// Zero wait makes a store give up at once when the lock is taken, so the tests do not stall.
    /// </summary>
    private PreferenceStore Locked() => new(FilePath, _log, new PreferenceStoreOptions { TakeLock = true, LockWait = TimeSpan.Zero });
}
