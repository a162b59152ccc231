using Trenchline.Engine.Json;

namespace FenwoldTools.Achievements;

/// <summary>The player's progress on one achievement, kept in the saved progress.</summary>
public sealed class AchievementInstance
{
    public bool HasBeenAwarded;
    public string AchievementIdentifier = "";
    public long AwardedTimeTicks;
    public List<Condition> Conditions = new();

    [NotStored] private AchievementDefinition? _achievement;

    public AchievementInstance() { }

    public AchievementInstance(AchievementDefinition definition)
    {
        _achievement = definition;
        AchievementIdentifier = definition.Name;
        Conditions = definition.GetConditionsCopy();
    }

    /// <summary>The resolved definition, when the achievement system has found it.</summary>
    public AchievementDefinition? AchievementDefinition
    {
        get => _achievement;
        set { _achievement = value; if (value is not null) AchievementIdentifier = value.Name; }
    }

    public DateTime AwardedTime => new(Math.Clamp(AwardedTimeTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);

    public bool Satisfied => Conditions.All(c => c.Satisfied);
}
