using FenwoldTools.Achievements;
using FenwoldTools.RpgStats.Levels;
using FenwoldTools.UI;
using FenwoldTools.UI.RewardSystem;
using Trenchline.Engine;
using Trenchline.Engine.Storage;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>How the last load found the saved progress.</summary>
public enum SaveStatus
{
    /// <summary>Nothing was stored: a new record.</summary>
    New,
    /// <summary>The stored record passed every check.</summary>
    Loaded,
    /// <summary>The record came from the backup (the file was torn, or the player took the offered backup).</summary>
    Restored,
    /// <summary>The stored record failed a check and a new record replaced it.</summary>
    Reset,
}

/// <summary>
/// The player's progress, one per game (it hangs off the <see cref="GameContext"/>). It loads the record
/// and checks it against tampering and version changes, keeps the free items in a table, hears the
/// battle's events (mission start, waves, deaths, victory) to update statistics, graves and experience,
/// stores the achievement progress, and writes the record back when asked. Without a store it keeps a
/// fresh record in memory and never writes.
/// </summary>
public sealed partial class DataManager : IAchievementStorageContainer
{
    private GameData _data;
    private readonly Dictionary<IBuyable, int> _freebies = new();
    private bool _didRegisterThisDay;
    private bool _battleLost;

    public DataManager(GameContext context, VerifiedPreferenceStore? store = null, ILocalClock? clock = null, DataManagerSettings? settings = null, PreferenceSettings? preferences = null)
    {
        Context = context;
        Store = store;
        _clock = clock;
        Settings = settings ?? DataManagerSettings.Of(context.Content);
        PreferenceSettings = preferences ?? new PreferenceSettings();
        Random = new GameRandom(context.Seed);
        _data = GameData.New(Clock);
        // the game's achievements, when the program start installed them
        if (context.Services.TryGet<AchievementManager>(out var achievements)) AchievementSystem = achievements;
    }

    /// <summary>A manager over the context's data folder, loaded, with the folder's lock (a second copy of the game reads only).</summary>
    public static DataManager OpenDataFolder(GameContext context, PreferenceSettings? preferences = null, ILocalClock? clock = null)
    {
        preferences ??= PreferenceSettings.FromEnvironment();
        var store = new VerifiedPreferenceStore(PreferenceStore.Open(context, preferences), preferences);
        // the player's analytics choice is kept in the same preferences
        Trenchline.Engine.Services.AnalyticsPreference.Apply(context, store.Store);
        var manager = new DataManager(context, store, clock, preferences: preferences);
        manager.Load();
        return manager;
    }

    /// <summary>
    /// The game's instance. A run that keeps progress installs one over its data folder at start; anything
    /// else (a test, a headless battle) gets a fresh record in memory that is never written.
    /// </summary>
    /// <summary>The context's installed progress; fails when the program start installed none.</summary>
    public static DataManager Instance(GameContext context) => context.Services.Get<DataManager>();

    /// <summary>A fresh record in memory, never written (headless runs without a data folder, tests), installed as the context's.</summary>
    public static DataManager InstallInMemory(GameContext context)
    {
        var m = new DataManager(context);
        m.Load();
        return m.Install();
    }

    /// <summary>Makes this the context's instance.</summary>
    public DataManager Install()
    {
        Context.Services.Install(this);
        return this;
    }

    private readonly ILocalClock? _clock;

    public GameContext Context { get; }
    public Log Log => Context.Log;
    /// <summary>The clock given at construction, else the context's (which --clock may fix).</summary>
    public ILocalClock Clock => _clock ?? Context.Clock;
    public VerifiedPreferenceStore? Store { get; }
    public DataManagerSettings Settings { get; }
    public PreferenceSettings PreferenceSettings { get; }
    public GameRandom Random { get; }
    public string SaveKey => Settings.saveKey;
    public TopDownEncyclopedia? Catalogue => TopDownEncyclopedia.TryGet(Context, out var c) ? c : null;
    public TopDownGameLevelXpRequirements? LevelRequirements => Settings.LevelRequirements;
    public FenwoldDevelopment.XpGainPerEvent XpGainPerEvent => Settings.xpGainPerEvent ?? _defaultXp;
    private static readonly FenwoldDevelopment.XpGainPerEvent _defaultXp = new();

    /// <summary>Achievement matching after a load and at battle starts, and the counters' totals, once the achievement system is there.</summary>
    public IAchievementSystem? AchievementSystem { get; set; }

    /// <summary>The counters the battle's events feed; without them in the content the statistics still count.</summary>
    public AchievementProperties AchievementCounters => Settings._achievementProperties ?? _noCounters;
    private static readonly AchievementProperties _noCounters = new() { Name = "none" };

    // ---- events ----

