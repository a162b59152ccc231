/*
 * Drives the camera through a stepped test world: a test writes keys, wheel, pointer or pinch to
 * world.Input, steps the world, then reads the rig's Target and Distance. Make supplies the rig
 * with narrow limits and the controller beside it. The screen ray tests need no input or steps;
 * they configure a rig alone and check where its rays cross the ground plane y = 0.
 */
using System.Numerics;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;

namespace Trenchline.Engine.Tests.Rendering;

public class CameraTests
{
    private static (World, CameraRig) Make()
    {
        var world = TestWorld.New();
        var cam = world.CreateObject("camera");
        var rig = cam.Add<CameraRig>(r =>
        {
            // Distance starts strictly between its limits, so zooming has room both ways. The
            // tests below expect 10, 80 and the X bound of 20 as exact stops.
            r.Target = Vector3.Zero; r.Distance = 40; r.MinDistance = 10; r.MaxDistance = 80;
            r.BoundsMin = new Vector2(-20, -30); r.BoundsMax = new Vector2(20, 30);
        });
        cam.AddComponent<CameraController>();
        return (world, rig);
    }

    [Fact]
    public void Keys_pan_and_wheel_zooms_within_the_limits()
    {
        var (world, rig) = Make();
        world.Input.SetKey(Key.D, true);
        // Half a second of panning must cover more than 5 units; the 600 frames after it give ten
        // more seconds to reach the bound.
        world.StepFrames(30, 1f / 60f);
        Assert.True(rig.Target.X > 5f, $"panned right to {rig.Target.X}");
        world.StepFrames(600, 1f / 60f);
        Assert.Equal(20f, rig.Target.X);   // held at the bound
        world.Input.SetKey(Key.D, false);

        for (int i = 0; i < 50; i++) { world.Input.BeginFrame(); world.Input.AddWheel(1f); world.Step(1f / 60f); }
        Assert.Equal(10f, rig.Distance);
        for (int i = 0; i < 50; i++) { world.Input.BeginFrame(); world.Input.AddWheel(-1f); world.Step(1f / 60f); }
        Assert.Equal(80f, rig.Distance);
    }

    [Fact]
    public void Dragging_moves_the_view_opposite_to_the_pointer_unless_over_the_interface()
    {
        var (world, rig) = Make();
        var input = world.Input;
        input.ScreenSize = new Vector2(1280, 720);
        input.BeginFrame(); input.SetPointer(new Vector2(600, 300), PointerButton.Primary, true); world.Step(0.016f);
        // The first frame only presses at x = 600; this one moves 100 pixels left with the button
        // still held, which makes it a drag.
        input.BeginFrame(); input.SetPointer(new Vector2(500, 300), PointerButton.Primary, true); world.Step(0.016f);
        Assert.True(rig.Target.X > 0.5f, "dragging left moves the view right");

        var before = rig.Target;
        input.PointerOverInterface = true;
        input.BeginFrame(); input.SetPointer(new Vector2(300, 300), PointerButton.Primary, true); world.Step(0.016f);
        Assert.Equal(before, rig.Target);
    }

    [Fact]
    public void Pinch_out_zooms_in()
    {
        var (world, rig) = Make();
        world.Input.BeginFrame();
        // A pinch factor divides the distance: 40 / 2 = 20, inside the 10 to 80 limits.
        world.Input.SetPinch(2f);
        world.Step(0.016f);
        Assert.Equal(20f, rig.Distance, 3);
    }
}

public class ScreenRayTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, -20f, 30f)]
    public void The_ray_through_the_screen_centre_meets_the_target(float x, float z, float yaw)
    {
        var world = TestWorld.New();
        var rig = world.CreateObject("c").Add<CameraRig>(r => { r.Target = new Vector3(x, 0, z); r.Yaw = yaw; r.Distance = 40; });
        var (origin, dir) = rig.ScreenRay(new Vector2(640, 360), new Vector2(1280, 720));
        // Solves origin.Y + t * dir.Y = 0 for the ground crossing, so the ray must not be level.
        float t = -origin.Y / dir.Y;
        var hit = origin + dir * t;
        Assert.True(Vector3.Distance(hit, rig.Target) < 1e-3f, $"hit {hit}");

        // a point right of centre lands right of the target as the camera sees it
        var (o2, d2) = rig.ScreenRay(new Vector2(1000, 360), new Vector2(1280, 720));
        var side = o2 + d2 * (-o2.Y / d2.Y) - rig.Target;
        // The camera's right on the ground: yaw 0 gives (1, 0, 0), yaw 30 about (0.87, 0, -0.5).
        var right = new Vector3(MathF.Cos(yaw * MathX.Deg2Rad), 0, -MathF.Sin(yaw * MathX.Deg2Rad));
        Assert.True(Vector3.Dot(side, right) > 1f);
    }
}
