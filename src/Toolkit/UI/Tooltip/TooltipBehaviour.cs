using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI.Tooltip;

/// <summary>
/// The one tooltip box of a screen: a panel with a text that follows the pointer while it rests on an
/// interface element with tooltip text. It hides itself when the pointer is over no element at all, even if
/// no leave event came. The box lives on a screen canvas; a box on a canvas placed in the world is refused
/// when it is set up.
/// </summary>
public sealed class TooltipBehaviour : Component
{
    /// <summary>The box's text.</summary>
    public UIText? _txtTooltip;

    /// <summary>The panel that is moved and shown (the text's parent when not set).</summary>
    public UIElement? _box;

    /// <summary>Padding between the text and the box's edge, in canvas units.</summary>
    public float Padding = 14f;

    [NotCopied] private bool _shown;
    [NotCopied] private UICanvas? _canvas;

    public bool IsShown => _shown;
    public string Text => _txtTooltip?.Text ?? "";
    public UIElement? Box => _box;

    /// <summary>The world's box; none when the scene made none.</summary>
    public static TooltipBehaviour? Instance(World world) => world.Services.TryGet<TooltipBehaviour>(out var box) ? box : null;

    /// <summary>Shows the world's box, if it has one, with the text and the alignment's pivot at the pointer.</summary>
    public static void Show(World world, string text, TooltipAlignment alignment) => Instance(world)?.ShowText(text, alignment);

    public static void Hide(World world) => Instance(world)?.HideBox();

    protected override void OnCreate()
    {
        _box ??= _txtTooltip?.ParentElement ?? _txtTooltip;
        _canvas = (_box as Component)?.SceneObject.GetComponentInParent<UICanvas>();
        if (_canvas is { Mode: CanvasMode.World })
            throw new NotSupportedException("a tooltip box on a canvas placed in the world is not supported: put it on a screen canvas");
        World.Services.Install(this);
        HideBox();
    }

    protected override void OnDestroy() => World.Services.Remove(this);

    public void ShowText(string text, TooltipAlignment alignment)
    {
        if (_txtTooltip is null || _box is null) return;
        _txtTooltip.Text = text;
        var pivot = TooltipAlignments.Pivot(alignment);
        // our interface measures y downwards, so the box's "upper" edge is its pivot 0
        _box.Pivot = new Vector2(pivot.X, 1f - pivot.Y);
        Fit();
        FollowPointer();
        _box.SceneObject.SetActive(true);
        _shown = true;
    }

    public void HideBox()
    {
        _box?.SceneObject.SetActive(false);
        _shown = false;
    }

    protected override void OnLateUpdate()
    {
        if (!_shown) return;
        if (!PointerOverInterface(World)) { HideBox(); return; }
        FollowPointer();
    }

    /// <summary>A touch is down over an element, or the mouse is over one; never without an interface.</summary>
    public static bool PointerOverInterface(World world)
    {
        if (!world.Services.TryGet<UISystem>(out var ui)) return false;
        return ui.PointerTarget is not null;
    }

    private void Fit()
    {
        if (_txtTooltip is null || _box is null || !World.Services.TryGet<UISystem>(out var ui)) return;
        var size = TextLayout.Size(_txtTooltip.Text, _txtTooltip.FontSize, _txtTooltip.Bold, 0f, false, ui.Measurer);
        _box.Size = size + new Vector2(2 * Padding, 2 * Padding);
    }

    private void FollowPointer()
    {
        if (_box is null) return;
        var canvas = _canvas;
        float scale = canvas is null || canvas.Scale <= 0 ? 1f : canvas.Scale;
        // the box is anchored at the canvas's top left, so its position is the pointer in canvas units
        _box.AnchorMin = _box.AnchorMax = Vector2.Zero;
        _box.Position = World.Input.PrimaryPosition / scale;
    }
}
