/*
 * Checks the shipped content as loaded data, without playing a battle. Tests that need only the
 * load result share the one TestContent.Load keeps for the run, while the others take a catalogue
 * loaded afresh and set up in its own context. Many counts are lower bounds, so added content
 * passes and removed content can fail. Rules that depend on a side are checked for both nations,
 * and random draws come from generators with fixed seeds.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.RpgStats;
using Trenchline.Engine;

namespace Trenchline.Game.Tests.Battle;

/// <summary>The shipped content loads without problems and keeps the catalogue's invariants.</summary>
public class RealContentTests
{
    [Fact]
    public void The_content_loads_without_problems()
    {
        var result = TestContent.Load();
        // The problems are joined into the failure message, so one failing run lists them
        // together.
        Assert.True(result.Ok, string.Join("\n", result.Problems));
    }

    [Fact]
    public void Exactly_two_nations_with_american_the_default_and_enough_surnames()
    {
        var (c, _) = TestContent.Catalogue();
        // Sequences are compared in order, so this fixes the order of the nations as well as their
        // number.
        Assert.Equal(new[] { "American", "German" }, c.Nations.Select(n => n.Name));
        Assert.Equal("American", c.DefaultNation!.Name);
        // The enemy relation is checked in both directions, since other code looks up an opponent
        // starting from either nation.
        Assert.Equal("German", c.GetEnemy(c.DefaultNation)!.Name);
        Assert.Equal("American", c.GetEnemy(c.GetNationality("German")!)!.Name);
        foreach (var n in c.Nations)
        {
            Assert.True(n.SurNames!.names.Count >= 40, n.Name);
            // If a surname were listed twice, the distinct count would fall below the full count.
            Assert.Equal(n.SurNames.names.Count, n.SurNames.names.Distinct().Count());
        }
    }

    [Fact]
    public void Every_role_has_a_starting_weapon_of_its_nation_a_body_costs_and_skills()
    {
        var (c, _) = TestContent.Catalogue();
        var roles = c.Roles.ToList();
        Assert.True(roles.Count >= 8);
        foreach (var role in roles)
        {
            Assert.True(role.cost > 0, role.Name);
            Assert.NotEmpty(role.startingSkills);
            // A role holds one value per attribute definition, so a new definition in the content
            // means extending the array of each role too.
            Assert.Equal(c.Rpg.attributeDefinitions.Count, role.attributes.Length);
            foreach (var n in c.Nations)
            {
                var w = role.GetStartingWeapon(n);
                Assert.NotNull(w);
                // Being given a weapon is not enough: it must also list the nation that asked for
                // it.
                Assert.Contains(n, w!.Nations);
                Assert.True(KnownAssets.IsTemplate(role.GetTemplate(n, new Log())!));
            }
            // Buyables are found by name. Comparing references shows that the role's name leads
            // back to this very role and not to something else sold under the same name.
            Assert.Same(role, c.GetBuyable(role.Name));
        }
    }

    [Fact]
    public void Weapons_cover_every_type_and_spawn_and_every_nation_has_crate_weapons()
    {
        var (c, _) = TestContent.Catalogue();
        Assert.True(c.Weapons.Count >= 12);
        // The types are read from the enum, so a newly added member fails here until some weapon
        // uses it.
        Assert.All(Enum.GetValues<WeaponType>(), t => Assert.Contains(c.Weapons, w => w.weaponType == t));
        Assert.All(Enum.GetValues<SpawnType>(), t => Assert.Contains(c.Weapons, w => w.spawnType == t));
        foreach (var n in c.Nations)
        {
            Assert.Contains(c.CrateWeapons, w => w.Nations.Contains(n));
            // The line above shows that a candidate exists; this one shows that the random pick
            // finds one for the nation.
            Assert.NotNull(c.GetRandomCrateWeapon(n, new GameRandom(1)));
            foreach (var t in new[] { WeaponType.Main, WeaponType.Secondary, WeaponType.CQB, WeaponType.HandGrenade })
                Assert.Contains(c.Weapons, w => w.IsBuyable && w.weaponType == t && w.Nations.Contains(n));
        }
        Assert.All(c.Weapons.Where(w => w.IsExplosive), w => Assert.NotNull(w.ExplosiveData));
        Assert.All(c.Weapons, w => Assert.True(w.MaxRange > 0));
        Assert.Same(c.WeaponsDict["MG42"], c.GetBuyable("MG42"));
    }

    [Fact]
    public void Each_nation_fields_an_armoured_car_a_tank_and_a_carrier()
    {
        var result = TestContent.Load();
        var vehicles = result.Database.All<VehicleDefinition>().ToList();
        foreach (var nation in new[] { "American", "German" })
        {
            // A vehicle that lists both nations counts for each of them.
            var own = vehicles.Where(v => v.Nationalities.Any(n => n.Name == nation)).ToList();
            Assert.True(own.Count >= 3, nation);
            Assert.Contains(own, v => v.CanSpawn);
            Assert.Contains(own, v => v.Template.EndsWith(".tank"));
            Assert.Contains(own, v => v.Template.EndsWith(".armoured_car"));
            // These three references are required of each vehicle of the nation, unlike the
            // template checks above, which one vehicle can satisfy.
            Assert.All(own, v => { Assert.NotNull(v.Armor); Assert.NotNull(v.DeathExplosion); Assert.NotNull(v.MainWeapon); });
        }
    }

    [Fact]
    public void Buildings_include_what_the_battlefield_needs()
    {
        var (c, _) = TestContent.Catalogue();
        var names = c.Buildings.Select(b => b.Name).ToList();
        Assert.Contains("Trench", names);
        Assert.Contains("Sandbags", names);
        Assert.Contains("Barbed wire", names);
        Assert.Contains("Machine gun nest", names);
        var mine = c.BuildingsDict["Mine"];
        Assert.Equal(3, mine.bundleSize);
        Assert.Equal("building.mine", mine.template);
        // The tooltip leads with the bundle size and the upper-case plural: 3 of "Mine" gives "3
        // MINES".
        Assert.StartsWith("3 MINES\nCost: ", mine.GetTooltip());
    }

    [Fact]
    public void Missions_cover_every_objective_and_the_daily_pool_is_winnable()
    {
        var (c, _) = TestContent.Catalogue();
        Assert.True(c.Missions.Count >= 10);
        Assert.True(c.DefaultMission!.IsEndless);
        Assert.Contains(c.Missions, m => m._objectives.PassWaves > 0);
        Assert.Contains(c.Missions, m => m._objectives.KillSoldiers > 0);
        Assert.Contains(c.Missions, m => m._objectives.DestroyVehicles > 0);
        // A daily mission must be able to end and to pay, and it has to be in the general mission
        // list as well.
        Assert.All(c.DailyMissions, m => { Assert.False(m.IsEndless); Assert.NotNull(m.Reward); Assert.Contains(m, c.Missions); });
        foreach (var m in c.Missions)
        {
            // A weighted draw needs a total above zero, or there would be no role to pick for the
            // wave.
            Assert.True(MissionDefinition.TotalWeight(m.BasicSoldierRoles) > 0, m.Name);
            Assert.True(MissionDefinition.TotalWeight(m.SpecialistSoldierRoles) > 0, m.Name);
            // A mission may do without vehicles. If it lists some, there must be one for whichever
            // nation turns out to be the enemy.
            if (m.VehicleTypes.Length > 0)
                foreach (var n in c.Nations)
                    Assert.NotNull(m.GetRandomVehicleType(c.GetEnemy(n)!, new GameRandom(1)));
        }
    }

    [Fact]
    public void Every_daily_mission_draws_a_reward_the_player_s_nation_can_use()
    {
        var (c, _) = TestContent.Catalogue();
        var random = new GameRandom(5);
        var clock = new FixedClock(DateTime.Now.Ticks);
        foreach (var n in c.Nations)
            foreach (var m in c.DailyMissions)
                for (int i = 0; i < 20; i++)
                {
                    // One generator runs on through the loops, so the 20 rounds for each nation
                    // and mission see different draws and not one reward repeated.
                    var instance = new MissionInstance(m, n, random, clock);
                    var reward = instance.Reward!;
                    Assert.True(reward.Amount >= 1);
                    var item = reward.Resolve(c);
                    Assert.NotNull(item);
                    // The nation rule is checked only for weapons; other kinds of item need only
                    // resolve.
                    if (item is WeaponDefinition w) Assert.Contains(n, w.Nations);
                    Assert.Contains("REWARDS\n" + reward + "\n", instance.GetMissionDescription(n));
                }
    }

    [Fact]
    public void Characters_rolled_from_the_roles_resolve_and_have_sensible_secondary_values()
    {
        var (c, _, db) = TestContent.CatalogueWithContent();
        var health = db.Get<SecondaryAttribute>("Max health")!;
        var shooting = db.Get<SecondaryAttribute>("Shooting chance")!;
        var healing = db.Get<SecondaryAttribute>("Healing chance")!;
        var random = new GameRandom(3);
        foreach (var role in c.Roles)
            foreach (var n in c.Nations)
            {
                var ch = new CharacterInstance(role, n, random);
                // The definitions are resolved before the mechanics below calculate with the
                // character's attributes and skills.
                Assert.True(ch.ResolveDefinitions(c.Rpg, new Log()));
                float hp = health.gameMechanic.CalculateValue(ch.Attributes, ch.Skills);
                Assert.InRange(hp, 6f, 20f);
                Assert.InRange(shooting.gameMechanic.CalculateValue(ch.Attributes, ch.Skills), 0.1f, 1.1f);
                float heal = healing.gameMechanic.CalculateValue(ch.Attributes, ch.Skills);
                // This works both ways: a medic must have a healing chance above zero, and any
                // other role must not.
                Assert.Equal(role.Name == "Medic", heal > 0);
            }
    }
}
