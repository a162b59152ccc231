using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The camp screen: the rank points left and every building, whose upgrade buttons show only while a point is left.</summary>
public sealed class UpgradableItemManager : Component
{
    public List<UpgradableItem> upgradableItems = new();
    public UIText? _rankPointsText;

    /// <summary>Rank points left to spend.</summary>
    public int PointsLeft => World.Context is { } c ? DataManager.Instance(c).GetRequisitionPointsLeft() : 0;

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        int left = PointsLeft;
        foreach (var item in upgradableItems)
        {
            if (item == null) continue;
            item._upgradableItemManager = this;
            item.UpdateLevelDisplay();
            item.ShowUpgradeButton(left > 0);
        }
        if (_rankPointsText != null) _rankPointsText.Text = left.ToString();
    }
}
