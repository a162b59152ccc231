/*
 * Behaviour tree tasks through which a unit picks a weapon, aims, fires, reloads, fights hand to
 * hand, follows others, builds, heals and unloads passengers. They pass data through shared
 * variables: ChooseWeapon writes the weapon that AimAction, ShootTarget and ReloadAction read, so
 * it has to run before them. Usually OnStart issues the order, OnUpdate returns Running until an
 * ability or a distance check is satisfied, and OnEnd undoes what must not outlast the task.
 * Several tasks set the current target to null when they finish or give up, which lets
 * LookForTarget search again, since it keeps a target that is already set.
 */
using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.BehaviourTrees;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Speech of the tasks, anchored on the tree's own object.</summary>
internal static class TaskSpeech
{
    public static void Say(BehaviourTask task, string text, SpeechbubbleType type) =>
        SpeechBubbleManager.Instance(task.World).AddSpeechBubble(task.Owner, text, type);
}

/// <summary>Runs one ability of the unit on the current target while the target is of the ability's kind.</summary>
public abstract class CharacterBehaviourTreeAction : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    /// <summary>
    /// Written by LookForTarget together with the target. OnUpdate compares it with
    /// ActionTargetType, so a target found for another ability is not acted on.
    /// </summary>
    public SharedTargetType CurrentTargetType = new();

    /// <summary>The ability this task drives.</summary>
    public abstract ActionBehaviour? ActionBehaviour { get; }

    /// <summary>The kind of target the ability acts on.</summary>
    public abstract LookForTarget.TargetType ActionTargetType { get; }

    protected TopDownActor? Actor => ControlledCharacter.Value;

    /// <summary>
    /// Starts the ability without looking at the kind of target; the first OnUpdate checks that and
    /// aborts on a mismatch. With no ability nothing starts, and OnUpdate fails.
    /// </summary>
    public override void OnStart() => ActionBehaviour?.StartAction(CurrentTarget.Object);

    public override BehaviourStatus OnUpdate()
    {
        var ability = ActionBehaviour;
        if (ability == null) return BehaviourStatus.Failure;
        if (CurrentTarget.HasValue && CurrentTargetType.Value == ActionTargetType)
        {
            if (!ability.UpdateAction(Time.DeltaTime)) return BehaviourStatus.Running;
            // UpdateAction returned true, so the work is complete. The ability is closed before
            // the hook releases the target, and in this base loop the hook runs only on success.
            ability.FinishAction();
            HandleFinishedAction();
            return BehaviourStatus.Success;
        }
        // The target vanished or its kind changed. The ability is dropped, but CurrentTarget is
        // left as it is, because another branch may want a target of that other kind.
        ability.AbortAction();
        return BehaviourStatus.Failure;
    }

    /// <summary>
    /// Override this to add clean-up after a finished action. An override that does not release the
    /// target leaves LookForTarget succeeding at once with the old one.
    /// </summary>
    public virtual void HandleFinishedAction() => CurrentTarget.Value = null;
}

/// <summary>
/// Runs the inherited loop with the build ability on construction sites. A missing unit, action set
/// or ability yields null, which the base turns into Failure.
/// </summary>
public sealed class BuildTarget : CharacterBehaviourTreeAction
{
    public override ActionBehaviour? ActionBehaviour => Actor?.Actions?.BuildAbility;
    public override LookForTarget.TargetType ActionTargetType => LookForTarget.TargetType.Construction;
}

/// <summary>
/// Same loop for the healing ability; it works only while the shared kind is WoundedAlly.
/// </summary>
public sealed class HealTarget : CharacterBehaviourTreeAction
{
    public override ActionBehaviour? ActionBehaviour => Actor?.Actions?.HealingAbility;
    public override LookForTarget.TargetType ActionTargetType => LookForTarget.TargetType.WoundedAlly;
}

