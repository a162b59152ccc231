/*
 * Gates the inherited steering for soldiers: each frame runs Move only while the unit is alive and
 * not pinned. Morale and death callbacks, hooked up at start, and attribute updates feed the state
 * it reads.
 */
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The soldiers' controller: speed from a secondary attribute, frozen while pinned, off at death.</summary>
public sealed class RpgTopDownMovementController : TopDownMovementController, ISecondaryAttributeListener
{
    public SecondaryAttribute? moveSpeedAttribute;
    [NotCopied] private bool _isPinned;
    [NotCopied] private TakeDamageBehaviour? _health;

    public bool IsPinned => _isPinned;

    protected override void OnStart()
    {
        _health = GetComponent<TakeDamageBehaviour>();
        _health?.takeDamageEvents.OnDeath.Add((_, _) => { StopMoving(); Enabled = false; });
        var morale = GetComponent<MoraleBehaviour>();
        if (morale != null)
        {
            morale.OnPinned.Add(() => _isPinned = true);
            morale.OnUnpinned.Add(() => _isPinned = false);
        }
        // This override replaces the base OnStart, so without this call the animation hashes and
        // first walking direction would stay unset.
        StartUp();
    }

    protected override void OnUpdate() => UpdateMove();

    public void UpdateMove()
    {
        // Skips the whole step, so speed and move target are kept and the walk resumes once
        // unpinned.
        if (_isPinned) return;
        if (_health != null && !_health.IsAlive) return;
        Move(Time.DeltaTime);
    }

    /// <summary>
    /// One value sets both limits: at 4, with a speed modifier of 1, a unit facing its goal reaches
    /// full speed in about a second.
    /// </summary>
    public void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> updatedValues)
    {
        if (moveSpeedAttribute is not null && updatedValues.TryGetValue(moveSpeedAttribute, out float v))
            maxSpeed = maxAcceleration = v;
    }
}
