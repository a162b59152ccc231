/*
 * Checks the character side of the stat rules: rolling a race's attributes and skills, deriving
 * values from them, spending points on them, and finding definitions by name. Most tests start
 * from a fresh orc race or a small set of attribute and skill instances, both built on the shared
 * static definitions. The encyclopedia test follows the order its callers must keep: fill the
 * lists, call Setup with a context, then fetch the instance or resolve stored characters. The last
 * test checks which formulas the content loader refuses.
 */
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.Tests.RpgStats;

public class StatsTests
{
    private static readonly AttributeDefinition Strength = new() { Name = "Strength" };
    private static readonly AttributeDefinition Agility = new() { Name = "Agility" };
    private static readonly SkillDefinition Shooting = new() { Name = "Shooting" };
    private static readonly Gender Male = new() { Name = "Male" };
    private static readonly Gender Female = new() { Name = "Female" };

    /// <summary>
    /// Returns a new race on each call. Male has a modification and a template while Female has
    /// neither, which gives the tests their missing-entry cases.
    /// </summary>
    private static Race Orc() => new()
    {
        Name = "Orc",
        attributes = new[]
        {
            new AttributeDice { attribute = Strength, diceSet = DiceSet.Parse("3d6") },
            new AttributeDice { attribute = Agility, diceSet = DiceSet.Parse("2d4+1") },
        },
        genderModifications = new[]
        {
            new GenderModification { gender = Male, modifications = new[] { new AttributeModification { attribute = Strength, modification = 2 } } },
        },
        startingSkills = new[] { new SkillsDice { skill = Shooting, diceSet = DiceSet.Parse("1d10+10") } },
        templates = new[] { new GenderTemplate { gender = Male, template = "orc.male" } },
    };

    /// <summary>
    /// The constructor leaves the gender's +2 on Strength out, so 3d6 stays within 3 to 18. The
    /// maximum and minimum stats add it: 18 + 2 = 20 and 3 + 2 = 5. With a null gender nothing is
    /// added and the maximum is 18 again.
    /// </summary>
    [Fact]
    public void A_new_character_rolls_without_the_gender_modification_while_the_bounds_include_it()
    {
        var race = Orc();
        for (int seed = 0; seed < 50; seed++)
        {
            var c = new CharacterInstance(race, Male, new GameRandom(seed));
            Assert.InRange(c.Attributes[0].Value, 3, 18);
            Assert.InRange(c.Attributes[1].Value, 3, 9);
            Assert.Equal("Orc", c.RaceName);
            Assert.Equal("Male", c.GenderName);
            Assert.Equal("John Doe", c.Name);
            Assert.Single(c.Skills);
            // The starting skill is rolled as 1d10+10, hence 11 to 20.
            Assert.InRange(c.Skills[0].Value, 11, 20);
        }
        Assert.Equal(new float[] { 20, 9 }, race.GetCharacterMaxStats(Male).Select(a => a.Value));
        Assert.Equal(new float[] { 5, 3 }, race.GetCharacterMinStats(Male).Select(a => a.Value));
        Assert.Equal(new float[] { 18, 9 }, race.GetCharacterMaxStats(null).Select(a => a.Value));
    }

    /// <summary>
    /// Unlike the constructor, RollCharacter adds the modification. With dice that all show 1,
    /// Strength is 3 + 2 = 5 and Agility, from 2d4+1, is 2 + 1 = 3.
    /// </summary>
    [Fact]
    public void Rolling_with_a_gender_applies_its_modification()
    {
        // the first unit draw 0 makes every die a 1
        var random = new GameRandom(new ScriptedRandomSource(0f));
        var rolled = Orc().RollCharacter(Male, random);
        Assert.Equal(new float[] { 5, 3 }, rolled.Select(a => a.Value));
    }

    [Theory]
    [InlineData("Male", "Strength", 2)]
    [InlineData("Male", "Agility", 0)]
    [InlineData("Female", "Strength", 0)]
    public void Modification_is_zero_without_an_entry(string gender, string attribute, int expected)
    {
        var g = gender == "Male" ? Male : Female;
        var a = attribute == "Strength" ? Strength : Agility;
        Assert.Equal(expected, Orc().GetModification(g, a));
    }