/// <summary>
/// Same loop for the leadership ability; it works only while the shared kind is ScaredAlly.
/// </summary>
public sealed class BoostMoraleTarget : CharacterBehaviourTreeAction
{
    public override ActionBehaviour? ActionBehaviour => Actor?.Actions?.LeadershipAbility;
    public override LookForTarget.TargetType ActionTargetType => LookForTarget.TargetType.ScaredAlly;
}

/// <summary>Fires the chosen weapon at the target: a salvo of automatic fire, or one shot or throw.</summary>
public sealed class ShootTarget : CharacterBehaviourTreeAction
{
    public SharedWeaponInstance ChosenWeapon = new();
    /// <summary>
    /// Counts down from _burstSize by one for each automatic shot; the salvo ends at zero.
    /// </summary>
    private int _shotsLeftInSalvo;
    /// <summary>
    /// Size of the salvo as started, at least 1 because OnUpdate divides by it.
    /// </summary>
    private int _burstSize;
    /// <summary>
    /// Seconds until the next automatic shot. It starts at zero, so the first update fires without
    /// delay.
    /// </summary>
    private float _timeToNextShot;
    private bool _isAutoFire;

    public override ActionBehaviour? ActionBehaviour => Actor?.FireAbility;
    public override LookForTarget.TargetType ActionTargetType => LookForTarget.TargetType.Enemy;

    /// <summary>
    /// Rolls the salvo once per run. A result of 4 gives four shots and automatic fire; 1, 0 or a
    /// missing weapon gives a burst size of 1 and the single-shot branch.
    /// </summary>
    public override void OnStart()
    {
        base.OnStart();
        int salvo = ChosenWeapon.Value?.Definition?.GetSalvo(Random) ?? 1;
        _shotsLeftInSalvo = _burstSize = Math.Max(1, salvo);
        _timeToNextShot = 0f;
        _isAutoFire = salvo > 1;
    }

    /// <summary>
    /// Replaces the base loop: it neither compares the target's kind nor calls UpdateAction, but
    /// fires directly through the fire ability.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var fire = Actor?.FireAbility;
        var definition = ChosenWeapon.Value?.Definition;
        // A target lost in the middle of a salvo ends the task as a success and drops the
        // remaining shots. The clean-up still runs, so the unit does not go on aiming at nothing.
        if (!CurrentTarget.HasValue || fire == null || definition is null)
        {
            HandleFinishedAction();
            return BehaviourStatus.Success;
        }
        // Each shot carries an equal part of the salvo: 0.25 for a burst of 4, and 1 for a single
        // shot.
        float share = 1f / _burstSize;
        if (_isAutoFire)
        {
            // At most one shot leaves per update, and the timer is set anew instead of added to,
            // so time overshot is not made up. With a minimum of 0.1 s and a variance of 0.02 s
            // the pause falls between 0.08 and 0.12 s.
            _timeToNextShot -= Time.DeltaTime;
            if (_timeToNextShot <= 0f)
            {
                fire.FireMainWeapon(share);
                _timeToNextShot = definition.MinTimeBetweenShots + Random.Range(-definition.TimeBetweenShotsVariance, definition.TimeBetweenShotsVariance);
                _shotsLeftInSalvo--;
            }
            // Checked after the shot, so the last round ends the task in the same update, without
            // waiting out another pause.
            if (_shotsLeftInSalvo > 0) return BehaviourStatus.Running;
            HandleFinishedAction();
            return BehaviourStatus.Success;
        }
        // One shot or throw, then the task is over. A weapon type without a case is only logged
        // and ends the same way, so the tree does not hang on it.
        switch (definition.weaponType)
        {
            case WeaponType.Main: fire.FireMainWeapon(share); break;
            case WeaponType.HandGrenade: fire.ThrowGrenade(); break;
            default: Log.Error(definition.weaponType + " not implemented yet"); break;
        }
        HandleFinishedAction();
        return BehaviourStatus.Success;
    }

    /// <summary>
    /// Called on both the lost-target and the completed paths. It closes the fire ability here
    /// because this class's OnUpdate, unlike the base one, does not do so itself.
    /// </summary>
    public override void HandleFinishedAction()
    {
        CurrentTarget.Value = null;
        Actor?.FireAbility?.FinishAction();
        Actor?.StopAiming();
    }
}

