/*
 * Checks when sounds start, stop and change, by stepping a world and reading the audio sources and
 * counters instead of listening. World() gives each test a fresh world, and Clip() fetches a clip
 * by name from the sound bank of that world's context. The tests cover bursts of ambience, motor
 * volumes, fades, pitch slides and button clicks. Routines started on a source run on as the world
 * is stepped, except those of no time, which must be finished when StartRoutine returns.
 */
using System.Numerics;
using FenwoldDevelopment;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Sound;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Sound;

public class SoundTests
{
    private static World World()
    {
        var (context, _) = BattleFixture.Context();
        return BattleFixture.World(context);
    }

    private static AudioClip Clip(World world, string name) => SoundBank.Instance(world.Context!)[name]!;

    /// <summary>
    /// The clips in a burst are the whole numbers from 0 that lie below the draw: 1.4 has 0 and 1
    /// below it and gives two clips, 2.4 has 0, 1 and 2 and gives three.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2)]   // a draw in [1, 2]: two clips unless it is exactly 1
    [InlineData(2f, 2f, 3)]
    public void An_ambience_burst_plays_the_whole_numbers_below_its_draw_from_one_side(float min, float max, int clips)
    {
        var world = World();
        var ambience = world.CreateObject("Ambience").Add<AmbienceSoundsBehaviour>(a =>
        {
            a._sounds = new[] { Clip(world, GameSounds.DistantBattle), Clip(world, GameSounds.Explosion) };
            a._minTimeBetweenSounds = 1f; a._maxTimeBetweenSounds = 2f;
            a._minSequenceLength = min; a._maxSequenceLength = max;
        });
        // A second world without the ambience is stepped just as long. If the ambience drew from
        // the world's random source, the next draws of the two worlds, compared at the end, would
        // no longer match.
        var silent = World();
        world.StepSeconds(60f, 0.05f);
        silent.StepSeconds(60f, 0.05f);
        Assert.True(ambience.BurstLengths.Count >= 5);
        // The last burst is left out because it may still be playing when the 60 s are over.
        Assert.All(ambience.BurstLengths.Take(ambience.BurstLengths.Count - 1), n => Assert.Equal(clips, n));
        Assert.Equal(ambience.BurstPans.Count, ambience.BurstPans.Distinct().Count()); // a new side for every burst
        // the world's own draws are left alone: a seeded battle goes the same with or without the sound
        Assert.Equal(silent.Random.Range(0, int.MaxValue), world.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void A_vehicles_motor_trades_the_idle_hum_for_the_driving_noise_with_speed()
    {
        var world = World();
        var vehicle = world.CreateObject("Vehicle");
        var move = vehicle.Add<TopDownMovementController>(m => { m.maxSpeed = 2f; m._doUsePathfinding = false; });
        var motor = world.CreateObject("Motor", vehicle.Transform).AddComponent<MovementSoundsBehaviour>();
        motor.Setup(Clip(world, GameSounds.MotorHum), Clip(world, GameSounds.MotorIdle));
        world.StepFrames(1);
        Assert.Equal(0f, motor._audio!.Volume);
        // At a standstill only the idle hum is heard, at 0.5. At full speed, 2 of 2, the two
        // volumes have changed places.
        Assert.Equal(0.5f, motor._idleAudio!.Volume);
        Assert.Equal("Idle audio", motor._idleAudio.SceneObject.Name);
        move.CurrentSpeed = 2f;
        world.StepFrames(1);
        Assert.Equal(0.5f, motor._audio.Volume, 2);
        Assert.Equal(0f, motor._idleAudio.Volume, 2);

        var car = world.CreateObject("Car");
        car.Add<TopDownMovementController>(m => { m.maxSpeed = 4f; m._doUsePathfinding = false; m.CurrentSpeed = 1f; });
        var quiet = world.CreateObject("Motor", car.Transform).AddComponent<MovementSoundsBehaviour>();
        // Without an idle clip neither the second source nor its child object may be made, so code
        // using the idle source has to allow for null.
        quiet.Setup(Clip(world, GameSounds.MotorHum), null);
        Assert.Null(quiet._idleAudio);
        Assert.Null(car.Transform.Find("Motor")!.Find("Idle audio"));
    }

    [Fact]
    public void A_fade_of_no_time_stops_at_once_and_any_other_takes_a_second_of_game_time()
    {
        var world = World();
        var source = world.CreateObject("Source").Add<AudioSource>(a => { a.Clip = Clip(world, GameSounds.DistantBattle); a.Loop = true; });
        source.Play();
        source.Volume = 0.8f;
        source.StartRoutine(SoundUtils.FadeOutSound(source, 0f, null));
        // There is no step between starting the fade and this check, so it must finish within the
        // call itself, and the volume is left untouched at 0.8.
        Assert.False(source.IsPlaying);
        Assert.Equal(0.8f, source.Volume);

        source.Volume = 1f;
        source.Play();
        // The 5 passed here does not stretch the fade: it is still playing after 0.9 s and has
        // stopped by 1.1 s.
        source.StartRoutine(SoundUtils.FadeOutSound(source, 5f, null));
        world.StepSeconds(0.9f);
        Assert.True(source.IsPlaying);
        world.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);
        // The volume is back at its value from before the fade, so the source can be played again
        // without setting it anew.
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void A_pitch_slide_runs_between_its_pitches_and_one_of_no_time_plays_only_the_finish()
    {
        var world = World();
        var source = world.CreateObject("Source").Add<AudioSource>(a => a.Pitch = 1f);
        var tick = Clip(world, GameSounds.ButtonDown);
        var done = Clip(world, GameSounds.ButtonUp);
        source.StartRoutine(SoundUtils.PlayPitchingSound(new PitchingSoundSettings(source, tick, 1f, 2f, 1f, done), reversePitch: true));
        world.StepSeconds(0.5f);
        // Half way through a slide of one second between 1 and 2 the pitch is near 1.5, and the
        // tick loops to fill the time. After 1.1 s the finish clip has replaced it, at pitch 1 and
        // without looping.
        Assert.InRange(source.Pitch, 1.4f, 1.6f);
        Assert.True(source.Loop);
        world.StepSeconds(0.6f);
        Assert.Equal((1f, false, done), (source.Pitch, source.Loop, source.Clip));

        source.StartRoutine(SoundUtils.PlayPitchingSound(source, tick, 0.5f, 3f, 0f, done));
        // With no time to slide, the finish clip is set at once and the pitch stays at 1, taking
        // neither 0.5 nor 3.
        Assert.Equal((1f, done), (source.Pitch, source.Clip));
    }

    [Fact]
    public void Buttons_tick_and_click_and_one_that_hides_itself_is_still_heard()
    {
        var world = World();
        var canvas = UICanvas.CreateScreen(world, "Screen");
        var plain = canvas.AddChild<UIButton>("Plain", b => b.Place(UIAnchor.Centre, new Vector2(-300, 0), new Vector2(200, 80)));
        var hiding = canvas.AddChild<UIButton>("Hiding", b => b.Place(UIAnchor.Centre, new Vector2(300, 0), new Vector2(200, 80)));
        // The button switches its own object off on the click, so the sound of the release cannot
        // depend on a source on that object.
        hiding.OnClick.Add(() => hiding.SceneObject.SetActive(false));
        world.StepFrames(1);
        // The sound component is put on by the installer and not by this test, so it can be
        // fetched only after a frame has run.
        hiding.GetComponent<ButtonSoundBehaviour>()!._playOneShot = true;
        world.StepFrames(1); // the clicks added by the installer start
        var ui = UISystem.Instance(world);
        // Presses in one frame and releases in the next. In each, the input frame is begun, the
        // pointer set and the interface processed before the world steps; with both in one frame
        // the press would be overwritten before it was seen.
        void Tap(UIButton b)
        {
            var at = b.ScreenRect.Centre;
            world.Input.BeginFrame(); world.Input.SetPointer(at, Trenchline.Engine.Input.PointerButton.Primary, true); ui.ProcessInput(); world.Step(1f / 60f);
            world.Input.BeginFrame(); world.Input.SetPointer(at, Trenchline.Engine.Input.PointerButton.Primary, false); ui.ProcessInput(); world.Step(1f / 60f);
        }
        Tap(plain);
        var sounds = plain.GetComponent<ButtonSoundBehaviour>()!;
        // One clip belongs to the press and one to the release, so a full tap plays two and leaves
        // the release clip on the source.
        Assert.Equal(2, sounds.ClipsPlayed);
        Assert.Equal(GameSounds.ButtonUp, plain.GetComponent<AudioSource>()!.Clip!.Name);

        Tap(hiding);
        Assert.False(hiding.SceneObject.ActiveSelf);
        // The click of the hidden button is waiting on the world's detached player, which is apart
        // from the button and so is not switched off with it.
        Assert.Contains(ButtonSoundBehaviour.Detached(world).PendingOneShots, c => c.Name == GameSounds.ButtonUp);
    }
}
