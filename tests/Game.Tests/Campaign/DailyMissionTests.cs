/*
 * Follows the three daily mission slots through the start of the menu, which reports on a played
 * slot, refills old or unknown ones and keeps the rest. Tests place slots in TodaysMissions first
 * and then call Menu, as the work is done while the menu's first frame runs. Ages are measured
 * against the fixture's fixed clock, so time passes only when a test advances it, and calling Menu
 * again on the same data acts as a return to the menu.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;

namespace Trenchline.Game.Tests.Campaign;

public sealed class DailyMissionTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    private MenuFixture Menu(DataManager data)
    {
        var menu = new MenuFixture(_f, data);
        menu.Frame();
        return menu;
    }

    /// <summary>
    /// Makes a slot that is already old by giving it a clock of its own, set back by the age, while
    /// the fixture's clock stays put. With the clock at 10:00, an age of 25 hours gives a creation
    /// time of 09:00 the day before.
    /// </summary>
    private MissionInstance Slot(DataManager data, string mission, TimeSpan age)
    {
        var def = _f.Catalogue.GetMission(mission)!;
        return new MissionInstance(def, data.PlayerNation, new GameRandom(1), new FixedClock(_f.Clock.NowTicks - age.Ticks));
    }

    [Fact]
    public void A_first_menu_start_fills_the_three_slots_from_the_pool_and_clears_the_choice()
    {
        var data = _f.Open();
        // A choice is set first so that there is something to clear. The value -1 stands for no
        // daily mission, which is the standard one.
        data.MissionIndex = 2;
        Menu(data);
        Assert.Equal(-1, data.MissionIndex);
        Assert.All(data.TodaysMissions, m =>
        {
            Assert.Contains(_f.Catalogue.DailyMissions, d => d.Name == m!.MissionDefinitionIdentifier);
            Assert.Equal(_f.Clock.NowTicks, m!.CreateTimeTicks);
        });
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(23 * 3600, false)]
    [InlineData(24 * 3600, false)]        // a whole day is not yet more than a day
    [InlineData(24 * 3600 + 1, true)]
    [InlineData(30 * 24 * 3600, true)]
    public void A_slot_is_refilled_only_when_strictly_more_than_a_day_old(int ageSeconds, bool refilled)
    {
        var data = _f.Open();
        var old = Slot(data, "Night raid", TimeSpan.FromSeconds(ageSeconds));
        data.TodaysMissions[1] = old;
        Menu(data);
        // Compared by reference, because a refill could draw the same mission again and a
        // comparison by name would miss it.
        Assert.Equal(!refilled, ReferenceEquals(old, data.TodaysMissions[1]));
    }

    public enum Outcome { Won, Failed, FailedButTargetsMet, Open }

    [Theory]
    [InlineData(Outcome.Won, "won", false)]
    [InlineData(Outcome.Failed, "failed", false)]
    [InlineData(Outcome.FailedButTargetsMet, "won", false)]  // green wins
    [InlineData(Outcome.Open, "open", true)]
    public void A_finished_mission_stays_outlined_and_not_selectable_until_its_day_is_over(Outcome outcome, string state, bool selectable)
    {
        var data = _f.Open();
        var mission = Slot(data, "First contact", TimeSpan.FromHours(2));
        // Having MissionProgress marks a slot as won and DidFail marks it as failed. The mixed
        // case sets both, and progress is looked at first. At two hours old, the slot is not due
        // for a refill.
        if (outcome is Outcome.Won or Outcome.FailedButTargetsMet) mission.MissionProgress = new MissionObjectives();
        if (outcome is Outcome.Failed or Outcome.FailedButTargetsMet) mission.DidFail = true;
        data.TodaysMissions[0] = mission;
        var menu = Menu(data);

        Assert.Same(mission, data.TodaysMissions[0]);
        Assert.Equal(state, UISelectMission.SlotState(mission));
        var toggle = menu.Parts.SelectMission._dailyMissionsToggles[0];
        Assert.Equal(selectable, toggle.Interactable);
        var label = toggle.SceneObject.GetComponentsInChildren<Trenchline.Engine.UI.UIText>().First(t => t.SceneObject.Name == "Label");
        var expected = state switch { "won" => UISelectMission.WonColour, "failed" => UISelectMission.FailedColour, _ => UISelectMission.OpenColour };
        Assert.Equal(expected, label.Colour);
        Assert.Equal(selectable ? Trenchline.Engine.UI.TextEffect.Shadow : Trenchline.Engine.UI.TextEffect.Outline, label.Effect);
        if (!selectable) Assert.Equal(UISelectMission.FinishedOutline, label.EffectColour);
    }

    [Fact]
    public void A_slot_whose_mission_left_the_game_is_refilled()
    {
        var data = _f.Open();
        // The slot is brand new, so its age cannot be the reason for the refill, only the unknown
        // name.
        data.TodaysMissions[2] = new MissionInstance { MissionDefinitionIdentifier = "A mission cut from the game", CreateTimeTicks = _f.Clock.NowTicks };
        Menu(data);
        Assert.Contains(_f.Catalogue.DailyMissions, d => d.Name == data.TodaysMissions[2]!.MissionDefinitionIdentifier);
    }

    [Fact]
    public void Another_nation_keeps_the_missions_and_gives_new_ones_its_rewards()
    {
        var data = _f.Open();
        var menu = Menu(data);
        // A copy is taken, because refills write into the slots of TodaysMissions and would change
        // a shared array along with it.
        var before = data.TodaysMissions.ToArray();
        var german = _f.Catalogue.GetNationality("German")!;
        menu.Parts.SelectNation.Select(german);
        Assert.Equal("German", data.DataReadOnly.PlayerNation);

        // One hour keeps the slots within their day, so the new nation alone must not replace
        // them. The two further days make all three due, and their rewards then carry the German
        // names.
        _f.Clock.Advance(TimeSpan.FromHours(1));
        Menu(data);
        Assert.Equal(before, data.TodaysMissions);

        _f.Clock.Advance(TimeSpan.FromDays(2));
        Menu(data);
        foreach (var m in data.TodaysMissions)
            if (m!.Reward is { } reward) Assert.Equal(reward.RewardType!.GetNationSpecificDisplayName(german), reward.RewardDisplayName);
    }

    [Fact]
    public void Choosing_a_daily_mission_shows_its_briefing_and_the_standard_one_none()
    {
        var data = _f.Open();
        var menu = Menu(data);
        // The fixture answers the briefing box at once and records its title and text, so both can
        // be read right after the click.
        menu.Parts.SelectMission._dailyMissionsToggles[1].PerformClick();
        Assert.Equal(1, data.MissionIndex);
        Assert.Same(data.TodaysMissions[1], data.NextMission);
        Assert.Equal(new[] { UISelectMission.MissionTitle }, _f.Messages);
        Assert.Contains("OBJECTIVES\n", _f.Texts[0]);
        Assert.Contains("REWARDS\n", _f.Texts[0]);

        menu.Parts.SelectMission._standardMissionToggle!.PerformClick();
        Assert.Equal(-1, data.MissionIndex);
        Assert.Null(data.NextMission);
        Assert.Single(_f.Messages);
    }

    [Fact]
    public void The_report_reads_the_played_slot_before_the_menu_refills_it()
    {
        var data = _f.Open();
        // won a day and an hour after it was offered: the menu will refill the slot
        var mission = Slot(data, "First contact", TimeSpan.FromHours(25));
        mission.MissionProgress = new MissionObjectives();
        data.TodaysMissions[0] = mission;
        data.MissionIndex = 0;
        data.LastLogin = _f.Clock.Now(); // no wheel today

        // The report and the refill both happen in this call. The success text is only possible if
        // the report read the won slot before it was replaced.
        var menu = Menu(data);
        var report = menu.Parts.MissionReport;
        Assert.True(report._container!.ActiveSelf);
        Assert.StartsWith(UIMissionReport.SuccessText, report._resultText!.Text);
        Assert.Equal(-1, data.MissionIndex);
        Assert.NotSame(mission, data.TodaysMissions[0]);
        // the battle's result was saved before the report, the refill after it
        Assert.True(File.Exists(_f.FilePath));
        report.Close();
        // After the report is closed, the menu is given two frames to finish its row of popups
        // before the saved refill is checked.
        menu.Frame();
        menu.Frame();
        Assert.True(menu.Parts.Popups.IsFinished);
        Assert.Equal(data.TodaysMissions[0]!.CreateTimeTicks, _f.Open().TodaysMissions[0]!.CreateTimeTicks);
    }
}
