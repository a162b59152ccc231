using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>One soldier purchase button: price, icon, count against the role's cap, free items, tooltip.</summary>
public sealed class UIBuyableButton : Component
{
    public new UIText? Name;
    public UIImage? Image;
    public UIImage? Icon;
    public UIButton? Button;
    public UIText? MaxAllowed;
    public UIText? FreebiesText;
    public UITooltip? Tooltip;
    [NotCopied] public IBuyable? BuyableItem;
    /// <summary>The count against the cap last written into <see cref="MaxAllowed"/>.</summary>
    [NotCopied] internal (int Count, int Max, string? Text) ShownCount;

    /// <summary>0 hides the free-item text; otherwise it reads the number and " free".</summary>
    public void SetFreebies(int number)
    {
        if (FreebiesText == null) return;
        FreebiesText.SceneObject.SetActive(number != 0);
        if (number != 0) FreebiesText.Text = number + " free";
    }
}
