using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The saved-progress manager's design-time values (content asset "DataManager"): the key the record is
/// stored under, the player's experience per event and level table, and the achievement counters the
/// battle's events feed (with the damage kinds kills are counted by).
/// </summary>
public sealed class DataManagerSettings : ContentAsset
{
    public const string AssetName = "DataManager";
    public const string DefaultSaveKey = "Save key";

    public string saveKey = DefaultSaveKey;
    /// <summary>Experience a debugging aid adds at once.</summary>
    public int _debugXpToAdd = 1000;
    public FenwoldDevelopment.XpGainPerEvent? xpGainPerEvent;
    public TopDownGameLevelXpRequirements? LevelRequirements;
    public AchievementProperties? _achievementProperties;

    /// <summary>The content's settings, or the defaults when it has none.</summary>
    public static DataManagerSettings Of(ContentDatabase content) =>
        content.All<DataManagerSettings>().FirstOrDefault(s => s.Name == AssetName) ?? content.First<DataManagerSettings>() ?? new DataManagerSettings { Name = AssetName };

    public override void Validate(ContentReport report)
    {
        report.Check(!string.IsNullOrWhiteSpace(saveKey), nameof(saveKey), "the saved record needs a key");
        report.Check(xpGainPerEvent is not null, nameof(xpGainPerEvent), "the player's experience per event is needed");
        report.Check(LevelRequirements is not null, nameof(LevelRequirements), "the player's level table is needed");
        report.Check(_achievementProperties is not null, nameof(_achievementProperties), "the achievement counters are needed");
    }
}
