/*
 * Checks the counters that tell whether a kept physics answer still holds. One test makes a single
 * change per case and expects the count for the watched layers to differ; the other moves
 * colliders on other layers and expects the wall count to stand still. Both take their counts
 * before the change and compare them afterwards through ChangeCountOn with a layer mask.
 */
using System.Numerics;
using Trenchline.Engine.Physics;
using static Trenchline.Engine.Tests.Physics.PhysicsFixtures;

namespace Trenchline.Engine.Tests.Physics;

/// <summary>
/// A kept query answer is only as good as its change count: the count for a set of layers must move with
/// anything that can change a query on them, and stay put while only colliders on other layers move.
/// </summary>
public class ChangeCountTests
{
    private const int Walkers = 2, Walls = 5, Ground = 6, Other = 7;
    /// <summary>
    /// Layers are numbers, while queries take a bit for each layer: 5 becomes 1 &lt;&lt; 5 = 32.
    /// </summary>
    private const int WallMask = 1 << Walls;

    public enum Change { WallMoves, WallResized, WallJoins, WallLeaves, WalkerTurnsWall, TriggerSetting, TerrainEdited }

    [Theory]
    [InlineData(Change.WallMoves)]
    [InlineData(Change.WallResized)]
    [InlineData(Change.WallJoins)]
    [InlineData(Change.WallLeaves)]
    [InlineData(Change.WalkerTurnsWall)]
    [InlineData(Change.TriggerSetting)]
    [InlineData(Change.TerrainEdited)]
    public void The_count_for_a_layer_moves_with_every_change_a_query_on_it_could_see(Change change)
    {
        var world = TestWorld.New();
        var physics = world.Physics();
        var wall = (BoxCollider)Add(world, Shape.Box, new Vector3(0, 0, 10), layer: Walls);
        var walker = Add(world, Shape.Sphere, new Vector3(3, 0, 0), layer: Walkers);
        var terrain = AddTerrain(world);
        terrain.SceneObject.Layer = Ground;
        // The terrain's layer joins the mask only in its own case, so in the others the count has
        // to move because of the wall, the walker or the setting.
        int mask = WallMask | (change == Change.TerrainEdited ? 1 << Ground : 0);
        // A query runs before the count is read, so before is the count that a kept answer would
        // be stored with.
        physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, mask);
        int before = physics.ChangeCountOn(mask);

        switch (change)
        {
            case Change.WallMoves: wall.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case Change.WallResized: wall.Size = new Vector3(2, 1, 1); break;
            case Change.WallJoins: Add(world, Shape.Box, new Vector3(0, 0, 5), layer: Walls); break;
            case Change.WallLeaves: wall.Enabled = false; break;
            // No wall is touched here: the walker enters the watched layer, and a ray on that
            // layer could now meet it.
            case Change.WalkerTurnsWall: walker.SceneObject.Layer = Walls; break;
            // This belongs to the physics world and not to a collider, yet it alters what queries
            // return, so the count must move on every layer it could affect.
            case Change.TriggerSetting: physics.QueriesHitTriggers = !physics.QueriesHitTriggers; break;
            case Change.TerrainEdited: terrain.Data!.SetHeights(10, 10, new float[,] { { 0.5f } }); break;
        }

        Assert.NotEqual(before, physics.ChangeCountOn(mask));
    }

    [Fact]
    public void The_count_for_a_layer_stays_while_only_colliders_on_other_layers_move()
    {
        var world = TestWorld.New();
        var physics = world.Physics();
        Add(world, Shape.Box, new Vector3(0, 0, 10), layer: Walls);
        var walker = Add(world, Shape.Sphere, new Vector3(3, 0, 0), layer: Walkers);
        var other = Add(world, Shape.Capsule, new Vector3(-3, 0, 0), layer: Other);
        // Three counts are kept: the walls must stay, while the walkers and the overall count must
        // move. Without the last two, a counter that never moves would pass.
        int walls = physics.ChangeCountOn(WallMask), any = physics.ChangeCount, walkers = physics.ChangeCountOn(1 << Walkers);

        for (int i = 1; i <= 5; i++)
        {
            walker.Transform.Position = new Vector3(3, 0, i);
            other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i);
            // Querying after each move also checks that the work a query does for the moved
            // colliders leaves the wall count alone.
            physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, WallMask);
        }

        Assert.Equal(walls, physics.ChangeCountOn(WallMask));
        Assert.NotEqual(walkers, physics.ChangeCountOn(1 << Walkers));
        Assert.NotEqual(any, physics.ChangeCount);
    }
}
