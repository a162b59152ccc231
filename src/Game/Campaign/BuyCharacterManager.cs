using FenwoldTools;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The player's side of buying: requisition points, and putting new soldiers into the spawn area.
/// Manpower, free items and camp upgrades build on it.
/// </summary>
public sealed class BuyCharacterManager : Component
{
    public TopDownPlayerManager? _playerManager;
    public AxisAlignedRectangle _spawnArea = new();
    public int _points;
    [NotCopied] public readonly Callbacks<int> OnPointsChanged = new();

    public int Points => _points;
    public TopDownPlayerManager? PlayerManager => _playerManager;

    public void AddPoints(int amount)
    {
        _points += amount;
        OnPointsChanged.Invoke(_points);
    }

    /// <summary>Spends points when there are enough; false changes nothing.</summary>
    public bool TrySpend(int cost)
    {
        if (cost < 0 || _points < cost) return false;
        _points -= cost;
        OnPointsChanged.Invoke(_points);
        return true;
    }

    /// <summary>Creates a soldier of the role on the player's side, placed in the spawn area facing the enemy.</summary>
    public SceneObject? Spawn(SoldierRole role)
    {
        if (_playerManager == null) return null;
        var soldier = _playerManager.Spawn(role);
        if (soldier is null) return null;
        soldier.Transform.Position = _spawnArea.RandomPoint(Random);
        soldier.Transform.Rotation = MathX.LookRotation(System.Numerics.Vector3.UnitZ);
        var actor = soldier.GetComponent<TopDownActor>();
        if (actor != null) actor.targetPosition = soldier.Transform.Position;
        return soldier;
    }
}
