/*
 * Times writing and reading a large save record in a temporary folder. Large builds the record,
 * the first loop saves it over and over through one open store, and the second opens the resulting
 * file afresh each time, verifies it and parses it. The save loop must come first, since it
 * creates the file that the load loop reads. Either loop throws when a result is wrong, so a
 * failed operation cannot pass for a quick one.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools;
using FenwoldTools.Achievements;
using Trenchline.Engine;
using Trenchline.Engine.Storage;

namespace Trenchline.Bench;

/// <summary>
/// The saved progress at its largest (200 graves, 100 achievements of three conditions, 60 free-item
/// entries): a whole save with its syncs, and a read with the verification and the parse, each against
/// the 16.7 ms of a 60 fps frame (the menu saves while it draws).
/// </summary>
public sealed class SavesBench : IBenchGroup
{
    private const double FrameMs = 1000.0 / 60.0;

    public string Name => "saves";

    public void Run(BenchReport report)
    {
        // The random part of the name gives each run a folder of its own, so the final recursive
        // delete removes only what this run made.
        string dir = Path.Combine(Path.GetTempPath(), "tl-bench-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var log = new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
            var settings = new PreferenceSettings();
            string file = Path.Combine(dir, settings.FileName);
            var data = Large();
            const string key = DataManagerSettings.DefaultSaveKey;

            // The store is declared inside the try block, so it is disposed before the finally
            // block deletes the folder that holds its file.
            using var store = new PreferenceStore(file, log, new PreferenceStoreOptions { TakeLock = true });
            var verified = new VerifiedPreferenceStore(store, settings);
            int n = 0;
            double save = BenchReport.Milliseconds(() =>
            {
                // A new value on each pass means the record always differs from the one saved just
                // before.
                data.Statistics.Xp = ++n;
                if (!SaveDataManagement.SaveData(verified, data, key)) throw new InvalidOperationException("the save failed");
            }, seconds: 2.0);
            report.Figure("save.large", save, "ms", FrameMs);

            double load = BenchReport.Milliseconds(() =>
            {
                // A new store for each pass puts the opening of the file inside the measured time.
                // It is read-only because the writing store is still open on the same file.
                var read = new VerifiedPreferenceStore(new PreferenceStore(file, log, new PreferenceStoreOptions { ReadOnly = true }), settings);
                // Verification and the version check run before the parse and count towards the
                // load time.
                if (SaveDataManagement.IsCheating(read, key) || !SaveDataManagement.IsSameMajorVersion(read)) throw new InvalidOperationException("the save did not verify");
                var record = SaveDataManagement.LoadData<GameData>(read, key);
                // The number of graves is a cheap sign that the large record came back, and not an
                // empty or shortened one.
                if (record.SoldierGraves.Count != GameData.MaxNumGraves) throw new InvalidOperationException("the record lost its graves");
            }, seconds: 2.0);
            report.Figure("load.large", load, "ms", FrameMs);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Fills the record from loop indices and a fixed clock, with no random values, so each run
    /// saves the same content apart from the experience counter.
    /// </summary>
    private static GameData Large()
    {
        long now = new DateTime(2024, 5, 1, 10, 0, 0).Ticks;
        var data = GameData.New(new FixedClock(now));
        // Remainders vary the values: grave 20 gets 20 % 17 = 3 kills, level 1 + 20 % 9 = 3, and a
        // death 20 hours before the fixed time.
        for (int i = 0; i < GameData.MaxNumGraves; i++)
            data.SoldierGraves.Add(new SoldierGrave { Name = "Sgt Soldier Number " + i, Role = "Rifleman", Kills = i % 17, Level = 1 + i % 9, TimeOfDeathTicks = now - i * TimeSpan.TicksPerHour });
        for (int i = 0; i < 100; i++)
        {
            // Every third achievement counts as awarded, which is 34 of the 100, and only those
            // carry a time.
            var a = new AchievementInstance { AchievementIdentifier = "Achievement " + i, HasBeenAwarded = i % 3 == 0, AwardedTimeTicks = i % 3 == 0 ? now : 0 };
            for (int c = 0; c < 3; c++)
                a.Conditions.Add(new Condition(null, (Operator)(c % 4), 10 * (c + 1), c == 2, c == 0 ? "" : "Condition text " + c) { PropertyIdentifier = "Property " + c, CurrentValue = i + c });
            data.Achievements.Add(a);
        }
        // The second argument cycles through 0 to 4, so twelve of the sixty entries carry a zero.
        for (int i = 0; i < 60; i++) data.Freebies.Add(new FreebieSaveData("Item " + i, i % 5));
        // The missions are assigned by index, not added, so the new record must already have three
        // places for them.
        for (int i = 0; i < 3; i++)
            data.TodaysMissions[i] = new MissionInstance
            {
                MissionDefinitionIdentifier = "Daily mission " + i,
                Objectives = new MissionObjectives { PassWaves = 10, KillSoldiers = 20 },
                MissionProgress = new MissionObjectives { PassWaves = 4, KillSoldiers = 11 },
                Reward = new RewardInstance { Amount = 3, RewardIdentifier = "Rifleman", RewardDisplayName = "Rifleman", Value = "3", Category = "Soldier" },
                CreateTimeTicks = now,
            };
        return data;
    }
}
