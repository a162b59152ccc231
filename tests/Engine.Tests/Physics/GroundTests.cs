/*
 * Checks that GroundBelow gives the same ground as a downward ray on bare terrain, gives none
 * where it should not, and takes notice of a box at once. Each test starts from Field, which
 * builds a new world whose terrain sits on GroundLayer, and then asks through world.Physics(). The
 * last test asks twice around a single change to the box, so an answer kept from the first
 * question would show up as a wrong height in the second.
 */
using System.Numerics;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;
using static Trenchline.Engine.Tests.Physics.PhysicsFixtures;

namespace Trenchline.Engine.Tests.Physics;

/// <summary>
/// The ground under a unit is read from the terrain's grid only while nothing else solid shares the
/// ground layers; a box that joins them (or leaves them) must be seen by the very next question.
/// </summary>
public class GroundTests
{
    private const int GroundLayer = 8, OtherLayer = 3;
    private static readonly int GroundMask = 1 << GroundLayer;

    /// <summary>
    /// Heights stay between 0.15 and 0.45, since the two waves add at most 0.15 either way to 0.3.
    /// The box tests rely on this: a box top at 3.5 can't be mistaken for terrain.
    /// </summary>
    private static float Relief(float x, float z) => 0.3f + 0.1f * MathF.Sin(x * 0.4f) + 0.05f * MathF.Cos(z * 0.7f);

    private static (World World, TerrainBehaviour Terrain) Field()
    {
        var world = TestWorld.New();
        var terrain = AddTerrain(world, Relief);
        // The fixture sets no layer on the terrain, so it has to be put on GroundLayer here for
        // GroundMask to select it.
        terrain.SceneObject.Layer = GroundLayer;
        return (world, terrain);
    }

    [Theory]
    [InlineData(-7.3f, 11.1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(19.9f, -25.6f)]
    public void Read_from_the_grid_the_ground_is_where_a_ray_down_meets_the_terrain(float x, float z)
    {
        var (world, _) = Field();
        var physics = world.Physics();
        var from = new Vector3(x, 20f, z);
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out var hit, float.PositiveInfinity, GroundMask, TriggerQuery.Ignore));
        Assert.True(physics.GroundBelow(from, GroundMask, out var ground));
        // X and Z must match exactly, because a straight drop leaves them unchanged; only the
        // height is allowed a rounding difference, to four decimals.
        Assert.Equal(hit.Point.X, ground.X);
        Assert.Equal(hit.Point.Z, ground.Z);
        Assert.Equal(hit.Point.Y, ground.Y, 4);
    }

    [Fact]
    public void Off_the_grid_or_from_under_the_surface_there_is_no_ground()
    {
        var (world, terrain) = Field();
        var physics = world.Physics();
        // The terrain covers -32 to 32 on x and z, so x = 40 lies beside it.
        Assert.False(physics.GroundBelow(new Vector3(40f, 20f, 0f), GroundMask, out _));
        float h = terrain.Data!.SampleHeight(1f, 1f);
        Assert.False(physics.GroundBelow(new Vector3(1f, h - 0.5f, 1f), GroundMask, out _));
        Assert.False(physics.GroundBelow(new Vector3(1f, 20f, 1f), 1 << OtherLayer, out _));
    }

    public enum Change { JoinsGroundLayer, LeavesGroundLayer, Destroyed, Disabled, BecomesTrigger, MovesUnderThePoint, Enabled }

    [Theory]
    [InlineData(Change.JoinsGroundLayer, true)]
    [InlineData(Change.LeavesGroundLayer, false)]
    [InlineData(Change.Destroyed, false)]
    [InlineData(Change.Disabled, false)]
    [InlineData(Change.BecomesTrigger, false)]
    [InlineData(Change.MovesUnderThePoint, true)]
    [InlineData(Change.Enabled, true)]
    public void A_box_on_the_ground_layers_carries_a_unit_from_the_next_question_on(Change change, bool onTheBox)
    {
        var (world, terrain) = Field();
        var physics = world.Physics();
        // Only JoinsGroundLayer begins with the box on the other layer; for the rest it is already
        // on GroundLayer and something else changes.
        bool startsOnGround = change is not Change.JoinsGroundLayer;
        var start = change == Change.MovesUnderThePoint ? new Vector3(20f, 3f, 20f) : new Vector3(0f, 3f, 0f);
        var box = Add(world, Shape.Box, start, startsOnGround ? GroundLayer : OtherLayer);
        if (change == Change.Enabled) box.Enabled = false;
        var from = new Vector3(0.1f, 20f, -0.2f);
        float terrainY = terrain.Data!.SampleHeight(from.X, from.Z);
        // The box is 1 m high and centred at y = 3, so its top is at 3.5. The point asked about,
        // (0.1, -0.2), is well within its half width of 0.5.
        const float boxTop = 3.5f;

        // asked once before the change, so whatever is kept from the first answer is put to the test
        Assert.True(physics.GroundBelow(from, GroundMask, out var before));
        // For Destroyed the box starts under the point on the right layer, so the first answer is
        // 3.5 and the second is the terrain. MovesUnderThePoint and Enabled go the other way, as
        // the box starts 20 m off or disabled.
        bool wasOnBox = startsOnGround && change is not (Change.MovesUnderThePoint or Change.Enabled);
        Assert.Equal(wasOnBox ? boxTop : terrainY, before.Y, 4);

        switch (change)
        {
            case Change.JoinsGroundLayer: box.SceneObject.Layer = GroundLayer; break;
            case Change.LeavesGroundLayer: box.SceneObject.Layer = OtherLayer; break;
            case Change.Destroyed: world.DestroyNow(box.SceneObject); break;
            case Change.Disabled: box.Enabled = false; break;
            case Change.BecomesTrigger: box.IsTrigger = true; break;
            case Change.MovesUnderThePoint: box.Transform.Position = new Vector3(0f, 3f, 0f); break;
            case Change.Enabled: box.Enabled = true; break;
        }

        Assert.True(physics.GroundBelow(from, GroundMask, out var after));
        Assert.Equal(onTheBox ? boxTop : terrainY, after.Y, 4);
    }
}
