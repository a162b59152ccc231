using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.RpgStats;

/// <summary>
/// Every attribute, skill, race and gender of a game, found by name. The current one belongs to a
/// <see cref="GameContext"/> (its services), never to a static, so tests make their own.
/// </summary>
public sealed class RpgAttributesEncyclopedia : ContentAsset
{
    public const string NotSetUpWarning = "RpgAttributesEncyclopedia has not been setup. Make sure you call its Setup() method before trying to use it.";

    public List<AttributeDefinition> attributeDefinitions = new();
    public List<SkillDefinition> skillDefinitions = new();
    public List<Race> racesDefinitions = new();
    public List<Gender> genderDefinitions = new();

    public readonly Dictionary<string, AttributeDefinition> attributes = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SkillDefinition> skills = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Race> races = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Gender> genders = new(StringComparer.Ordinal);

    public bool hasBeenSetup { get; private set; }

    /// <summary>Rebuilds the four maps from the lists, in list order. A duplicate name throws (content checks report it first).</summary>
    public void Setup()
    {
        Fill(attributes, attributeDefinitions);
        Fill(skills, skillDefinitions);
        Fill(races, racesDefinitions);
        Fill(genders, genderDefinitions);
        hasBeenSetup = true;
    }

    /// <summary>Sets up and installs this as the context's current encyclopedia.</summary>
    public void Setup(GameContext context)
    {
        Setup();
        context.Services.Install(this);
    }

    /// <summary>The context's current encyclopedia; fails when none has been set up in it.</summary>
    public static RpgAttributesEncyclopedia Instance(GameContext context) => context.Services.Get<RpgAttributesEncyclopedia>();

    private static void Fill<T>(Dictionary<string, T> map, List<T> list) where T : ContentAsset
    {
        map.Clear();
        foreach (var item in list) map.Add(item.Name, item);
    }

    public AttributeDefinition? FindAttribute(string name, Log log) => Find(attributes, name, log);
    public SkillDefinition? FindSkill(string name, Log log) => Find(skills, name, log);
    public Race? FindRace(string name, Log log) => Find(races, name, log);
    public Gender? FindGender(string name, Log log) => Find(genders, name, log);

    private static T? Find<T>(Dictionary<string, T> map, string name, Log log) where T : class
    {
        if (map.TryGetValue(name, out var found)) return found;
        log.Error(name + " could not be found in the encyclopedia. Make sure it has been assigned to the encyclopedia asset");
        return null;
    }

    public override void Validate(ContentReport report)
    {
        Unique(report, nameof(attributeDefinitions), attributeDefinitions);
        Unique(report, nameof(skillDefinitions), skillDefinitions);
        Unique(report, nameof(racesDefinitions), racesDefinitions);
        Unique(report, nameof(genderDefinitions), genderDefinitions);
        // every definition of the content must be listed: characters name them and are resolved through the maps
        Listed(report, nameof(attributeDefinitions), attributeDefinitions, report.Database.All<AttributeDefinition>());
        Listed(report, nameof(skillDefinitions), skillDefinitions, report.Database.All<SkillDefinition>());
        Listed(report, nameof(racesDefinitions), racesDefinitions, report.Database.All<Race>());
        Listed(report, nameof(genderDefinitions), genderDefinitions, report.Database.All<Gender>());
    }

    private static void Unique<T>(ContentReport report, string field, List<T> list) where T : ContentAsset
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null) { report.Problem($"{field}[{i}]", "empty entry"); continue; }
            report.Check(seen.Add(list[i].Name), $"{field}[{i}]", $"\"{list[i].Name}\" is listed twice");
        }
    }

    private static void Listed<T>(ContentReport report, string field, List<T> list, IEnumerable<T> all) where T : ContentAsset
    {
        foreach (var item in all)
            report.Check(list.Contains(item), field, $"\"{item.Name}\" ({item.Kind}) is not listed");
    }
}