    [Fact]
    public void Missing_template_logs_an_error_and_gives_none()
    {
        var (log, sink) = Log.InMemory();
        Assert.Equal("orc.male", Orc().GetTemplate(Male, log));
        Assert.Null(Orc().GetTemplate(Female, log));
        // One error in total: the lookup that found a template must not log.
        Assert.Single(sink.Errors);
    }

    /// <summary>
    /// Builds fresh instances on each call, so a test may change them freely. A null shooting value
    /// leaves the skill out altogether, which differs from having it at 0.
    /// </summary>
    private static (AttributeInstance[], List<SkillInstance>) Character(float strength, float agility, float? shooting)
    {
        var attributes = new[] { new AttributeInstance(Strength) { Value = strength }, new AttributeInstance(Agility) { Value = agility } };
        var skills = new List<SkillInstance>();
        if (shooting is { } s) skills.Add(new SkillInstance(Shooting) { Value = s });
        return (attributes, skills);
    }

    /// <summary>
    /// The value is (numerator + sum of stat * multiplier) / (denominator + sum of stat *
    /// multiplier). Health is 10 + 7 * 2 = 24, which also shows that a denominator left unset
    /// divides by one. Delay is 100 / (1 + 4) = 20, where the term's multiplier defaults to 1.
    /// </summary>
    [Fact]
    public void Secondary_values_follow_the_formula()
    {
        var (attributes, skills) = Character(7, 4, 30);
        var health = new GameMechanic { numerator = 10, numerators = new[] { new RpgStatTerm { stat = Strength, multiplier = 2 } } };
        Assert.Equal(24f, health.CalculateValue(attributes, skills));
        var delay = new GameMechanic { numerator = 100, denominator = 1, denominators = new[] { new RpgStatTerm { stat = Agility } } };
        Assert.Equal(20f, delay.CalculateValue(attributes, skills));
        var aim = new GameMechanic { numerator = 0, numerators = new[] { new RpgStatTerm { stat = Shooting, multiplier = 0.01f } } };
        Assert.Equal(0.3f, aim.CalculateValue(attributes, skills), 5);
        // CalculateValue returns its result, while UpdateValue leaves it in Value for later reads.
        aim.UpdateValue(attributes, skills);
        Assert.Equal(0.3f, aim.Value, 5);
    }

    /// <summary>
    /// A missing stat counts as 0 and the rest of the formula still applies: (6 + 0) / 3 = 2. Terms
    /// are not merged by stat, so Strength listed twice gives 7 + 7 = 14.
    /// </summary>
    [Fact]
    public void Stats_the_character_lacks_add_nothing_and_a_stat_listed_twice_counts_twice()
    {
        var (attributes, skills) = Character(7, 4, null);
        var lacking = new GameMechanic { numerator = 6, denominator = 3, numerators = new[] { new RpgStatTerm { stat = Shooting, multiplier = 5 } } };
        Assert.Equal(2f, lacking.CalculateValue(attributes, skills));
        var twice = new GameMechanic { numerator = 0, numerators = new[] { new RpgStatTerm { stat = Strength }, new RpgStatTerm { stat = Strength } } };
        Assert.Equal(14f, twice.CalculateValue(attributes, skills));
    }

    /// <summary>
    /// A point costs one xp and gives one back: raising Shooting takes the pool from 5 to 4, and
    /// lowering Strength returns it to 5. A null stat must leave the pool alone, or xp would vanish
    /// with nothing gained.
    /// </summary>
    [Fact]
    public void Kit_record_moves_points_between_stats_and_the_xp_pool()
    {
        var c = new CharacterInstance { Attributes = Character(7, 4, 30).Item1, Skills = Character(7, 4, 30).Item2 };
        var record = new CharacterData { characterInstance = c, xp = 5 };
        record.IncreaseSkill(Shooting);
        Assert.Equal(31f, c.GetSkillInstance(Shooting)!.Value);
        Assert.Equal(4, record.xp);
        record.DecreaseStat(Strength);
        Assert.Equal(6f, c.GetAttributeInstance(Strength)!.Value);
        Assert.Equal(5, record.xp);
        record.IncreaseStat(null);
        Assert.Equal(5, record.xp);
        Assert.Equal(1, new CharacterData().level);
    }

