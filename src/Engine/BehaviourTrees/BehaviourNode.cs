namespace Trenchline.Engine.BehaviourTrees;

/// <summary>What a node reports to its parent. The numbers are fixed: saved and logged as integers.</summary>
public enum BehaviourStatus
{
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}

/// <summary>
/// Conditional aborts of a sequence, selector or random selector. Self: while the composite runs, its
/// conditional children before the running child are checked again every tick, and a changed result
/// restarts the composite from that conditional. Lower priority: after the composite has finished, while
/// a later branch of an enclosing composite runs, its conditional children are checked again every tick,
/// and a changed result stops that later branch and goes back to this composite.
/// </summary>
[Flags]
public enum AbortType
{
    None = 0,
    Self = 1,
    LowerPriority = 2,
    Both = Self | LowerPriority,
}

/// <summary>One node of a running behaviour tree: a task, a composite or a decorator.</summary>
public abstract class BehaviourNode
{
    private static readonly BehaviourNode[] NoChildren = Array.Empty<BehaviourNode>();

    /// <summary>The node's name in the tree description ("" when it has none).</summary>
    public string Label { get; set; } = "";

    public BehaviourTree Tree { get; internal set; } = null!;

    public BehaviourNode? Parent { get; internal set; }

    /// <summary>Running while active; after that the result of its last run; Inactive before the first run and after an abort.</summary>
    public BehaviourStatus Status { get; internal set; }

    /// <summary>Where the node sits in its description ("root.children[1]"), for messages.</summary>
    public string Path { get; internal set; } = "root";

    public virtual IReadOnlyList<BehaviourNode> Children => NoChildren;

    /// <summary>What kind of node it is (sequence, a task's class name ...).</summary>
    public virtual string KindName => GetType().Name;

    public string DisplayName => Label.Length == 0 ? KindName : $"{Label} ({KindName})";

    /// <summary>Runs the node for this tick: starts it if it is not running, then updates it once.</summary>
    internal BehaviourStatus Tick()
    {
        if (Status != BehaviourStatus.Running)
        {
            Status = BehaviourStatus.Running;
            Enter();
            if (Status != BehaviourStatus.Running) return Status; // the start step ended it
        }
        var s = Execute();
        if (s == BehaviourStatus.Inactive) s = BehaviourStatus.Failure;
        Status = s;
        if (s != BehaviourStatus.Running) Exit();
        return s;
    }

    /// <summary>Stops the node and every running node below it; their end steps run, deepest first.</summary>
    internal void Interrupt()
    {
        if (Status != BehaviourStatus.Running) return;
        AbortChildren();
        Exit();
        Status = BehaviourStatus.Inactive;
        OnAborted();
    }

    internal virtual void Enter() { }
    internal abstract BehaviourStatus Execute();

    /// <summary>For conditional aborts: a composite (or one below this node) with a lower-priority abort sees a change.</summary>
    internal virtual bool LowerPriorityChanged() => false;

    /// <summary>A lower-priority abort can be found by looking below this node: worked out when its tree is put together.</summary>
    internal bool LowerPriorityBelow = true; // until worked out, look

    /// <summary>Works out the abort flags of this node and the nodes below it.</summary>
    internal virtual void PrepareAborts() => LowerPriorityBelow = false;

    /// <summary>For conditional aborts: the result a conditional (under its inverters) gives now, or null for any other node.</summary>
    internal virtual BehaviourStatus? Reevaluate() => null;
    internal virtual void Exit() { }
    internal virtual void AbortChildren() { }
    internal virtual void OnAborted() { }

    public override string ToString() => $"{DisplayName} [{Status}]";
}

/// <summary>
/// A leaf of a tree: <see cref="OnStart"/> when it becomes active, <see cref="OnUpdate"/> once per tick
/// while active (its status is the node's), <see cref="OnEnd"/> when it stops, finished or aborted.
/// Fields of shared kinds are bound by the tree description to tree variables or given constants.
/// </summary>
public abstract class BehaviourTask : BehaviourNode
{
    /// <summary>The object that owns the tree (null only while a description is checked at load).</summary>
    public SceneObject? SceneObject => Tree?.Owner;

    public SceneObject Owner => Tree?.Owner ?? throw new InvalidOperationException($"{KindName} runs without an owning object");
    public Transform Transform => Owner.Transform;
    public World World => Owner.World;
    public GameTime Time => Owner.World.Time;
    public GameRandom Random => Owner.World.Random;
    public Log Log => Owner.World.Log;

    public T? GetComponent<T>() where T : class => SceneObject?.GetComponent<T>();

    /// <summary>Once, when the tree is built for its owner.</summary>
    public virtual void OnAwake() { }

    public virtual void OnStart() { }

    public virtual BehaviourStatus OnUpdate() => BehaviourStatus.Success;

    public virtual void OnEnd() { }

    // every tick of every unit runs through these: each step is called directly, without a delegate
    internal override void Enter()
    {
        if (!TryStart()) Status = BehaviourStatus.Failure;
    }

    internal override BehaviourStatus Execute() => TryUpdate(out var s) ? s : BehaviourStatus.Failure;

    internal override void Exit() => TryEnd();

    private bool TryStart()
    {
        try { OnStart(); return true; }
        catch (Exception ex) { return Failed(ex, "OnStart"); }
    }

    internal bool TryAwake()
    {
        try { OnAwake(); return true; }
        catch (Exception ex) { return Failed(ex, "OnAwake"); }
    }

    private bool TryUpdate(out BehaviourStatus status)
    {
        try { status = OnUpdate(); return true; }
        catch (Exception ex) { status = BehaviourStatus.Failure; return Failed(ex, "OnUpdate"); }
    }

    private bool TryEnd()
    {
        try { OnEnd(); return true; }
        catch (Exception ex) { return Failed(ex, "OnEnd"); }
    }

    /// <summary>Runs a task step; a throwing task is reported and fails instead of stopping its tree.</summary>
    internal bool Guard(Action step, string what)
    {
        try { step(); return true; }
        catch (Exception ex) { return Failed(ex, what); }
    }

    private bool Failed(Exception ex, string what)
    {
        var where = $"behaviour tree \"{Tree?.Name}\" node {Path} ({DisplayName}) {what}";
        if (Tree?.Owner is { } owner) owner.World.ReportException(ex, $"{where} on {owner.Name}");
        else System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        return false;
    }

    /// <summary>Start, update and end in one go, for a conditional checked again by an abort. Returns its result.</summary>
    internal BehaviourStatus Probe()
    {
        if (!TryStart()) return BehaviourStatus.Failure;
        if (!TryUpdate(out var s)) s = BehaviourStatus.Failure;
        TryEnd();
        return s;
    }
}

/// <summary>A task that does something over one or more ticks.</summary>
public abstract class ActionTask : BehaviourTask { }

/// <summary>A task that answers a question: Success for yes, Failure for no. Conditional aborts check these again.</summary>
public abstract class ConditionalTask : BehaviourTask
{
    internal sealed override BehaviourStatus? Reevaluate() => Probe();
}
