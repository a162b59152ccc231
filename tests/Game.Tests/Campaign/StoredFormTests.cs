/*
 * Pins down the JSON form of a saved campaign, on which players' existing saves depend. Filled
 * builds a GameData with something in every list, and the tests check its text member by member,
 * then write it, read it and write it again. The remaining tests start from hand-written JSON with
 * former names, missing members or odd mission lists. Those call Normalised after reading, which
 * is the step that makes a partial record whole, while the round trip leaves it out to test the
 * serializer alone.
 */
using System.Text.Json;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools;
using FenwoldTools.Achievements;
using FenwoldTools.TimeBased;
using Trenchline.Engine;

namespace Trenchline.Game.Tests.Campaign;

public class StoredFormTests
{
    /// <summary>
    /// Names and order as they stand in the file. A renamed or moved field in GameData breaks the
    /// comparison, even if the code still compiles and runs.
    /// </summary>
    private static readonly string[] TopLevel =
    {
        "Statistics", "ReportedStatistics", "CurrentGameStatistics", "CampUpgrades", "PlayerNation", "LastReportedLevel",
        "DoShowTutorial", "NumDailyMissionsWon", "Freebies", "_usedPlatforms", "SoldierGraves", "OnlineData", "Manpower",
        "PropagandaLeft", "LastLoginTicks", "LoginStreak", "TodaysMissions", "MissionIndex", "Achievements",
    };

    /// <summary>
    /// The underscore in _wavesPassed is part of the stored name, although code sets the value
    /// through WavesPassed.
    /// </summary>
    private static readonly string[] StatisticsMembers =
    {
        "DaysPassed", "_wavesPassed", "EnemiesKilled", "Xp", "EnemiesKilledHandToHand", "EnemiesKilledByBurning",
        "EnemyVehiclesKilled", "EnemiesKilledByExplosion", "FortificationsBuilt", "NumAdsWatched", "HasReportedScoreOnline", "SoldiersCalledIn",
    };

    /// <summary>A record with something in every list.</summary>
    private static GameData Filled()
    {
        // A fixed clock, so two calls of Filled give the same record.
        var data = GameData.New(new FixedClock(new DateTime(2024, 5, 1, 10, 0, 0)));
        data.Statistics.Xp = 120;
        data.Statistics.WavesPassed = 33;
        data.Freebies.Add(new FreebieSaveData("Rifleman", 2));
        data._usedPlatforms.Add(13);
        // The ü tests the escaping of characters outside ASCII, and the odd last digit of the
        // ticks shows any loss of precision.
        data.SoldierGraves.Add(new SoldierGrave { Name = "Cpl Jürgen Kowalski", Role = "Rifleman", Kills = 4, Level = 3, TimeOfDeathTicks = 638_500_000_000_000_001L });
        data.OnlineData.UserId = Guid.Empty.ToString();
        // Doubles of this size lie 128 apart and cannot hold an odd number, so the value would
        // come back changed if it ever passed through one.
        data.LastLoginTicks = 638_512_345_678_901_237L;
        // The middle slot of three, so that a slot's position is tested as well as its content.
        data.TodaysMissions[1] = new MissionInstance
        {
            MissionDefinitionIdentifier = "First contact",
            Objectives = new MissionObjectives { PassWaves = 5 },
            MissionProgress = new MissionObjectives { PassWaves = 2 },
            Reward = new RewardInstance { Amount = 3, RewardIdentifier = "Rifleman", RewardDisplayName = "Rifleman", Value = "3", Category = "Soldier" },
            CreateTimeTicks = 638_500_000_000_000_003L,
        };
        data.MissionIndex = 1;
        // CurrentValue is progress, not definition: 12 of the 100 needed must survive a save.
        data.Achievements.Add(new AchievementInstance
        {
            AchievementIdentifier = "Hold fast",
            Conditions = { new Condition(null, Operator.MoreThanOrEquals, 100, false, "") { CurrentValue = 12 } },
        });
        return data;
    }

