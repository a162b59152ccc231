using System.Numerics;

namespace Trenchline.Engine.UI;

/// <summary>
/// The modal layer: while one is shown it dims everything below and only it and its children take the pointer
/// (the pointer counts as over the interface everywhere). Message boxes live on it.
/// </summary>
public class UIModal : UIPanel
{
    public UIModal()
    {
        Colour = new Rgba(0, 0, 0, 0.55f);
        CornerRadius = 0;
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
    }
}
