using Trenchline.Engine.Content;
using Trenchline.Engine.BehaviourTrees;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Finds a target of the node's kind after a short wait and hands it to the rest of the tree through
/// "Current target" and "Current target type". A target already set (an order) is kept as it is.
/// </summary>
public partial class LookForTarget : ActionTask
{
    public enum TargetType
    {
        Enemy = 0,
        Construction = 1,
        WoundedAlly = 2,
        ScaredAlly = 3,
    }

    public SharedAiController ControlledCharacter = new();
    public SharedSceneObject CurrentTarget = new();
    public SharedTargetType CurrentTargetType = new();
    public SharedBool IsRangeUnlimited = false;
    public TargetType NodeTargetType;
    /// <summary>The time to wait.</summary>
    [ContentRange(0, 3600)] public SharedFloat waitTime = 1f;
    /// <summary>Whether the wait is randomised.</summary>
    public SharedBool randomWait = false;
    [ContentRange(0, 3600)] public SharedFloat randomWaitMin = 1f;
    [ContentRange(0, 3600)] public SharedFloat randomWaitMax = 1f;
    private float waitDuration;
    private float startTime;
    [Trenchline.Engine.NotCopied] private SharedFloat? _ownWaitMax;

    public override void OnStart()
    {
        if (randomWait.Value)
        {
            // the soldier's own search time bounds the wait, whatever the node says
            float max = ControlledCharacter.Value is { } actor ? actor.maxTimeToLookForTarget : randomWaitMax.Value;
            // the node's bound maximum gives way to a value of its own, once; later starts only change that value
            if (_ownWaitMax is not null && ReferenceEquals(randomWaitMax, _ownWaitMax)) _ownWaitMax.Value = max;
            else randomWaitMax = _ownWaitMax = max;
        }
        startTime = (float)Time.Time;
        waitDuration = randomWait.Value ? Random.Range(randomWaitMin.Value, randomWaitMax.Value) : waitTime.Value;
    }

    public override BehaviourStatus OnUpdate()
    {
        if (CurrentTarget.HasValue) return BehaviourStatus.Success;
        var actor = ControlledCharacter.Value;
        if (actor == null) return BehaviourStatus.Failure;
        if (!Enum.IsDefined(NodeTargetType))
        {
            // the loader only accepts the four kinds; a value set in code is reported instead of stopping the tree
            Log.Error(NodeTargetType + " not implemented");
            return BehaviourStatus.Failure;
        }
        if (!CanHandle(actor, NodeTargetType)) return BehaviourStatus.Failure;
        if ((float)Time.Time < startTime + waitDuration) return BehaviourStatus.Running;

        bool unlimited = IsRangeUnlimited.Value;
        Trenchline.Engine.SceneObject? found = NodeTargetType switch
        {
            TargetType.Enemy => (unlimited ? actor.GetEnemy(float.PositiveInfinity, false) : actor.GetEnemy())?.SceneObject,
            TargetType.Construction => (unlimited ? actor.GetUnfinishedBuilding() : actor.GetCloseUnfinishedBuilding())?.SceneObject,
            TargetType.WoundedAlly => (unlimited ? actor.GetWoundedAlly(float.PositiveInfinity) : actor.GetWoundedAlly())?.SceneObject,
            _ => (unlimited ? actor.GetScaredAlly(float.PositiveInfinity) : actor.GetScaredAlly())?.SceneObject,
        };
        CurrentTarget.Value = found;
        if (!CurrentTarget.HasValue) return BehaviourStatus.Failure;
        CurrentTargetType.Value = NodeTargetType;
        return BehaviourStatus.Success;
    }

    private static bool CanHandle(TopDownActor actor, TargetType type) => type switch
    {
        TargetType.Enemy => actor.CanAttack,
        TargetType.Construction => actor.CanBuild,
        TargetType.WoundedAlly => actor.CanHeal,
        _ => actor.CanBoostMorale,
    };
}
