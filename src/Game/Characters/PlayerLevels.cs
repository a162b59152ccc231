/*
 * Holds what the player earns by levelling up, and how much experience events give. A level table
 * answers queries by player level: the entries before that position count as reached, the rest as
 * still ahead, and their roles, weapons or points are gathered afresh on each call. The Validate
 * methods report bad content but change nothing, so the queries also have to cope with a table
 * that failed them.
 */
using FenwoldTools.RpgStats.Levels;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame
{
    /// <summary>A level of the player: the requisition points it awards and the roles and weapons it unlocks.</summary>
    public sealed class PlayerLevel : LevelDefinition
    {
        public int AwardedPoints;
        public List<SoldierRole> UnlockedSoldierRoles = new();
        public List<WeaponDefinition> UnlockedWeapons = new();

        public override void Validate(ContentReport report)
        {
            base.Validate(report);
            report.Check(AwardedPoints >= 0, nameof(AwardedPoints), "cannot be negative");
            Text.CheckIcon(report, nameof(Icon), Icon, required: false);
            // An empty entry is not filtered out later: the table's unlock queries would pass the
            // null on in their lists.
            report.Check(UnlockedSoldierRoles.All(r => r is not null), nameof(UnlockedSoldierRoles), "empty entry");
            report.Check(UnlockedWeapons.All(w => w is not null), nameof(UnlockedWeapons), "empty entry");
        }
    }

    /// <summary>
    /// The player's level table. Levels past the table's end award and unlock nothing more; a role or
    /// weapon listed at two levels is listed twice.
    /// </summary>
    public sealed class TopDownGameLevelXpRequirements : LevelXpRequirements
    {
        /// <summary>
        /// Yields the entries from index from up to but not including to, with both ends clamped to
        /// the table, so a negative or too large level does not throw. Null entries and levels of
        /// another type are skipped.
        /// </summary>
        private IEnumerable<PlayerLevel> Entries(int from, int to)
        {
            for (int i = Math.Max(from, 0); i < Math.Min(to, Levels.Count); i++)
                if (Levels[i] is PlayerLevel p) yield return p;
        }

        /// <summary>
        /// Level n has reached indexes 0 to n - 1: in a table of five, level 2 has reached 0 and 1,
        /// and 2 to 4 are ahead. At level 0 nothing is reached.
        /// </summary>
        private IEnumerable<PlayerLevel> Reached(int playerLevel) => Entries(0, playerLevel);
        private IEnumerable<PlayerLevel> Ahead(int playerLevel) => Entries(playerLevel, Levels.Count);

        public List<SoldierRole> GetUnlockedSoldiers(int playerLevel) => Reached(playerLevel).SelectMany(l => l.UnlockedSoldierRoles).ToList();
        public List<SoldierRole> GetLockedSoldiers(int playerLevel) => Ahead(playerLevel).SelectMany(l => l.UnlockedSoldierRoles).ToList();
        public List<WeaponDefinition> GetUnlockedWeapons(int playerLevel) => Reached(playerLevel).SelectMany(l => l.UnlockedWeapons).ToList();
        public List<WeaponDefinition> GetLockedWeapons(int playerLevel) => Ahead(playerLevel).SelectMany(l => l.UnlockedWeapons).ToList();
        public int GetTotalRequisitionPoints(int playerLevel) => Reached(playerLevel).Sum(l => l.AwardedPoints);

        public override void Validate(ContentReport report)
        {
            base.Validate(report);
            // A plain level would take up a place in the table while Entries skips it, so reaching
            // it would give nothing. Null entries are passed over here.
            for (int i = 0; i < Levels.Count; i++)
                if (Levels[i] is { } l)
                    report.Check(l is PlayerLevel, $"{nameof(Levels)}[{i}]", $"\"{l.Name}\" is not a player level");
        }
    }
}

namespace FenwoldDevelopment
{
    /// <summary>The player's experience per enemy killed and per wave passed.</summary>
    public sealed class XpGainPerEvent : ContentAsset
    {
        public int xpPerKilledEnemy = 1;
        public int xpPerPassedWave = 1;

        public override void Validate(ContentReport report)
        {
            report.Check(xpPerKilledEnemy >= 0, nameof(xpPerKilledEnemy), "cannot be negative");
            report.Check(xpPerPassedWave >= 0, nameof(xpPerPassedWave), "cannot be negative");
        }
    }
}
