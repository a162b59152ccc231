using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A buy button that is dragged onto the battlefield (weapons onto a soldier, buildings onto the ground).</summary>
public abstract class UIBuyable : Component
{
    public UIText? txtName;
    public UIText? txtFreebies;
    public UIImage? Icon;
    public UIButton? BtnDraggable;
    public UIPanel? _backgroundFrame;

    [NotCopied] private UIDragRay? __drag;
    [NotCopied] private bool _noDrag;

    /// <summary>The drag component on the same object, looked up once.</summary>
    protected UIDragRay? Drag => Sibling(ref __drag, ref _noDrag);

    public bool CanAfford { get; private set; } = true;

    /// <summary>0 hides the free-item text; otherwise it reads the number and " left".</summary>
    public void SetFreebies(int number)
    {
        if (txtFreebies == null) return;
        txtFreebies.SceneObject.SetActive(number != 0);
        if (number != 0) txtFreebies.Text = number + " left";
    }

    /// <summary>Makes the button and its dragging usable or not, and tints the frame with the button's normal or disabled colour.</summary>
    public void SetCanAfford(bool canAfford)
    {
        CanAfford = canAfford;
        if (BtnDraggable != null) BtnDraggable.Interactable = canAfford;
        if (Drag is { } drag) drag.Interactable = canAfford;
        if (_backgroundFrame != null && BtnDraggable != null) _backgroundFrame.Colour = canAfford ? BtnDraggable.NormalColour : BtnDraggable.DisabledColour;
    }
}
