using System.Collections;
using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

public enum ActorKindTag { }

/// <summary>
/// A unit's face towards the rest of the game: the side registry lists actors, the behaviour tasks and
/// orders command units through them. It ties the unit's health, morale, abilities, fire and movement
/// together and reacts to death, pinning and burning.
/// </summary>
public abstract class TopDownActor : Component
{
    public Vector3 _assaultTarget;
    public bool _isOnPlayerTeam = true;
    public string animationPinnedParameter = "isPinned";
    public float maxTimeToLookForTarget = 5f;
    public Vector3 targetPosition;
    public ActorType ActorType = ActorType.Soldier;

    [NotCopied] public TopDownPlayerManager? team;
    [NotCopied] public readonly Callbacks OnReceivedMoveOrder = new();
    [NotCopied] protected int pinnedHash;

    private DrawArrowBehaviour? _drawArrow;
    private MoraleBehaviour? _morale;
    private TakeDamageBehaviour? _health;
    private TakeFireDamageBehaviour? _fireSafety;
    private TopDownMovementController? _move;
    private ActionManager? _actions;
    private BehaviourTreeRunner? _tree;
    [NotCopied] private bool _noDrawArrow, _noMorale, _noHealth, _noFireSafety, _noMove, _noActions, _noTree;
    [NotCopied] private Collider[] _hitCache = new Collider[5];

    public Vector3 AssaultTarget { get => _assaultTarget; set => _assaultTarget = value; }
    public bool IsOnPlayerTeam { get => _isOnPlayerTeam; set => _isOnPlayerTeam = value; }

    public DrawArrowBehaviour? DrawArrow
    {
        get => InChildren(SceneObject, ref _drawArrow, ref _noDrawArrow);
        set { _drawArrow = value; _noDrawArrow = false; }
    }

    // siblings found on first use (a vehicle without a fire component is not searched every frame)
    public MoraleBehaviour? Morale => Sibling(ref _morale, ref _noMorale);
    public TakeDamageBehaviour? Health => Sibling(ref _health, ref _noHealth);
    public TakeFireDamageBehaviour? BurnBehaviour => Sibling(ref _fireSafety, ref _noFireSafety);
    public TopDownMovementController? Move => Sibling(ref _move, ref _noMove);
    public ActionManager? Actions => Sibling(ref _actions, ref _noActions);
    public BehaviourTreeRunner? BehaviourTree => Sibling(ref _tree, ref _noTree);
    public FireAbility? FireAbility => Actions?.FireAbility;

    public bool CanAttack => FireAbility?.CanAttack ?? false;
    public bool IsBurning => BurnBehaviour is { } burn && burn.IsBurning;
    public bool IsPinned => Morale is { } morale && morale.IsPinned;
    public bool IsAlive => Health is not { } health || health.IsAlive;

    public virtual bool CanHeal => Actions?.HealingAbility is { } heal && heal.CanHeal;
    public virtual bool CanBuild => Actions?.BuildAbility is { } build && build.HasAbility;
    public virtual bool CanBoostMorale => Actions?.LeadershipAbility is { } lead && lead.ActionChanceToSucceed > 0f;
    public virtual bool IsInCloseCombat => Actions?.CloseCombatAbility is { } cqb && cqb.IsInCloseCombat;

    public virtual bool HasAimTarget => Move?.HasAimTarget ?? false;

    protected override void OnStart() => StartUp();

    /// <summary>Wires the unit's notifications to the reactions of its kind.</summary>
    protected virtual void StartUp()
    {
        pinnedHash = Animator.StringToHash(animationPinnedParameter);
        var morale = Morale;
        if (morale != null)
        {
            morale.OnPinned.Add(HandleWasPinned);
            morale.OnUnpinned.Add(HandleWasUnpinned);
        }
        var burn = BurnBehaviour;
        if (burn != null)
        {
            burn.OnStartedBurning.Add(HandleStartBurning);
            burn.OnStoppedBurning.Add(HandleStopBurning);
        }
        Health?.takeDamageEvents.OnDeath.Add((_, _) => HandleDeath());
    }

