using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI.Links;

/// <summary>
/// A text or picture that links to a web address: it lights up while hovered, opens the address when the
/// pointer is pressed on it (not when it is released) and tells listeners which address was followed.
/// Only absolute http and https addresses are ever opened.
/// </summary>
public abstract class HyperlinkBase : Component
{
    public string _url = "";
    public float HoverLight = 0.5f;
    public readonly Callbacks<string> OnFollowedLink = new();

    [NotCopied] private Rgba _oldColor;
    [NotCopied] private UIElement? _element;

    /// <summary>The colour the link returns to when the pointer leaves.</summary>
    public Rgba OldColor { get => _oldColor; protected set => _oldColor = value; }

    public string Url => _url;

    protected abstract Rgba Colour { get; set; }

    protected override void OnStart()
    {
        _element = GetComponent<UIElement>();
        _oldColor = Colour;
        if (_element is null) { Log.Warning(SceneObject.Name + " is a link without an interface element"); return; }
        _element.OnPressedOver.Add(OnDown);
        _element.OnPointerEnter.Add(OnEnter);
        _element.OnPointerExit.Add(OnExit);
    }

    protected override void OnDestroy()
    {
        if (_element is null) return;
        _element.OnPressedOver.Remove(OnDown);
        _element.OnPointerEnter.Remove(OnEnter);
        _element.OnPointerExit.Remove(OnExit);
    }

    private void OnDown(UIPointer p) => HandlePointerClick();
    private void OnEnter(UIPointer p) => HandlePointerEnter();
    private void OnExit(UIPointer p) => HandlePointerExit();

    public virtual void HandlePointerEnter()
    {
        var c = Colour;
        Colour = new Rgba(c.R + HoverLight, c.G + HoverLight, c.B + HoverLight, c.A + HoverLight);
    }

    public virtual void HandlePointerExit() => Colour = _oldColor;

    public virtual void HandlePointerClick() => FollowLink();

    /// <summary>Opens the address in the web browser, then tells the listeners; an address that is not http or https opens nothing.</summary>
    public virtual void FollowLink()
    {
        if (!LinkOpener.Open(World, _url)) return;
        OnFollowedLink.Invoke(_url);
    }
}
