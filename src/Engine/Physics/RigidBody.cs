using System.Numerics;

namespace Trenchline.Engine.Physics;

/// <summary>
/// Makes an object a physics body. A kinematic body is moved by code (its transform, or
/// <see cref="MovePosition"/>) and is never pushed; it counts as a body for trigger contacts. A dynamic
/// body falls with gravity, slows with drag, bounces off the terrain and off colliders that are not part
/// of another dynamic body, and falls asleep when it comes to rest. Dynamic bodies do not collide with
/// each other. Colliders on the object and its children belong to the body.
/// </summary>
public sealed class RigidBody : Component
{
    private bool _isKinematic;
    private Vector3 _velocity;
    [NotCopied] internal PhysicsWorld? System;
    [NotCopied] internal readonly List<Collider> Colliders = new();
    [NotCopied] internal readonly List<(Collider Other, Collider Own)> Touching = new();
    [NotCopied] internal Vector3 PendingForce;
    [NotCopied] internal Vector3? PendingPosition;
    [NotCopied] internal Quaternion? PendingRotation;
    [NotCopied] internal int SeenVersion = int.MinValue;
    [NotCopied] internal float RestTime;

    public float Mass = 1f;
    /// <summary>Linear drag: the velocity loses this share per second.</summary>
    public float Drag;
    public float AngularDrag = 0.5f;
    public bool UseGravity = true;
    /// <summary>Share of the speed into a surface kept when bouncing off it (0 none, 1 all).</summary>
    public float Bounciness = 0.3f;
    /// <summary>Sliding friction coefficient against surfaces.</summary>
    public float Friction = 0.6f;
    /// <summary>Below this speed (m/s) a body in contact starts to fall asleep.</summary>
    public float SleepSpeed = 0.08f;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            AngularVelocity = Vector3.Zero;
            WakeUp();
            System?.OnBodyModeChanged(this);
        }
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = value; if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Spin in radians per second about a world axis; it only turns the object (contacts do not spin it).</summary>
    public Vector3 AngularVelocity;

    public bool IsSleeping { get; private set; }

    public bool IsDynamic => !_isKinematic;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        float m = Mass > 1e-6f ? Mass : 1e-6f;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force / m; break;
            case ForceMode.Acceleration: PendingForce += force; break;
            case ForceMode.Impulse: _velocity += force / m; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>Moves a kinematic body at the next fixed step (a dynamic one is placed there at once).</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic) PendingPosition = position;
        else { Transform.Position = position; WakeUp(); }
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic) PendingRotation = rotation;
        else { Transform.Rotation = rotation; WakeUp(); }
    }

    public void WakeUp()
    {
        IsSleeping = false;
        RestTime = 0f;
    }

    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    internal void SetVelocitySilently(Vector3 v) => _velocity = v;

    protected override void OnEnable()
    {
        WakeUp();
        World.Physics().RegisterBody(this);
    }

    protected override void OnDisable() => System?.UnregisterBody(this);
}