/// <summary>Aims the chosen weapon until the aim settles; a unit that cannot shoot on the move halts for it and then goes on.</summary>
public sealed class AimAction : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    public SharedWeaponInstance ChosenWeapon = new();
    /// <summary>
    /// Seconds without sight of the target since it was last seen; one sighting resets it.
    /// </summary>
    private float _timeOutOfView;
    /// <summary>
    /// Where the halted unit was heading. Meaningful only while _hasCachedMovedTarget is true.
    /// </summary>
    private Vector3 _moveTarget;
    private bool _hasCachedMovedTarget;
    /// <summary>
    /// True while the move order handler is attached, so OnEnd removes it only if this run added
    /// it.
    /// </summary>
    private bool _subscribed;
    /// <summary>
    /// Created once and kept, so that Add and Remove are given the same delegate.
    /// </summary>
    private Action? _onMoveOrder;

    private TopDownActor? Actor => ControlledCharacter.Value;

    /// <summary>
    /// Begins the aim, or returns with nothing started if the unit cannot attack or lacks a weapon.
    /// OnUpdate tests those conditions again and reports the failure.
    /// </summary>
    public override void OnStart()
    {
        _hasCachedMovedTarget = false;
        var actor = Actor;
        var definition = ChosenWeapon.Value?.Definition;
        if (actor == null || !actor.CanAttack || actor.FireAbility is not { } fire || definition is null) return;
        var target = CurrentTarget.Object;
        fire.StartAiming(definition, target);
        _timeOutOfView = 0f;
        // The halt has to precede the first OnUpdate, which gives up the aim when the fire ability
        // cannot shoot on the move and a move target is still set.
        if (!definition.CanMoveAndShoot) StopMovingToAim(actor);
        actor.AimCommand(target);
    }

    /// <summary>
    /// Remembers the destination, halts the unit and listens for new orders. A unit that is already
    /// standing has nothing to remember, so nothing is resumed later.
    /// </summary>
    private void StopMovingToAim(TopDownActor actor)
    {
        var move = actor.Move;
        if (move == null || !move.HasMoveTarget) return;
        // along a path the current move target is only the next corner: resume to where the path ends
        _moveTarget = move.HasPath ? move.PathTarget : move.CurrentMoveTarget;
        _hasCachedMovedTarget = true;
        move.StopMoving();
        if (actor is TopDownVehicleActor) TaskSpeech.Say(this, "Driver halt\nGunner take aim", SpeechbubbleType.SERIOUS);
        _onMoveOrder ??= HandleMoveOrder;
        // An order received while aiming must win over the remembered destination; without this
        // listener OnEnd would send the unit back to the old one.
        actor.OnReceivedMoveOrder.Add(_onMoveOrder);
        _subscribed = true;
    }

    private void HandleMoveOrder() => _hasCachedMovedTarget = false;

    /// <summary>
    /// Checks validity, movement, range, close combat and sight before letting the aim progress.
    /// Each failing check calls Abort first, so the target and the aim are released before the tree
    /// moves on.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var actor = Actor;
        var fire = actor?.FireAbility;
        var definition = ChosenWeapon.Value?.Definition;
        if (actor == null || fire == null || definition is null || !Extensions.IsAlive(CurrentTarget) || !actor.CanAttack)
        {
            Abort();
            return BehaviourStatus.Failure;
        }
        var target = CurrentTarget.Object;
        // OnStart halted the unit, so a move target seen here points to an order that came in
        // since; moving takes precedence over the shot.
        if (!fire.CanMoveAndShoot && actor.Move is { HasMoveTarget: true })
        {
            Abort();
            TaskSpeech.Say(this, actor is TopDownVehicleActor ? "Gunner abort\nDriver forward" : "Moving!", SpeechbubbleType.SERIOUS);
            return BehaviourStatus.Failure;
        }
        if (!fire.IsInAttackRange(target, definition.weaponType))
        {
            Abort();
            TaskSpeech.Say(this, "Target not in range", SpeechbubbleType.SERIOUS);
            return BehaviourStatus.Failure;
        }
        if (actor.IsInCloseCombat)
        {
            Abort();
            return BehaviourStatus.Failure;
        }
        // A short loss of sight is tolerated and the aim keeps progressing meanwhile. With a limit
        // of 2 s, a target hidden for 1.5 s, seen once and hidden again gets the full 2 s anew.
        if (fire.CanSeeTarget(target)) _timeOutOfView = 0f;
        else
        {
            _timeOutOfView += Time.DeltaTime;
            if (_timeOutOfView > fire.MaxTimeOutOfView)
            {
                Abort();
                return BehaviourStatus.Failure;
            }
        }
        if (!fire.UpdateAction(Time.DeltaTime)) return BehaviourStatus.Running;
        // The aim has settled. The target stays set and StopAiming is not called, because
        // ShootTarget needs both the target and the raised weapon.
        fire.FinishAction();
        return BehaviourStatus.Success;
    }

    /// <summary>
    /// Releases target, aim and ability together. It does not resume the interrupted walk; that is
    /// left to OnEnd, which covers success as well.
    /// </summary>
    private void Abort()
    {
        CurrentTarget.Value = null;
        Actor?.StopAiming();
        Actor?.FireAbility?.AbortAction();
    }

    /// <summary>
    /// Detaches the handler before moving, so this task's own command cannot reach it. The walk
    /// resumes only if no newer order cleared the remembered destination and the unit is alive.
    /// </summary>
    public override void OnEnd()
    {
        var actor = Actor;
        if (_subscribed && actor != null && _onMoveOrder is not null) actor.OnReceivedMoveOrder.Remove(_onMoveOrder);
        _subscribed = false;
        if (_hasCachedMovedTarget && actor?.Move is { } move && actor.IsAlive) move.MoveCommand(_moveTarget);
        _hasCachedMovedTarget = false;
    }
}