    public abstract void HandleStartBurning();
    public abstract void HandleStopBurning();
    public abstract void HandleWasPinned();
    public abstract void HandleWasUnpinned();

    public virtual void HandleDeath()
    {
        StopAllRoutines();
        Actions?.StopActions();
        Move?.StopMoving();
        Move?.StopAiming();
        Actions?.StopAllRoutines();
    }

    protected void SetPinnedPose(bool pinned)
    {
        var anim = SceneObject.GetComponentInChildren<Animator>(true);
        anim?.SetBool(pinnedHash, pinned);
    }

    // ---- commands ----

    public void MoveCommand(Vector3 position)
    {
        targetPosition = position;
        Move?.MoveCommand(position);
        OnReceivedMoveOrder.Invoke();
    }

    public void Follow(SceneObject target, float distance) => Move?.Follow(target, distance);

    public virtual void AimCommand(SceneObject? target) => Move?.AimCommand(target);

    public virtual void StopAiming() => Move?.StopAiming();

    /// <summary>Takes the order only when the unit can shoot and the target is in its main weapon's range.</summary>
    public void OrderFireAtTarget(SceneObject target)
    {
        var fire = FireAbility;
        if (fire == null || !fire.CanShoot || !fire.IsInAttackRange(target, WeaponType.Main)) return;
        BehaviourTree?.SetVariable("Current target", target);
        BehaviourTree?.SetVariable("Current target type", (int)LookForTarget.TargetType.Enemy);
    }

    // ---- queries ----

    /// <summary>The side's closest visible enemy, if it lies within <paramref name="range"/> on the ground plane.</summary>
    public TopDownActor? GetEnemy(float range, bool includeEnemyInCqb)
    {
        if (team == null) return NoTeam();
        // the answer can only be an enemy within range on the ground, so with none there the sight checks are skipped
        if (!team.AnyEnemyWithinGroundRange(Transform.Position, range)) return null;
        var enemy = team.GetClosestVisibleEnemy(FireAbility, includeEnemyInCqb);
        if (enemy == null) return null;
        return MathX.GroundDistance(Transform.Position, enemy.Transform.Position) <= range ? enemy : null;
    }

    public TopDownActor? GetEnemy()
    {
        if (team == null) return NoTeam();
        var enemy = team.GetClosestVisibleEnemy(FireAbility, false);
        if (enemy == null) return null;
        return FireAbility != null && FireAbility.IsInAttackRange(enemy.SceneObject, WeaponType.Main) ? enemy : null;
    }

    private TopDownActor? NoTeam()
    {
        Log.Warning(SceneObject.Name + " is not on a team and thus has no enemies");
        return null;
    }

    public UnfinishedBuildingBehaviour? GetCloseUnfinishedBuilding(float range) =>
        World.Services.TryGet<BuildingManager>(out var m) ? m.GetClosestUnfinishedBuilding(Transform.Position, range, team?.nationality) : null;

    /// <summary>The closest unfinished building within the build ability's reach; none without a build ability.</summary>
    public UnfinishedBuildingBehaviour? GetCloseUnfinishedBuilding() =>
        Actions?.BuildAbility is { } build ? GetCloseUnfinishedBuilding(build.Range) : null;

    public UnfinishedBuildingBehaviour? GetUnfinishedBuilding() =>
        World.Services.TryGet<BuildingManager>(out var m) ? m.GetClosestUnfinishedBuilding(Transform.Position, float.PositiveInfinity, team?.nationality) : null;

    public BuildingBehaviour? GetClosestBuilding(BuildingDefinition? definition = null) =>
        World.Services.TryGet<BuildingManager>(out var m) ? m.GetClosestBuilding(Transform.Position, float.PositiveInfinity, team?.nationality, definition) : null;

    /// <summary>Colliders on this unit's own layer within the radius (the unit itself included).</summary>
    public int GetNumberOfAlliesInRange(Vector3 position, float radius, int maxNumHits)
    {
        if (_hitCache.Length < maxNumHits) _hitCache = new Collider[maxNumHits];
        return World.Physics().OverlapSphere(position, radius, _hitCache, 1 << SceneObject.Layer);
    }

