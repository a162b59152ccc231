/*
 * Tests how counter values move achievements towards an award, and what level starts, repeated
 * awards and loading do to them. Most tests build a Kit, push values with Update and read the
 * stored instances. An update replaces a condition's value rather than adding to it, and an
 * achievement is awarded once all its conditions hold. The last two theories need no manager and
 * check the progress arithmetic on objects made by hand.
 */
using FenwoldTools.Achievements;
using Trenchline.Engine.Json;
using static FenwoldTools.Tests.Achievements.AchievementKit;

namespace FenwoldTools.Tests.Achievements;

public class AchievementManagerTests
{
    /// <summary>
    /// Each kit replaces these with counters from its own content, so a test must build its kit
    /// before using them. They can be static because xUnit runs the tests of one class one after
    /// the other.
    /// </summary>
    private static Property _kills = null!, _waves = null!;

    private static AchievementKit Kit() => new(k =>
    {
        _kills = k.Counter("Kills this game", "Enemies killed");
        _waves = k.Counter("Waves total", "Waves held");
        // The first two differ only in the reset flag, so any difference between them after a
        // level start comes from that flag.
        k.Achievement("Hundred in a battle", reset: true, AtLeast(_kills, 100));
        k.Achievement("Hundred ever", reset: false, AtLeast(_kills, 100));
        k.Achievement("Ten to twenty", reset: false, AtLeast(_kills, 10), AtMost(_kills, 20));
        k.Achievement("Waves", reset: false, AtLeast(_waves, 5));
    });

    [Fact]
    public void A_battle_start_restarts_only_the_achievements_that_count_one_battle()
    {
        var kit = Kit();
        // One short of 100, so nothing is awarded yet and the reset has a value to clear.
        kit.Update(_kills, 99);
        kit.Manager.HandleLevelStart(kit.Data);
        Assert.Equal(0, kit.Instance("Hundred in a battle").Conditions[0].CurrentValue);
        Assert.Equal(99, kit.Instance("Hundred ever").Conditions[0].CurrentValue);

        // Values are set, not added: were 60 added to the kept 99, "Hundred ever" would reach 159
        // and be awarded, and the empty award list below would fail.
        kit.Update(_kills, 60);
        Assert.False(kit.Instance("Hundred in a battle").HasBeenAwarded);
        Assert.Equal(60, kit.Instance("Hundred in a battle").Conditions[0].CurrentValue);
        Assert.Empty(kit.Data.Awarded);
    }

    [Fact]
    public void An_awarded_achievement_is_final_against_counters_resets_and_a_second_award()
    {
        var kit = Kit();
        // Reaches both hundreds in one update, and they are awarded in the order they were
        // defined. "Ten to twenty" also takes the 100 but fails its upper bound.
        kit.Update(_kills, 100);
        var battle = kit.Instance("Hundred in a battle");
        Assert.True(battle.HasBeenAwarded);
        Assert.Equal(AchievementKit.Now.Ticks, battle.AwardedTimeTicks);
        Assert.Equal(new[] { "Hundred in a battle", "Hundred ever" }, kit.Data.Awarded);

        // Moves the clock so that a second award would leave a different time and be noticed.
        kit.Clock.Advance(TimeSpan.FromDays(1));
        // Three attempts to disturb the award follow: a lower counter value, a level start on an
        // achievement that resets, and a direct second award.
        kit.Update(_kills, 3);
        kit.Manager.HandleLevelStart(kit.Data);
        kit.Manager.AwardAchievement(kit.Data, battle);

        Assert.Equal(100, battle.Conditions[0].CurrentValue);
        Assert.Equal(AchievementKit.Now.Ticks, battle.AwardedTimeTicks);
        Assert.Equal(2, kit.Data.Awarded.Count);
        Assert.Equal(1f, battle.Progress);
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(25, false)]  // past the upper bound: both conditions took 25, one fails
    [InlineData(9, false)]
    public void One_update_sets_both_conditions_on_the_same_counter(int kills, bool awarded)
    {
        var kit = Kit();
        // For 15 both 15 >= 10 and 15 <= 20 hold; 9 fails the first and 25 the second.
        kit.Update(_kills, kills);
        var between = kit.Instance("Ten to twenty");
        Assert.All(between.Conditions, c => Assert.Equal(kills, c.CurrentValue));
        Assert.Equal(awarded, between.HasBeenAwarded);
    }

