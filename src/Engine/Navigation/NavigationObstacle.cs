using System.Numerics;
using Trenchline.Engine.Physics;

namespace Trenchline.Engine.Navigation;

/// <summary>
/// Cuts its object's ground outline out of the world's walkable grid while enabled (buildings, wire,
/// wrecks). The outline comes from a box, sphere or capsule collider on the object, or, with
/// <see cref="UseSize"/>, from <see cref="Size"/> (x and z, centred on the object, turning with it).
/// Moving the object moves the cut-out.
/// </summary>
public sealed class NavigationObstacle : Component
{
    public bool UseSize;
    public Vector2 Size = Vector2.One;

    [NotCopied] private NavigationGrid? _grid;
    [NotCopied] private int _handle;
    [NotCopied] private int _version = int.MinValue;

    public bool IsStamped => _grid is not null;

    protected override void OnEnable() => Restamp();

    protected override void OnDisable() => Remove();

    protected override void OnUpdate()
    {
        if (_grid is not null && Transform.Version != _version) Restamp();
    }

    /// <summary>The outline as it is now.</summary>
    public NavFootprint Footprint()
    {
        var yaw = Transform.Yaw;
        if (!UseSize)
        {
            var collider = GetComponent<Collider>();
            collider?.EnsureFresh();
            switch (collider)
            {
                case BoxCollider box:
                    return NavFootprint.Rectangle(box.WorldCenter, new Vector2(box.WorldHalfExtents.X, box.WorldHalfExtents.Z) * 2f, MathX.Yaw(box.WorldRotation));
                case SphereCollider sphere:
                    return NavFootprint.Circle(sphere.WorldCenter, sphere.WorldRadius);
                case CapsuleCollider capsule:
                    return NavFootprint.Stadium(capsule.WorldA, capsule.WorldB, capsule.WorldRadius);
            }
        }
        var s = Transform.LossyScale;
        return NavFootprint.Rectangle(Transform.Position, new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Z)), yaw);
    }

    internal void Restamp()
    {
        if (!IsActiveAndEnabled) return;
        if (!World.Services.TryGet<NavigationGrid>(out var grid)) return;
        _version = Transform.Version;
        if (_grid == grid) { grid.MoveObstacle(_handle, Footprint()); return; }
        Remove();
        _grid = grid;
        _handle = grid.AddObstacle(Footprint());
    }

    private void Remove()
    {
        if (_grid is null) return;
        _grid.RemoveObstacle(_handle);
        _grid = null;
    }
}
