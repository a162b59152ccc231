/*
 * Checks how the battle report turns experience into level steps, using small tables built here so
 * that the expected numbers can be worked out by hand. The theories call the static span and ratio
 * functions directly. The facts go through Run, which plays the report's routine to its exit and
 * returns the levels its pop-up announced. The cases sit at the edges: below the first listed
 * level, exactly on a threshold, and past the last one.
 */
using System.Collections;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using FenwoldTools.RpgStats.Levels;
using Trenchline.Engine;
using Trenchline.Game.Tests.Campaign;

namespace Trenchline.Game.Tests.UI;

/// <summary>The report's level steps over small level tables of their own.</summary>
public sealed class BattleReportLevelTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Requirements are running totals, the experience at which each listed level begins, and step
    /// is the width of every level after them. Each listed level awards 2 points and unlocks one
    /// role, so a reward wrongly carried past the table would show up.
    /// </summary>
    private static TopDownGameLevelXpRequirements Table(int step, params int[] requirements) => new()
    {
        xpPerLevelAfterMax = step,
        Levels = requirements.Select((r, i) => (LevelDefinition)new PlayerLevel
        {
            Name = "Rank " + (i + 1), XpRequirement = r, AwardedPoints = 2,
            UnlockedSoldierRoles = new() { new SoldierRole { Name = "Role " + (i + 1) } },
        }).ToList(),
    };

    /// <summary>
    /// Levels begin at 0, 10 and 30. A threshold belongs to the level it opens: 29 is still in 10
    /// to 30, while 30 starts the last listed level, which ends one step later at 30 + 10 = 40.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(29, 10, 30)]
    [InlineData(30, 30, 40)]  // the last listed level
    [InlineData(45, 40, 50)]  // past the table every step is a level: the bar spans that step, not 30 to 50
    [InlineData(50, 50, 60)]
    public void A_level_spans_from_where_it_began_to_the_next(int xp, int last, int next) =>
        Assert.Equal((last, next), BattleReportView.LevelSpan(Table(10, 0, 10, 30), xp));

    [Theory]
    [InlineData(0, 0, 5)]     // below the first listed level: level 0, from nothing
    [InlineData(5, 5, 15)]
    public void A_table_that_does_not_start_at_nothing_still_has_a_span_with_width(int xp, int last, int next) =>
        Assert.Equal((last, next), BattleReportView.LevelSpan(Table(10, 5, 15), xp));

    /// <summary>
    /// 5 of 10 gives 0.5. With both ends at 10 the division would be 0 / 0, and with the ends
    /// reversed the width is negative; both give a full bar.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 0.5f)]
    [InlineData(10, 10, 10, 1f)]  // no width: a full bar, never a number that is none
    [InlineData(3, 10, 5, 1f)]
    public void The_bar_ratio_is_never_a_nan(int xp, int last, int next, float ratio) =>
        Assert.Equal(ratio, BattleReportView.Ratio(xp, last, next));

    private (BattleReportView Report, MenuFixture Menu, List<int> Levels) Run(TopDownGameLevelXpRequirements table, int reported, int xp)
    {
        var data = _f.Open();
        data.LastLogin = _f.Clock.Now();
        var menu = new MenuFixture(_f, data);
        var report = menu.Parts.BattleReport()!;
        var levels = new List<int>();
        // Subscribed before the routine starts, so the first level shown is not missed.
        report._gainLevelPopup!.OnLevelShown.Add(levels.Add);
        var stats = new Statistics { Xp = xp, DaysPassed = 1 };
        var reportedStats = new Statistics { Xp = reported };
        IEnumerator routine = report.DisplayReport(stats, reportedStats, new Statistics { Xp = xp - reported }, table);
        report.StartRoutine(routine);
        // The cap of 3600 frames turns a routine that never completes into a failed assertion
        // instead of a hanging test.
        for (int i = 0; i < 60 * 60 && !report.IsComplete; i++) menu.Frame();
        Assert.True(report.IsComplete, "the report never reached its exit");
        // The routine writes to the reported statistics it was given, raising them to the current
        // experience.
        Assert.Equal(xp, reportedStats.Xp);
        return (report, menu, levels);
    }

    [Fact]
    public void Experience_below_the_first_level_fills_part_of_the_bar_and_reaches_the_exit()
    {
        // 3 of the 5 points up to the first level fill 3 / 5 = 0.6 of the bar.
        var (report, _, levels) = Run(Table(10, 5, 15), reported: 0, xp: 3);
        Assert.Empty(levels);
        Assert.Equal(0.6f, report._xpMeter!.TargetRatio, 5);
        Assert.Equal(("0 xp", "5 xp"), (report._txtPreviousLevel!.Text, report._txtNextLevel!.Text));
    }

    [Fact]
    public void A_level_past_the_end_of_the_table_keeps_the_last_rank_but_awards_and_unlocks_nothing()
    {
        // Level 2 begins at 10 and is the last one listed; the step of 10 puts level 3 at 20 and
        // level 4 at 30. Going from 5 to 25 thus passes two levels and ends at (25 - 20) / 10 =
        // 0.5.
        var (report, _, levels) = Run(Table(10, 0, 10), reported: 5, xp: 25);
        Assert.Equal(new[] { 2, 3 }, levels);
        var popup = report._gainLevelPopup!;
        Assert.Equal(("Level 3", "Rank 2", "0 camp requisition points awarded"), (popup._txtLevel!.Text, popup._txtRank!.Text, popup._txtPointsAwarded!.Text));
        Assert.Empty(popup.RoleDisplays);
        Assert.False(popup._txtUnlockedSoldiers!.SceneObject.ActiveSelf);
        Assert.Equal(("20 xp", "30 xp"), (report._txtPreviousLevel!.Text, report._txtNextLevel!.Text));
        Assert.Equal(0.5f, report._xpMeter!.TargetRatio, 5);
    }
}
