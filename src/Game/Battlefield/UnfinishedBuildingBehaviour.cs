using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A planned building (a translucent blueprint): paid for when placed, moved and turned by its handles while
/// planned, and built by soldiers, one unit of work per successful work step. When the work is done the
/// building manager puts the finished building in its place and the blueprint goes.
/// </summary>
public class UnfinishedBuildingBehaviour : Component
{
    public static readonly Rgba ValidTint = new(1f, 1f, 1f, 0.6f), InvalidTint = new(1f, 0.25f, 0.2f, 0.7f);

    public BuildingDefinition? _definition;
    /// <summary>Handles that move and turn the blueprint (either may be missing).</summary>
    public UIDragHandle? _moveDraggable, _rotateDraggable;
    /// <summary>Ground the blueprint can stand on, and what forbids moving it under the pointer.</summary>
    public LayerMask _terrainLayer, _blockingLayers;
    public Nationality? _nationality;
    /// <summary>Tinted white while the spot is acceptable, red when not.</summary>
    public ShapeRenderer[] _renderers = Array.Empty<ShapeRenderer>();
    public float _workLeft = 5f;
    public bool isPositionValid = true;
    [NotCopied] private bool _isDisplayingValid = true;
    [NotCopied] private bool _tinted;
    [NotCopied] private bool _finished;

    /// <summary>After completion: the blueprint and the finished building's object (none when it could not be made).</summary>
    [NotCopied] public readonly Callbacks<UnfinishedBuildingBehaviour, SceneObject?> OnFinished = new();
    /// <summary>Progress from 0 to 1, for the progress bar.</summary>
    [NotCopied] public readonly Callbacks<float> OnWorkAmountLeftChanged = new();

    public BuildingDefinition? Definition => _definition;
    public Nationality? Nationality => _nationality;
    public bool IsPositionValid => isPositionValid;
    public float WorkLeft => _workLeft;
    public float WorkToBuild => _definition?.WorkToBuild ?? 5f;
    public float Progress => WorkToBuild <= 0f ? 1f : Math.Clamp((WorkToBuild - _workLeft) / WorkToBuild, 0f, 1f);

    /// <summary>Work on it is over: it was finished (or cancelled) and takes no more.</summary>
    public bool IsFinished => _finished;

    [NotCopied] private bool _wired;

    protected override void OnStart()
    {
        WireHandles();
        ShowValidity(force: true);
    }

    /// <summary>Listens to the handles that exist (once).</summary>
    public void WireHandles()
    {
        if (_wired) return;
        if (_moveDraggable == null && _rotateDraggable == null) return;
        _wired = true;
        _moveDraggable?.OnDrag.Add(HandleWasMoved);
        _rotateDraggable?.OnDrag.Add(HandleWasRotated);
    }

    public virtual void Setup(BuildingDefinition buildingDefinition, Nationality? nationality)
    {
        _definition = buildingDefinition;
        _nationality = nationality;
        _workLeft = buildingDefinition.WorkToBuild;
        BuildingManager.Instance(World)?.AddUnfinishedBuilding(this);
        OnWorkAmountLeftChanged.Invoke(0f);
    }

    /// <summary>
    /// Puts in work; true when this call finished the building. Work after that (a second builder in the same
    /// frame) finds it finished and counts for nothing, so a site becomes one building and earns one reward.
    /// </summary>
    public bool AddWork(float amount, SceneObject? builder)
    {
        if (_finished || IsDestroyed) return false;
        _workLeft -= amount;
        OnWorkAmountLeftChanged.Invoke(WorkToBuild <= 0f ? 1f : (WorkToBuild - _workLeft) / WorkToBuild);
        if (_workLeft > 0f) return false;
        Finish(builder);
        return true;
    }

    /// <summary>The blueprint becomes its building, credited to the builder; nothing once it is finished or gone.</summary>
    public virtual void Finish(SceneObject? builder)
    {
        if (_finished || IsDestroyed || SceneObject.IsDestroyed) return;
        _finished = true;
        var manager = BuildingManager.Instance(World);
        SceneObject? building = null;
        if (manager is null) Log.Error(Name + " cannot be finished: the battle has no building manager");
        else building = manager.FinishBuilding(this, builder);
        OnFinished.Invoke(this, building);
    }

