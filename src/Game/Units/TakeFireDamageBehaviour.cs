/*
 * Keeps a unit's burning state and runs it frame by frame. CauseFireDamage rolls for ignition and
 * StartBurning switches the state on; OnUpdate then rolls for the fire going out, deals the
 * periodic damage and looks for neighbours to ignite, in that order. Neighbours are reached
 * through their own CauseFireDamage, with the assailant and damage type passed along the chain.
 */
using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Burning: fire damage may ignite the unit; while it burns it loses health once a second, may beat the
/// flames out, and may set neighbours on fire.
/// </summary>
public sealed class TakeFireDamageBehaviour : Component, IFlammable
{
    public LayerMask _flammableLayers;
    public float _chanceToSpreadFirePerSecond = 0.25f;
    public float _chanceToCatchFire = 0.25f;
    public float _chanceToBeatOutFire = 0.125f;
    public float _damagePerSecond = 1f;
    public float _spreadFireDistance = 1f;
    public SceneObject[] _disableWhenBurning = Array.Empty<SceneObject>();

    [NotCopied] public readonly Callbacks OnStartedBurning = new();
    [NotCopied] public readonly Callbacks OnStoppedBurning = new();
    [NotCopied] private readonly Collider[] _overlaps = new Collider[5];
    [NotCopied] private SceneObject? _assailant;
    [NotCopied] private IDamageable? _health;
    [NotCopied] private float _timeToNextDamage = 1f;
    [NotCopied] private bool _isBurning;
    [NotCopied] private DamageType? _damageType;

    public bool IsBurning => _isBurning;
    public DamageType? BurningDamageType => _damageType;

    protected override void OnStart() => _health = GetComponent<IDamageable>();

    /// <summary>
    /// Still a roll, not a certainty: damage 1 gives exactly _chanceToCatchFire, 0.25 by default.
    /// </summary>
    public void SetOnFire() => CauseFireDamage(1f, null, null);

    public void CauseFireDamage(float damage, SceneObject? assailant, DamageType? damageType)
    {
        // Stored before the roll, so even a hit that fails to ignite changes who later burn damage
        // is attributed to.
        _assailant = assailant;
        float chance = _chanceToCatchFire * damage;
        if (Random.Chance(chance)) StartBurning(damageType);
    }

    public void StartBurning(DamageType? damageType)
    {
        if (_isBurning) return;
        _damageType = damageType;
        _isBurning = true;
        OnStartedBurning.Invoke();
        foreach (var o in _disableWhenBurning) if (o != null) o.SetActive(false);
    }

    /// <summary>Puts the fire out; the stopped-burning callback is the caller's to raise.</summary>
    public void StopBurning()
    {
        // OnDisable also calls this on units that are not burning; without the guard it would
        // reactivate objects this fire never switched off.
        if (!_isBurning) return;
        _isBurning = false;
        _timeToNextDamage = 1f;
        foreach (var o in _disableWhenBurning) if (o != null) o.SetActive(true);
    }

    protected override void OnDisable() => StopBurning();

    protected override void OnUpdate()
    {
        if (!_isBurning) return;
        float dt = Time.DeltaTime;
        // Per-second chances are scaled by frame time: 0.125 at a 0.02 s frame is 0.0025.
        if (Random.Chance(_chanceToBeatOutFire * dt))
        {
            StopBurning();
            OnStoppedBurning.Invoke();
            return;
        }
        _timeToNextDamage -= dt;
        if (_timeToNextDamage <= 0f)
        {
            _timeToNextDamage = 1f;
            // the unit's own position rather than the origin, so hit effects appear on the unit
            _health?.ApplyDamage(_damagePerSecond, Transform.Position, Vector3.UnitY, _assailant, _damageType);
            // The damage may itself have ended the fire, for instance by disabling this component,
            // and a fire that is out must not spread.
            if (!_isBurning) return;
        }
        if (_flammableLayers == 0) return;
        int n = World.Physics().OverlapSphere(Transform.Position, _spreadFireDistance, _overlaps, _flammableLayers, TriggerQuery.Include);
        for (int i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            if (c == null || c.Owner == SceneObject) continue;
            var f = c.Owner.GetComponent<IFlammable>();
            if (f is null || ReferenceEquals(f, this)) continue;
            // The neighbour rolls again with its own chance, so the defaults give 0.25 * 0.25 per
            // second for each of its colliders found.
            if (Random.Chance(_chanceToSpreadFirePerSecond * dt)) f.CauseFireDamage(1f, _assailant, _damageType);
        }
    }
}
