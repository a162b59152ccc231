/*
 * Tests path finding on a walkable grid, over flat ground and over terrain. Flat builds a 40 m
 * square with 0.5 m cells, obstacles are cut into it directly or through scene components, and
 * Path asks for a route whose status, corners and length are then checked. AssertWalkable walks
 * the corners pair by pair to show that no leg crosses blocked ground. Blocked areas are widened
 * by the agent's radius, so the expected distances include it.
 */
using System.Numerics;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A flat 40 m × 40 m grid from (-20, 0, -20).</summary>
    private static NavigationGrid Flat(float agentRadius = 0.4f) =>
        new(new Vector3(-20, 0, -20), 40, 40, new NavigationSettings { CellSize = 0.5f, AgentRadius = agentRadius });

    /// <summary>
    /// Drops the result of CalculatePath, because the status kept in the path tells the same and
    /// more; the test that needs the result calls the grid itself.
    /// </summary>
    private static NavPath Path(NavigationGrid grid, Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        grid.CalculatePath(from, to, path);
        return path;
    }

    /// <summary>Every leg of the path stays on walkable ground.</summary>
    private static void AssertWalkable(NavigationGrid grid, NavPath path)
    {
        // Starts at 1 since a leg needs two corners. A path with fewer has no legs and passes, so
        // the callers check the status as well.
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(grid.IsLineWalkable(path.Corners[i - 1], path.Corners[i]), $"leg {i} crosses blocked ground");
    }

    [Fact]
    public void Open_ground_gives_the_straight_line()
    {
        var grid = Flat();
        var path = Path(grid, new Vector3(-10, 0, -10), new Vector3(12, 0, 7));
        Assert.Equal(PathStatus.Complete, path.Status);
        // The end points come back exactly as given, not moved to cell centres, and the slanted
        // line gains no corners from the cells it crosses.
        Assert.Equal(new[] { new Vector3(-10, 0, -10), new Vector3(12, 0, 7) }, path.Corners);
    }

    [Fact]
    public void A_wall_in_the_way_is_walked_around_with_few_corners()
    {
        var grid = Flat();
        // The wall covers x from -1 to 1 and z from -10 to 10; the 0.4 m agent radius widens it to
        // 1.4 and 10.4.
        grid.AddObstacle(NavFootprint.Rectangle(Vector3.Zero, new Vector2(2, 20)));
        var from = new Vector3(-8, 0, 0);
        var to = new Vector3(8, 0, 0);
        var path = Path(grid, from, to);

        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.End);
        // The two ends and at least one turn make 3; a turn at both widened wall corners makes 4,
        // and 5 leaves room for one more from the cells.
        Assert.InRange(path.CornerCount, 3, 5);
        AssertWalkable(grid, path);
        // round the widened wall end (z = 10.4) and back: about 27.4 m at best
        Assert.InRange(path.Length, 27f, 29f);
    }

    [Theory]
    [InlineData(3f, PathStatus.Complete)]   // a gap wide enough for the agent
    [InlineData(0.5f, PathStatus.Partial)]  // narrower than the agent: the line is closed
    public void A_gap_in_a_closed_line_is_used_when_the_agent_fits(float gap, PathStatus expected)
    {
        var grid = Flat();
        // a wall across the whole grid along x = 0, with a gap around z = 10
        float half = gap / 2f;
        // The first piece runs from z = -20 to 10 - half and the second from 10 + half to 20. For
        // a gap of 3 that is -20 to 8.5 and 11.5 to 20. The radius takes 0.4 m from each side, so
        // 2.2 m stay open, while a gap of 0.5 m closes.
        grid.AddObstacle(NavFootprint.Rectangle(new Vector3(0, 0, (-20 + 10 - half) / 2f), new Vector2(1, 30 - half)));
        grid.AddObstacle(NavFootprint.Rectangle(new Vector3(0, 0, (20 + 10 + half) / 2f), new Vector2(1, 10 - half)));
        var path = Path(grid, new Vector3(-6, 0, -5), new Vector3(6, 0, -5));

        Assert.Equal(expected, path.Status);
        AssertWalkable(grid, path);
        if (expected == PathStatus.Complete) Assert.Contains(path.Corners, c => MathF.Abs(c.Z - 10f) < 2f);
        else Assert.True(path.End.X < 0f, "a partial path ends on the start's side");
    }

    [Fact]
    public void An_enclosed_goal_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var grid = Flat();
        var goal = new Vector3(10, 0, 0);
        grid.AddObstacle(NavFootprint.Rectangle(goal, new Vector2(8, 8)));
        var path = Path(grid, new Vector3(-10, 0, 0), goal);

        // The block's half size of 4 m plus 0.4 m gives 4.4 m, and the upper bound of 5.2 m leaves
        // room for the 0.5 m cells.
        Assert.Equal(PathStatus.Partial, path.Status);
        // the widened block reaches 4.4 m from the goal; the path stops just outside it
        Assert.InRange(Vector3.Distance(path.End, goal), 4.4f, 5.2f);
        AssertWalkable(grid, path);
    }

    [Fact]
    public void A_goal_off_the_grid_is_partial_and_a_start_off_the_grid_is_invalid()
    {
        var grid = Flat();
        // The goal is a thousand kilometres out, and the path must still end within the last metre
        // before the edge at z = 20.
        var far = Path(grid, Vector3.Zero, new Vector3(0, 0, 1_000_000));
        Assert.Equal(PathStatus.Partial, far.Status);
        Assert.True(far.End.Z > 19f);

        var path = new NavPath();
        Assert.False(grid.CalculatePath(new Vector3(50, 0, 0), Vector3.Zero, path));
        Assert.Equal(PathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void Nearest_walkable_point_is_found_within_the_radius_only()
    {
        // With no agent radius the block's edge stays at exactly 2 m, which the expected numbers
        // below rely on.
        var grid = Flat(agentRadius: 0f);
        grid.AddObstacle(NavFootprint.Rectangle(Vector3.Zero, new Vector2(4, 4)));

        // A walkable point keeps its x and z, but its height of 3 is replaced by the ground's 0.
        Assert.True(grid.FindNearestWalkable(new Vector3(5, 3, 5), 2f, out var same));
        Assert.Equal(new Vector3(5, 0, 5), same);
        Assert.True(grid.FindNearestWalkable(new Vector3(1.5f, 0, 0.2f), 2f, out var edge));
        Assert.Equal(2f, edge.X, 1);
        Assert.Equal(0.2f, edge.Z, 1);
        // The middle of the block is 2 m from the nearest edge, so a search of 1 m finds nothing.
        Assert.False(grid.FindNearestWalkable(Vector3.Zero, 1f, out _));
    }

    [Fact]
    public void Obstacle_components_cut_the_grid_while_enabled_and_follow_moves()
    {
        var world = TestWorld.New();
        var grid = Flat(agentRadius: 0f).Attach(world);
        var building = world.CreateObject("Building", new Vector3(5, 0, 5));
        building.Add<BoxCollider>(b => b.Size = new Vector3(4, 3, 4));
        building.AddComponent<NavigationObstacle>();

        Assert.False(grid.IsWalkable(new Vector3(5, 0, 5)));
        building.Transform.Position = new Vector3(-5, 0, -5);
        // The step comes between the move and the checks, and the old place must open as well as
        // the new one close.
        world.Step(0.02f);
        Assert.True(grid.IsWalkable(new Vector3(5, 0, 5)));
        Assert.False(grid.IsWalkable(new Vector3(-5, 0, -5)));

        world.Destroy(building);
        world.Step(0.02f);
        Assert.True(grid.IsWalkable(new Vector3(-5, 0, -5)));
        Assert.Equal(0, grid.ObstacleCount);
    }

    [Fact]
    public void Steep_terrain_is_not_walkable_and_a_dug_pit_edge_follows_the_edit()
    {
        var data = new TerrainData(41, new Vector3(40, 10, 40), new Vector3(-20, 0, -20));
        // The bank rises 2 m per metre, about 63 degrees, which is over the 40 degree limit.
        data.Fill((x, z) => x > 5 ? 5f + (x - 5) * 2f : 5f); // a steep bank beyond x = 5
        var grid = new NavigationGrid(data, new NavigationSettings { CellSize = 0.5f, MaxSlope = 40f });

        Assert.True(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(6, 0, 0)));
        var path = Path(grid, new Vector3(-10, 0, 0), new Vector3(0, 0, 0));
        Assert.Equal(PathStatus.Complete, path.Status);
        // The goal was given at height 0, but the path ends on the ground, at 5 m.
        Assert.Equal(5f, path.End.Y, 2);

        // a deep square pit across the straight line: its walls are too steep, so the path goes round
        var (px, pz) = data.NearestSample(new Vector3(-5, 0, 0));
        // Samples are 1 m apart, so the 5 by 5 patch reaches 2 m to each side of (-5, 0). Its zero
        // heights lie 5 m below the ground around it, which makes walls of nearly 79 degrees.
        data.SetHeights(px - 2, pz - 2, new float[5, 5], postponeRebuild: true);
        Assert.Equal(2, Path(grid, new Vector3(-10, 0, 0), new Vector3(0, 0, 0)).CornerCount); // not applied yet
        data.ApplyPostponedChanges();
        var around = Path(grid, new Vector3(-10, 0, 0), new Vector3(0, 0, 0));
        Assert.Equal(PathStatus.Complete, around.Status);
        Assert.True(around.CornerCount > 2);
        AssertWalkable(grid, around);
    }
}
