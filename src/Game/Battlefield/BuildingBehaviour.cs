using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A finished fortification: what it is, whose nation it belongs to and who built it (kills by it are his).
/// Each kind decides how shots, blasts and vehicles treat it; a vehicle that drives into a building that
/// <see cref="IsKilledByVehicles"/> flattens it.
/// </summary>
public abstract class BuildingBehaviour : Component, IDamageable, IExplodable, ITriggerListener
{
    /// <summary>Played where the building is blown up.</summary>
    public ParticleSettings? DestructionEffectTemplate;
    /// <summary>Explosion damage above this destroys covers and mines.</summary>
    public int ExplosionResistance = 5;
    public bool IsKilledByVehicles;
    public BuildingDefinition? _definition;
    public Nationality? _nationality;
    /// <summary>The soldier who finished it; kills by the building are credited to him.</summary>
    [NotCopied] public SceneObject? Builder;

    public BuildingDefinition? Definition { get => _definition; set => _definition = value; }
    public Nationality? Nationality { get => _nationality; set => _nationality = value; }

    /// <summary>Raised once when the building is destroyed.</summary>
    public abstract Callbacks<BuildingBehaviour> OnDeath { get; }

    public void Setup(Nationality? nationality, BuildingDefinition? definition)
    {
        _nationality = nationality;
        _definition = definition;
    }

    public abstract bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType);

    public abstract void ApplyExplosionDamage(float damage, DamageType? damageType);

    /// <summary>The destruction effect where the building stands.</summary>
    public virtual void BlowUp()
    {
        if (DestructionEffectTemplate is { } effect && World.Services.TryGet<EffectPool>(out var pool))
            pool.Play(effect, Transform.Position, Vector3.UnitY);
    }

    public abstract void Die(SceneObject? killer);

    /// <summary>A vehicle driving into the building's trigger flattens it when it can be.</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
        if (!IsKilledByVehicles || IsDestroyed) return;
        var actor = other.Owner.GetComponent<TopDownActor>();
        if (actor == null || actor.ActorType != ActorType.Vehicle) return;
        if (World.Services.TryGet<WorksCounters>(out var counters)) counters.Crushed++;
        Die(actor.SceneObject);
    }

    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>Tells the shooter's log line and plays the dust and thud of a stopped shot.</summary>
    protected void StopShot(SceneObject? assailant, Vector3 position, ParticleSettings? effect, Trenchline.Engine.Audio.AudioClip? sound)
    {
        Log.Info(Name + " blocked " + (assailant?.Name ?? "someone") + "'s shot");
        if (effect is not null && World.Services.TryGet<EffectPool>(out var pool)) pool.Play(effect, position, Vector3.UnitY);
        if (sound is not null) GetComponent<Trenchline.Engine.Audio.AudioSource>()?.PlayOneShot(sound);
        if (World.Services.TryGet<WorksCounters>(out var counters)) counters.CoverStops++;
    }
}
