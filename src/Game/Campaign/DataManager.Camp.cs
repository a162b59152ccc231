namespace FenwoldDevelopment.TopDownGame;

// camp upgrades: rank points come with the player's levels and are spent one per building level
public sealed partial class DataManager
{
    /// <summary>The saved level of a camp building; a type without a level logs its name and reads 0.</summary>
    public int GetUpgradeLevel(UpgradableItems item)
    {
        var u = _data.CampUpgrades;
        switch (item)
        {
            case UpgradableItems.ShootingRange: return u.ShootingRangeLevel;
            case UpgradableItems.Supplies: return u.SuppliesLevel;
            case UpgradableItems.Fortifications: return u.FortificationsLevel;
            case UpgradableItems.Mines: return u.MinesLevel;
            case UpgradableItems.MedicalSupplies: return u.MedicalLevel;
            case UpgradableItems.HrAdministration: return u.HrAdministrationLevel;
            case UpgradableItems.StaffOfficersTraining: return u.StaffOfficersTraining;
            default:
                Log.Warning(item + " not implemented yet");
                return 0;
        }
    }

    /// <summary>
    /// One rank point into a building: its level +1. Nothing happens without a point left (two presses in
    /// one frame must not overspend) or for a type without a level. The caller saves.
    /// </summary>
    public bool HandleUpgrade(UpgradableItems item)
    {
        if (GetRequisitionPointsLeft() <= 0) return false;
        var u = _data.CampUpgrades;
        switch (item)
        {
            case UpgradableItems.ShootingRange: u.ShootingRangeLevel++; break;
            case UpgradableItems.Supplies: u.SuppliesLevel++; break;
            case UpgradableItems.Fortifications: u.FortificationsLevel++; break;
            case UpgradableItems.Mines: u.MinesLevel++; break;
            case UpgradableItems.MedicalSupplies: u.MedicalLevel++; break;
            case UpgradableItems.HrAdministration: u.HrAdministrationLevel++; break;
            case UpgradableItems.StaffOfficersTraining: u.StaffOfficersTraining++; break;
            default:
                Log.Warning(item + " not implemented yet");
                return false;
        }
        u.SpentSkillPoints++;
        return true;
    }
}
