using System.Numerics;

namespace Trenchline.Engine.Rendering;

/// <summary>
/// The top-down perspective camera: it looks at <see cref="Target"/> on the ground from <see cref="Distance"/>
/// metres away, tilted by <see cref="Pitch"/>. Pan and zoom keep the target inside <see cref="Bounds"/>
/// and the distance inside its limits.
/// </summary>
public sealed class CameraRig : Component
{
    public Vector3 Target;
    public float Distance = 40f;
    public float MinDistance = 12f;
    public float MaxDistance = 90f;
    public float Pitch = 58f;
    public float Yaw;
    public float FieldOfView = 45f;

    /// <summary>Ground rectangle (x, z min and max) the target must stay in.</summary>
    public Vector2 BoundsMin = new(-100, -100);
    public Vector2 BoundsMax = new(100, 100);

    public Vector3 Position
    {
        get
        {
            float p = Pitch * MathX.Deg2Rad, y = Yaw * MathX.Deg2Rad;
            var back = new Vector3(-MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(y) * MathF.Cos(p));
            return Target + back * Distance;
        }
    }

    /// <summary>
    /// The world ray under a screen point for a window of <paramref name="screenSize"/> pixels (the same
    /// perspective the window draws with: vertical field of view, square pixels).
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var eye = Position;
        var forward = MathX.SafeNormalize(Target - eye, Vector3.UnitZ);
        var right = MathX.SafeNormalize(Vector3.Cross(Vector3.UnitY, forward), Vector3.UnitX);
        var up = Vector3.Cross(forward, right);
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 16f / 9f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float nx = screenSize.X > 0 ? 2f * screenPoint.X / screenSize.X - 1f : 0f;
        float ny = screenSize.Y > 0 ? 1f - 2f * screenPoint.Y / screenSize.Y : 0f;
        var dir = forward + right * (nx * tanHalf * aspect) + up * (ny * tanHalf);
        return (eye, Vector3.Normalize(dir));
    }

    /// <summary>Moves the target by a ground offset expressed in the camera's screen axes (x right, y forward).</summary>
    public void Pan(Vector2 screenAxes)
    {
        float y = Yaw * MathX.Deg2Rad;
        var right = new Vector3(MathF.Cos(y), 0, -MathF.Sin(y));
        var forward = new Vector3(MathF.Sin(y), 0, MathF.Cos(y));
        Target += right * screenAxes.X + forward * screenAxes.Y;
        Clamp();
    }

    /// <summary>Zooms by a factor (below 1 comes closer).</summary>
    public void Zoom(float factor)
    {
        if (factor <= 0f || float.IsNaN(factor)) return;
        Distance *= factor;
        Clamp();
    }

    public void Clamp()
    {
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
        Target = new Vector3(Math.Clamp(Target.X, BoundsMin.X, BoundsMax.X), Target.Y, Math.Clamp(Target.Z, BoundsMin.Y, BoundsMax.Y));
    }
}
