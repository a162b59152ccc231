using System.Numerics;

namespace Trenchline.Engine.Effects;

/// <summary>How particles mix with what is behind them: smoke and dust cover, fire and flashes add light.</summary>
public enum ParticleBlend { Alpha, Additive }

/// <summary>The look and motion of a particle effect (design-time data, shared between copies).</summary>
[SharedData]
public sealed record ParticleSettings
{
    public string Name { get; init; } = "particles";
    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; init; }
    /// <summary>Particles per second while playing (continuous effects).</summary>
    public float Rate { get; init; }
    /// <summary>Seconds a continuous effect emits before stopping by itself (0 = until stopped).</summary>
    public float Duration { get; init; }
    public float LifetimeMin { get; init; } = 0.5f;
    public float LifetimeMax { get; init; } = 1f;
    public float SpeedMin { get; init; } = 1f;
    public float SpeedMax { get; init; } = 2f;
    /// <summary>Half-angle of the emission cone around the effect's up (180 = all round).</summary>
    public float ConeDegrees { get; init; } = 30f;
    /// <summary>Particles start inside this radius of the effect.</summary>
    public float Radius { get; init; }
    public Vector3 Gravity { get; init; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; init; }
    public float SizeStart { get; init; } = 0.3f;
    public float SizeEnd { get; init; } = 0.6f;
    public Rgba ColourStart { get; init; } = Rgba.White;
    public Rgba ColourEnd { get; init; } = Rgba.White.WithAlpha(0f);
    public ParticleBlend Blend { get; init; } = ParticleBlend.Alpha;
    /// <summary>Particles stretch along their motion (sparks, debris streaks).</summary>
    public bool Stretch { get; init; }
    /// <summary>Chunks fall and stop on the ground instead of fading in the air.</summary>
    public bool CollideWithGround { get; init; }
    public int MaxParticles { get; init; } = 256;
    /// <summary>Brightness of the flash light the effect makes when played (0 = none).</summary>
    public float FlashIntensity { get; init; }
    public float FlashRadius { get; init; } = 6f;
    public Rgba FlashColour { get; init; } = new(1f, 0.8f, 0.5f);
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Lifetime, Size;
    public Rgba Colour;
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A small random source of the effects, apart from the world's, so visuals never change a battle's outcome.</summary>
public sealed class EffectRandom
{
    private uint _s;
    public EffectRandom(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;
    public float Value() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s >> 8) / 16777216f; }
    public float Range(float a, float b) => a + (b - a) * Value();
    public Vector3 InsideSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>
/// A particle effect: bursts when played and/or emits continuously until stopped; particles live in world space
/// and the window draws them as camera-facing quads. Finished copies are reused by the <see cref="EffectPool"/>.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    // how many particles may live at once: the most the settings ever allowed; the array grows to it only as
    // particles come (every soldier carries a blood effect, most of them never bleed a full burst)
    private int _capacity;
    private int _count;
    private float _emitCarry, _playTime;
    private EffectRandom _random = new(0);

    public ParticleSettings Settings = new();
    public bool PlayOnStart;
    /// <summary>Size multiplier (an explosion's radius scales its effect).</summary>
    public float Scale = 1f;

    public bool IsEmitting { get; private set; }
    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => IsEmitting || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected override void OnCreate() => _random = new EffectRandom(EffectsSystem.Instance(World).NextSeed());

    protected override void OnStart() { if (PlayOnStart) Play(); }

    /// <summary>Starts (or restarts) the effect: the burst now, then continuous emission when it has a rate.</summary>
    public void Play()
    {
        IsEmitting = Settings.Rate > 0f;
        _playTime = 0f;
        _emitCarry = 0f;
        if (Settings.Burst > 0) Emit(Settings.Burst);
        if (Settings.FlashIntensity > 0f && SceneObject.World is { } w)
            EffectsSystem.Instance(w).Flash(Transform.Position + new Vector3(0, 0.8f, 0), Settings.FlashColour, Settings.FlashRadius * Scale, Settings.FlashIntensity, 0.15f);
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _count = 0;
    }

    public void Emit(int n)
    {
        var s = Settings;
        if (_capacity < s.MaxParticles) _capacity = s.MaxParticles;
        int wanted = Math.Min(_capacity, _count + Math.Max(n, 0));
        if (_particles.Length < wanted) Grow(Math.Min(_capacity, Math.Max(SmallestStore, (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)wanted), int.MaxValue))));
        var up = Transform.Up;
        var origin = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            int slot;
            if (_count < _capacity) slot = _count++;
            else slot = OldestIndex();
            var dir = ConeDirection(up, s.ConeDegrees);
            _particles[slot] = new Particle
            {
                Position = origin + _random.InsideSphere() * s.Radius * Scale,
                Velocity = dir * _random.Range(s.SpeedMin, s.SpeedMax) * Scale,
                Age = 0f,
                Lifetime = _random.Range(s.LifetimeMin, s.LifetimeMax),
                Size = s.SizeStart * Scale,
                Colour = s.ColourStart,
            };
        }
    }

    // a small effect (a spurt of blood) takes its whole store at once: stores of one length are shared by
    // more effects, and one growing hit by hit made a store of every length on the way
    private const int SmallestStore = 32;

    // stores come from the world's effects and go back to them once every particle is gone, so a blood spurt
    // on one soldier reuses the room of the last one instead of each soldier's effect keeping its own
    private void Grow(int length)
    {
        var effects = World.Services.TryGet<EffectsSystem>(out var e) ? e : null;
        var bigger = effects?.RentParticles(length) ?? new Particle[length];
        Array.Copy(_particles, bigger, _count);
        if (_particles.Length > 0) effects?.ReturnParticles(_particles);
        _particles = bigger;
    }

    private void ReleaseStore()
    {
        if (_particles.Length == 0 || !World.Services.TryGet<EffectsSystem>(out var effects)) return;
        effects.ReturnParticles(_particles);
        _particles = Array.Empty<Particle>();
    }

    private int OldestIndex()
    {
        int best = 0;
        for (int i = 1; i < _count; i++) if (_particles[i].Life01 > _particles[best].Life01) best = i;
        return best;
    }

    private Vector3 ConeDirection(Vector3 up, float degrees)
    {
        if (degrees >= 180f) { var v = _random.InsideSphere(); return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : up; }
        float cos = MathF.Cos(degrees * MathX.Deg2Rad);
        float z = _random.Range(cos, 1f);
        float a = _random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
        var rot = EffectsSystem.FromTo(Vector3.UnitY, up);
        return Vector3.Transform(local, rot);
    }

    /// <summary>Moves, ages and colours the particles (called every frame; tests call it directly).</summary>
    public void Simulate(float dt)
    {
        var s = Settings;
        if (IsEmitting)
        {
            _playTime += dt;
            _emitCarry += s.Rate * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
            if (s.Duration > 0f && _playTime >= s.Duration) IsEmitting = false;
        }
        float drag = MathF.Max(0f, 1f - s.Drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; i--; continue; }
            p.Velocity = (p.Velocity + s.Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            if (s.CollideWithGround && p.Position.Y < 0.02f) { p.Position.Y = 0.02f; p.Velocity = new Vector3(p.Velocity.X * 0.3f, 0, p.Velocity.Z * 0.3f); }
            float t = p.Life01;
            p.Size = (s.SizeStart + (s.SizeEnd - s.SizeStart) * t) * Scale;
            p.Colour = Rgba.Lerp(s.ColourStart, s.ColourEnd, t);
        }
        if (_count == 0 && !IsEmitting) ReleaseStore();
    }

    protected override void OnUpdate() => Simulate(Time.DeltaTime);
}

