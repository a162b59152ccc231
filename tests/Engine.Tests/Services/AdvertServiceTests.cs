/*
 * Runs the advert service on a hand-set clock: a test assigns _now, calls the service, and reads
 * the outcomes its callback has added to _results. Create sets the placement's length and
 * cooldown, so the expected times are plain sums.
 */
using Trenchline.Engine.Services;

namespace Trenchline.Engine.Tests.Services;

public class AdvertServiceTests
{
    private double _now;
    private readonly List<AdvertResult> _results = new();

    private AdvertService Create(float cooldown = 10f, float length = 5f)
    {
        // The lambda reads the field at each call, so a later assignment to _now moves the
        // service's time.
        var s = new AdvertService(() => _now);
        var p = s.GetPlacement(AdvertService.RewardedVideo)!;
        p.CooldownSeconds = cooldown;
        p.LengthSeconds = length;
        return s;
    }

    [Fact]
    public void A_shown_advert_counts_down_and_finishes()
    {
        var s = Create();
        Assert.True(s.IsReady(AdvertService.RewardedVideo));
        Assert.True(s.Show(AdvertService.RewardedVideo, _results.Add));
        Assert.NotNull(s.Current);
        _now = 2;
        // Two of the five seconds have gone, so 3 are left and no result is reported yet.
        s.Update();
        Assert.Equal(3f, s.SecondsLeft, 3);
        Assert.Empty(_results);
        _now = 5;
        s.Update();
        Assert.Equal(new[] { AdvertResult.Finished }, _results);
        Assert.False(s.IsShowing);
    }

    [Fact]
    public void Closing_early_skips_and_the_placement_cools_down()
    {
        var s = Create(cooldown: 10f);
        s.Show(AdvertService.RewardedVideo, _results.Add);
        _now = 1;
        s.Skip();
        Assert.Equal(new[] { AdvertResult.Skipped }, _results);
        // The cooldown runs from the close at 1, not from the planned end at 5: it ends at 1 + 10
        // = 11, leaving 0.5 here.
        _now = 10.5;
        Assert.False(s.IsReady(AdvertService.RewardedVideo));
        Assert.Equal(0.5f, s.CooldownLeft(AdvertService.RewardedVideo), 3);
        _now = 11;
        Assert.True(s.IsReady(AdvertService.RewardedVideo));
    }

    [Theory]
    [InlineData("unknownPlacement")]
    [InlineData(AdvertService.RewardedVideo)]
    public void Showing_what_is_not_ready_fails_at_once(string placement)
    {
        var s = Create();
        // This callback discards its result, so _results holds just the failure of the second
        // call.
        s.Show(AdvertService.RewardedVideo, _ => { });    // one is up: nothing else is ready
        Assert.False(s.Show(placement, _results.Add));
        Assert.Equal(new[] { AdvertResult.Failed }, _results);
    }

    [Fact]
    public void Results_keep_their_fixed_numbers()
    {
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)AdvertResult.Failed, (int)AdvertResult.Skipped, (int)AdvertResult.Finished });
    }
}
