using System.Numerics;
using Trenchline.Engine;

namespace FenwoldTools;

/// <summary>A ground rectangle between two corner markers: their x and z span it; heights are 0.</summary>
public sealed class AxisAlignedRectangle
{
    public Vector3 BottomLeft;
    public Vector3 TopRight;

    public AxisAlignedRectangle() { }
    public AxisAlignedRectangle(Vector3 bottomLeft, Vector3 topRight) { BottomLeft = bottomLeft; TopRight = topRight; }

    public float MinX => MathF.Min(BottomLeft.X, TopRight.X);
    public float MaxX => MathF.Max(BottomLeft.X, TopRight.X);
    public float MinZ => MathF.Min(BottomLeft.Z, TopRight.Z);
    public float MaxZ => MathF.Max(BottomLeft.Z, TopRight.Z);
    public Vector3 Centre => new((MinX + MaxX) / 2f, 0f, (MinZ + MaxZ) / 2f);

    /// <summary>A uniform point inside, at height 0 (x drawn before z).</summary>
    public Vector3 RandomPoint(GameRandom random)
    {
        float x = random.Range(BottomLeft.X, TopRight.X);
        float z = random.Range(BottomLeft.Z, TopRight.Z);
        return new Vector3(x, 0f, z);
    }

    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
}
