using Trenchline.Engine.Audio;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The sound of an award: a short rising bugle call, synthesised once (the same on every run).</summary>
public static class AwardFanfare
{
    public const string Name = "award_fanfare";
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> _clip = new(Create);

    public static AudioClip Clip => _clip.Value;

    // C5, E5, G5 and a held C6: start and length in seconds
    private static readonly (float Hz, float Start, float Length)[] Notes =
    {
        (523.25f, 0.00f, 0.13f), (659.25f, 0.14f, 0.13f), (783.99f, 0.28f, 0.13f), (1046.5f, 0.42f, 0.55f),
    };

    private static AudioClip Create()
    {
        float seconds = Notes.Max(n => n.Start + n.Length) + 0.05f;
        var s = new float[(int)(seconds * SampleRate)];
        foreach (var (hz, start, length) in Notes)
        {
            int from = (int)(start * SampleRate), count = (int)(length * SampleRate);
            for (int i = 0; i < count && from + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                // a brassy tone: a few harmonics, a quick swell and a soft end
                float tone = 0f;
                for (int h = 1; h <= 5; h++) tone += MathF.Sin(2f * MathF.PI * hz * h * t) / (h * h * 0.6f + 0.4f);
                float attack = MathF.Min(1f, t / 0.012f), release = MathF.Min(1f, (length - t) / 0.04f);
                float vibrato = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.5f * t);
                s[from + i] += 0.28f * tone * attack * MathF.Max(0f, release) * vibrato;
            }
        }
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        return new AudioClip(Name, SampleRate, pcm);
    }
}
