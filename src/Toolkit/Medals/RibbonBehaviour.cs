using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.Medals;

/// <summary>A ribbon picture: the medal's cloth, with its little symbol when it has one.</summary>
public sealed class RibbonBehaviour : Component
{
    public UIImage? _ribbonCloth;
    public UIImage? _ribbonIcon;

    public MedalDefinition? Medal { get; private set; }

    public UIImage? Cloth => _ribbonCloth;
    public UIImage? Icon => _ribbonIcon;

    /// <summary>Shows the medal's ribbon; none shows nothing.</summary>
    public void Display(MedalDefinition? m)
    {
        Medal = m;
        if (_ribbonIcon != null)
        {
            _ribbonIcon.Enabled = m is { HasRibbonSymbol: true };
            if (m is not null) { _ribbonIcon.Icon = m.RibbonSymbolSprite; _ribbonIcon.Colour = m.RibbonSymbolColor; }
        }
        if (_ribbonCloth != null)
        {
            _ribbonCloth.Enabled = m is not null;
            if (m is not null) _ribbonCloth.Icon = m.Cloth;
        }
    }
}