    public TakeDamageBehaviour? GetWoundedAlly() => Actions?.HealingAbility is { } heal ? GetWoundedAlly(heal.Range) : null;

    public MoraleBehaviour? GetScaredAlly() => Actions?.LeadershipAbility is { } lead ? GetScaredAlly(lead.Range) : null;

    public TakeDamageBehaviour? GetWoundedAlly(float range) => CanHeal ? team?.GetMostBadlyHurtSoldier(Transform.Position, range) : null;

    public MoraleBehaviour? GetScaredAlly(float range) => CanBoostMorale ? team?.GetMostScared(Transform.Position, range) : null;

    /// <summary>Whether the unit faces the target within <paramref name="maxAngle"/> degrees on the ground plane.</summary>
    public virtual bool IsAimingTowardsTarget(SceneObject? target, float maxAngle)
    {
        if (!Exists(target)) return false;
        var dir = MathX.Flat(target.Transform.Position - Transform.Position);
        if (dir.LengthSquared() < 1e-10f) return true;
        return MathX.Angle(MathX.Flat(Transform.Forward), Vector3.Normalize(dir)) <= maxAngle;
    }
}

/// <summary>A soldier: runs twice as fast while burning and cannot be pinned then.</summary>
public sealed class TopDownSoldierActor : TopDownActor, ISecondaryAttributeListener
{
    public SecondaryAttribute? maxTimeToLookForTargetAttribute;
    private TopDownCharacterDataBehaviour? __data;
    [NotCopied] private bool _noData;

    public TopDownCharacterDataBehaviour? Data
    {
        get => Sibling(ref __data, ref _noData);
        set { __data = value; _noData = false; }
    }

    public override void HandleStartBurning()
    {
        if (Move != null) Move.SpeedModifier *= 2f;
        if (Morale != null) Morale.CanBePinned = false;
    }

    public override void HandleStopBurning()
    {
        if (Move != null) Move.SpeedModifier /= 2f;
        if (Morale != null) Morale.CanBePinned = true;
    }

    public override void HandleWasPinned() => SetPinnedPose(true);
    public override void HandleWasUnpinned() => SetPinnedPose(false);

    public void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> updatedValues)
    {
        if (maxTimeToLookForTargetAttribute is not null && updatedValues.TryGetValue(maxTimeToLookForTargetAttribute, out float v))
            maxTimeToLookForTarget = v;
    }
}

/// <summary>A vehicle: stops while burning, explodes four seconds after death.</summary>
public sealed class TopDownVehicleActor : TopDownActor
{
    public float _originalSpeed;
    public VehicleDefinition? _vehicleDefinition;
    private TopDownVehicleDataBehaviour? __data;
    [NotCopied] private WeaponMountManager? _weaponMountManager;
    [NotCopied] private TurretBehaviour? _mainWeaponTurret;
    [NotCopied] private bool _noData, _noWeaponMounts, _noTurret;

    public VehicleDefinition? VehicleDefinition => _vehicleDefinition;

    /// <summary>The turret that aims the main weapon, found on the vehicle's model; none for a vehicle without one.</summary>
    public TurretBehaviour? MainWeaponTurret => InChildren(SceneObject, ref _mainWeaponTurret, ref _noTurret);

    public override bool HasAimTarget => MainWeaponTurret is { } turret ? turret.HasAimTarget : base.HasAimTarget;

    public override void AimCommand(SceneObject? target)
    {
        if (MainWeaponTurret is { } turret) turret.AimCommand(target);
        else base.AimCommand(target);
    }

    public override void StopAiming()
    {
        if (MainWeaponTurret is { } turret) turret.StopAiming();
        else base.StopAiming();
    }

    /// <summary>With a turret, whether the turret points at the target within its own limit (the given angle is not used).</summary>
    public override bool IsAimingTowardsTarget(SceneObject? target, float maxAngle) =>
        MainWeaponTurret is { } turret ? turret.IsAimingAtTarget(target) : base.IsAimingTowardsTarget(target, maxAngle);

    public TopDownVehicleDataBehaviour? Data
    {
        get => Sibling(ref __data, ref _noData);
        set { __data = value; _noData = false; }
    }

