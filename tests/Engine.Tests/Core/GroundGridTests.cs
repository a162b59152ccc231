/*
 * Compares the answers of GroundGrid with a plain scan over a set that mirrors its contents, and
 * adds chosen cases for the edge of the range and for positions that are not numbers. Each item is
 * filed once with its transform and then moved through that transform, with no call to the grid.
 * Queries take their filter as a struct by reference while the scan takes a delegate, so the two
 * must state the same condition for a comparison to mean anything.
 */
using System.Numerics;

namespace Trenchline.Engine.Tests.Core;

/// <summary>
/// The ground grid files items by where they stand and hears of their moves; every answer must equal a walk
/// over all items at that moment, whether an item moved itself, was carried by a parent, left or came back.
/// </summary>
public class GroundGridTests
{
    private struct Everyone : IGroundGridTest<SceneObject> { public readonly bool Accepts(SceneObject item) => true; }

    /// <summary>
    /// Filters by name, which singles out one item because the units are numbered. A query must
    /// then look past a rejected item instead of stopping at the first one in range.
    /// </summary>
    private struct NotNamed : IGroundGridTest<SceneObject>
    {
        public string Name;
        public readonly bool Accepts(SceneObject item) => item.Name != Name;
    }

    /// <summary>
    /// The reference answer: height is ignored and a distance equal to the range counts as within
    /// it.
    /// </summary>
    private static bool Walk(IEnumerable<SceneObject> items, Vector3 centre, float range, Func<SceneObject, bool> test) =>
        items.Any(o => MathX.GroundDistance(centre, o.Transform.Position) <= range && test(o));

    [Fact]
    public void Answers_equal_a_walk_over_every_item_through_moves_of_items_and_parents_removals_and_returns()
    {
        var world = TestWorld.New(3);
        var random = new GameRandom(17);
        var parents = Enumerable.Range(0, 3).Select(i => world.CreateObject("Side " + i, new Vector3(i * 10f, 0, -5f))).ToList();
        var all = new List<SceneObject>();
        // Mirrors what the grid holds, so the two must change together; case 4 below is where they
        // do.
        var inGrid = new HashSet<SceneObject>();
        var grid = new GroundGrid<SceneObject>(cellSize: 3f);
        for (int i = 0; i < 60; i++)
        {
            var o = world.CreateObject("Unit " + i, new Vector3(random.Range(-40f, 40f), 0, random.Range(-40f, 40f)));
            // Even units get a parent. For i = 0, 2, 4 the remainder picks parents 0, 2, 1, and so
            // on, so each parent carries ten units and thirty stay free.
            if (i % 2 == 0) o.Transform.SetParent(parents[i % 3].Transform, keepWorld: true);
            all.Add(o);
            grid.Add(o, o.Transform);
            inGrid.Add(o);
        }

        // Moves and queries draw from the same generator, so adding or removing one draw changes
        // everything that follows in the run.
        for (int round = 0; round < 400; round++)
        {
            var o = all[random.Range(0, all.Count)];
            switch (random.Range(0, 6))
            {
                case 0: o.Transform.Position += new Vector3(random.Range(-3f, 3f), 0, random.Range(-3f, 3f)); break;
                case 1: o.Transform.Position = new Vector3(random.Range(-40f, 40f), 0, random.Range(-40f, 40f)); break;
                case 2: parents[random.Range(0, 3)].Transform.Position += new Vector3(random.Range(-4f, 4f), 0, random.Range(-4f, 4f)); break;
                case 3: parents[random.Range(0, 3)].Transform.Rotation = MathX.Euler(0, random.Range(0f, 360f), 0); break;
                // Takes the item out or puts it back. While out it can still move, so on its
                // return it must be filed where it stands now, not where it was.
                case 4: if (inGrid.Remove(o)) Assert.True(grid.Remove(o)); else { grid.Add(o, o.Transform); inGrid.Add(o); } break;
                // Without keepWorld the local position stays, so the item may jump in the world
                // through a change of parent alone.
                default: o.Transform.SetParent(random.Value < 0.5f ? null : parents[random.Range(0, 3)].Transform, keepWorld: random.Value < 0.5f); break;
            }
            // sometimes nobody reads a moved transform before the next move, sometimes someone does
            if (round % 3 == 0) _ = all[random.Range(0, all.Count)].Transform.Position;

            for (int q = 0; q < 4; q++)
            {
                var centre = new Vector3(random.Range(-45f, 45f), random.Range(-1f, 1f), random.Range(-45f, 45f));
                // Four sizes of query: zero, which needs an item exactly at the centre, about one
                // cell of 3, many cells, and unbounded.
                float range = q switch { 0 => 0f, 1 => random.Range(0.5f, 4f), 2 => random.Range(4f, 20f), _ => float.PositiveInfinity };
                var everyone = new Everyone();
                Assert.Equal(Walk(inGrid, centre, range, _ => true), grid.AnyWithin(centre, range, ref everyone));
                var notOne = new NotNamed { Name = o.Name };
                Assert.Equal(Walk(inGrid, centre, range, x => x.Name != o.Name), grid.AnyWithin(centre, range, ref notOne));
            }
        }
        Assert.Equal(inGrid.Count, grid.Count);
    }

    [Theory]
    [InlineData(5f, 0, true)]       // exactly at the edge counts, as in the walk: looked for in every cell
    [InlineData(4.999f, 0, false)]
    [InlineData(5f, 200, true)]     // and in the cells around the point, once there are many
    [InlineData(4.999f, 200, false)]
    public void An_item_at_the_edge_of_the_range_is_within_it(float range, int others, bool found)
    {
        var world = TestWorld.New();
        var grid = new GroundGrid<SceneObject>(cellSize: 1f);
        var o = world.CreateObject("Edge", new Vector3(3, 7, 4)); // 5 m away on the ground, whatever its height
        grid.Add(o, o.Transform);
        for (int i = 0; i < others; i++)
        {
            // The others stand at x from 30 to 49 and z from 30 to 39. The nearest is about 42.4
            // away, so they add to the count but can never turn a false answer true.
            var far = world.CreateObject("Far " + i, new Vector3(30 + i % 20, 0, 30 + i / 20));
            grid.Add(far, far.Transform);
        }
        var everyone = new Everyone();
        Assert.Equal(found, grid.AnyWithin(Vector3.Zero, range, ref everyone));
    }

    [Fact]
    public void An_item_that_stands_nowhere_is_still_asked_about_and_found_again_once_back()
    {
        var world = TestWorld.New();
        var grid = new GroundGrid<SceneObject>();
        var o = world.CreateObject("Lost", new Vector3(1, 0, 1));
        grid.Add(o, o.Transform);
        var everyone = new Everyone();
        Assert.True(grid.AnyWithin(Vector3.Zero, 2f, ref everyone));
        // A comparison with NaN is false, so not even an infinite range contains the item. It
        // stays in the grid though, and the next move must bring it back without another Add.
        o.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.False(grid.AnyWithin(Vector3.Zero, float.PositiveInfinity, ref everyone));
        o.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.True(grid.AnyWithin(Vector3.Zero, 1f, ref everyone));
        // A centre that is not a number finds nothing, for the same reason.
        Assert.False(grid.AnyWithin(new Vector3(float.NaN, 0, 0), 1f, ref everyone));
        Assert.True(grid.Remove(o));
        Assert.False(grid.AnyWithin(Vector3.Zero, 1f, ref everyone));
        // Removing an item that is no longer held returns false and does not throw.
        Assert.False(grid.Remove(o));
    }
}
