using FenwoldTools.Achievements;
using FenwoldTools.RpgStats;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Turns the saved progress into the battle's bonuses when the battle starts, before the battle driver and
/// the victory logic: camp levels (points, a larger team, more staff officers, free mines, experience for new
/// soldiers), the lasting effects of awarded achievements, and the roles and weapons the player's level
/// unlocks for the buying panels.
/// </summary>
public sealed class PlayerDataInterpreter : Component
{
    public BuyCharacterManager? buyManager;
    public BuyWeaponForSoldier? _buyWeapons;
    public UIBuySoldier? BuySoldier;
    public WinLoseConditionManager? WinLose;
    public LevelProgressionManager? Driver;
    public BuildingDefinition? mineFreebieType;

    [NotCopied] private CampUpgrades _upgrades = new();
    [NotCopied] private readonly Dictionary<RpgStat, int> _statBonuses = new();
    [NotCopied] private readonly Dictionary<SoldierRole, Dictionary<RpgStat, int>> _soldierRoleStatBonuses = new();
    [NotCopied] private readonly Dictionary<IBuyable, int> _minFreebies = new();
    [NotCopied] private readonly List<SoldierRole> _bonusStartingSoldiers = new();
    [NotCopied] private float _waveTimerBonus;
    [NotCopied] private bool _applied;

    /// <summary>The world's interpreter, or none (a battle without saved progress to read).</summary>
    public static PlayerDataInterpreter? Instance(World world) => world.Services.TryGet<PlayerDataInterpreter>(out var p) ? p : null;

    public float WaveTimerBonus => _waveTimerBonus;
    public int CharacterXpBonus => _upgrades.ShootingRangeLevel;
    public CampUpgrades Upgrades => _upgrades;
    public TopDownGameLevelXpRequirements? LevelXpRequirements => Data?.LevelRequirements;
    public IReadOnlyList<SoldierRole> GetBonusStartingSoldiers() => _bonusStartingSoldiers;

    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    // the bonuses are applied when the battle's components start, this one first (it is made first)
    protected override void OnStart() => Apply();

    /// <summary>Applies the bonuses once; later calls change nothing.</summary>
    public void Apply()
    {
        if (_applied) return;
        _applied = true;
        var data = Data;
        _upgrades = data?.Data.CampUpgrades ?? new CampUpgrades();
        int level = data?.Level ?? 0;

        // camp
        if (buyManager != null && _upgrades.SuppliesLevel != 0) buyManager.AwardPoints(GetBonusStartingRequisitionPoints());
        BuySoldier?.AddMaxNumSoldiersModification(GetBonusMaxNumSoldiers());
        if (WinLose != null && GetBonusStaffOfficers() != 0) WinLose.AddStaffOfficers(GetBonusStaffOfficers());

        // achievements already earned
        if (data is not null)
            foreach (var achievement in data.Achievements)
            {
                if (!achievement.HasBeenAwarded) continue;
                var definition = achievement.AchievementDefinition ?? World.Context?.Content.Get<AchievementDefinition>(achievement.AchievementIdentifier);
                if (definition is null) continue;
                foreach (var effect in definition.InGameEffects) ApplyEffect(effect);
            }

        // free items every battle starts with at least
        if (data is not null)
        {
            if (mineFreebieType is not null) data.SetMinFreebies(mineFreebieType, GetBonusMines());
            foreach (var (item, amount) in _minFreebies) data.SetMinFreebies(item, amount);
        }

        // what the player's level has unlocked
        if (LevelXpRequirements is { } table)
        {
            if (BuySoldier != null)
            {
                BuySoldier.AvailableSoldierRoles = table.GetUnlockedSoldiers(level);
                BuySoldier.UnavailableSoldierRoles = table.GetLockedSoldiers(level);
            }
            if (_buyWeapons != null)
            {
                _buyWeapons.UnlockedWeapons = table.GetUnlockedWeapons(level);
                _buyWeapons.LockedWeapons = table.GetLockedWeapons(level);
            }
        }
        if (Driver != null)
        {
            Driver.WaveTimerBonus += _waveTimerBonus;
            Driver.BonusStartingSoldiers.AddRange(_bonusStartingSoldiers);
        }
    }

    private void ApplyEffect(AbstractAchievementEffect effect)
    {
        switch (effect)
        {
            case InGamePointsEffect points:
                buyManager?.AwardPoints(points.BonusPoints);
                break;
            case CharacterStatBonusEffect stat when stat.Stat is not null:
                if (stat.SoldierRole is null) _statBonuses[stat.Stat] = _statBonuses.GetValueOrDefault(stat.Stat) + stat.Bonus;
                else
                {
                    if (!_soldierRoleStatBonuses.TryGetValue(stat.SoldierRole, out var byStat)) _soldierRoleStatBonuses[stat.SoldierRole] = byStat = new();
                    byStat[stat.Stat] = stat.Bonus; // a later effect for the same role and stat replaces the earlier
                }
                break;
            case PermanentBonusCharacterEffect extra when extra.SoldierRole is not null:
                _bonusStartingSoldiers.Add(extra.SoldierRole);
                break;
            case MinimumFreebieEffect freebie:
                _minFreebies[freebie.Freebie] = _minFreebies.GetValueOrDefault(freebie.Freebie) + freebie.Amount;
                break;
            case WaveTimerEffect timer:
                _waveTimerBonus += timer.WaveTimerBonus;
                break;
        }
    }

    public int GetStatBonus(RpgStat stat, SoldierRole role) =>
        _statBonuses.GetValueOrDefault(stat) + (_soldierRoleStatBonuses.TryGetValue(role, out var byStat) ? byStat.GetValueOrDefault(stat) : 0);

    public int GetBonusXp() => _upgrades.ShootingRangeLevel;
    public int GetBonusStartingRequisitionPoints() => _upgrades.SuppliesLevel;
    public int GetBonusMines() => 3 * _upgrades.MinesLevel;
    public int GetBonusMaxNumSoldiers() => _upgrades.HrAdministrationLevel;
    public int GetBonusStaffOfficers() => 2 * _upgrades.StaffOfficersTraining;
}
