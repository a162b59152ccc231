/*
 * Keeps one soldier's stats and battle counters, and changes a stat by routing its definition to
 * the attribute or skill path. Both paths look up the matching instance inside _characterInstance
 * and adjust its Value in place, so the change is visible to whoever else holds that instance. A
 * stat for which the lookup gives null is skipped silently.
 */
using FenwoldTools.RpgStats;

namespace FenwoldDevelopment;

/// <summary>
/// A soldier's record. Unlike the kit's record, level starts at 0 and raising a stat never touches xp:
/// experience is earned in battle, not spent.
/// </summary>
public sealed class CharacterData : ICharacterData
{
    public CharacterInstance _characterInstance = new();
    public int kills;
    public int xp;
    public int level;

    public CharacterInstance characterInstance { get => _characterInstance; set => _characterInstance = value; }

    public void IncreaseStat(RpgStat? stat) => IncreaseStat(stat, 1);

    /// <summary>
    /// Null, or a stat that is neither an attribute nor a skill, matches neither test and changes
    /// nothing.
    /// </summary>
    public void IncreaseStat(RpgStat? stat, int amount)
    {
        if (stat is AttributeDefinition a) IncreaseAttribute(a, amount);
        else if (stat is SkillDefinition s) IncreaseSkill(s, amount);
    }

    public void DecreaseStat(RpgStat? stat)
    {
        if (stat is AttributeDefinition a) DecreaseAttribute(a);
        else if (stat is SkillDefinition s) DecreaseSkill(s);
    }

    public void IncreaseAttribute(AttributeDefinition attribute) => IncreaseAttribute(attribute, 1);

    public void IncreaseAttribute(AttributeDefinition attribute, int amount)
    {
        // The amount is added unchecked, so a negative one lowers the value.
        if (_characterInstance.GetAttributeInstance(attribute) is { } a) a.Value += amount;
    }

    public void DecreaseAttribute(AttributeDefinition attribute)
    {
        if (_characterInstance.GetAttributeInstance(attribute) is { } a) a.Value -= 1;
    }

    public void IncreaseSkill(SkillDefinition skill) => IncreaseSkill(skill, 1);

    public void IncreaseSkill(SkillDefinition skill, int amount)
    {
        if (_characterInstance.GetSkillInstance(skill) is { } s) s.Value += amount;
    }

    public void DecreaseSkill(SkillDefinition skill)
    {
        if (_characterInstance.GetSkillInstance(skill) is { } s) s.Value -= 1;
    }
}
