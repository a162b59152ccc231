using System.Numerics;

namespace Trenchline.Engine.Audio;

/// <summary>
/// A sound source on a scene object: a clip, volume, pitch, stereo pan, a spatial blend between flat (0) and
/// placed in the world (1) with a distance roll-off from the listener, looping, play, stop and one-shots.
/// Its playing state is kept here (also without a sound card); the back end only mirrors it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f, _pan;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnStart;
    /// <summary>0 = flat (interface, music), 1 = fully placed in the world.</summary>
    public float SpatialBlend;
    public RollOffMode RollOff = RollOffMode.Logarithmic;
    /// <summary>Full loudness up to this distance.</summary>
    public float MinDistance = 5f;
    /// <summary>Silent (linear) or no quieter (logarithmic) beyond this distance; the custom curve is read in metres up to it.</summary>
    public float MaxDistance = 120f;
    public RollOffCurve? CustomRollOff;

    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) || value <= 0f ? 0.01f : Math.Min(value, 3f); }
    /// <summary>-1 = left, 0 = centre, 1 = right.</summary>
    public float StereoPan { get => _pan; set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }

    public bool IsPlaying { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; internal set; }

    /// <summary>The gain and pan the back end uses this frame (after roll-off and spatial pan).</summary>
    /// <summary>Gain and pan for the listener, as of the last frame this source had sound to play.</summary>
    public float EffectiveGain { get; internal set; } = 1f;
    public float EffectivePan { get; internal set; }

    /// <summary>Bumped on every Play so the back end restarts its voice.</summary>
    internal int PlayCount;
    [NotCopied] internal AudioSystem? VoiceIn; // the audio that plays this source's voice now, if any
    internal readonly List<OneShot> OneShots = new();

    /// <summary>Clips started as one-shots that the sound system has not yet handed to the back end.</summary>
    public IEnumerable<AudioClip> PendingOneShots => OneShots.Select(o => o.Clip);

    internal sealed class OneShot
    {
        public AudioClip Clip = null!;
        public float VolumeScale = 1f;
        public float Time;
        public int Id;
        public bool Started;
    }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        PlaybackTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0f;
    }

    /// <summary>Plays a clip over whatever the source plays, with the source's settings.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        var system = AudioSystem.Instance(World);
        var shot = system.TakeOneShot();
        shot.Clip = clip;
        shot.VolumeScale = Math.Clamp(volumeScale, 0f, 1f);
        shot.Id = system.NextVoiceId();
        OneShots.Add(shot);
    }

    /// <summary>Gain of a roll-off at a distance (before volume and spatial blend).</summary>
    public float RollOffGain(float distance)
    {
        distance = MathF.Max(0f, distance);
        float min = MathF.Max(0.01f, MinDistance), max = MathF.Max(min, MaxDistance);
        switch (RollOff)
        {
            case RollOffMode.Linear:
                if (distance <= min) return 1f;
                if (distance >= max) return 0f;
                return 1f - (distance - min) / (max - min);
            case RollOffMode.Custom:
                return Math.Clamp(CustomRollOff?.Evaluate(Math.Min(distance, max)) ?? 1f, 0f, 1f);
            default:
                return min / MathF.Max(min, Math.Min(distance, max));
        }
    }

    /// <summary>Works out <see cref="EffectiveGain"/> and <see cref="EffectivePan"/> for a listener.</summary>
    public void Spatialise(Vector3 listenerPosition, Vector3 listenerRight)
    {
        float blend = Math.Clamp(SpatialBlend, 0f, 1f);
        var d = Transform.Position - listenerPosition;
        float dist = d.Length();
        float roll = RollOffGain(dist);
        EffectiveGain = Volume * (1f - blend + blend * roll);
        float side = dist > 1e-3f ? Vector3.Dot(d / dist, listenerRight) : 0f;
        EffectivePan = Math.Clamp(StereoPan + side * blend, -1f, 1f);
    }

    protected override void OnEnable() => AudioSystem.Instance(World).Register(this);

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        if (World.Services.TryGet<AudioSystem>(out var system))
        {
            system.RecycleOneShots(this);
            system.Unregister(this);
        }
        else OneShots.Clear();
    }

    /// <summary>Plays a clip once at a world point from a temporary object that removes itself when done.</summary>
    public static AudioSource PlayClipAtPoint(World world, AudioClip clip, Vector3 position, float volume = 1f, float spatialBlend = 1f)
    {
        var obj = world.CreateObject("One shot " + clip.Name, position);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.SpatialBlend = spatialBlend;
        s.Play();
        world.Destroy(obj, clip.Length + 0.1f);
        return s;
    }
}

/// <summary>What plays the sound. The window supplies one when there is a sound card; otherwise nothing is heard.</summary>
public interface IAudioBackend
{
    bool IsAudible { get; }
    /// <summary>Starts (or restarts) a voice: a clip with gain, pan (-1..1) and pitch.</summary>
    void Start(int voice, AudioClip clip, float gain, float pan, float pitch, bool loop);
    void Update(int voice, float gain, float pan, float pitch);
    void Stop(int voice);
    bool IsPlaying(int voice);
}

/// <summary>The back end of a machine without sound: accepts everything, plays nothing, never fails.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();
    public bool IsAudible => false;
    public void Start(int voice, AudioClip clip, float gain, float pan, float pitch, bool loop) { }
    public void Update(int voice, float gain, float pan, float pitch) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
}

/// <summary>A game's clips by name, made once per process and shared (the context keeps one).</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> _clips;

    public SoundBank(IDictionary<string, AudioClip> clips) => _clips = new Dictionary<string, AudioClip>(clips, StringComparer.Ordinal);

    public AudioClip? this[string name] => _clips.TryGetValue(name, out var c) ? c : null;
    public IReadOnlyCollection<AudioClip> Clips => _clips.Values;

    /// <summary>The context's installed bank; fails when the program start installed none.</summary>
    public static SoundBank Instance(GameContext context) => context.Services.Get<SoundBank>();
}
