using System.Numerics;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Effects;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The battle's ground marks (burn marks): per decal template a first-in-first-out queue of copies, at most
/// <see cref="_maxDecalsOfEachType"/> of a kind; beyond that the oldest is moved to the new place.
/// </summary>
public sealed class DecalManager : Component
{
    public int _maxDecalsOfEachType = 100;
    public bool _verboseDebug;
    [NotCopied] private readonly Dictionary<string, Queue<Decal>> _objectPool = new(StringComparer.Ordinal);
    [NotCopied] private EffectRandom? _random;

    /// <summary>Turns and sizes of the marks, apart from the battle's random source so visuals never change an outcome.</summary>
    public EffectRandom VisualRandom => _random ??= new EffectRandom(unchecked((uint)World.Seed * 2654435761u + 17u));

    /// <summary>Adds the world's manager on an object of its own; it installs itself when created.</summary>
    public static DecalManager Install(World world) => world.CreateObject("Decals").AddComponent<DecalManager>();

    /// <summary>The world's installed manager; fails naming the world when it has none.</summary>
    public static DecalManager Instance(World world) => world.Services.Get<DecalManager>();

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    public int CountOf(string template) => _objectPool.TryGetValue(template, out var q) ? q.Count : 0;

    public IEnumerable<Decal> DecalsOf(string template) => _objectPool.TryGetValue(template, out var q) ? q : Enumerable.Empty<Decal>();

    /// <summary>Lays a mark flat on the ground at the point, randomly turned; <paramref name="up"/> is not used.</summary>
    public Decal AddDecal(string template, Vector3 position, Vector3 up, Vector3 scale)
    {
        if (!_objectPool.TryGetValue(template, out var queue)) _objectPool[template] = queue = new Queue<Decal>();
        while (queue.Count > 0 && queue.Peek().IsDestroyed) queue.Dequeue();
        Decal decal;
        if (queue.Count < _maxDecalsOfEachType) decal = MakeDecal(template);
        else
        {
            decal = queue.Dequeue();
            if (_verboseDebug) Log.Info($"Recycled decal {template}");
        }
        decal.Transform.Position = position;
        decal.Transform.LocalScale = scale;
        decal.Transform.Rotation = MathX.Euler(new Vector3(0f, VisualRandom.Range(0f, 360f), 0f));
        decal.Size = new Vector2(scale.X, scale.Z);
        decal.Restart();
        queue.Enqueue(decal);
        return decal;
    }

    private Decal MakeDecal(string template)
    {
        var obj = World.CreateObject(template, Transform);
        // burn marks stay until recycled
        return obj.Add<Decal>(d =>
        {
            d.Kind = DecalKind.Scorch;
            d.Colour = new Rgba(0.08f, 0.07f, 0.06f, 0.85f);
            d.Lifetime = 0f;
            d.DestroyWhenFaded = false;
        });
    }
}