    /// <summary>
    /// AddSkill does not look for an existing entry, so adding Shooting twice keeps two. The lookup
    /// then returns the first, with 12, and the later 3 is not seen through it.
    /// </summary>
    [Fact]
    public void Add_skill_appends_and_stat_lookup_dispatches_by_kind()
    {
        var c = new CharacterInstance { Attributes = Character(7, 4, null).Item1 };
        Assert.Null(c.GetStatInstance(Shooting));
        c.AddSkill(Shooting, 12);
        c.AddSkill(Shooting, 3);
        Assert.Equal(2, c.Skills.Count);
        Assert.Equal(12f, c.GetStatInstance(Shooting)!.Value);
        Assert.Equal(7f, c.GetStatInstance(Strength)!.Value);
        Assert.Null(c.GetStatInstance(null));
    }

    [Fact]
    public void Encyclopedia_resolves_names_and_is_missing_before_set_up()
    {
        var (log, sink) = Log.InMemory();
        var context = new GameContext(log, new ContentDatabase(), Path.GetTempPath());
        // Before Setup has put the encyclopedia into the context, asking for it throws with a
        // message naming the missing type instead of returning null.
        var missing = Assert.Throws<InvalidOperationException>(() => RpgAttributesEncyclopedia.Instance(context));
        Assert.Equal("no RpgAttributesEncyclopedia is installed in the game context", missing.Message);

        var e = new RpgAttributesEncyclopedia { Name = "Kit" };
        e.attributeDefinitions.AddRange(new[] { Strength, Agility });
        e.skillDefinitions.Add(Shooting);
        e.racesDefinitions.Add(Orc());
        e.genderDefinitions.AddRange(new[] { Male, Female });
        e.Setup(context);
        Assert.Same(e, RpgAttributesEncyclopedia.Instance(context));
        Assert.True(e.hasBeenSetup);

        // A stored character carries names alone. ResolveDefinitions turns them into references to
        // the encyclopedia's own objects, which is why the checks below compare by identity.
        var stored = new CharacterInstance { RaceName = "Orc", GenderName = "Female", Attributes = new[] { new AttributeInstance { AttributeName = "Agility", Value = 3 } } };
        Assert.True(stored.ResolveDefinitions(e, log));
        Assert.Same(Female, stored.Gender);
        Assert.Same(Agility, stored.Attributes[0].AttributeDefinition);

        // An unknown race makes resolving return false and log the name, without an exception.
        var broken = new CharacterInstance { RaceName = "Elf", GenderName = "Male" };
        Assert.False(broken.ResolveDefinitions(e, log));
        Assert.Contains("Elf could not be found in the encyclopedia. Make sure it has been assigned to the encyclopedia asset", sink.Errors);
    }

    /// <summary>
    /// Names are the lookup keys, so two definitions called Strength cannot both be set up, even
    /// though they are separate objects.
    /// </summary>
    [Fact]
    public void Duplicate_names_fail_set_up()
    {
        var e = new RpgAttributesEncyclopedia { Name = "Kit" };
        e.attributeDefinitions.AddRange(new[] { Strength, new AttributeDefinition { Name = "Strength" } });
        Assert.Throws<ArgumentException>(() => e.Setup());
    }

    /// <summary>
    /// A denominator of 0 is refused with no terms and also with a term, since a stat of 0 would
    /// still divide by zero. Starting at 1 with a positive multiplier passes. The names are sorted
    /// before comparing, so the order in which problems are reported does not matter.
    /// </summary>
    [Fact]
    public void Loader_reads_dice_text_and_rejects_an_unsafe_denominator()
    {
        var loader = new ContentLoader().AddKind<SecondaryAttribute>("secondaryAttribute").AddKind<AttributeDefinition>("attribute");
        var result = loader.Load(new[]
        {
            ("a.json", """[{ "kind": "attribute", "name": "Agility" }]"""),
            ("b.json", """{ "kind": "secondaryAttribute", "name": "Speed", "gameMechanic": { "numerator": 1, "denominator": 0 } }"""),
            ("c.json", """{ "kind": "secondaryAttribute", "name": "Delay", "gameMechanic": { "denominator": 0, "denominators": [ { "stat": "Agility" } ] } }"""),
            ("d.json", """{ "kind": "secondaryAttribute", "name": "Fine", "gameMechanic": { "denominator": 1, "denominators": [ { "stat": "Agility", "multiplier": 0.5 } ] } }"""),
        });
        Assert.Equal(new[] { "Delay", "Speed" }, result.Problems.Select(p => p.Asset).OrderBy(x => x));
    }
}
