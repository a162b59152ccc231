using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Barbed wire: the contact effects on the same object slow and wound the infantry caught in it (credited to
/// its builder). Only damage of one of <see cref="_vulnerableDamageTypes"/> above <see cref="_damageResistance"/>
/// cuts it, from a shot or a blast alike; vehicles that drive into it flatten it.
/// </summary>
public class BarbedWireBehaviour : BuildingBehaviour
{
    public DamageType[] _vulnerableDamageTypes = Array.Empty<DamageType>();
    public float _damageResistance;
    [NotCopied] private readonly Callbacks<BuildingBehaviour> _onDeath = new();
    [NotCopied] private bool _dead;

    public override Callbacks<BuildingBehaviour> OnDeath => _onDeath;

    protected override void OnStart()
    {
        var contact = GetComponent<ContactEffects.ContactWithActorBehaviour>();
        contact?.OnCaughtSoldier.Add(_ => { if (World.Services.TryGet<WorksCounters>(out var counters)) counters.WireCaught++; });
    }

    public bool IsVulnerableTo(DamageType? damageType) =>
        damageType is not null && _vulnerableDamageTypes.Any(t => t is not null && (ReferenceEquals(t, damageType) || t.Name == damageType.Name));

    public override bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType) =>
        TryCut(damage, damageType);

    public override void ApplyExplosionDamage(float damage, DamageType? damageType) => TryCut(damage, damageType);

    private bool TryCut(float damage, DamageType? damageType)
    {
        if (_dead || !IsVulnerableTo(damageType) || !(damage > _damageResistance)) return false;
        if (World.Services.TryGet<WorksCounters>(out var counters)) counters.WireCut++;
        Die(null);
        return true;
    }

    public override void Die(SceneObject? killer)
    {
        if (_dead) return;
        _dead = true;
        _onDeath.Invoke(this);
        BlowUp();
        World.Destroy(SceneObject);
    }
}
