using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>
/// A bar meter: the bar's width is the ratio times its width at set-up (its height stays). Hang the bar by its
/// left edge so it grows to the right.
/// </summary>
public class UIBarMeterBehaviour : UIMeterBehaviour
{
    /// <summary>The bar that grows and shrinks.</summary>
    public UIElement? _imageTransform;
    [NotCopied] public float _originalWidth;

    public float FullWidth => _originalWidth;

    public override void Setup()
    {
        if (hasBeenSetup) return;
        if (_imageTransform != null) _originalWidth = _imageTransform.Size.X;
        base.Setup();
    }

    public override void SetFillRatio(float ratio)
    {
        if (!hasBeenSetup) Setup();
        ratio = Clamp(ratio);
        ShowFor(ratio);
        SetWidth(_imageTransform, ratio);
    }

    protected void SetWidth(UIElement? bar, float ratio)
    {
        if (bar != null) bar.Size = new Vector2(ratio * _originalWidth, bar.Size.Y);
    }
}
