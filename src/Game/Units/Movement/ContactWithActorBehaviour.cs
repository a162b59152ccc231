using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame.ContactEffects;

/// <summary>
/// On an obstacle's trigger volume (barbed wire): keeps the soldiers caught in it and tells the
/// effects when one is caught or released. Vehicles are never caught.
/// </summary>
public sealed class ContactWithActorBehaviour : Component, ITriggerListener
{
    [NotCopied] private readonly HashSet<TopDownSoldierActor> _soldiersCaught = new();
    [NotCopied] public readonly Callbacks<TopDownSoldierActor> OnCaughtSoldier = new();
    [NotCopied] public readonly Callbacks<TopDownSoldierActor> OnReleasedSoldier = new();
    [NotCopied] private BuildingBehaviour? _building;
    [NotCopied] private bool _noBuilding;

    public IReadOnlyCollection<TopDownSoldierActor> SoldiersCaught => _soldiersCaught;

    /// <summary>The obstacle's building, which credits its builder with the damage done.</summary>
    public BuildingBehaviour? Building
    {
        get => Sibling(ref _building, ref _noBuilding);
        set { _building = value; _noBuilding = false; }
    }

    public void OnTriggerEnter(Collider other)
    {
        Log.Info($"{other.Name} entered {Name}");
        var soldier = other.Owner.GetComponent<TopDownSoldierActor>();
        if (soldier != null && _soldiersCaught.Add(soldier)) OnCaughtSoldier.Invoke(soldier);
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        Log.Info($"{other.Name} exited {Name} as it left contact area");
        var soldier = other.Owner.GetComponent<TopDownSoldierActor>();
        if (soldier != null && _soldiersCaught.Remove(soldier)) OnReleasedSoldier.Invoke(soldier);
    }

    protected override void OnUpdate() => _soldiersCaught.RemoveWhere(s => s == null);

    protected override void OnDestroy()
    {
        foreach (var s in _soldiersCaught.ToArray())
        {
            if (s == null) continue;
            Log.Info($"{s.Name} released from {Name} as it was destroyed");
            OnReleasedSoldier.Invoke(s);
        }
        _soldiersCaught.Clear();
    }
}
