using System.Globalization;
using System.Text;
using FenwoldTools;
using Trenchline.Engine;
using Trenchline.Engine.Storage;

namespace FenwoldDevelopment.TopDownGame;

// loading, saving, the backup offer, the reset and the cloud copy
public sealed partial class DataManager
{
    public const string InvalidSaveTitle = "Invalid save";
    public const string CheatText = "Possible cheat detected...\n\n...or something just went terribly wrong. Regardless, the save had to be reset. If you think this is a bug we'd really appreciate if you would let us know about it";
    public const string MajorVersionText = "There has been a major version increase since you last played, making the old save file invalid. Your game progress therefore unfortunately has been rest. We are sorry for this but it is unfortunately not possible for us to run several versions of the game at once.";
    public const string RestoreBackupTitle = "Restore backup";
    public const string FolderInUseTitle = "Data folder in use";

    private bool _awaitingRestoreAnswer, _saveDeferred, _toldInUse, _toldNotSaving;

    /// <summary>How the last load found the stored record.</summary>
    public SaveStatus Status { get; private set; } = SaveStatus.New;

    /// <summary>Where a stored file that failed its checks was moved at the last load, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>A backup was offered and the player has not answered yet; saves wait for the answer.</summary>
    public bool IsAwaitingRestoreAnswer => _awaitingRestoreAnswer;

    /// <summary>Set when the manager could not be made properly: nothing is saved then.</summary>
    public bool HadErrorInstantiating { get; set; }

    public string? FilePath => Store?.Store.FilePath;
    public string? BackupPath => Store is { } s && s.Store.HasBackup ? s.Store.BackupPath : null;

    /// <summary>
    /// Reads and checks the stored record. A record that does not verify, comes from another major version
    /// or cannot be read is replaced by a new one with an "Invalid save" box; its file is moved aside,
    /// never overwritten, and a backup that passes every check is offered. Nothing is written here.
    /// </summary>
    public void Load()
    {
        MovedAsidePath = null;
        _awaitingRestoreAnswer = false;
        if (Store is not { } store)
        {
            _data = GameData.New(Clock);
            Status = SaveStatus.New;
            AfterLoad();
            return;
        }
        if (store.Store.IsInUseElsewhere && !_toldInUse)
        {
            _toldInUse = true;
            Message(FolderInUseTitle, "Another copy of the game is using the data folder\n" + Path.GetDirectoryName(store.Store.FilePath) +
                "\n\nYou can play, but nothing will be saved in this copy.");
        }

        var (record, invalidText, problem) = Check(store);
        if (invalidText is null && record is null && store.Store.ReadProblem is { } unreadable && !store.Store.LoadedFromBackup)
            (invalidText, problem) = (CheatText, "the file could not be read (" + unreadable + ") and there is no readable backup");

        if (invalidText is not null)
        {
            Log.Warning("saved progress: " + problem + "; starting a new record");
            _data = GameData.New(Clock);
            Status = SaveStatus.Reset;
            MovedAsidePath = store.Store.MoveAside("invalid") ?? store.Store.MovedAsidePath;
            Message(InvalidSaveTitle, invalidText);
            OfferBackup(store);
        }
        else if (record is not null)
        {
            _data = record;
            Status = store.Store.LoadedFromBackup ? SaveStatus.Restored : SaveStatus.Loaded;
            if (Status == SaveStatus.Restored) MovedAsidePath = store.Store.MovedAsidePath;
        }
        else
        {
            _data = GameData.New(Clock);
            Status = SaveStatus.New;
            // no record but a good backup: the last start was reset (or stopped) before it saved anything
            OfferBackup(store);
        }
        AfterLoad();
    }

    /// <summary>The record of a store if it passes every check; otherwise the "Invalid save" text to show (none when nothing is stored).</summary>
    private (GameData? Record, string? InvalidText, string Problem) Check(VerifiedPreferenceStore store)
    {
        if (SaveDataManagement.IsCheating(store, SaveKey)) return (null, CheatText, "the stored record does not verify");
        if (!SaveDataManagement.HasSavedSerializedData(store, SaveKey)) return (null, null, "");
        if (!SaveDataManagement.IsSameMajorVersion(store)) return (null, MajorVersionText, "the stored record is of another major version");
        // an unparsable record would stop the game at every start: it is an invalid save like the others
        if (!SaveDataManagement.TryDeserializeObjectFromString<GameData>(store.GetString(SaveKey), out var data, out var problem))
            return (null, CheatText, "the stored record could not be read: " + problem);
        return (data!.Normalised(), null, "");
    }

    private void OfferBackup(VerifiedPreferenceStore store)
    {
        if (store.Store.IsReadOnly || !store.Store.HasBackup) return;
        var snapshot = PreferenceStore.ReadFile(store.Store.BackupPath, Log);
        if (snapshot is null) return;
        var (record, _, _) = Check(store.Over(snapshot));
        if (record is null) return;
        _awaitingRestoreAnswer = true;
        var saved = File.GetLastWriteTime(store.Store.BackupPath).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        int level = LevelRequirements?.GetLevel(record.Statistics.Xp) ?? 0;
        Message(RestoreBackupTitle,
            "An earlier copy of your progress passed every check: level " + level + ", " + record.Statistics.Xp + " xp, " +
            record.Statistics.WavesPassed + " waves, saved " + saved + ".\n\nRestore it?",
            onAccept: () => RestoreBackup(store, snapshot), onCancel: DeclineBackup, hasCancel: true);
    }

