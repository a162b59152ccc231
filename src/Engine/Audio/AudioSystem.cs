using System.Numerics;
using Trenchline.Engine.Rendering;

namespace Trenchline.Engine.Audio;

/// <summary>
/// Steps every sound source of a world once a frame: advances the playing clips (a finished clip stops unless it
/// loops), places them against the listener (an <see cref="AudioListener"/>, else the camera) and mirrors the
/// result to the back end. Sources keep playing in scaled time: a paused game pauses its sounds' clocks.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly HashSet<AudioSource> _registered = new(ReferenceEqualityComparer.Instance);
    // the sources as a pass began (a pass may drop some), kept for the next pass instead of a new array
    private readonly List<AudioSource> _pass = new();

    private List<AudioSource> Pass()
    {
        _pass.Clear();
        _pass.AddRange(_sources);
        return _pass;
    }
    private readonly Dictionary<AudioSource, (int Voice, int PlayCount)> _voices = new();
    private int _nextVoice = 1;

    private AudioSystem(World world) => _world = world;

    /// <summary>Installs the world's audio (before any sound source is enabled).</summary>
    public static AudioSystem Install(World world) => world.Services.Install(new AudioSystem(world));

    /// <summary>The world's installed audio; fails naming the world when it has none.</summary>
    public static AudioSystem Instance(World world) => world.Services.Get<AudioSystem>();

    /// <summary>Overall volume 0..1 (the settings' sound volume).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The back end: the one the window put in the context, else silence.</summary>
    public IAudioBackend Backend =>
        BackendOverride ?? (_world.Context is { } c && c.Services.TryGet<IAudioBackend>(out var backend) ? backend : SilentAudioBackend.Instance);
    public IAudioBackend? BackendOverride { get; set; }

    public Vector3 ListenerPosition { get; private set; }
    public Vector3 ListenerRight { get; private set; } = Vector3.UnitX;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal int NextVoiceId() => _nextVoice++;

    // every shot fired plays a one-shot: finished ones are kept for the next instead of made anew
    private readonly Stack<AudioSource.OneShot> _spareShots = new();

    internal AudioSource.OneShot TakeOneShot()
    {
        if (!_spareShots.TryPop(out var shot)) return new AudioSource.OneShot();
        shot.Time = 0f;
        shot.Started = false;
        return shot;
    }

    internal void RecycleOneShots(AudioSource s)
    {
        foreach (var o in s.OneShots) Recycle(o);
        s.OneShots.Clear();
    }

    private void Recycle(AudioSource.OneShot o)
    {
        o.Clip = null!;
        _spareShots.Push(o);
    }

    internal void Register(AudioSource s) { if (_registered.Add(s)) _sources.Add(s); }

    internal void Unregister(AudioSource s)
    {
        if (_registered.Remove(s)) _sources.Remove(s);
        if (RemoveVoice(s, out var v)) Backend.Stop(v.Voice);
    }

    // whether a source holds a voice here is also kept on the source, so the silent ones (most of a
    // battle's) are passed over without a lookup each frame; the table stays the record
    private void SetVoice(AudioSource s, (int Voice, int PlayCount) voice)
    {
        _voices[s] = voice;
        s.VoiceIn = this;
    }

    private bool RemoveVoice(AudioSource s, out (int Voice, int PlayCount) voice)
    {
        if (!_voices.Remove(s, out voice)) return false;
        if (ReferenceEquals(s.VoiceIn, this)) s.VoiceIn = null;
        return true;
    }

    /// <summary>Where the listener is: an active listener component, else the camera rig's eye, else the origin.</summary>
    public void FindListener()
    {
        if (_world.FirstActive<AudioListener>() is { IsActiveAndEnabled: true } l)
        {
            ListenerPosition = l.Transform.Position;
            ListenerRight = l.Transform.Right;
        }
        else if (_world.FirstActive<CameraRig>() is { } rig)
        {
            ListenerPosition = rig.Position;
            float y = rig.Yaw * MathX.Deg2Rad;
            ListenerRight = new Vector3(MathF.Cos(y), 0, -MathF.Sin(y));
        }
    }

    public void Update(World world)
    {
        FindListener();
        var backend = Backend;
        float dt = world.Time.FrameDeltaTime;
        var pass = Pass();
        for (int k = 0; k < pass.Count; k++)
        {
            var s = pass[k];
            if (s.IsDestroyed) { _registered.Remove(s); _sources.Remove(s); continue; }
            // most sources are silent most of the time (a battle has one per unit): nothing to place or stop
            if (!s.IsPlaying && s.OneShots.Count == 0 && !ReferenceEquals(s.VoiceIn, this)) continue;
            s.Spatialise(ListenerPosition, ListenerRight);
            float gain = s.EffectiveGain * MasterVolume;

            if (s.IsPlaying && s.Clip is { } clip)
            {
                if (!_voices.TryGetValue(s, out var v) || v.PlayCount != s.PlayCount)
                {
                    int id = _voices.TryGetValue(s, out var old) ? old.Voice : NextVoiceId();
                    SetVoice(s, (id, s.PlayCount));
                    backend.Start(id, clip, gain, s.EffectivePan, s.Pitch, s.Loop);
                }
                else backend.Update(v.Voice, gain, s.EffectivePan, s.Pitch);
                s.PlaybackTime += dt * s.Pitch;
                if (s.PlaybackTime >= clip.Length)
                {
                    if (s.Loop && clip.Length > 0) s.PlaybackTime %= clip.Length;
                    else s.Stop();
                }
            }
            if (!s.IsPlaying && RemoveVoice(s, out var stopped)) backend.Stop(stopped.Voice);

            for (int i = s.OneShots.Count - 1; i >= 0; i--)
            {
                var o = s.OneShots[i];
                if (!o.Started) { backend.Start(o.Id, o.Clip, gain * o.VolumeScale, s.EffectivePan, s.Pitch, false); o.Started = true; }
                else backend.Update(o.Id, gain * o.VolumeScale, s.EffectivePan, s.Pitch);
                o.Time += dt * s.Pitch;
                if (o.Time >= o.Clip.Length) { backend.Stop(o.Id); s.OneShots.RemoveAt(i); Recycle(o); }
            }
        }
    }

    public void OnObjectDestroyed(SceneObject obj)
    {
        // a destroyed object's sources were disabled and have left already; any still here are its own
        // (every object of a dying unit comes through here: look at its components, not at every source)
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is AudioSource s && _registered.Contains(s)) StopAll(s);
    }

    private void StopAll(AudioSource s)
    {
        if (RemoveVoice(s, out var v)) Backend.Stop(v.Voice);
        foreach (var o in s.OneShots) Backend.Stop(o.Id);
        RecycleOneShots(s);
        if (_registered.Remove(s)) _sources.Remove(s);
    }

    public void Dispose(World world)
    {
        foreach (var s in _sources.ToArray()) StopAll(s);
        foreach (var (s, v) in _voices)
        {
            Backend.Stop(v.Voice);
            if (ReferenceEquals(s.VoiceIn, this)) s.VoiceIn = null;
        }
        _voices.Clear();
    }
}