/// <summary>Picks the weapon for the target: sometimes a grenade when none of ours would be caught in the blast, else the main weapon.</summary>
public sealed class ChooseWeapon : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    public SharedWeaponInstance chosenWeapon = new();
    /// <summary>
    /// Probability from 0 to 1, rolled only once the unit is able to throw and in range.
    /// </summary>
    [ContentRange(0, 1)] public SharedFloat ChanceToUseGrenades = 0f;
    /// <summary>Extra margin the thrower wants: 0 for a perfect thrower, 10 for one who may miss by 10 m.</summary>
    [ContentRange(0, 100)] public SharedFloat HandGrenadeSafetyMargin = 1f;

    /// <summary>
    /// Decides in a single update and never returns Running.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var target = CurrentTarget.Object;
        var actor = ControlledCharacter.Value;
        var fire = actor?.FireAbility;
        if (target == null || actor == null || fire == null) return BehaviourStatus.Failure;
        // The order matters: range is tested before the roll, and allies near the target are
        // counted only after the roll succeeds. A failed step falls through to the main weapon.
        if (fire.CanThrowGrenade && fire.IsInAttackRange(target, WeaponType.HandGrenade)
            && Random.Chance(ChanceToUseGrenades.Value) && IsSafeToThrow(actor, fire, target))
        {
            chosenWeapon.Value = fire.GrenadeWeapon;
            return BehaviourStatus.Success;
        }
        // Assigned before it is tested, so a failure leaves no weapon from an earlier target
        // behind.
        chosenWeapon.Value = fire.MainWeapon;
        // a grenadier out of throwing range, or a unit with no gun, has nothing to use on this target
        return chosenWeapon.HasValue ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }

    /// <summary>
    /// Requires that no ally stands around the target, not the thrower. A margin of 1 and a
    /// detonation radius of 5 clear a circle of 6; without explosive data only the margin counts.
    /// </summary>
    private bool IsSafeToThrow(TopDownActor actor, FireAbility fire, SceneObject target)
    {
        float blast = fire.GrenadeWeapon?.Definition?.ExplosiveData?.DetonationRadius ?? 0f;
        float radius = HandGrenadeSafetyMargin.Value + blast;
        return actor.GetNumberOfAlliesInRange(target.Transform.Position, radius, 1) == 0;
    }
}

