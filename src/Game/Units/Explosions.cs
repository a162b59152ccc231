using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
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
    /// <summary>The stock explosion effect is drawn at this share of an explosion's particle scale.</summary>
    public const float EffectScalePerParticleScale = 0.2f;

    /// <summary>A diagnostic switch: logs who was shielded from a blast.</summary>
    public static bool VerboseDebug;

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
            if (protecting != 0 && HasProtection(physics, obj, position, closest, protecting))
            {
                if (VerboseDebug) world.Log.Info($"{obj.Name} was saved by cover from explosion");
                continue;
            }

            float damage = centre < e.MaxDamageDistance
                ? e.Damage.MaxResult
                : e.Damage.Roll(random) * (e.DetonationRadius - edge) / e.DetonationRadius;
            var health = obj.GetComponent<TakeDamageBehaviour>();
            // the blast goes through armour as it always did, but a death by it is reported with its kind
            if (health != null && damage >= 1f && edge <= e.DetonationRadius) health.ApplyDamageThroughArmour(damage, attacker, e.DamageType);
            if (e.DoCauseFireDamage) obj.GetComponent<IFlammable>()?.CauseFireDamage(damage, attacker, e.DamageType);
            obj.GetComponent<IExplodable>()?.ApplyExplosionDamage(damage, e.DamageType);
            var morale = obj.GetComponent<MoraleBehaviour>();
            if (morale != null)
            {
                int suppression = MathX.RoundToInt(e.MoraleDamage.Roll(random) * (e.SuppressionRadius - edge) / e.SuppressionRadius);
                if (suppression >= 1 && edge <= e.SuppressionRadius) morale.HandleNearMiss(suppression);
            }
        }
        ShowExplosion(world, e, position);
        if (world.Services.TryGet<ExplosionEvents>(out var events)) events.OnDetonated.Invoke(e, position);
    }

    /// <summary>The flash and fireball, the bang and the burn mark; drawn from the effects' own random source.</summary>
    public static ParticleEffect ShowExplosion(World world, ExplosionDefinition e, Vector3 position)
    {
        var effect = EffectPool.Instance(world).Play(e.ExplosionEffect?.Settings ?? FallbackBlast, position + e.ParticlePositionOffset, Vector3.UnitY,
            e.ParticleSystemScale * EffectScalePerParticleScale);
        var obj = effect.SceneObject;
        var audio = obj.GetComponent<AudioSource>() ?? obj.Add<AudioSource>(a => a.SpatialBlend = 1f);
        if (!string.IsNullOrEmpty(e.ExplosionSound) && world.Context is { } context)
            audio.PlayOneShot(KnownAssets.EngineSound(e.ExplosionSound, SoundBank.Instance(context)));
        if (!string.IsNullOrEmpty(e.ExplosionBurnMarkDecalTemplate))
        {
            var decals = DecalManager.Instance(world);
            var scale = (Vector3.One + decals.VisualRandom.InsideSphere() * 0.5f) * e.DetonationRadius;
            decals.AddDecal(e.ExplosionBurnMarkDecalTemplate, position, Vector3.UnitY, scale);
        }
        return effect;
    }

    /// <summary>For explosions made in code without a particle effect: a plain fireball.</summary>
    private static readonly ParticleSettings FallbackBlast = new()
    {
        Name = "explosion", Burst = 40, LifetimeMin = 0.25f, LifetimeMax = 0.7f, SpeedMin = 3f, SpeedMax = 9f, ConeDegrees = 80f, Radius = 0.4f,
        Gravity = new(0, 1f, 0), Drag = 3f, SizeStart = 1.2f, SizeEnd = 2.4f,
        ColourStart = new(1f, 0.85f, 0.4f, 1f), ColourEnd = new(0.5f, 0.15f, 0.05f, 0f), Blend = ParticleBlend.Additive,
        FlashIntensity = 1.6f, FlashRadius = 12f, MaxParticles = 64,
    };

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
        var buffer = t_protection ??= new RaycastHit[4];
        int n = physics.RaycastAll(from, d, buffer, len, protectingLayers, TriggerQuery.Ignore);
        bool covered = false;
        for (int i = 0; i < n && !covered; i++)
            if (buffer[i].Owner != target) covered = true;
        Array.Clear(buffer);
        return covered;
    }

    // asked for every unit a blast reaches: one buffer per thread (nothing runs inside the loop)
    [ThreadStatic] private static RaycastHit[]? t_protection;
}
