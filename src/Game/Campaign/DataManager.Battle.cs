using Trenchline.Engine;
using FenwoldTools.Achievements;
using FenwoldTools.Damage;

namespace FenwoldDevelopment.TopDownGame;

// what the battle tells the saved progress, the graves and the achievement storage
public sealed partial class DataManager
{
    /// <summary>
    /// A new battle: fresh battle statistics, the platform remembered, per-battle achievements restarted, and
    /// the day of the week and the platforms played on handed to the achievement counters.
    /// </summary>
    public void HandleMissionStarted()
    {
        _data.CurrentGameStatistics = new Statistics();
        _battleLost = false;
        int platform = PlatformCode;
        if (!_data._usedPlatforms.Contains(platform)) _data._usedPlatforms.Add(platform);
        AchievementSystem?.HandleLevelStart(this);
        AchievementSystem?.UpdateProperty(AchievementCounters.Weekday, (int)Clock.Now().DayOfWeek, this);
        AchievementSystem?.UpdateProperty(AchievementCounters.NumberOfPlatformsPlayedOn, _data._usedPlatforms.Count, this);
    }

    /// <summary>
    /// A wave passed: the first of a run counts a day of defence; experience for both totals; the waves counted.
    /// Waves that roll on over a lost battle were not held and count nothing.
    /// </summary>
    public void HandleWavePassed()
    {
        if (_battleLost) return;
        if (!_didRegisterThisDay)
        {
            _didRegisterThisDay = true;
            _data.Statistics.DaysPassed++;
            AchievementSystem?.UpdateProperty(AchievementCounters.GamesPlayed, _data.Statistics.DaysPassed, this);
        }
        int xp = XpGainPerEvent.xpPerPassedWave;
        _data.Statistics.Xp += xp;
        _data.CurrentGameStatistics.Xp += xp;
        AchievementCounters.HandleWavePassed(_data.Statistics, _data.CurrentGameStatistics, this, AchievementSystem);
    }

    /// <summary>An enemy died: experience, kills, and the kind of kill by its damage and the enemy.</summary>
    public void HandleEnemyDeath(TopDownActor? enemy, DamageType? damageType)
    {
        int xp = XpGainPerEvent.xpPerKilledEnemy;
        _data.Statistics.Xp += xp;
        _data.CurrentGameStatistics.Xp += xp;
        AchievementCounters.HandleEnemyDeath(_data.Statistics, _data.CurrentGameStatistics, enemy, damageType, this, AchievementSystem);
    }

    /// <summary>The battle is lost: from now until the next battle starts, waves that still come are not counted.</summary>
    public void HandleMissionLost() => _battleLost = true;

    /// <summary>A soldier was bought for the battle.</summary>
    public void HandleSoldierCalledIn() =>
        AchievementCounters.HandleSoldierCalledIn(_data.Statistics, _data.CurrentGameStatistics, this, AchievementSystem);

    /// <summary>A rewarded advert was watched to the end.</summary>
    public void HandleAdWatched() => AchievementCounters.HandleAdWatched(_data.Statistics, this, AchievementSystem);

    /// <summary>One of the player's units died: a soldier gets a grave, while fewer than the maximum exist.</summary>
    public void HandleOwnGuyDeath(TopDownActor? ally, DamageType? damageType)
    {
        if (ally is null || ally.SceneObject.GetComponent<TopDownCharacterDataBehaviour>() is not { Record: { } record } sheet) return;
        if (_data.SoldierGraves.Count >= GameData.MaxNumGraves) return;
        _data.SoldierGraves.Add(new SoldierGrave(record, sheet.GetRank(), Clock.NowTicks));
    }

    /// <summary>A fortification of the player's nation was finished.</summary>
    public void HandleBuildingFinished(BuildingBehaviour? building)
    {
        if (building?.Nationality is null || building.Nationality.Name != _data.PlayerNation) return;
        AchievementCounters.HandleBuiltFortification(_data.Statistics, _data.CurrentGameStatistics, this, AchievementSystem);
    }

    /// <summary>A mission won: counted, and the new count posted to the game portal; <see cref="OnMissionWon"/> tells the battle's analytics.</summary>
    public void HandleMissionWon(MissionInstance? mission)
    {
        _data.NumDailyMissionsWon++;
        new OnlineScoreSubmitter(KongregateInterface.Of(Context)).HandleDailyMissionWon(_data.NumDailyMissionsWon);
        OnMissionWon.Invoke(mission);
    }

    public void HandleMissionWon() => HandleMissionWon(null);

    /// <summary>The graves, the first (oldest) <see cref="GameData.MaxNumGraves"/> kept.</summary>
    public List<SoldierGrave> GetGraves()
    {
        if (_data.SoldierGraves.Count > GameData.MaxNumGraves)
            _data.SoldierGraves.RemoveRange(GameData.MaxNumGraves, _data.SoldierGraves.Count - GameData.MaxNumGraves);
        return _data.SoldierGraves;
    }

    /// <summary>The code of the platform the game runs on, as the record keeps it.</summary>
    public static int PlatformCode =>
        OperatingSystem.IsWindows() ? 2 : OperatingSystem.IsMacOS() ? 1 : OperatingSystem.IsAndroid() ? 11 : OperatingSystem.IsIOS() ? 8 : 13;

    // ---- achievement storage ----

    public List<AchievementInstance> Achievements
    {
        get => _data.Achievements;
        set => _data.Achievements = value ?? new List<AchievementInstance>();
    }

    /// <summary>
    /// An achievement was awarded: the popup is told, and each one-time item reward is drawn for the
    /// player's nation and granted at once (the battle has no reward manager to hand it to); a menu's reward
    /// manager shows it as cards.
    /// </summary>
    public void AchievementAwardedCallback(AchievementInstance achievement)
    {
        OnAchievementAwarded.Invoke(achievement);
        var definition = achievement.AchievementDefinition;
        Log.Info("Awarded achievement " + (definition?.DisplayName ?? achievement.AchievementIdentifier));
        if (definition is null) return;
        foreach (var effect in definition.InGameEffects.OfType<ItemRewardEffect>())
        {
            var reward = effect._reward?.RandomizeReward(0, PlayerNationality(Catalogue), Random);
            if (reward is null) continue;
            GiveReward(reward);
            OnAchievementReward.Invoke(reward);
        }
    }
}
