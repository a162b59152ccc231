/*
 * Tests how touches, the mouse and the wheel become taps, holds, drags and pinches. New pairs an
 * input state with an injector that writes to it; each NextFrame opens a frame, the chained calls
 * put input into it, and the test then reads input.Gestures for that frame. Order matters, since
 * flags such as Tapped and DragBegan hold for one frame only.
 */
using System.Numerics;
using Trenchline.Engine.Input;

namespace Trenchline.Engine.Tests.Input;

public class GestureTests
{
    private static (InputState Input, InputInjector Inject) New()
    {
        var input = new InputState();
        return (input, new InputInjector(input));
    }

    [Fact]
    public void A_short_touch_that_stays_put_is_a_tap()
    {
        var (input, inj) = New();
        inj.NextFrame().Touch(1, new Vector2(100, 100));
        Assert.False(input.Gestures.Tapped);
        // The finger slips by (4, 2), about 4.5 units, which still counts as staying put; the tap
        // is then reported at this last position and not where the touch began.
        inj.NextFrame().Touch(1, new Vector2(104, 102));
        inj.NextFrame().Lift(1);
        Assert.True(input.Gestures.Tapped);
        Assert.Equal(new Vector2(104, 102), input.Gestures.TapPosition);
        Assert.True(input.PointerReleased());
        inj.NextFrame();
        Assert.False(input.Gestures.Tapped);
    }

    [Fact]
    public void A_long_press_holds_and_does_not_tap()
    {
        var (input, inj) = New();
        inj.NextFrame().Touch(1, new Vector2(100, 100));
        // Sixty frames pass with the finger down and unmoved, so only time can turn the touch into
        // a hold and rule out the tap.
        inj.Frames(60, (i, _) => { });
        Assert.True(input.Gestures.Holding);
        inj.NextFrame().Lift(1);
        Assert.False(input.Gestures.Tapped);
    }

    [Fact]
    public void One_finger_drags_with_begin_deltas_and_end()
    {
        var (input, inj) = New();
        var began = new List<bool>(); var deltas = new List<Vector2>(); bool ended = false;
        inj.NextFrame().Touch(1, new Vector2(100, 100));
        // 105 is 5 units from the start and begins nothing; 120 begins the drag. The first delta
        // is 20, measured from the touch at 100 and not from 105, so the drag loses no distance.
        foreach (var x in new[] { 105f, 120f, 140f })
        {
            inj.NextFrame().Touch(1, new Vector2(x, 100));
            began.Add(input.Gestures.DragBegan);
            if (input.Gestures.Dragging) deltas.Add(input.Gestures.DragDelta);
        }
        inj.NextFrame().Lift(1);
        ended = input.Gestures.DragEnded;
        Assert.Equal(new[] { false, true, false }, began);
        Assert.Equal(new[] { new Vector2(20, 0), new Vector2(20, 0) }, deltas);
        Assert.True(ended);
        Assert.False(input.Gestures.Tapped);
        Assert.Equal(new Vector2(100, 100), input.Gestures.DragStart);
    }

    [Fact]
    public void The_mouse_drags_like_a_finger()
    {
        var (input, inj) = New();
        inj.NextFrame().Press(new Vector2(10, 10));
        inj.NextFrame().MoveTo(new Vector2(60, 10));
        Assert.True(input.Gestures.DragBegan);
        inj.NextFrame().Release(new Vector2(70, 10));
        Assert.True(input.Gestures.DragEnded);
        // The release carries its own position, and the drag must end there and not at the last
        // move to 60.
        Assert.Equal(new Vector2(70, 10), input.Gestures.DragPosition);
    }

    [Fact]
    public void Two_fingers_pinch_by_the_change_of_their_spread_and_never_tap()
    {
        var (input, inj) = New();
        inj.NextFrame().Touch(1, new Vector2(100, 100)).Touch(2, new Vector2(200, 100));
        Assert.False(input.Gestures.Pinching);
        Assert.Equal(2, input.Gestures.ActiveCount);
        // The spread grows from 100 to 200, hence a scale of 2, with the centre midway between 100
        // and 300.
        inj.NextFrame().Touch(2, new Vector2(300, 100));
        Assert.True(input.Gestures.Pinching);
        Assert.Equal(2f, input.Gestures.PinchScale, 4);
        Assert.Equal(new Vector2(200, 100), input.Gestures.PinchCentre);
        // The spread falls from 200 back to 100. The scale is 0.5 because it compares with the
        // frame before; against the start of the pinch it would be 1.
        inj.NextFrame().Touch(1, new Vector2(200, 100));
        Assert.Equal(0.5f, input.Gestures.PinchScale, 4);
        inj.NextFrame().Lift(2);
        Assert.False(input.Gestures.Pinching);
        Assert.False(input.Gestures.DragBegan); // the finger left behind does not start a drag
        inj.NextFrame().Lift(1);
        Assert.False(input.Gestures.Tapped);
        // Finger 2 was lifted a frame earlier, so only finger 1 is listed here.
        Assert.Single(input.Gestures.TouchesEnded);
    }

    /// <summary>
    /// One notch scales by 1.12 and the notches multiply: two backwards give 1 / (1.12 * 1.12),
    /// about 0.7972.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.12f)]
    [InlineData(-2f, 0.7971938f)]
    public void The_wheel_counts_as_a_pinch(float notches, float scale)
    {
        var (input, inj) = New();
        inj.NextFrame().MoveTo(new Vector2(40, 50)).Wheel(notches);
        Assert.True(input.Gestures.Pinching);
        Assert.True(input.Gestures.PinchFromWheel);
        Assert.Equal(scale, input.Gestures.PinchScale, 4);
        Assert.Equal(new Vector2(40, 50), input.Gestures.PinchCentre);
        Assert.Equal(1f, input.PinchScale); // the camera's own wheel zoom is left as it was
    }

    [Fact]
    public void Gestures_see_frames_nobody_read()
    {
        var (input, inj) = New();
        inj.NextFrame().Touch(1, new Vector2(0, 0));
        inj.NextFrame().Touch(1, new Vector2(50, 0));   // the drag begins in a frame nobody asks about
        inj.NextFrame().Touch(1, new Vector2(60, 0));
        // This is the first read of the gestures, yet DragBegan is already over and the delta is
        // 60 - 50 = 10, so the middle frame must have been taken in without a reader.
        Assert.True(input.Gestures.Dragging);
        Assert.False(input.Gestures.DragBegan);
        Assert.Equal(new Vector2(10, 0), input.Gestures.DragDelta);
    }
}
