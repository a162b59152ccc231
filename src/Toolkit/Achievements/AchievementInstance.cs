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

    /// <summary>A fresh instance: the definition's name and copies of its conditions at 0, not awarded.</summary>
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

    /// <summary>The definition's display name, or the identifier while the definition is unknown.</summary>
    public string DisplayName => _achievement?.DisplayName ?? AchievementIdentifier;

    public DateTime AwardedTime => new(Math.Clamp(AwardedTimeTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);

    /// <summary>Every condition holds (an achievement without conditions always does).</summary>
    public bool Satisfied
    {
        get
        {
            for (int i = 0; i < Conditions.Count; i++) if (Conditions[i] is { Satisfied: false }) return false;
            return true;
        }
    }

    /// <summary>
    /// How far along it is, 0 to 1: the mean of the conditions' progress, each counted from 0 to 1 so that one
    /// condition far past its target does not fill the meter for another that is not met. Awarded is 1.
    /// </summary>
    public float Progress
    {
        get
        {
            if (HasBeenAwarded) return 1f;
            if (Conditions.Count == 0) return 0f;
            float sum = 0f;
            foreach (var c in Conditions)
            {
                float r = c?.RatioDone ?? 0f;
                sum += float.IsNaN(r) ? 0f : Math.Clamp(r, 0f, 1f);
            }
            return sum / Conditions.Count;
        }
    }

    /// <summary>Each condition on the counter takes its new total; an awarded achievement never changes.</summary>
    public void UpdateProperty(Property property, int value)
    {
        if (HasBeenAwarded) return;
        for (int i = 0; i < Conditions.Count; i++)
            if (Conditions[i] is { Property: { } p } c && ReferenceEquals(p, property)) c.CurrentValue = value;
    }

    /// <summary>A battle starts: progress of an achievement that restarts every battle goes back to 0 (never once awarded).</summary>
    public void HandleLevelStart()
    {
        if (HasBeenAwarded || _achievement is not { DoResetOnLevelStart: true }) return;
        foreach (var c in Conditions) if (c is not null) c.CurrentValue = 0;
    }
}
