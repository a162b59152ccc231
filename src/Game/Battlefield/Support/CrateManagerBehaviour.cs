using System.Numerics;
using FenwoldTools;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Terrain;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Supply drops: now and then, and on the supply-drop order, a crate under a parachute falls somewhere over the
/// field. One of the player's soldiers who walks into it brings in a random bonus; an enemy who gets there first
/// sends an extra wave at once.
/// </summary>
public sealed class CrateManagerBehaviour : Component
{
    public const string PointsBonusText = "2 bonus\nrequisition points";
    public const string EnemyCapturedText = "Enemy captured supplies,\nextra wave attacking instantly";
    public const string StaffOfficerText = "Just what the grunts needed!\n+1 staff officer ";
    public const int PickupXp = 3, PointsBonus = 2;

    public SceneObject? _crateTemplate;
    /// <summary>Where crates may fall.</summary>
    public AxisAlignedRectangle _spawnRectangle = new();
    public BuyCharacterManager? _buyCharacterManager;
    public LevelProgressionManager? _levelManager;
    public WinLoseConditionManager? _stateManager;
    /// <summary>The chance of a crate in each one-second check (0.025: one every 40 s on average).</summary>
    public float _chanceToSpawnPerSecond = 0.025f;
    /// <summary>Height above the ground the crate is dropped from.</summary>
    public float _spawnHeight = 10f;
    /// <summary>Keeps drops this far inside the rectangle.</summary>
    public float _marginToEdges = 1f;
    /// <summary>Start dropping crates at random when the battle starts.</summary>
    public bool _randomDrops = true;

    [NotCopied] private Routine? _dropRoutine;

    public int CratesDropped { get; private set; }
    public int PickedUpByPlayer { get; private set; }
    public int CapturedByEnemy { get; private set; }
    public bool IsDropping => _dropRoutine is { IsRunning: true };

    /// <summary>The bonuses handed out so far, by kind (0 points, 1 skill, 2 guns, 3 materials, 4 attribute, 5 staff officer).</summary>
    [NotCopied] public readonly int[] BonusesGiven = new int[6];

    /// <summary>Replaces the bonus draw (tests force each kind); none: a uniform draw of the six.</summary>
    [NotCopied] public Func<int>? BonusDraw;

    protected override void OnStart()
    {
        if (_stateManager != null) _stateManager.OnGameOver.Add(StopSpawningCrates);
        if (_randomDrops) StartSpawningCrates();
    }

    protected override void OnDestroy()
    {
        if (_stateManager != null) _stateManager.OnGameOver.Remove(StopSpawningCrates);
    }

    public void StartSpawningCrates()
    {
        if (IsDropping) return;
        _dropRoutine = StartRoutine(RandomDrops());
    }

    public void StopSpawningCrates()
    {
        if (_dropRoutine is null) return;
        StopRoutine(_dropRoutine);
        _dropRoutine = null;
    }

    // a check a second, the first a second after the start
    private System.Collections.IEnumerator RandomDrops()
    {
        while (true)
        {
            yield return new WaitSeconds(1f);
            if (Random.Value < _chanceToSpawnPerSecond) SpawnCrate();
        }
    }

    /// <summary>Drops one crate now.</summary>
    public BonusCrateBehaviour? SpawnCrate()
    {
        if (!Exists(_crateTemplate))
        {
            Log.Error(Name + " has no crate template");
            return null;
        }
        float m = _marginToEdges;
        float minX = _spawnRectangle.MinX + m, maxX = _spawnRectangle.MaxX - m, minZ = _spawnRectangle.MinZ + m, maxZ = _spawnRectangle.MaxZ - m;
        // a rectangle narrower than its margins drops in its middle
        float x = minX <= maxX ? Random.Range(minX, maxX) : _spawnRectangle.Centre.X;
        float z = minZ <= maxZ ? Random.Range(minZ, maxZ) : _spawnRectangle.Centre.Z;
        var at = new Vector3(x, Ground.HeightAt(World, x, z) + _spawnHeight, z);
        var obj = World.Instantiate(_crateTemplate, at, Quaternion.Identity, Transform);
        var crate = obj.GetComponent<BonusCrateBehaviour>() ?? obj.AddComponent<BonusCrateBehaviour>();
        crate.OnEnemyPickupCrate.Add(HandleEnemyPickup);
        crate.OnPlayerPickupCrate.Add(HandlePlayerPickup);
        CratesDropped++;
        return crate;
    }

