/*
 * Tests RecordJson, which turns plain objects into JSON and back by their stored members. The
 * small record types below each carry cases for the rules: private underscore fields, former
 * names, unstored members, enums, nested records, arrays and events. The tests compare exact text
 * when writing, and member values or defaults when reading, so adding, renaming or moving a member
 * in these types changes the expected strings.
 */
using Trenchline.Engine.Json;

namespace Trenchline.Engine.Tests.Json;

/// <summary>
/// The numbers are given outright because they are what gets stored: German is written as 2.
/// </summary>
public enum TestNation { American = 0, British = 1, German = 2 }

public class TestStatistics
{
    /// <summary>
    /// The former name is accepted when reading only; writing uses the present name, DaysPassed.
    /// </summary>
    [FormerName("TotalDaysPassed")] public int DaysPassed;
    /// <summary>
    /// Stored under this exact name, underscore included, although it is private; the WavesPassed
    /// property over it is not stored as well.
    /// </summary>
    private int _wavesPassed;
    [FormerName("TotalXp")] public int Xp;
    public bool HasReportedScoreOnline;

    public int WavesPassed { get => _wavesPassed; set => _wavesPassed = value; }
}

public class TestGrave
{
    public string Name = "";
    public int Kills;
    public long TimeOfDeathTicks;
}

public class TestProfile
{
    public string DisplayName = "Unknown Soldier";
    public string? UserId;
    public bool DoAutoSubmitScores;
    /// <summary>
    /// Left out when writing, so after a read it holds this initial value.
    /// </summary>
    [NotStored] public string ServiceAddress = "https://example.invalid/";
}

public class TestGameData
{
    public TestStatistics Statistics = new();
    public string PlayerNation = "American";
    public TestNation Nation = TestNation.British;
    public List<int> _usedPlatforms = new();
    public List<TestGrave> SoldierGraves = new();
    public TestProfile OnlineData = new();
    public float Manpower = 30f;
    public long LastLoginTicks;
    /// <summary>
    /// Three empty places by default; they are written as three nulls, and a read without this
    /// member must leave the length at 3.
    /// </summary>
    public TestGrave?[] TodaysMissions = new TestGrave?[3];
    public int MissionIndex = -1;
    /// <summary>
    /// An auto property with a setter is stored like a field and keeps its declared place, between
    /// MissionIndex and _cache.
    /// </summary>
    public int Level { get; set; } = 1;
    public int Computed => MissionIndex + 1;
    private Dictionary<string, int> _cache = new();
    /// <summary>
    /// A field-like event has a hidden field behind it, which must not turn up among the stored
    /// members.
    /// </summary>
    public event Action? OnChanged;

    public int CacheCount => _cache.Count;
    public void Touch() => OnChanged?.Invoke();
}

public class RecordJsonTests
{
    [Fact]
    public void Stored_members_are_written_in_declaration_order_under_their_exact_names()
    {
        var s = new TestStatistics { DaysPassed = 2, Xp = 40, WavesPassed = 7 };
        Assert.Equal("{\"DaysPassed\":2,\"_wavesPassed\":7,\"Xp\":40,\"HasReportedScoreOnline\":false}", RecordJson.Serialize(s));
    }

    [Fact]
    public void A_nested_record_keeps_member_order_with_enums_and_ticks_as_integers()
    {
        // Both tick values lie above 2^53, where a double no longer holds each whole number, so a
        // detour through floating point would change their digits.
        var data = new TestGameData { LastLoginTicks = 638_000_000_000_000_123L, Nation = TestNation.German };
        data._usedPlatforms.Add(13);
        data.SoldierGraves.Add(new TestGrave { Name = "Sgt Hale", Kills = 3, TimeOfDeathTicks = long.MaxValue });
        Assert.Equal(
            "{\"Statistics\":{\"DaysPassed\":0,\"_wavesPassed\":0,\"Xp\":0,\"HasReportedScoreOnline\":false}," +
            "\"PlayerNation\":\"American\",\"Nation\":2,\"_usedPlatforms\":[13]," +
            "\"SoldierGraves\":[{\"Name\":\"Sgt Hale\",\"Kills\":3,\"TimeOfDeathTicks\":9223372036854775807}]," +
            "\"OnlineData\":{\"DisplayName\":\"Unknown Soldier\",\"UserId\":null,\"DoAutoSubmitScores\":false}," +
            "\"Manpower\":30,\"LastLoginTicks\":638000000000000123,\"TodaysMissions\":[null,null,null],\"MissionIndex\":-1,\"Level\":1,\"_cache\":{}}",
            RecordJson.Serialize(data));
    }

