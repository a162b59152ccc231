/*
 * Lends a text element's colour to the base link's hover handling, and recolours it once its
 * address has opened.
 */
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI.Links;

/// <summary>A text link; once followed it keeps the visited colour.</summary>
public sealed class HyperlinkBehaviour : HyperlinkBase
{
    public UIText? _link;
    public Rgba _colorAfterLinkVisit = new(1f, 0f, 1f, 1f);

    protected override Rgba Colour
    {
        get => Label?.Colour ?? Rgba.White;
        set { if (Label is { } l) l.Colour = value; }
    }

    private UIText? Label => _link ??= GetComponent<UIText>();

    public override void FollowLink()
    {
        if (!LinkOpener.Open(World, _url)) return;
        OnFollowedLink.Invoke(_url);
        Colour = _colorAfterLinkVisit;
        // Pointer exit restores this colour, so setting only the label would lose the visited
        // look.
        OldColor = _colorAfterLinkVisit;
    }
}
