using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Game.Tests.Campaign;

namespace Trenchline.Game.Tests.UI;

/// <summary>The title's manpower: what it restores and how it reads, over a saved record and a fixed clock.</summary>
public class ManpowerDisplayTests
{
    private static (CampaignFixture Campaign, DataManager Data) Record(float stored, double hoursSinceRestore, float rate = 4f)
    {
        var campaign = new CampaignFixture();
        var data = campaign.Open();
        var manpower = data.Data.Manpower;
        manpower._currentValue = stored;
        manpower.RestorePerHour = rate;
        manpower.LastRestoreTicks = campaign.Clock.NowTicks - (long)(hoursSinceRestore * TimeSpan.TicksPerHour);
        return (campaign, data);
    }

    private static (string Label, string Countdown, string Caption) Shown(MenuFixture menu)
    {
        var d = menu.Parts.Manpower;
        return (d._txtManpower!.Text, d._txtTimeToNext!.Text, d._txtTimeCaption!.Text);
    }

    [Theory]
    // half a recruit reads as none, and the other half comes in 7.5 minutes at four an hour
    [InlineData(29.5f, 0.0, 4f, "29/30", "00:07:30", UIManpowerDisplay.NextText)]
    // an over-full pool (a victory's survivors) drops to the maximum, and the label says so
    [InlineData(33f, 0.0, 4f, "30/30", "00:00:00", UIManpowerDisplay.FullText)]
    // ten hours closed with none left: full, and the gain shown after two spaces
    [InlineData(0f, 10.0, 4f, "30/30  (+30)", "00:00:00", UIManpowerDisplay.FullText)]
    // five minutes of a quarter hour: no recruit yet
    [InlineData(21f, 5 / 60.0, 4f, "21/30", "00:10:00", UIManpowerDisplay.NextText)]
    // twenty minutes: one, and a third of the next
    [InlineData(21f, 20 / 60.0, 4f, "22/30  (+1)", "00:10:00", UIManpowerDisplay.NextText)]
    // 0.4 of a recruit completes the one begun: it counts, although the fraction credited rounds to nothing
    [InlineData(28.6f, 0.1, 4f, "29/30  (+1)", "00:15:00", UIManpowerDisplay.NextText)]
    // the clock was set back five hours: nothing, not a loss
    [InlineData(20f, -5.0, 4f, "20/30", "00:15:00", UIManpowerDisplay.NextText)]
    // a rate of nothing (from a file) refills nothing and shows no countdown instead of failing
    [InlineData(10f, 72.0, 0f, "10/30", "00:00:00", UIManpowerDisplay.NoRefillText)]
    [InlineData(10f, 72.0, -2f, "10/30", "00:00:00", UIManpowerDisplay.NoRefillText)]
    public void The_title_restores_and_shows_the_pool(float stored, double hours, float rate, string label, string countdown, string caption)
    {
        var (campaign, data) = Record(stored, hours, rate);
        using var _ = campaign;
        var menu = new MenuFixture(campaign, data);
        for (int i = 0; i < 3; i++) menu.Frame();

        Assert.Equal((label, countdown, caption), Shown(menu));
        Assert.Equal(campaign.Clock.NowTicks, data.Data.Manpower.LastRestoreTicks);
        Assert.True(data.CurrentManpower <= data.MaxManpower);
        Assert.Equal(countdown != "00:00:00", menu.Parts.Manpower._txtTimeToNext!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_recruit_spent_takes_the_partial_progress_with_him()
    {
        var (campaign, data) = Record(29.5f, 0);
        using var _ = campaign;
        var menu = new MenuFixture(campaign, data);
        menu.Frame();
        data.CurrentManpower -= 1;
        menu.Frame();
        menu.Frame();
        Assert.Equal(28, data.CurrentManpower);
        Assert.Equal("00:15:00", Shown(menu).Countdown);
    }

    [Fact]
    public void A_recruit_arriving_while_the_title_shows_is_announced_and_walks_in()
    {
        var (campaign, data) = Record(24f, 0);
        using var _ = campaign;
        var menu = new MenuFixture(campaign, data);
        menu.Frame();
        Assert.Equal("24/30", Shown(menu).Label);
        var column = menu.Parts.Manpower._spawner!;
        Assert.Equal(24, column.Dudes.Count);
        Assert.All(column.Dudes, d => Assert.True(d.SceneObject.ActiveSelf));

        // a quarter hour passes in two frames: the recruit completes in the second
        campaign.Clock.Advance(TimeSpan.FromMinutes(7.5));
        menu.Frame();
        Assert.Equal("24/30", Shown(menu).Label);
        campaign.Clock.Advance(TimeSpan.FromMinutes(7.5));
        menu.Frame();
        menu.Frame();
        Assert.Equal(("25/30  (+1)", "00:15:00"), (Shown(menu).Label, Shown(menu).Countdown));
        Assert.Equal(25, column.Dudes.Count);
        Assert.Equal("Manpower 25", column.Dudes[^1].SceneObject.Name);
    }

    [Fact]
    public void Setting_back_the_restore_time_brings_that_many_recruits_at_the_next_restore()
    {
        var (campaign, data) = Record(20f, 0);
        using var _ = campaign;
        data.SetBackTimeToRestoreManpower(3);
        Assert.Equal(3, data.RestoreManpower());
        Assert.Equal(23, data.CurrentManpower);

        // a tiny rate cannot throw the time off the calendar
        data.Data.Manpower.RestorePerHour = 1e-30f;
        data.SetBackTimeToRestoreManpower(int.MaxValue);
        Assert.Equal(DateTime.MinValue.Ticks, data.Data.Manpower.LastRestoreTicks);
    }

    [Fact]
    public void The_display_shows_a_record_that_replaced_the_old_one_and_stops_listening_when_destroyed()
    {
        var (campaign, data) = Record(30f, 0);
        using var _ = campaign;
        var menu = new MenuFixture(campaign, data);
        menu.Frame();
        var display = menu.Parts.Manpower;
        int listeners = data.OnGameDataLoaded.Count;

        data.CurrentManpower = 7;
        data.OnGameDataLoaded.Invoke(data.DataReadOnly);
        Assert.Equal("7/30", display._txtManpower!.Text);

        menu.World.Destroy(display);
        menu.Frame();
        Assert.Equal(listeners - 1, data.OnGameDataLoaded.Count);
        data.CurrentManpower = 3;
        data.OnGameDataLoaded.Invoke(data.DataReadOnly);
        Assert.Equal("7/30", display._txtManpower.Text);
    }

    [Theory]
    [InlineData(0.0, "00:00:00")]
    [InlineData(450.0, "00:07:30")]
    [InlineData(0.5, "00:00:00")]      // halves go to the even second
    [InlineData(1.5, "00:00:02")]
    [InlineData(59.6, "00:01:00")]
    [InlineData(90061.0, "1.01:01:01")] // from a day on the days lead
    public void The_countdown_is_whole_seconds_in_the_constant_form(double seconds, string text) =>
        Assert.Equal(text, UIManpowerDisplay.Countdown(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_figures_wear_the_saved_nation_and_follow_the_nation_chosen()
    {
        var campaign = new CampaignFixture();
        using var _ = campaign;
        var data = campaign.Open();
        data.Data.PlayerNation = "German";
        var menu = new MenuFixture(campaign, data);
        menu.Frame();
        var column = menu.Parts.Manpower._spawner!;
        Assert.Equal(30, column.Dudes.Count);
        Assert.All(column.Dudes, d => Assert.Equal("German", Shown(d)));

        menu.Parts.SelectNation.Select(campaign.Catalogue.GetNationality("American")!);
        Assert.All(column.Dudes, d => Assert.Equal("American", Shown(d)));
        Assert.Equal("American", data.DataReadOnly.PlayerNation);
    }

    private static string Shown(FollowPathBehaviour figure) =>
        figure.GetComponent<HandleNationSelected>()!._currentlySelected!.Name;
}
