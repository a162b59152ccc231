using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Takes the blast of an explosion (mines, crates).</summary>
public interface IExplodable
{
    void ApplyExplosionDamage(float damage, DamageType? damageType);
}

/// <summary>Sets something on fire.</summary>
public interface IFlammable
{
    void CauseFireDamage(float damage, SceneObject? assailant, DamageType? damageType);
}

/// <summary>A battle's explosions, for whoever shows or counts them.</summary>
public sealed class ExplosionEvents
{
    public readonly Callbacks<ExplosionDefinition, Vector3> OnDetonated = new();
}

/// <summary>Detonating an explosion: damage falling off to its edge, fire, blast and fright, unless cover shields the target.</summary>
public static class Explosions
{
    public const int MaxHits = 10;

    public static void Detonate(World world, ExplosionDefinition e, Vector3 position, SceneObject? attacker) => e.Detonate(world, position, attacker);

    public static void Detonate(this ExplosionDefinition e, World world, Vector3 position, SceneObject? attacker)
    {
        var physics = world.Physics();
        int hurt = world.Layers.GetMask(e.HurtLayers);
        int protecting = world.Layers.GetMask(e.ProtectingLayers);
        // each detonation has its own hits: a mine set off by this blast detonates inside this loop
        var hits = new Collider[MaxHits];
        int n = physics.OverlapSphere(position, MathF.Max(e.DetonationRadius, e.SuppressionRadius), hits, hurt);
        var random = world.Random;
        for (int i = 0; i < n; i++)
        {
            var c = hits[i];
            if (c == null) continue;
            var obj = c.Owner;
            float centre = Vector3.Distance(obj.Transform.Position, position);
            var closest = c.ClosestPoint(position);
            float edge = Vector3.Distance(closest, position);
            if (protecting != 0 && HasProtection(physics, obj, position, closest, protecting)) continue;

            float damage = centre < e.MaxDamageDistance
                ? e.Damage.MaxResult
                : e.Damage.Roll(random) * (e.DetonationRadius - edge) / e.DetonationRadius;
            var health = obj.GetComponent<TakeDamageBehaviour>();
            if (health != null && damage >= 1f && edge <= e.DetonationRadius) health.ApplyDamage(damage, attacker, null);
            if (e.DoCauseFireDamage) obj.GetComponent<IFlammable>()?.CauseFireDamage(damage, attacker, e.DamageType);
            obj.GetComponent<IExplodable>()?.ApplyExplosionDamage(damage, e.DamageType);
            var morale = obj.GetComponent<MoraleBehaviour>();
            if (morale != null)
            {
                int suppression = MathX.RoundToInt(e.MoraleDamage.Roll(random) * (e.SuppressionRadius - edge) / e.SuppressionRadius);
                if (suppression >= 1 && edge <= e.SuppressionRadius) morale.HandleNearMiss(suppression);
            }
        }
        world.Services.Get<ExplosionEvents>()?.OnDetonated.Invoke(e, position);
    }

    /// <summary>Something on the protecting layers lies between the blast and the target's closest point.</summary>
    public static bool HasProtection(PhysicsWorld physics, SceneObject target, Vector3 from, Vector3 to, int protectingLayers)
    {
        // raised off the ground, so the ground both stand on is not cover
        var lift = new Vector3(0f, 0.25f, 0f);
        from += lift;
        to += lift;
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return false;
        var buffer = new RaycastHit[4];
        int n = physics.RaycastAll(from, d, buffer, len, protectingLayers, TriggerQuery.Ignore);
        for (int i = 0; i < n; i++)
            if (buffer[i].Owner != target) return true;
        return false;
    }
}
