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

    public string DisplayName => string.IsNullOrEmpty(_displayName) ? Name : _displayName;

    public IReadOnlyList<AbstractAchievementEffect> InGameEffects => _inGameEffects;

    public List<Condition> GetConditionsCopy() => _conditions.Select(c => new Condition(c)).ToList();
}
