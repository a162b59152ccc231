namespace FenwoldTools.Achievements;

/// <summary>Where achievement progress is kept (the saved progress) and who hears of an award.</summary>
public interface IAchievementStorageContainer
{
    List<AchievementInstance> Achievements { get; set; }
    void AchievementAwardedCallback(AchievementInstance achievement);
}

/// <summary>
/// The achievement system as the saved progress calls it after a load: match the stored progress with the
/// shipped achievements, then run the battle-start reset.
/// </summary>
public interface IAchievementSystem
{
    void UpdateAchievements(IAchievementStorageContainer data);
    void HandleLevelStart(IAchievementStorageContainer data);
}
