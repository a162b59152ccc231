using System.Numerics;

namespace Trenchline.Engine.Effects;

/// <summary>A short light: a muzzle flash, an explosion. Brightness falls to nothing over its duration.</summary>
public struct LightFlash
{
    public Vector3 Position;
    public Rgba Colour;
    public float Radius, Intensity, Duration, Age;
    public readonly float Strength => Duration > 0 ? Intensity * MathF.Max(0f, 1f - Age / Duration) : 0f;
}

/// <summary>A tracer: a bright streak flying from one point to another.</summary>
public struct Tracer
{
    public Vector3 From, To;
    public Rgba Colour;
    public float Speed, Length, Width, Travelled;
    public readonly float Distance => Vector3.Distance(From, To);

    /// <summary>The streak's two ends now (tail, head).</summary>
    public readonly (Vector3 Tail, Vector3 Head) Segment
    {
        get
        {
            float d = Distance;
            if (d < 1e-4f) return (From, From);
            var dir = (To - From) / d;
            float head = MathF.Min(Travelled, d), tail = MathF.Max(0f, Travelled - Length);
            return (From + dir * MathF.Min(tail, d), From + dir * head);
        }
    }
}

/// <summary>
/// The effects of a world that need no object of their own: light flashes and tracers, stepped every frame in
/// scaled time (a paused game freezes them). The window draws them with the effect components.
/// </summary>
public sealed class EffectsSystem : IWorldSystem
{
    private readonly List<LightFlash> _flashes = new();
    private readonly List<Tracer> _tracers = new();
    private uint _seed = 1;

    /// <summary>Installs the world's effects (before any particle effect is created).</summary>
    public static EffectsSystem Install(World world) => world.Services.Install(new EffectsSystem());

    /// <summary>The world's installed effects; fails naming the world when it has none.</summary>
    public static EffectsSystem Instance(World world) => world.Services.Get<EffectsSystem>();

    public IReadOnlyList<LightFlash> Flashes => _flashes;
    public IReadOnlyList<Tracer> Tracers => _tracers;

    internal uint NextSeed() => unchecked(_seed++ * 2654435761u);

    // particle stores of effects that went quiet, by length
    private readonly Dictionary<int, Stack<Particle[]>> _spareParticles = new();

    internal Particle[]? RentParticles(int length) =>
        _spareParticles.TryGetValue(length, out var stack) && stack.TryPop(out var store) ? store : null;

    /// <summary>
    /// Makes stores of <paramref name="length"/> particles ahead of use (while a scene loads), up to
    /// <paramref name="count"/> spare, so that the peak of a fight's blood and smoke takes them from here.
    /// </summary>
    public void ReserveParticles(int length, int count)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "a store holds at least one particle");
        if (!_spareParticles.TryGetValue(length, out var stack)) _spareParticles[length] = stack = new Stack<Particle[]>(count);
        while (stack.Count < count) stack.Push(new Particle[length]);
    }

    internal void ReturnParticles(Particle[] store)
    {
        if (!_spareParticles.TryGetValue(store.Length, out var stack)) _spareParticles[store.Length] = stack = new Stack<Particle[]>();
        stack.Push(store);
    }

    public void Flash(Vector3 position, Rgba colour, float radius, float intensity, float duration)
    {
        if (duration <= 0f || intensity <= 0f) return;
        if (_flashes.Count >= 64) _flashes.RemoveAt(0);
        _flashes.Add(new LightFlash { Position = position, Colour = colour, Radius = radius, Intensity = intensity, Duration = duration });
    }

    public void Tracer(Vector3 from, Vector3 to, Rgba? colour = null, float speed = 160f, float length = 3f, float width = 0.06f)
    {
        if (_tracers.Count >= 256) _tracers.RemoveAt(0);
        _tracers.Add(new Tracer { From = from, To = to, Colour = colour ?? new Rgba(1f, 0.9f, 0.55f), Speed = MathF.Max(1f, speed), Length = length, Width = width });
    }

    public void Update(World world)
    {
        float dt = world.Time.FrameDeltaTime;
        for (int i = _flashes.Count - 1; i >= 0; i--)
        {
            var f = _flashes[i];
            f.Age += dt;
            if (f.Age >= f.Duration) _flashes.RemoveAt(i); else _flashes[i] = f;
        }
        for (int i = _tracers.Count - 1; i >= 0; i--)
        {
            var t = _tracers[i];
            t.Travelled += t.Speed * dt;
            if (t.Travelled - t.Length >= t.Distance) _tracers.RemoveAt(i); else _tracers[i] = t;
        }
    }

    public void Dispose(World world) { _flashes.Clear(); _tracers.Clear(); }

    /// <summary>The rotation that turns direction a onto direction b.</summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a); b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(d));
    }
}

/// <summary>
/// Reuses particle effects: asking for an effect takes a finished copy of the same settings (the oldest) or makes
/// a new one, up to a limit per kind, after which the oldest copy is restarted.
/// </summary>
public sealed class EffectPool
{
    private readonly World _world;
    private readonly Dictionary<ParticleSettings, List<ParticleEffect>> _pools = new(ReferenceEqualityComparer.Instance);
    private SceneObject? _root;

    private EffectPool(World world) => _world = world;

    public int MaxPerKind { get; set; } = 24;

    /// <summary>Installs the world's pool of effects.</summary>
    public static EffectPool Install(World world) => world.Services.Install(new EffectPool(world));

    /// <summary>The world's installed pool; fails naming the world when it has none.</summary>
    public static EffectPool Instance(World world) => world.Services.Get<EffectPool>();

    public int CountOf(ParticleSettings settings) => _pools.TryGetValue(settings, out var l) ? l.Count : 0;

    /// <summary>Plays an effect at a point, its up pointing along <paramref name="up"/>.</summary>
    public ParticleEffect Play(ParticleSettings settings, Vector3 position, Vector3? up = null, float scale = 1f)
    {
        if (!_pools.TryGetValue(settings, out var list)) _pools[settings] = list = new List<ParticleEffect>();
        list.RemoveAll(e => e.IsDestroyed);
        ParticleEffect? effect = null;
        foreach (var e in list) if (!e.IsAlive) { effect = e; break; }
        if (effect is null && list.Count >= MaxPerKind) effect = list[0];
        if (effect is null)
        {
            if (_root is null || _root.IsDestroyed) _root = _world.CreateObject("Pooled effects");
            effect = _root.CreateChild(settings.Name).AddComponent<ParticleEffect>();
            effect.Settings = settings;
        }
        else list.Remove(effect);
        list.Add(effect); // most recently used at the end, so the front is the oldest
        effect.Transform.Position = position;
        effect.Transform.Rotation = EffectsSystem.FromTo(Vector3.UnitY, up ?? Vector3.UnitY);
        effect.Scale = scale;
        effect.Stop(clear: true);
        effect.Play();
        return effect;
    }
}
