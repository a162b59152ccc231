/*
 * Turns a sound's name into a finished clip by arithmetic alone. Install calls CreateAll, which
 * runs Create on each entry of Names; Create seeds a Noise from the name, lets one recipe fill a
 * float buffer and hands that to ToPcm for scaling to 16 bits. The recipes share Buffer, LowPass
 * and Mix, and some are built from others, as Burst is from Shot. The only state is the Noise
 * passed along, so the order of draws within a clip decides how it sounds.
 */
using Trenchline.Engine;
using Trenchline.Engine.Audio;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The game's sounds, synthesised at start from noise, tones and envelopes (nothing to download). Every clip is
/// made from a fixed seed, so the same sound comes out on every run.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Recipes turn a sample index into seconds by dividing by this. Voice's damping and Whoosh's
    /// smoothing factors are per sample instead, so another rate would change their tone.
    /// </summary>
    public const int SampleRate = 22050;

    // the names content uses for them
    public const string RifleShot = "rifle_shot", MachineGunBurst = "mg_burst", PistolShot = "pistol_shot", Explosion = "explosion",
        GrenadeBounce = "grenade_bounce", ReloadClick = "reload_click", Equip = "equip", ButtonDown = "button_down", ButtonUp = "button_up",
        MotorHum = "motor_hum", MotorIdle = "motor_idle", DistantBattle = "battle_rumble", Footstep = "footsteps",
        FlameWhoosh = "flame_whoosh", Grunt = "grunt", DeathCry = "death_cry", Scream = "scream",
        Order = "order", ShellWhistle = "shell_whistle";

    /// <summary>
    /// Each entry needs an arm in Create's switch, or CreateAll throws; a constant left out of this
    /// list gets no clip in the bank and Has denies it.
    /// </summary>
    public static readonly string[] Names = { RifleShot, MachineGunBurst, PistolShot, Explosion, GrenadeBounce, ReloadClick, Equip, ButtonDown, ButtonUp, MotorHum, MotorIdle, DistantBattle, Footstep, FlameWhoosh, Grunt, DeathCry, Scream, Order, ShellWhistle };

    /// <summary>Makes every clip of the game.</summary>
    public static bool Has(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Synthesises every clip and installs them as the context's sound bank (program start).</summary>
    public static SoundBank Install(GameContext context) => context.Services.Install(new SoundBank(CreateAll()));

    public static Dictionary<string, AudioClip> CreateAll()
    {
        var d = new Dictionary<string, AudioClip>();
        foreach (var n in Names) d[n] = Create(n);
        return d;
    }

    public static AudioClip Create(string name)
    {
        // Seeding from the name gives a clip the same noise whichever clips were made before it.
        var rng = new Noise(Fnv(name));
        float[] s = name switch
        {
            RifleShot => Shot(rng, 0.55f, crack: 1f, body: 180f, decay: 9f),
            PistolShot => Shot(rng, 0.32f, crack: 0.8f, body: 260f, decay: 16f),
            MachineGunBurst => Burst(rng),
            Explosion => Boom(rng, 1.6f, 55f, 2.6f),
            GrenadeBounce => Bounce(rng),
            ReloadClick => Clicks(rng, new[] { 0.0f, 0.16f, 0.3f }, 0.5f),
            Equip => Equipping(rng),
            ButtonDown => Tick(rng, 1500f, 0.05f, 0.7f),
            ButtonUp => Tick(rng, 2200f, 0.06f, 0.6f),
            MotorHum => Motor(rng, 1.0f, 62f, 0.6f, 0.35f),
            MotorIdle => Motor(rng, 1.0f, 34f, 0.35f, 0.15f),
            DistantBattle => Rumble(rng),
            Footstep => Step(rng),
            FlameWhoosh => Whoosh(rng),
            Grunt => Voice(rng, 0.22f, 150f, 120f, 0.9f),
            DeathCry => Voice(rng, 0.7f, 240f, 110f, 1f),
            Scream => Voice(rng, 1.0f, 420f, 300f, 0.8f),
            Order => Acknowledge(rng),
            ShellWhistle => Whistle(rng),
            _ => throw new ArgumentException($"no sound called {name}", nameof(name)),
        };
        // ToPcm scales the whole clip to one peak, so an overall factor such as Grunt's loudness
        // of 0.9 cancels out here; levels matter only between parts mixed into one clip.
        return new AudioClip(name, SampleRate, ToPcm(s));
    }

    /// <summary>
    /// A rough voice: a buzzing pitch sliding from <paramref name="startHz"/> to <paramref name="endHz"/>,
    /// shaped by two vowel resonances and a little breath, swelling and fading.
    /// </summary>
    private static float[] Voice(Noise rng, float seconds, float startHz, float endHz, float loudness)
    {
        var s = Buffer(seconds);
        float phase = 0f, f1 = 0f, f1v = 0f, f2 = 0f, f2v = 0f;
        // Each resonance's angle per sample; its square is the spring stiffness below, about 0.04
        // for 700 Hz.
        const float w1 = 2f * MathF.PI * 700f / SampleRate, w2 = 2f * MathF.PI * 1200f / SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            // The last sample lies just before the end, so u stays below 1 and the fractional
            // power in the envelope never gets a negative base, which would give NaN.
            float t = i / (float)SampleRate, u = t / seconds;
            float hz = startHz + (endHz - startHz) * u + 6f * MathF.Sin(2f * MathF.PI * 5.5f * t);
            // Summing the phase step by step keeps the wave continuous while the pitch slides.
            phase += hz / SampleRate;
            float buzz = 2f * (phase - MathF.Floor(phase)) - 1f + 0.15f * rng.Next();
            // two damped resonators pick out the vowel
            f1v += (buzz - f1) * w1 * w1 - f1v * 0.08f; f1 += f1v;
            f2v += (buzz - f2) * w2 * w2 - f2v * 0.1f; f2 += f2v;
            float env = MathF.Min(1f, t / 0.03f) * MathF.Pow(1f - u, 1.6f);
            s[i] = (f1 * 0.6f + f2 * 0.4f) * env * loudness * 0.5f;
        }
        return s;
    }

    /// <summary>An order taken: a click of the handset and a short word.</summary>
    private static float[] Acknowledge(Noise rng)
    {
        var s = Buffer(0.4f);
        Mix(s, Tick(rng, 1800f, 0.04f, 0.9f), 0, 0.8f);
        // The word starts at sample 1323 and ends at 0.34 s, inside the 0.4 s buffer. It draws
        // from the same noise after the click, so swapping the two calls would change both.
        Mix(s, Voice(rng, 0.28f, 210f, 170f, 0.9f), (int)(0.06f * SampleRate), 1f);
        return s;
    }

    /// <summary>An incoming shell: a whistle falling in pitch and growing louder.</summary>
    private static float[] Whistle(Noise rng)
    {
        var s = Buffer(1.3f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate, u = t / 1.3f;
            phase += (1500f - 900f * u) / SampleRate;
            // Three factors: a 0.2 s fade-in, a rise from 0.3 to full, and a fade over the last
            // twentieth (65 ms) so the clip doesn't stop with a click.
            float env = MathF.Min(1f, t / 0.2f) * (0.3f + 0.7f * u) * MathF.Min(1f, (1f - u) / 0.05f);
            s[i] = (MathF.Sin(2f * MathF.PI * phase) + 0.05f * rng.Next()) * env;
        }
        return s;
    }

    /// <summary>A roar of burning fuel: low-passed noise that swells and dies away, with a flutter.</summary>
    private static float[] Whoosh(Noise rng)
    {
        int n = (int)(0.9f * SampleRate);
        var o = new float[n];
        float low = 0f, lower = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.08f) * MathF.Exp(-2.6f * MathF.Max(0f, t - 0.08f));
            float flutter = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 17f * t);
            low += (rng.Next() - low) * 0.18f;
            // A second smoothing pass over the first cuts the hiss more steeply than one pass
            // could.
            lower += (low - lower) * 0.25f;
            o[i] = lower * env * flutter * 2.2f;
        }
        return o;
    }

    /// <summary>
    /// FNV-1a over the characters; string.GetHashCode would not do, as .NET varies it from run to
    /// run. Setting the lowest bit keeps the seed from being zero.
    /// </summary>
    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) { h ^= c; h *= 16777619; }
        return h | 1u;
    }

    /// <summary>
    /// A xorshift generator giving values from -1 to 1. Its state must not start at zero, because
    /// zero only ever yields zero.
    /// </summary>
    private sealed class Noise
    {
        private uint _s;
        public Noise(uint seed) => _s = seed;
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s / (float)uint.MaxValue * 2f - 1f; }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static short[] ToPcm(float[] s)
    {
        // The tiny floor keeps a silent or empty buffer from dividing by zero; otherwise the
        // loudest sample lands at 0.89 * 32767, about 29163.
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        float k = 0.89f / peak; // normalise with headroom
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(s[i] * k * 32767f), -32768f, 32767f);
        return pcm;
    }

    /// <summary>One-pole low-pass.</summary>
    private static void LowPass(float[] s, float cutoff)
    {
        // The share of the gap to the input closed at each sample: about 0.23 for a 900 Hz cutoff.
        // The buffer is filtered in place.
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate), y = 0;
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
    }

    /// <summary>
    /// Adds onto what is already there; samples falling before the start or past the end of the
    /// target are dropped, so a part may overhang.
    /// </summary>
    private static void Mix(float[] into, float[] add, int offset, float gain)
    {
        for (int i = 0; i < add.Length && offset + i < into.Length; i++) if (offset + i >= 0) into[offset + i] += add[i] * gain;
    }

    private static float[] Shot(Noise rng, float seconds, float crack, float body, float decay)
    {
        var s = Buffer(seconds);
        var low = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = rng.Next();
            s[i] = n * crack * MathF.Exp(-t * 60f);                 // the crack
            low[i] = n * MathF.Exp(-t * decay);                      // the blast tail
            // The t * (1 - t) phase makes the thump's pitch fall: a 180 Hz body has sunk to 72 Hz
            // after 0.3 s.
            low[i] += MathF.Sin(2 * MathF.PI * body * t * (1f - t)) * MathF.Exp(-t * decay * 1.5f) * 0.6f;
        }
        // Only the tail is dulled; filtering after the sum would blunt the crack too.
        LowPass(low, 900f);
        for (int i = 0; i < s.Length; i++) s[i] += low[i] * 1.4f;
        return s;
    }

    private static float[] Burst(Noise rng)
    {
        var s = Buffer(0.95f);
        for (int k = 0; k < 7; k++)
        {
            var shot = Shot(rng, 0.3f, 0.9f, 200f + k * 3f, 14f);
            // Shots start 95 ms apart, the seventh at 0.57 s, and each lasts 0.3 s, so they
            // overlap yet end before 0.95 s. The gain varies between 0.6 and 1.
            Mix(s, shot, (int)(k * 0.095f * SampleRate), 0.8f + 0.2f * rng.Next());
        }
        return s;
    }

    private static float[] Boom(Noise rng, float seconds, float pitch, float decay)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * decay);
            // The shrinking phase slides the tone down: 55 Hz is near 22 Hz after half a second.
            s[i] = rng.Next() * env + MathF.Sin(2 * MathF.PI * pitch * t * MathF.Exp(-t * 0.8f)) * env * 0.9f;
        }
        // Must run before the crack is added, or it would smother the crack's high frequencies.
        LowPass(s, 420f);
        // a sharp crack at the front
        for (int i = 0; i < s.Length && i < SampleRate / 20; i++) s[i] += rng.Next() * 0.35f * MathF.Exp(-i / (float)SampleRate * 70f);
        return s;
    }

    private static float[] Tick(Noise rng, float freq, float seconds, float noise)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // By 0.05 s the decay is down to about 1 percent, so these short buffers end almost
            // silent.
            s[i] = (MathF.Sin(2 * MathF.PI * freq * t) + rng.Next() * noise) * MathF.Exp(-t * 90f);
        }
        return s;
    }

    private static float[] Clicks(Noise rng, float[] at, float seconds)
    {
        var s = Buffer(seconds);
        // Each click is 500 Hz lower and 0.15 quieter than the one before: 2600, 2100 and 1600 Hz
        // for the reload.
        for (int k = 0; k < at.Length; k++) Mix(s, Tick(rng, 2600f - k * 500f, 0.05f, 1.2f), (int)(at[k] * SampleRate), 1f - k * 0.15f);
        return s;
    }

    private static float[] Bounce(Noise rng)
    {
        var s = Buffer(0.7f);
        // The gaps shrink (0.26, 0.19, 0.12 s) as a settling bounce does, and the hits weaken to a
        // half, a third and a quarter.
        float[] at = { 0f, 0.26f, 0.45f, 0.57f };
        for (int k = 0; k < at.Length; k++)
        {
            var hit = Buffer(0.08f);
            for (int i = 0; i < hit.Length; i++)
            {
                float t = i / (float)SampleRate;
                hit[i] = (MathF.Sin(2 * MathF.PI * 850f * t) * 0.7f + rng.Next() * 0.5f) * MathF.Exp(-t * 60f);
            }
            Mix(s, hit, (int)(at[k] * SampleRate), 1f / (1 + k));
        }
        return s;
    }

    private static float[] Equipping(Noise rng)
    {
        var s = Buffer(0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = rng.Next() * 0.25f * MathF.Exp(-MathF.Pow((t - 0.12f) * 14f, 2));  // cloth rustle
        }
        // Softens the rustle only; the click is mixed in afterwards and stays bright.
        LowPass(s, 2500f);
        Mix(s, Tick(rng, 1200f, 0.06f, 0.9f), (int)(0.28f * SampleRate), 0.9f);
        return s;
    }

    private static float[] Motor(Noise rng, float seconds, float freq, float rough, float noise)
    {
        // loops cleanly: whole cycles of the base tone over the clip
        var s = Buffer(seconds);
        // Rounds to whole cycles, so 62.4 Hz over one second becomes 62.
        float f = MathF.Round(freq * seconds) / seconds;
        var n = Buffer(seconds);
        for (int i = 0; i < n.Length; i++) n[i] = rng.Next();
        LowPass(n, 300f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float ph = 2 * MathF.PI * f * t;
            float saw = 0;
            for (int h = 1; h <= 6; h++) saw += MathF.Sin(ph * h) / h;
            // Throbs at half the base tone, so the cycle count must be even for the throb to meet
            // itself at the loop: 62 gives 31 throbs, 34 gives 17.
            float firing = 0.6f + 0.4f * MathF.Sin(ph * 0.5f);
            s[i] = saw * firing * rough + n[i] * noise * 3f;
        }
        LowPass(s, 700f);
        return s;
    }

    private static float[] Rumble(Noise rng)
    {
        var s = Buffer(3.0f);
        for (int i = 0; i < s.Length; i++) s[i] = rng.Next() * 0.15f;
        for (int k = 0; k < 6; k++)
        {
            var boom = Boom(rng, 1.2f, 38f + k * 4f, 2.2f);
            // Starts are 0.45 s apart, shifted by up to 0.1 s; the last booms overrun the 3 s
            // buffer and Mix cuts them off.
            Mix(s, boom, (int)((0.1f + k * 0.45f + 0.1f * rng.Next()) * SampleRate), 0.5f + 0.3f * MathF.Abs(rng.Next()));
        }
        // Takes the edge off the cracks Boom adds, which would otherwise sound close by.
        LowPass(s, 260f);
        return s;
    }

    private static float[] Step(Noise rng)
    {
        var s = Buffer(0.18f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Rises over 2.5 ms, then dies away quickly.
            s[i] = rng.Next() * MathF.Min(1f, t * 400f) * MathF.Exp(-t * 35f);
        }
        LowPass(s, 1100f);
        return s;
    }
}
