/*
 * Checks how experience turns into levels and ranks, and what a gained level does to a character.
 * The first tests query a small table built in code; the next ones send JSON through a
 * ContentLoader to see which tables are refused at load. After that, races are mapped to career
 * paths that hold such tables, and a level increase is applied to a character with constant dice,
 * so the sums can be stated exactly.
 */
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Levels;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.Tests.RpgStats;

public class LevelTests
{
    /// <summary>
    /// Builds a table with one entry per requirement, named "Rank 0", "Rank 1" and so on by index.
    /// Requirements must be passed in rising order, and each 10 xp past the last one is worth a
    /// further level.
    /// </summary>
    private static LevelXpRequirements Table(params int[] requirements) => new()
    {
        Name = "ranks",
        xpPerLevelAfterMax = 10,
        Levels = requirements.Select((r, i) => new LevelDefinition { Name = "Rank " + i, XpRequirement = r }).ToList(),
    };

    /// <summary>
    /// The level is the number of requirements reached, and the rank is the entry of the last one
    /// reached. Past the end, levels go on while the rank stays: 45 xp reaches 3 entries and (45 -
    /// 30) / 10 = 1 more level, so level 4, with the next at 30 + 2 * 10 = 50. The last requirement
    /// stays 30, as it comes from the table and not from the extra steps. Below the first
    /// requirement the level is 0, yet the first rank is still given.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0, 0, 0)]
    [InlineData(0, 1, 0, 10, 0)]
    [InlineData(9, 1, 0, 10, 0)]
    [InlineData(10, 2, 1, 30, 10)]
    [InlineData(29, 2, 1, 30, 10)]
    [InlineData(30, 3, 2, 40, 30)]
    [InlineData(45, 4, 2, 50, 30)]
    [InlineData(50, 5, 2, 60, 30)]
    public void Experience_gives_level_rank_and_the_requirements_around_it(int xp, int level, int rank, int next, int last)
    {
        var t = Table(0, 10, 30);
        Assert.Equal(level, t.GetLevel(xp));
        Assert.Same(t.Levels[rank], t.GetRank(xp));
        Assert.Equal(next, t.GetNextLevelXpRequirements(xp));
        Assert.Equal(last, t.GetLastLevelXpRequirements(xp));
    }

    [Theory]
    [InlineData(0, "Rank 0")]
    [InlineData(1, "Rank 1")]   // a level is named after the entry of its own number, one above the rank reached
    [InlineData(3, "Rank 2")]   // past the end: the last entry
    [InlineData(12, "Rank 2")]
    public void Level_names_come_from_the_entry_of_the_level_number(int level, string name) =>
        Assert.Equal(name, Table(0, 10, 30).GetLevelName(level));

    [Fact]
    public void A_nameless_entry_takes_the_name_below_and_a_display_name_wins_over_the_asset_name()
    {
        var t = Table(0, 10, 30);
        t.Levels[1].Name = "";
        t.Levels[2].DisplayName = "Sergeant";
        Assert.Equal("Rank 0", t.GetLevelName(1));
        Assert.Equal("Sergeant", t.GetLevelName(2));
    }

    [Fact]
    public void The_comparer_orders_by_requirement()
    {
        var levels = new List<LevelDefinition> { new() { XpRequirement = 30 }, new() { XpRequirement = 0 }, new() { XpRequirement = 10 } };
        levels.Sort(LevelXpRequirements.LevelComparer.Instance);
        Assert.Equal(new[] { 0, 10, 30 }, levels.Select(l => l.XpRequirement));
    }

    private static ContentResult Load(string json) =>
        new ContentLoader().AddKind<LevelDefinition>("level").AddKind<LevelXpRequirements>("levelTable")
            .Load(new[] { ("levels.json", json) });

    /// <summary>
    /// The three refusals are an empty table, a step of 0 past the last entry, and requirements
    /// that fall. In the last case B needs 5 and A needs 0, so the problem is reported at the entry
    /// that breaks the order, Levels[1].
    /// </summary>
    [Theory]
    [InlineData("[]", 10, "Levels")]
    [InlineData("[\"A\", \"B\"]", 0, "xpPerLevelAfterMax")]
    [InlineData("[\"B\", \"A\"]", 10, "Levels[1]")]
    public void Tables_that_would_fail_at_run_time_are_refused_at_load(string levels, int step, string field)
    {
        // With two dollar signs, doubled braces insert a value and single braces stay as JSON.
        var result = Load($$"""
            [ { "kind": "level", "name": "A", "XpRequirement": 0 }, { "kind": "level", "name": "B", "XpRequirement": 5 },
              { "kind": "levelTable", "name": "T", "xpPerLevelAfterMax": {{step}}, "Levels": {{levels}} } ]
            """);
        Assert.Contains(result.Problems, p => p.Asset == "T" && p.Field == field);
    }

