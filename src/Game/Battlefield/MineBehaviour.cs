using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A buried mine: goes off once, credited to its builder, when something its blast can hurt steps on it
/// (own soldiers too), when its timer runs out, or when another blast above its resistance reaches it.
/// Shots leave it alone. Whoever already stands on it when it is finished (its builder) does not set it off
/// until he has stepped away.
/// </summary>
public class MineBehaviour : BuildingBehaviour
{
    public ExplosionDefinition? ExplosiveData;
    public bool _detonateOnContact = true;
    public bool _timedDetonation;
    public float _timeToDetonation;
    public bool _isAlive = true;
    [NotCopied] private readonly Callbacks<BuildingBehaviour> _onDeath = new();
    [NotCopied] private readonly HashSet<SceneObject> _standingOnAtStart = new();
    [NotCopied] private readonly Collider[] _overlaps = new Collider[16];

    public override Callbacks<BuildingBehaviour> OnDeath => _onDeath;

    public bool IsAlive => _isAlive;

    protected override void OnStart()
    {
        var trigger = FirstTrigger();
        if (trigger is null || ExplosiveData is null) return;
        int hurt = World.Layers.GetMask(ExplosiveData.HurtLayers);
        var b = trigger.Bounds;
        float radius = (b.Max - b.Min).Length() * 0.5f;
        int n = World.Physics().OverlapSphere((b.Min + b.Max) * 0.5f, radius, _overlaps, hurt, TriggerQuery.Ignore);
        for (int i = 0; i < n; i++)
            if (_overlaps[i] != null && PhysicsWorld.ShapesOverlap(trigger, _overlaps[i])) _standingOnAtStart.Add(_overlaps[i].Owner);
    }

    private Collider? FirstTrigger()
    {
        foreach (var c in SceneObject.GetComponents<Collider>()) if (c.IsTrigger) return c;
        return null;
    }

    protected override void OnUpdate()
    {
        if (!_isAlive || !_timedDetonation) return;
        _timeToDetonation -= Time.DeltaTime;
        if (_timeToDetonation <= 0f) BlowUp();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!_isAlive || !_detonateOnContact || ExplosiveData is null) return;
        if (_standingOnAtStart.Contains(other.Owner)) return;
        if (!LayerSet.InMask(other.SceneObject.Layer, World.Layers.GetMask(ExplosiveData.HurtLayers))) return;
        BlowUp();
    }

    public override void OnTriggerExit(Collider other) => _standingOnAtStart.Remove(other.Owner);

    public override bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType)
    {
        Log.Info("Mines are not affected by normal physical damage (yet)");
        return false;
    }

    /// <summary>A blast above the resistance sets it off in turn.</summary>
    public override void ApplyExplosionDamage(float damage, DamageType? damageType)
    {
        if (damage > ExplosionResistance) BlowUp();
    }

    public void Detonate() => BlowUp();

    public override void Die(SceneObject? killer) => BlowUp();

    /// <summary>Goes off, once.</summary>
    public override void BlowUp()
    {
        if (!_isAlive) return;
        _isAlive = false;
        _onDeath.Invoke(this);
        if (World.Services.TryGet<WorksCounters>(out var counters)) counters.Mines++;
        var at = Transform.Position;
        World.Destroy(SceneObject);
        if (ExplosiveData is null) Log.Warning(Name + " has no explosion to set off");
        else ExplosiveData.Detonate(World, at, Builder);
    }
}