    /// <summary>Raised whenever a free-item count changes.</summary>
    public readonly Callbacks OnFreebiesChanged = new();
    /// <summary>Raised with the item when free items are added.</summary>
    public readonly Callbacks<IBuyable> OnAddedFreebie = new();
    /// <summary>Raised after a load and after cloud data replaced the record.</summary>
    public readonly Callbacks<GameData> OnGameDataLoaded = new();
    /// <summary>Raised when an achievement is awarded (the popup).</summary>
    public readonly Callbacks<AchievementInstance> OnAchievementAwarded = new();
    /// <summary>Raised for an achievement's reward once it is granted (a menu's reward manager shows it as cards).</summary>
    public readonly Callbacks<IRewardable> OnAchievementReward = new();
    /// <summary>Raised after a won mission was counted (the battle's analytics report it), with the mission when the caller knows it.</summary>
    public readonly Callbacks<MissionInstance?> OnMissionWon = new();

    // ---- the record ----

    public GameData DataReadOnly => _data;
    /// <summary>The record itself (the battle and the reports change it in place).</summary>
    public GameData Data => _data;
    public Statistics Statistics => _data.Statistics;
    public Statistics ReportedStatistics => _data.ReportedStatistics;
    public Statistics CurrentGameStatistics => _data.CurrentGameStatistics;
    public OnlineData OnlineData => _data.OnlineData;
    public MissionInstance?[] TodaysMissions => _data.TodaysMissions;

    public int MissionIndex
    {
        get => _data.MissionIndex;
        set => _data.MissionIndex = value;
    }

    public int LoginStreak
    {
        get => _data.LoginStreak;
        set => _data.LoginStreak = value;
    }

    public DateTime LastLogin
    {
        get => _data.LastLogin;
        set => _data.LastLogin = value;
    }

    public bool DoShowTutorial
    {
        get => _data.DoShowTutorial;
        set => _data.DoShowTutorial = value;
    }

    /// <summary>The nation with the stored identifier; none when it names no nation of the catalogue.</summary>
    public Nationality? PlayerNation
    {
        get => Catalogue?.GetNationality(_data.PlayerNation);
        set { if (value is not null) _data.PlayerNation = value.Name; }
    }

    /// <summary>The player's nation, or the catalogue's default when the stored one is unknown (the battle always needs one).</summary>
    public Nationality? PlayerNationality(TopDownEncyclopedia? catalogue)
    {
        if (catalogue is null) return null;
        return catalogue.GetNationality(_data.PlayerNation) ?? catalogue.DefaultNation ?? catalogue.Nations.FirstOrDefault();
    }

    /// <summary>The chosen daily mission, or none.</summary>
    public MissionInstance? NextMission => _data.NextMission;

    /// <summary>The mission the menu reports after a battle: the chosen slot.</summary>
    public MissionInstance? ReportedMission => _data.NextMission;

    // ---- player level ----

    public int Level => LevelRequirements?.GetLevel(Statistics.Xp) ?? 0;
    public int NextLevelXpRequirements => LevelRequirements?.GetNextLevelXpRequirements(Statistics.Xp) ?? 0;
    public LevelDefinition? Rank => LevelRequirements?.GetRank(Statistics.Xp);

    /// <summary>Rank points for camp upgrades: those of the level reached, less the ones spent.</summary>
    public int GetRequisitionPointsLeft() => (LevelRequirements?.GetTotalRequisitionPoints(Level) ?? 0) - _data.CampUpgrades.SpentSkillPoints;

    // ---- manpower ----

    public int CurrentManpower
    {
        get => (int)Math.Round(_data.Manpower.CurrentValue);
        set => _data.Manpower.CurrentValue = value;
    }

    public int MaxManpower => (int)Math.Round(_data.Manpower.MaxValue);

    public string ManpowerPresentation => CurrentManpower + "/" + MaxManpower;

    /// <summary>
    /// Credits the recruits that arrived since the last restore; returns how many whole recruits that made
    /// (negative when an over-full pool dropped to the maximum). Counted on the whole numbers shown rather
    /// than by rounding the fraction credited: the menu restores every frame, and a recruit finishing in
    /// one frame is still a recruit.
    /// </summary>
    public int RestoreManpower()
    {
        int before = CurrentManpower;
        _data.Manpower.Restore(Clock);
        return CurrentManpower - before;
    }

    public TimeSpan TimeToNextManpower() => _data.Manpower.TimeToNext;

    /// <summary>Moves the last restore back so that many recruits arrive at the next restore.</summary>
    public void SetBackTimeToRestoreManpower(int numManpower)
    {
        var rate = _data.Manpower.RestorePerHour;
        if (!(rate > 0f)) return;
        // kept within the calendar: a tiny rate from a file must not wrap the time round
        double ticks = _data.Manpower.LastRestoreTicks - numManpower / (double)rate * TimeSpan.TicksPerHour;
        _data.Manpower.LastRestoreTicks = (long)Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
    }

    /// <summary>Survivors of a victory come back to the pool.</summary>
    public void ReturnManpowerToPool(int units)
    {
        if (units > 0) CurrentManpower += units;
    }

    // ---- messages ----

    private void Message(string title, string text, Action? onAccept = null, Action? onCancel = null, bool hasCancel = false)
    {
        var request = new MessageBoxRequest(title, text, onAccept, onCancel, hasCancel);
        if (MessageBoxQueue.TryGet(Context, out var queue)) queue.Post(request);
        else
        {
            // nobody to ask: said in the log, and answered as a box with only OK would be
            Log.Warning(title + ": " + text);
            MessageBoxQueue.Answer(request, accept: false);
        }
    }
}
