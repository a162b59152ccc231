using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// An order's button. While it cools down it takes no clicks, but its icon stays clear under the sweep:
/// the sweep, not a faded icon, tells how long is left.
/// </summary>
public sealed class UIOrderButtonFace : UIButton
{
    public UIOrderButtonFace()
    {
        DisabledColour = new Rgba(0.17f, 0.18f, 0.14f, 0.95f);
    }

    protected override float ChildAlpha => 1f;

    /// <summary>A ready order's frame glows.</summary>
    public Rgba ReadyBorder = new(0.98f, 0.84f, 0.4f, 1f);
    public Rgba WaitingBorder = new(0.4f, 0.38f, 0.3f, 0.9f);

    public override void Draw(UIDrawList list, ITextMeasurer measurer)
    {
        BorderColour = Interactable ? ReadyBorder : WaitingBorder;
        BorderWidth = Interactable ? 3f : 2f;
        base.Draw(list, measurer);
    }
}
