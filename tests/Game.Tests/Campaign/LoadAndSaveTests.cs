/*
 * Takes a DataManager through loading and saving, with files that are missing, edited, cut short,
 * from another version or locked by a second copy. Most tests first write a file, through a
 * manager or directly through a VerifiedPreferenceStore, then alter it and call Open, which loads
 * it again. The result is read from Status, the xp and the boxes the fixture recorded. Those boxes
 * are answered during loading, so the fixture's Answer has to be set before Open.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools;
using Trenchline.Engine.Storage;

namespace Trenchline.Game.Tests.Campaign;

public sealed class LoadAndSaveTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>Two saves, so the backup holds the first (50 xp) and the file the second (80 xp).</summary>
    private void TwoSaves()
    {
        var data = _f.Open();
        data.Statistics.Xp = 50;
        Assert.True(data.Save());
        data.Statistics.Xp = 80;
        Assert.True(data.Save());
        // The store is let go here, so the tests can edit the file without an open store over it.
        data.Store!.Store.Dispose();
    }

    [Fact]
    public void A_first_start_has_the_defaults_and_writes_nothing_before_the_first_save()
    {
        var data = _f.Open();
        Assert.Equal(SaveStatus.New, data.Status);
        Assert.Empty(_f.Messages);
        Assert.Equal("American", data.PlayerNation?.Name);
        Assert.Equal((30, 30), (data.CurrentManpower, data.MaxManpower));
        Assert.Equal(3f, data.DataReadOnly.PropagandaLeft.CurrentValue);
        Assert.True(data.DoShowTutorial);
        Assert.Equal(-1, data.MissionIndex);
        Assert.Equal(CampaignFixture.Start.Ticks, data.DataReadOnly.Manpower.LastRestoreTicks);

        data.Statistics.Xp = 10;
        // Changing the xp touches only memory. The file first appears with Save.
        Assert.False(File.Exists(_f.FilePath));
        Assert.True(data.Save());
        Assert.Equal(10, _f.Open().Statistics.Xp);
        Assert.Equal(SaveStatus.Loaded, DataManagerStatus());
    }

    /// <summary>
    /// Open installs the manager it makes in the context, so this gives the status of the latest
    /// one opened.
    /// </summary>
    private SaveStatus DataManagerStatus() => FenwoldDevelopment.TopDownGame.DataManager.Instance(_f.Context).Status;

    /// <summary>
    /// Accepting the backup brings back the first save with 50 xp. Declining it leaves a fresh
    /// record with 0.
    /// </summary>
    [Theory]
    [InlineData(true, SaveStatus.Restored, 50)]
    [InlineData(false, SaveStatus.Reset, 0)]
    public void An_edited_save_is_reset_with_the_cheat_box_kept_aside_and_its_backup_offered(bool takeBackup, SaveStatus status, int xp)
    {
        TwoSaves();
        // The record is a JSON text stored as a string inside the JSON file, so its quotes carry a
        // backslash there and the search text must include it.
        _f.EditFile("\\\"Xp\\\":80", "\\\"Xp\\\":99999");
        var edited = File.ReadAllText(_f.FilePath);
        _f.Answer = takeBackup;

        var data = _f.Open();
        Assert.Equal(new[] { DataManager.InvalidSaveTitle, DataManager.RestoreBackupTitle }, _f.Messages);
        Assert.Equal(DataManager.CheatText, _f.Texts[0]);
        Assert.Equal(status, data.Status);
        Assert.Equal(xp, data.Statistics.Xp);
        Assert.Equal(edited, File.ReadAllText(data.MovedAsidePath!)); // kept, unchanged
        // a restore is written at once; a refusal writes nothing
        Assert.Equal(takeBackup, File.Exists(_f.FilePath));
        if (takeBackup) Assert.Equal(50, _f.Open().Statistics.Xp);
    }

    [Fact]
    public void Another_major_version_is_reset_with_its_box()
    {
        // as a later build would write it: record and versions in one go
        var store = new VerifiedPreferenceStore(new PreferenceStore(_f.FilePath, _f.Log), new PreferenceSettings());
        // Written through the verifying store, so the record passes the check for edits and only
        // the major version can cause the reset.
        store.SetString(DataManagerSettings.DefaultSaveKey, "{\"Statistics\":{\"Xp\":70}}");
        store.SetInt(SaveDataManagement.MajorVersionKey, 2);
        store.SetInt(SaveDataManagement.MinorVersionKey, 0);
        store.Flush();

        var again = _f.Open();
        Assert.Equal(SaveStatus.Reset, again.Status);
        Assert.Equal(new[] { DataManager.InvalidSaveTitle }, _f.Messages); // no good backup to offer
        Assert.Equal(DataManager.MajorVersionText, _f.Texts[0]);
        Assert.Equal(0, again.Statistics.Xp);
    }

    [Fact]
    public void Another_minor_version_loads_but_is_still_checked()
    {
        var data = _f.Open();
        data.Statistics.Xp = 70;
        data.Save();
        // The version is changed through the store, not in the text, so the file still verifies
        // and the minor version is the only difference.
        data.Store!.SetInt(SaveDataManagement.MinorVersionKey, 1);
        data.Store.Flush();
        Assert.Equal(70, _f.Open().Statistics.Xp);
        Assert.Empty(_f.Messages);

        // an edit with the minor version changed does not slip past the check
        _f.EditFile("\\\"Xp\\\":70", "\\\"Xp\\\":7000");
        // With the backup declined, 0 xp shows that the edited 7000 was thrown out.
        _f.Answer = false;
        Assert.Equal(0, _f.Open().Statistics.Xp);
        Assert.Equal(DataManager.InvalidSaveTitle, _f.Messages[0]);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"LoginStreak\":\"many\"}")]
    public void A_verified_record_that_cannot_be_read_is_an_invalid_save_not_a_crash(string record)
    {
        // The stored record verifies and has the right versions, so loading gets as far as reading
        // it, and that step alone can fail.
        var store = new VerifiedPreferenceStore(new PreferenceStore(_f.FilePath, _f.Log), new PreferenceSettings());
        store.SetString(DataManagerSettings.DefaultSaveKey, record);
        SaveDataManagement.SetSaveVersion(store);
        store.Flush();

        var data = _f.Open();
        Assert.Equal(SaveStatus.Reset, data.Status);
        Assert.Equal(DataManager.InvalidSaveTitle, _f.Messages[0]);
        Assert.Equal(DataManager.CheatText, _f.Texts[0]);
    }

    [Fact]
    public void A_save_cut_in_half_is_moved_aside_unchanged_and_the_backup_restored_without_a_box()
    {
        TwoSaves();
        // Kept as bytes, so the comparison with the file moved aside is exact. A damaged file is
        // no sign of cheating, so unlike an edited one it leads to no question.
        var whole = File.ReadAllBytes(_f.FilePath);
        var half = whole[..(whole.Length / 2)];
        File.WriteAllBytes(_f.FilePath, half);

        var data = _f.Open();
        Assert.Empty(_f.Messages);
        Assert.Equal(SaveStatus.Restored, data.Status);
        Assert.Equal(50, data.Statistics.Xp);
        Assert.Equal(half, File.ReadAllBytes(data.MovedAsidePath!));
    }

    [Fact]
    public void A_save_writes_the_record_and_both_versions_in_one_file_and_keeps_the_last_as_backup()
    {
        TwoSaves();
        // A new store reads from the file itself, so the record and both versions are checked as
        // they were written.
        var store = new VerifiedPreferenceStore(new PreferenceStore(_f.FilePath, _f.Log), new PreferenceSettings());
        Assert.True(store.Verify(DataManagerSettings.DefaultSaveKey));
        Assert.True(SaveDataManagement.IsSameMajorVersion(store));
        Assert.True(SaveDataManagement.IsSameMinorVersion(store));
        var backup = PreferenceStore.ReadFile(_f.FilePath + ".bak", _f.Log)!;
        Assert.Contains("\"Xp\":50", backup.GetString(DataManagerSettings.DefaultSaveKey));
        // A temporary file left behind would mean that the save had not been completed.
        Assert.False(File.Exists(_f.FilePath + ".tmp"));
    }

    [Fact]
    public void Restarting_the_game_deletes_every_preference_and_the_backup()
    {
        TwoSaves();
        var data = _f.Open();
        // Both the file and its backup exist at this point. If the backup stayed, the next start
        // could bring the old progress back.
        data.ClearAllSaveData();
        Assert.Equal(SaveStatus.New, data.Status);
        Assert.Equal(0, data.Statistics.Xp);
        Assert.False(File.Exists(_f.FilePath + ".bak"));
        Assert.Equal(0, _f.Open().Statistics.Xp);
        Assert.Empty(_f.Messages); // nothing is left to offer
    }

    [Fact]
    public void A_second_copy_on_the_folder_says_so_and_saves_nothing()
    {
        // Built by hand because Open does not ask for the lock, and this copy has to hold the
        // folder.
        var first = new DataManager(_f.Context, new VerifiedPreferenceStore(new PreferenceStore(_f.FilePath, _f.Log, new PreferenceStoreOptions { TakeLock = true }), new PreferenceSettings()));
        first.Load();
        first.Statistics.Xp = 5;
        Assert.True(first.Save());

        // A wait of zero makes the second copy give up on the lock at once instead of holding up
        // the test.
        using var locked = new PreferenceStore(_f.FilePath, _f.Log, new PreferenceStoreOptions { TakeLock = true, LockWait = TimeSpan.Zero });
        var second = new DataManager(_f.Context, new VerifiedPreferenceStore(locked, new PreferenceSettings()));
        second.Load();
        Assert.Equal(new[] { DataManager.FolderInUseTitle }, _f.Messages);
        Assert.Equal(5, second.Statistics.Xp); // it reads the first copy's progress
        second.Statistics.Xp = 999;
        Assert.False(second.Save());
        // Opened without asking for the lock, this reads the file as it stands: still 5, not the
        // 999 of the refused save.
        Assert.Equal(5, _f.Open().Statistics.Xp);
        // Disposed only now, so the first copy holds the lock while the second one loads and tries
        // to save.
        first.Store!.Store.Dispose();
    }
}
