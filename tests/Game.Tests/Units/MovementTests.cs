/*
 * Drives movement controllers in small simulated worlds and checks where they end up, how fast
 * they go and what they log. A test builds a world with Create, adds a grid or a wall if it needs
 * one, sets up a unit through Mover or Soldier, gives an order and steps the world by hand.
 * Expected numbers are worked out from the speeds and times set in the test. Order counts: the
 * grid must be in place before an order that plans a path on it.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using static Trenchline.Game.Tests.Units.SmallWorld;

namespace Trenchline.Game.Tests.Units;

public class MovementTests
{
    /// <summary>
    /// Both texts start with a space because the log puts the object's name in front, as in "Mover
    /// had a pathfinding error".
    /// </summary>
    private const string PathError = " had a pathfinding error";
    private const string Fallback = " navmesh screwed up so falling back on a straight line and hoping for the best";

    [Theory]
    [InlineData(4f, 4f)]   // coasts at speed / braking time
    [InlineData(0.5f, 1f)] // but never slower than 1 m/s²
    public void Arrives_within_half_the_braking_distance_then_coasts(float maxSpeed, float deceleration)
    {
        var (world, _) = Create();
        // The huge acceleration allows 1000 / 60 ≈ 16.7 m/s in one step, so the unit is at top
        // speed long before it arrives. With a braking time of 1 s the threshold is 4 × 1 / 2 = 2
        // m in the first case and 0.25 m in the second.
        var m = Mover(world, Vector3.Zero, Vector3.UnitZ, c => { c.maxSpeed = maxSpeed; c.maxAcceleration = 1000f; c._timeToBrake = 1f; });
        int arrivals = 0;
        m.OnReachedMoveTarget.Add(() => arrivals++);
        var goal = new Vector3(0, 0, 20);
        m.MoveCommand(goal);

        float threshold = maxSpeed * 1f / 2f, before = float.NaN;
        // The cap of 3000 steps is 50 s; the slow case needs about 40 s for its 20 m. The distance
        // is taken before the step, so it ends up holding the last position at which the order was
        // still open.
        for (int i = 0; i < 3000 && m.HasMoveTarget; i++)
        {
            before = MathX.GroundDistance(m.Transform.Position, goal);
            world.Step(Dt);
        }
        Assert.False(m.HasMoveTarget);
        Assert.Equal(1, arrivals);
        // Arrival must come in the first step that starts inside the threshold, so the distance
        // may be short of it by at most one step's travel: at 4 m/s, between about 1.93 m and 2 m.
        Assert.InRange(before, threshold - maxSpeed * Dt - 1e-3f, threshold + 1e-4f);

        float speed = m.CurrentSpeed;
        Assert.Equal(maxSpeed, speed, 3);
        while (m.CurrentSpeed > 0f)
        {
            world.Step(Dt);
            // Each step is checked against the speed of the one before: a drop of 4 / 60 ≈ 0.067
            // m/s in the first case and 1 / 60 ≈ 0.017 m/s in the second, where speed over braking
            // time would give just 0.5 m/s². Max covers the last step, which would otherwise go
            // below zero.
            Assert.Equal(MathF.Max(0f, speed - deceleration * Dt), m.CurrentSpeed, 4);
            speed = m.CurrentSpeed;
        }
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void Walking_away_from_the_goal_gains_no_speed_until_a_quarter_turn()
    {
        var (world, _) = Create();
        var m = Mover(world, Vector3.Zero, Vector3.UnitZ, c => { c.turnSpeed = 1f; c.maxSpeed = 2f; c.maxAcceleration = 2f; });
        var goal = new Vector3(0, 0, -50);
        m.MoveCommand(goal);
        int framesAway = 0;
        for (int i = 0; i < 240; i++)
        {
            world.Step(Dt);
            float angle = MathX.Angle(m.WalkDirection, Vector3.Normalize(goal - m.Transform.Position));
            // The extra half degree keeps rounding at the quarter turn from counting as facing
            // away. Turning from 180° to 90.5° takes about 1.56 s, or 93 steps, inside the range
            // asserted below.
            if (angle > 90.5f) { framesAway++; Assert.Equal(0f, m.CurrentSpeed); }
        }
        // a quarter turn at 1 rad/s takes about 1.57 s
        Assert.InRange(framesAway, 85, 95);
        Assert.True(m.CurrentSpeed > 0f);
    }

    [Theory]
    [InlineData(2f, 0.1f)]
    [InlineData(0.5f, 0.25f)]
    public void Walking_direction_turns_in_radians_and_the_body_in_degrees(float turnSpeed, float dt)
    {
        var (world, _) = Create();
        var m = Mover(world, Vector3.Zero, Vector3.UnitZ, c => c.turnSpeed = turnSpeed);
        m.MoveCommand(new Vector3(30, 0, 0));
        world.Step(dt);
        float walked = MathX.Angle(Vector3.UnitZ, m.WalkDirection);
        float body = MathX.Angle(Vector3.UnitZ, MathX.Flat(m.Transform.Forward));
        // One step is enough to tell the units apart: 2 × 0.1 = 0.2 is taken as radians for the
        // walking direction, about 11.46°, and as degrees for the body, 0.2°.
        Assert.Equal(turnSpeed * dt * 180f / MathF.PI, walked, 0.01f);
        Assert.Equal(turnSpeed * dt, body, 0.01f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_strafing_a_body_facing_sideways_stands_still(bool canStrafe, bool moves)
    {
        var (world, _) = Create();
        var m = Mover(world, Vector3.Zero, Vector3.UnitX, c => { c.CanStrafe = canStrafe; c.turnSpeed = 6f; });
        // The aim holds the body towards +X while the goal lies towards +Z, so the unit can get
        // there just by moving sideways.
        var aim = world.CreateObject("Aim", new Vector3(100, 0, 0));
        m.AimCommand(aim);
        m.MoveCommand(new Vector3(0, 0, 20));
        world.StepSeconds(2f);
        Assert.Equal(moves, MathX.GroundDistance(Vector3.Zero, m.Transform.Position) > 1f);
        Assert.True(MathX.Angle(Vector3.UnitX, MathX.Flat(m.Transform.Forward)) < 1f);
    }

    [Fact]
    public void A_pinned_soldier_keeps_position_and_facing_whatever_it_is_ordered()
    {
        var (world, _) = Create();
        var soldier = Soldier(world, "Soldier", Vector3.Zero, morale: 0f);
        world.Step(Dt);
        soldier.Morale!.Pin();
        var aim = world.CreateObject("Aim", new Vector3(-30, 0, 5));
        // Orders given while pinned are kept, not dropped: no new order follows Unpin, yet a
        // second later both position and facing have changed.
        soldier.MoveCommand(new Vector3(10, 0, 10));
        soldier.AimCommand(aim);
        var position = soldier.Transform.Position;
        var rotation = soldier.Transform.Rotation;
        world.StepSeconds(2f);
        Assert.True(soldier.IsPinned);
        Assert.Equal(position, soldier.Transform.Position);
        Assert.Equal(rotation, soldier.Transform.Rotation);

        soldier.Morale.Unpin();
        world.StepSeconds(1f);
        Assert.NotEqual(position, soldier.Transform.Position);
        Assert.NotEqual(rotation, soldier.Transform.Rotation);
    }

    [Fact]
    public void A_path_leads_around_an_obstacle_to_the_goal()
    {
        var (world, log) = Create();
        Grid(world);
        Wall(world, Vector3.Zero, new Vector3(8, 2, 1));
        var m = Mover(world, new Vector3(0, 0, -8), Vector3.UnitZ, c => { c._doUsePathfinding = true; c.maxSpeed = 2f; c.maxAcceleration = 4f; c.turnSpeed = 6f; });
        var goal = new Vector3(0, 0, 8);
        m.MoveCommand(goal);
        Assert.True(m.HasPath);
        Assert.True(m.Path!.CornerCount >= 3);

        // The condition doubles as a check: StepUntil calls it before each step and once at the
        // end, so a position inside the wall fails the test at once. The half sizes 4 and 0.5 come
        // from the 8 × 1 m wall.
        Assert.True(StepUntil(world, () => { AssertOutsideWall(m.Transform.Position, 4f, 0.5f); return !m.HasMoveTarget; }, 40f));
        world.StepSeconds(2f);
        Assert.True(MathX.GroundDistance(goal, m.Transform.Position) < 1f);
        Assert.DoesNotContain(log.Warnings, w => w.EndsWith(PathError));
    }

    [Theory]
    [InlineData(false, 0f)] // no navigation grid at all
    [InlineData(true, 24f)] // a unit more than 2 m off the grid
    public void Without_a_path_the_unit_warns_and_walks_straight(bool withGrid, float startX)
    {
        var (world, log) = Create();
        if (withGrid) Grid(world);
        var start = new Vector3(startX, 0, -5);
        var m = Mover(world, start, Vector3.UnitZ, c => { c._doUsePathfinding = true; c.maxSpeed = 2f; c.maxAcceleration = 4f; });
        var goal = new Vector3(startX, 0, 10);
        m.MoveCommand(goal);

        // Exactly these two warnings, in this order. At x = 24 the start is 4 m beyond the grid's
        // edge at 20, so both cases end in the same fallback.
        Assert.Equal(new[] { "Mover" + PathError, "Mover" + Fallback }, log.Warnings.ToArray());
        Assert.False(m.HasPath);
        Assert.True(m.HasMoveTarget);
        Assert.Equal(goal, m.CurrentMoveTarget);
        Assert.True(StepUntil(world, () => !m.HasMoveTarget, 20f));
        Assert.Equal(startX, m.Transform.Position.X, 3);
        Assert.True(m.Transform.Position.Z > 8f);
    }

    [Fact]
    public void A_blocked_line_to_the_next_corner_logs_the_blocker_and_plans_again()
    {
        var (world, log) = Create();
        Grid(world);
        var m = Mover(world, new Vector3(0, 0, -8), Vector3.UnitZ, c => { c._doUsePathfinding = true; c.maxSpeed = 2f; c.maxAcceleration = 4f; c.turnSpeed = 6f; });
        var goal = new Vector3(0, 0, 8);
        m.MoveCommand(goal);
        Assert.Equal(2, m.Path!.CornerCount);
        world.Step(Dt);

        // The wall must come after the order, which was planned as a straight line of two corners.
        // It lands on the Buildings layer, which Mover puts in _layersBlockingMovement, and a
        // single step must both log the hit and leave a new path in place.
        Wall(world, Vector3.Zero, new Vector3(8, 2, 1), name: "Fallen tree");
        world.Step(Dt);
        Assert.Contains("Blocked LOS, hit Fallen tree", log.Texts(LogLevel.Information));
        Assert.True(m.HasPath);
        Assert.True(m.Path.CornerCount >= 3);
        Assert.Equal(goal.Z, m.Path.End.Z, 2);

        Assert.True(StepUntil(world, () => { AssertOutsideWall(m.Transform.Position, 4f, 0.5f); return !m.HasMoveTarget; }, 40f));
        Assert.True(MathX.GroundDistance(goal, m.Transform.Position) < 1.5f);
    }

    [Fact]
    public void A_point_off_the_grid_but_near_it_is_replaced_by_the_nearest_walkable_point()
    {
        var (world, log) = Create();
        var grid = Grid(world);
        var m = Mover(world, new Vector3(14, 0, 0), Vector3.UnitX, c => { c._doUsePathfinding = true; c.maxSpeed = 1.5f; c.maxAcceleration = 4f; c.turnSpeed = 6f; });
        // This is 1.5 m past the grid's edge, inside the 2 m search radius used below.
        var asked = new Vector3(21.5f, 0, 0);
        Assert.True(grid.FindNearestWalkable(asked, 2f, out var nearest));
        m.MoveCommand(asked);
        Assert.True(m.HasPath);
        Assert.Equal(nearest, m.Path!.End);
        Assert.True(StepUntil(world, () => !m.HasMoveTarget, 20f));
        world.StepSeconds(2f);
        Assert.True(MathX.GroundDistance(nearest, m.Transform.Position) < 0.8f);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(0.5f)] // slow walkers end their paths at the corner step
    [InlineData(2f)]   // faster ones by braking
    public void The_waypoint_follower_visits_its_points_in_order(float speed)
    {
        var (world, _) = Create();
        Grid(world);
        var m = Mover(world, Vector3.Zero, Vector3.UnitX, c => { c._doUsePathfinding = true; c.maxSpeed = c.maxAcceleration = speed; c.turnSpeed = 6f; });
        var follower = m.SceneObject.Add<FollowPathBehaviour>(f => f._doFollowTerrainHeight = false);
        var points = new[] { new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) };
        var reachedAt = new List<Vector3>();
        follower.Setup(null);
        m.OnReachedMoveTarget.Add(() => reachedAt.Add(m.Transform.Position));
        follower.SetWaypoints(points);

        Assert.True(StepUntil(world, () => follower.HasReachedEnd, 90f), $"stopped after {reachedAt.Count} of {points.Length} points");
        Assert.Equal(points.Length, reachedAt.Count);
        // The tolerance is 0.85 m at 0.5 m/s and 1.6 m at 2 m/s. The points are at least 4 m
        // apart, so an arrival within it cannot belong to another point, which is what proves the
        // order.
        for (int i = 0; i < points.Length; i++)
            Assert.True(MathX.GroundDistance(points[i], reachedAt[i]) <= speed / 2f + 0.6f, $"point {i} reached at {reachedAt[i]}");
        Assert.False(m.HasMoveTarget);
    }

    [Fact]
    public void Following_with_pathfinding_plans_a_path_for_a_standing_unit()
    {
        var (world, _) = Create();
        Grid(world);
        var m = Mover(world, new Vector3(-5, 0, 0), Vector3.UnitX, c => { c._doUsePathfinding = true; c.maxSpeed = 2f; c.maxAcceleration = 4f; c.turnSpeed = 6f; });
        var leader = world.CreateObject("Leader", new Vector3(8, 0, 0));
        m.Follow(leader, 2f);
        world.StepSeconds(10f);
        Assert.True(MathX.GroundDistance(leader.Transform.Position, m.Transform.Position) <= 2f);
        Assert.Equal(0f, m.CurrentSpeed);
    }

    [Fact]
    public void A_speed_modifier_of_zero_warns_but_is_kept()
    {
        var (world, log) = Create();
        var m = Mover(world, Vector3.Zero, Vector3.UnitZ);
        m.SpeedModifier = 0.5f;
        Assert.Empty(log.Warnings);
        m.SpeedModifier = 0f;
        Assert.Equal(new[] { "Do not set speed modifier to 0 as it will make it impossible to restore original speed when effects wear off" }, log.Warnings.ToArray());
        Assert.Equal(0f, m.SpeedModifier);
    }

    /// <summary>
    /// Tests the unit's centre point against a wall centred on the origin. Height is ignored, and a
    /// point exactly on the edge counts as outside.
    /// </summary>
    private static void AssertOutsideWall(Vector3 p, float halfX, float halfZ) =>
        Assert.False(MathF.Abs(p.X) < halfX && MathF.Abs(p.Z) < halfZ, $"walked through the wall at {p}");
}