    private void RestoreBackup(VerifiedPreferenceStore store, PreferenceStore snapshot)
    {
        _awaitingRestoreAnswer = false;
        _saveDeferred = false;
        store.Store.ReplaceValuesWith(snapshot);
        var (record, _, problem) = Check(store);
        if (record is null) { Log.Error("saved progress: the backup no longer passes its checks (" + problem + ")"); return; }
        _data = record;
        Status = SaveStatus.Restored;
        AfterLoad();
        Log.Warning("saved progress: restored the backup " + store.Store.BackupPath);
        Save();
    }

    private void DeclineBackup()
    {
        _awaitingRestoreAnswer = false;
        if (!_saveDeferred) return;
        _saveDeferred = false;
        Save();
    }

    // the free items and the achievements after a record replaced the last one
    private void AfterLoad()
    {
        RebuildFreebies();
        RunAchievementMatching();
        OnGameDataLoaded.Invoke(_data);
    }

    private void RunAchievementMatching()
    {
        if (AchievementSystem is not { } system) return;
        system.UpdateAchievements(this);
        system.HandleLevelStart(this);
        // today's day of the week from the start, or a "Sunday" condition reads as met on any day before the first battle
        system.UpdateProperty(AchievementCounters.Weekday, (int)Clock.Now().DayOfWeek, this);
    }

    /// <summary>
    /// Writes the record with both version numbers in one write of the store (temporary file, backup,
    /// rename, folder sync). False when nothing was written: no data folder, another copy holds it, the
    /// backup question is still open (the save then runs once it is answered), or the write failed.
    /// </summary>
    public bool Save()
    {
        if (HadErrorInstantiating)
        {
            Log.Warning("As there was some strange error instantiating we will not save anything");
            return false;
        }
        if (_awaitingRestoreAnswer)
        {
            _saveDeferred = true;
            Log.Info("saved progress: saving waits until the backup question is answered");
            return false;
        }
        PrepareFreebiesBeforeSave();
        if (Store is not { } store) return false;
        if (store.Store.IsReadOnly)
        {
            if (!_toldNotSaving) Log.Warning("saved progress: not saved: " + (store.Store.IsInUseElsewhere ? "another copy of the game is using the data folder" : "the data folder cannot be written"));
            _toldNotSaving = true;
            return false;
        }
        Log.Info("Saved game in slot " + SaveKey);
        return SaveDataManagement.SaveData(store, _data, SaveKey);
    }

    /// <summary>Deletes every preference of the game and the backup, then starts again from a new record.</summary>
    public void ClearAllSaveData()
    {
        _awaitingRestoreAnswer = false;
        _saveDeferred = false;
        if (Store is { } store)
        {
            if (store.Store.IsReadOnly) Log.Warning("saved progress: cannot reset: the data folder cannot be written");
            else
            {
                store.DeleteAll();
                store.Flush();
                store.Store.DeleteBackup();
            }
        }
        Load();
    }

    // ---- the cloud copy ----

    /// <summary>The record as the cloud keeps it: its JSON (all ASCII, other characters escaped), scrambled, as 7-bit bytes.</summary>
    public byte[] GetSaveData()
    {
        PrepareFreebiesBeforeSave();
        return Encoding.ASCII.GetBytes(Encrypt(SaveDataManagement.SerializeObjectToString(_data)));
    }

    public string Encrypt(string text) => Scramble(text, ScramblingKey);

    /// <summary>The same operation as <see cref="Encrypt"/>: scrambling twice gives the text back.</summary>
    public string Decrypt(string text) => Scramble(text, ScramblingKey);

    private string ScramblingKey => PreferenceSettings.IsValidScramblingKey(PreferenceSettings.ScramblingKey) ? PreferenceSettings.ScramblingKey : PreferenceSettings.DefaultScramblingKey;

    /// <summary>Character i XOR key character (i mod key length).</summary>
    public static string Scramble(string text, string key)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(key)) return text ?? "";
        var chars = new char[text.Length];
        for (int i = 0; i < text.Length; i++) chars[i] = (char)(text[i] ^ key[i % key.Length]);
        return new string(chars);
    }

    /// <summary>
    /// Takes a cloud copy: scrambled, or from older builds unscrambled. Only a whole record with values in
    /// range is taken; anything else ("null", "{}", an error page) is refused and the current record kept.
    /// </summary>
    public bool SetSaveData(byte[] bytes)
    {
        string text = Encoding.ASCII.GetString(bytes ?? Array.Empty<byte>());
        if (GameData.TryReadChecked(Decrypt(text), out var data, out var problem))
        {
            ReplaceFromCloud(data!, announce: true);
            return true;
        }
        Log.Warning("cloud save: the data could not be read scrambled (" + problem + "); trying it as plain text");
        if (GameData.TryReadChecked(text, out data, out var plainProblem))
        {
            ReplaceFromCloud(data!, announce: false);
            return true;
        }
        Log.Warning("cloud save: the data is not a saved game (" + plainProblem + "); the current progress is kept");
        return false;
    }

    private void ReplaceFromCloud(GameData data, bool announce)
    {
        _data = data;
        // the table and the achievements first: the save rebuilds the stored free items from the table
        RebuildFreebies();
        RunAchievementMatching();
        Save();
        if (announce) OnGameDataLoaded.Invoke(_data);
    }
}
