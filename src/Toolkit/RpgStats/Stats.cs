using System.Text.Json.Serialization;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.RpgStats;

/// <summary>An attribute or a skill: what dice, modifications and secondary values refer to.</summary>
public abstract class RpgStat : ContentAsset
{
    public string description = "";
    /// <summary>Name of the stat's icon; may be empty.</summary>
    public string icon = "";
}

public sealed class AttributeDefinition : RpgStat { }

public sealed class SkillDefinition : RpgStat
{
    /// <summary>The attribute the skill leans on; carried as data only.</summary>
    public AttributeDefinition? BaseAttribute;
}

public interface IRpgStatInstance
{
    float Value { get; set; }
    RpgStat? Stat { get; }
}

/// <summary>A character's value of one attribute; stored by name, the definition is found again after loading.</summary>
public sealed class AttributeInstance : IRpgStatInstance
{
    public string AttributeName { get; set; } = "Unknown attribute";
    public float value { get; set; }
    private AttributeDefinition? _attribute;

    public AttributeInstance() { }

    public AttributeInstance(AttributeDefinition definition)
    {
        _attribute = definition;
        AttributeName = definition.Name;
        value = 1;
    }

    [JsonIgnore]
    public float Value { get => value; set => this.value = value; }

    /// <summary>The cached definition; set it with <see cref="Resolve"/> after loading.</summary>
    [JsonIgnore]
    public AttributeDefinition? AttributeDefinition
    {
        get => _attribute;
        set { _attribute = value; AttributeName = value?.Name ?? "Unknown attribute"; }
    }

    [JsonIgnore]
    public RpgStat? Stat => _attribute;

    /// <summary>Finds the definition by name; logs and returns null when the encyclopedia lacks it.</summary>
    public AttributeDefinition? Resolve(RpgAttributesEncyclopedia encyclopedia, Log log)
    {
        if (_attribute is not null && _attribute.Name == AttributeName) return _attribute;
        _attribute = encyclopedia.FindAttribute(AttributeName, log);
        return _attribute;
    }
}

/// <summary>A character's value of one skill.</summary>
public sealed class SkillInstance : IRpgStatInstance
{
    public string SkillName { get; set; } = "Unknown skill";
    public float Value { get; set; }
    private SkillDefinition? _skill;

    public SkillInstance() { }

    public SkillInstance(SkillDefinition definition)
    {
        _skill = definition;
        SkillName = definition.Name;
        Value = 1;
    }

    [JsonIgnore]
    public SkillDefinition? Skill
    {
        get => _skill;
        set { _skill = value; SkillName = value?.Name ?? "Unknown skill"; }
    }

    [JsonIgnore]
    public RpgStat? Stat => _skill;

    public SkillDefinition? Resolve(RpgAttributesEncyclopedia encyclopedia, Log log)
    {
        if (_skill is not null && _skill.Name == SkillName) return _skill;
        _skill = encyclopedia.FindSkill(SkillName, log);
        return _skill;
    }
}

/// <summary>An attribute with the dice a new character rolls for it.</summary>
public sealed class AttributeDice
{
    public AttributeDefinition? attribute;
    public DiceSet diceSet = new(3, DieType.d6, 0);

    public AttributeInstance Roll(GameRandom random)
    {
        var instance = attribute is null ? new AttributeInstance() : new AttributeInstance(attribute);
        instance.Value = diceSet.Roll(random);
        return instance;
    }
}

/// <summary>A skill with the dice a new character rolls for it.</summary>
public sealed class SkillsDice
{
    public SkillDefinition? skill;
    public DiceSet diceSet = new(1, DieType.d100, 0);

    public SkillInstance Roll(GameRandom random)
    {
        var instance = skill is null ? new SkillInstance() : new SkillInstance(skill);
        instance.Value = diceSet.Roll(random);
        return instance;
    }
}
