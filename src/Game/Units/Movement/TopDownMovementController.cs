using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Steering on the ground plane: the walking direction turns towards the goal at a limited rate, speed
/// builds in proportion to how well the unit already faces the goal, and the unit brakes to a stop near
/// it. The body turns separately towards what it aims at. Goals are reached over the navigation grid,
/// or in a straight line when no path can be found.
/// </summary>
public class TopDownMovementController : Component, IAnimatable
{
    [ContentRange(0, 100)] public float maxSpeed = 1f;
    [ContentRange(0, 1000)] public float maxAcceleration = 1f;
    /// <summary>Turning rate: radians per second for the walking direction, degrees per second for the body.</summary>
    [ContentRange(0, 3600)] public float turnSpeed = 90f;
    public bool CanStrafe = true;
    public string forwardAnimationParameter = "Forward";
    public string sidewaysAnimationParameter = "Sideways";
    public float _speedModifier = 1f;
    public float _timeToBrake = 1f;
    public bool _doSetHeightToCollider;
    public LayerMask _heightColliderLayers;
    public bool _doUsePathfinding = true;
    public float _reachWaypointDist = 0.5f;
    public LayerMask _layersBlockingMovement;

    [NotCopied] public Vector3 CurrentMoveTarget;
    [NotCopied] public SceneObject? currentAimTarget;
    [NotCopied] public bool HasMoveTarget;
    [NotCopied] public bool HasAimTarget;
    [NotCopied] public float CurrentSpeed;
    [NotCopied] public readonly Callbacks OnReachedMoveTarget = new();

    [NotCopied] private SceneObject? _currentFollowTarget;
    [NotCopied] private float _followDistance;
    [NotCopied] private readonly HashSet<object> _movePreventionReasons = new();
    [NotCopied] private float _currentDeAcc;
    [NotCopied] private Vector3 _walkDirection;
    [NotCopied] private Animator? _animator;
    [NotCopied] private int _forwardHash, _sidewaysHash;
    [NotCopied] private Animator? _slotsOf;
    [NotCopied] private int _forwardSlot = -1, _sidewaysSlot = -1;
    [NotCopied] private bool _hasPath;
    [NotCopied] private NavPath? _path;
    [NotCopied] private int _waypointIndex;

    public float SpeedModifier
    {
        get => _speedModifier;
        set
        {
            if (value == 0f) Log.Warning("Do not set speed modifier to 0 as it will make it impossible to restore original speed when effects wear off");
            _speedModifier = value;
        }
    }

    public float MaxSpeedTotal => maxSpeed * SpeedModifier;
    public SceneObject? CurrentFollowTarget => _currentFollowTarget == null ? null : _currentFollowTarget;
    public bool CanMove => _movePreventionReasons.Count == 0;
    public bool HasPath => _hasPath;
    public NavPath? Path => _path;
    public int WaypointIndex => _waypointIndex;
    public Vector3 WalkDirection => _walkDirection;
    public Animator? AnimationController { get => _animator; set => _animator = value; }

    /// <summary>The corner being walked to, raised by 0.1 m.</summary>
    public Vector3 CurrentCorner => _path is null || _waypointIndex >= _path.CornerCount ? CurrentMoveTarget : _path.Corners[_waypointIndex] + new Vector3(0, 0.1f, 0);

    public Vector3 PathTarget => _path is null || _path.CornerCount == 0 ? CurrentMoveTarget : _path.End;

    protected override void OnStart() => StartUp();

    /// <summary>Parameter ids and the first walking direction (the unit's facing).</summary>
    protected void StartUp()
    {
        _forwardHash = Animator.StringToHash(forwardAnimationParameter);
        _sidewaysHash = Animator.StringToHash(sidewaysAnimationParameter);
        _walkDirection = MathX.SafeNormalize(MathX.Flat(Transform.Forward), Vector3.UnitZ);
    }

    protected override void OnUpdate() => Move(Time.DeltaTime);

    public void MoveCommand(Vector3 position)
    {
        StopFollowing();
        if (_doUsePathfinding) PathfindTo(position);
        else
        {
            HasMoveTarget = true;
            CurrentMoveTarget = position;
        }
    }

    public void Follow(SceneObject target, float distance)
    {
        _currentFollowTarget = target;
        HasMoveTarget = true;
        _followDistance = distance;
    }

