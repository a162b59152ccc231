namespace Trenchline.Engine.BehaviourTrees;

/// <summary>
/// Runs a behaviour tree on its object: one tick per frame while enabled. The tree is built from
/// <see cref="Tree"/> the first time it is needed, so set-up code can write variables before the first frame.
/// Disabling or destroying the component aborts what runs (end steps are called).
/// </summary>
public sealed class BehaviourTreeRunner : Component
{
    /// <summary>The tree description (content asset).</summary>
    public BehaviourTreeAsset? Tree;

    /// <summary>Start again from the root once the root finished.</summary>
    public bool RestartWhenComplete = true;

    [NotCopied] private BehaviourTree? _instance;
    [NotCopied] private bool _buildFailed;

    /// <summary>The running tree; null when there is no description or it could not be built (logged).</summary>
    public BehaviourTree? Instance
    {
        get
        {
            if (_instance is not null || _buildFailed || Tree is null) return _instance;
            try
            {
                _instance = Tree.CreateInstance(SceneObject);
                _instance.RestartWhenComplete = RestartWhenComplete;
            }
            catch (InvalidOperationException ex)
            {
                _buildFailed = true;
                Log.Error($"{SceneObject.Name}: behaviour tree \"{Tree.Name}\" cannot run: {ex.Message}");
            }
            return _instance;
        }
    }

    /// <summary>Runs a tree built in code instead of a description.</summary>
    public void Use(BehaviourTree tree)
    {
        _instance?.Stop();
        _instance = tree;
        _buildFailed = false;
    }

    /// <summary>Writes a tree variable by name (logs a warning when the tree lacks it).</summary>
    public bool SetVariable(string name, object? value)
    {
        var tree = Instance;
        if (tree is null)
        {
            Log.Warning($"{SceneObject.Name}: no behaviour tree to set \"{name}\" on");
            return false;
        }
        return tree.SetVariable(name, value);
    }

    public SharedVariable? GetVariable(string name) => Instance?.GetVariable(name);

    public T? GetValue<T>(string name) => Instance is { } t ? t.GetValue<T>(name) : default;

    public BehaviourStatus Status => _instance?.Status ?? BehaviourStatus.Inactive;

    /// <summary>The running branch for debugging ("(no tree)" without one).</summary>
    public string RunningBranch => Instance?.RunningBranchText() ?? "(no tree)";

    protected override void OnUpdate() => Instance?.Tick();

    protected override void OnDisable() => _instance?.Stop();

    protected override void OnDestroy() => _instance?.Stop();
}
