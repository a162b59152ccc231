using System.Numerics;
using Trenchline.Engine.Physics;
using static Trenchline.Engine.Tests.Physics.PhysicsFixtures;

namespace Trenchline.Engine.Tests.Physics;

/// <summary>
/// Queries skip the branches of the collider tree that hold none of the asked layers; a collider that
/// changes layer (or one under a crowd of others) must be found on its new layer at once, and not on the old.
/// </summary>
public class LayerPruningTests
{
    private const int Crowd = 2, Walls = 5, Other = 7;

    public enum Query { Ray, RayAll, SphereCast, Overlap, Check }

    private static bool Finds(World world, Query query, int layer)
    {
        var physics = world.Physics();
        int mask = 1 << layer;
        var from = new Vector3(0, 0, -20);
        return query switch
        {
            Query.Ray => physics.Raycast(from, Vector3.UnitZ, 60f, mask),
            Query.RayAll => physics.RaycastAll(from, Vector3.UnitZ, new RaycastHit[4], 60f, mask) > 0,
            Query.SphereCast => physics.SphereCast(from, 0.2f, Vector3.UnitZ, out _, 60f, mask),
            Query.Overlap => physics.OverlapSphere(new Vector3(0, 0, 10), 1f, new Collider[4], mask) > 0,
            _ => physics.CheckSphere(new Vector3(0, 0, 10), 1f, mask),
        };
    }

    [Theory]
    [InlineData(Query.Ray)]
    [InlineData(Query.RayAll)]
    [InlineData(Query.SphereCast)]
    [InlineData(Query.Overlap)]
    [InlineData(Query.Check)]
    public void A_collider_is_found_on_its_layer_among_a_crowd_of_others_and_on_its_new_layer_after_a_change(Query query)
    {
        var world = TestWorld.New();
        // a crowd on its own layer around and along the line, so the tree has branches of the crowd only
        for (int x = -10; x <= 10; x++)
            for (int z = -15; z <= 30; z += 3)
                if (x != 0) Add(world, Shape.Sphere, new Vector3(x * 1.5f, 0, z), layer: Crowd);
        var wall = Add(world, Shape.Box, new Vector3(0, 0, 10), layer: Walls);

        Assert.True(Finds(world, query, Walls));
        Assert.False(Finds(world, query, Other));

        wall.SceneObject.Layer = Other;
        Assert.False(Finds(world, query, Walls));
        Assert.True(Finds(world, query, Other));

        // moved far and back again: the leaf is taken out of the tree and put back with its layer
        wall.Transform.Position = new Vector3(200, 0, 200);
        Assert.False(Finds(world, query, Other));
        wall.Transform.Position = new Vector3(0, 0, 10);
        Assert.True(Finds(world, query, Other));
        Assert.False(Finds(world, query, Walls));
    }
}
