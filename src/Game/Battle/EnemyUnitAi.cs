using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using FenwoldTools;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Terrain;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The enemy side's commander, on the enemy registry's object: once a second (game time) it keeps one sandbag
/// position in the enemy's third of the field and sends its engineers to plant timed charges beside the
/// player's fortifications, at most one pending blueprint or charge per engineer. It also offers the patrols
/// random points in the three bands of the field. All its draws come from the world's seeded random.
/// </summary>
public sealed class EnemyUnitAi : Component, IPatrolArea
{
    /// <summary>How long a planned charge keeps counting against the engineers, in seconds.</summary>
    public const float ChargeCountedFor = 30f;

    /// <summary>The battlefield, from its bottom-left to its top-right corner (x, z); the top third is the enemy's side.</summary>
    public AxisAlignedRectangle _playArea = new();
    public SceneObject? _sandbagsBlueprint;
    public SceneObject? _timedExplosivesBlueprint;
    /// <summary>Roles that count as builders.</summary>
    public SoldierRole[] _buildRoles = Array.Empty<SoldierRole>();
    /// <summary>The player's fortifications worth a charge.</summary>
    public BuildingDefinition[] _buildingTypesToBlowUp = Array.Empty<BuildingDefinition>();
    public float _planningInterval = 1f;
    [NotCopied] private readonly List<UnfinishedBuildingBehaviour> _plannedBuildings = new();
    [NotCopied] private readonly List<CoverBehaviour?> _sandbags = new();
    [NotCopied] public int _plantedExplosivesCount;
    [NotCopied] public float _plantedExplosivesTimer;
    [NotCopied] private TopDownPlayerManager? __playerManager;

    /// <summary>Sandbag blueprints planned so far.</summary>
    public int SandbagsPlanned { get; private set; }
    /// <summary>Charges planned so far.</summary>
    public int ChargesPlanned { get; private set; }
    /// <summary>Blueprints given up because no builder was left.</summary>
    public int Cancelled { get; private set; }

    public IReadOnlyList<UnfinishedBuildingBehaviour> PlannedBuildings => _plannedBuildings;
    public IReadOnlyList<CoverBehaviour?> Sandbags => _sandbags;

    /// <summary>The enemy team, on the same object.</summary>
    public TopDownPlayerManager? PlayerManager => __playerManager != null && !__playerManager.IsDestroyed
        ? __playerManager : __playerManager = GetComponent<TopDownPlayerManager>();

    public Nationality? Nationality => PlayerManager?.nationality;

    public int NumEngineers
    {
        get
        {
            var team = PlayerManager;
            if (team == null) return 0;
            int n = 0;
            foreach (var role in _buildRoles) if (role is not null) n += team.GetNumSoldiersOfType(role);
            return n;
        }
    }

    public bool HasBuilder() => NumEngineers > 0;

    /// <summary>Whether soldiers of the role build for the commander.</summary>
    public bool IsBuildRole(SoldierRole? role) => role is not null && Array.IndexOf(_buildRoles, role) >= 0;

    // ---- the shared instance ----

    /// <summary>Adds the commander to the enemy team's object with its fields from the battle's layout.</summary>
    public static EnemyUnitAi Install(World world, TopDownPlayerManager enemyTeam, Scenes.EnemyCommanderLayout layout)
    {
        var templates = TemplateLibrary.Instance(world);
        return enemyTeam.SceneObject.Add<EnemyUnitAi>(c =>
        {
            c._playArea = layout.PlayArea;
            c._sandbagsBlueprint = layout.SandbagsBlueprint is { } s ? templates.Get(s.Name) : null;
            c._timedExplosivesBlueprint = layout.TimedExplosivesBlueprint is { } t ? templates.Get(t.Name) : null;
            c._buildRoles = layout.BuildRoles.Where(r => r is not null).ToArray()!;
            c._buildingTypesToBlowUp = layout.BuildingTypesToBlowUp.Where(b => b is not null).ToArray()!;
        });
    }

    /// <summary>The world's registered commander, else the first one in the scene; none in scenes without one.</summary>
    public static EnemyUnitAi? Instance(World world) =>
        world.Services.TryGet<EnemyUnitAi>(out var c) ? c : world.FindFirst<EnemyUnitAi>();

    public static bool TryGet(World world, [NotNullWhen(true)] out EnemyUnitAi? commander)
    {
        commander = Instance(world);
        return commander != null;
    }

    protected override void OnCreate()
    {
        World.Services.Install(this);
        World.Services.Install<IPatrolArea>(this);
    }

    protected override void OnStart() => StartRoutine(Planning());

    protected override void OnDestroy()
    {
        World.Services.Remove(this);
        World.Services.Remove<IPatrolArea>(this);
    }

    // plans at once, then every interval: first the charges age, then the next step
    private IEnumerator Planning()
    {
        Plan();
        while (true)
        {
            yield return new WaitSeconds(_planningInterval);
            AgeCharges();
            Plan();
        }
    }

    /// <summary>One second off the last charge's count; once it has run out the count drops by one a second.</summary>
    public void AgeCharges()
    {
        if (_plantedExplosivesCount <= 0) return;
        _plantedExplosivesTimer -= 1f;
        if (_plantedExplosivesTimer <= 0f) _plantedExplosivesCount--;
    }

