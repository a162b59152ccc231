/*
 * Follows the battle report from the moment the title menu opens after a battle until the player's
 * OK, and into the mission report behind it. Returned prepares the progress in memory, a
 * MenuFixture built over it runs the sequence of reports, and StepUntil advances frames until a
 * condition holds. Watch must be attached before the first frame, because it logs events only as
 * they happen. What the report leaves behind is checked in memory, in the log and in the stored
 * JSON.
 */
using System.Globalization;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;
using Trenchline.Engine.Json;
using Trenchline.Game.Tests.Campaign;

namespace Trenchline.Game.Tests.UI;

/// <summary>The battle report at the head of the title's after-battle reports, over a data folder's progress.</summary>
public sealed class BattleReportTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>The progress as a battle leaves it in memory: lifetime and reported figures, the battle's own, no wheel due today.</summary>
    private DataManager Returned(int reportedXp, int xp, int kills = 20, int waves = 9, int battleKills = 12, int battleWaves = 4)
    {
        // Callers give totals and the battle's share, and the reported figures are the difference:
        // 20 kills with 12 from this battle leave 8 already reported, and 9 waves with 4 leave 5.
        // For experience the two totals are given and the battle's share is the difference.
        var data = _f.Open();
        data.LastLogin = _f.Clock.Now();
        data.CurrentGameStatistics.HasReportedScoreOnline = true; // the high-score report is another test's
        (data.Statistics.Xp, data.Statistics.EnemiesKilled, data.Statistics.WavesPassed, data.Statistics.DaysPassed) = (xp, kills, waves, 3);
        (data.ReportedStatistics.Xp, data.ReportedStatistics.EnemiesKilled, data.ReportedStatistics.WavesPassed) = (reportedXp, kills - battleKills, waves - battleWaves);
        (data.CurrentGameStatistics.Xp, data.CurrentGameStatistics.EnemiesKilled, data.CurrentGameStatistics.WavesPassed) = (xp - reportedXp, battleKills, battleWaves);
        return data;
    }

    /// <summary>What the report did, in order: the bar settling ("bar 1.00"), the level pop-ups ("level 2"), the exit button.</summary>
    private static List<string> Watch(BattleReportView report)
    {
        var log = new List<string>();
        // The invariant culture keeps the decimal point, so "bar 0.05" reads the same under any
        // system language.
        report._xpMeter!.OnStoppedChanging.Add(() => log.Add("bar " + report._xpMeter.CurrentRatio.ToString("0.00", CultureInfo.InvariantCulture)));
        report._gainLevelPopup!.OnLevelShown.Add(n => log.Add("level " + n));
        report.OnReportComplete.Add(() => log.Add("exit"));
        return log;
    }

    private static void StepUntil(MenuFixture menu, Func<bool> done, int frames = 60 * 60)
    {
        // The condition is tested before each frame, so one that already holds costs no frame. It
        // is tested again after the loop, so a result reached on the last allowed frame still
        // counts.
        for (int i = 0; i < frames && !done(); i++) menu.Frame();
        Assert.True(done(), "the menu did not get there");
    }

    /// <summary>
    /// Reads the posted statistics back from the log sink, in the order they were logged.
    /// </summary>
    private List<string> Portal() =>
        _f.Sink.Entries.Select(e => e.Text).Where(t => t.StartsWith("portal statistic", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Two_levels_gained_fill_the_bar_twice_with_a_pop_up_each_before_the_exit_and_the_report_is_then_kept()
    {
        // Going from 10 to 80 experience crosses the thresholds at 25 and 75, which makes two
        // levels. The next one begins at 175, so the bar settles at (80 - 75) / 100 = 0.05.
        var data = Returned(reportedXp: 10, xp: 80);
        var menu = new MenuFixture(_f, data);
        var report = menu.Parts.BattleReport()!;
        var log = Watch(report);
        menu.Frame();
        Assert.True(report.IsShown);
        Assert.Equal("Day 3 of defense", report.txtDay!.Text);
        Assert.Equal(("12", "4", "+70"), (report.txtKills!.Text, report.txtWaves!.Text, report.txtXp!.Text));
        Assert.Equal(("20", "9", "80/175"), (report.txtTotalKills!.Text, report.txtTotalWaves!.Text, report.txtTotalXp!.Text));
        // The bar starts in the level of the reported 10 experience, not in the one already
        // reached, so that the climb can be played.
        Assert.Equal(("0 xp", "25 xp"), (report._txtPreviousLevel!.Text, report._txtNextLevel!.Text));
        Assert.False(report._exitButton!.IsShown);

        StepUntil(menu, () => report.IsComplete);
        // The order matters as much as the content: each pop-up waits for a full bar, and the exit
        // comes only after the bar has settled in the final level.
        Assert.Equal(new[] { "bar 1.00", "level 2", "bar 1.00", "level 3", "bar 0.05", "exit" }, log);
        Assert.Equal(("75 xp", "175 xp"), (report._txtPreviousLevel.Text, report._txtNextLevel.Text));
        Assert.True(report._exitButton.IsShown);
        Assert.Equal(2, report.LevelsShown);

        // the last pop-up stays until its own button closes it, with only the last level's unlocks
        var popup = report._gainLevelPopup!;
        Assert.True(popup.IsShown);
        Assert.Equal(("Level 3", "Corporal", "1 camp requisition points awarded"), (popup._txtLevel!.Text, popup._txtRank!.Text, popup._txtPointsAwarded!.Text));
        // Destroyed displays are filtered out, so only those still alive are compared.
        Assert.Equal(new[] { GameIcons.Assault }, popup.RoleDisplays.Where(d => !d.IsDestroyed).Select(d => d._icon!.Icon));
        // of the two knives only the player's nation's
        Assert.Equal(new[] { "M3 trench knife" }, popup.WeaponDisplays.Select(d => d.SceneObject.GetComponentsInChildren<Trenchline.Engine.UI.UIText>().First(t => t.SceneObject.Name == "Name").Text));
        Assert.Equal(3, data.DataReadOnly.LastReportedLevel);

        // The totals have been copied into the reported figures, which is what later makes
        // HasUnreportedData false.
        Assert.Equal((80, 20, 9), (data.ReportedStatistics.Xp, data.ReportedStatistics.EnemiesKilled, data.ReportedStatistics.WavesPassed));
        Assert.Equal(new[] { "portal statistic \"player level\" = 2", "portal statistic \"player level\" = 3",
            "portal statistic \"total waves passed\" = 9", "portal statistic \"total enemies killed\" = 20", "portal statistic \"battles fought\" = 3" }, Portal());

        // the sequence waits for the report's OK, then saves the reported figures
        menu.Frame();
        Assert.True(menu.Parts.Popups.IsRunning);
        report._exitButton.PerformClick();
        // The report's OK also closes the level pop-up that was still open on top of it.
        Assert.False(popup.IsShown);
        StepUntil(menu, () => menu.Parts.Popups.IsFinished);
        // Read from the stored JSON rather than from memory, since only that shows the figures
        // were saved.
        var stored = RecordJson.Deserialize<GameData>(_f.StoredJson())!;
        Assert.Equal(80, stored.ReportedStatistics.Xp);
        Assert.False(BattleReportView.HasUnreportedData(stored.Statistics, stored.ReportedStatistics));
    }

    [Fact]
    public void A_return_without_new_kills_waves_or_experience_shows_no_report_and_posts_no_score()
    {
        var data = Returned(reportedXp: 40, xp: 40, battleKills: 0, battleWaves: 0);
        var menu = new MenuFixture(_f, data);
        var report = menu.Parts.BattleReport()!;
        var shown = false;
        // The flag is gathered on every frame, so a report that shows for a single frame is caught
        // too. The assertion after the loop makes sure it ended because the sequence finished, not
        // because 30 frames ran out.
        for (int i = 0; i < 30 && !menu.Parts.Popups.IsFinished; i++)
        {
            menu.Frame();
            shown |= report.IsShown;
        }
        Assert.True(menu.Parts.Popups.IsFinished);
        Assert.False(shown);
        Assert.Empty(Portal());
    }

    [Fact]
    public void The_battle_reaches_the_disk_as_the_menu_opens_so_a_kill_on_the_report_shows_it_again_at_the_next_start()
    {
        var data = Returned(reportedXp: 10, xp: 30);
        var menu = new MenuFixture(_f, data);
        menu.Frame();
        Assert.True(menu.Parts.BattleReport()!.IsShown);
        var stored = RecordJson.Deserialize<GameData>(_f.StoredJson())!;
        // The new total is stored while the reported figure stays at 10. That gap of 20 is what
        // brings the report back after a restart.
        Assert.Equal((30, 10), (stored.Statistics.Xp, stored.ReportedStatistics.Xp));
        menu.World.Dispose(); // the process is killed on the report

        // The same fixture is opened again, so the second menu works from the progress the first
        // one stored.
        var again = new MenuFixture(_f, _f.Open());
        again.Frame();
        var report = again.Parts.BattleReport()!;
        Assert.True(report.IsShown);
        Assert.Equal("+20", report.txtXp!.Text);
    }

    [Fact]
    public void The_mission_report_after_the_battle_report_still_tells_how_the_played_mission_ended()
    {
        var data = Returned(reportedXp: 0, xp: 10);
        var catalogue = _f.Catalogue;
        var mission = new MissionInstance(catalogue.DailyMissions.First(m => !m.IsEndless), data.PlayerNationality(catalogue), data.Random, _f.Clock);
        mission.MissionProgress = new MissionObjectives(); // nothing left to do: won
        // The won mission goes into slot 1 and the index selects it, as the played mission.
        data.TodaysMissions[1] = mission;
        data.MissionIndex = 1;
        var menu = new MenuFixture(_f, data);
        menu.Frame();
        // the mission list has cleared the choice while the battle report runs
        Assert.Equal(-1, data.MissionIndex);
        StepUntil(menu, () => menu.Parts.BattleReport()!.IsComplete);
        // Answered only once the report is complete, because its exit button is not shown before
        // that.
        menu.AnswerBattleReport();
        StepUntil(menu, () => menu.Parts.MissionReport._container!.ActiveSelf);
        Assert.StartsWith(UIMissionReport.SuccessText, menu.Parts.MissionReport._resultText!.Text);
    }
}
