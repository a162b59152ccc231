using System.Numerics;

namespace Trenchline.Engine.Terrain;

/// <summary>The height of the scene's ground, for points given on the ground plane.</summary>
public static class Ground
{
    /// <summary>The terrain's height at (x, z), or <paramref name="fallback"/> in a scene without one.</summary>
    public static float HeightAt(World world, float x, float z, float fallback = 0f) =>
        world.FirstActive<TerrainBehaviour>() is { HasData: true } terrain ? terrain.Data.SampleHeight(x, z) : fallback;

    /// <summary>The point moved up or down onto the ground.</summary>
    public static Vector3 OnGround(World world, Vector3 point) => new(point.X, HeightAt(world, point.X, point.Z, point.Y), point.Z);
}
