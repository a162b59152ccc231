using Trenchline.Engine;
using Trenchline.Engine.Effects;

namespace FenwoldTools.UI;

/// <summary>
/// A flat sector on the ground around a unit, centred on his facing: the aim display. Its opening is
/// <see cref="maxDegrees"/> times the amount shown, its radius the length shown.
/// </summary>
public sealed class UICircleSector : Component
{
    public float maxDegrees = 45f;
    /// <summary>The sector drawn; a sibling one when not set.</summary>
    public CircleSector? image;

    [NotCopied] private bool _noImage;

    public CircleSector? Image => Sibling(ref image, ref _noImage);

    public float Amount => Image?.Amount ?? 0f;
    public float Length => Image?.Radius ?? 0f;

    public void SetAmount(float amount)
    {
        if (Image is not { } sector) return;
        sector.MaxDegrees = maxDegrees;
        sector.SetAmount(amount);
    }

    public void SetLength(float length)
    {
        if (Image is { } sector) sector.Radius = length;
    }
}