    /// <summary>
    /// The step is left out here, so this also holds the default step to a value the load check
    /// accepts.
    /// </summary>
    [Fact]
    public void A_sound_table_loads_without_problems() =>
        Assert.True(Load("""
            [ { "kind": "level", "name": "A", "XpRequirement": 0 }, { "kind": "level", "name": "B", "XpRequirement": 5 },
              { "kind": "levelTable", "name": "T", "Levels": [ "A", "B" ] } ]
            """).Ok);

    private static readonly Race Soldier = new() { Name = "Soldier" }, Officer = new() { Name = "Officer" }, Medic = new() { Name = "Medic" };

    /// <summary>
    /// With 4 xp an officer meets both 0 and 4 and is level 2, while a medic on the default path
    /// still lacks the 5 for Corporal and is level 1.
    /// </summary>
    [Theory]
    [InlineData("Officer", 4, 2, "Lieutenant")]
    [InlineData("Medic", 4, 1, "Corporal")]     // no path of its own: the default
    [InlineData("Soldier", 0, 1, "Corporal")]
    public void Races_follow_their_own_career_path_or_the_default(string race, int xp, int level, string rankOfLevel)
    {
        var enlisted = new LevelXpRequirements { Levels = { new() { Name = "Private" }, new() { Name = "Corporal", XpRequirement = 5 } } };
        var officers = new LevelXpRequirements { Levels = { new() { Name = "Ensign" }, new() { Name = "Lieutenant", XpRequirement = 4 } } };
        var careers = new CareerPathCollection
        {
            defaultCareer = new() { xpRequirements = enlisted },
            careerPaths = new[] { new CareerPathCollection.CareerPath { race = Officer, xpRequirements = officers } },
        };
        // Attribute arguments cannot hold a Race, so the case names one and the shared instance is
        // looked up here.
        var r = new[] { Soldier, Officer, Medic }.Single(x => x.Name == race);
        Assert.Same(r == Officer ? officers : enlisted, careers.GetCareerPath(r).xpRequirements);
        Assert.Equal(level, careers.GetLevel(r, xp));
        // The rank is asked for by level number, not by xp: level 1 names the second entry of the
        // race's table, whatever xp the case has.
        Assert.Equal(rankOfLevel, careers.GetRank(r, 1));
    }

    private static readonly AttributeDefinition Strength = new() { Name = "Strength" }, Agility = new() { Name = "Agility" };
    private static readonly SkillDefinition Shooting = new() { Name = "Shooting" }, Healing = new() { Name = "Healing" };

    private static CharacterInstance Character(bool withSkill)
    {
        var c = new CharacterInstance { Attributes = new[] { new AttributeInstance(Strength) { Value = 10 }, new AttributeInstance(Agility) { Value = 10 } } };
        if (withSkill) c.AddSkill(Shooting, 40);
        return c;
    }

    /// <summary>
    /// Strength gets its own bonus and the default: 10 + 3 + 1 = 14. Agility has no bonus: 10 + 1 =
    /// 11. Shooting gets 40 + 3 + 2 = 45, and -1 stands for a skill that is absent.
    /// </summary>
    [Theory]
    [InlineData(true, 14f, 11f, 45f)]
    [InlineData(false, 14f, 11f, -1f)]
    public void A_level_adds_bonuses_of_owned_stats_then_skill_and_attribute_rolls(bool withSkill, float strength, float agility, float shooting)
    {
        // constant dice (one d1 plus a modifier) keep the sums exact
        var increase = new CharacterLevelIncrease
        {
            defaultAttributeIncrease = DiceSet.Parse("1"),
            defaultSkillIncrease = DiceSet.Parse("2"),
            increases = { new() { stat = Strength, increase = DiceSet.Parse("3") }, new() { stat = Healing, increase = DiceSet.Parse("5") }, new() { stat = Shooting, increase = DiceSet.Parse("3") } },
        };
        var c = Character(withSkill);
        increase.IncreaseCharacterLevel(c, new GameRandom(1));
        Assert.Equal(strength, c.GetAttributeInstance(Strength)!.Value);
        Assert.Equal(agility, c.GetAttributeInstance(Agility)!.Value);
        Assert.Equal(shooting, c.GetSkillInstance(Shooting)?.Value ?? -1f);
        Assert.Null(c.GetSkillInstance(Healing));    // a bonus for a skill the character lacks adds no skill
    }
}
