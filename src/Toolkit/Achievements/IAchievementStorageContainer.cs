namespace FenwoldTools.Achievements;

/// <summary>Where achievement progress is kept (the saved progress) and who hears of an award.</summary>
public interface IAchievementStorageContainer
{
    List<AchievementInstance> Achievements { get; set; }
    void AchievementAwardedCallback(AchievementInstance achievement);
}

/// <summary>
/// The achievement system as the saved progress calls it: match the stored progress with the shipped
/// achievements after a load, run the battle-start reset, and hand on a counter's new total.
/// </summary>
public interface IAchievementSystem
{
    void UpdateAchievements(IAchievementStorageContainer data);
    void HandleLevelStart(IAchievementStorageContainer data);
    void UpdateProperty(Property? property, int value, IAchievementStorageContainer data);
}
