/*
 * Runs the title menu's propaganda button through its whole cycle: a press shows an advert, its
 * result uses one from a pool that refills with time, tops up the recruits and opens a reward
 * spin. Title builds the menu over a prepared record, and the tests then press the button or call
 * the manager directly. Two clocks matter and neither runs by itself: _now drives the length of an
 * advert, the fixture's clock drives the refill and the daily login. Stepping frames moves only
 * the world, which is what the button's once-a-second routine runs on.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Services;
using Trenchline.Engine.UI;

namespace Trenchline.Game.Tests.Campaign;

/// <summary>"War propaganda" on the title: the button and its countdown, the advert's outcomes, and the reward.</summary>
public sealed class PropagandaTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    private readonly Recorder _analytics = new();
    /// <summary>
    /// Seconds as the advert service sees them. The service reads this through a lambda, so raising
    /// it takes effect at its next Update.
    /// </summary>
    private double _now;
    private readonly AdvertService _adverts;

    public PropagandaTests()
    {
        // The services go into the context before a test creates its menu, so that the menu finds
        // them when its world is built.
        _adverts = _f.Context.Services.Install(new AdvertService(() => _now, _f.Log));
        _f.Context.Services.Install<IAnalyticsBackend>(_analytics);
    }

    public void Dispose() => _f.Dispose();

    private sealed class Recorder : IAnalyticsBackend
    {
        public readonly List<(string Name, Dictionary<string, object?>? Parameters)> Events = new();
        public bool Enabled { get; set; } = true;
        /// <summary>
        /// Copies the parameters, so an event keeps the values it had when it was recorded even if
        /// the caller reuses its dictionary.
        /// </summary>
        public void Record(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
            Events.Add((name, parameters?.ToDictionary(p => p.Key, p => p.Value)));
    }

    /// <summary>A player back at the title today (no daily wheel), with few recruits and that many adverts left.</summary>
    private (MenuFixture Menu, PropagandaManager Propaganda) Title(int advertsLeft = 3, int manpower = 4, int adsWatched = 0)
    {
        var data = _f.Open();
        // A login already made today means no daily reward is due. Without this the daily wheel
        // would come up first and hold the button back.
        data.LastLogin = _f.Clock.Now();
        data.CurrentManpower = manpower;
        data.Data.PropagandaLeft.CurrentValue = advertsLeft;
        data.Statistics.NumAdsWatched = adsWatched;
        var menu = new MenuFixture(_f, data);
        menu.Frame();
        Assert.True(menu.Parts.Popups.IsFinished);
        var propaganda = menu.World.FindFirst<PropagandaManager>()!;
        // Refreshes the button now, as its own routine may not have run since the values above
        // were set.
        propaganda.UpdateButton();
        return (menu, propaganda);
    }

    private static UIButton Button(PropagandaManager p) => p._showPropagandaButton!;
    private static string Text(PropagandaManager p) => p._showPropagandaButtonText!.Text;
    /// <summary>
    /// An inactive message counts as none, whatever text it still holds.
    /// </summary>
    private string MessageShown(MenuFixture menu) => menu.Parts.Rewards._rewardMessage is { SceneObject.ActiveSelf: true } m ? m.Text : "";

    public enum Advert { Finished, Skipped, Failed, NotReady }

    [Theory]
    [InlineData(Advert.Finished, true, "")]
    [InlineData(Advert.Failed, true, PropagandaManager.FailureText)]
    [InlineData(Advert.NotReady, true, PropagandaManager.FailureText)]
    [InlineData(Advert.Skipped, false, "")]
    public void An_advert_that_was_not_skipped_refills_the_recruits_and_gives_a_spin(Advert advert, bool rewarded, string failure)
    {
        var (menu, propaganda) = Title(advertsLeft: 3, manpower: 4, adsWatched: 5);
        // With no sponsors there is no advert to show. This has to come before the press, which is
        // when the service is asked for one.
        if (advert == Advert.NotReady) _adverts.Sponsors.Clear();
        Button(propaganda).PerformClick();
        switch (advert)
        {
            case Advert.Finished:
                Assert.True(_adverts.IsShowing);
                Assert.False(Button(propaganda).Interactable); // no second advert while one shows
                // Moves time to exactly the advert's end; the Update that follows notices it and
                // reports the result.
                _now += _adverts.GetPlacement(AdvertService.RewardedVideo)!.LengthSeconds;
                _adverts.Update();
                break;
            case Advert.Skipped:
                _adverts.Skip();
                break;
            case Advert.Failed:
                // the advert went up but the service reports a failure
                Assert.True(_adverts.IsShowing);
                // Hands the manager the failure itself, since the service would report this advert
                // as finished or skipped.
                propaganda.ShowResult(AdvertResult.Failed);
                break;
            case Advert.NotReady:
                Assert.False(_adverts.IsShowing);
                break;
        }
        menu.Frame();
        var data = menu.Data;

        Assert.Equal(rewarded ? 2 : 3, data.PropagandaLeftCount);
        // A reward fills the recruits up to 30, the pool's maximum, rather than adding a fixed
        // number to the 4.
        Assert.Equal(rewarded ? 30 : 4, data.CurrentManpower);
        Assert.Equal(rewarded, menu.Parts.Rewards.IsShown);
        // A failure puts its apology in front of the usual text, while a finished advert shows the
        // reward text alone.
        Assert.Equal(rewarded ? failure + PropagandaManager.RewardText : "", MessageShown(menu));
        Assert.Equal(rewarded ? 6 : 5, data.Statistics.NumAdsWatched);
        var watched = _analytics.Events.Where(e => e.Name == "Watched ad").ToList();
        Assert.Equal(rewarded ? 1 : 0, watched.Count);
        // the count before this advert
        if (rewarded) Assert.Equal(5, watched[0].Parameters!["Ads watched before"]);
        if (advert == Advert.Skipped) Assert.Contains(_f.Sink.Entries, e => e.Text == "Skipped ad");
        if (advert == Advert.Failed) Assert.Contains(_f.Sink.Entries, e => e.Text == "Failed to show ad");
        // what was used is on disk at once, not only when the window closes
        Assert.Equal(rewarded ? 2 : 3, _f.Open().PropagandaLeftCount);
    }

    [Fact]
    public void A_platform_without_adverts_says_so_and_a_press_is_rewarded_as_a_failed_advert()
    {
        // Removed before the menu is built, so the manager finds no advert service from the start.
        _f.Context.Services.Remove(_adverts);
        var (menu, propaganda) = Title(advertsLeft: 2);
        Assert.True(propaganda._platformHasNoPropagandaMessage!.ActiveSelf);
        Button(propaganda).PerformClick();
        // The press still costs an advert (2 to 1), just as one that failed to show does.
        Assert.Equal(1, menu.Data.PropagandaLeftCount);
        Assert.Equal(PropagandaManager.FailureText + PropagandaManager.RewardText, MessageShown(menu));
    }

    [Fact]
    public void The_spin_grants_one_reward_saved_at_once_under_its_own_heading()
    {
        var (menu, propaganda) = Title();
        // No advert can show now, so the press leads straight to the reward and the test need not
        // wait one out.
        _adverts.Sponsors.Clear();
        Button(propaganda).PerformClick();
        var heading = menu.Parts.Rewards._container!.GetComponentsInChildren<UIText>(includeInactive: true).First(t => t.SceneObject.Name == "Title");
        Assert.Equal("WAR PROPAGANDA", heading.Text);
        var spin = menu.Spin();
        Assert.Equal(1, spin.Grants);
        int owned = menu.Data.GetFreebies(spin.Reward.SerializableIdentifier);
        // At least, not exactly: the record may already hold some of the item before the spin.
        Assert.True(owned >= spin.Reward.Amount);
        // the message made room for the cards
        Assert.Equal("", MessageShown(menu));
        Assert.Equal(owned, _f.Open().GetFreebies(spin.Reward.SerializableIdentifier));
    }

    [Fact]
    public void A_press_while_the_button_has_not_caught_up_uses_no_advert_it_does_not_have()
    {
        // A single advert, so the first press takes the count to zero while the button may still
        // look pressable.
        var (menu, propaganda) = Title(advertsLeft: 1);
        _adverts.Sponsors.Clear();
        Button(propaganda).PerformClick();
        menu.Parts.Rewards.Close();
        // a second press in the same second, before the button's routine has run again
        propaganda.HandleShowPropagandaCallback();
        // Calls the path for a missing advert directly as well. Both ways in must check the count
        // themselves, or it would fall below zero and a second reward would open.
        propaganda.HandleHasNoPropaganda();
        Assert.Equal(0, menu.Data.PropagandaLeftCount);
        Assert.Equal(1, _analytics.Events.Count(e => e.Name == "Watched ad"));
        Assert.False(menu.Parts.Rewards.IsShown);
    }

    [Fact]
    public void With_none_left_the_button_is_disabled_and_counts_down_to_the_next_within_two_hours()
    {
        var (menu, propaganda) = Title(advertsLeft: 0);
        Assert.False(Button(propaganda).Interactable);
        Assert.Equal("War propaganda\n0 left  (02:00:00)", Text(propaganda));
        // A click on a button that is not interactable does nothing: no advert and no reward
        // window.
        Button(propaganda).PerformClick();
        Assert.False(menu.Parts.Rewards.IsShown);
        Assert.False(_adverts.IsShowing);

        // 2:00:00 less 1:30:00.7 leaves 0:29:59.3, shown as 00:29:59. The fraction is there to
        // test the rounding and what is carried over.
        _f.Clock.Advance(TimeSpan.FromMinutes(90) + TimeSpan.FromSeconds(0.7));
        propaganda.UpdateButton();
        Assert.Equal("War propaganda\n0 left  (00:29:59)", Text(propaganda));
        // In all 2:00:00.7 have passed: one advert is back and 0.7 s count toward the next, so
        // 1:59:59.3 remain and show as 01:59:59.
        _f.Clock.Advance(TimeSpan.FromMinutes(30));
        propaganda.UpdateButton();
        Assert.True(Button(propaganda).Interactable);
        // the 0.7 s past the whole advert count toward the next
        Assert.Equal("War propaganda\n1 left  (01:59:59)", Text(propaganda));
    }

    [Fact]
    public void A_full_button_shows_no_countdown_and_the_routine_refreshes_it_every_second()
    {
        var (menu, propaganda) = Title(advertsLeft: 3);
        // At the maximum nothing is being restored, so the text ends after the two spaces with no
        // time in brackets.
        Assert.Equal("War propaganda\n3 left  ", Text(propaganda));
        menu.Data.Data.PropagandaLeft.CurrentValue = 2;
        // 62 frames of 1/60 s come to about 1.03 s, just enough for the routine to run once more.
        // The fixture's clock stands still meanwhile, so the countdown reads the full two hours.
        for (int i = 0; i < 62; i++) menu.Frame();
        Assert.Equal("War propaganda\n2 left  (02:00:00)", Text(propaganda));
    }

    [Fact]
    public void The_button_waits_while_the_daily_wheel_is_up()
    {
        // LastLogin is left unset here, unlike in Title, so the first frame brings up the daily
        // wheel.
        var data = _f.Open();
        var menu = new MenuFixture(_f, data);
        menu.Frame();
        var propaganda = menu.World.FindFirst<PropagandaManager>()!;
        propaganda.UpdateButton();
        Assert.True(menu.Parts.Rewards.IsShown);
        Assert.False(Button(propaganda).Interactable);
        var daily = menu.Parts.Wheel.Rewards.ToList();
        // Called directly, past the disabled button, to show that ShowAd itself refuses while a
        // reward is up. Otherwise it would replace the player's daily spin and use an advert.
        propaganda.ShowAd();
        // the daily spin is still the one on the wheel
        Assert.Equal(daily, menu.Parts.Wheel.Rewards);
        Assert.Equal(3, data.PropagandaLeftCount);
    }

    /// <summary>
    /// Only a hair below a whole second is taken as that second: 7199.9951 shows as 02:00:00 but
    /// 59.99 as 59 seconds. Hours run on past a day, so 90061 s (25 h, 1 min, 1 s) reads 25:01:01
    /// and not 01:01:01.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00:00")]
    [InlineData(59.99, "00:00:59")]
    [InlineData(7199.9951, "02:00:00")] // a float's last bit below a whole second is still that second
    [InlineData(7199.5, "01:59:59")]
    [InlineData(90061.0, "25:01:01")]
    public void The_countdown_rounds_down_to_whole_seconds_in_hours_minutes_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, PropagandaManager.Countdown(TimeSpan.FromSeconds(seconds)));
}
