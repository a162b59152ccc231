/*
 * Plays a battle through Hands, pressing the speed buttons and Space, and reads the world's time
 * scale and the button marked as selected. The scale acts on Time only: at 0 it stands still while
 * RealTime and the camera go on. Every test starts from a fresh battle with the same seed, two
 * frames in. A decided battle and the removal of the buttons both bring the scale back to 1.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Orders;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.UI;

/// <summary>The battle's speed buttons at the top of the screen and Space, played by hand as in the window.</summary>
public class GameSpeedTests
{
    private static (Hands Hands, UIPauseGameplay Speed) Battle()
    {
        var (sim, _) = BattleFixture.Battle(seed: 3);
        var hands = new Hands(sim);
        hands.Frames(2);
        return (hands, sim.World.FindFirst<UIPauseGameplay>()!);
    }

    /// <summary>
    /// Taps the centre of the button's rectangle on screen instead of calling HandleButtonPress, so
    /// the layout and the input path are tested too.
    /// </summary>
    private static void Press(Hands hands, UIPauseGameplay speed, string button) =>
        hands.Tap(speed._speedButtons.Single(b => b.Button!.Name == button).Button!.ScreenRect.Centre);

    /// <summary>
    /// Releases the key as well, so that a second call counts as a new press.
    /// </summary>
    private static void Space(Hands hands)
    {
        hands.Key(Key.Space, true);
        hands.Key(Key.Space, false);
    }

    [Fact]
    public void The_battle_opens_at_normal_speed_with_pause_play_and_two_faster_buttons_where_nothing_else_is()
    {
        var (hands, speed) = Battle();
        Assert.Equal(new[] { "Pause", "Play", "Speed 2", "Speed 3" }, speed._speedButtons.Select(b => b.Button!.Name));
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, speed._speedButtons.Select(b => b.Speed));
        Assert.Same(speed._playButton, speed.Selected);
        Assert.Equal(1f, hands.World.Time.TimeScale);
        Assert.Equal(speed._selectedColor, speed._playButton!.TintImage!.Colour);
        Assert.Equal(speed._unselectedColor, speed._pauseButton!.TintImage!.Colour);

        // the strip overlaps no other element of the battle's interface
        var stripElement = hands.World.FindAll<UIPanel>().Single(p => p.Name == "Game speed");
        var strip = stripElement.ScreenRect;
        // Only shown elements without a parent are compared. The strip itself and texts without
        // characters are left out, as an empty text covers nothing visible.
        var others = hands.World.FindAll<UIElement>().Where(e => e.ParentElement is null && e.IsShown && !ReferenceEquals(e, stripElement) && e is not UIText { Text.Length: 0 }).ToList();
        // Guards the check below, which would pass on an empty list.
        Assert.Contains(others, e => e.Name == "Waves");
        // Two rectangles are apart when their intersection lacks width or height, so edges that
        // merely touch are allowed.
        Assert.All(others, e => Assert.True(e.ScreenRect.Intersect(strip).Width <= 0 || e.ScreenRect.Intersect(strip).Height <= 0, e.Name + " lies under the speed buttons"));
    }

    [Fact]
    public void Paused_the_battle_stands_still_while_the_camera_still_pans_in_real_time()
    {
        var (hands, speed) = Battle();
        Press(hands, speed, "Pause");
        Assert.True(speed.IsPaused);
        Assert.Equal(0f, hands.World.Time.TimeScale);
        double scaled = hands.World.Time.Time, real = hands.World.Time.RealTime;
        var rig = hands.World.FirstActive<CameraRig>()!;
        var target = rig.Target;
        // W stays down through thirty more frames, half a second at 60 a second. RealTime has to
        // gain more than 0.4 s from them, and Time nothing at all.
        hands.Frame(i => i.SetKey(Key.W, true));
        hands.Frames(30);
        hands.Frame(i => i.SetKey(Key.W, false));
        Assert.Equal(scaled, hands.World.Time.Time);
        Assert.True(hands.World.Time.RealTime > real + 0.4);
        Assert.NotEqual(target, rig.Target);

        Press(hands, speed, "Speed 3");
        Assert.Equal(3f, hands.World.Time.TimeScale);
        scaled = hands.World.Time.Time;
        // Sixty frames are one real second, so at three times the speed the battle gains 3.0 s.
        hands.Frames(60);
        Assert.Equal(3.0, hands.World.Time.Time - scaled, 3);
        Assert.Equal(speed._selectedColor, speed._speedButtons[3].TintImage!.Colour);
        Assert.Equal(speed._unselectedColor, speed._pauseButton!.TintImage!.Colour);
    }

    [Theory]
    [InlineData("Play", 0f)]
    [InlineData("Speed 2", 0f)]
    [InlineData("Pause", 1f)] // from pause Space goes on at normal speed
    public void Space_switches_between_pause_and_play(string from, float after)
    {
        var (hands, speed) = Battle();
        Press(hands, speed, from);
        Space(hands);
        Assert.Equal(after, hands.World.Time.TimeScale);
        Space(hands);
        // The speed before the pause is not remembered: Speed 2, then Space twice, gives 0 and
        // then 1, not 2.
        Assert.Equal(after == 0f ? 1f : 0f, hands.World.Time.TimeScale);
    }

    [Fact]
    public void Once_the_battle_is_decided_it_runs_at_normal_speed_and_stays_there()
    {
        var (hands, speed) = Battle();
        Press(hands, speed, "Speed 3");
        // The loop below reports lost staff officers until the manager calls the battle over, so
        // the test does not depend on how many losses that takes.
        var outcome = hands.Sim.Parts.Driver.GetComponent<WinLoseConditionManager>()!;
        while (!outcome.IsOver) outcome.HandleLostStaffOfficer();
        hands.Frame();
        Assert.Equal(1f, hands.World.Time.TimeScale);
        Assert.Same(speed._playButton, speed.Selected);
        Space(hands);
        // Calls the handler directly, so the refusal has to lie in the handler itself and not just
        // in a button that cannot be clicked.
        speed.HandleButtonPress(speed._speedButtons[2]);
        Assert.Equal(1f, hands.World.Time.TimeScale);
    }

    [Fact]
    public void The_speed_goes_back_to_normal_when_the_buttons_go()
    {
        var (hands, speed) = Battle();
        // Pausing first gives the test its point: a scale of 0 left behind would freeze the world
        // with no button to start it again.
        Press(hands, speed, "Pause");
        hands.World.Destroy(speed.SceneObject);
        hands.Frame();
        Assert.Equal(1f, hands.World.Time.TimeScale);
    }
}
