using Trenchline.Engine;

namespace FenwoldTools.ObjectSelection;

/// <summary>
/// Turns the units' own selection changes into two scene-wide events. Deselections are told at once and
/// selections at the end of the frame, so a listener always hears a tap's deselections before its selection.
/// </summary>
public sealed class SelectionManager : Component
{
    [NotCopied] public readonly Callbacks<SceneObject> OnCharacterWasSelected = new();
    [NotCopied] public readonly Callbacks<SceneObject> OnCharacterWasDeselected = new();

    [NotCopied] private readonly List<SceneObject> _pending = new();
    [NotCopied] private readonly List<SceneObject> _selected = new();
    [NotCopied] private readonly List<SceneObject> _raising = new();

    /// <summary>Selected units in the order they were selected (the last is the newest), as told so far.</summary>
    public IReadOnlyList<SceneObject> Selected => _selected;

    public int SelectedCount => _selected.Count;

    /// <summary>Selection and deselection events raised so far.</summary>
    public int SelectionsRaised { get; private set; }
    public int DeselectionsRaised { get; private set; }

    /// <summary>The newest selected unit still on the field, or none.</summary>
    public SceneObject? LastSelected
    {
        get
        {
            for (int i = _selected.Count - 1; i >= 0; i--) if (Exists(_selected[i])) return _selected[i];
            return null;
        }
    }

    public static SelectionManager Install(World world) => world.CreateObject("Selection").AddComponent<SelectionManager>();

    /// <summary>The scene's manager; fails naming the world when it has none.</summary>
    public static SelectionManager Instance(World world) => world.Services.Get<SelectionManager>();

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    public void RegisterInstantiatedObject(SceneObject obj)
    {
        var selectable = obj.GetComponent<SelectableObjectBehaviour>();
        if (selectable == null)
        {
            Log.Info(obj + " does not have a selectable object nehaviour");
            return;
        }
        selectable.OnSelected.Add(HandleSelected);
        selectable.OnDeselected.Add(HandleDeselected);
    }

    public void HandleSelected(SceneObject obj)
    {
        if (!_pending.Contains(obj)) _pending.Add(obj);
    }

    public void HandleDeselected(SceneObject obj)
    {
        // selected and let go within one frame: the selection was never told, so neither is its end
        if (_pending.Remove(obj)) return;
        _selected.Remove(obj);
        DeselectionsRaised++;
        OnCharacterWasDeselected.Invoke(obj);
    }

    // the end of the frame: every unit has judged the release by now
    protected override void OnLateUpdate()
    {
        if (_pending.Count == 0) return;
        _raising.Clear();
        _raising.AddRange(_pending);
        _pending.Clear();
        foreach (var obj in _raising)
        {
            if (!Exists(obj)) continue;
            _selected.Remove(obj);
            _selected.Add(obj);
            SelectionsRaised++;
            OnCharacterWasSelected.Invoke(obj);
        }
    }
}
