using System.Numerics;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A trigger zone that takes units off the field: at the player's rear every enemy that gets in costs a
/// staff officer; as the player's pull-back zone it takes retreating soldiers. Each unit is taken once,
/// however many of its colliders enter and however often.
/// </summary>
public sealed class TargetZoneBehaviour : Component, ITriggerListener
{
    public const float RemovalDelay = 0.1f;
    public const string LostStaffOfficerText = "Lost 1 staff officer";

    /// <summary>Only units on these collision layers are taken.</summary>
    public LayerMask CharactersLayers = ~0;
    /// <summary>True: the enemy's goal at the player's rear; false: the player's pull-back zone.</summary>
    public bool IsEnemy = true;

    [NotCopied] public readonly Callbacks<TopDownActor> OnCharacterRemoved = new();
    [NotCopied] public readonly Callbacks LostStaffOfficer = new();
    [NotCopied] public readonly Callbacks PulledBackPlayer = new();
    // units taken and not yet removed: once one is destroyed it cannot enter again, so it is let go
    // (a long battle would otherwise keep every unit that ever reached the zone)
    [NotCopied] private readonly HashSet<TopDownActor> _taken = new(ReferenceEqualityComparer.Instance);
    [NotCopied] private int _unitsReached;

    /// <summary>Units taken off the field by this zone.</summary>
    public int UnitsReached => _unitsReached;

    public void OnTriggerEnter(Collider other) => Take(other.SceneObject);

    /// <summary>Takes the unit the entering object belongs to (a child collider maps to its unit).</summary>
    public bool Take(SceneObject entering)
    {
        if (!Exists(entering)) return false;
        if ((CharactersLayers & (1 << entering.Layer)) == 0) return false;
        var actor = entering.GetComponentInParent<TopDownActor>();
        _taken.RemoveWhere(static a => a.IsDestroyed || a.SceneObject.IsDestroyed);
        // the dead are already off the registry; a second entry of the same unit is the same unit
        if (!Exists(actor) || !actor.IsAlive || !_taken.Add(actor)) return false;
        _unitsReached++;
        OnCharacterRemoved.Invoke(actor);
        World.Destroy(actor.SceneObject, RemovalDelay);
        if (IsEnemy)
        {
            FloatingTextManager.Instance(World).Add(LostStaffOfficerText, new Vector3(0f, 1f, 0f), Vector3.UnitY, 2f, Rgba.White);
            LostStaffOfficer.Invoke();
        }
        else PulledBackPlayer.Invoke();
        return true;
    }

    /// <summary>Raises <see cref="PulledBackPlayer"/> on its own (for scripted retreats).</summary>
    public void HandlePlayerReachedPullBack() => PulledBackPlayer.Invoke();
}
