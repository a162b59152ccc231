namespace FenwoldDevelopment.TopDownGame;

/// <summary>The camp's buildings; each names the <see cref="CampUpgrades"/> level in the same place. Stored and sent as its name.</summary>
public enum UpgradableItems
{
    ShootingRange = 0,
    Supplies = 1,
    Fortifications = 2,
    Mines = 3,
    MedicalSupplies = 4,
    HrAdministration = 5,
    StaffOfficersTraining = 6,
}
