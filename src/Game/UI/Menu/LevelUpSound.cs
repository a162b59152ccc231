using Trenchline.Engine.Audio;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The level-up pop-up's fanfare: three rising bugle notes and a held fourth, made once from tones.</summary>
public static class LevelUpSound
{
    public const string Name = "level_up";
    private const int Rate = 22050;

    private static readonly Lazy<AudioClip> _clip = new(Make);

    public static AudioClip Clip => _clip.Value;

    private static AudioClip Make()
    {
        // G4, C5, E5, then G5 held: a bugle's open notes
        (float Hz, float Start, float Length)[] notes = { (392f, 0f, 0.16f), (523.25f, 0.15f, 0.16f), (659.25f, 0.3f, 0.16f), (783.99f, 0.45f, 0.55f) };
        int total = (int)(Rate * 1.05f);
        var mix = new float[total];
        foreach (var (hz, start, length) in notes)
        {
            int from = (int)(start * Rate), count = (int)(length * Rate);
            for (int i = 0; i < count && from + i < total; i++)
            {
                float t = i / (float)Rate;
                // quick attack, gentle fall, a few brassy overtones
                float envelope = MathF.Min(1f, t / 0.015f) * MathF.Exp(-2.2f * t / length);
                float w = 2f * MathF.PI * hz * t;
                mix[from + i] += envelope * (MathF.Sin(w) + 0.45f * MathF.Sin(2f * w) + 0.25f * MathF.Sin(3f * w) + 0.1f * MathF.Sin(4f * w));
            }
        }
        float peak = mix.Max(MathF.Abs);
        var pcm = new short[total];
        for (int i = 0; i < total; i++) pcm[i] = (short)(mix[i] / (peak > 0f ? peak : 1f) * 0.6f * short.MaxValue);
        return new AudioClip(Name, Rate, pcm);
    }
}
