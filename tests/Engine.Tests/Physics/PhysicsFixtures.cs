using System.Numerics;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Tests.Physics;

public enum Shape { Sphere, Box, Capsule }

/// <summary>Small builders for physics tests: every shape is about 1 m across around its position.</summary>
internal static class PhysicsFixtures
{
    public static Collider Add(World world, Shape shape, Vector3 position, int layer = 0, bool trigger = false, string? name = null)
    {
        var o = world.CreateObject(name ?? shape.ToString(), position);
        o.Layer = layer;
        Collider c = shape switch
        {
            Shape.Sphere => o.Add<SphereCollider>(s => s.Radius = 0.5f),
            Shape.Box => o.Add<BoxCollider>(b => b.Size = Vector3.One),
            _ => o.Add<CapsuleCollider>(k => { k.Radius = 0.5f; k.Height = 2f; }),
        };
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A terrain of 64 m × 64 m from (-32, 0, -32) with heights from a function of x and z.</summary>
    public static TerrainBehaviour AddTerrain(World world, Func<float, float, float>? height = null, int resolution = 65, float maxHeight = 10f)
    {
        var data = new TerrainData(resolution, new Vector3(64, maxHeight, 64), new Vector3(-32, 0, -32));
        if (height is not null) data.Fill(height);
        var o = world.CreateObject("Terrain");
        var t = o.Add<TerrainBehaviour>(b => b.Data = data);
        o.AddComponent<TerrainCollider>();
        return t;
    }
}
