using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A planned trench section: it snaps to the tile grid, holds its tile while it stands on a free one, and turns
/// red where the tile is taken, blocked or off the terrain. A section placed on a free tile that is dragged onto
/// a taken one jumps back; one placed on a taken tile stays where it is dragged until it reaches a free one.
/// It can still be built where it stands red. When finished, the trench manager takes the new section on.
/// </summary>
public class UnfinishedTrenchBehaviour : UnfinishedBuildingBehaviour
{
    public bool _positionWasValid;
    [NotCopied] private bool _placed;

    public bool PositionWasValid => _positionWasValid;

    private TrenchManager? Manager => TrenchManager.Instance(World);

    protected override void OnCreate() => OnFinished.Add(HandleFinished);

    protected override void OnStart()
    {
        base.OnStart();
        Place();
    }

    /// <summary>Snaps to the tile and takes it when it is free; once, at the start (or on being finished or moved before it).</summary>
    private void Place()
    {
        if (_placed) return;
        _placed = true;
        var m = Manager;
        if (m is null)
        {
            Log.Warning(Name + " is planned on a battlefield without trench tiles");
            return;
        }
        Transform.Position = Snap(m, Transform.Position);
        bool valid = m.IsPositionValid(Transform.Position);
        _positionWasValid = isPositionValid = valid;
        if (valid) m.Register(this);
    }

    public override void Finish(SceneObject? builder)
    {
        Place();
        base.Finish(builder);
    }

    private void HandleFinished(UnfinishedBuildingBehaviour planned, SceneObject? built)
    {
        var trench = built?.GetComponent<TrenchBehaviour>();
        var m = Manager;
        m?.DeRegister(this);
        if (trench != null && m is not null) m.Finish(trench, planned.Transform.Position);
    }

    /// <summary>The tile's centre, standing on the ground there.</summary>
    private Vector3 Snap(TrenchManager m, Vector3 position)
    {
        var c = m.GetTileCenter(position);
        c.Y = m.Terrain?.SampleHeight(c.X, c.Z) ?? position.Y;
        return c;
    }

    /// <summary>
    /// The tile under the pointer is the one whose ground the pointer touches as it was before any digging: a ray
    /// into a dug pit would otherwise meet its far side or floor and pick the tile beyond.
    /// </summary>
    public override void HandleWasMoved(Vector2 screenPos)
    {
        if (!ScreenToWorldPos(screenPos, out var p)) return;
        if (Manager is { } m && ScreenRay(screenPos, out var origin, out var direction)) p = m.OnStartSurface(origin, direction, p);
        MoveTo(p);
    }

    public override void MoveTo(Vector3 worldPos)
    {
        Place();
        var m = Manager;
        if (m is null) { base.MoveTo(worldPos); return; }
        var old = Transform.Position;
        int oldKey = m.GetKey(old);
        base.MoveTo(worldPos);
        Transform.Position = Snap(m, Transform.Position);
        if (m.GetKey(Transform.Position) == oldKey) return;
        if (!m.IsPositionValid(Transform.Position))
        {
            isPositionValid = false;
            if (_positionWasValid) Transform.Position = old;
            // one that stays on the taken tile no longer holds the tile it left
            else m.DeRegister(this);
            return;
        }
        isPositionValid = true;
        if (_positionWasValid) m.UpdatePosition(this, old, Transform.Position);
        else m.Register(this);
    }

    public override void Cancel()
    {
        Manager?.DeRegister(this);
        base.Cancel();
    }

    protected override void OnDestroy()
    {
        Manager?.DeRegister(this);
        base.OnDestroy();
    }
}
