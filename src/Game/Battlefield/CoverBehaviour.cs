using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Sandbag walls and the like: a shot the fire ability sends into the cover stops in dust, and soldiers close
/// to where a line of fire crosses it are shielded. Only a blast above <see cref="BuildingBehaviour.ExplosionResistance"/>
/// scatters it.
/// </summary>
public class CoverBehaviour : BuildingBehaviour, ICover
{
    /// <summary>The protection right where the line of fire crosses the cover.</summary>
    public float _coverAmount = 0.5f;
    /// <summary>The farthest a unit can be from that point and still profit.</summary>
    public float _maxDistToWork = 3f;
    /// <summary>Played when the cover stops a shot.</summary>
    public ParticleSettings? _pooledParticleSystem;
    public AudioClip? _audio;
    [NotCopied] private readonly Callbacks<BuildingBehaviour> _onDeath = new();
    [NotCopied] private bool _dead;

    public override Callbacks<BuildingBehaviour> OnDeath => _onDeath;

    SceneObject ICover.SceneObject => SceneObject;

    public float GetCoverAmount(Vector3 targetPosition, Vector3 hitPoint) => CoverAt(_coverAmount, _maxDistToWork, targetPosition, hitPoint);

    /// <summary>Full cover at the crossing point, falling linearly to none at <paramref name="reach"/> metres from it.</summary>
    public static float CoverAt(float amount, float reach, Vector3 targetPosition, Vector3 hitPoint)
    {
        if (reach <= 0f) return 0f;
        float d = Vector3.Distance(targetPosition, hitPoint);
        return amount * MathX.Clamp01((reach - d) / reach);
    }

    /// <summary>Shots stop here and hurt nothing.</summary>
    public override bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType)
    {
        StopShot(assailant, position, _pooledParticleSystem, _audio);
        return false;
    }

    public override void ApplyExplosionDamage(float damage, DamageType? damageType)
    {
        if (damage > ExplosionResistance) Die(null);
    }

    public override void Die(SceneObject? killer)
    {
        if (_dead) return;
        _dead = true;
        BlowUp();
        _onDeath.Invoke(this);
        World.Destroy(SceneObject);
    }
}
