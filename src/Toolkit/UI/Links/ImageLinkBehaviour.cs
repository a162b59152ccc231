using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI.Links;

/// <summary>A picture link; it returns to the colour it had at start after being followed.</summary>
public sealed class ImageLinkBehaviour : HyperlinkBase
{
    public UIImage? _imageLink;

    protected override Rgba Colour
    {
        get => Picture?.Colour ?? Rgba.White;
        set { if (Picture is { } p) p.Colour = value; }
    }

    private UIImage? Picture => _imageLink ??= GetComponent<UIImage>();
}
