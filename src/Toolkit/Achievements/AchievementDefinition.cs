/*
 * Holds the shared, designed side of an achievement, while a player's counts live in
 * AchievementInstance, which copies the conditions from here and is matched back to its definition
 * by Name after a load.
 */
using Trenchline.Engine.Content;

namespace FenwoldTools.Achievements;

/// <summary>An achievement as designed: its conditions, whether they restart every battle, and its effects.</summary>
public class AchievementDefinition : ContentAsset
{
    public string _displayName = "";
    public List<Condition> _conditions = new();
    public bool _doResetOnLevelStart;
    public List<AbstractAchievementEffect> _inGameEffects = new();
    public string _icon = "";

    /// <summary>
    /// Stored progress is matched by Name, so changing _displayName leaves it intact.
    /// </summary>
    public string DisplayName => string.IsNullOrEmpty(_displayName) ? Name : _displayName;

    public IReadOnlyList<Condition> Conditions => _conditions;

    public IReadOnlyList<AbstractAchievementEffect> InGameEffects => _inGameEffects;

    public bool DoResetOnLevelStart => _doResetOnLevelStart;

    public string Icon => _icon ?? "";

    /// <summary>
    /// Instances write CurrentValue into their conditions, so each needs its own objects; the copy
    /// starts at 0. Null entries are skipped, so it can be shorter than _conditions.
    /// </summary>
    public List<Condition> GetConditionsCopy() => _conditions.Where(c => c is not null).Select(c => new Condition(c)).ToList();

    public override void Validate(ContentReport report)
    {
        if (_conditions.Count == 0)
            report.Problem(nameof(_conditions), "an achievement without conditions is awarded at the first counter change of any kind: give it at least one");
        for (int i = 0; i < _conditions.Count; i++)
        {
            if (_conditions[i] is null) { report.Problem($"{nameof(_conditions)}[{i}]", "an empty condition"); continue; }
            // This can also change the condition: one with only an identifier gets its Property
            // set when the content has that counter.
            _conditions[i].Validate(report, $"{nameof(_conditions)}[{i}]");
        }
        for (int i = 0; i < _inGameEffects.Count; i++)
            report.Check(_inGameEffects[i] is not null, $"{nameof(_inGameEffects)}[{i}]", "an empty effect");
    }
}
