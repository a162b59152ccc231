using System.Text.Json.Serialization;
using Trenchline.Engine;

namespace FenwoldTools.RpgStats;

/// <summary>
/// One rolled character, stored by names and numbers only; the race and gender references are caches that
/// <see cref="ResolveDefinitions"/> fills again after loading.
/// </summary>
public sealed class CharacterInstance
{
    public string Name { get; set; } = "John Doe";
    /// <summary>Free data of the owner (the serialized world position of the character's object).</summary>
    public string Data { get; set; } = "";
    public string RaceName { get; set; } = "Unknown race";
    public string GenderName { get; set; } = "Unknown gender";
    public AttributeInstance[] Attributes { get; set; } = Array.Empty<AttributeInstance>();
    public List<SkillInstance> Skills { get; set; } = new();

    private Race? _race;
    private Gender? _gender;

    public CharacterInstance() { }

    /// <summary>Rolls the race's attributes (without the gender's modifications) and starting skills.</summary>
    public CharacterInstance(Race race, Gender gender, GameRandom random)
    {
        Attributes = race.RollCharacter(null, random);
        Skills = race.GetStartingSkills(random);
        Race = race;
        Gender = gender;
    }

    [JsonIgnore]
    public Race? Race
    {
        get => _race;
        set { _race = value; RaceName = value?.Name ?? "Unknown race"; }
    }

    [JsonIgnore]
    public Gender? Gender
    {
        get => _gender;
        set { _gender = value; GenderName = value?.Name ?? "Unknown gender"; }
    }

    /// <summary>Finds race, gender, attributes and skills by name; false (with errors logged) when any is missing.</summary>
    public bool ResolveDefinitions(RpgAttributesEncyclopedia encyclopedia, Log log)
    {
        _race = encyclopedia.FindRace(RaceName, log);
        _gender = encyclopedia.FindGender(GenderName, log);
        bool ok = _race is not null && _gender is not null;
        foreach (var a in Attributes) ok &= a.Resolve(encyclopedia, log) is not null;
        foreach (var s in Skills) ok &= s.Resolve(encyclopedia, log) is not null;
        return ok;
    }

    public AttributeInstance? GetAttributeInstance(AttributeDefinition definition)
    {
        foreach (var a in Attributes) if (a.AttributeDefinition == definition) return a;
        return null;
    }

    public SkillInstance? GetSkillInstance(SkillDefinition definition)
    {
        foreach (var s in Skills) if (s.Skill == definition) return s;
        return null;
    }

    public IRpgStatInstance? GetStatInstance(RpgStat? stat) => stat switch
    {
        AttributeDefinition a => GetAttributeInstance(a),
        SkillDefinition s => GetSkillInstance(s),
        _ => null,
    };

    /// <summary>Appends a new skill instance with the amount; it does not merge with an owned one.</summary>
    public void AddSkill(SkillDefinition definition, int amount) => Skills.Add(new SkillInstance(definition) { Value = amount });

    public void AddSkill(SkillInstance skill) => Skills.Add(skill);
}

/// <summary>A character record: the character and what it has earned.</summary>
public interface ICharacterData
{
    CharacterInstance characterInstance { get; set; }
    void IncreaseAttribute(AttributeDefinition attribute);
    void DecreaseAttribute(AttributeDefinition attribute);
}

/// <summary>The kit's record: <see cref="xp"/> is a pool of unspent points that increases draw from.</summary>
public class CharacterData : ICharacterData
{
    public CharacterInstance _characterInstance = new();
    public int kills;
    public int xp;
    public int level = 1;

    public CharacterInstance characterInstance { get => _characterInstance; set => _characterInstance = value; }

    public void IncreaseStat(RpgStat? stat)
    {
        if (stat is AttributeDefinition a) IncreaseAttribute(a);
        else if (stat is SkillDefinition s) IncreaseSkill(s);
    }

    public void DecreaseStat(RpgStat? stat)
    {
        if (stat is AttributeDefinition a) DecreaseAttribute(a);
        else if (stat is SkillDefinition s) DecreaseSkill(s);
    }

    public void IncreaseAttribute(AttributeDefinition attribute) => Change(_characterInstance.GetAttributeInstance(attribute), +1);
    public void DecreaseAttribute(AttributeDefinition attribute) => Change(_characterInstance.GetAttributeInstance(attribute), -1);
    public void IncreaseSkill(SkillDefinition skill) => Change(_characterInstance.GetSkillInstance(skill), +1);
    public void DecreaseSkill(SkillDefinition skill) => Change(_characterInstance.GetSkillInstance(skill), -1);

    // a point moves between the stat and the xp pool; a stat the character lacks changes nothing
    private void Change(IRpgStatInstance? instance, int delta)
    {
        if (instance is null) return;
        instance.Value += delta;
        xp -= delta;
    }
}
