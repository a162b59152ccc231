using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Keeps trenches from being planned under its object (scenery, trees, other buildings): the tiles whose
/// centres lie within its collider's outline on the ground are blocked while it stands.
/// </summary>
public sealed class TrenchTileBlocker : Component
{
    [NotCopied] private readonly List<Vector3> _blocked = new();
    [NotCopied] private TrenchManager? _manager;

    public IReadOnlyList<Vector3> BlockedTiles => _blocked;

    protected override void OnStart() => Block();

    public void Block()
    {
        Unblock();
        var manager = TrenchManager.Instance(World);
        Collider? collider = null;
        foreach (var c in SceneObject.GetComponents<Collider>()) if (!c.IsTrigger) { collider = c; break; }
        if (manager is null || collider is null) return;
        _manager = manager;
        var b = collider.Bounds;
        float y = (b.Min.Y + b.Max.Y) / 2f;
        foreach (var tile in manager.TilesIn(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z))
        {
            var probe = new Vector3(tile.X, y, tile.Z);
            var closest = collider.ClosestPoint(probe);
            if (MathX.GroundDistance(closest, probe) > 1e-3f) continue;
            manager.BlockTile(tile);
            _blocked.Add(tile);
        }
    }

    private void Unblock()
    {
        if (_manager is not null && !_manager.IsDestroyed)
            foreach (var t in _blocked) _manager.UnblockTile(t);
        _blocked.Clear();
        _manager = null;
    }

    protected override void OnDestroy() => Unblock();
}