/// <summary>Reloads the chosen weapon when its magazine is empty.</summary>
public sealed class ReloadAction : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    public SharedWeaponInstance ChosenWeapon = new();

    /// <summary>
    /// Starts a reload only for an empty weapon; a loaded one passes silently and OnUpdate succeeds
    /// at once.
    /// </summary>
    public override void OnStart()
    {
        var weapon = ChosenWeapon.Value;
        var fire = ControlledCharacter.Value?.FireAbility;
        if (weapon == null || fire == null || weapon.HasAmmo()) return;
        fire.StartReloading(weapon);
        TaskSpeech.Say(this, "Reloading!", SpeechbubbleType.NORMAL);
    }

    public override BehaviourStatus OnUpdate()
    {
        var weapon = ChosenWeapon.Value;
        var fire = ControlledCharacter.Value?.FireAbility;
        if (weapon == null || fire == null) return BehaviourStatus.Failure;
        if (weapon.HasAmmo()) return BehaviourStatus.Success;
        // UpdateReload carries the reload forward and returns true when it is over, which is the
        // only path that announces it.
        if (!fire.UpdateReload(Time.DeltaTime)) return BehaviourStatus.Running;
        TaskSpeech.Say(this, "Done!", SpeechbubbleType.NORMAL);
        return BehaviourStatus.Success;
    }
}

/// <summary>Engages an enemy who came within reach hand to hand, both ways.</summary>
public sealed class DecideIfEnterCloseCombat : ConditionalTask
{
    public SharedAiController ControlledCharacter = new();
    [ContentRange(0, 100)] public SharedFloat CqbRange = 2f;

    /// <summary>
    /// Acts as a watch: it stays Running while nobody is in reach, succeeds once a fight exists and
    /// fails for a unit that is dead, burning or without the ability.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var actor = ControlledCharacter.Value;
        var cqb = actor?.Actions?.CloseCombatAbility;
        if (actor == null || !actor.IsAlive || cqb == null) return BehaviourStatus.Failure;
        if (actor.BurnBehaviour is { IsBurning: true }) return BehaviourStatus.Failure;
        // Tested before the pinned check, so a unit that an enemy has already drawn into a fight
        // enters it even while pinned, and the fight is not started twice.
        if (Extensions.IsAlive(cqb.CurrentTarget)) return BehaviourStatus.Success;
        if (actor.IsPinned) return BehaviourStatus.Running;
        var enemy = actor.GetEnemy(CqbRange.Value, includeEnemyInCqb: true);
        if (enemy == null) return BehaviourStatus.Running;
        var theirs = enemy.Actions?.CloseCombatAbility;
        if (enemy.IsBurning || theirs == null) return BehaviourStatus.Failure;
        cqb.StartAction(enemy.SceneObject);
        // Starting the opponent's side too gives it this unit as its target, so its own pass
        // through this task succeeds at the check for a living opponent.
        theirs.StartAction(actor.SceneObject);
        return BehaviourStatus.Success;
    }
}

