using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A battle's shared pool of short-lived objects (projectiles): per template a queue of copies, the oldest
/// handed out again once it has been switched off, otherwise a fresh copy. Without a pool in the world,
/// projectiles are made and destroyed one by one.
/// </summary>
public sealed class ObjectPool
{
    private readonly World _world;
    private readonly Dictionary<SceneObject, Queue<SceneObject>> _queues = new(ReferenceEqualityComparer.Instance);

    private ObjectPool(World world) => _world = world;

    /// <summary>Installs the world's pool (a battle reuses its projectiles).</summary>
    public static ObjectPool Install(World world) => world.Services.Install(new ObjectPool(world));

    /// <summary>The world's installed pool; fails naming the world when it has none.</summary>
    public static ObjectPool Instance(World world) => world.Services.Get<ObjectPool>();

    /// <summary>Copies of the template the pool holds, in use or not.</summary>
    public int CountOf(SceneObject template) => _queues.TryGetValue(template, out var q) ? q.Count : 0;

    /// <summary>A switched-on copy of the template placed at the point: the oldest idle copy, or a new one.</summary>
    public SceneObject Get(SceneObject template, Vector3 position, Quaternion rotation)
    {
        if (!_queues.TryGetValue(template, out var queue)) _queues[template] = queue = new Queue<SceneObject>();
        // copies destroyed by someone else leave the queue
        while (queue.Count > 0 && queue.Peek().IsDestroyed) queue.Dequeue();
        SceneObject copy;
        if (queue.Count > 0 && !queue.Peek().ActiveSelf)
        {
            copy = queue.Dequeue();
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.Transform.LocalScale = template.Transform.LocalScale;
            copy.SetActive(true);
        }
        else copy = _world.Instantiate(template, position, rotation);
        queue.Enqueue(copy);
        return copy;
    }

    /// <summary>A copy from the world's pool when there is one, otherwise a new instance.</summary>
    public static SceneObject Spawn(World world, SceneObject template, Vector3 position, Quaternion rotation) =>
        world.Services.TryGet<ObjectPool>(out var pool) ? pool.Get(template, position, rotation) : world.Instantiate(template, position, rotation);

    /// <summary>Done with an object: switched off for reuse when the world has a pool, otherwise destroyed.</summary>
    public static void DestroyOrRecycle(SceneObject obj)
    {
        if (obj.World.Services.Has<ObjectPool>()) obj.SetActive(false);
        else obj.World.Destroy(obj);
    }
}
