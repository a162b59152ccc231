/*
 * Keeps a unit's morale and its pinned state. OnUpdate regains morale each frame through
 * ChangeMoraleInside, which caps it at the bravery, tells listeners and unpins at full. Near
 * misses go through DecreaseMorale, which lowers morale and then pins below half the bravery. The
 * RecoveryChecks routine, started in OnStart, gives pinned units a chance to recover early.
 */
using System.Collections;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Morale and pinning: morale recovers steadily up to the bravery, near misses knock it down, and below
/// half the bravery the unit is pinned until it recovers (full morale, a lucky check or a rally).
/// </summary>
public class MoraleBehaviour : Component, ISecondaryAttributeListener
{
    public SecondaryAttribute? BraveryAttribute;
    public float _bravery = 1f;
    public float moraleRegainSpeed = 0.5f;
    public float timeBetweenMoraleChecks = 2f;
    public bool _isPinned;
    public bool _canBePinned = true;
    /// <summary>
    /// Capped at the bravery but with no floor: from -3, at 0.5 a second, a bravery of 1 takes 8
    /// seconds to reach.
    /// </summary>
    public float _currentMorale;
    public Trenchline.Engine.Audio.AudioClip[] _brokenScreams = Array.Empty<Trenchline.Engine.Audio.AudioClip>();

    /// <summary>
    /// Carries morale as a share of bravery, not a speed.
    /// </summary>
    [NotCopied] public readonly Callbacks<float> OnMoraleRateChange = new();
    [NotCopied] public readonly Callbacks<string> OnMoraleChangeAsString = new();
    [NotCopied] public readonly Callbacks OnPinned = new();
    /// <summary>Every change made from outside (rallies, near misses), with its amount: the floating texts show it.</summary>
    [NotCopied] public readonly Callbacks<float> OnMoraleChanged = new();
    [NotCopied] public readonly Callbacks OnUnpinned = new();

    private TakeDamageBehaviour? _health;
    [NotCopied] private bool _noHealth;

    public bool IsPinned => _isPinned;
    public float CurrentMorale => _currentMorale;
    public bool IsFullMorale => _bravery <= _currentMorale;
    public string MoraleAsString => TextFormat.Tenth(_currentMorale) + "/" + TextFormat.Tenth(_bravery);
    public float MoraleRatio => _bravery == 0 ? 0f : _currentMorale / _bravery;

    private TakeDamageBehaviour? Health => Sibling(ref _health, ref _noHealth);
    /// <summary>
    /// A unit without a health component counts as alive.
    /// </summary>
    private bool Alive => Health is not { } health || health.IsAlive;

    /// <summary>A new bravery refills morale to it.</summary>
    public float Bravery
    {
        get => _bravery;
        set
        {
            // Listeners are called before _bravery changes, so the full ratio and the text are
            // built from the new value rather than from MoraleRatio and MoraleAsString.
            if (_currentMorale != value)
            {
                _currentMorale = value;
                OnMoraleRateChange.Invoke(1f);
                if (OnMoraleChangeAsString.HasListeners) OnMoraleChangeAsString.Invoke(TextFormat.Tenth(_currentMorale) + "/" + TextFormat.Tenth(value));
            }
            _bravery = value;
        }
    }

    public bool CanBePinned
    {
        get => _canBePinned;
        set
        {
            _canBePinned = value;
            if (!value && _isPinned) Unpin();
        }
    }

    protected override void OnStart() => StartRoutine(RecoveryChecks());

    protected override void OnUpdate()
    {
        // Uses the inner change so that OnMoraleChanged isn't raised for each frame's regain.
        if (Alive && _canBePinned) ChangeMoraleInside(moraleRegainSpeed * Time.DeltaTime);
    }

    public void ChangeMorale(float change)
    {
        ChangeMoraleInside(change);
        // Passes the amount asked for, even where the cap let less through.
        if (OnMoraleChanged.HasListeners) OnMoraleChanged.Invoke(change);
    }

    public void HandleNearMiss(float suppression) => DecreaseMorale(suppression);

    public void DecreaseMorale(float amount)
    {
        if (!Alive) return;
        ChangeMorale(-amount);
        // Tested after the loss: with bravery 10, falling from 7 to 4 pins, while exactly 5 does
        // not. A unit already pinned isn't announced again.
        if (!_isPinned && _currentMorale < _bravery * 0.5f) Pin();
    }

    public void Pin()
    {
        if (!_canBePinned) return;
        // Listeners run before the flag is set and still read IsPinned as false; Unpin keeps the
        // same order.
        OnPinned.Invoke();
        _isPinned = true;
        var source = GetComponent<Trenchline.Engine.Audio.AudioSource>();
        if (source != null && _brokenScreams.Length > 0) source.PlayOneShot(_brokenScreams[Random.Range(0, _brokenScreams.Length)]);
    }

    public void Unpin()
    {
        OnUnpinned.Invoke();
        _isPinned = false;
    }

    public void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> updatedValues)
    {
        if (BraveryAttribute is not null && updatedValues.TryGetValue(BraveryAttribute, out float v)) Bravery = v;
    }

    private void ChangeMoraleInside(float change)
    {
        float before = _currentMorale;
        _currentMorale = MathF.Min(_currentMorale + change, _bravery);
        if (_currentMorale != before)
        {
            OnMoraleRateChange.Invoke(MoraleRatio);
            if (OnMoraleChangeAsString.HasListeners) OnMoraleChangeAsString.Invoke(MoraleAsString);
        }
        // Outside the change test, so a pinned unit whose morale was refilled by a new bravery is
        // released too.
        if (_isPinned && _currentMorale >= _bravery) Unpin();
    }

    private IEnumerator RecoveryChecks()
    {
        // A random first delay keeps units created together from checking in step.
        yield return new WaitSeconds(Random.Range(0f, 1f));
        WaitSeconds? wait = null; // one wait for every check, a new one only when the interval changes
        while (true)
        {
            // The chance is morale out of 20, so morale 5 frees a unit in a quarter of the checks,
            // and zero or less never does.
            if (_isPinned && (Random.Range(0f, 20f) < _currentMorale || _currentMorale >= _bravery)) Unpin();
            if (wait is null || wait.Seconds != timeBetweenMoraleChecks) wait = new WaitSeconds(timeBetweenMoraleChecks);
            yield return wait;
        }
    }

}
