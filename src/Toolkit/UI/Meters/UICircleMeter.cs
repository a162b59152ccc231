using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>A round meter: the foreground image's radial fill is the ratio.</summary>
public sealed class UICircleMeter : UIMeterBehaviour
{
    public UIImage? ForegroundImage;

    public override void SetFillRatio(float ratio)
    {
        if (!hasBeenSetup) Setup();
        ratio = Clamp(ratio);
        ShowFor(ratio);
        if (ForegroundImage != null) ForegroundImage.FillAmount = ratio;
    }
}