    [Fact]
    public void The_record_is_compact_JSON_with_its_members_in_order_under_their_names()
    {
        string json = SaveDataManagement.SerializeObjectToString(Filled());
        Assert.DoesNotContain("\n", json);
        // Looks for the space an indented writer puts after a colon. It works only as long as no
        // text in Filled contains a colon and a space.
        Assert.DoesNotContain(": ", json);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // EnumerateObject follows the order of the text, so this compares order as well as names.
        Assert.Equal(TopLevel, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(StatisticsMembers, root.GetProperty("Statistics").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "_currentValue", "MaxValue", "RestorePerHour", "Method", "LastRestoreTicks" }, root.GetProperty("Manpower").EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "MissionDefinitionIdentifier", "Objectives", "MissionProgress", "Reward", "DidFail", "CreateTimeTicks" },
            root.GetProperty("TodaysMissions")[1].EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "_property", "PropertyIdentifier", "Operator", "_value", "_description", "_isSecret", "CurrentValue" },
            root.GetProperty("Achievements")[0].GetProperty("Conditions")[0].EnumerateObject().Select(p => p.Name));

        // enumerations are numbers, ticks are exact integers beyond 2^53, the design-time reference an empty object
        Assert.Equal(JsonValueKind.Number, root.GetProperty("Manpower").GetProperty("Method").ValueKind);
        // The method is stored as its number, so renumbering the members of RestoreMethod would
        // change what old saves mean.
        Assert.Equal((int)RestoreMethod.Discrete, root.GetProperty("Manpower").GetProperty("Method").GetInt32());
        var login = root.GetProperty("LastLoginTicks");
        // The raw text is compared too, as it shows the digits as written before anything parses
        // them.
        Assert.Equal("638512345678901237", login.GetRawText());
        Assert.Equal(638_512_345_678_901_237L, login.GetInt64());
        Assert.Equal("{}", root.GetProperty("Achievements")[0].GetProperty("Conditions")[0].GetProperty("_property").GetRawText());
        Assert.Equal("Cpl J\\u00FCrgen Kowalski", root.GetProperty("SoldierGraves")[0].GetProperty("Name").GetRawText().Trim('"'));
        // With everything else escaped, the text reads the same in ASCII and in UTF-8.
        Assert.All(json, c => Assert.True(c < 128));
    }

    [Fact]
    public void Write_read_write_gives_the_same_text()
    {
        string first = SaveDataManagement.SerializeObjectToString(Filled());
        var back = SaveDataManagement.DeserializeObjectFromString<GameData>(first)!;
        Assert.Equal("Cpl Jürgen Kowalski", back.SoldierGraves[0].Name);
        // Comparing texts covers each stored member at once: one that is written but not read back
        // would show here as its default.
        Assert.Equal(first, SaveDataManagement.SerializeObjectToString(back));
    }

    [Fact]
    public void Former_names_are_read_missing_members_default_and_unknown_ones_are_ignored()
    {
        // The statistics use their former Total names, next to members that no longer match
        // anything and a condition whose reference comes from another run.
        var data = SaveDataManagement.DeserializeObjectFromString<GameData>(
            "{\"Statistics\":{\"TotalDaysPassed\":4,\"TotalXp\":50,\"TotalEnemiesKilledHandToHand\":2,\"TotalEnemiesKilledByBurning\":3," +
            "\"TotalEnemyVehiclesKilled\":1,\"TotalEnemiesKilledByExplosion\":6,\"TotalFortificationsBuilt\":7,\"Shoe size\":44}," +
            "\"PlayerNation\":\"German\",\"NoSuchMember\":[1,2,3]," +
            "\"Achievements\":[{\"AchievementIdentifier\":\"a\",\"Conditions\":[{\"_property\":{\"instanceID\":-1042},\"PropertyIdentifier\":\"Kills\",\"Operator\":1,\"_value\":5}]}]}")!.Normalised();
        var s = data.Statistics;
        Assert.Equal((4, 50, 2, 3, 1, 6, 7), (s.DaysPassed, s.Xp, s.EnemiesKilledHandToHand, s.EnemiesKilledByBurning, s.EnemyVehiclesKilled, s.EnemiesKilledByExplosion, s.FortificationsBuilt));
        Assert.Equal("German", data.PlayerNation);
        // Manpower is absent from the text, so its maximum of 30 comes from the defaults.
        Assert.Equal(30f, data.Manpower.MaxValue);
        Assert.True(data.DoShowTutorial);
        Assert.Equal(-1, data.MissionIndex);
        Assert.Equal(3, data.TodaysMissions.Length);
        var condition = data.Achievements[0].Conditions[0];
        Assert.Null(condition.Property); // the reference means nothing in another run
        // The reference is dropped but its identifier is kept, so a condition can still be matched
        // by name. The stored 1 reads as MoreThanOrEquals.
        Assert.Equal(("Kills", Operator.MoreThanOrEquals, 5), (condition.PropertyIdentifier, condition.Operator, condition.Value));
    }

    /// <summary>
    /// The list of missions may be missing, filled with nulls, empty, or one too long; each comes
    /// out as three slots that are not null. Both 7 and -3 name no slot and become -1.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"TodaysMissions\":[null,null,null]}")]
    [InlineData("{\"TodaysMissions\":[],\"MissionIndex\":7}")]
    [InlineData("{\"TodaysMissions\":[{},{},{},{}],\"MissionIndex\":-3}")]
    public void A_bare_or_odd_record_reads_as_a_whole_one(string json)
    {
        var data = SaveDataManagement.DeserializeObjectFromString<GameData>(json)!.Normalised();
        Assert.Equal(3, data.TodaysMissions.Length);
        Assert.All(data.TodaysMissions, m => Assert.NotNull(m));
        Assert.Equal(-1, data.MissionIndex); // an index from the file that names no slot means none
        Assert.Null(data.NextMission);
        Assert.Equal("American", data.PlayerNation);
        // The current game of a bare record counts as already reported, so there is no score
        // waiting to be sent.
        Assert.True(data.CurrentGameStatistics.HasReportedScoreOnline);
    }
}
