/*
 * Runs the simulation for a set time and checks where bodies end up, rather than each step on the
 * way. The tests cover coming to rest and sleeping, bouncing off a thin wall, free fall with and
 * without drag, and waking when the terrain below changes. CollisionLog is attached beside a body
 * to record its collision calls in the order they arrive.
 */
using System.Numerics;
using Trenchline.Engine.Physics;
using static Trenchline.Engine.Tests.Physics.PhysicsFixtures;

namespace Trenchline.Engine.Tests.Physics;

public sealed class CollisionLog : Component, ICollisionListener
{
    public List<string> Calls = new();
    public void OnCollisionEnter(Collision c) => Calls.Add("enter " + c.Other.Name);
    public void OnCollisionExit(Collision c) => Calls.Add("exit " + c.Other.Name);
}

public class RigidBodyTests
{
    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    public void Dropped_bodies_come_to_rest_on_the_terrain_and_sleep(Shape shape)
    {
        var world = TestWorld.New();
        var terrain = AddTerrain(world, (x, z) => 3f + 0.05f * x);
        var c = Add(world, shape, new Vector3(2, 15, 1), name: "crate");
        var body = c.SceneObject.Add<RigidBody>(b => b.Velocity = new Vector3(1, 0, 0));
        var log = c.SceneObject.AddComponent<CollisionLog>();

        world.StepSeconds(6f);

        Assert.True(body.IsSleeping);
        // The lowest point is read from the bounds because a box or capsule may have tipped over,
        // which makes its centre height no guide.
        var bottom = c.Bounds.Min.Y;
        float ground = terrain.Data.SampleHeight(c.Transform.Position);
        Assert.InRange(bottom - ground, -0.15f, 0.1f);
        Assert.Equal("enter Terrain", log.Calls.First());
    }

    [Fact]
    public void A_thrown_ball_bounces_off_a_wall_instead_of_passing_through()
    {
        var world = TestWorld.New();
        AddTerrain(world, (_, _) => 0f);
        var wall = Add(world, Shape.Box, new Vector3(0, 1, 5), name: "wall");
        // Scaled, the wall is 0.2 m thick, from z = 4.9 to 5.1. At 40 m/s a step of 0.02 s would
        // carry the ball 0.8 m, so testing end positions alone could miss the wall.
        wall.Transform.LocalScale = new Vector3(6, 2, 0.2f);
        var ball = Add(world, Shape.Sphere, new Vector3(0, 1, 0), name: "ball");
        ball.Transform.LocalScale = new Vector3(0.2f);
        var body = ball.SceneObject.Add<RigidBody>(b => { b.Bounciness = 0.5f; b.Velocity = new Vector3(0, 2, 40); });

        world.StepSeconds(1.5f);
        Assert.True(ball.Transform.Position.Z < 5f, $"the ball ended at {ball.Transform.Position}");
        Assert.True(body.Velocity.Z <= 0.01f);
    }

    [Fact]
    public void Gravity_and_drag_shape_a_free_fall_and_kinematic_bodies_stay_put()
    {
        var world = TestWorld.New();
        var free = Add(world, Shape.Sphere, new Vector3(0, 100, 0), name: "free").SceneObject.Add<RigidBody>(_ => { });
        var draggy = Add(world, Shape.Sphere, new Vector3(10, 100, 0), name: "draggy").SceneObject.Add<RigidBody>(b => b.Drag = 2f);
        var held = Add(world, Shape.Sphere, new Vector3(20, 100, 0), name: "held").SceneObject.Add<RigidBody>(b => b.IsKinematic = true);
        world.StepSeconds(1f, 0.02f);

        // Both values are rounded to whole metres: 100 - 4.905 = 95.095 becomes 95, which leaves
        // room for the error of stepping.
        Assert.Equal(100f - 0.5f * 9.81f, free.Transform.Position.Y, 0);
        Assert.True(draggy.Transform.Position.Y > free.Transform.Position.Y + 1f);
        Assert.Equal(100f, held.Transform.Position.Y);
    }

    [Fact]
    public void A_sleeping_body_wakes_and_falls_when_the_ground_under_it_is_dug_away()
    {
        var world = TestWorld.New();
        var terrain = AddTerrain(world, (_, _) => 5f);
        var c = Add(world, Shape.Sphere, new Vector3(0, 5.6f, 0), name: "crate");
        var body = c.SceneObject.Add<RigidBody>(_ => { });
        world.StepSeconds(2f);
        // Sleep is asserted first, so the later fall proves that the body was woken.
        Assert.True(body.IsSleeping);

        var data = terrain.Data;
        var (sx, sz) = data.NearestSample(Vector3.Zero);
        // The new array is all zeros, which lowers 7 by 7 samples, three to each side of the
        // middle one, to height 0. The change is postponed, so ApplyPostponedChanges must follow
        // before the simulation goes on.
        data.SetHeights(sx - 3, sz - 3, new float[7, 7], postponeRebuild: true);
        data.ApplyPostponedChanges();
        world.StepSeconds(2f);
        // On the pit floor a sphere of radius 0.5 rests with its centre near 0.5; had it stayed
        // asleep it would still be near 5.5.
        Assert.True(c.Transform.Position.Y < 1f);
    }
}
