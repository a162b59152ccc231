using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Keeps trenches from being planned under its object (scenery, trees, other buildings): the tiles its
/// collider's outline on the ground reaches into (by more than a hand's breadth) are blocked while it stands.
/// </summary>
public sealed class TrenchTileBlocker : Component
{
    /// <summary>How far into a tile the outline must reach to block it.</summary>
    public const float Margin = 0.1f;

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
        float half = manager.TileWidth / 2f, reach = half - Margin;
        foreach (var tile in manager.TilesIn(b.Min.X - half, b.Min.Z - half, b.Max.X + half, b.Max.Z + half))
        {
            var probe = new Vector3(tile.X, y, tile.Z);
            var closest = collider.ClosestPoint(probe);
            if (MathF.Abs(closest.X - tile.X) >= reach || MathF.Abs(closest.Z - tile.Z) >= reach) continue;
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
