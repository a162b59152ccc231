/*
 * Flies a thrown projectile in a straight line and fakes its arc by scaling the model. Fire and
 * FireMiss record the starting distance, call Setup, then let the base class arm the flight; the
 * base update calls Fly each frame while IsFlying. Fly first holds the object at the hand if asked
 * to, then moves it, and Explode ends the flight and gives the object up for reuse or destruction.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A lobbed projectile (a grenade, also a shell or rocket with no arc): it may wait in the thrower's hand,
/// flies to its end point and detonates its weapon's explosion there. There is no fuse.
/// </summary>
public sealed class GrenadeBehaviour : BulletBehaviour
{
    public Curve _parabole = new((0f, 0f), (0.5f, 1f), (1f, 0f));
    public float _paraboleHeight = 3f;
    public bool _doFollowHand;
    public Vector3 _currentInterpolatedPosition;
    public Notification<SceneObject> OnExplode = new();
    [NotCopied] public Transform? _hand;
    public float _originalDistance;
    public float _rotationSpeed = 540f;
    public float _timeLeftUntilLeaveHand;

    /// <summary>Still held by the thrower.</summary>
    [MemberNotNullWhen(true, nameof(_hand))]
    public bool IsInHand => _hand is not null && !_hand.SceneObject.IsDestroyed;

    public override void Fire(SceneObject? shooter, Transform origin, SceneObject? target, int targetLayers, WeaponDefinition weapon, Vector3 hitPos)
    {
        var end = hitPos != Vector3.Zero ? hitPos : Exists(target) ? target.Transform.Position : origin.Position;
        _originalDistance = Vector3.Distance(origin.Position, end);
        var direction = Facing(origin.Position, end);
        Setup(weapon, origin, direction);
        base.Fire(shooter, origin, target, targetLayers, weapon, hitPos);
        // The base aims one unit above a target; this puts the end back at its position, matching
        // the distance measured above.
        if (!hasSpecifiedTargetPosition) targetPosition = end;
    }

    public override void FireMiss(SceneObject? shooter, Transform origin, Vector3 targetPoint, int targetLayers, WeaponDefinition weapon)
    {
        _originalDistance = Vector3.Distance(origin.Position, targetPoint);
        Setup(weapon, origin, Facing(origin.Position, targetPoint));
        base.FireMiss(shooter, origin, targetPoint, targetLayers, weapon);
    }

    /// <summary>
    /// Clears the hand, scale and position an earlier flight left on a reused copy, so it must run
    /// before the first Fly.
    /// </summary>
    public void Setup(WeaponDefinition weapon, Transform origin, Vector3 direction)
    {
        _currentInterpolatedPosition = origin.Position;
        Transform.Position = origin.Position;
        Transform.Rotation = MathX.LookRotation(direction);
        Transform.LocalScale = Vector3.One;
        _hand = null;
        if (_doFollowHand)
        {
            _hand = origin;
            _timeLeftUntilLeaveHand = weapon.AnimationDelayTime;
        }
    }

    public override void Fly(float deltaTime)
    {
        if (IsInHand)
        {
            Transform.Position = _hand.Position;
            _timeLeftUntilLeaveHand -= deltaTime;
            if (_timeLeftUntilLeaveHand <= 0f)
            {
                // the flight starts where the hand let go
                _currentInterpolatedPosition = Transform.Position;
                _hand = null;
            }
            // No flight on the frame of release; movement begins on the next call.
            return;
        }
        // Also reached when the hand was destroyed during the wait; the flight then starts from
        // the origin stored by Setup, since holding does not update it.
        _hand = null;
        if (Exists(target) && !hasSpecifiedTargetPosition) targetPosition = target.Transform.Position;
        _currentInterpolatedPosition = MoveTowards(_currentInterpolatedPosition, targetPosition, speed * deltaTime);
        Transform.Position = _currentInterpolatedPosition;
        var sideways = Transform.Right;
        if (sideways.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(sideways), _rotationSpeed * deltaTime * MathX.Deg2Rad) * Transform.Rotation;
        float remaining = Vector3.Distance(_currentInterpolatedPosition, targetPosition);
        // Over a distance of 20 with 10 remaining, done is 0.5, the default curve gives 1 and the
        // scale becomes 1 + 3 * 1 = 4; on landing it is back to about 1. A zero-length throw
        // counts as done, which avoids dividing by zero.
        float done = _originalDistance > 1e-5f ? 1f - remaining / _originalDistance : 1f;
        Transform.LocalScale = new Vector3(1f + _paraboleHeight * _parabole.Evaluate(done));
        _head = _tail = _currentInterpolatedPosition;
        if (remaining <= ArrivalDistance) Explode();
    }

    private void Explode()
    {
        IsFlying = false;
        var blast = weapon?.ExplosiveData;
        if (blast is not null) blast.Detonate(World, Transform.Position, shooter);
        else if (target != null)
        {
            // a projectile of a weapon without explosion data strikes like a bullet
            _head = Transform.Position;
            HitTarget();
        }
        // Listeners run before the object is switched off or destroyed.
        OnExplode.Invoke(SceneObject);
        DestroyOrRecycle();
    }

    private static Vector3 Facing(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Coinciding points have no direction and normalising a zero vector gives NaN, so +Z is
        // used instead.
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
