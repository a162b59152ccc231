using System.Numerics;
using FenwoldTools.Damage;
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
