/*
 * Checks rules that span several assets, such as one encyclopedia, unique names and something
 * usable for every nation, and writes each breach to the content report. Run works out the nation
 * list first, because the role, crate, vehicle and extra-item checks all loop over it. Those
 * checks go through Section, which turns an exception into a reported problem, while Check ties a
 * breach to the asset that caused it. It needs a database whose references are already resolved,
 * since it skips null entries without reporting them.
 */
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The invariants of the catalogue as a whole, checked once every asset is read and resolved.</summary>
public static class CatalogueChecks
{
    /// <summary>
    /// Runs every check; entries left empty by a reference that did not resolve are skipped (that reference is
    /// already reported), and a check that fails on odd content is reported without stopping the others.
    /// </summary>
    public static void Run(ContentDatabase db, ContentReport report)
    {
        var catalogues = db.All<TopDownEncyclopedia>().ToList();
        var rpgs = db.All<RpgAttributesEncyclopedia>().ToList();
        bool anyCatalogueContent = db.All<WeaponDefinition>().Any() || db.All<SoldierRole>().Any() || db.All<MissionDefinition>().Any();
        // Buildings or vehicles alone do not count as a game here, so a database holding just
        // those returns without any problem.
        if (catalogues.Count == 0 && rpgs.Count == 0 && !anyCatalogueContent) return; // content without a game (tests of other kinds)
        report.Check(catalogues.Count == 1, "encyclopedia", $"the game needs exactly one encyclopedia, found {catalogues.Count}");
        report.Check(rpgs.Count == 1, "rpgEncyclopedia", $"the game needs exactly one rpgEncyclopedia, found {rpgs.Count}");

        // an identifier names one thing of its family: saved data and GetBuyable look names up across these
        Unique<IBuyable>(db, report, "buyable (role, weapon or building)", b => b.Name);
        // Weapons are checked here as items and above as buyables, so two weapons sharing a name
        // are reported under both families.
        Unique<ItemDefinition>(db, report, "item", i => i.Name);
        Unique<RpgStat>(db, report, "attribute or skill", s => s.Name);
        Unique<BonusReward>(db, report, "reward", r => r.Name);

        // OfType drops null entries and genders that are not nations. The list order matters,
        // because EnemyOf takes the first nation that differs.
        var order = rpgs.FirstOrDefault()?.genderDefinitions.OfType<Nationality>().ToList() ?? new List<Nationality>();
        var nations = order.Count > 0 ? order : db.All<Nationality>().ToList();
        report.Check(nations.Count >= 2, "nationality", "the game needs at least two nations, so every nation has an enemy");
        // With nations A, B, C the enemy of A is B, and the enemy of both B and C is A. Null only
        // when no other nation exists.
        Nationality? EnemyOf(Nationality n) => nations.FirstOrDefault(o => o != n);

        Section(report, "starting weapons and bodies", () =>
        {
            foreach (var role in db.All<SoldierRole>())
                foreach (var n in nations)
                {
                    // Null comes back both for a nation without an entry and for an entry whose
                    // weapon is empty, so either is reported.
                    Check(report, role, role.GetStartingWeapon(n) is not null, "startingWeaponsForAllNations", $"no starting weapon for {n.Name}");
                    Check(report, role, role.templates.Any(t => t is not null && t.gender == n), "templates", $"no body template for {n.Name}");
                }
        });

        var catalogue = catalogues.FirstOrDefault();
        if (catalogue is not null)
            Section(report, "crate weapons and daily missions", () =>
            {
                foreach (var n in nations)
                    Check(report, catalogue, catalogue.CrateWeapons.Any(w => w is not null && w.Nations.Contains(n)), "CrateWeapons", $"{n.Name} has no crate weapon");
                foreach (var m in catalogue.DailyMissions.Where(m => m is not null))
                {
                    Check(report, m, !m.IsEndless, "IsEndless", "a daily mission must be winnable (not endless)");
                    Check(report, m, m.Reward is not null, "Reward", "a daily mission needs a reward");
                }
            });

        foreach (var m in db.All<MissionDefinition>())
            Section(report, $"mission \"{m.Name}\"", () =>
            {
                var vehicles = m.VehicleTypes.Where(v => v is not null).ToList();
                // A mission without vehicles is valid; the rule applies once it lists at least
                // one.
                if (vehicles.Count > 0)
                    foreach (var n in nations)
                    {
                        var enemy = EnemyOf(n);
                        if (enemy is null) continue;
                        // With nations A, B, C this demands a vehicle of B and one of A, but none
                        // of C, which is nobody's enemy here.
                        Check(report, m, vehicles.Any(v => v.Nationalities.Contains(enemy)), "VehicleTypes",
                            $"a {n.Name} player would face no vehicle: none of the vehicle types belongs to {enemy.Name}");
                    }
                CheckExtraItems(report, m, nameof(m.BasicSoldierRoles), m.BasicSoldierRoles, nations);
                CheckExtraItems(report, m, nameof(m.SpecialistSoldierRoles), m.SpecialistSoldierRoles, nations);
            });
    }

    private static void Section(ContentReport report, string what, Action check)
    {
        // Problems added before the exception stay in the report; the rest of this section is
        // skipped and the next one still runs.
        try { check(); }
        catch (Exception ex) { report.Problem("", $"the check of {what} failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    // extra items are filtered by the spawned soldier's nation, so each nation needs one of its own
    private static void CheckExtraItems(ContentReport report, MissionDefinition m, string field, RoleWeight[] table, List<Nationality> nations)
    {
        for (int i = 0; i < table.Length; i++)
        {
            var r = table[i];
            // A zero chance never needs items, so an empty list is fine there. Skipping keeps i
            // equal to the row's position in the asset, which the field text shows.
            if (r is null || r.ChanceToHaveExtraItem <= 0) continue;
            foreach (var n in nations)
                Check(report, m, r.ExtraItems.Any(w => w is not null && w.Nations.Contains(n)), $"{field}[{i}].ExtraItems", $"no extra item for {n.Name}");
        }
    }

    private static void Unique<T>(ContentDatabase db, ContentReport report, string family, Func<T, string> name) where T : class
    {
        // Ordinal comparison makes names that differ only in case distinct.
        var seen = new Dictionary<string, ContentAsset>(StringComparer.Ordinal);
        foreach (var item in db.All<T>())
        {
            var asset = (ContentAsset)(object)item;
            // The first holder of a name stays in the dictionary, so three assets with one name
            // give two problems, both pointing at the first.
            if (seen.TryGetValue(name(item), out var first))
                Check(report, asset, false, "name", $"another {family} is already called \"{asset.Name}\" ({first.Kind} in {first.SourceFile})");
            else seen[name(item)] = asset;
        }
    }

    private static void Check(ContentReport report, ContentAsset asset, bool condition, string field, string message)
    {
        if (!condition) report.Add(new ContentProblem(asset.SourceFile, asset.Name, field, message));
    }
}