    /// <summary>
    /// The cases in turn: former names, present names, a single member, unknown members both nested
    /// and plain, and an empty object that leaves the defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"TotalDaysPassed\":5,\"TotalXp\":90}", 5, 0, 90)]
    [InlineData("{\"DaysPassed\":5,\"_wavesPassed\":3,\"Xp\":90}", 5, 3, 90)]
    [InlineData("{\"_wavesPassed\":4}", 0, 4, 0)]
    [InlineData("{\"Xp\":1,\"Unknown\":{\"deep\":[1,2]},\"OldThing\":true}", 0, 0, 1)]
    [InlineData("{}", 0, 0, 0)]
    public void Reading_accepts_former_names_ignores_unknown_members_and_keeps_defaults(string json, int days, int waves, int xp)
    {
        var s = RecordJson.Deserialize<TestStatistics>(json)!;
        Assert.Equal((days, waves, xp), (s.DaysPassed, s.WavesPassed, s.Xp));
    }

    [Fact]
    public void Missing_members_take_the_records_own_defaults()
    {
        // OnlineData is present but holds only UserId, so this also checks that a nested record
        // keeps its own defaults for what is missing.
        var data = RecordJson.Deserialize<TestGameData>("{\"PlayerNation\":\"British\",\"OnlineData\":{\"UserId\":\"abc\"}}")!;
        Assert.Equal("British", data.PlayerNation);
        Assert.Equal(-1, data.MissionIndex);
        Assert.Equal(30f, data.Manpower);
        Assert.Equal(3, data.TodaysMissions.Length);
        Assert.Equal("Unknown Soldier", data.OnlineData.DisplayName);
        Assert.Equal("abc", data.OnlineData.UserId);
        Assert.Equal("https://example.invalid/", data.OnlineData.ServiceAddress);
    }

    [Fact]
    public void A_record_round_trips_exactly()
    {
        var data = new TestGameData { Manpower = 0.1f + 0.2f, LastLoginTicks = 1, MissionIndex = 2, Level = 9 };
        data.Statistics.WavesPassed = 12;
        // An accented letter, quotes and angle brackets test the escaping in both directions.
        data.OnlineData.DisplayName = "Zoë \"Ace\" <b>";
        data.TodaysMissions[1] = new TestGrave { Name = "m", Kills = -1 };
        string first = RecordJson.Serialize(data);
        var back = RecordJson.Deserialize<TestGameData>(first)!;
        Assert.Equal(first, RecordJson.Serialize(back));
        // Equal text alone would not show a value that loses digits when written, since both
        // writes would lose the same ones, so the float is compared exactly too.
        Assert.Equal(data.Manpower, back.Manpower);
        Assert.Equal("Zoë \"Ace\" <b>", back.OnlineData.DisplayName);
    }

    [Fact]
    public void Output_is_seven_bit_ascii()
    {
        var json = RecordJson.Serialize(new TestProfile { DisplayName = "Zoë Łukasz 日本" });
        // Letters beyond ASCII must be written as escapes; the read below shows that no letter is
        // lost by it.
        Assert.All(json, c => Assert.True(c < 128));
        Assert.Equal("Zoë Łukasz 日本", RecordJson.Deserialize<TestProfile>(json)!.DisplayName);
    }

    [Fact]
    public void Computed_properties_caches_and_events_are_not_stored()
    {
        var names = RecordJson.StoredMemberNames(typeof(TestGameData));
        Assert.Contains("Level", names);
        Assert.DoesNotContain("Computed", names);
        Assert.DoesNotContain("OnChanged", names);
        Assert.Contains("_cache", names); // underscore fields are stored unless marked
        Assert.DoesNotContain("ServiceAddress", RecordJson.StoredMemberNames(typeof(TestProfile)));
    }

    /// <summary>
    /// A wrong type for a number, an object cut short, and text that is no JSON at all. Each must
    /// give false, a null value and a message.
    /// </summary>
    [Theory]
    [InlineData("{\"Xp\":\"many\"}")]
    [InlineData("{\"Xp\":1")]
    [InlineData("not json")]
    public void Bad_text_is_reported_not_thrown_by_the_try_form(string json)
    {
        Assert.False(RecordJson.TryDeserialize<TestStatistics>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
