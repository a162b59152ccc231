namespace Trenchline.Engine.BehaviourTrees;

/// <summary>A node with an ordered list of children.</summary>
public abstract class Composite : BehaviourNode
{
    internal readonly List<BehaviourNode> ChildList = new();

    public override IReadOnlyList<BehaviourNode> Children => ChildList;

    /// <summary>Conditional aborts (sequence, selector and random selector only).</summary>
    public AbortType Abort
    {
        get => _abort;
        set { _abort = value; Tree?.Root.PrepareAborts(); }
    }

    private AbortType _abort;

    public Composite Add(params BehaviourNode[] children)
    {
        ChildList.AddRange(children);
        Tree?.Root.PrepareAborts();
        return this;
    }

    // only ordered composites look below themselves for lower-priority aborts
    internal override void PrepareAborts()
    {
        foreach (var c in ChildList) c.PrepareAborts();
        LowerPriorityBelow = false;
    }

    internal override void AbortChildren()
    {
        foreach (var c in ChildList) c.Interrupt();
    }
}

/// <summary>
/// Sequence, selector and random selector: children run one after the other within a tick until one is
/// still running or decides the outcome. Holds the conditional-abort checks.
/// </summary>
public abstract class OrderedComposite : Composite
{
    private int[] _order = Array.Empty<int>();
    private int _index;

    /// <summary>Index (in run order) of the child the last run stopped at, or -1 before any run.</summary>
    internal int StopIndex { get; private set; } = -1;

    /// <summary>The child status that ends the composite early (Failure for a sequence, Success for a selector).</summary>
    internal abstract BehaviourStatus Decisive { get; }

    internal virtual void ChooseOrder(int[] order) { }

    internal BehaviourNode ChildAt(int runIndex) => ChildList[_order[runIndex]];

    internal override void Enter()
    {
        if (_order.Length != ChildList.Count) _order = new int[ChildList.Count];
        for (int i = 0; i < _order.Length; i++) _order[i] = i;
        ChooseOrder(_order);
        _index = 0;
    }

    internal override BehaviourStatus Execute()
    {
        int n = ChildList.Count;
        if (n == 0) return Decisive == BehaviourStatus.Failure ? BehaviourStatus.Success : BehaviourStatus.Failure;
        if (_checkAborts && _index < n && ChildAt(_index).Status == BehaviourStatus.Running) CheckAborts();
        while (true)
        {
            var s = ChildAt(_index).Tick();
            StopIndex = _index;
            if (s == BehaviourStatus.Running) return s;
            if (s == Decisive) return s;
            if (++_index >= n) return Decisive == BehaviourStatus.Failure ? BehaviourStatus.Success : BehaviourStatus.Failure;
        }
    }

    /// <summary>Checks the children before the running one; a changed conditional moves the run back to it.</summary>
    private void CheckAborts()
    {
        for (int j = 0; j < _index; j++)
        {
            var earlier = ChildAt(j);
            bool changed = ((Abort & AbortType.Self) != 0 && GuardChanged(earlier)) || earlier.LowerPriorityChanged();
            if (!changed) continue;
            ChildAt(_index).Interrupt();
            _index = j;
            Tree?.NoteAbort(this, earlier);
            return;
        }
    }

    // whether the checks before a running child can ever find anything: a self abort of its own, or a
    // lower-priority abort somewhere below an earlier child (most composites of a tree have neither)
    private bool _checkAborts = true;

    internal override void PrepareAborts()
    {
        bool below = false;
        foreach (var c in ChildList)
        {
            c.PrepareAborts();
            below |= c.LowerPriorityBelow;
        }
        LowerPriorityBelow = below || (Abort & AbortType.LowerPriority) != 0;
        _checkAborts = below || (Abort & AbortType.Self) != 0;
    }

    /// <summary>True when this finished composite with a lower-priority abort (or one inside it) sees a conditional change.</summary>
    // every unit asks this every tick: a virtual call per node instead of type tests
    internal override bool LowerPriorityChanged()
    {
        if (!LowerPriorityBelow || StopIndex < 0) return false;
        bool guards = (Abort & AbortType.LowerPriority) != 0;
        for (int k = 0; k <= StopIndex && k < ChildList.Count; k++)
        {
            var child = ChildAt(k);
            if (guards && GuardChanged(child)) return true;
            if (child.LowerPriorityChanged()) return true; // a leaf says no at once
        }
        return false;
    }

