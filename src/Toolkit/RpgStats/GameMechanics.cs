using Trenchline.Engine.Content;

namespace FenwoldTools.RpgStats;

/// <summary>One term of a secondary value: a stat times a multiplier.</summary>
public sealed class RpgStatTerm
{
    public RpgStat? stat;
    public float multiplier = 1;
}

/// <summary>
/// A secondary value computed from attributes and skills:
/// (numerator + sum of numerator terms) / (denominator + sum of denominator terms).
/// </summary>
public sealed class GameMechanic
{
    public string name = "name";
    public string tooltip = "";
    public string valueUnit = "kg/m";
    /// <summary>The last value stored by <see cref="UpdateValue"/>.</summary>
    public float value = 1;
    public float numerator = 1;
    public RpgStatTerm[] numerators = Array.Empty<RpgStatTerm>();
    public float denominator = 1;
    public RpgStatTerm[] denominators = Array.Empty<RpgStatTerm>();

    public float Value => value;
    public string Name => name;
    public string Tooltip => tooltip;
    public string ValueUnit => valueUnit;

    public float CalculateValue(IEnumerable<IRpgStatInstance> attributes, IReadOnlyList<SkillInstance> skills)
    {
        var attributeList = attributes as IReadOnlyList<IRpgStatInstance> ?? attributes.ToList();
        float n = numerator, d = denominator;
        foreach (var term in numerators) n += Contribution(term, attributeList, skills);
        foreach (var term in denominators) d += Contribution(term, attributeList, skills);
        return n / d;
    }

    public void UpdateValue(IEnumerable<IRpgStatInstance> attributes, IReadOnlyList<SkillInstance> skills) =>
        value = CalculateValue(attributes, skills);

    // a stat the character does not own contributes nothing
    private static float Contribution(RpgStatTerm term, IReadOnlyList<IRpgStatInstance> attributes, IReadOnlyList<SkillInstance> skills)
    {
        if (term.stat is null) return 0f;
        float sum = 0f;
        // by index: a foreach over the interface would box an enumerator per term
        for (int i = 0; i < attributes.Count; i++)
            if (attributes[i].Stat == term.stat) { sum += attributes[i].Value * term.multiplier; break; }
        for (int i = 0; i < skills.Count; i++)
            if (skills[i].Skill == term.stat) { sum += skills[i].Value * term.multiplier; break; }
        return sum;
    }

    internal void Validate(ContentReport report, string field)
    {
        for (int i = 0; i < numerators.Length; i++)
            report.Check(numerators[i].stat is not null, $"{field}.numerators[{i}].stat", "every term needs a stat");
        for (int i = 0; i < denominators.Length; i++)
            report.Check(denominators[i].stat is not null, $"{field}.denominators[{i}].stat", "every term needs a stat");
        // stats are never negative, so a positive constant and non-negative multipliers keep the divisor above 0
        if (denominators.Length == 0) report.Check(denominator != 0, $"{field}.denominator", "the denominator cannot be 0");
        else report.Check(denominator > 0 && denominators.All(t => t.multiplier >= 0), $"{field}.denominator",
            "with denominator terms the denominator must be positive and every multiplier at least 0, so it can never reach 0");
        report.Check(float.IsFinite(numerator) && float.IsFinite(denominator), field, "numbers must be finite");
    }
}

/// <summary>A named secondary value (maximum health, bravery, move speed ...); the object itself is the key of value maps.</summary>
public sealed class SecondaryAttribute : ContentAsset
{
    public GameMechanic gameMechanic = new();

    public override void Validate(ContentReport report) => gameMechanic.Validate(report, nameof(gameMechanic));
}

/// <summary>A component that receives a unit's freshly computed secondary values.</summary>
public interface ISecondaryAttributeListener
{
    void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> updatedValues);
}
