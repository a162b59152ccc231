using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Effects;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The turning turret of a vehicle's main weapon: with a target it turns towards it on the ground plane,
/// without one back to the hull's forward, at most <see cref="_turnSpeed"/> degrees a second either way.
/// It counts as aiming at its target within <see cref="_maxAngle"/> degrees.
/// </summary>
public sealed class TurretBehaviour : Component
{
    public float _turnSpeed = 15f;
    public float _maxAngle = 10f;
    /// <summary>The part that turns; the object carrying this component (the hull) gives the forward it returns to.</summary>
    public Trenchline.Engine.Transform? _turretTransform;
    public CircleSector? _aimDisplay;
    [NotCopied] private SceneObject? _target;

    public CircleSector? AimDisplay => _aimDisplay;
    public SceneObject? Target => Exists(_target) ? _target : null;
    public bool HasAimTarget => Exists(_target);

    private Trenchline.Engine.Transform Turret => _turretTransform ?? Transform;

    public void AimCommand(SceneObject? target) => _target = target;

    public void StopAiming() => _target = null;

    protected override void OnUpdate()
    {
        var hull = Transform;
        Vector3 direction;
        if (Exists(_target))
        {
            var d = _target.Transform.Position - hull.Position;
            d.Y = 0f;
            direction = MathX.SafeNormalize(d);
        }
        else direction = hull.Forward;
        TurnAimTowards(direction, _turnSpeed * Time.DeltaTime);
    }

    /// <summary>Turns the turret's world rotation towards the direction by at most <paramref name="maxAmount"/> degrees; near-zero directions are ignored.</summary>
    public void TurnAimTowards(Vector3 direction, float maxAmount)
    {
        if (direction.LengthSquared() < 0.01f) return;
        var turret = Turret;
        turret.Rotation = MathX.RotateTowards(turret.Rotation, MathX.LookRotation(direction), maxAmount);
    }

    /// <summary>Whether the turret's forward lies within <see cref="_maxAngle"/> of the ground-plane direction to the target.</summary>
    public bool IsAimingAtTarget(SceneObject? target)
    {
        if (!Exists(target)) return false;
        var turret = Turret;
        var d = target.Transform.Position - turret.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return true;
        return MathX.Angle(MathX.Flat(turret.Forward), Vector3.Normalize(d)) <= _maxAngle;
    }
}
