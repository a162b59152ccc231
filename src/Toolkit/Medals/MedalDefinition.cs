using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.Medals;

/// <summary>
/// A medal as designed: the stripes of its cloth (shared by the ribbon and the medal), the little symbol on the
/// ribbon, the metal body and the symbol on its face. The cloth picture is painted from the stripes when the
/// game starts, under <see cref="SpriteName"/>; <see cref="ClothSprite"/> may name another picture instead
/// (another medal's cloth, so the medals of one chain share it).
/// </summary>
public sealed class MedalDefinition : ContentAsset
{
    public const string SpritePrefix = "Medals - ";

    public ColorData[] Colors = Array.Empty<ColorData>();
    /// <summary>The cloth picture; empty means the one painted from <see cref="Colors"/>.</summary>
    public string ClothSprite = "";
    /// <summary>The little symbol on the ribbon (a star, a number); may be empty.</summary>
    public string RibbonSymbolSprite = "";
    public Rgba RibbonSymbolColor = Rgba.White;
    public string MedalSymbolSprite = "";
    /// <summary>Tints the medal's body and the symbol on its face.</summary>
    public Rgba MedalSymbolColor = Rgba.White;
    public string MedalBodySprite = "";
    /// <summary>The stripes run from the edge to the middle and are mirrored on the other side.</summary>
    public bool IsSymmetric = true;

    /// <summary>The name of the cloth picture painted from the stripes.</summary>
    public string SpriteName => SpritePrefix + Name;

    /// <summary>The picture the cloth shows.</summary>
    public string Cloth => string.IsNullOrEmpty(ClothSprite) ? SpriteName : ClothSprite;

    public bool HasRibbonSymbol => !string.IsNullOrEmpty(RibbonSymbolSprite);

    public override void Validate(ContentReport report)
    {
        if (string.IsNullOrEmpty(ClothSprite))
            report.Check(Colors.Length > 0, nameof(Colors), "the cloth needs at least one stripe (or name another picture in \"ClothSprite\")");
        for (int i = 0; i < Colors.Length; i++)
        {
            if (Colors[i] is null) { report.Problem($"{nameof(Colors)}[{i}]", "an empty stripe"); continue; }
            report.Check(Colors[i].Width >= 1, $"{nameof(Colors)}[{i}].{nameof(ColorData.Width)}", "a stripe is at least 1 wide");
        }
        report.Check(!string.IsNullOrEmpty(MedalBodySprite), nameof(MedalBodySprite), "the medal needs a body picture");
    }
}
