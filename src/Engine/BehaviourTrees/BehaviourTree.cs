using System.Text;

namespace Trenchline.Engine.BehaviourTrees;

/// <summary>
/// One running tree: its nodes (each task a separate object with its own state), its named variables and
/// the object that owns it. <see cref="Tick"/> runs it once; the runner component calls that once per frame.
/// </summary>
public sealed class BehaviourTree
{
    private readonly Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);
    private readonly List<SharedVariable> _variableOrder = new();

    public BehaviourTree(string name, BehaviourNode root, SceneObject? owner = null) : this(name, root, owner, pathsKnown: false) { }

    /// <param name="pathsKnown">The nodes are a copy of a tree's and carry its paths already (a unit's tree made from the prototype).</param>
    internal BehaviourTree(string name, BehaviourNode root, SceneObject? owner, bool pathsKnown)
    {
        Name = name;
        Root = root;
        Owner = owner;
        if (pathsKnown) Attach(root, null);
        else Attach(root, null, "root");
        root.PrepareAborts();
    }

    public string Name { get; }
    public BehaviourNode Root { get; }
    public SceneObject? Owner { get; }

    /// <summary>Start again from the root on the tick after the root finished.</summary>
    public bool RestartWhenComplete { get; set; } = true;

    public BehaviourStatus Status => Root.Status;
    public int TickCount { get; private set; }

    /// <summary>How many conditional aborts moved the run back (for tests and the debug view).</summary>
    public int AbortCount { get; private set; }

    public IReadOnlyList<SharedVariable> Variables => _variableOrder;

    // ---- variables ----

    /// <summary>Declares a tree variable. The holder's name becomes the variable's name.</summary>
    public T AddVariable<T>(string name, T holder) where T : SharedVariable
    {
        if (_variables.ContainsKey(name)) throw new ArgumentException($"tree \"{Name}\" declares \"{name}\" twice");
        holder.Name = name;
        _variables[name] = holder;
        _variableOrder.Add(holder);
        return holder;
    }

    /// <summary>Room for <paramref name="count"/> variables at once (a copy of a tree knows how many it gets).</summary>
    internal void ReserveVariables(int count)
    {
        _variables.EnsureCapacity(count);
        if (_variableOrder.Capacity < count) _variableOrder.Capacity = count;
    }

    public SharedVariable? GetVariable(string name) => _variables.TryGetValue(name, out var v) ? v : null;

    public T? GetVariable<T>(string name) where T : SharedVariable => GetVariable(name) as T;

    /// <summary>The value of a variable, or default when it is missing, empty or of another type.</summary>
    public T? GetValue<T>(string name) => GetVariable(name)?.BoxedValue is T t ? t : default;

    /// <summary>
    /// Writes a tree variable by name from code (unit set-up, orders). A missing name or an incompatible
    /// value logs a warning and changes nothing.
    /// </summary>
    public bool SetVariable(string name, object? value)
    {
        if (!_variables.TryGetValue(name, out var v))
        {
            Warn($"behaviour tree \"{Name}\" has no variable \"{name}\"");
            return false;
        }
        if (!v.TryAssign(value, out var error))
        {
            Warn($"behaviour tree \"{Name}\" variable \"{name}\": {error}");
            return false;
        }
        return true;
    }

    /// <summary>Binds a task's shared field to a tree variable (building trees in code).</summary>
    public void Bind(BehaviourTask task, string fieldName, string variableName)
    {
        var variable = GetVariable(variableName) ?? throw new ArgumentException($"tree \"{Name}\" has no variable \"{variableName}\"");
        var field = TaskFields.Find(task.GetType(), fieldName) ?? throw new ArgumentException($"{task.KindName} has no field \"{fieldName}\"");
        if (!field.FieldType.IsInstanceOfType(variable))
            throw new ArgumentException($"{task.KindName}.{field.Name} is a {field.FieldType.Name}; variable \"{variableName}\" is a {variable.GetType().Name}");
        field.SetValue(task, variable);
    }

    private void Warn(string text)
    {
        if (Owner is not null) Owner.World.Log.Warning(text);
    }

    // ---- running ----

    /// <summary>Runs the tree for one tick. After the root finished it starts again (or stays finished).</summary>
    public BehaviourStatus Tick()
    {
        if (TickCount > 0 && Root.Status != BehaviourStatus.Running && !RestartWhenComplete) return Root.Status;
        TickCount++;
        return Root.Tick();
    }

    /// <summary>Aborts whatever runs; every running task's end step is called.</summary>
    public void Stop() => Root.Interrupt();

    internal void NoteAbort(BehaviourNode composite, BehaviourNode changed) => AbortCount++;

    /// <summary>Every node, depth first.</summary>
    public IEnumerable<BehaviourNode> Nodes()
    {
        var stack = new Stack<BehaviourNode>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }

    /// <summary>Calls every task's awake step (once, when the tree is built for an owner).</summary>
    internal void Awake() => Awake(Root);

    // depth first, as Nodes() walks, without its stack and delegates: every spawned unit wakes a tree
    private static void Awake(BehaviourNode node)
    {
        if (node is BehaviourTask t) t.TryAwake();
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Awake(children[i]);
    }

    /// <summary>
    /// The running branch as text, one line per running leaf: "Scout > Alert > Face threat (FaceTarget)".
    /// A tree between runs shows its last result.
    /// </summary>
    public string RunningBranchText()
    {
        if (Root.Status != BehaviourStatus.Running)
            return TickCount == 0 ? $"{Name}: not started" : $"{Name}: {Root.Status}";
        var lines = new List<string>();
        Collect(Root, new StringBuilder(Name), lines);
        return string.Join("\n", lines);
    }

    private static void Collect(BehaviourNode node, StringBuilder prefix, List<string> lines)
    {
        var path = new StringBuilder(prefix.ToString()).Append(" > ").Append(node.DisplayName);
        var running = node switch
        {
            OrderedComposite oc => oc.RunningChild is { } c ? new[] { c } : Array.Empty<BehaviourNode>(),
            _ => node.Children.Where(c => c.Status == BehaviourStatus.Running).ToArray(),
        };
        if (running.Length == 0) { lines.Add(path.ToString()); return; }
        foreach (var c in running) Collect(c, path, lines);
    }

    private void Attach(BehaviourNode node, BehaviourNode? parent)
    {
        node.Tree = this;
        node.Parent = parent;
        for (int i = 0; i < node.Children.Count; i++) Attach(node.Children[i], node);
    }

    private void Attach(BehaviourNode node, BehaviourNode? parent, string path)
    {
        node.Tree = this;
        node.Parent = parent;
        node.Path = path;
        bool decorator = node is Decorator;
        for (int i = 0; i < node.Children.Count; i++)
            Attach(node.Children[i], node, decorator ? path + ".child" : $"{path}.children[{i}]");
    }
}
