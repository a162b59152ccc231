/*
 * Conditions that a behaviour tree asks about a unit, its team or its target, together with the
 * patrol walk. The conditions keep no state: they read shared variables and answer Success or
 * Failure in the same update, and most of them fail when the unit is missing. Patrol is the
 * exception, as it picks a point in OnStart, orders the move and stays Running until the unit is
 * near. Its points come from a random offset or from the IPatrolArea service of the world.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.BehaviourTrees;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Succeeds when the team has at least Number soldiers of the role: with 2 required, two pass and
/// one fails. A missing team or role fails even if Number is 0.
/// </summary>
public sealed class HasNumberOfSoldierTypeConditional : ConditionalTask
{
    public SharedAiController Ai = new();
    public SharedSoldierRole Role = new();
    [ContentRange(0, 1000)] public SharedInt Number = 1;

    public override BehaviourStatus OnUpdate()
    {
        var team = Ai.Value?.team;
        var role = Role.Value;
        if (team == null || role is null) return BehaviourStatus.Failure;
        return team.GetNumSoldiersOfType(role) < Number.Value ? BehaviourStatus.Failure : BehaviourStatus.Success;
    }
}

public sealed class HasTargetConditional : ConditionalTask
{
    public SharedSceneObject CurrentTarget = new();
    public override BehaviourStatus OnUpdate() => CurrentTarget.HasValue ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>Succeeds for a unit not on the player's side.</summary>
public sealed class IsAiControlled : ConditionalTask
{
    public SharedAiController ControlledCharacter = new();
    public override BehaviourStatus OnUpdate() =>
        ControlledCharacter.Value is { } a && !a.IsOnPlayerTeam ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>
/// The pattern also rejects a missing unit, so no unit counts as not burning.
/// </summary>
public sealed class IsBurning : ConditionalTask
{
    public SharedAiController ControlledCharacter = new();
    public override BehaviourStatus OnUpdate() =>
        ControlledCharacter.Value is { IsBurning: true } ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>
/// Fails only on a confirmed fight. A missing unit or one without the close combat ability does not
/// match the pattern and therefore succeeds.
/// </summary>
public sealed class IsNotInCqb : ConditionalTask
{
    public SharedAiController ControlledCharacter = new();
    public override BehaviourStatus OnUpdate() =>
        ControlledCharacter.Value?.Actions?.CloseCombatAbility is { IsInCloseCombat: true } ? BehaviourStatus.Failure : BehaviourStatus.Success;
}

/// <summary>
/// Also demands a living unit, so a failure does not prove that the unit is pinned.
/// </summary>
public sealed class IsNotPinned : ConditionalTask
{
    public SharedAiController ControlledCharacter = new();
    public override BehaviourStatus OnUpdate() =>
        ControlledCharacter.Value is { } a && !a.IsPinned && a.IsAlive ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>Succeeds for a vehicle that carries soldiers and still has some aboard.</summary>
public sealed class IsPersonnelCarrier : ConditionalTask
{
    public SharedAiController ControlledActor = new();
    /// <summary>
    /// The nested pattern covers nulls: a unit that is no vehicle, or a vehicle without definition
    /// or data, fails instead of throwing.
    /// </summary>
    public override BehaviourStatus OnUpdate() =>
        ControlledActor.Value is TopDownVehicleActor { VehicleDefinition.CanSpawn: true, Data.PassengersLeft: > 0 }
            ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>
/// Compares roles by reference, so both sides must hold the same role object. An unset role fails
/// and does not match a soldier who has none.
/// </summary>
public sealed class SoldierRoleConditional : ConditionalTask
{
    public SharedCharacterDataController ControlledCharacter = new();
    public SoldierRole? role;

    public override BehaviourStatus OnUpdate()
    {
        var data = ControlledCharacter.Value;
        if (data == null) return BehaviourStatus.Failure;
        return role is not null && ReferenceEquals(role, data.SoldierRole) ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}

/// <summary>
/// Tests the kind alone. Tasks that clear CurrentTarget leave the kind standing, so combine this
/// with HasTargetConditional when a live target matters.
/// </summary>
public sealed class TargetTypeConditional : ConditionalTask
{
    public SharedTargetType CurrentTargetType = new();
    public LookForTarget.TargetType TargetType;
    public override BehaviourStatus OnUpdate() => CurrentTargetType.Value == TargetType ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>Where patrols may go: the enemy commander's play area in thirds (none in scenes without one).</summary>
public interface IPatrolArea
{
    /// <summary>A random ground point (height 0) of a third: 0 top, 1 middle, 2 bottom.</summary>
    Vector3 RandomPointInThird(int third, GameRandom random);
}

/// <summary>Walks to a point: a short random walk, or a point of a third of the play area.</summary>
public sealed class Patrol : ActionTask
{
    public SharedAiController ControlledCharacter = new();
    /// <summary>
    /// Arrival radius; a distance exactly equal to it counts as arrived.
    /// </summary>
    [ContentRange(0, 1000)] public SharedFloat TargetDistance = 1f;
    public SharedBool UseRandomWalk = false;
    public SharedBool UseTopThird = true;
    public SharedBool UseMidThird = false;
    public SharedBool UseBottomThird = false;
    /// <summary>
    /// Kept between runs, so a start that finds no new point can reuse the last one.
    /// </summary>
    private Vector3 targetPosition;

    public override void OnStart()
    {
        var actor = ControlledCharacter.Value;
        if (actor == null) return;
        if (UseRandomWalk.Value)
        {
            // flat: the walk stops on the ground, a point above or below it would never be reached
            var offset = Random.OnUnitSphere() * MathF.Cbrt(Random.Value);
            offset.Y = 0f;
            // The offset is at most 1 long before scaling, so the walk is no longer than 10 but
            // may be shorter than 2: a flat length of 0.5 scaled by 3 gives 1.5.
            targetPosition = actor.Transform.Position + offset * Random.Range(2f, 10f);
        }
        else
        {
            // The first flag set wins, in the order top, middle, bottom. As the top is on by
            // default, it must be turned off for another third to be used; with none set the last
            // point stays.
            int third = UseTopThird.Value ? 0 : UseMidThird.Value ? 1 : UseBottomThird.Value ? 2 : -1;
            if (third >= 0)
            {
                if (World.Services.TryGet<IPatrolArea>(out var area)) targetPosition = area.RandomPointInThird(third, Random);
                else Log.Warning(actor.SceneObject.Name + " has no play area to patrol; it keeps its last patrol point");
            }
        }
        actor.Move?.MoveCommand(targetPosition);
    }

    /// <summary>
    /// Measures the distance to the point and not whether the unit is still moving, so one halted
    /// short of it stays Running.
    /// </summary>
    public override BehaviourStatus OnUpdate()
    {
        var actor = ControlledCharacter.Value;
        if (actor == null) return BehaviourStatus.Failure;
        return MathX.GroundDistance(actor.Transform.Position, targetPosition) <= TargetDistance.Value ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}
