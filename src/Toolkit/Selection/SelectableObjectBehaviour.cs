using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.Physics;

namespace FenwoldTools.ObjectSelection;

/// <summary>
/// A unit the player can select by tapping it. Every release of the pointer over the battlefield (not over a
/// panel) is judged by every unit: a selected unit lets go unless Control is held, an unselected unit under
/// the pointer is selected. The marker on the ground under it shows while it is selected.
/// </summary>
public sealed class SelectableObjectBehaviour : Component
{
    /// <summary>The marker under the unit; on exactly while it is selected.</summary>
    public SceneObject? projector;
    /// <summary>Layers the selection ray passes through.</summary>
    public LayerMask ignoreLayers;
    public bool _isSelected;

    [NotCopied] public readonly Callbacks<SceneObject> OnSelected = new();
    [NotCopied] public readonly Callbacks<SceneObject> OnDeselected = new();
    [NotCopied] public readonly Callbacks OnWasSelected = new();
    [NotCopied] public readonly Callbacks OnWasDeselected = new();

    public bool IsSelected => _isSelected;

    protected override void OnStart()
    {
        if (projector != null) projector.SetActive(_isSelected);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!input.PointerReleased(PointerButton.Primary) || input.PointerOverInterface) return;
        if (_isSelected)
        {
            // a tap on himself lets go too: only Control keeps a selection
            if (!IsControlHeld(input)) Deselect();
            return;
        }
        if (IsUnderPointer()) Select();
    }

    public static bool IsControlHeld(InputState input) => input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);

    /// <summary>The shared ray under the pointer hits this unit's own collider, or a collider of its body.</summary>
    public bool IsUnderPointer()
    {
        // invisible volumes (zones, sensing triggers) would stand in front of the unit
        if (!PointerRay.Of(World).Cast(~ignoreLayers.Value, TriggerQuery.Ignore, out var hit) || hit.Collider is null) return false;
        return ReferenceEquals(hit.Collider.SceneObject, SceneObject) || ReferenceEquals(hit.RigidBody?.SceneObject, SceneObject);
    }

    public void Select()
    {
        if (_isSelected) return;
        _isSelected = true;
        if (projector != null) projector.SetActive(true);
        OnSelected.Invoke(SceneObject);
        OnWasSelected.Invoke();
    }

    public void Deselect()
    {
        if (!_isSelected) return;
        _isSelected = false;
        if (projector != null) projector.SetActive(false);
        OnDeselected.Invoke(SceneObject);
        OnWasDeselected.Invoke();
    }

    // a unit that leaves the field (killed and cleared, pulled back) is no longer selected
    protected override void OnDestroy() => Deselect();
}
