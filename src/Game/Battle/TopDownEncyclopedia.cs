using System.Diagnostics.CodeAnalysis;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The catalogue of everything a battle can hold: weapons, buildings and missions here, nations and roles
/// through the statistics encyclopedia. The current catalogue belongs to a <see cref="GameContext"/>.
/// </summary>
public sealed class TopDownEncyclopedia : ContentAsset
{
    public List<BuildingDefinition> Buildings = new();
    /// <summary>Buildings only the enemy's engineers put up: never sold, never a reward.</summary>
    public List<BuildingDefinition> EnemyBuildings = new();
    public List<WeaponDefinition> CrateWeapons = new();
    public List<WeaponDefinition> Weapons = new();
    public List<MissionDefinition> Missions = new();

    // what the menu and the battle driver are set up with
    /// <summary>The statistics encyclopedia holding the nations (genders) and roles (races).</summary>
    public RpgAttributesEncyclopedia? RpgEncyclopedia;
    /// <summary>The mission played when no daily mission was chosen.</summary>
    public MissionDefinition? DefaultMission;
    /// <summary>The pool daily missions are drawn from.</summary>
    public List<MissionDefinition> DailyMissions = new();
    /// <summary>The player's nation until the player picks one.</summary>
    public Nationality? DefaultNation;

    public Dictionary<string, WeaponDefinition> WeaponsDict { get; private set; } = new(StringComparer.Ordinal);
    public Dictionary<string, BuildingDefinition> BuildingsDict { get; private set; } = new(StringComparer.Ordinal);

    private RpgAttributesEncyclopedia _rpg = new() { Name = "empty" };
    private Log _log = new();

    public RpgAttributesEncyclopedia Rpg => _rpg;

    /// <summary>Sets up the content's catalogue and installs it in the context (program start); none when the content has none.</summary>
    public static TopDownEncyclopedia? Install(GameContext context)
    {
        var found = context.Content.First<TopDownEncyclopedia>();
        found?.Setup(context);
        return found;
    }

    /// <summary>The context's installed catalogue; fails when none is installed.</summary>
    public static TopDownEncyclopedia Instance(GameContext context) => context.Services.Get<TopDownEncyclopedia>();

    /// <summary>Whether there is a context with a catalogue installed, and which (units in worlds without a game).</summary>
    public static bool TryGet(GameContext? context, [NotNullWhen(true)] out TopDownEncyclopedia? catalogue)
    {
        catalogue = null;
        return context is not null && context.Services.TryGet(out catalogue);
    }

    /// <summary>Installs this as the context's catalogue: sets up the statistics encyclopedia, adds missing daily missions, rebuilds the maps.</summary>
    public void Setup(GameContext context)
    {
        _log = context.Log;
        if (RpgEncyclopedia is not null)
        {
            RpgEncyclopedia.Setup(context);
            _rpg = RpgEncyclopedia;
        }
        else if (context.Services.TryGet<RpgAttributesEncyclopedia>(out var installed)) _rpg = installed;
        else
        {
            context.Log.Warning(RpgAttributesEncyclopedia.NotSetUpWarning);
            _rpg = new RpgAttributesEncyclopedia { Name = "empty" };
        }
        foreach (var m in DailyMissions) if (!Missions.Contains(m)) Missions.Add(m);
        WeaponsDict = new Dictionary<string, WeaponDefinition>(StringComparer.Ordinal);
        foreach (var w in Weapons) WeaponsDict.Add(w.SerializableIdentifier, w);
        BuildingsDict = new Dictionary<string, BuildingDefinition>(StringComparer.Ordinal);
        foreach (var b in Buildings) BuildingsDict.Add(b.SerializableIdentifier, b);
        context.Services.Install(this);
    }

    public IEnumerable<Nationality> Nations => _rpg.genderDefinitions.OfType<Nationality>();

    public IEnumerable<SoldierRole> Roles => _rpg.racesDefinitions.OfType<SoldierRole>();