    public void StopFollowing() => _currentFollowTarget = null;

    public void StopMoving()
    {
        HasMoveTarget = false;
        _hasPath = false;
        _currentDeAcc = _timeToBrake > 0f ? CurrentSpeed / _timeToBrake : CurrentSpeed;
    }

    public void AimCommand(SceneObject? target)
    {
        HasAimTarget = true;
        currentAimTarget = target;
    }

    public void StopAiming()
    {
        HasAimTarget = false;
        currentAimTarget = null;
    }

    public void PreventMove(object reason) => _movePreventionReasons.Add(reason);
    public void AllowMove(object reason) => _movePreventionReasons.Remove(reason);

    public bool ValidatePath() => true;

    public void SetAnimationController(Animator controller) => _animator = controller;

    /// <summary>True when nothing on the blocking layers lies on the ray to the point.</summary>
    public bool HasStraightLineToPoint(Vector3 point)
    {
        var from = Transform.Position;
        float length = MathX.GroundDistance(from, point) - 0.1f;
        if (length <= 0f || _layersBlockingMovement == 0) return true;
        if (World.Physics().Raycast(from, point - from, out var hit, length, _layersBlockingMovement, TriggerQuery.Ignore))
        {
            Log.Info($"Blocked LOS, hit {hit.Collider!.Name}");
            return false;
        }
        return true;
    }

    private void PathfindTo(Vector3 target)
    {
        _path ??= new NavPath();
        World.Services.TryGet<NavigationGrid>(out var nav);
        if (nav is not null && nav.FindNearestWalkable(target, 2f, out var snapped)) target = snapped;
        if (nav is not null && nav.FindNearestWalkable(Transform.Position, 2f, out var start)
            && nav.CalculatePath(start, target, _path) && _path.Status != PathStatus.Invalid && _path.CornerCount > 0)
        {
            _waypointIndex = 0;
            _hasPath = true;
            HasMoveTarget = true;
            CurrentMoveTarget = CurrentCorner;
            return;
        }
        Log.Warning(Name + " had a pathfinding error");
        _hasPath = false;
        HasMoveTarget = true;
        Log.Warning(Name + " navmesh screwed up so falling back on a straight line and hoping for the best");
        CurrentMoveTarget = target;
    }

