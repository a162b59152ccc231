using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI.Tooltip;

/// <summary>Tooltip text on an interface element: shown in the screen's box while the pointer rests on the element.</summary>
public sealed class UITooltip : Component
{
    public string TooltipText = "";
    public TooltipAlignment _alignment = TooltipAlignment.BottomLeft;

    [NotCopied] private UIElement? _element;

    public UIElement? Element => _element;

    protected override void OnStart()
    {
        _element = GetComponent<UIElement>();
        if (_element is null) { Log.Warning(SceneObject.Name + " has a tooltip but no interface element"); return; }
        _element.OnPointerEnter.Add(Enter);
        _element.OnPointerExit.Add(Exit);
        // an element already under the pointer when it appears shows its text too
        if (_element.IsHovered) Enter(default);
    }

    protected override void OnDestroy()
    {
        if (_element is null) return;
        _element.OnPointerEnter.Remove(Enter);
        _element.OnPointerExit.Remove(Exit);
        if (_element.IsHovered) TooltipBehaviour.Hide(World);
    }

    private void Enter(UIPointer p)
    {
        if (string.IsNullOrEmpty(TooltipText)) return;
        TooltipBehaviour.Show(World, TooltipText, _alignment);
    }

    private void Exit(UIPointer p) => TooltipBehaviour.Hide(World);
}
