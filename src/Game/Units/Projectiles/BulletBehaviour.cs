using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A bullet: a tracer racing to its end point. The fire ability has already decided hit, cover or miss; the
/// bullet damages what it was sent at when its head arrives and frightens whoever stands at the end point
/// when its tail arrives.
/// </summary>
public class BulletBehaviour : Component
{
    public const float ArrivalDistance = 0.1f;
    public const int MaxNearMissHits = 10;

    public LineEffect? tracer;
    [NotCopied] public SceneObject? target;
    public float speed = 50f;
    public float length = 5f;
    public bool DoCauseFireDamage;
    public Vector3 targetPosition;
    public float damage;
    public float suppression;
    [NotCopied] public SceneObject? shooter;
    public LayerMask targetLayers;
    [NotCopied] public WeaponDefinition? weapon;
    public bool hasSpecifiedTargetPosition;
    public Vector3 _tail, _head;
    public Notification<SceneObject> OnTailHit = new();
    public Notification<SceneObject> OnHeadHit = new();
    public ParticleEffect? Trail;
    // one buffer for the near misses of every bullet on the thread (a fight fires thousands of bullets)
    [ThreadStatic] private static RaycastHit[]? t_nearMissHits;

    /// <summary>The bullet is on its way (it has been launched and has not arrived).</summary>
    public bool IsFlying { get; protected set; }

    /// <summary>Sent at a target (or, with a non-zero hit position, at that point on it, such as a cover's face).</summary>
    public virtual void Fire(SceneObject? shooter, Transform origin, SceneObject? target, int targetLayers, WeaponDefinition weapon, Vector3 hitPos)
    {
        SetupBullet(shooter, origin, targetLayers, weapon);
        this.target = target;
        damage = weapon.Damage.Roll(Random);
        hasSpecifiedTargetPosition = hitPos != Vector3.Zero;
        if (hasSpecifiedTargetPosition) targetPosition = hitPos;
        else if (Exists(target)) targetPosition = target.Transform.Position + Vector3.UnitY;
    }

    /// <summary>Sent past the target to a point on the ground: it hurts nobody and frightens whoever stands there.</summary>
    public virtual void FireMiss(SceneObject? shooter, Transform origin, Vector3 targetPoint, int targetLayers, WeaponDefinition weapon)
    {
        SetupBullet(shooter, origin, targetLayers, weapon);
        target = null;
        hasSpecifiedTargetPosition = true;
        targetPosition = targetPoint;
        damage = 0f;
    }

    protected void SetupBullet(SceneObject? shooter, Transform origin, int targetLayers, WeaponDefinition weapon)
    {
        this.shooter = shooter;
        this.targetLayers = targetLayers;
        this.weapon = weapon;
        suppression = weapon.MoraleDamage.Roll(Random);
        _head = _tail = origin.Position;
        Transform.Position = _head;
        IsFlying = true;
        if (tracer != null) DrawTracer();
        if (Exists(Trail))
        {
            // switched off while it jumps to the muzzle, so no streak is left from the last flight
            Trail.SceneObject.SetActive(false);
            Transform.Position = _head;
            Trail.Stop(clear: true);
            Trail.SceneObject.SetActive(true);
            Trail.Play();
        }
    }

    protected override void OnUpdate()
    {
        if (IsFlying) Fly(Time.DeltaTime);
    }

    /// <summary>One frame of flight (the frame loop calls it; tests may too).</summary>
    public virtual void Fly(float deltaTime)
    {
        if (Exists(target) && !hasSpecifiedTargetPosition) targetPosition = target.Transform.Position + Vector3.UnitY;
        float step = speed * deltaTime;
        _head = MoveTowards(_head, targetPosition, step);
        if (Vector3.Distance(_head, targetPosition) <= ArrivalDistance)
        {
            _tail = MoveTowards(_tail, _head, step);
            if (target != null) HitTarget();
        }
        else if (Vector3.Distance(_tail, _head) > length)
        {
            _tail = _head + Vector3.Normalize(_tail - _head) * length;
        }
        DrawTracer();
        Transform.Position = _head;
        if (Vector3.Distance(_tail, targetPosition) <= ArrivalDistance)
        {
            IsFlying = false;
            OnTailHit.Invoke(SceneObject);
            ApplyNearMiss(targetPosition);
            DestroyOrRecycle();
        }
    }

    /// <summary>The head has arrived: the target takes the damage once, the shooter credited.</summary>
    protected void HitTarget()
    {
        var victim = target;
        target = null;
        if (!Exists(victim)) return;
        var direction = _head - _tail;
        direction = direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : Vector3.Zero;
        var damageType = weapon?.DamageType;
        victim.GetComponent<IDamageable>()?.ApplyDamage(damage, _head, direction, shooter, damageType);
        if (DoCauseFireDamage && victim != null) victim.GetComponent<IFlammable>()?.CauseFireDamage(damage, shooter, damageType);
        OnHeadHit.Invoke(SceneObject);
    }

    /// <summary>Frightens the units of the target layers whose colliders hold the point or stand above it.</summary>
    public void ApplyNearMiss(Vector3 point)
    {
        var hits = t_nearMissHits ?? new RaycastHit[MaxNearMissHits];
        t_nearMissHits = null; // a near miss told inside this one gets a buffer of its own
        try
        {
            int n = World.Physics().SphereCastAll(point, 0f, Vector3.UnitY, hits, float.PositiveInfinity, LayerSet.AllLayers);
            for (int i = 0; i < n; i++)
            {
                var obj = hits[i].Collider?.SceneObject;
                if (!Exists(obj) || (targetLayers & (1 << obj.Layer)) == 0) continue;
                obj.GetComponent<MoraleBehaviour>()?.HandleNearMiss(suppression);
            }
        }
        finally
        {
            Array.Clear(hits); // keeps no collider alive
            t_nearMissHits = hits;
        }
    }

    public void DestroyOrRecycle()
    {
        IsFlying = false;
        ObjectPool.DestroyOrRecycle(SceneObject);
    }

    /// <summary>The tracer's ends now (tail, head).</summary>
    public (Vector3 Tail, Vector3 Head) Segment => (_tail, _head);

    protected void DrawTracer()
    {
        if (!Exists(tracer)) return;
        var points = tracer.Points;
        points.Clear();
        points.Add(_tail);
        points.Add(_head);
    }

    protected static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist <= maxStep || dist < 1e-6f) return to;
        return from + d / dist * maxStep;
    }
}
