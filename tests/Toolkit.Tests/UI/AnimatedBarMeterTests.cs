/*
 * Checks a bar meter made of two panels: the fill, which shows the current ratio, and a gain bar
 * behind it, which shows the difference to the other value. SetOriginalRatio places the bar
 * without animation, SetFillRatio gives the new target, and stepping the world then moves the fill
 * on a rise. Panel widths are compared with the ratio times the full width, so both the meter's
 * state and what is drawn are covered.
 */
using System.Numerics;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.Tests.UI;

public class AnimatedBarMeterTests
{
    private const float Width = 400f, Frame = 1f / 60f;

    /// <summary>
    /// Builds a world with one meter on a screen canvas. Hiding at zero and at full is switched
    /// off, so a test that wants it must turn it on. Exceptions are rethrown, so that an error
    /// inside a step fails the test.
    /// </summary>
    private static (World World, UIAnimatedBarMeter Meter, UIPanel Fill, UIPanel Gain) Meter(float speed = 0.5f, float maxTime = 0f, float delay = 0f)
    {
        var world = new World(new WorldOptions { Seed = 1, Log = Log.InMemory().Log, RethrowExceptions = true });
        UISystem.Install(world);
        var canvas = UICanvas.CreateScreen(world, "Meters");
        var back = canvas.AddChild<UIPanel>("Bar", p => p.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(Width + 8, 40)));
        var gain = back.AddChild<UIPanel>("Gain", p => p.Place(UIAnchor.Left, Vector2.Zero, new Vector2(Width, 32)));
        var fill = back.AddChild<UIPanel>("Fill", p => p.Place(UIAnchor.Left, Vector2.Zero, new Vector2(Width, 32)));
        var meter = back.SceneObject.Add<UIAnimatedBarMeter>(m =>
        {
            m._imageTransform = fill;
            m._changeImageTransform = gain;
            m.initialFillRatio = 0f;
            m.removeIfZero = false;
            m.removeIfFull = false;
            m._animationSpeed = speed;
            m._animationMaxTime = maxTime;
            m._animationDelay = delay;
        });
        return (world, meter, fill, gain);
    }

    [Fact]
    public void A_rise_shows_the_gain_at_once_and_the_bar_grows_into_it_at_its_speed_in_real_time()
    {
        var (world, meter, fill, gain) = Meter(speed: 0.5f);
        meter.SetOriginalRatio(0.2f);
        int stopped = 0;
        meter.OnStoppedChanging.Add(() => stopped++);
        world.Time.TimeScale = 0f; // a paused game does not hold the report's bar
        meter.SetFillRatio(0.7f);
        Assert.Equal(0.7f * Width, gain.Size.X, 3);
        Assert.Equal(0.2f * Width, fill.Size.X, 3);
        Assert.False(meter.IsDone);

        world.StepSeconds(0.5f, Frame); // half of the 1 s the gap of 0.5 takes
        // After half a second the ratio is 0.2 + 0.5 * 0.5 = 0.45, give or take a frame.
        Assert.InRange(meter.CurrentRatio, 0.43f, 0.47f);
        Assert.Equal(meter.CurrentRatio * Width, fill.Size.X, 3);
        Assert.Equal(0, stopped);

        // 1.1 s in total, past the 1 s needed, and the stop event must have fired exactly once.
        world.StepSeconds(0.6f, Frame);
        Assert.True(meter.IsDone);
        Assert.Equal(0.7f, meter.CurrentRatio, 5);
        Assert.Equal(0.7f * Width, fill.Size.X, 3);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void A_fall_drops_the_bar_at_once_and_counts_as_done()
    {
        var (world, meter, fill, gain) = Meter();
        meter.SetOriginalRatio(0.8f);
        meter.SetFillRatio(0.3f);
        // Done before any step: a fall is not animated on the fill, so nothing is left to wait
        // for.
        Assert.True(meter.IsDone);
        Assert.Equal(0.3f * Width, fill.Size.X, 3);
        // the old value stays behind in the gain bar
        Assert.Equal(0.8f * Width, gain.Size.X, 3);
        world.StepSeconds(1f, Frame);
        Assert.Equal(0.3f * Width, fill.Size.X, 3);
    }

    /// <summary>
    /// The duration is gap / speed, cut to the longest time, with the delay added: 0.5 / 0.5 + 0.5
    /// = 1.5 s in the last case. A longest time of 0 means no cap.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 1.0f)]   // gap 0.5 at 0.5 a second
    [InlineData(0.5f, 0.25f, 0f, 0.25f)] // capped by the longest time
    [InlineData(0.5f, 0f, 0.5f, 1.5f)]   // after the delay
    public void A_change_takes_its_gap_over_the_speed_capped_by_the_longest_time_after_the_delay(float speed, float maxTime, float delay, float seconds)
    {
        var (world, meter, _, _) = Meter(speed, maxTime, delay);
        meter.SetOriginalRatio(0.25f);
        meter.SetFillRatio(0.75f);
        // Looks 0.05 s before and after the expected end, a margin of three frames, so rounding to
        // whole frames does not matter.
        world.StepSeconds(seconds - 0.05f, Frame);
        Assert.False(meter.IsDone);
        world.StepSeconds(0.1f, Frame);
        Assert.True(meter.IsDone);
    }

    /// <summary>
    /// NaN and values below 0 become 0, and values above 1 become 1. At speed 10 the whole bar
    /// takes 0.1 s, so half a second is enough to arrive.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    public void Ratios_outside_the_bar_are_brought_onto_it(float ratio, float shown)
    {
        var (world, meter, fill, _) = Meter(speed: 10f);
        meter.SetFillRatio(ratio);
        world.StepSeconds(0.5f, Frame);
        Assert.Equal(shown, meter.TargetRatio);
        Assert.Equal(shown * Width, fill.Size.X, 3);
    }

    /// <summary>
    /// The object is switched within the calls themselves, with no step between. SetFillRatio must
    /// therefore work on a hidden meter, or the bar could not come back.
    /// </summary>
    [Fact]
    public void A_bar_that_goes_when_full_hides_at_one_and_shows_again_below()
    {
        var (_, meter, _, _) = Meter();
        meter.removeIfFull = true;
        meter.SetOriginalRatio(1f);
        Assert.False(meter.SceneObject.ActiveSelf);
        meter.SetFillRatio(0.5f);
        Assert.True(meter.SceneObject.ActiveSelf);
    }
}
