/*
 * Pins down the results of rays, sphere casts, overlaps and closest points against spheres, boxes,
 * capsules and terrain. Each test builds its own world, places shapes with the fixtures and
 * compares the answers with distances that can be worked out by hand from shapes 1 m wide. Several
 * tests change a transform, an active flag or an enabled flag between two queries, without
 * stepping the world in between, so the queries themselves must pick up the change.
 * MovedColliderTests does the same after the world has run for some frames, and also moves a
 * collider through its parent.
 */
using System.Numerics;
using Trenchline.Engine.Physics;
using static Trenchline.Engine.Tests.Physics.PhysicsFixtures;

namespace Trenchline.Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    public void Ray_hits_the_near_face_of_each_shape_and_misses_beside_it(Shape shape)
    {
        var world = TestWorld.New();
        var c = Add(world, shape, new Vector3(0, 0, 10));
        var physics = world.Physics();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(c, hit.Collider);
        // All three shapes reach 0.5 m from their centre along z, so with the centre at 10 the
        // near face is at 9.5.
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 9.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        Assert.False(physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ, out _));
        // The face at 9.5 is beyond a reach of 9, so the limit alone turns this hit into a miss.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 9f));
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    public void Ray_starting_inside_a_shape_does_not_hit_it(Shape shape)
    {
        var world = TestWorld.New();
        Add(world, shape, Vector3.Zero);
        // The start is the centre of the shape, so the only surface along the ray is the one it
        // would leave through, and that must not count.
        Assert.False(world.Physics().Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void Ray_reports_the_closest_of_several_and_ray_all_sorts_and_keeps_the_nearest()
    {
        var world = TestWorld.New();
        // The shapes are added as far, near, mid, so neither the order of creation nor its reverse
        // gives the sorted result expected below.
        var far = Add(world, Shape.Box, new Vector3(0, 0, 30), name: "far");
        var near = Add(world, Shape.Sphere, new Vector3(0, 0, 10), name: "near");
        var mid = Add(world, Shape.Capsule, new Vector3(0, 0, 20), name: "mid");
        var physics = world.Physics();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);

        var hits = new RaycastHit[8];
        Assert.Equal(3, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { near, mid, far }, hits.Take(3).Select(h => h.Collider));

        // With room for two of three hits, the farthest must be dropped, whatever order the
        // colliders are visited in.
        var two = new RaycastHit[2];
        Assert.Equal(2, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, two));
        Assert.Equal(new[] { near, mid }, two.Select(h => h.Collider));
    }

    [Fact]
    public void Masks_choose_layers_and_triggers_are_reported_only_when_asked()
    {
        var world = TestWorld.New();
        var trigger = Add(world, Shape.Box, new Vector3(0, 0, 5), layer: 3, trigger: true);
        var solid = Add(world, Shape.Box, new Vector3(0, 0, 10), layer: 4);
        var physics = world.Physics();

        // The trigger's face at 4.5 comes before the solid one at 9.5, so hitting the solid box
        // proves the default query passes through triggers.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(solid, hit.Collider);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQuery.Include));
        Assert.Same(trigger, hit.Collider);
        // Layer 3 holds just the trigger: choosing its layer doesn't make up for leaving out
        // TriggerQuery.Include.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 3));
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 5));

        var found = new Collider[4];
        // The sphere spans z from 4.5 to 10.5 and so reaches into both boxes; the counts of 1 and
        // 2 differ only by the trigger option.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0, 0, 7.5f), 3f, found));
        Assert.Equal(2, physics.OverlapSphere(new Vector3(0, 0, 7.5f), 3f, found, triggers: TriggerQuery.Include));
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, 0, 7.5f), 3f, found, layerMask: 1 << 7, triggers: TriggerQuery.Include));
    }

    /// <summary>
    /// Distance is how far the sphere's centre travels before touching: 9.5 to the face less the
    /// radius 0.5 gives 9.0. At offset 0.8 the box edge at x = 0.5 is 0.3 to the side, so the
    /// centre stops sqrt(0.25 - 0.09) = 0.4 short of the face plane, at 9.1.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, 0f, 9.0f)]
    [InlineData(Shape.Box, 0f, 9.0f)]
    [InlineData(Shape.Capsule, 0f, 9.0f)]
    [InlineData(Shape.Box, 0.3f, 9.0f)]     // off centre, still meets the face
    [InlineData(Shape.Box, 0.8f, 9.1f)]     // beside the face, the sphere catches the edge
    public void Sphere_cast_touches_each_shape_at_the_right_distance(Shape shape, float offsetX, float distance)
    {
        var world = TestWorld.New();
        var c = Add(world, shape, new Vector3(0, 0, 10));
        Assert.True(world.Physics().SphereCast(new Vector3(offsetX, 0, 0), 0.5f, Vector3.UnitZ, out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 1);
        // At x = 3 the sphere reaches in only to x = 2.5, while the shapes end at 0.5.
        Assert.False(world.Physics().SphereCast(new Vector3(3, 0, 0), 0.5f, Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    public void Zero_length_sphere_sweep_reports_what_the_sphere_overlaps(Shape shape)
    {
        var world = TestWorld.New();
        // The nearest surface is at x = 1.2 - 0.5 = 0.7, inside a radius of 1 and outside a radius
        // of 0.5. The same two radii are then put to OverlapSphere, which must agree with the
        // sweep of no length.
        var c = Add(world, shape, new Vector3(1.2f, 0, 0));
        var hits = new RaycastHit[4];
        var physics = world.Physics();

        Assert.Equal(1, physics.SphereCastAll(Vector3.Zero, 1f, Vector3.UnitY, hits, maxDistance: 0f));
        Assert.Same(c, hits[0].Collider);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(0, physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitY, hits, maxDistance: 0f));

        var found = new Collider[4];
        Assert.Equal(1, physics.OverlapSphere(Vector3.Zero, 1f, found));
        Assert.Equal(0, physics.OverlapSphere(Vector3.Zero, 0.5f, found));
    }

    [Fact]
    public void Zero_radius_sweep_up_reports_the_collider_holding_the_point_and_those_above()
    {
        var world = TestWorld.New();
        var holder = Add(world, Shape.Capsule, Vector3.Zero, name: "holder");
        var above = Add(world, Shape.Box, new Vector3(0, 5, 0), name: "above");
        Add(world, Shape.Box, new Vector3(0, -5, 0), name: "below");
        var hits = new RaycastHit[10];
        // The start point lies inside the capsule. Unlike Raycast, which ignores a shape it starts
        // in, the sweep must report that holder, and before the box above it; the box below lies
        // behind the direction of travel.
        int n = world.Physics().SphereCastAll(new Vector3(0, 0.5f, 0), 0f, Vector3.UnitY, hits);
        Assert.Equal(new[] { holder, above }, hits.Take(n).Select(h => h.Collider));
    }

    [Fact]
    public void Overlap_keeps_the_nearest_when_the_array_is_short()
    {
        var world = TestWorld.New();
        for (int i = 0; i < 6; i++) Add(world, Shape.Sphere, new Vector3(i * 1.5f, 0, 0), name: $"s{i}");
        var found = new Collider[3];
        // The centres lie 1, 2.5, 4 and up to 8.5 m from the query point, so all six overlap and
        // the three slots must go to the first three.
        Assert.Equal(3, world.Physics().OverlapSphere(new Vector3(-1, 0, 0), 20f, found));
        Assert.Equal(new[] { "s0", "s1", "s2" }, found.Select(c => c.Name));
    }

    /// <summary>
    /// The box clamps each axis by itself, so (3, 3) goes to the corner (0.5, 0.5). At y = 0.2 the
    /// capsule is still in its straight part, so the height is kept and only x is pulled in to the
    /// radius.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, 3f, 0f, 0.5f, 0f)]
    [InlineData(Shape.Box, 3f, 3f, 0.5f, 0.5f)]
    [InlineData(Shape.Capsule, 3f, 0.2f, 0.5f, 0.2f)]
    public void Closest_point_lies_on_the_surface_or_is_the_point_inside(Shape shape, float px, float py, float ex, float ey)
    {
        var world = TestWorld.New();
        var c = Add(world, shape, Vector3.Zero);
        var q = c.ClosestPoint(new Vector3(px, py, 0));
        Assert.Equal(ex, q.X, 3);
        Assert.Equal(ey, q.Y, 3);
        // A point already inside comes back unchanged rather than being pushed out to the surface.
        Assert.Equal(new Vector3(0.1f, 0.2f, 0), c.ClosestPoint(new Vector3(0.1f, 0.2f, 0)));
    }

    [Fact]
    public void Rotated_box_is_hit_on_its_turned_face()
    {
        var world = TestWorld.New();
        var c = Add(world, Shape.Box, new Vector3(0, 0, 10));
        c.Transform.Rotation = MathX.Euler(0, 45, 0);
        Assert.True(world.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // Turned by 45 degrees, the unit box points a vertical edge at the ray. That edge is half
        // a diagonal, sqrt(0.5) or about 0.707, from the centre, so the hit is at about 9.293
        // instead of 9.5.
        Assert.Equal(10f - MathF.Sqrt(0.5f), hit.Distance, 3);
    }

    [Fact]
    public void Queries_follow_objects_moved_and_disabled_by_code()
    {
        var world = TestWorld.New();
        var c = Add(world, Shape.Sphere, new Vector3(0, 0, 10));
        var physics = world.Physics();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        c.Transform.Position = new Vector3(20, 0, 10);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out _));

        c.SceneObject.SetActive(false);
        Assert.False(physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out _));
        // The object is made active again first, so the miss that follows can only come from the
        // disabled collider.
        c.SceneObject.SetActive(true);
        c.Enabled = false;
        Assert.False(physics.Raycast(new Vector3(20, 0, 0), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Hit_owner_is_the_body_object_for_a_child_collider()
    {
        var world = TestWorld.New();
        var unit = world.CreateObject("Unit", new Vector3(0, 0, 10));
        unit.Add<RigidBody>(b => b.IsKinematic = true);
        var part = unit.CreateChild("Arm");
        part.Add<SphereCollider>(s => s.Radius = 0.5f);
        // The collider sits on the child and the body on the parent: SceneObject names the object
        // with the collider, Owner the one with the body.
        Assert.True(world.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(part, hit.SceneObject);
        Assert.Same(unit, hit.Owner);
    }

    [Fact]
    public void Terrain_is_hit_by_rays_from_above_at_its_sampled_height()
    {
        var world = TestWorld.New();
        var t = AddTerrain(world, (x, z) => 2f + 0.1f * x);
        var physics = world.Physics();
        Assert.True(physics.Raycast(new Vector3(5, 50, 3), -Vector3.UnitY, out var hit));
        // At x = 5 the slope gives 2 + 0.1 * 5 = 2.5. It rises towards +x, so the normal leans
        // slightly towards -x.
        Assert.Equal(2.5f, hit.Point.Y, 2);
        Assert.True(hit.Normal.Y > 0.99f && hit.Normal.X < 0f);

        // This ray drops 0.3 m for each metre along x while the ground rises 0.1, so it meets the
        // surface after 25 m, near x = 5 and height 2.5.
        Assert.True(physics.Raycast(new Vector3(-20, 10, 0), Vector3.Normalize(new Vector3(1, -0.3f, 0)), out hit));
        Assert.Equal(t.Data.SampleHeight(hit.Point), hit.Point.Y, 2);
        Assert.False(physics.Raycast(new Vector3(0, -5, 0), Vector3.UnitY, out _)); // from below
        Assert.False(physics.Raycast(new Vector3(50, 50, 0), -Vector3.UnitY, out _)); // beside it

        // The surface is at 2 here. A sphere of radius 1 centred at 2.6 dips to 1.6 and touches;
        // centred at 4 it ends at 3 and stays clear.
        Assert.True(physics.CheckSphere(new Vector3(0, 2.6f, 0), 1f));
        Assert.False(physics.CheckSphere(new Vector3(0, 4f, 0), 1f));
        Assert.True(physics.SphereCast(new Vector3(0, 10, 0), 1f, -Vector3.UnitY, out hit));
        // From y = 10, less the radius 1 and the ground height 2, about 7 m are left to travel;
        // the gentle slope alters that by less than the one decimal compared.
        Assert.Equal(7f, hit.Distance, 1);
    }
}

public class MovedColliderTests
{
    [Fact]
    public void A_collider_moved_by_code_is_found_at_its_new_place_in_the_same_frame()
    {
        var world = TestWorld.New();
        var physics = world.Physics();
        var obj = world.CreateObject("crate", new System.Numerics.Vector3(0, 0, 0));
        obj.Add<SphereCollider>(c => c.Radius = 0.5f);
        world.StepFrames(10); // long enough to count as standing still
        obj.Transform.Position = new System.Numerics.Vector3(20, 0, 0);
        // The old place is asked first: a collider left behind at the origin would be hit within
        // the 10 m reach.
        Assert.False(physics.Raycast(new System.Numerics.Vector3(0, 5, 0), -System.Numerics.Vector3.UnitY, 10f));
        Assert.True(physics.Raycast(new System.Numerics.Vector3(20, 5, 0), -System.Numerics.Vector3.UnitY, out var hit, 10f));
        Assert.Same(obj, hit.SceneObject);
        var parent = world.CreateObject("cart");
        obj.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new System.Numerics.Vector3(0, 0, 30); // moving a parent moves the child's collider
        // The child stood at x = 20 before its parent moved 30 m along z, so it is now looked for
        // at (20, 0, 30).
        Assert.True(physics.Raycast(new System.Numerics.Vector3(20, 5, 30), -System.Numerics.Vector3.UnitY, 10f));
    }
}