    /// <summary>The picker gains experience and the team one of six bonuses, drawn evenly.</summary>
    public void HandlePlayerPickup(SceneObject picker)
    {
        PickedUpByPlayer++;
        var sheet = picker.GetComponent<TopDownCharacterDataBehaviour>();
        sheet?.GiveXp(PickupXp, true);
        int k = BonusDraw?.Invoke() ?? Random.Range(0, 6);
        string text = k switch
        {
            1 when sheet != null && RandomSkill() is { } skill => SkillBonus(sheet, skill),
            2 when GunsBonus() is { } guns => guns,
            3 when MaterialsBonus() is { } materials => materials,
            4 when sheet != null && RandomAttribute() is { } attribute => AttributeBonus(sheet, attribute),
            5 when _stateManager != null => StaffOfficerBonus(),
            // a skill or an attribute for something without a sheet, or a bonus the battle cannot give, is points
            _ => PointsBonusGiven(),
        };
        TopDownFloatingText.Instance(World)?.HandlePlayerPickedUpCrate(picker.Transform.Position, text);
    }

    private string PointsBonusGiven()
    {
        BonusesGiven[0]++;
        _buyCharacterManager?.AddPoints(PointsBonus);
        return PointsBonusText;
    }

    private TopDownEncyclopedia? Catalogue => TopDownEncyclopedia.TryGet(World.Context, out var c) ? c : null;
    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    private FenwoldTools.RpgStats.SkillDefinition? RandomSkill() => Pick(Catalogue?.Rpg.skillDefinitions);

    private FenwoldTools.RpgStats.AttributeDefinition? RandomAttribute() => Pick(Catalogue?.Rpg.attributeDefinitions);

    private T? Pick<T>(IReadOnlyList<T>? items) where T : class => items is { Count: > 0 } ? items[Random.Range(0, items.Count)] : null;

    /// <summary>2d6 points to a skill he has, or the skill learned with twice that.</summary>
    private string SkillBonus(TopDownCharacterDataBehaviour sheet, FenwoldTools.RpgStats.SkillDefinition skill)
    {
        BonusesGiven[1]++;
        int n = Random.RangeInclusive(1, 6) + Random.RangeInclusive(1, 6);
        if (sheet.HasSkill(skill))
        {
            sheet.GiveSkillPoints(skill, n);
            return "+" + n + " bonus " + skill.Name + " skill";
        }
        sheet.GiveSkillPoints(skill, 2 * n);
        return skill.Name + " skill learned!";
    }

    private string AttributeBonus(TopDownCharacterDataBehaviour sheet, FenwoldTools.RpgStats.AttributeDefinition attribute)
    {
        BonusesGiven[4]++;
        int amount = Random.RangeInclusive(1, 6);
        sheet.IncreaseStat(attribute, amount);
        return "+" + amount + " bonus " + attribute.Name;
    }

    /// <summary>Free items of a crate weapon of the player's nation: a die's worth of its cost, at least one.</summary>
    private string? GunsBonus()
    {
        var nation = _buyCharacterManager?.Nationality;
        if (Catalogue is not { } catalogue || nation is null || Data is not { } data) return null;
        if (catalogue.GetRandomCrateWeapon(nation, Random) is not { } weapon) return null;
        int count = FreeCount(Random.RangeInclusive(1, 6), weapon.Cost);
        BonusesGiven[2]++;
        data.AddFreebies(weapon, count);
        return "+" + count + " bonus " + weapon.Name;
    }

    private string? MaterialsBonus()
    {
        if (Catalogue is not { } catalogue || Data is not { } data || Pick(catalogue.Buildings) is not { } building) return null;
        int count = FreeCount(Random.RangeInclusive(1, 6), building.Cost);
        BonusesGiven[3]++;
        data.AddFreebies(building, count);
        return "+" + count + " bonus " + building.Name;
    }

    /// <summary>⌈draw ÷ cost⌉, a cost of 0 or less counted as 1 (a free building would divide by zero).</summary>
    public static int FreeCount(int draw, int cost) => (int)Math.Ceiling(draw / (double)Math.Max(1, cost));

    private string StaffOfficerBonus()
    {
        BonusesGiven[5]++;
        _stateManager!.AddStaffOfficers(1);
        return StaffOfficerText;
    }

    /// <summary>The enemy's picker gains experience, and a wave comes at once: no points for it, and it is not counted.</summary>
    public void HandleEnemyPickup(SceneObject picker)
    {
        CapturedByEnemy++;
        picker.GetComponent<TopDownCharacterDataBehaviour>()?.GiveXp(PickupXp, true);
        // on the battle's notice line, in the look of a bad event
        var look = TopDownFloatingText.Instance(World)?.negativeEvent ?? new EventTypeSettings();
        if (World.Services.TryGet<BattleNotice>(out var notice)) notice.Show(EnemyCapturedText, look.timeToLive, look.color);
        _levelManager?.SpawnWave(false, false);
    }
}
