/*
 * Turns a list of waypoints into successive move commands for the unit's
 * TopDownMovementController. SetWaypoints starts the walk at index 0; from then on the
 * controller's OnReachedMoveTarget callback advances the index and sends the next command, so
 * nothing here polls for arrival. Each late update separately puts the unit at the height of the
 * ground found below it.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Walks a unit through a list of waypoints, one move command after another, keeping to the terrain's height.</summary>
public sealed class FollowPathBehaviour : Component
{
    public Vector3[] _waypoints = Array.Empty<Vector3>();
    public bool _doFollowTerrainHeight = true;
    public LayerMask _terrainLayers;
    /// <summary>
    /// Used here only by HasReachedWaypoint; the walk itself advances on the controller's own
    /// arrival test.
    /// </summary>
    public float _minDist = 1f;
    [NotCopied] public int _currentWaypointIndex;
    [NotCopied] private TopDownMovementController? _moveScript;
    [NotCopied] private bool _listening;

    public Animator? AnimationController { get; set; }

    /// <summary>
    /// Throws through CurrentWaypoint once the index is past the end, and for an empty list; test
    /// HasReachedEnd first.
    /// </summary>
    public bool HasReachedWaypoint => Vector3.Distance(Transform.Position, CurrentWaypoint) < _minDist;
    public bool HasReachedEnd => _currentWaypointIndex >= _waypoints.Length;

    /// <summary>The waypoint being walked to; asking past the end is an error.</summary>
    public Vector3 CurrentWaypoint => _currentWaypointIndex < _waypoints.Length
        ? _waypoints[_currentWaypointIndex]
        : throw new InvalidOperationException($"{Name} has no waypoint {_currentWaypointIndex}: only {_waypoints.Length}");

    public void Setup(SceneObject? model)
    {
        _moveScript = GetComponent<TopDownMovementController>();
        AnimationController = model?.GetComponentInChildren<Animator>(true);
        if (_moveScript != null && AnimationController is not null) _moveScript.SetAnimationController(AnimationController);
        // _listening keeps a repeated Setup from subscribing twice, which would skip a waypoint at
        // each arrival.
        if (_moveScript != null && !_listening) { _moveScript.OnReachedMoveTarget.Add(HandleReached); _listening = true; }
    }

    public void SetWaypoints(Vector3[]? points)
    {
        _waypoints = points ?? Array.Empty<Vector3>();
        _currentWaypointIndex = 0;
        if (_waypoints.Length == 0) return;
        try
        {
            if (_moveScript == null) Setup(null);
            _moveScript!.MoveCommand(_waypoints[0]);
        }
        catch (Exception)
        {
            Log.Error($"this: {!IsDestroyed} _moveScript: {_moveScript != null} _waypoints: {_waypoints is not null}");
            throw;
        }
    }

    private void HandleReached()
    {
        _currentWaypointIndex++;
        if (_currentWaypointIndex < _waypoints.Length) _moveScript!.MoveCommand(_waypoints[_currentWaypointIndex]);
        else _moveScript!.StopMoving();
    }

    protected override void OnLateUpdate()
    {
        if (!_doFollowTerrainHeight) return;
        var p = Transform.Position;
        // The search starts 10 above the unit so that ground risen above its feet is still found;
        // with no hit the height stays as it was.
        if (World.Physics().GroundBelow(p + new Vector3(0, 10f, 0), _terrainLayers, out var ground))
            Transform.Position = new Vector3(p.X, ground.Y, p.Z);
    }
}