/// <summary>Fights hand to hand, rooted to the spot, until the opponent is down.</summary>
public sealed class FightInCloseCombat : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    /// <summary>
    /// Ability and movement controller that were paired in OnStart. They are kept so that OnEnd
    /// lifts exactly that block, even if the shared unit has changed.
    /// </summary>
    private CloseCombatAbility? _blocker;
    private TopDownMovementController? _blocked;

    public override void OnStart()
    {
        var actor = ControlledCharacter.Value;
        var cqb = actor?.Actions?.CloseCombatAbility;
        var move = actor?.Move;
        if (cqb == null || move == null) return;
        move.StopMoving();
        move.AimCommand(cqb.CurrentTarget);
        // The ability serves as the key of the block; AllowMove must later be given the same one,
        // or the unit stays rooted.
        move.PreventMove(cqb);
        _blocker = cqb;
        _blocked = move;
    }

    /// <summary>
    /// Runs the fight one step at a time. The opponent is read after UpdateAction, so one who falls
    /// in this step ends the task in the same update.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var actor = ControlledCharacter.Value;
        var cqb = actor?.Actions?.CloseCombatAbility;
        if (actor == null || cqb == null || !actor.IsAlive) return BehaviourStatus.Failure;
        cqb.UpdateAction(Time.DeltaTime);
        var target = cqb.CurrentTarget;
        if (!Extensions.IsAlive(target)) return BehaviourStatus.Success;
        // A pinned fighter is released, and the halt and the aim are repeated on each pass, so
        // that orders given meanwhile do not turn the unit away.
        if (actor.Morale is { IsPinned: true } morale) morale.Unpin();
        actor.Move?.StopMoving();
        actor.Move?.AimCommand(target);
        var theirs = target.GetComponent<TopDownActor>()?.Actions?.CloseCombatAbility;
        // Draws the opponent back in if its side has left the fight, which keeps the engagement
        // mutual.
        if (theirs != null && !theirs.IsInCloseCombat) theirs.StartAction(actor.SceneObject);
        return BehaviourStatus.Running;
    }

    /// <summary>
    /// Lifts the block and forgets the pair, so a further call without a new start does nothing.
    /// </summary>
    public override void OnEnd()
    {
        if (_blocked != null && _blocker != null) _blocked.AllowMove(_blocker);
        _blocked = null;
        _blocker = null;
    }
}

/// <summary>Sends an idle unit on to its assault target.</summary>
public sealed class FindMoveTargetIfNeeded : ActionTask
{
    public SharedAiController ControlledCharacter = new();

    /// <summary>
    /// Succeeds whether or not it gave an order, so it does not stop a sequence. Only a living unit
    /// that is neither moving, aiming nor pinned is sent on, which protects existing orders.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var actor = ControlledCharacter.Value;
        var move = actor?.Move;
        if (actor != null && move != null && !move.HasMoveTarget && !actor.HasAimTarget && !actor.IsPinned && actor.IsAlive)
            move.MoveCommand(actor.AssaultTarget);
        return BehaviourStatus.Success;
    }
}

/// <summary>Stays by an unfinished building until it is finished (the finished building replaces it).</summary>
public sealed class FinishConstruction : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    [ContentRange(0, 1000)] public SharedFloat MaxDistance = 2f;

    /// <summary>
    /// Orders the follow once; the movement controller keeps the distance from then on.
    /// </summary>
    public override void OnStart()
    {
        if (CurrentTarget.Object is { } target) ControlledCharacter.Value?.Move?.Follow(target, MaxDistance.Value);
    }

    /// <summary>
    /// Watches only whether the target still exists, not how near the unit is or how far the work
    /// has come. With no target from the start it succeeds at once.
    /// </summary>
    public override BehaviourStatus OnUpdate() => CurrentTarget.HasValue ? BehaviourStatus.Running : BehaviourStatus.Success;
}

/// <summary>Goes to the target and, when asked, stops once within the distance.</summary>
public sealed class FollowTarget : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    [ContentRange(0, 1000)] public SharedFloat MaxDistance = 2f;
    public SharedBool DoStopFollowingWhenInRange = true;

    public override void OnStart()
    {
        if (CurrentTarget.Object is { } target) ControlledCharacter.Value?.Move?.Follow(target, MaxDistance.Value);
    }

    /// <summary>
    /// The comparison is strict: with a distance of 2, a unit exactly 2 away is still Running. With
    /// stopping turned off it never succeeds and ends only by failing when the target or the unit
    /// is gone.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var target = CurrentTarget.Object;
        var actor = ControlledCharacter.Value;
        if (target == null || actor == null) return BehaviourStatus.Failure;
        if (MathX.GroundDistance(target.Transform.Position, actor.Transform.Position) < MaxDistance.Value)
            return DoStopFollowingWhenInRange.Value ? BehaviourStatus.Success : BehaviourStatus.Running;
        return BehaviourStatus.Running;
    }
}

