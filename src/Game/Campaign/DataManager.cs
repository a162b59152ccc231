using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>What the battle reads of the player's progress: the chosen nation and the next mission.</summary>
public sealed class GameData
{
    public string PlayerNationality = "";
    public MissionInstance? NextMission;
    public int WavesPassedThisBattle;
    public int TotalWavesPassed;
    /// <summary>Today's offered missions; the one being played is at <see cref="MissionIndex"/>.</summary>
    public List<MissionInstance> DailyMissions = new();
    /// <summary>The daily mission played last, -1 when none is waiting to be reported.</summary>
    public int MissionIndex = -1;
    /// <summary>Free items by item identifier (mission rewards).</summary>
    public Dictionary<string, int> FreeItems = new();
    public int OwnSoldiersLost;
    public int EnemiesKilled;
    public int MissionsWon;
    /// <summary>Survivors whose manpower came back to the pool after victories.</summary>
    public int ManpowerReturned;
}

/// <summary>
/// The player's progress, one per game. Loading, saving and the tamper check build on this; a battle
/// asks it for the nation and the next mission and tells it of started missions, passed waves, deaths and
/// victories, and grants rewards.
/// </summary>
public sealed class DataManager
{
    public GameData Data { get; } = new();

    /// <summary>The game's instance, created on first use.</summary>
    public static DataManager Instance(GameContext context)
    {
        if (!context.Services.TryGet<DataManager>(out var m)) m = context.Services.Install(new DataManager());
        return m;
    }

    public MissionInstance? NextMission => Data.NextMission;

    /// <summary>The player's nation, or the catalogue's default when none was chosen.</summary>
    public Nationality? PlayerNationality(TopDownEncyclopedia? catalogue)
    {
        if (catalogue is null) return null;
        return catalogue.GetNationality(Data.PlayerNationality) ?? catalogue.DefaultNation ?? catalogue.Nations.FirstOrDefault();
    }

    public void HandleMissionStarted() => Data.WavesPassedThisBattle = 0;

    /// <summary>A player's soldier or vehicle died (a grave for the fallen).</summary>
    public void HandleOwnGuyDeath(TopDownActor unit, FenwoldTools.Damage.DamageType? damageType) => Data.OwnSoldiersLost++;

    public void HandleEnemyDeath(TopDownActor unit, FenwoldTools.Damage.DamageType? damageType) => Data.EnemiesKilled++;

    public void HandleMissionWon() => Data.MissionsWon++;

    /// <summary>Adds the reward's count to the free items of its item; nothing without a reward.</summary>
    public void AddFreebies(RewardInstance? reward)
    {
        if (reward is null || string.IsNullOrEmpty(reward.RewardIdentifier) || reward.Amount <= 0) return;
        Data.FreeItems[reward.RewardIdentifier] = Data.FreeItems.GetValueOrDefault(reward.RewardIdentifier) + reward.Amount;
    }

    public int FreeItems(string identifier) => Data.FreeItems.GetValueOrDefault(identifier);

    public void ReturnManpowerToPool(int units) => Data.ManpowerReturned += Math.Max(0, units);

    /// <summary>Today's mission at the saved index, or none.</summary>
    public MissionInstance? ReportedMission =>
        Data.MissionIndex >= 0 && Data.MissionIndex < Data.DailyMissions.Count ? Data.DailyMissions[Data.MissionIndex] : null;

    public void HandleWavePassed()
    {
        Data.WavesPassedThisBattle++;
        Data.TotalWavesPassed++;
    }
}
