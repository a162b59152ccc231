using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.Medals;

/// <summary>A medal picture: its cloth with the cloth's shading over it, the metal body and the symbol on its face.</summary>
public sealed class MedalBehaviour : Component
{
    public UIImage? MedalCloth;
    public UIImage? MedalClothMask;
    public UIImage? MedalMetal;
    public UIImage? MedalSymbol;

    /// <summary>The medal on display; none leaves an empty picture.</summary>
    public MedalDefinition? Medal { get; private set; }

    public void DisplayMedal(MedalDefinition? m)
    {
        Medal = m;
        bool has = m is not null;
        if (MedalCloth != null) { MedalCloth.Enabled = has; if (m is not null) MedalCloth.Icon = m.Cloth; }
        if (MedalClothMask != null) MedalClothMask.Enabled = has;
        if (MedalMetal != null)
        {
            MedalMetal.Enabled = has;
            if (m is not null) { MedalMetal.Icon = m.MedalBodySprite; MedalMetal.Colour = m.MedalSymbolColor; }
        }
        if (MedalSymbol != null)
        {
            // an image without a picture would paint a plain square
            MedalSymbol.Enabled = has && m!.MedalSymbolSprite.Length > 0;
            if (m is not null) { MedalSymbol.Icon = m.MedalSymbolSprite; MedalSymbol.Colour = m.MedalSymbolColor; }
        }
    }
}
