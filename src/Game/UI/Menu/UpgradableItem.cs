using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// One camp building on the camp screen: its level, what the level does in battle (prefix + effect +
/// suffix), one marker shown per level reached, and the button that puts a rank point into it.
/// </summary>
public sealed class UpgradableItem : Component
{
    public List<SceneObject> items = new();
    public UIButton? btnUpgrade;
    public UpgradableItems itemType;
    public UIText? txtLevel;
    public UIText? txtEffects;
    public string prefix = "Get ";
    public string suffix = " extra starting requisition points";
    public UpgradableItemManager? _upgradableItemManager;

    private DataManager? Data => World.Context is { } c ? DataManager.Instance(c) : null;

    /// <summary>The button's press: one rank point into this building, saved at once.</summary>
    public void Upgrade()
    {
        if (Data is not { } data || !data.HandleUpgrade(itemType)) return;
        int level = data.GetUpgradeLevel(itemType);
        AnalyticsManager.Instance(World)?.HandleBoughtCampUpgrade(itemType.ToString(), level);
        data.Save();
        UpdateLevelDisplay();
        _upgradableItemManager?.Refresh();
    }

    public void UpdateLevelDisplay()
    {
        if (Data is not { } data) return;
        int level = data.GetUpgradeLevel(itemType);
        if (txtLevel != null) txtLevel.Text = "Level: " + level;
        if (txtEffects != null) txtEffects.Text = prefix + Effect(level) + suffix;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null) items[i].SetActive(i < level);
    }

    /// <summary>What a level gives, as the building's text shows it.</summary>
    public int Effect(int level)
    {
        switch (itemType)
        {
            case UpgradableItems.Mines: return 3 * level;
            case UpgradableItems.StaffOfficersTraining: return 2 * level;
            case UpgradableItems.Fortifications:
            case UpgradableItems.MedicalSupplies:
                // these buildings do nothing in battle yet
                Log.Error(itemType + " not implemented yet");
                return level;
            default: return level;
        }
    }

    public void ShowUpgradeButton(bool show) => btnUpgrade?.SceneObject.SetActive(show);
}
