using System.Reflection;

namespace Trenchline.Engine;

/// <summary>
/// A list of callbacks invoked in subscription order; invoking an empty list does nothing.
/// A callback added while the list is being invoked runs from the next invocation on;
/// one removed during an invocation is not called any more.
/// </summary>
public abstract class CallbackList<TDelegate> where TDelegate : Delegate
{
    // made at the first subscription: a unit carries dozens of lists, most of them never listened to
    private List<TDelegate?>? _items;
    private int _invoking;
    private bool _dirty;

    public int Count => _items?.Count(i => i is not null) ?? 0;

    /// <summary>Whether anything listens; a caller can skip building an argument nobody hears.</summary>
    public bool HasListeners
    {
        get
        {
            var items = _items;
            if (items is null) return false;
            for (int i = 0; i < items.Count; i++) if (items[i] is not null) return true;
            return false;
        }
    }

    public void Add(TDelegate callback) => (_items ??= new()).Add(callback);

    public bool Remove(TDelegate callback)
    {
        int index = _items?.LastIndexOf(callback) ?? -1;
        if (index < 0) return false;
        if (_invoking > 0) { _items![index] = null; _dirty = true; }
        else _items!.RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        if (_items is null) return;
        if (_invoking > 0) { for (int i = 0; i < _items.Count; i++) _items[i] = null; _dirty = true; }
        else _items.Clear();
    }

    // invoking runs often (every shot, every hit): the subclasses loop themselves instead of making a closure per call

    /// <summary>Starts an invocation; returns how many callbacks it covers.</summary>
    protected int BeginInvoke()
    {
        _invoking++;
        return _items?.Count ?? 0;
    }

    /// <summary>The callback at the index, or null when it was removed (or the list shrank) meanwhile.</summary>
    protected TDelegate? ItemAt(int i) => _items is { } items && i < items.Count ? items[i] : null;

    protected void EndInvoke()
    {
        _invoking--;
        if (_invoking == 0 && _dirty) { _items?.RemoveAll(static i => i is null); _dirty = false; }
    }

    public static CallbackList<TDelegate> operator +(CallbackList<TDelegate> list, TDelegate callback) { list.Add(callback); return list; }
    public static CallbackList<TDelegate> operator -(CallbackList<TDelegate> list, TDelegate callback) { list.Remove(callback); return list; }
}

/// <summary>Plain code callbacks without arguments.</summary>
public sealed class Callbacks : CallbackList<Action>
{
    public void Invoke()
    {
        int count = BeginInvoke();
        try { for (int i = 0; i < count; i++) ItemAt(i)?.Invoke(); }
        finally { EndInvoke(); }
    }
}

public sealed class Callbacks<T> : CallbackList<Action<T>>
{
    public void Invoke(T arg)
    {
        int count = BeginInvoke();
        try { for (int i = 0; i < count; i++) ItemAt(i)?.Invoke(arg); }
        finally { EndInvoke(); }
    }
}

public sealed class Callbacks<T1, T2> : CallbackList<Action<T1, T2>>
{
    public void Invoke(T1 a1, T2 a2)
    {
        int count = BeginInvoke();
        try { for (int i = 0; i < count; i++) ItemAt(i)?.Invoke(a1, a2); }
        finally { EndInvoke(); }
    }
}

/// <summary>
/// A notification list: code listeners plus listeners wired by scene set-up, written as a target
/// component and the name of one of its public methods (without arguments or with one argument of the
/// notification's type). Wired listeners are copied with templates; code listeners are not.
/// </summary>
public sealed class Notification<T> : IWiredNotification
{
    private readonly Callbacks<T> _code = new();
    private List<WiredListener> _wired = new();

    public void AddListener(Action<T> listener) => _code.Add(listener);
    public void RemoveListener(Action<T> listener) => _code.Remove(listener);
    public void RemoveAllListeners() => _code.Clear();

    /// <summary>Wires a listener by method name, as scene set-up does. Fails loudly on a missing method.</summary>
    public void Wire(Component target, string methodName)
    {
        var type = target.GetType();
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(T) })
                     ?? type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                     ?? throw new ArgumentException($"{type.Name} has no public method {methodName}() or {methodName}({typeof(T).Name})");
        _wired.Add(new WiredListener(target, method));
    }

    public int WiredCount => _wired.Count;

    public void Invoke(T arg)
    {
        // wired listeners first, as set up at design time, then code listeners in subscription order
        foreach (var w in _wired.ToArray())
        {
            if (w.Target.IsDestroyed) continue;
            w.Method.Invoke(w.Target, w.Method.GetParameters().Length == 0 ? null : new object?[] { arg });
        }
        _code.Invoke(arg);
    }

    object IWiredNotification.CloneWired(Func<object, object> remap) => CloneWired(remap);

    internal Notification<T> CloneWired(Func<object, object> remap)
    {
        var copy = new Notification<T>();
        foreach (var w in _wired) copy._wired.Add(new WiredListener((Component)remap(w.Target), w.Method));
        return copy;
    }

    private readonly record struct WiredListener(Component Target, MethodInfo Method);
}

/// <summary>A notification without a payload.</summary>
public sealed class Notification : IWiredNotification
{
    private readonly Notification<bool> _inner;

    public Notification() : this(new Notification<bool>()) { }
    private Notification(Notification<bool> inner) => _inner = inner;

    private readonly Dictionary<Action, Action<bool>> _wrappers = new();

    public void AddListener(Action listener)
    {
        Action<bool> w = _ => listener();
        _wrappers[listener] = w;
        _inner.AddListener(w);
    }

    public void RemoveListener(Action listener)
    {
        if (_wrappers.Remove(listener, out var w)) _inner.RemoveListener(w);
    }

    public void Wire(Component target, string methodName) => _inner.Wire(target, methodName);
    public int WiredCount => _inner.WiredCount;
    public void Invoke() => _inner.Invoke(false);

    object IWiredNotification.CloneWired(Func<object, object> remap) => CloneWired(remap);

    internal Notification CloneWired(Func<object, object> remap) => new(_inner.CloneWired(remap));
}

/// <summary>A notification a template copy rewires to the copied targets.</summary>
internal interface IWiredNotification
{
    object CloneWired(Func<object, object> remap);
}