    public WeaponMountManager? WeaponMounts => InChildren(SceneObject, ref _weaponMountManager, ref _noWeaponMounts);

    public override void HandleStartBurning()
    {
        if (Move == null) return;
        _originalSpeed = Move.maxSpeed;
        Move.maxSpeed = 0f;
        if (Morale != null) Morale.CanBePinned = false;
    }

    public override void HandleStopBurning()
    {
        if (Move != null) Move.maxSpeed = _originalSpeed;
        if (Morale != null) Morale.CanBePinned = true;
    }

    public override void HandleWasPinned() => SetPinnedPose(true);
    public override void HandleWasUnpinned() => SetPinnedPose(false);

    public override void HandleDeath()
    {
        base.HandleDeath();
        MainWeaponTurret?.StopAiming();
        StartRoutine(DeathExplosion(4f));
    }

    private IEnumerator DeathExplosion(float delay)
    {
        yield return new WaitSeconds(delay);
        var explosion = _vehicleDefinition?.DeathExplosion;
        if (explosion is not null) Explosions.Detonate(World, explosion, Transform.Position, null);
    }

    /// <summary>Puts the vehicle's body under it.</summary>
    public void SetupModel(string modelTemplate)
    {
        var model = SceneObject.Transform.Find("Model")?.SceneObject ?? SceneObject.CreateChild("Model");
        var r = model.GetComponent<Trenchline.Engine.Rendering.ShapeRenderer>() ?? model.AddComponent<Trenchline.Engine.Rendering.ShapeRenderer>();
        r.Parts.Clear();
        Scenes.UnitModels.TryBuild(modelTemplate, r);
        MountTurret(model, r);
    }

    /// <summary>
    /// The parts hung on the "turret" joint move to a child that the model's turret turns, pivoting where the
    /// first of them stands; a model that declares no turret component gets one with the usual speed.
    /// </summary>
    private void MountTurret(SceneObject model, Trenchline.Engine.Rendering.ShapeRenderer hull)
    {
        var parts = hull.Parts.Where(p => p.Joint == "turret").ToList();
        if (parts.Count == 0) return;
        var pivot = new System.Numerics.Vector3(parts[0].Offset.X, 0f, parts[0].Offset.Z);
        var turretObj = model.Transform.Find("Turret")?.SceneObject ?? model.CreateChild("Turret");
        turretObj.Transform.LocalPosition = pivot;
        turretObj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var r = turretObj.GetComponent<Trenchline.Engine.Rendering.ShapeRenderer>() ?? turretObj.AddComponent<Trenchline.Engine.Rendering.ShapeRenderer>();
        r.Parts.Clear();
        foreach (var p in parts)
        {
            hull.Parts.Remove(p);
            p.Offset -= pivot;
            p.Joint = "";
            r.Parts.Add(p);
        }
        var turret = model.GetComponent<TurretBehaviour>() ?? model.AddComponent<TurretBehaviour>();
        turret._turretTransform = turretObj.Transform;
        _mainWeaponTurret = turret;
        _noTurret = false;
    }

    /// <summary>Health and armour from the definition, and its main weapon.</summary>
    public void SetupData(VehicleDefinition definition)
    {
        _vehicleDefinition = definition;
        if (Health != null)
        {
            Health.MaxHealth = definition.Hitpoints;
            Health.CurrentHealth = definition.Hitpoints;
            Health.Armor = definition.Armor;
        }
        if (definition.MainWeapon is not null) SetupMainWeapon(definition.MainWeapon);
    }

    public void SetupMainWeapon(WeaponDefinition weapon)
    {
        var mounts = WeaponMounts;
        if (mounts is null)
        {
            mounts = _weaponMountManager = SceneObject.AddComponent<WeaponMountManager>();
            _noWeaponMounts = false;
        }
        mounts.Actor = this;
        mounts.Equip(weapon);
        if (Actions != null) Actions.WeaponMountManager = mounts;
    }

    protected override void StartUp()
    {
        base.StartUp();
        WeaponMounts?.MainWeapon?.FinishReload();
    }
}
