using System.Collections;
using System.Numerics;
using Trenchline.Engine;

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
public class TakeDamageBehaviour : Component, IDamageable
{
    public float maxHealth = 5f;
    public float currentHealth = 5f;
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


    protected override void OnStart()
    {
        if (hitpointsRegeneratedPerSecond != 0f) StartRoutine(Regenerate(hitpointsRegeneratedPerSecond));
    }

    public bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType) =>
        ApplyDamage(damage, assailant, damageType);

    /// <summary>The core, then kill credit to the assailant's <see cref="IKiller"/> once every death listener ran.</summary>
    public bool ApplyDamage(float damage, SceneObject? assailant, DamageType? damageType)
    {
        bool killed = ApplyDamage(damage, damageType);
        if (killed && assailant != null)
            assailant!.GetComponent<IKiller>()?.HandleVictimDeath(SceneObject, damageType);
        return killed;
    }

    public bool ApplyDamage(float damage, DamageType? damageType)
    {
        // dice may carry negative modifiers: damage never heals
        if (damage < 0f || float.IsNaN(damage)) damage = 0f;
        if (Armor is not null && damageType is not null)
        {
            damage = GetRemainingDamage(Armor, damage, damageType);
            if (damage == 0f) return false;
        }
        bool killed = ChangeHealth(-damage, damageType);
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
        takeDamageEvents.OnHealthChangeAsString.Invoke(HealthAsString);
    }

    protected virtual void HandleDeath(DamageType? damageType)
    {
        foreach (var handler in SceneObject.GetComponents<IDeathHandler>()) handler.HandleDeath();
        takeDamageEvents.OnDeath.Invoke(this, damageType);
        World.Destroy(SceneObject, timeFromDeathToDelete);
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