    // ---- bands ----

    public Vector3 GetRandomPointInTopThird() => RandomPointInThird(0, Random);
    public Vector3 GetRandomPointInMidThird() => RandomPointInThird(1, Random);
    public Vector3 GetRandomPointInBottomThird() => RandomPointInThird(2, Random);

    /// <summary>A uniform point of a band (0 top, 1 middle, 2 bottom) across the full width, at height 0; x is drawn before z.</summary>
    public Vector3 RandomPointInThird(int third, GameRandom random)
    {
        float minX = _playArea.MinX, maxX = _playArea.MaxX, minZ = _playArea.MinZ;
        float h = _playArea.MaxZ - minZ;
        float from = third switch { 0 => minZ + 2f * h / 3f, 1 => minZ + h / 3f, _ => minZ };
        float x = random.Range(minX, maxX);
        float z = random.Range(from, from + h / 3f);
        return new Vector3(x, 0f, z);
    }

    // ---- planning ----

    /// <summary>One planning step: forget a destroyed sandbag, keep one sandbag position, plant charges, give up without builders.</summary>
    public void Plan()
    {
        // a blueprint that went some other way than finished or cancelled here would hold a builder's place forever
        _plannedBuildings.RemoveAll(b => !Exists(b));
        int lost = _sandbags.FindIndex(s => !Exists(s));
        if (lost >= 0) _sandbags.RemoveAt(lost);

        int builders = NumEngineers;
        if (_sandbags.Count == 0 && builders > 0 && _plannedBuildings.Count == 0 && _sandbagsBlueprint != null)
        {
            if (PlanConstruction(_sandbagsBlueprint, GetRandomPointInTopThird()) != null) SandbagsPlanned++;
        }
        if (_plannedBuildings.Count + _plantedExplosivesCount < builders && _timedExplosivesBlueprint != null)
        {
            var target = GetEnemyBuildingToBlowUp();
            if (target != null)
            {
                float u = Random.Range(-1f, 1f);
                float v = Random.Range(0.5f, 1f);
                if (PlanConstruction(_timedExplosivesBlueprint, target.Transform.Position + new Vector3(u, 0f, v)) != null)
                {
                    ChargesPlanned++;
                    _plantedExplosivesCount++;
                    _plantedExplosivesTimer = ChargeCountedFor;
                }
            }
        }
        if (builders == 0 && _plannedBuildings.Count > 0)
        {
            var manager = BuildingManager.Instance(World);
            foreach (var b in _plannedBuildings)
            {
                if (manager != null) manager.CancelConstruction(b);
                else b.Cancel();
                Cancelled++;
            }
            _plannedBuildings.Clear();
        }
    }

    /// <summary>
    /// The blueprint at the spot (on the ground there), unturned, set up with its own building and the team's
    /// nation, watched until it is finished. None when the template carries no blueprint or names no building.
    /// </summary>
    public UnfinishedBuildingBehaviour? PlanConstruction(SceneObject blueprintTemplate, Vector3 pos)
    {
        pos.Y = Ground.HeightAt(World, pos.X, pos.Z, pos.Y);
        var obj = World.Instantiate(blueprintTemplate, pos, Quaternion.Identity);
        var blueprint = obj.GetComponent<UnfinishedBuildingBehaviour>();
        if (blueprint?.Definition is not { } definition)
        {
            Log.Error(blueprintTemplate.Name + " is no blueprint of a building; the commander cannot plan it");
            World.Destroy(obj);
            return null;
        }
        blueprint.Setup(definition, Nationality);
        blueprint.OnFinished.Add(HandleFinishedConstruction);
        _plannedBuildings.Add(blueprint);
        return blueprint;
    }

    /// <summary>
    /// The player's fortification nearest to a random point of the enemy's third, of the kinds worth a charge;
    /// of two as near the first found (team order, then kind order). None when there is none.
    /// </summary>
    public BuildingBehaviour? GetEnemyBuildingToBlowUp()
    {
        var p = GetRandomPointInTopThird();
        var manager = BuildingManager.Instance(World);
        var team = PlayerManager;
        if (manager == null || team == null) return null;
        BuildingBehaviour? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var enemy in team.enemyTeams)
        {
            // a team without a nation would match every building, the commander's own among them
            if (enemy == null || enemy.nationality is null) continue;
            foreach (var type in _buildingTypesToBlowUp)
            {
                var candidate = manager.GetClosestBuilding(p, float.PositiveInfinity, enemy.nationality, type);
                if (candidate == null) continue;
                float d = Vector3.Distance(p, candidate.Transform.Position);
                if (d < bestDistance)
                {
                    best = candidate;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    /// <summary>A blueprint of the commander's is done: it leaves the plans, and a finished cover joins the sandbags.</summary>
    public void HandleFinishedConstruction(UnfinishedBuildingBehaviour oldBuilding, SceneObject? newBuilding)
    {
        _plannedBuildings.Remove(oldBuilding);
        if (newBuilding != null && newBuilding.GetComponent<CoverBehaviour>() is { } cover) _sandbags.Add(cover);
    }
}
