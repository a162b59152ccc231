using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A battle's shared pool of short-lived objects (projectiles): per template the copies made so far, and those
/// switched off waiting for reuse, handed out again oldest first before a fresh copy is made. A copy handed out
/// goes to the back of the world's per-frame calls, where a fresh copy would stand, so which copy is reused
/// does not change the order things happen in. Without a pool in the world, projectiles are made and destroyed
/// one by one.
/// </summary>
public sealed class ObjectPool
{
    private sealed class Copies
    {
        public readonly List<SceneObject> All = new();
        public readonly Queue<SceneObject> Idle = new();
    }

    private readonly World _world;
    private readonly Dictionary<SceneObject, Copies> _byTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Copies> _byCopy = new(ReferenceEqualityComparer.Instance);

    private ObjectPool(World world) => _world = world;

    /// <summary>Installs the world's pool (a battle reuses its projectiles).</summary>
    public static ObjectPool Install(World world) => world.Services.Install(new ObjectPool(world));

    /// <summary>The world's installed pool; fails naming the world when it has none.</summary>
    public static ObjectPool Instance(World world) => world.Services.Get<ObjectPool>();

    /// <summary>Copies of the template the pool holds, in use or not.</summary>
    public int CountOf(SceneObject template)
    {
        if (!_byTemplate.TryGetValue(template, out var copies)) return 0;
        int n = 0;
        foreach (var c in copies.All) if (!c.IsDestroyed) n++;
        return n;
    }

    /// <summary>
    /// Makes copies of the template ahead of use (while a battle loads), so that a fight's peak of shots in the
    /// air takes them from the pool instead of making new ones: up to <paramref name="count"/> copies in all.
    /// </summary>
    public void Reserve(SceneObject template, int count)
    {
        if (!_byTemplate.TryGetValue(template, out var copies)) _byTemplate[template] = copies = new Copies();
        copies.All.Capacity = Math.Max(copies.All.Capacity, count);
        while (copies.All.Count < count)
        {
            var made = _world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            made.SetActive(false);
            copies.All.Add(made);
            _byCopy[made] = copies;
            copies.Idle.Enqueue(made);
        }
    }

    /// <summary>A switched-on copy of the template placed at the point: the longest idle copy, or a new one.</summary>
    public SceneObject Get(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (!_byTemplate.TryGetValue(template, out var copies)) _byTemplate[template] = copies = new Copies();
        while (copies.Idle.TryDequeue(out var copy))
        {
            if (copy.IsDestroyed)
            {
                // destroyed by someone else: the pool lets go of it
                copies.All.Remove(copy);
                _byCopy.Remove(copy);
                continue;
            }
            if (copy.ActiveSelf) continue; // switched back on by someone else; it comes back when recycled
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
            copy.SetActive(true);
            _world.MoveToBackOfUpdateOrder(copy);
            return copy;
        }
        var made = _world.Instantiate(template, position, rotation);
        copies.All.Add(made);
        _byCopy[made] = copies;
        return made;
    }

    /// <summary>Switches the copy off and keeps it for reuse; an object the pool did not make is only switched off.</summary>
    public void Recycle(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return; // a second call for the same landing queues nothing twice
        obj.SetActive(false);
        if (_byCopy.TryGetValue(obj, out var copies)) copies.Idle.Enqueue(obj);
    }

    /// <summary>A copy from the world's pool when there is one, otherwise a new instance.</summary>
    public static SceneObject Spawn(World world, SceneObject template, Vector3 position, Quaternion rotation) =>
        world.Services.TryGet<ObjectPool>(out var pool) ? pool.Get(template, position, rotation) : world.Instantiate(template, position, rotation);

    /// <summary>Done with an object: switched off for reuse when the world has a pool, otherwise destroyed.</summary>
    public static void DestroyOrRecycle(SceneObject obj)
    {
        if (obj.World.Services.TryGet<ObjectPool>(out var pool)) pool.Recycle(obj);
        else obj.World.Destroy(obj);
    }
}