    /// <summary>The building, weapon or soldier role with the identifier; buildings win over weapons.</summary>
    public IBuyable? GetBuyable(string identifier)
    {
        foreach (var b in Buildings) if (string.Equals(b.Name, identifier, StringComparison.Ordinal)) return b;
        foreach (var w in Weapons) if (string.Equals(w.Name, identifier, StringComparison.Ordinal)) return w;
        if (_rpg.races.TryGetValue(identifier, out var race)) return race as SoldierRole;
        _log.Warning(identifier + " not implemented yet");
        return null;
    }

    public MissionDefinition? GetMission(string identifier)
    {
        foreach (var m in Missions) if (string.Equals(m.Name, identifier, StringComparison.Ordinal)) return m;
        _log.Warning("could not find mission: " + identifier + ". Did you forget to add it to the encyclopedia?");
        return null;
    }

    public Nationality? GetNationality(string identifier) =>
        _rpg.genders.TryGetValue(identifier, out var g) ? g as Nationality : null;

    public SoldierRole? GetRole(string identifier) =>
        _rpg.races.TryGetValue(identifier, out var r) ? r as SoldierRole : null;

    /// <summary>The first nation of the list that is not the given one.</summary>
    public Nationality? GetEnemy(Nationality nation)
    {
        foreach (var g in _rpg.genderDefinitions)
            if (g != nation && g is Nationality n) return n;
        _log.Warning("Could not find an anemy nation of " + nation.Name);
        return null;
    }

    /// <summary>A uniformly chosen crate weapon of the nation; null with a warning when the nation has none.</summary>
    public WeaponDefinition? GetRandomCrateWeapon(Nationality nation, GameRandom random)
    {
        var options = CrateWeapons.Where(w => w.Nations.Contains(nation)).ToList();
        if (options.Count == 0)
        {
            _log.Warning("No crate weapon for nation " + nation.Name);
            return null;
        }
        return options[random.Range(0, options.Count)];
    }

    public override void Validate(ContentReport report)
    {
        report.Check(RpgEncyclopedia is not null, nameof(RpgEncyclopedia), "the catalogue needs the statistics encyclopedia");
        report.Check(DefaultMission is not null, nameof(DefaultMission), "the catalogue needs a default mission");
        report.Check(DefaultNation is not null, nameof(DefaultNation), "the catalogue needs a default player nation");
        report.Check(DailyMissions.Count > 0, nameof(DailyMissions), "daily missions are drawn from this pool; it cannot be empty");
        foreach (var w in CrateWeapons) report.Check(Weapons.Contains(w), nameof(CrateWeapons), $"\"{w.Name}\" is not in Weapons");
        if (DefaultMission is not null) report.Check(Missions.Contains(DefaultMission), nameof(DefaultMission), "the default mission must be listed in Missions");
        Listed(report, nameof(Weapons), Weapons, report.Database.All<WeaponDefinition>());
        Listed(report, nameof(Buildings), Buildings.Concat(EnemyBuildings).ToList(), report.Database.All<BuildingDefinition>());
        Listed(report, nameof(Missions), Missions.Concat(DailyMissions).ToList(), report.Database.All<MissionDefinition>());
        Unique(report, nameof(Weapons), Weapons);
        Unique(report, nameof(Buildings), Buildings.Concat(EnemyBuildings).ToList());
        Unique(report, nameof(Missions), Missions);
        Unique(report, nameof(DailyMissions), DailyMissions);
        Unique(report, nameof(CrateWeapons), CrateWeapons);
    }

    private static void Listed<T>(ContentReport report, string field, List<T> list, IEnumerable<T> all) where T : ContentAsset
    {
        foreach (var item in all) report.Check(list.Contains(item), field, $"\"{item.Name}\" is not listed");
    }

    private static void Unique<T>(ContentReport report, string field, List<T> list) where T : ContentAsset
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list) report.Check(seen.Add(item.Name), field, $"\"{item.Name}\" is listed twice");
    }
}

/// <summary>A scene component that makes its catalogue the current one when it is created.</summary>
public sealed class TopDownEncyclopediaBehaviour : Component
{
    public TopDownEncyclopedia? Encyclopedia;

    protected override void OnCreate()
    {
        if (Encyclopedia is not null && World.Context is { } context) Encyclopedia.Setup(context);
    }
}
