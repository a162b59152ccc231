/*
 * Tests the character sheet: experience and levels, rank names, kills, and skills that improve
 * with practice, along with the passenger count of the vehicle sheet. Soldier puts a sheet with a
 * known record on an actor in a small world, and Practising adds two abilities and a skill setting
 * to it. Results are read from the record and from the floating text history, which shows what the
 * player would see. Chance is controlled by a scripted random source or by fixed seeds, so the
 * outcomes repeat.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Levels;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.Abilities.AbilityWorld;
using Setting = FenwoldDevelopment.TopDownGame.TopDownCharacterDataBehaviour.SkillIncreaseSettings.SkillIncreaseSetting;

namespace Trenchline.Game.Tests.Characters;

public class CharacterSheetTests
{
    private static readonly AttributeDefinition Strength = new() { Name = "Strength" };
    private static readonly SkillDefinition Healing = new() { Name = "Healing" }, Leading = new() { Name = "Leading" };

    /// <summary>
    /// Each level adds exactly 1 to an attribute, as the dice set is the plain number 1. Private
    /// needs no experience, Corporal 10 and Sergeant 30, and only the Corporal has an icon.
    /// </summary>
    private static CareerPathCollection Careers() => new()
    {
        defaultCareer = new()
        {
            increasePerLevel = new CharacterLevelIncrease { defaultAttributeIncrease = DiceSet.Parse("1") },
            xpRequirements = new LevelXpRequirements
            {
                xpPerLevelAfterMax = 10,
                Levels = { new() { Name = "Private" }, new() { Name = "Corporal", XpRequirement = 10, Icon = "icon.cpl" }, new() { Name = "Sergeant", XpRequirement = 30 } },
            },
        },
    };

    /// <summary>A soldier with a fresh record (level 0), 10 Strength, 40 Healing, and the test careers.</summary>
    private static (World World, TopDownSoldierActor Actor, TopDownCharacterDataBehaviour Sheet, MemoryLogSink Log) Soldier(int level = 0)
    {
        var (world, log) = SmallWorld.Create();
        var actor = SmallWorld.Soldier(world, "Soldier", At(0));
        var sheet = actor.SceneObject.AddComponent<TopDownCharacterDataBehaviour>();
        sheet.CareerPaths = Careers();
        var c = new CharacterInstance { Attributes = new[] { new AttributeInstance(Strength) { Value = 10 } } };
        c.AddSkill(Healing, 40);
        // The level is set by hand without any increases applied, so the attributes start at the
        // same values whatever level a test asks for.
        sheet.CharacterData = new FenwoldDevelopment.CharacterData { characterInstance = c, level = level };
        return (world, actor, sheet, log);
    }

    /// <summary>
    /// Reads the history and not the texts on screen, so one that has already faded still counts.
    /// </summary>
    private static string[] Texts(World world) => FloatingTextManager.Instance(world).History.Select(t => t.Text).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_experience_or_less_changes_and_shows_nothing(int amount)
    {
        var (world, _, sheet, _) = Soldier();
        int updates = 0;
        sheet.OnDataUpdate = _ => updates++;
        sheet.GiveXp(amount, true);
        // Zero and negative amounts are ignored alike: experience is never taken away, and
        // listeners are not told.
        Assert.Equal((0, 0, 0), (sheet.Record!.xp, sheet.Record.level, updates));
        Assert.Empty(Texts(world));
    }

    [Fact]
    public void A_gain_crossing_three_levels_applies_three_increases_and_shows_one_level_text()
    {
        var (world, _, sheet, _) = Soldier();
        var levels = new List<int>();
        sheet.OnGainLevel.Add(levels.Add);
        sheet.GiveXp(30, true);

        // Level 0 stands before the first entry. 30 experience meets the requirements 0, 10 and 30
        // in one go, and listeners hear of each level in turn, not just of the last.
        Assert.Equal(new[] { 1, 2, 3 }, levels);
        Assert.Equal(3, sheet.GetLevel());
        // 10 Strength plus 1 for each of the three levels.
        Assert.Equal(13f, sheet.CharacterData.characterInstance.GetAttributeInstance(Strength)!.Value);
        // Only the level reached is announced, ahead of the experience gained.
        Assert.Equal(new[] { "Level 3\nSergeant", "+30xp" }, Texts(world));
        Assert.False(sheet.IsRankIconShown);   // the sergeant has no icon

        sheet.GiveXp(2, false);                // no new level, nothing shown
        Assert.Equal(2, Texts(world).Length);
    }

    [Fact]
    public void The_level_is_named_after_the_next_entry_while_comrades_use_the_rank_experience_reached()
    {
        var (_, _, sheet, _) = Soldier();
        sheet.GiveXp(12, false);
        // 12 experience meets the requirements 0 and 10 but not 30, so the level is 2.
        Assert.Equal(2, sheet.GetLevel());
        Assert.Equal("Corporal", sheet.GetRank()!.Name);
        Assert.Equal("Corporal", sheet.GetRankNameByXp());
        // GetRankName looks one entry further than GetRank: level 2 gives the third entry,
        // Sergeant, while the rank, its icon and the name by experience stay with the second.
        Assert.Equal("Sergeant", sheet.GetRankName());
        Assert.True(sheet.IsRankIconShown);
        Assert.Equal("icon.cpl", sheet.RankIcon);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    public void A_vehicle_kill_counts_one_kill_and_gives_its_worth(int worth, int xp)
    {
        // Starting at level 1 matters, as Private needs no experience and a level 0 soldier would
        // gain a level with the first point. The totals here, 5 at most, stay below the Corporal's
        // 10.
        var (world, _, sheet, _) = Soldier(level: 1);
        var vehicle = SmallWorld.Vehicle(world, "Tank", At(5));
        vehicle.SceneObject.AddComponent<TopDownVehicleDataBehaviour>().Definition = new VehicleDefinition { Name = "Tank", XpWorth = worth };
        sheet.HandleVictimDeath(vehicle.SceneObject, null);
        Assert.Equal((1, xp), (sheet.Record!.kills, sheet.Record.xp));

        // An enemy soldier is worth 1, so the total rises to 5 after the tank worth 4. A vehicle
        // worth 0 still counts as a kill.
        sheet.HandleVictimDeath(SmallWorld.Soldier(world, "Enemy", At(3)).SceneObject, null);
        Assert.Equal((2, xp + 1), (sheet.Record.kills, sheet.Record.xp));
    }

    [Fact]
    public void A_hand_to_hand_kill_gives_experience_without_counting_a_kill()
    {
        var (_, _, sheet, _) = Soldier(level: 1);
        sheet.HandleKilledEnemyInHandToHand();
        Assert.Equal((0, 1), (sheet.Record!.kills, sheet.Record.xp));
    }

    /// <summary>
    /// Both abilities are given but only healing has a setting, so leadership serves as the action
    /// that must teach nothing.
    /// </summary>
    private static (World World, TopDownCharacterDataBehaviour Sheet, HealAbility Heal, LeadershipAbility Lead) Practising(bool accountForChance, float ratio = 1f)
    {
        var (world, actor, sheet, _) = Soldier(level: 1);
        var heal = Give<HealAbility>(actor);
        var lead = Give<LeadershipAbility>(actor);
        sheet._skillIncreaseSettings._settings.Add(new Setting { Skill = Healing, ActionType = typeof(HealAbility), DoAccountForChanceOfSuccess = accountForChance, IncreaseRatio = ratio });
        // Runs after the setting has been added, so that the lookup by action type includes it.
        sheet._skillIncreaseSettings.Setup();
        Settle(world);
        return (world, sheet, heal, lead);
    }

    private static float HealingValue(TopDownCharacterDataBehaviour sheet) => sheet.CharacterData.characterInstance.GetSkillInstance(Healing)!.Value;

    /// <summary>
    /// When the chance counts, a lesson needs a draw below (1 - chance) * ratio, so easy actions
    /// teach less. At a chance of 1 the limit is 0, which even a draw of 0 does not get under.
    /// </summary>
    [Theory]
    // draw, chance to succeed, accounting for the chance, ratio: improved?
    [InlineData(0.99f, 0.9f, false, 1f, true)]    // every success teaches without the chance
    [InlineData(0.00f, 1.0f, true, 1f, false)]    // a certain success never teaches
    [InlineData(0.40f, 0.5f, true, 1f, true)]     // 0.4 < (1 - 0.5) * 1
    [InlineData(0.60f, 0.5f, true, 1f, false)]
    [InlineData(0.40f, 0.5f, true, 0.5f, false)]  // 0.4 >= 0.25
    public void Successes_of_the_practised_action_turn_into_skill_points(float draw, float chance, bool accountForChance, float ratio, bool improved)
    {
        var (world, sheet, heal, _) = Practising(accountForChance, ratio);
        // the success roll itself draws 0 (a success), then the lesson draws
        world.Random.Source = new ScriptedRandomSource(0f, draw);
        // The action has to succeed, as only successes are meant to teach. Each case expects this,
        // so the skill depends on the second draw alone.
        Assert.True(heal.EvaluateAction(chance));
        Assert.Equal(improved ? 41f : 40f, HealingValue(sheet));
        Assert.Equal(improved ? new[] { "+1 Healing" } : Array.Empty<string>(), Texts(world));
    }

    [Fact]
    public void Actions_without_a_setting_teach_nothing_and_disabling_stops_every_lesson()
    {
        var (world, sheet, heal, lead) = Practising(accountForChance: false);
        // The scripted 0 makes the action succeed, so a skill that stays at 40 is due to the
        // missing setting and not to a failure.
        world.Random.Source = new ScriptedRandomSource(0f);
        Assert.True(lead.EvaluateAction(1f));
        Assert.Equal(40f, HealingValue(sheet));

        // Healing does have a setting, so here only the switch can explain why its success teaches
        // nothing.
        sheet.DisableSkillIncreases();
        Assert.True(heal.EvaluateAction(1f));
        Assert.Equal(40f, HealingValue(sheet));
    }

    [Fact]
    public void Skill_points_merge_into_an_owned_skill_or_add_it_and_missing_attributes_are_logged()
    {
        var (_, _, sheet, log) = Soldier();
        var c = sheet.CharacterData.characterInstance;
        sheet.GiveSkillPoints(Healing, 5);
        sheet.GiveSkillPoints(Leading, 7);
        // Healing goes from 40 to 45 in place, while Leading was not owned and joins as a second
        // skill with 7.
        Assert.Equal((45f, 7f, 2), (c.GetSkillInstance(Healing)!.Value, c.GetSkillInstance(Leading)!.Value, c.Skills.Count));
        Assert.True(sheet.HasSkill(Leading));

        // Unlike a skill, an attribute the character lacks is not added; the points are dropped
        // with a warning.
        sheet.GiveAttributePoints(new AttributeDefinition { Name = "Luck" }, 3);
        Assert.Contains(log.Warnings, w => w == "Luck not present in character");
        sheet.GiveAttributePoints(Strength, 2);
        Assert.Equal(12f, c.GetAttributeInstance(Strength)!.Value);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(4, 1, 3)]
    public void Vehicles_carry_one_up_to_but_excluding_their_capacity(int capacity, int min, int max)
    {
        // Collects the counts seen over 40 fixed seeds. The set must match the expected range
        // exactly, so a value outside it fails and so does one that never turns up.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var (world, _) = SmallWorld.Create(seed);
            var vehicle = SmallWorld.Vehicle(world, "Halftrack", At(0));
            var data = vehicle.SceneObject.AddComponent<TopDownVehicleDataBehaviour>();
            var soldier = new SoldierRole { Name = "Rifleman" };
            // Roles to carry are supplied only when there is room for them.
            data.Setup(new VehicleDefinition { Name = "Halftrack", TransportCapacity = capacity, SpawnedRoles = capacity > 0 ? new[] { soldier } : Array.Empty<SoldierRole>() });
            Assert.True(data.HasBeenSetup);
            Assert.Same(data, vehicle.Data);
            seen.Add(data.PassengersLeft);
        }
        // A capacity of 4 gives 1, 2 or 3. A capacity of 1 would leave an empty range by that
        // rule, and gives 1.
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.OrderBy(x => x));
    }

    [Fact]
    public void A_record_that_is_not_a_soldiers_cannot_gain_experience()
    {
        var (world, log) = SmallWorld.Create();
        // The sheet is added without any CharacterData, so there is no soldier record to take the
        // experience. The attempt is logged as an error and must not throw or show a text.
        var sheet = SmallWorld.Soldier(world, "Soldier", At(0)).SceneObject.AddComponent<TopDownCharacterDataBehaviour>();
        sheet.GiveXp(3, true);
        Assert.Contains(log.Errors, e => e.EndsWith("only a soldier record can gain experience", StringComparison.Ordinal));
        Assert.Empty(Texts(world));
    }
}
