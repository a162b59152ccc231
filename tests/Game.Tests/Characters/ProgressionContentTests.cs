/*
 * Checks the level table that turns a player level into unlocked roles, weapons and points, and
 * the loaded content that supplies such tables, careers and skill practice. The first theory uses
 * a small table built by hand in Players, so its numbers don't depend on the game's content. The
 * next two tests load the content through TestContent, once as it is and once with a text in
 * levels.json replaced, and look at the database or at the reported problems. The last one steps a
 * battle and compares each soldier's components with values worked out again from his own rolled
 * character.
 */
using FenwoldDevelopment;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Levels;
using Trenchline.Game.Tests.Battle;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Characters;

public class ProgressionContentTests
{
    /// <summary>
    /// Role a is listed at levels 1 and 2 on purpose, so that duplicates show up in the lists. The
    /// points add up to 1, then 1 + 2 = 3, then 1 + 2 + 4 = 7, which are the totals the theory
    /// expects.
    /// </summary>
    private static TopDownGameLevelXpRequirements Players(out SoldierRole a, out SoldierRole b, out WeaponDefinition w)
    {
        a = new SoldierRole { Name = "A" };
        b = new SoldierRole { Name = "B" };
        w = new WeaponDefinition { Name = "W" };
        return new TopDownGameLevelXpRequirements
        {
            Levels =
            {
                new PlayerLevel { Name = "1", AwardedPoints = 1, UnlockedSoldierRoles = { a } },
                new PlayerLevel { Name = "2", XpRequirement = 10, AwardedPoints = 2, UnlockedSoldierRoles = { b, a }, UnlockedWeapons = { w } },
                new PlayerLevel { Name = "3", XpRequirement = 30, AwardedPoints = 4 },
            },
        };
    }

    [Theory]
    // player level: unlocked roles, locked roles, unlocked weapons, locked weapons, points
    [InlineData(0, "", "A B A", 0, 1, 0)]
    [InlineData(1, "A", "B A", 0, 1, 1)]
    [InlineData(2, "A B A", "", 1, 0, 3)]   // a role listed at two levels is listed twice
    [InlineData(3, "A B A", "", 1, 0, 7)]
    [InlineData(5, "A B A", "", 1, 0, 7)]   // past the table: nothing more, and no failure
    public void Player_levels_unlock_roles_and_weapons_and_sum_their_points(int level, string unlocked, string locked, int weapons, int lockedWeapons, int points)
    {
        var t = Players(out _, out _, out _);
        Assert.Equal(unlocked, string.Join(" ", t.GetUnlockedSoldiers(level).Select(r => r.Name)));
        // The locked list is the rest of the table in level order: at level 1 it is "B A", because
        // level 2 lists a again although level 1 has already unlocked it.
        Assert.Equal(locked, string.Join(" ", t.GetLockedSoldiers(level).Select(r => r.Name)));
        Assert.Equal(weapons, t.GetUnlockedWeapons(level).Count);
        Assert.Equal(lockedWeapons, t.GetLockedWeapons(level).Count);
        Assert.Equal(points, t.GetTotalRequisitionPoints(level));
    }

    [Fact]
    public void The_content_has_careers_for_every_role_a_player_table_and_skill_practice()
    {
        var result = TestContent.Load();
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var db = result.Database;
        var careers = db.First<CareerPathCollection>()!;
        foreach (var role in db.All<SoldierRole>())
        {
            var path = careers.GetCareerPath(role);
            Assert.NotNull(path.xpRequirements);
            Assert.NotNull(path.increasePerLevel);
            // Levels count from 1, so a role with no experience is at level 1 and not 0.
            Assert.Equal(1, careers.GetLevel(role, 0));
        }
        // This compares references: the officer must have a requirements table of its own, not the
        // one shared through the default career.
        Assert.NotSame(careers.GetCareerPath(db.Get<SoldierRole>("Officer")).xpRequirements, careers.defaultCareer.xpRequirements);

        // Single throws when the content holds no player table or more than one.
        var players = db.All<TopDownGameLevelXpRequirements>().Single();
        var everyRole = players.GetUnlockedSoldiers(players.Levels.Count);
        // Both sides are sorted by name, so the level that unlocks a role doesn't matter. The
        // lengths must match too, so a role that is missing from the table or listed at two levels
        // fails here.
        Assert.Equal(db.All<SoldierRole>().OrderBy(r => r.Name), everyRole.OrderBy(r => r.Name));
        Assert.NotNull(db.First<XpGainPerEvent>());

        var practice = db.First<SkillIncreaseTable>()!;
        Assert.Contains(practice.Settings, s => s.ActionType == typeof(HealAbility));
    }

    /// <summary>
    /// Each row breaks one rule: a zero where a positive amount stood, a type that exists but is no
    /// ability, an ability listed twice, and an extra entry at the front of the player levels. For
    /// the duplicate, the later entry, Settings[4], is the one reported, not the healing entry at
    /// Settings[2].
    /// </summary>
    [Theory]
    [InlineData("\"xpPerLevelAfterMax\": 15", "\"xpPerLevelAfterMax\": 0", "xpPerLevelAfterMax")]
    [InlineData("FenwoldDevelopment.TopDownGame.HealAbility", "System.IO.File", "Settings[2]._actionTypeName")]
    [InlineData("FenwoldDevelopment.TopDownGame.BuildAbility", "FenwoldDevelopment.TopDownGame.HealAbility", "Settings[4]._actionTypeName")]
    [InlineData("\"Levels\": [ \"Player recruit\"", "\"Levels\": [ \"Private\", \"Player recruit\"", "Levels[0]")]
    public void Broken_progression_content_is_reported_at_load(string find, string replace, string field)
    {
        var result = TestContent.LoadChanged("levels.json", find, replace);
        Assert.Contains(result.Problems, p => p.Field == field);
    }

    [Fact]
    public void Soldiers_of_a_real_battle_take_health_bravery_and_speed_from_their_rolled_characters()
    {
        var (sim, _) = BattleFixture.Battle();
        sim.World.Step(SmallWorld.Dt);
        var content = sim.World.Context!.Content;
        SecondaryAttribute health = content.Get<SecondaryAttribute>("Max health")!, bravery = content.Get<SecondaryAttribute>("Bravery")!, speed = content.Get<SecondaryAttribute>("Move speed")!;
        var soldiers = sim.Parts.Player.Teammates.Concat(sim.Parts.Enemy.Teammates).OfType<TopDownSoldierActor>().ToList();
        Assert.NotEmpty(soldiers);
        var healths = new HashSet<float>();
        foreach (var soldier in soldiers)
        {
            var c = soldier.Data!.CharacterData.characterInstance;
            // Works the value out from the attribute's formula and the character's rolls instead
            // of reading a stored result, so the checks below compare two separate routes to the
            // same number.
            float Expected(SecondaryAttribute s) => s.gameMechanic.CalculateValue(c.Attributes, c.Skills);
            Assert.Equal(Expected(health), soldier.Health!.MaxHealth, 4);
            Assert.Equal(Expected(bravery), soldier.Morale!.Bravery, 4);
            Assert.Equal(Expected(speed), soldier.Move!.maxSpeed, 4);
            Assert.Equal(Expected(speed), soldier.Data.SecondaryAttributeValues[speed], 4);
            healths.Add(soldier.Health.MaxHealth);
        }
        // The comparisons above would also pass if all the characters were identical; two distinct
        // healths show that the rolls differ.
        Assert.True(healths.Count > 1, "every soldier has the same health: the rolls are not used");
    }
}