    /// <summary>Removed without being built (no refund).</summary>
    public virtual void Cancel()
    {
        _finished = true;
        World.Destroy(SceneObject);
    }

    protected override void OnDestroy() => BuildingManager.Instance(World)?.RemoveUnfinishedBuilding(this);

    // ---- placing and turning ----

    /// <summary>Moves the blueprint to the ground under the pointer, unless something there forbids it.</summary>
    public virtual void HandleWasMoved(Vector2 screenPos)
    {
        if (ScreenToWorldPos(screenPos, out var p)) MoveTo(p);
    }

    /// <summary>Turns the blueprint so that its local +x side faces the ground under the pointer.</summary>
    public virtual void HandleWasRotated(Vector2 screenPos)
    {
        if (ScreenToWorldPos(screenPos, out var p)) TurnTowards(p);
    }

    /// <summary>Places the blueprint (and its move handle's anchor) at a ground point already found acceptable.</summary>
    public virtual void MoveTo(Vector3 worldPos) => Transform.Position = worldPos;

    /// <summary>Turns the blueprint about the vertical so that its local +x faces the point on the ground plane.</summary>
    public void TurnTowards(Vector3 worldPos)
    {
        var b = Transform.Position;
        var d = new Vector3(worldPos.X - b.X, 0f, worldPos.Z - b.Z);
        if (d.LengthSquared() < 1e-8f) return;
        float angle = MathX.Angle(Vector3.UnitX, Vector3.Normalize(d));
        if (b.Z > worldPos.Z) angle = -angle;
        Transform.Rotation = MathX.Euler(0f, -angle, 0f);
    }

    /// <summary>
    /// The ground point under a screen position, seen from the scene's camera: false when anything on the
    /// blocking layers lies under the pointer (at any distance) or no ground does.
    /// </summary>
    public bool ScreenToWorldPos(Vector2 screenPos, out Vector3 worldPos)
    {
        worldPos = Vector3.Zero;
        return ScreenRay(screenPos, out var origin, out var direction) && RayToWorldPos(origin, direction, out worldPos);
    }

    /// <summary>The scene camera's ray through a screen position; false without a camera.</summary>
    protected bool ScreenRay(Vector2 screenPos, out Vector3 origin, out Vector3 direction)
    {
        origin = direction = Vector3.Zero;
        var rig = World.FirstActive<CameraRig>();
        if (rig == null) return false;
        (origin, direction) = rig.ScreenRay(screenPos, World.Input.ScreenSize);
        return true;
    }

    /// <summary>The ground point a ray reaches, unless it passes anything on the blocking layers first or at all.</summary>
    public bool RayToWorldPos(Vector3 origin, Vector3 direction, out Vector3 worldPos)
    {
        worldPos = Vector3.Zero;
        var physics = World.Physics();
        if (_blockingLayers != 0 && physics.Raycast(origin, direction, float.PositiveInfinity, _blockingLayers, TriggerQuery.Ignore)) return false;
        if (!physics.Raycast(origin, direction, out var hit, float.PositiveInfinity, _terrainLayer, TriggerQuery.Ignore)) return false;
        worldPos = hit.Point;
        return true;
    }

    /// <summary>The ground point straight below a spot on the field, unless something there forbids building.</summary>
    public bool GroundBelow(Vector3 spot, out Vector3 worldPos) =>
        RayToWorldPos(new Vector3(spot.X, spot.Y + 50f, spot.Z), -Vector3.UnitY, out worldPos);

    // ---- the tint ----

    protected override void OnUpdate() => ShowValidity(force: false);

    private void ShowValidity(bool force)
    {
        if (!force && _tinted && _isDisplayingValid == isPositionValid) return;
        _isDisplayingValid = isPositionValid;
        _tinted = true;
        foreach (var r in _renderers) if (r != null) r.Tint = isPositionValid ? ValidTint : InvalidTint;
    }

    /// <summary>The tint now shown: true for white (acceptable), false for red.</summary>
    public bool IsDisplayingValid => _isDisplayingValid;
}
