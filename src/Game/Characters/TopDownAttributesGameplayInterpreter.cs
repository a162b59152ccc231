using FenwoldTools.RpgStats;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Turns a unit's attributes and skills into its secondary values (health, bravery, speeds, chances) and
/// hands them to every listener on the unit. Without authored secondary attributes it computes every one
/// of the content.
/// </summary>
public sealed class TopDownAttributesGameplayInterpreter : Component, ISkillsInterpreter, IGamePlayInterpreter
{
    public SecondaryAttribute[] SecondaryAttributes = Array.Empty<SecondaryAttribute>();

    [NotCopied] public readonly Callbacks<TopDownAttributesGameplayInterpreter> OnUpdateAttributes = new();
    [NotCopied] public readonly Callbacks<IReadOnlyDictionary<SecondaryAttribute, float>> OnUpdateSecondaryAttributes = new();

    [NotCopied] private readonly Dictionary<SecondaryAttribute, float> _secondaryAttributeValues = new();
    [NotCopied] private List<SkillInstance>? _skills;
    [NotCopied] private AttributeInstance[]? _attributes;
    [NotCopied] private List<ISecondaryAttributeListener>? _listeners;

    public IReadOnlyDictionary<SecondaryAttribute, float> SecondaryAttributeValues => _secondaryAttributeValues;

    /// <summary>The secondary attributes computed: the authored ones, else all of the content's, in file order.</summary>
    public IEnumerable<SecondaryAttribute> Computed =>
        SecondaryAttributes.Length > 0 ? SecondaryAttributes : World.Context?.Content.All<SecondaryAttribute>() ?? Enumerable.Empty<SecondaryAttribute>();

    /// <summary>Takes the character's skills and attributes together and computes the secondary values once for the pair.</summary>
    public void UpdateCharacter(CharacterInstance character)
    {
        _skills = character.Skills;
        _attributes = character.Attributes;
        UpdateSecondaryAttributes();
        OnUpdateAttributes.Invoke(this);
    }

    public void UpdateSkills(List<SkillInstance> skills)
    {
        _skills = skills;
        if (_attributes is not null) UpdateSecondaryAttributes();
        OnUpdateAttributes.Invoke(this);
    }

    public void UpdateAttributes(AttributeInstance[] attributes)
    {
        _attributes = attributes;
        if (_skills is not null) UpdateSecondaryAttributes();
        OnUpdateAttributes.Invoke(this);
    }

    /// <summary>Computes every secondary value, then tells the unit's listeners (in component order) and the displays.</summary>
    public void UpdateSecondaryAttributes()
    {
        var attributes = _attributes ?? Array.Empty<AttributeInstance>();
        var skills = _skills ?? new List<SkillInstance>();
        IReadOnlyList<SecondaryAttribute> computed = SecondaryAttributes.Length > 0 ? SecondaryAttributes
            : World.Context?.Content.AllOf<SecondaryAttribute>() ?? Array.Empty<SecondaryAttribute>();
        _secondaryAttributeValues.EnsureCapacity(computed.Count);
        for (int i = 0; i < computed.Count; i++)
            if (computed[i] is { } s) _secondaryAttributeValues[s] = s.gameMechanic.CalculateValue(attributes, skills);
        // looked up each time: a unit may gain listeners (abilities) after its first update
        var listeners = _listeners ?? new List<ISecondaryAttributeListener>();
        _listeners = null; // an update told inside this one looks them up in a list of its own
        try
        {
            SceneObject.GetComponents(listeners);
            foreach (var l in listeners) l.HandleUpdate(_secondaryAttributeValues);
        }
        finally
        {
            listeners.Clear();
            _listeners = listeners;
        }
        OnUpdateSecondaryAttributes.Invoke(_secondaryAttributeValues);
    }
}

/// <summary>The content's default skill practice: which ability trains which skill.</summary>
public sealed class SkillIncreaseTable : Trenchline.Engine.Content.ContentAsset
{
    public List<TopDownCharacterDataBehaviour.SkillIncreaseSettings.SkillIncreaseSetting> Settings = new();

    public override void Validate(Trenchline.Engine.Content.ContentReport report)
    {
        var seen = new HashSet<Type>();
        for (int i = 0; i < Settings.Count; i++)
        {
            var s = Settings[i];
            string f = $"{nameof(Settings)}[{i}]";
            if (!report.Check(s is not null, f, "empty entry")) continue;
            report.Check(s!.Skill is not null, f + ".Skill", "every setting needs a skill");
            var t = s.ActionType;
            if (report.Check(t is not null, f + "._actionTypeName", $"\"{s._actionTypeName}\" is not an ability of the game (write the full class name)"))
                report.Check(seen.Add(t!), f + "._actionTypeName", $"{t!.Name} has two settings");
            report.Check(s.IncreaseRatio >= 0f && float.IsFinite(s.IncreaseRatio), f + "._increaseRatio", "must be a number of at least 0");
        }
    }
}
