using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A supply crate. It falls slowly under its parachute, which folds away when the crate reaches the
/// ground; the first soldier to walk into it takes it, and a crate shot to pieces explodes and gives nothing.
/// </summary>
public sealed class BonusCrateBehaviour : Component, ITriggerListener, ICollisionListener
{
    public LayerMask _groundLayers, _playerLayers, _enemyLayers;
    public SceneObject? _parachute;
    /// <summary>The crate's own body (the one on its object when left empty); the parachute slows it while it is open.</summary>
    public RigidBody? _crate;
    /// <summary>Linear drag while the parachute is open (a steady, slow fall).</summary>
    public float ParachuteDrag = 3f;
    public ExplosionDefinition? _deathExplosion;
    public float RandomVelocitySize = 1f;

    [NotCopied] public readonly Callbacks<SceneObject> OnEnemyPickupCrate = new();
    [NotCopied] public readonly Callbacks<SceneObject> OnPlayerPickupCrate = new();

    [NotCopied] private bool _taken, _landed, _subscribed;
    [NotCopied] private float _openDrag;

    public bool IsTaken => _taken;
    public bool HasLanded => _landed;

    protected override void OnStart()
    {
        _crate ??= GetComponent<RigidBody>();
        if (_crate != null)
        {
            _openDrag = _crate.Drag;
            _crate.Drag = ParachuteDrag;
        }
        AddRandomImpulse();
        if (!_subscribed && GetComponent<TakeDamageBehaviour>() is { } health)
        {
            health.takeDamageEvents.OnDeath.Add((_, _) => Explode());
            _subscribed = true;
        }
    }

    /// <summary>A push of <see cref="RandomVelocitySize"/> in a random direction, so crates do not all fall alike.</summary>
    public void AddRandomImpulse()
    {
        if (_crate == null) return;
        var d = Random.OnUnitSphere();
        _crate.AddForce(d * RandomVelocitySize, ForceMode.VelocityChange);
    }

    protected override void OnFixedUpdate()
    {
        // it left the map
        if (Transform.Position.Y < -1f) World.Destroy(SceneObject);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_landed || !_groundLayers.Contains(collision.Other.SceneObject.Layer)) return;
        _landed = true;
        if (_parachute != null) _parachute.SetActive(false);
        if (_crate != null) _crate.Drag = _openDrag;
    }

    public void OnTriggerEnter(Collider other)
    {
        // the first taker only: two soldiers in one step must not be paid twice, or paid and attacked
        if (_taken) return;
        var picker = other.Owner;
        int layer = other.SceneObject.Layer;
        if (_playerLayers.Contains(layer))
        {
            _taken = true;
            OnPlayerPickupCrate.Invoke(picker);
            World.Destroy(SceneObject);
        }
        else if (_enemyLayers.Contains(layer))
        {
            _taken = true;
            OnEnemyPickupCrate.Invoke(picker);
            World.Destroy(SceneObject);
        }
    }

    /// <summary>As if the crate had been destroyed: its explosion, credited to no one, and nothing to take.</summary>
    public void Explode()
    {
        if (_taken) return;
        _taken = true;
        _deathExplosion?.Detonate(World, Transform.Position, null);
        World.Destroy(SceneObject);
    }
}
