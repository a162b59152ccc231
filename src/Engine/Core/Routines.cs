using System.Collections;

namespace Trenchline.Engine;

/// <summary>Something a routine can yield to wait on. The routine resumes on the first frame it stops waiting.</summary>
public interface IWait
{
    /// <summary>Called when the routine yields it.</summary>
    void Begin(World world) { }

    bool KeepWaiting(World world);
}

/// <summary>Waits scaled seconds: never ends while the time scale is 0.</summary>
public sealed class WaitSeconds : IWait
{
    private double _until;
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    public void Begin(World world) => _until = world.Time.Time + Seconds;
    public bool KeepWaiting(World world) => world.Time.Time < _until - 1e-9;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds : IWait
{
    private double _until;
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
    public void Begin(World world) => _until = world.Time.RealTime + Seconds;
    public bool KeepWaiting(World world) => world.Time.RealTime < _until - 1e-9;
}

/// <summary>Resumes on the next frame (the same as yielding null).</summary>
public sealed class WaitFrame : IWait
{
    public static readonly WaitFrame Next = new();
    public bool KeepWaiting(World world) => false;
}

public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting(World world) => !_condition();
}

public sealed class WaitWhile : IWait
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting(World world) => _condition();
}

/// <summary>A running routine: an enumerator resumed once per frame, owned by a component.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new();
    internal IWait? Waiting;
    internal Routine? WaitingFor;
    internal int YieldFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    /// <summary>Set when the routine's body threw; the routine then stopped.</summary>
    public Exception? Fault { get; private set; }

    public bool KeepWaiting(World world) => IsRunning;

    internal void Finish() { IsRunning = false; _stack.Clear(); Waiting = null; WaitingFor = null; }

    /// <summary>Runs until the next yield. Returns false when the routine has ended.</summary>
    internal bool Step(World world)
    {
        while (IsRunning)
        {
            if (_stack.Count == 0) { Finish(); return false; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Fault = ex;
                Finish();
                world.ReportException(ex, $"routine of {Owner}");
                return false;
            }
            if (!IsRunning) return false; // stopped from inside its own body
            if (!moved) { _stack.Pop(); continue; }
            YieldFrame = world.Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    Waiting = WaitFrame.Next;
                    return true;
                case Routine other:
                    WaitingFor = other;
                    Waiting = other;
                    return true;
                case IWait wait:
                    wait.Begin(world);
                    Waiting = wait;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    Waiting = WaitFrame.Next;
                    return true;
            }
        }
        return false;
    }
}

/// <summary>The routines of one world, resumed once per frame after the per-frame calls.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private bool _stepping;

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count(r => r.IsRunning) + _added.Count(r => r.IsRunning);

    public Routine Start(Component owner, IEnumerator body)
    {
        if (!owner.IsActiveAndEnabled && !owner.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on {owner}: its object is inactive");
        var routine = new Routine(owner, body);
        // first step runs immediately, up to the first yield
        if (routine.Step(_world))
        {
            if (_stepping) _added.Add(routine); else _routines.Add(routine);
        }
        return routine;
    }

    public void Stop(Routine routine) => routine.Finish();

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == (object)owner) r.Finish();
        foreach (var r in _added) if (r.Owner == (object)owner) r.Finish();
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines) if (r.Owner.SceneObject == (object)obj) r.Finish();
        foreach (var r in _added) if (r.Owner.SceneObject == (object)obj) r.Finish();
    }

    internal void MoveTo(RoutineRunner other, SceneObject root)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Owner.SceneObject.Transform.IsChildOf(root.Transform)) { _routines.RemoveAt(i); other._routines.Add(r); }
        }
    }

    internal void StepAll()
    {
        _stepping = true;
        try
        {
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning) continue;
                if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.Finish(); continue; }
                if (r.YieldFrame == _world.Time.FrameCount) continue; // yielded this frame: resume next frame at the earliest
                if (r.Waiting is not null && r.Waiting.KeepWaiting(_world)) continue;
                r.Waiting = null;
                r.WaitingFor = null;
                r.Step(_world);
            }
        }
        finally
        {
            _stepping = false;
            _routines.RemoveAll(r => !r.IsRunning);
            if (_added.Count > 0)
            {
                // a plain loop: a filtered range made an iterator every frame a routine started
                for (int i = 0; i < _added.Count; i++) if (_added[i].IsRunning) _routines.Add(_added[i]);
                _added.Clear();
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Finish();
        _routines.Clear();
        _added.Clear();
    }
}