    /// <summary>One movement step of <paramref name="dt"/> seconds.</summary>
    public void Move(float dt)
    {
        var pos = Transform.Position;

        // following
        if (CurrentFollowTarget is { } follow)
        {
            var fpos = follow.Transform.Position;
            if (MathX.GroundDistance(pos, fpos) > _followDistance)
            {
                if (!_doUsePathfinding) { HasMoveTarget = true; CurrentMoveTarget = fpos; }
                else if (!_hasPath || Vector3.Distance(PathTarget, fpos) > _followDistance) PathfindTo(fpos); // a standing follower plans too
            }
            else HasMoveTarget = false;
        }

        if (_hasPath) FollowPath(pos);

        if (HasMoveTarget)
        {
            var dir = MathX.SafeNormalize(MathX.Flat(CurrentMoveTarget - pos));
            _walkDirection = TurnTowards(_walkDirection, dir, turnSpeed * dt);
            float acceleration = MathF.Max(0f, maxAcceleration * Vector3.Dot(_walkDirection, dir));
            CurrentSpeed = MathX.MoveTowards(CurrentSpeed, MaxSpeedTotal, acceleration * dt);
            if (!CanStrafe) CurrentSpeed *= MathF.Max(0f, Vector3.Dot(dir, MathX.Flat(Transform.Forward)));
            // brake only for the goal itself: intermediate corners are passed by the path step
            bool finalTarget = !_hasPath || _path is null || _waypointIndex >= _path.CornerCount - 1;
            float h = MathX.GroundDistance(pos, CurrentMoveTarget);
            if (finalTarget && (h <= 0.1f || (CurrentSpeed > 0f && 2f * h / CurrentSpeed <= _timeToBrake))) Arrive();
        }
        else
        {
            _currentDeAcc = MathF.Max(_currentDeAcc, 1f);
            CurrentSpeed = MathX.MoveTowards(CurrentSpeed, 0f, _currentDeAcc * dt);
        }

        // aiming turns the body; walking turns it when nothing is aimed at
        if (HasAimTarget && !Exists(currentAimTarget)) { HasAimTarget = false; currentAimTarget = null; }
        if (HasAimTarget && Exists(currentAimTarget))
        {
            var toAim = MathX.Flat(currentAimTarget.Transform.Position - pos);
            TurnBody(toAim, turnSpeed * dt);
            if (!HasMoveTarget && toAim.LengthSquared() >= 0.01f)
                _walkDirection = TurnTowards(_walkDirection, Vector3.Normalize(toAim), turnSpeed * dt);
        }
        else if (HasMoveTarget) TurnBody(MathX.Flat(CurrentMoveTarget - pos), turnSpeed * dt);

        if (!CanMove) CurrentSpeed = 0f;
        var next = pos + _walkDirection * (CurrentSpeed * dt);
        var physics = _doSetHeightToCollider ? World.Physics() : null;
        bool terrainOnly = physics is not null && physics.GroundIsTerrainOnly(_heightColliderLayers);
        if (terrainOnly)
        {
            // only the terrain carries the unit: its height where the step lands comes from the grid, so the
            // unit is moved once instead of stepped and then lifted (no collider of its own is in the way)
            if (physics!.GroundBelow(Transform.RoundTripPosition(next) + new Vector3(0, 10f, 0), _heightColliderLayers, out var ground))
                next = ground;
        }
        Transform.Position = next;

        if (_animator is { } animator)
        {
            // every walker sets both every frame: by the slots the animator keeps them in, found once
            if (!ReferenceEquals(_slotsOf, animator) || _forwardSlot < 0 || _sidewaysSlot < 0)
            {
                _slotsOf = animator;
                _forwardSlot = animator.ParameterSlot(_forwardHash);
                _sidewaysSlot = animator.ParameterSlot(_sidewaysHash);
            }
            float forward = CurrentSpeed * Vector3.Dot(_walkDirection, Transform.Forward);
            float sideways = CurrentSpeed * Vector3.Dot(_walkDirection, Transform.Right);
            if (_forwardSlot >= 0) animator.SetFloatAt(_forwardSlot, forward);
            if (_sidewaysSlot >= 0) animator.SetFloatAt(_sidewaysSlot, sideways);
        }

        if (_doSetHeightToCollider && !terrainOnly)
        {
            var p = Transform.Position;
            if (World.Physics().GroundBelow(p + new Vector3(0, 10f, 0), _heightColliderLayers, out var ground))
                Transform.Position = ground;
        }
    }

    private void FollowPath(Vector3 pos)
    {
        if (MathX.GroundDistance(pos, CurrentCorner) <= _reachWaypointDist) _waypointIndex++;
        if (_path is null || _waypointIndex >= _path.CornerCount)
        {
            // the end of the path is an arrival too, told once; told last, so that a new order given
            // from the arrival callback (the waypoint follower's next point) stands
            bool wasMoving = HasMoveTarget;
            _hasPath = false;
            HasMoveTarget = false;
            if (wasMoving) Arrive();
            return;
        }
        var corner = CurrentCorner;
        if (HasStraightLineToPoint(corner))
        {
            HasMoveTarget = true;
            CurrentMoveTarget = corner;
        }
        else PathfindTo(_path.End);
    }

    private void Arrive()
    {
        HasMoveTarget = false;
        _hasPath = false;
        _currentDeAcc = _timeToBrake > 0f ? CurrentSpeed / _timeToBrake : CurrentSpeed;
        OnReachedMoveTarget.Invoke();
    }

    private void TurnBody(Vector3 flatDirection, float maxDegrees)
    {
        if (flatDirection.LengthSquared() < 0.01f) return;
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(Vector3.Normalize(flatDirection)), maxDegrees);
    }

    /// <summary>Rotates a flat unit vector towards another by at most <paramref name="maxRadians"/>, keeping its length.</summary>
    public static Vector3 TurnTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        if (target.LengthSquared() < 1e-10f) return current;
        if (current.LengthSquared() < 1e-10f) return target;
        float a0 = MathF.Atan2(current.X, current.Z), a1 = MathF.Atan2(target.X, target.Z);
        float delta = a1 - a0;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float step = MathF.Abs(delta) <= maxRadians ? delta : MathF.Sign(delta) * maxRadians;
        float a = a0 + step, len = current.Length();
        return new Vector3(MathF.Sin(a) * len, 0f, MathF.Cos(a) * len);
    }
}
