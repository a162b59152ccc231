using Raylib_cs;
using Trenchline.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Trenchline.Engine.Raylib;

/// <summary>
/// Plays the engine's voices through raylib: one loaded sound per clip (from its in-memory PCM), one alias per
/// voice so a clip can sound several times at once. Used only when the window found a sound card.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, bool Loop, AudioClip Clip)> _voices = new();
    private readonly Stack<(AudioClip Clip, Sound Alias)> _spare = new();

    public bool IsAudible => true;

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            s = RL.LoadSoundFromWave(wave); // copies the samples
        }
        _sounds[clip] = s;
        return s;
    }

    public void Start(int voice, AudioClip clip, float gain, float pan, float pitch, bool loop)
    {
        Stop(voice);
        var baseSound = SoundOf(clip);
        if (!RL.IsSoundValid(baseSound)) return;
        var alias = RL.LoadSoundAlias(baseSound);
        _voices[voice] = (alias, loop, clip);
        Apply(alias, gain, pan, pitch);
        RL.PlaySound(alias);
    }

    public void Update(int voice, float gain, float pan, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Apply(v.Alias, gain, pan, pitch);
        if (v.Loop && !RL.IsSoundPlaying(v.Alias)) RL.PlaySound(v.Alias);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && RL.IsSoundPlaying(v.Alias);

    private static void Apply(Sound s, float gain, float pan, float pitch)
    {
        RL.SetSoundVolume(s, Math.Clamp(gain, 0f, 1f));
        RL.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 3f));
        // raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle
        RL.SetSoundPan(s, Math.Clamp(0.5f - pan * 0.5f, 0f, 1f));
    }

    public void Dispose()
    {
        foreach (var v in _voices.Keys.ToArray()) Stop(v);
        foreach (var s in _sounds.Values) RL.UnloadSound(s);
        _sounds.Clear();
    }
}

/// <summary>Registers the sound back end: raylib's when the sound card opened, else silence (never an error for the player).</summary>
public sealed class AudioPlugin : IWindowPlugin
{
    private RaylibAudioBackend? _backend;

    public int Order => -100;

    public void Attach(RaylibApp app, GameContext context)
    {
        if (app.AudioReady)
        {
            _backend = new RaylibAudioBackend();
            context.Services.Install<IAudioBackend>(_backend);
        }
        else context.Services.Install<IAudioBackend>(SilentAudioBackend.Instance);
    }

    public void Detach()
    {
        _backend?.Dispose();
        _backend = null;
    }
}
