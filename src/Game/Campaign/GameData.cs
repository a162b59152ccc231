using System.Text.Json;
using FenwoldTools.Achievements;
using FenwoldTools.TimeBased;
using Trenchline.Engine;
using Trenchline.Engine.Json;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Everything the player keeps from one run of the game to the next. Stored as one compact JSON object
/// whose members are these fields, in this order, under these names; nested records are objects,
/// enumerations and ticks are integers.
/// </summary>
public sealed class GameData
{
    /// <summary>Graves kept; later deaths are not added.</summary>
    public const int MaxNumGraves = 200;
    public const int DailyMissionSlots = 3;
    public const string DefaultNation = "American";

    public Statistics Statistics = new();
    public Statistics ReportedStatistics = new();
    public Statistics CurrentGameStatistics = new() { HasReportedScoreOnline = true };
    public CampUpgrades CampUpgrades = new();
    public string PlayerNation = DefaultNation;
    public int LastReportedLevel;
    public bool DoShowTutorial = true;
    public int NumDailyMissionsWon;
    /// <summary>Free items, rebuilt from the manager's table before every save.</summary>
    public List<FreebieSaveData> Freebies = new();
    /// <summary>Codes of the platforms the game was played on, each once.</summary>
    public List<int> _usedPlatforms = new();
    public List<SoldierGrave> SoldierGraves = new();
    public OnlineData OnlineData = new();
    public RealTimeReplenishedValue Manpower = new(30f, 30f, 4f, RestoreMethod.Discrete, 0);
    public RealTimeReplenishedValue PropagandaLeft = new(3f, 3f, 0.5f, RestoreMethod.Discrete, 0);
    public long LastLoginTicks;
    public int LoginStreak;
    public MissionInstance?[] TodaysMissions = { new(), new(), new() };
    public int MissionIndex = -1;
    public List<AchievementInstance> Achievements = new();

    /// <summary>A new player's record: the refills count from now.</summary>
    public static GameData New(ILocalClock clock)
    {
        var data = new GameData();
        data.Manpower.LastRestoreTicks = clock.NowTicks;
        data.PropagandaLeft.LastRestoreTicks = clock.NowTicks;
        return data;
    }

    public DateTime LastLogin
    {
        get => new(Math.Clamp(LastLoginTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
        set => LastLoginTicks = value.Ticks;
    }

    /// <summary>The chosen daily mission, or none (also for an index outside the slots, which can come from a file).</summary>
    public MissionInstance? NextMission =>
        MissionIndex >= 0 && MissionIndex < TodaysMissions.Length ? TodaysMissions[MissionIndex] : null;

    /// <summary>
    /// Makes a record read from a file whole: three daily slots, no empty entries in its lists, every nested
    /// record present, a mission index that names a slot or none.
    /// </summary>
    public GameData Normalised()
    {
        Statistics ??= new();
        ReportedStatistics ??= new();
        CurrentGameStatistics ??= new() { HasReportedScoreOnline = true };
        CampUpgrades ??= new();
        PlayerNation ??= DefaultNation;
        Freebies = (Freebies ?? new()).Where(f => f is not null && f.Identifier is not null).ToList();
        _usedPlatforms = (_usedPlatforms ?? new()).Distinct().ToList();
        SoldierGraves = (SoldierGraves ?? new()).Where(g => g is not null).ToList();
        foreach (var g in SoldierGraves) { g.Name ??= ""; g.Role ??= ""; }
        OnlineData ??= new();
        OnlineData.DisplayName ??= QuarrendaleWebBackend.Application.Dtos.ScoreDtoInput.DefaultUserName;
        OnlineData.UserId ??= "";
        OnlineData.FacebookId ??= "";
        Manpower ??= new(30f, 30f, 4f, RestoreMethod.Discrete, 0);
        PropagandaLeft ??= new(3f, 3f, 0.5f, RestoreMethod.Discrete, 0);
        var slots = new MissionInstance?[DailyMissionSlots];
        for (int i = 0; i < slots.Length; i++) slots[i] = TodaysMissions is not null && i < TodaysMissions.Length ? TodaysMissions[i] : null;
        for (int i = 0; i < slots.Length; i++) slots[i] ??= new MissionInstance();
        TodaysMissions = slots;
        if (MissionIndex < -1 || MissionIndex >= slots.Length) MissionIndex = -1;
        Achievements = (Achievements ?? new()).Where(a => a is not null).ToList();
        foreach (var a in Achievements) a.Conditions = (a.Conditions ?? new()).Where(c => c is not null).ToList();
        return this;
    }

    /// <summary>
    /// Checks a record that came from outside (a cloud copy) before it may replace the player's: the
    /// record's members all present, three daily slots, an index that names one or none, no negative
    /// counts, refill rates above zero, known enumeration values, a user id that is empty or a GUID.
    /// </summary>
    public static bool TryReadChecked(string json, out GameData? data, out string problem)
    {
        data = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var name in RecordJson.StoredMemberNames(typeof(GameData)))
                if (!doc.RootElement.TryGetProperty(name, out _)) { problem = "no member \"" + name + "\""; return false; }
            if (doc.RootElement.GetProperty(nameof(TodaysMissions)) is var slots && (slots.ValueKind != JsonValueKind.Array || slots.GetArrayLength() != DailyMissionSlots))
            { problem = "the daily missions are not " + DailyMissionSlots + " slots"; return false; }
        }
        catch (JsonException ex) { problem = "malformed JSON: " + ex.Message; return false; }
        if (!RecordJson.TryDeserialize<GameData>(json, out var read, out var error) || read is null) { problem = error ?? "not a record"; return false; }
        if (read.Problem() is { } p) { problem = p; return false; }
        data = read.Normalised();
        problem = "";
        return true;
    }

