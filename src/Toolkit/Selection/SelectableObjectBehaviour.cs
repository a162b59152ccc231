using Trenchline.Engine;

namespace FenwoldTools.ObjectSelection;

/// <summary>Marks a unit the player may select; the selection itself (tap handling, marker) builds on it.</summary>
public sealed class SelectableObjectBehaviour : Component
{
    public bool _isSelected;
    [NotCopied] public readonly Callbacks<SceneObject> OnSelected = new();
    [NotCopied] public readonly Callbacks<SceneObject> OnDeselected = new();

    public bool IsSelected => _isSelected;

    public void Select()
    {
        if (!Enabled || _isSelected) return;
        _isSelected = true;
        OnSelected.Invoke(SceneObject);
    }

    public void Deselect()
    {
        if (!_isSelected) return;
        _isSelected = false;
        OnDeselected.Invoke(SceneObject);
    }
}