    [Fact]
    public void A_counter_nobody_watches_still_checks_every_open_achievement_and_an_unresolved_condition_never_matches()
    {
        var kit = new AchievementKit(k =>
        {
            var weekday = k.Counter("Weekday");
            k.Achievement("Sunday", reset: false, new Condition(weekday, Operator.Equals, 0, false, ""));
            // Names a counter that is not in the content, so no Property can be found and the
            // value stays at 0.
            k.Achievement("Gone counter", reset: false, new Condition { PropertyIdentifier = "Removed counter", Operator = Operator.MoreThanOrEquals, _value = 1 });
            _waves = k.Counter("Waves");
        });
        // No condition uses this counter, yet the update still checks the open achievements, which
        // is what awards "Sunday".
        kit.Update(_waves, 7);
        // "is 0" holds with the starting value: as designed, it is awarded at the first update of any counter
        Assert.True(kit.Instance("Sunday").HasBeenAwarded);
        var gone = kit.Instance("Gone counter");
        Assert.Null(gone.Conditions[0].Property);
        Assert.Equal(0, gone.Conditions[0].CurrentValue);
        Assert.False(gone.HasBeenAwarded);
    }

    [Fact]
    public void Loading_drops_removed_achievements_and_copies_adds_new_ones_in_shipped_order_and_keeps_progress()
    {
        var kit = Kit();
        kit.Update(_kills, 42);
        kit.Update(_waves, 5);
        // what the saved progress would read back in the next run
        var stored = RecordJson.Deserialize<List<AchievementInstance>>(RecordJson.Serialize(kit.Data.Achievements))!;
        // The edits leave five entries: the two hundreds, "Waves", one unknown to the game and a
        // copy of the first.
        stored.RemoveAll(a => a.AchievementIdentifier == "Ten to twenty");
        stored.Add(new AchievementInstance { AchievementIdentifier = "Cut from the game" });
        stored.Add(RecordJson.Deserialize<AchievementInstance>(RecordJson.Serialize(stored[0]))!);

        var next = new AchievementKit.Storage { Achievements = stored };
        // Loads into a second storage through the same manager, so kit.Data stays apart and later
        // updates must name this storage.
        kit.Manager.UpdateAchievements(next);

        // Survivors keep their stored order and the missing one is appended, so "Ten to twenty"
        // comes last although it was defined third.
        Assert.Equal(new[] { "Hundred in a battle", "Hundred ever", "Waves", "Ten to twenty" }, next.Achievements.Select(a => a.AchievementIdentifier));
        Assert.Contains("Cut from the game is no longer in the game and will be removed", kit.Log.Texts(Trenchline.Engine.LogLevel.Information));
        // Counts only the achievement unknown to the game; the dropped copy is not included.
        Assert.Contains("removed 1 achievements from save data that had been removed from the game", kit.Log.Texts(Trenchline.Engine.LogLevel.Information));
        Assert.Contains("Ten to twenty was missing from the game save data and has thus been added", kit.Log.Texts(Trenchline.Engine.LogLevel.Information));
        var ever = next.Achievements.Single(a => a.AchievementIdentifier == "Hundred ever");
        Assert.Equal(42, ever.Conditions[0].CurrentValue);
        Assert.True(next.Achievements.Single(a => a.AchievementIdentifier == "Waves").HasBeenAwarded);
        // An added achievement starts from 0, not from the 42 its counter had reached before.
        Assert.Equal(0, next.Achievements.Single(a => a.AchievementIdentifier == "Ten to twenty").Conditions[0].CurrentValue);

        // the read-back conditions find their counters again by name
        kit.Manager.UpdateProperty(_kills, 100, next);
        Assert.True(ever.HasBeenAwarded);
    }

    [Theory]
    [InlineData(50, 100, 0.75f)]   // half of one condition, all of the other
    [InlineData(250, 0, 0.5f)]     // far past one target does not fill the meter for the other
    [InlineData(0, 0, 0f)]
    public void The_meter_is_the_mean_of_the_conditions_progress(int first, int second, float expected)
    {
        // Progress works from the values alone, so the conditions need no counter. Each share is
        // capped at 1 before averaging: 50 and 100 of 100 give (0.5 + 1) / 2 = 0.75, while 250 and
        // 0 give (1 + 0) / 2 = 0.5.
        var instance = new AchievementInstance
        {
            Conditions =
            {
                new Condition(null, Operator.MoreThanOrEquals, 100, false, "") { CurrentValue = first },
                new Condition(null, Operator.MoreThanOrEquals, 100, false, "") { CurrentValue = second },
            },
        };
        Assert.Equal(expected, instance.Progress, 3);
    }

    [Theory]
    [InlineData(Operator.MoreThanOrEquals, 0, 0, 1f)]
    [InlineData(Operator.Equals, 0, 3, 0f)]   // a target of 0 is met or not, never a division by zero
    [InlineData(Operator.MoreThanOrEquals, 40, 10, 0.25f)]
    public void Ratio_done_is_finite_for_every_target(Operator op, int target, int current, float expected)
    {
        // With target 40 and value 10 the ratio is 10 / 40 = 0.25. With target 0 the operator
        // decides: 0 >= 0 holds and gives 1, 3 = 0 fails and gives 0.
        var c = new Condition(null, op, target, false, "") { CurrentValue = current };
        Assert.Equal(expected, c.RatioDone, 3);
    }
}