    private string? Problem()
    {
        if (MissionIndex < -1 || MissionIndex >= DailyMissionSlots) return "mission index " + MissionIndex + " names no slot";
        if (Statistics is null || ReportedStatistics is null || CurrentGameStatistics is null || CampUpgrades is null || OnlineData is null || Manpower is null || PropagandaLeft is null)
            return "a nested record is null";
        if (Freebies is null || _usedPlatforms is null || SoldierGraves is null || Achievements is null) return "a list is null";
        foreach (var s in new[] { Statistics, ReportedStatistics, CurrentGameStatistics })
            if (s.Counts.Any(c => c < 0)) return "a negative statistic";
        if (CampUpgrades.Counts.Any(c => c < 0)) return "a negative camp level";
        if (LastReportedLevel < 0 || NumDailyMissionsWon < 0 || LoginStreak < 0) return "a negative count";
        if (Freebies.Any(f => f is null || string.IsNullOrEmpty(f.Identifier) || f.Count < 0)) return "a free item without identifier or with a negative count";
        if (SoldierGraves.Any(g => g is null || g.Kills < 0 || g.Level < 0)) return "a grave with negative figures";
        foreach (var v in new[] { Manpower, PropagandaLeft })
        {
            if (!(v.RestorePerHour > 0f) || !float.IsFinite(v.RestorePerHour)) return "a refill rate that is not above zero";
            if (!float.IsFinite(v._currentValue) || !float.IsFinite(v.MaxValue) || v.MaxValue < 0f) return "a refill value out of range";
            if (!Enum.IsDefined(v.Method)) return "an unknown refill method";
        }
        if (!string.IsNullOrEmpty(OnlineData.UserId) && !Guid.TryParse(OnlineData.UserId, out _)) return "a user id that is not a GUID";
        if (TodaysMissions is null || TodaysMissions.Length != DailyMissionSlots) return "the daily missions are not " + DailyMissionSlots + " slots";
        foreach (var m in TodaysMissions)
        {
            if (m is null) continue;
            if (m.Objectives is null || m.MissionProgress is null) return "a daily mission without objectives";
            if (new[] { m.Objectives.PassWaves, m.Objectives.KillSoldiers, m.Objectives.DestroyVehicles, m.MissionProgress.PassWaves, m.MissionProgress.KillSoldiers, m.MissionProgress.DestroyVehicles }.Any(c => c < 0))
                return "a daily mission with negative objectives";
            if (m.Reward is { Amount: < 0 }) return "a daily mission with a negative reward";
        }
        foreach (var a in Achievements)
        {
            if (a is null || a.Conditions is null) return "an achievement without conditions";
            if (a.Conditions.Any(c => c is null || !Enum.IsDefined(c.Operator))) return "an achievement condition with an unknown operator";
        }
        return null;
    }
}
