using System.Collections;
using Trenchline.Engine;
using Trenchline.Engine.Audio;

namespace FenwoldTools.Sound;

/// <summary>A pitch slide's settings: the source and clip, the pitches at its start and end, its length and an optional clip to finish on.</summary>
public sealed record PitchingSoundSettings(AudioSource Audio, AudioClip? Clip, float StartPitch, float StopPitch, float Duration, AudioClip? ClipAtEnd = null);

/// <summary>Timed sound routines: a fade to silence and a pitch slide (meters that fill or empty use it).</summary>
public static class SoundUtils
{
    /// <summary>
    /// Lowers the volume by one a second until silent, then stops and restores the volume; a time of 0 stops at once.
    /// With a clip at the end, that clip plays at full volume, once, and the source stops after it (real time).
    /// </summary>
    public static IEnumerator FadeOutSound(AudioSource source, float time, AudioClip? clipAtEnd)
    {
        float volume = source.Volume;
        if (time == 0f)
        {
            source.Stop();
            yield break;
        }
        while (source.Volume > 0f)
        {
            source.Volume -= source.Time.DeltaTime;
            if (source.Volume > 0f) yield return null;
        }
        source.Stop();
        source.Volume = volume;
        if (clipAtEnd is null) yield break;
        source.Clip = clipAtEnd;
        source.Volume = 1f;
        source.Loop = false;
        source.Play();
        yield return new WaitRealSeconds(clipAtEnd.Length);
        source.Stop();
        source.Volume = volume;
    }

    /// <summary>Plays the clip looping while its pitch slides from start to stop over the duration, then the finishing clip at the former pitch.</summary>
    public static IEnumerator PlayPitchingSound(AudioSource source, AudioClip? clip, float startPitch, float stopPitch, float duration, AudioClip? finishClip)
    {
        float pitch = source.Pitch;
        float left = duration;
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        while (left > 0f)
        {
            float s = Math.Clamp(1f - left / duration, 0f, 1f);
            source.Pitch = startPitch + (stopPitch - startPitch) * s;
            left -= source.Time.DeltaTime;
            yield return null;
        }
        source.Pitch = pitch;
        source.Loop = false;
        source.Clip = finishClip;
        source.Play();
    }

    /// <summary>The slide of the settings; reversed, it runs from the stop pitch back to the start pitch (a falling meter).</summary>
    public static IEnumerator PlayPitchingSound(PitchingSoundSettings settings, bool reversePitch) =>
        reversePitch
            ? PlayPitchingSound(settings.Audio, settings.Clip, settings.StopPitch, settings.StartPitch, settings.Duration, settings.ClipAtEnd)
            : PlayPitchingSound(settings.Audio, settings.Clip, settings.StartPitch, settings.StopPitch, settings.Duration, settings.ClipAtEnd);
}
