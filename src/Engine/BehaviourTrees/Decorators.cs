namespace Trenchline.Engine.BehaviourTrees;

/// <summary>A node with exactly one child that changes how the child's result is used.</summary>
public abstract class Decorator : BehaviourNode
{
    private BehaviourNode[] _children = Array.Empty<BehaviourNode>();
    private BehaviourNode _child = null!;

    public BehaviourNode Child
    {
        get => _child;
        set { _child = value; _children = new[] { value }; Tree?.Root.PrepareAborts(); }
    }

    public override IReadOnlyList<BehaviourNode> Children => _children;

    internal override void PrepareAborts()
    {
        _child?.PrepareAborts();
        LowerPriorityBelow = _child?.LowerPriorityBelow ?? false;
    }

    internal override bool LowerPriorityChanged() => LowerPriorityBelow && (_child?.LowerPriorityChanged() ?? false);

    internal override void AbortChildren() => _child?.Interrupt();
}

/// <summary>Success becomes Failure and Failure becomes Success; Running stays Running.</summary>
public sealed class Inverter : Decorator
{
    public Inverter() { }
    public Inverter(BehaviourNode child) => Child = child;
    public override string KindName => "inverter";

    internal override BehaviourStatus Execute() => Child.Tick() switch
    {
        BehaviourStatus.Success => BehaviourStatus.Failure,
        BehaviourStatus.Failure => BehaviourStatus.Success,
        var s => s,
    };

    internal override BehaviourStatus? Reevaluate() => Child?.Reevaluate() switch
    {
        BehaviourStatus.Success => BehaviourStatus.Failure,
        BehaviourStatus.Failure => BehaviourStatus.Success,
        var other => other,
    };
}

/// <summary>Succeeds whatever its child ends with; Running while the child runs.</summary>
public sealed class Succeeder : Decorator
{
    public Succeeder() { }
    public Succeeder(BehaviourNode child) => Child = child;
    public override string KindName => "succeeder";

    internal override BehaviourStatus Execute() => Child.Tick() == BehaviourStatus.Running ? BehaviourStatus.Running : BehaviourStatus.Success;
}

/// <summary>
/// Runs its child <see cref="Count"/> times (0: for ever), at most one run per tick, and succeeds after the
/// last run. With <see cref="EndOnFailure"/> a failed run ends the repeater with Failure at once.
/// </summary>
public sealed class Repeater : Decorator
{
    private int _runs;

    public Repeater() { }
    public Repeater(BehaviourNode child, int count = 0, bool endOnFailure = false) { Child = child; Count = count; EndOnFailure = endOnFailure; }

    public int Count { get; set; }
    public bool EndOnFailure { get; set; }

    /// <summary>Runs finished since the repeater started.</summary>
    public int Runs => _runs;

    public override string KindName => "repeater";

    internal override void Enter() => _runs = 0;

    internal override BehaviourStatus Execute()
    {
        var s = Child.Tick();
        if (s == BehaviourStatus.Running) return s;
        _runs++;
        if (EndOnFailure && s == BehaviourStatus.Failure) return BehaviourStatus.Failure;
        if (Count > 0 && _runs >= Count) return BehaviourStatus.Success;
        return BehaviourStatus.Running;
    }
}

/// <summary>Runs its child again and again (one run per tick) until it fails, then succeeds.</summary>
public sealed class UntilFailure : Decorator
{
    public UntilFailure() { }
    public UntilFailure(BehaviourNode child) => Child = child;
    public override string KindName => "untilFailure";

    internal override BehaviourStatus Execute() => Child.Tick() switch
    {
        BehaviourStatus.Failure => BehaviourStatus.Success,
        _ => BehaviourStatus.Running,
    };
}

/// <summary>
/// After its child ends (or is aborted), fails at once without running the child for <see cref="Duration"/>
/// seconds of game time; otherwise runs the child and passes its result on.
/// </summary>
public sealed class Cooldown : Decorator
{
    private double _readyAt = double.NegativeInfinity;

    public Cooldown() { }
    public Cooldown(BehaviourNode child, float duration) { Child = child; Duration = duration; }

    public float Duration { get; set; } = 1f;

    public override string KindName => "cooldown";

    public bool IsCoolingDown => Now < _readyAt;

    private double Now => Tree?.Owner?.World.Time.Time ?? 0.0;

    internal override BehaviourStatus Execute()
    {
        if (Now < _readyAt) return BehaviourStatus.Failure;
        var s = Child.Tick();
        if (s != BehaviourStatus.Running) _readyAt = Now + Duration;
        return s;
    }

    internal override void OnAborted() => _readyAt = Now + Duration;
}