/// <summary>Keeps by a wounded comrade while he is hurt; a comrade who died or is gone ends it as a failure.</summary>
public sealed class FollowWoundedAlly : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    [ContentRange(0, 1000)] public SharedFloat MaxDistance = 2f;
    /// <summary>
    /// Looked up once at the start. OnUpdate judges this comrade and not CurrentTarget, so a target
    /// changed during the run is noticed only at the next start.
    /// </summary>
    private TakeDamageBehaviour? _wounded;

    public override void OnStart()
    {
        var target = CurrentTarget.Object;
        _wounded = target?.GetComponent<TakeDamageBehaviour>();
        if (target != null) ControlledCharacter.Value?.Move?.Follow(target, MaxDistance.Value);
    }

    public override BehaviourStatus OnUpdate()
    {
        if (_wounded is null) return BehaviourStatus.Failure;
        var move = ControlledCharacter.Value?.Move;
        // a dead comrade is still "wounded": following him would never end; one removed from the field lets go too
        if (!EngineObject.Exists(_wounded) || !EngineObject.Exists(_wounded.SceneObject) || !_wounded.IsAlive)
        {
            move?.StopFollowing();
            CurrentTarget.Value = null;
            return BehaviourStatus.Failure;
        }
        if (_wounded.IsWounded) return BehaviourStatus.Running;
        // Healed: following and target are both released, as on the failure path above, so the
        // unit is free for its next search.
        move?.StopFollowing();
        CurrentTarget.Value = null;
        return BehaviourStatus.Success;
    }
}

/// <summary>Makes the closest finished building of a kind the target.</summary>
public sealed class GetClosestBuilding : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    public SharedBuildingType BuildingType = new();

    /// <summary>
    /// Settles in one update. If no building is found the previous target stays untouched; on
    /// success only the target is written, not its kind.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var building = ControlledCharacter.Value?.GetClosestBuilding(BuildingType.Value);
        if (building == null) return BehaviourStatus.Failure;
        CurrentTarget.Value = building.SceneObject;
        return BehaviourStatus.Success;
    }
}

/// <summary>Lets a carrier's passengers out one by one, a full interval apart.</summary>
public sealed class LetPassengersOut : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    [ContentRange(0, 3600)] public SharedFloat TimeBetweenSpawns = 5f;
    /// <summary>
    /// Null for a unit that is not a vehicle, in which case OnUpdate succeeds at once with nothing
    /// to unload.
    /// </summary>
    private TopDownVehicleActor? _vehicle;
    private float _timeToNextSpawn;

    public override void OnStart()
    {
        _vehicle = ControlledCharacter.Value as TopDownVehicleActor;
        _timeToNextSpawn = TimeBetweenSpawns.Value;
    }

    public override BehaviourStatus OnUpdate()
    {
        var data = _vehicle?.Data;
        if (data == null || data.PassengersLeft <= 0) return BehaviourStatus.Success;
        // The first passenger also waits a full interval. With 5 s and three aboard they leave at
        // about 5, 10 and 15 s, and the update after the last one reports success.
        _timeToNextSpawn -= Time.DeltaTime;
        if (_timeToNextSpawn > 0f) return BehaviourStatus.Running;
        _timeToNextSpawn = TimeBetweenSpawns.Value;
        // a carrier that cannot let anyone out (no battle driver) keeps them rather than trying forever
        if (data.LetOutPassenger() == null) return BehaviourStatus.Failure;
        return BehaviourStatus.Running;
    }
}
