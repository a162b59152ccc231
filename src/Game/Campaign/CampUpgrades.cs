namespace FenwoldDevelopment.TopDownGame;

/// <summary>The camp's building levels and the rank points spent on them. Stored with the progress.</summary>
public sealed class CampUpgrades
{
    public int SpentSkillPoints;
    public int ShootingRangeLevel;
    public int SuppliesLevel;
    public int FortificationsLevel;
    public int MinesLevel;
    public int MedicalLevel;
    public int HrAdministrationLevel;
    public int StaffOfficersTraining;

    internal IEnumerable<int> Counts => new[]
    {
        SpentSkillPoints, ShootingRangeLevel, SuppliesLevel, FortificationsLevel, MinesLevel, MedicalLevel, HrAdministrationLevel, StaffOfficersTraining,
    };
}
