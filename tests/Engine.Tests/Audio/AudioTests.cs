/*
 * Checks how sources, listener and world steps turn into calls on an audio backend. Setup places a
 * listener at the origin and a source at a chosen point, and swaps in a backend that records
 * voices instead of sounding them. Tests change the source, step the world so that the audio
 * system passes the change on, and then read the recorded voices. One test keeps the default
 * backend to cover a game without a sound device.
 */
using System.Numerics;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Rendering;

namespace Trenchline.Engine.Tests.Audio;

public class AudioTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds the latest gain, pan and pitch of each voice that was started and not yet stopped.
        /// </summary>
        public readonly Dictionary<int, (float Gain, float Pan, float Pitch)> Live = new();
        public bool IsAudible => true;
        public void Start(int voice, AudioClip clip, float gain, float pan, float pitch, bool loop) { Calls.Add($"start {clip.Name}"); Live[voice] = (gain, pan, pitch); }
        public void Update(int voice, float gain, float pan, float pitch) => Live[voice] = (gain, pan, pitch);
        /// <summary>
        /// Only a voice that is live is logged, so a repeated stop leaves no second entry in Calls.
        /// </summary>
        public void Stop(int voice) { if (Live.Remove(voice)) Calls.Add("stop"); }
        /// <summary>
        /// A voice here never runs out by itself. When one disappears, the audio system must have
        /// called Stop.
        /// </summary>
        public bool IsPlaying(int voice) => Live.ContainsKey(voice);
    }

    /// <summary>
    /// 500 samples at 1000 per second.
    /// </summary>
    private static readonly AudioClip Beep = new("beep", 1000, new short[500]); // half a second

    private static (World World, AudioSource Source, RecordingBackend Backend) Setup(Vector3 at)
    {
        var world = TestWorld.New();
        world.CreateObject("Ear", Vector3.Zero).AddComponent<AudioListener>();
        var s = world.CreateObject("Gun", at).AddComponent<AudioSource>();
        s.Clip = Beep;
        var backend = new RecordingBackend();
        // The override is in place before the first step, so the recorder sees the very first
        // Start.
        AudioSystem.Instance(world).BackendOverride = backend;
        return (world, s, backend);
    }

    /// <summary>
    /// The expected gains fit a near distance of 5 and a far one of 120. Logarithmic gives 5/20 =
    /// 0.25 and holds at 5/120 beyond the far distance; linear gives (120 - 62.5) / 115 = 0.5 and
    /// then falls to 0. Custom at 30 lies halfway between 0.8 and 0.4.
    /// </summary>
    [Theory]
    [InlineData(RollOffMode.Logarithmic, 2f, 1f)]
    [InlineData(RollOffMode.Logarithmic, 20f, 0.25f)]
    [InlineData(RollOffMode.Logarithmic, 500f, 5f / 120f)]
    [InlineData(RollOffMode.Linear, 5f, 1f)]
    [InlineData(RollOffMode.Linear, 62.5f, 0.5f)]
    [InlineData(RollOffMode.Linear, 200f, 0f)]
    [InlineData(RollOffMode.Custom, 30f, 0.6f)]
    public void Roll_off_gain_at_a_distance(RollOffMode mode, float distance, float gain)
    {
        var (world, s, _) = Setup(new Vector3(distance, 0, 0));
        s.RollOff = mode;
        s.CustomRollOff = new RollOffCurve((0, 1), (20, 0.8f), (40, 0.4f));
        Assert.Equal(gain, s.RollOffGain(distance), 4);
        world.Dispose();
    }

    [Fact]
    public void Spatial_blend_mixes_flat_and_placed_loudness_and_pans_to_the_side()
    {
        var (world, s, backend) = Setup(new Vector3(20, 0, 0));
        s.Volume = 0.8f; s.Pitch = 1.5f; s.SpatialBlend = 0.5f; s.StereoPan = -0.2f;
        s.Play();
        world.Step(0.1f);
        var (gain, pan, pitch) = Assert.Single(backend.Live.Values);
        // At distance 20 the roll-off is 0.25. Half flat and half placed gives 0.5 + 0.125 =
        // 0.625, times the volume 0.8 makes 0.5.
        Assert.Equal(0.8f * (0.5f + 0.5f * 0.25f), gain, 4);
        Assert.Equal(-0.2f + 0.5f, pan, 4); // to the listener's right
        Assert.Equal(1.5f, pitch);
        // Playback advances by step times pitch: 0.1 s at 1.5 is 0.15 s of the clip.
        Assert.Equal(0.15f, s.PlaybackTime, 4);
        s.SpatialBlend = 0f;
        world.Step(0.1f);
        // With no spatial part left, distance stops mattering and the volume alone remains.
        Assert.Equal(0.8f, backend.Live.Values.Single().Gain, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_clip_stops_at_its_end_unless_it_loops(bool loop, bool playing)
    {
        var (world, s, backend) = Setup(Vector3.Zero);
        s.Loop = loop;
        s.Play();
        // 40 frames are about 0.67 s, past the end of the half-second clip.
        world.StepFrames(40, 1f / 60f);
        Assert.Equal(playing, s.IsPlaying);
        Assert.Equal(playing, backend.Live.Count == 1);
    }

    [Fact]
    public void One_shots_play_over_the_source_and_at_a_point()
    {
        var (world, s, backend) = Setup(Vector3.Zero);
        s.PlayOneShot(Beep);
        s.PlayOneShot(Beep, 0.5f);
        world.Step(0.01f);
        Assert.Equal(2, backend.Live.Count);
        // One-shots have voices of their own and do not make the source count as playing.
        Assert.False(s.IsPlaying);
        var at = AudioSource.PlayClipAtPoint(world, Beep, new Vector3(0, 0, 40));
        world.Step(0.01f);
        Assert.Equal(3, backend.Live.Count);
        // One second outlasts all three clips. The object made for the sound at a point must go
        // with its voice.
        world.StepSeconds(1f);
        Assert.Empty(backend.Live);
        Assert.True(at.IsDestroyed);
    }

    [Fact]
    public void Stop_and_destroy_stop_the_voice()
    {
        var (world, s, backend) = Setup(Vector3.Zero);
        s.Loop = true;
        s.Play();
        world.Step(0.01f);
        s.Stop();
        // Each change is followed by a step because the voices are looked at after the world has
        // moved on.
        world.Step(0.01f);
        Assert.Empty(backend.Live);
        s.Play();
        world.Step(0.01f);
        world.Destroy(s.SceneObject);
        world.Step(0.01f);
        Assert.Empty(backend.Live);
        Assert.Equal(new[] { "start beep", "stop", "start beep", "stop" }, backend.Calls);
    }

    [Fact]
    public void Without_a_listener_the_camera_hears_and_without_a_device_nothing_fails()
    {
        var world = TestWorld.New();
        var rig = world.CreateObject("Camera").AddComponent<CameraRig>();
        // The source sits exactly where the camera is, so even a fully spatial sound keeps its
        // gain of 1.
        var s = world.CreateObject("Gun", rig.Position).AddComponent<AudioSource>();
        s.Clip = Beep; s.SpatialBlend = 1f; s.Volume = 1f;
        s.Play();
        world.Step(0.01f);
        Assert.Same(SilentAudioBackend.Instance, AudioSystem.Instance(world).Backend);
        Assert.Equal(rig.Position, AudioSystem.Instance(world).ListenerPosition);
        Assert.Equal(1f, s.EffectiveGain, 4);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Volume_pitch_and_pan_stay_in_range()
    {
        var (_, s, _) = Setup(Vector3.Zero);
        // Not-a-number volume becomes 0, a negative pitch the small positive 0.01, and a pan of 7
        // the limit 1.
        s.Volume = float.NaN; s.Pitch = -1; s.StereoPan = 7;
        Assert.Equal((0f, 0.01f, 1f), (s.Volume, s.Pitch, s.StereoPan));
    }
}
