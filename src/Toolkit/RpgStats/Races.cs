using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.RpgStats;

/// <summary>A gender of the kit; the game's nations are genders.</summary>
public class Gender : ContentAsset
{
    public string description = "Put optional description here";
}

/// <summary>A list of names to draw from (first names of a race and gender, surnames of a nation).</summary>
public sealed class NameList : ContentAsset
{
    public List<string> names = new();
    /// <summary>Free text an editor splits into <see cref="names"/>: one name per line or comma-separated.</summary>
    public string TextToProcess = "";
    public string description = "Optionally describe the circumstances these names occur, e.g. \"Male orcs\" or whatever";

    /// <summary>A uniformly chosen name; empty text when the list is empty.</summary>
    public string GetRandomName(GameRandom random) => names.Count == 0 ? "" : names[random.Range(0, names.Count)];

    /// <summary>Moves the names of <see cref="TextToProcess"/> into the list (trimmed, empty entries dropped).</summary>
    public void ProcessText()
    {
        foreach (var n in TextToProcess.Split(new[] { '\n', '\r', ',' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            names.Add(n);
        TextToProcess = "";
    }

    public override void Validate(ContentReport report)
    {
        if (TextToProcess.Length > 0) ProcessText();
        report.Check(names.Count > 0, nameof(names), "a name list needs at least one name");
        report.Check(names.All(n => !string.IsNullOrWhiteSpace(n)), nameof(names), "names cannot be empty");
    }
}

/// <summary>The visual object a character of a race and gender is shown with, by template name.</summary>
public sealed class GenderTemplate
{
    public Gender? gender;
    public string template = "";
}

public sealed class AttributeModification
{
    public AttributeDefinition? attribute;
    public int modification;
}

/// <summary>What differs for one gender of a race: first names and attribute modifications.</summary>
public sealed class GenderModification
{
    public Gender? gender;
    public NameList? names;
    public AttributeModification[] modifications = Array.Empty<AttributeModification>();

    public int GetAttributeModification(AttributeDefinition attribute)
    {
        foreach (var m in modifications) if (m.attribute == attribute) return m.modification;
        return 0;
    }
}

/// <summary>A race: the dice a new character rolls, its bonus skills, per-gender modifications and bodies.</summary>
public class Race : ContentAsset
{
    public GenderTemplate[] templates = Array.Empty<GenderTemplate>();
    public AttributeDice[] attributes = Array.Empty<AttributeDice>();
    public GenderModification[] genderModifications = Array.Empty<GenderModification>();
    /// <summary>Optional: if a race should get any bonus starting skills then add those here.</summary>
    public SkillsDice[] startingSkills = Array.Empty<SkillsDice>();
    public string description = "Put description of race here";

    /// <summary>One rolled value per attribute, in order, raised by the gender's modification when a gender is given.</summary>
    public AttributeInstance[] RollCharacter(Gender? gender, GameRandom random)
    {
        var result = new AttributeInstance[attributes.Length];
        for (int i = 0; i < attributes.Length; i++)
        {
            result[i] = attributes[i].Roll(random);
            if (gender is not null && attributes[i].attribute is { } a) result[i].Value += GetModification(gender, a);
        }
        return result;
    }

    public AttributeInstance[] GetCharacterMaxStats(Gender? gender) => Bounds(gender, max: true);

    public AttributeInstance[] GetCharacterMinStats(Gender? gender) => Bounds(gender, max: false);

    private AttributeInstance[] Bounds(Gender? gender, bool max)
    {
        var result = new AttributeInstance[attributes.Length];
        for (int i = 0; i < attributes.Length; i++)
        {
            var a = attributes[i];
            var instance = a.attribute is null ? new AttributeInstance() : new AttributeInstance(a.attribute);
            instance.Value = max ? a.diceSet.MaxResult : a.diceSet.MinResult;
            if (gender is not null && a.attribute is not null) instance.Value += GetModification(gender, a.attribute);
            result[i] = instance;
        }
        return result;
    }

    public GenderModification? GetGenderModification(Gender gender)
    {
        foreach (var m in genderModifications) if (m.gender == gender) return m;
        return null;
    }

    public int GetModification(Gender gender, AttributeDefinition attribute) =>
        GetGenderModification(gender)?.GetAttributeModification(attribute) ?? 0;

    public List<SkillInstance> GetStartingSkills(GameRandom random)
    {
        var list = new List<SkillInstance>(startingSkills.Length);
        foreach (var s in startingSkills) list.Add(s.Roll(random));
        return list;
    }

    /// <summary>The body template name for the gender; logs an error and returns null when the race has none.</summary>
    public string? GetTemplate(Gender gender, Log log)
    {
        foreach (var t in templates) if (t.gender == gender) return t.template;
        log.Error($"Race {Name} has no template for gender {gender.Name}");
        return null;
    }

    public override void Validate(ContentReport report)
    {
        for (int i = 0; i < attributes.Length; i++)
        {
            report.Check(attributes[i].attribute is not null, $"attributes[{i}].attribute", "every attribute dice needs an attribute");
            report.Check(attributes[i].diceSet.noOfDice >= 0, $"attributes[{i}].diceSet", "the number of dice cannot be negative");
        }
        var seen = new HashSet<AttributeDefinition>();
        foreach (var a in attributes)
            if (a.attribute is not null) report.Check(seen.Add(a.attribute), nameof(attributes), $"attribute \"{a.attribute.Name}\" is listed twice");
        for (int i = 0; i < startingSkills.Length; i++)
            report.Check(startingSkills[i].skill is not null, $"startingSkills[{i}].skill", "every starting skill needs a skill");
        for (int i = 0; i < templates.Length; i++)
        {
            report.Check(templates[i].gender is not null, $"templates[{i}].gender", "every template needs a gender");
            report.Check(!string.IsNullOrEmpty(templates[i].template), $"templates[{i}].template", "every template needs a template name");
        }
        var genders = new HashSet<Gender>();
        foreach (var t in templates)
            if (t.gender is not null) report.Check(genders.Add(t.gender), nameof(templates), $"gender \"{t.gender.Name}\" has two templates");
        for (int i = 0; i < genderModifications.Length; i++)
            report.Check(genderModifications[i].gender is not null, $"genderModifications[{i}].gender", "every modification needs a gender");
    }
}