    /// <summary>A conditional (possibly under inverters) whose result now differs from its last one.</summary>
    internal static bool GuardChanged(BehaviourNode node)
    {
        if (node.Status is not (BehaviourStatus.Success or BehaviourStatus.Failure)) return false;
        var now = node.Reevaluate();
        return now is BehaviourStatus.Success or BehaviourStatus.Failure && now != node.Status;
    }

    internal override void OnAborted() => StopIndex = _index;

    /// <summary>The running child, if any (for the running-branch text).</summary>
    internal BehaviourNode? RunningChild => Status == BehaviourStatus.Running && _index < ChildList.Count && ChildAt(_index).Status == BehaviourStatus.Running ? ChildAt(_index) : null;
}

/// <summary>Runs its children in order; fails at the first failure, succeeds when all succeed.</summary>
public sealed class Sequence : OrderedComposite
{
    public Sequence() { }
    public Sequence(params BehaviourNode[] children) => Add(children);
    internal override BehaviourStatus Decisive => BehaviourStatus.Failure;
    public override string KindName => "sequence";
}

/// <summary>Tries its children in order; succeeds at the first success, fails when all fail.</summary>
public sealed class Selector : OrderedComposite
{
    public Selector() { }
    public Selector(params BehaviourNode[] children) => Add(children);
    internal override BehaviourStatus Decisive => BehaviourStatus.Success;
    public override string KindName => "selector";
}

/// <summary>A selector that tries its children in a fresh random order (the world's seeded source) each time it starts.</summary>
public sealed class RandomSelector : OrderedComposite
{
    public RandomSelector() { }
    public RandomSelector(params BehaviourNode[] children) => Add(children);
    internal override BehaviourStatus Decisive => BehaviourStatus.Success;
    public override string KindName => "randomSelector";

    internal override void ChooseOrder(int[] order)
    {
        var random = Tree?.Owner?.World.Random;
        if (random is null) return;
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }
}

public enum ParallelPolicy
{
    /// <summary>Decided as soon as one child ends that way.</summary>
    One,
    /// <summary>Decided only when every child ended that way.</summary>
    All,
}

/// <summary>
/// Ticks every unfinished child each tick. Fails by <see cref="FailWhen"/> (default: one child failed),
/// else succeeds by <see cref="SucceedWhen"/> (default: all succeeded); failure is checked first. When it
/// is decided the children still running are aborted. If every child ended and neither rule holds, it fails.
/// </summary>
public sealed class Parallel : Composite
{
    private bool[] _finished = Array.Empty<bool>();

    public Parallel() { }
    public Parallel(params BehaviourNode[] children) => Add(children);

    public ParallelPolicy SucceedWhen { get; set; } = ParallelPolicy.All;
    public ParallelPolicy FailWhen { get; set; } = ParallelPolicy.One;

    public override string KindName => "parallel";

    internal override void Enter()
    {
        // entered again and again in a fight: the same flags, cleared
        if (_finished.Length != ChildList.Count) _finished = new bool[ChildList.Count];
        else Array.Clear(_finished);
    }

    internal override BehaviourStatus Execute()
    {
        int n = ChildList.Count;
        if (n == 0) return BehaviourStatus.Success;
        for (int i = 0; i < n; i++)
            if (!_finished[i] && ChildList[i].Tick() != BehaviourStatus.Running) _finished[i] = true;
        int done = 0, succeeded = 0, failed = 0;
        for (int i = 0; i < n; i++)
        {
            if (!_finished[i]) continue;
            done++;
            if (ChildList[i].Status == BehaviourStatus.Success) succeeded++; else failed++;
        }
        BehaviourStatus? result = null;
        if (FailWhen == ParallelPolicy.One ? failed > 0 : failed == n) result = BehaviourStatus.Failure;
        else if (SucceedWhen == ParallelPolicy.One ? succeeded > 0 : succeeded == n) result = BehaviourStatus.Success;
        else if (done == n) result = BehaviourStatus.Failure;
        if (result is null) return BehaviourStatus.Running;
        AbortChildren();
        return result.Value;
    }
}
