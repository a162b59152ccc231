using System.Collections;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Physics;

namespace FenwoldTools.Damage;

/// <summary>Anything that takes damage through one entry point.</summary>
public interface IDamageable
{
    /// <summary>Applies damage hitting at a point from a direction; true when this damage killed the target.</summary>
    bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType);
}

/// <summary>Told, on the attacker's object, that its damage killed a victim.</summary>
public interface IKiller
{
    void HandleVictimDeath(SceneObject victim, DamageType? damageType);
}

/// <summary>Told, on the dying object, that it died.</summary>
public interface IDeathHandler
{
    void HandleDeath();
}

/// <summary>Receives a unit's animation controller once its body exists.</summary>
public interface IAnimatable
{
    void SetAnimationController(Animator controller);
}

/// <summary>The blood a hit draws: an effect made once at start-up, emitting particles by the damage.</summary>
public sealed class TakeDamageParticleEffects
{
    public SceneObject? tissueDamageEffect;
    public int maxEmissionParticles = 10;
    public float particlesPerPointOfDamage = 1f;
}

/// <summary>The notifications of a health component.</summary>
public sealed class TakeDamageEvents
{
    /// <summary>Once, when health first reaches 0: the health component and the kind of the killing damage.</summary>
    public readonly Callbacks<TakeDamageBehaviour, DamageType?> OnDeath = new();

    /// <summary>Fires when the character gets hurt or regenerates. Sends the amount of life left as a ratio 0-1.</summary>
    public readonly Callbacks<float> OnHealthChange = new();

    public readonly Callbacks<string> OnHealthChangeAsString = new();

    /// <summary>After damage was applied, with the damage left after armour.</summary>
    public readonly Callbacks<float> OnTakeDamage = new();
}

/// <summary>
/// Health of a soldier, vehicle, crate or tree: armour absorbs by kind, health changes raise their
/// notifications, death happens once and removes the object after a delay, and the killer is credited.
/// </summary>
public class TakeDamageBehaviour : Component, IDamageable, IAnimatable
{
    public TakeDamageParticleEffects takeDamageParticleEffects = new();
    public AudioClip[] _hurtSounds = Array.Empty<AudioClip>();
    public AudioClip[] _armorBlockSounds = Array.Empty<AudioClip>();
    public AudioClip[] _dieSounds = Array.Empty<AudioClip>();
    public SceneObject? ragdollParent;
    public string animationOnTakeDamageTrigger = "OnGetHit";
    public string animationIsAliveParameter = "IsAlive";
    [NotCopied] private int onHitHash, isAliveHash;
    [NotCopied] private Animator? _animator;
    [NotCopied] private AudioSource? _source;
    [NotCopied] private bool _noSource;
    [NotCopied] private ParticleEffect? _blood;
    [ContentRange(0, 1000000)] public float maxHealth = 5f;
    [ContentRange(0, 1000000)] public float currentHealth = 5f;
    public ArmorType? Armor;
    public float hitpointsRegeneratedPerSecond;
    public bool isAlive = true;
    public float timeFromDeathToDelete = 5f;

    [NotCopied] public TakeDamageEvents takeDamageEvents = new();

    public bool IsAlive { get => isAlive; set => isAlive = value; }
    public float CurrentHealth { get => currentHealth; set => currentHealth = value; }

    /// <summary>A larger maximum raises current health by the difference; current health never exceeds the maximum.</summary>
    public float MaxHealth
    {
        get => maxHealth;
        set
        {
            if (value > maxHealth) currentHealth += value - maxHealth;
            maxHealth = value;
            if (currentHealth > maxHealth) currentHealth = maxHealth;
        }
    }

    public bool IsWounded => currentHealth < maxHealth;

    public float HealthRatio => maxHealth <= 0 ? 0f : currentHealth / maxHealth;

    /// <summary>Current and maximum health to the nearest tenth (ties to the even tenth), as "4.5/10".</summary>
    public string HealthAsString => TextFormat.Tenth(currentHealth) + "/" + TextFormat.Tenth(maxHealth);


    public Animator? AnimationController { get => _animator; set => _animator = value; }

    public void SetAnimationController(Animator controller) => _animator = controller;

    private AudioSource? Source => Sibling(ref _source, ref _noSource);

    protected override void OnStart()
    {
        // 0 stands for "no such parameter"
        if (!string.IsNullOrEmpty(animationOnTakeDamageTrigger)) onHitHash = Animator.StringToHash(animationOnTakeDamageTrigger);
        if (!string.IsNullOrEmpty(animationIsAliveParameter)) isAliveHash = Animator.StringToHash(animationIsAliveParameter);
        if (hitpointsRegeneratedPerSecond != 0f) StartRoutine(Regenerate(hitpointsRegeneratedPerSecond));
        if (Exists(takeDamageParticleEffects.tissueDamageEffect))
        {
            var fx = World.Instantiate(takeDamageParticleEffects.tissueDamageEffect, Transform);
            takeDamageParticleEffects.tissueDamageEffect = fx;
            _blood = fx.GetComponent<ParticleEffect>();
        }
    }

