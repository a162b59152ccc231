/*
 * Checks how ground is shared out in one-metre trench tiles, using a new WorksWorld in each test.
 * Dug sections come from Section, which creates the finished building and hands it to the
 * TrenchManager at once. Planned ones come from Blueprint, which only sets the object up, so most
 * tests step the world before they look at the tile it holds. Dug sections, planned sections and
 * blocked ground compete for the same tiles, and IsPositionValid and the Has methods show who won.
 * On the default 32 m field the corner lies at -16, so a coordinate plus 16 gives its column or
 * row.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Game.Tests.Battle;

namespace Trenchline.Game.Tests.Battlefield;

/// <summary>The trench tiles: where a point belongs, keys, the brush, the sixteen looks and planning on tiles.</summary>
public class TrenchTileTests
{
    /// <summary>
    /// The .5 rows fix the rounding rule: 2.5 goes down to 2 while 3.5 goes up to 4. Rounding
    /// halves upwards would turn 2.5 into 3 and move the border between tiles.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(0.49f, 0f)]
    public void A_point_belongs_to_the_tile_its_coordinates_round_to_with_halves_to_even(float at, float centre)
    {
        var w = new WorksWorld();
        // The height of 0.7 must not survive: a tile centre has y 0 whatever the height of the
        // point asked about.
        Assert.Equal(new Vector3(centre, 0, 0), w.Trenches.GetTileCenter(new Vector3(at, 0.7f, 0)));
        Assert.Equal(new Vector3(0, 0, centre), w.Trenches.GetTileCenter(new Vector3(0, 0, at)));
    }

    [Fact]
    public void Keys_count_whole_metres_from_the_terrains_corner_and_give_their_position_back()
    {
        var w = new WorksWorld(width: 32, length: 48);
        var t = w.Trenches;
        Assert.Equal((32, 48), (t.Width, t.Length));
        // A key is column + row * width. The corner is at (-16, -24), so the origin is column 16
        // of row 24, key 784.
        Assert.Equal(16 + 24 * 32, t.GetKey(Vector3.Zero));
        // 3.2 rounds to 3 and 1.6 to 2, which gives column 19 and row 26, key 851. Going back from
        // the key yields the tile's centre (3, 0, 2), not the point that was put in.
        Assert.Equal(19 + 26 * 32, t.GetKey(new Vector3(3.2f, 0, 1.6f)));
        Assert.Equal(new Vector3(3, 0, 2), t.GetPositionFromKey(t.GetKey(new Vector3(3.2f, 0, 1.6f))));
    }

    /// <summary>
    /// The count is the sample intervals per metre, rounded, plus one for the closing edge: 512 /
    /// 200 = 2.56 gives 3 + 1 = 4, and 512 / 300 = 1.71 gives 2 + 1 = 3. With 129 samples, 128 / 32
    /// gives 5 and 128 / 64 gives 3.
    /// </summary>
    [Theory]
    [InlineData(513, 200f, 200f, 4, 4)] // R(512 / 200) + 1
    [InlineData(513, 200f, 300f, 4, 3)] // not square: the z extent comes from the length
    [InlineData(129, 32f, 64f, 5, 3)]
    public void The_brush_takes_as_many_samples_as_a_tile_spans(int resolution, float width, float length, int perTile, int perTileZ)
    {
        var w = new WorksWorld(width, length, resolution);
        Assert.Equal(perTile, w.Trenches.StepsPerTile);
        Assert.Equal(perTileZ, w.Trenches.StepsPerTileZ);
        Assert.Contains(w.Log.Entries, e => e.Text == "calculated " + perTile + " steps per tile");
    }

    /// <summary>
    /// Keys count whole metres, so two half-metre tiles could end up with one key. Content with
    /// such a width is reported as a problem, while a manager already in a scene falls back to 1 m
    /// and logs a warning.
    /// </summary>
    [Fact]
    public void Tiles_narrower_than_a_metre_are_refused_at_load_and_widened_in_a_scene()
    {
        var result = TestContent.LoadChanged("scenes/battle.json", "\"TrenchTileWidth\": 1", "\"TrenchTileWidth\": 0.5");
        Assert.Contains(result.Problems, p => p.Asset == "Battlefield" && p.Field == "TrenchTileWidth");

        var w = new WorksWorld(tileWidth: 0.5f);
        Assert.Equal(1f, w.Trenches.TileWidth);
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("share keys"));
    }

    [Fact]
    public void The_sixteen_pieces_carry_the_bits_of_their_index()
    {
        var w = new WorksWorld();
        var t = w.Section(0, 0);
        Assert.Equal(16, t.TrenchPieces.Length);
        // Right counts 1, up 2, left 4 and down 8, so piece 5 is open to the right and left. The
        // lone section has no neighbours, so piece 0 is the active one.
        for (int i = 0; i < 16; i++)
        {
            var p = t.TrenchPieces[i];
            Assert.Equal(i, TrenchPiece.IndexOf(p.Right, p.Up, p.Left, p.Down));
            Assert.NotNull(p.Obj);
            Assert.Equal(i == t.CurrentVariant, p.Obj!.ActiveSelf);
        }
    }

    [Fact]
    public void Neighbours_join_a_section_between_two_shows_variant_5_and_updates_all_three()
    {
        var w = new WorksWorld();
        var left = w.Section(-1, 0);
        Assert.Equal(0, left.CurrentVariant);
        var right = w.Section(1, 0);
        Assert.Equal((0, 0), (left.CurrentVariant, right.CurrentVariant)); // not touching yet
        // The first two sections are two tiles apart and stay at 0 until this one fills the gap.
        // It must refresh them as well as itself, or they would keep showing closed ends.
        var middle = w.Section(0, 0);
        Assert.Equal(5, middle.CurrentVariant); // right + left
        Assert.Equal(1, left.CurrentVariant);   // its right
        Assert.Equal(4, right.CurrentVariant);  // its left
        // The middle section gains the up bit, 5 + 2 = 7, and the new one sees only the section
        // below it, 8.
        var up = w.Section(0, 1);
        Assert.Equal(7, middle.CurrentVariant);
        Assert.Equal(8, up.CurrentVariant);
    }

    /// <summary>
    /// Records the object's name before doing the real update, so the list holds the order in which
    /// pieces were told. The list is static: probes share it and nothing here clears it, so a
    /// second test using it would have to allow for older entries.
    /// </summary>
    private sealed class OrderProbe : TrenchBehaviour
    {
        public static readonly List<string> Calls = new();
        public override void UpdatePiece() { Calls.Add(Name); base.UpdatePiece(); }
    }

    [Fact]
    public void A_new_section_tells_its_neighbours_in_the_order_right_up_left_down()
    {
        var w = new WorksWorld();
        // The neighbours are finished in another order than the one expected, so the order of
        // creation can't pass for the order of notification. They touch one another only at
        // corners, and "new" comes last, when all four are in place.
        foreach (var (name, p) in new[] { ("down", new Vector3(0, 0, -1)), ("left", new Vector3(-1, 0, 0)), ("up", new Vector3(0, 0, 1)), ("right", new Vector3(1, 0, 0)), ("new", Vector3.Zero) })
        {
            var t = w.World.CreateObject(name, p).AddComponent<OrderProbe>();
            w.Trenches.Finish(t, p);
        }
        // Skips the updates the neighbours made when they were finished themselves. "new" must
        // update itself once, before the others, for the last index to mark the start of its
        // round.
        int start = OrderProbe.Calls.LastIndexOf("new");
        Assert.Equal(new[] { "new", "right", "up", "left", "down" }, OrderProbe.Calls.Skip(start).ToArray());
    }

    [Fact]
    public void A_tile_is_free_only_on_the_terrain_and_without_a_block_or_a_section()
    {
        var w = new WorksWorld(); // 32 m a side from -16
        var t = w.Trenches;
        Assert.True(t.IsPositionValid(new Vector3(-16f, 0, 0)));   // 0 m from the corner
        Assert.True(t.IsPositionValid(new Vector3(15f, 0, 15f)));  // 31 m
        // Column 32 of row 16 has key 544, the same as column 0 of row 17. The coordinates must
        // therefore be checked for range before the key is used, since the key alone looks valid.
        Assert.False(t.IsPositionValid(new Vector3(16f, 0, 0)));   // 32 m: the next row's key
        Assert.False(t.IsPositionValid(new Vector3(0, 0, -17f)));  // off the terrain
        t.BlockTile(new Vector3(3, 0, 3));
        Assert.False(t.IsPositionValid(new Vector3(3.2f, 0, 2.9f)));
        w.Section(5, 5);
        Assert.False(t.IsPositionValid(new Vector3(5, 0, 5)));
        Assert.True(t.HasTrench(new Vector3(5.3f, 0, 4.8f)));
        Assert.NotNull(t.GetTrench(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void Scenery_trees_and_buildings_block_the_tiles_under_them()
    {
        var w = new WorksWorld();
        var tree = w.World.Instantiate(w.Templates.Get("Tree"), new Vector3(4, 0, 4), Quaternion.Identity);
        w.Finished<CoverBehaviour>("Sandbags", new Vector3(-4, 0, 2));
        // The step comes before the checks so that scenery just created can mark its tiles. The
        // same holds below, after the tree is destroyed.
        w.Step();
        Assert.True(w.Trenches.IsBlocked(new Vector3(4, 0, 4)));
        // Sandbags centred on x -4 cover three tiles along x but only one row along z, so the tile
        // at z 3 stays free.
        foreach (float x in new[] { -5f, -4f, -3f }) Assert.True(w.Trenches.IsBlocked(new Vector3(x, 0, 2)), $"tile {x} under the sandbags");
        Assert.False(w.Trenches.IsBlocked(new Vector3(-4, 0, 3)));
        w.World.Destroy(tree);
        w.Step();
        Assert.False(w.Trenches.IsBlocked(new Vector3(4, 0, 4)));
    }

    [Fact]
    public void A_planned_section_snaps_and_holds_its_tile_and_one_on_a_taken_tile_turns_red()
    {
        var w = new WorksWorld();
        var first = (UnfinishedTrenchBehaviour)w.Blueprint("Trench", new Vector3(2.4f, 0, 0.6f));
        w.Step();
        Assert.Equal(new Vector3(2, 0, 1), first.Transform.Position);
        Assert.True(first.IsPositionValid && first.PositionWasValid);
        Assert.True(w.Trenches.HasUnfinishedTrench(new Vector3(2, 0, 1)));

        // This blueprint asks for the tile the first one holds. The entry under that key must
        // still be the first section afterwards: a refused plan may not overwrite its holder.
        var second = (UnfinishedTrenchBehaviour)w.Blueprint("Trench", new Vector3(2, 0, 1));
        w.Step();
        Assert.False(second.IsPositionValid);
        Assert.False(second.IsDisplayingValid);
        Assert.Same(first, w.Trenches.UnfinishedTrenches[w.Trenches.GetKey(new Vector3(2, 0, 1))]);
    }

    [Fact]
    public void A_section_placed_validly_jumps_back_from_a_taken_tile_and_stays_red_until_moved_again()
    {
        var w = new WorksWorld();
        w.Section(6, 0);
        var s = (UnfinishedTrenchBehaviour)w.Blueprint("Trench", new Vector3(4, 0, 0));
        // This step lets the blueprint claim (4, 0) while it is free, which gives it a valid place
        // to return to. The move to (6.2, 0.1) then rounds to the dug tile (6, 0) and is refused.
        w.Step();
        s.MoveTo(new Vector3(6.2f, 0, 0.1f));
        w.Step();
        Assert.Equal(new Vector3(4, 0, 0), s.Transform.Position);
        Assert.False(s.IsDisplayingValid);
        Assert.True(w.Trenches.HasUnfinishedTrench(new Vector3(4, 0, 0)));

        // Only a move to a free tile clears the red. It also passes the claim on, so (4, 0) is
        // released as (3, 0) is taken.
        s.MoveTo(new Vector3(3, 0, 0));
        w.Step();
        Assert.Equal(new Vector3(3, 0, 0), s.Transform.Position);
        Assert.True(s.IsDisplayingValid);
        Assert.False(w.Trenches.HasUnfinishedTrench(new Vector3(4, 0, 0)));
        Assert.True(w.Trenches.HasUnfinishedTrench(new Vector3(3, 0, 0)));
    }

    /// <summary>
    /// Unlike a section that started on a free tile, this one has no jump back: it stays where it
    /// is put, even after it has passed over free tiles. The claims are checked without a step in
    /// between, so MoveTo itself must update them.
    /// </summary>
    [Fact]
    public void A_section_placed_on_a_taken_tile_holds_only_the_free_tile_it_last_reached()
    {
        var w = new WorksWorld();
        w.Section(0, 0);
        var s = (UnfinishedTrenchBehaviour)w.Blueprint("Trench", Vector3.Zero);
        w.Step();
        Assert.False(s.PositionWasValid);

        s.MoveTo(new Vector3(1, 0, 0));
        s.MoveTo(new Vector3(2, 0, 0));
        Assert.Equal((2f, 0f), (s.Transform.Position.X, s.Transform.Position.Z));
        Assert.False(w.Trenches.HasUnfinishedTrench(new Vector3(1, 0, 0))); // once left, a tile is free again
        Assert.True(w.Trenches.HasUnfinishedTrench(new Vector3(2, 0, 0)));

        s.MoveTo(Vector3.Zero); // onto the finished section: it stays there, red, and holds nothing
        Assert.Equal((0f, 0f), (s.Transform.Position.X, s.Transform.Position.Z));
        Assert.False(s.IsPositionValid);
        Assert.False(w.Trenches.HasUnfinishedTrench(new Vector3(2, 0, 0)));
        Assert.False(w.Trenches.IsRegistered(s));
    }

    /// <summary>
    /// Cancelling goes through the building manager and destroying goes straight to the scene
    /// object. Both ways must release the tile and leave the list of unfinished buildings, or the
    /// ground would stay closed to later plans.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cancelled_or_destroyed_planned_section_frees_its_tile(bool cancel)
    {
        var w = new WorksWorld();
        var s = w.Blueprint("Trench", new Vector3(-3, 0, 4));
        w.Step();
        Assert.False(w.Trenches.IsPositionValid(new Vector3(-3, 0, 4)));
        if (cancel) w.Buildings.CancelConstruction(s);
        else w.World.Destroy(s.SceneObject);
        w.Step();
        Assert.True(w.Trenches.IsPositionValid(new Vector3(-3, 0, 4)));
        Assert.DoesNotContain(s, w.Buildings.UnfinishedBuildings);
    }

    [Fact]
    public void A_planned_section_finished_becomes_a_dug_section_on_its_tile()
    {
        var w = new WorksWorld();
        var s = w.Blueprint("Trench", new Vector3(1, 0, -2));
        w.Step();
        // Four units of work complete the plan, and null stands where a worker could be given. The
        // step afterwards lets the dug section take the plan's place.
        for (int i = 0; i < 4; i++) s.AddWork(1f, null);
        w.Step();
        var t = w.Trenches.GetTrench(new Vector3(1, 0, -2));
        Assert.NotNull(t);
        Assert.False(w.Trenches.HasUnfinishedTrench(new Vector3(1, 0, -2)));
        Assert.Same(w.Trenches.Transform, t!.Transform.Parent);
        // The field starts level at 0 with its lowest level at -1.4, so digging must bring the
        // tile's centre down to that floor.
        Assert.Equal(-WorksWorld.PitDepth, w.Terrain.SampleHeight(1, -2), 3);
        Assert.Equal((1, 1), (w.Counters.Finished, w.Counters.Trenches));
    }

    [Fact]
    public void Dragged_by_the_pointer_over_a_finished_section_a_planned_one_jumps_back_red()
    {
        var w = new WorksWorld();
        w.Section(0, 4);
        var s = (UnfinishedTrenchBehaviour)w.Blueprint("Trench", new Vector3(0, 0, -2));
        var rig = w.World.CreateObject("Camera").Add<Trenchline.Engine.Rendering.CameraRig>(r => { r.Target = new Vector3(0, 0, 4); r.Distance = 25; r.Pitch = 60; });
        w.World.Input.ScreenSize = new Vector2(1280, 720);
        w.Step();
        // (640, 360) is the middle of the 1280 by 720 screen and the rig looks at (0, 0, 4), so
        // the pointer lands on the dug section. The step before it also lets the blueprint claim
        // (0, -2), the tile it returns to.
        s.HandleWasMoved(new Vector2(640, 360));
        w.Step();
        Assert.Equal((0f, -2f), (s.Transform.Position.X, s.Transform.Position.Z));
        Assert.False(s.IsDisplayingValid);
    }
}
