using System.Numerics;

namespace Trenchline.Engine.Physics;

/// <summary>One hit of a ray cast or sphere cast.</summary>
public struct RaycastHit
{
    /// <summary>Where the ray met the collider (for sweeps: the touching point on the collider).</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing away from the collider.</summary>
    public Vector3 Normal;
    /// <summary>Distance along the ray from its origin (0 for a sweep that starts overlapping).</summary>
    public float Distance;
    public Collider? Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly Transform? Transform => Collider?.Transform;

    /// <summary>The object the hit stands for: the body's object when the collider belongs to a body, else the collider's object.</summary>
    public readonly SceneObject? Owner => Collider?.Owner;
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    Default,
    Ignore,
    Include,
}

/// <summary>How <see cref="RigidBody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next fixed step.</summary>
    Force,
    /// <summary>Metres per second squared over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Components that want trigger contacts of colliders on their object (or of colliders under their
/// object's rigid body). See <see cref="PhysicsWorld"/> for when each call comes.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>A touch between a dynamic body and a solid collider.</summary>
public readonly struct Collision
{
    public Collision(Collider collider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider; Other = other; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }

    /// <summary>The listener's own collider.</summary>
    public Collider Collider { get; }
    /// <summary>The collider it touched.</summary>
    public Collider Other { get; }
    public Vector3 Point { get; }
    /// <summary>Points from <see cref="Other"/> towards <see cref="Collider"/>.</summary>
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Components that want to hear when a dynamic body starts and stops touching something solid.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}