    /// <summary>The damage entry point of a hit: blood where it struck (by the raw damage), then the damage itself.</summary>
    public bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType)
    {
        if (_blood != null)
        {
            _blood.Transform.Position = position;
            if (incomingDirection.LengthSquared() > 1e-8f) _blood.Transform.Rotation = MathX.LookRotation(-incomingDirection);
            int n = Math.Min((int)(takeDamageParticleEffects.particlesPerPointOfDamage * MathF.Max(0f, damage)), takeDamageParticleEffects.maxEmissionParticles);
            if (n > 0) _blood.Emit(n);
        }
        return ApplyDamage(damage, assailant, damageType);
    }

    /// <summary>The core, then kill credit to the assailant's <see cref="IKiller"/> once every death listener ran.</summary>
    public bool ApplyDamage(float damage, SceneObject? assailant, DamageType? damageType)
    {
        bool killed = ApplyDamage(damage, damageType);
        if (killed && Exists(assailant))
            assailant.GetComponent<IKiller>()?.HandleVictimDeath(SceneObject, damageType);
        return killed;
    }

    /// <summary>
    /// Damage no armour stops (an explosion's blast) that still names its kind to the death notification and the
    /// killer, so a kill by a blast counts as one.
    /// </summary>
    public bool ApplyDamageThroughArmour(float damage, SceneObject? assailant, DamageType? damageType)
    {
        bool killed = ApplyDamage(damage, damageType, armourApplies: false);
        if (killed && Exists(assailant))
            assailant.GetComponent<IKiller>()?.HandleVictimDeath(SceneObject, damageType);
        return killed;
    }

    public bool ApplyDamage(float damage, DamageType? damageType) => ApplyDamage(damage, damageType, armourApplies: true);

    private bool ApplyDamage(float damage, DamageType? damageType, bool armourApplies)
    {
        // dice may carry negative modifiers: damage never heals
        if (damage < 0f || float.IsNaN(damage)) damage = 0f;
        if (armourApplies && Armor is not null && damageType is not null)
        {
            damage = GetRemainingDamage(Armor, damage, damageType);
            if (damage <= 0f) PlayRandom(_armorBlockSounds);
            if (damage == 0f) return false;
        }
        bool killed = ChangeHealth(-damage, damageType);
        if (isAlive && _animator is not null && onHitHash != 0) _animator.SetTrigger(onHitHash);
        if (isAlive) PlayRandom(_hurtSounds);
        takeDamageEvents.OnTakeDamage.Invoke(damage);
        RaiseHealthChanged();
        return killed;
    }

    public void AddHealth(float amount) => ChangeHealth(amount, null);

    public bool ChangeHealth(float amount, DamageType? damageType)
    {
        currentHealth = Math.Clamp(currentHealth + amount, 0f, maxHealth);
        RaiseHealthChanged();
        if (currentHealth <= 0f && isAlive)
        {
            isAlive = false;
            HandleDeath(damageType);
            return true;
        }
        return false;
    }

    /// <summary>What an armour leaves of damage of a kind: the flat amount first, then the ratio of the rest.</summary>
    public static float GetRemainingDamage(ArmorType armor, float damage, DamageType damageType)
    {
        DamageAbsorbtion? entry = null;
        foreach (var a in armor.Absorbtions) if (a.DamageType == damageType) entry = a; // a later entry wins
        if (entry is null) return damage;
        return MathF.Max(0f, (damage - entry.AbsoluteAbsorbtionAmount) * (1f - entry.AbsorbtionRatio));
    }

    private void RaiseHealthChanged()
    {
        takeDamageEvents.OnHealthChange.Invoke(HealthRatio);
        if (takeDamageEvents.OnHealthChangeAsString.HasListeners) takeDamageEvents.OnHealthChangeAsString.Invoke(HealthAsString);
    }

    protected virtual void HandleDeath(DamageType? damageType)
    {
        if (Exists(ragdollParent))
        {
            // the body goes loose: its parts fall under gravity
            foreach (var body in ragdollParent.GetComponentsInChildren<RigidBody>(true)) { body.IsKinematic = false; body.UseGravity = true; }
            foreach (var c in ragdollParent.GetComponentsInChildren<Collider>(true)) c.Enabled = true;
        }
        if (_blood != null)
        {
            _blood.Play();
            // only when the loose body has a part to carry it
            if (Exists(ragdollParent) && ragdollParent.Transform.ChildCount > 0) _blood.Transform.SetParent(ragdollParent.Transform.GetChild(0));
        }
        if (_animator is not null && isAliveHash != 0) _animator.SetBool(isAliveHash, false);
        foreach (var handler in SceneObject.GetComponents<IDeathHandler>()) handler.HandleDeath();
        if (!PlayRandom(_dieSounds)) Log.Info($"{Name}has no death sound or no audiosource");
        takeDamageEvents.OnDeath.Invoke(this, damageType);
        World.Destroy(SceneObject, timeFromDeathToDelete);
    }

    /// <summary>Plays one of the clips on the unit's own sound source; false when there is no source or no clip.</summary>
    private bool PlayRandom(AudioClip[] clips)
    {
        var source = Source;
        if (source == null || clips.Length == 0) return false;
        source.PlayOneShot(clips[Random.Range(0, clips.Length)]);
        return true;
    }

    private IEnumerator Regenerate(float hitpointsPerSecond)
    {
        while (isAlive)
        {
            ChangeHealth(hitpointsPerSecond * 0.25f, null);
            if (!isAlive) yield break;
            yield return new WaitSeconds(0.25f);
        }
    }
}
