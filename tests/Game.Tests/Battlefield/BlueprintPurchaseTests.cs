/*
 * Covers the life of a blueprint: paying for it, placing it, moving and turning it, working on it,
 * and finding it or the finished building again. Shop sets up a small world in which a purchase
 * draws on freebies or points and registers an unfinished building with the manager. Work then
 * turns that into a building. Purchases and work take effect within the call, while finished and
 * destroyed buildings are looked at only after a world step.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Battlefield;

/// <summary>Buying blueprints, placing and turning them, working on them, and the closest-building searches.</summary>
public class BlueprintPurchaseTests
{
    /// <summary>A battle-like world of the real content: flat ground, the building manager, the player's points and the purchase rules.</summary>
    private sealed class Shop
    {
        public World World { get; }
        public BuyCharacterManager Buy { get; }
        public BuildingPurchase Purchase { get; }
        public DataManager Progress { get; }
        public WorksCounters Counters { get; } = new();
        public BuildingManager Buildings { get; }

        public Shop(int points)
        {
            var (context, _) = BattleFixture.Context();
            World = BattleFixture.World(context);
            // Installed before the managers and the purchase rules are created, so the counters
            // are there from the first purchase on.
            World.Services.Install(Counters);
            Progress = DataManager.Instance(context);
            var ground = World.CreateObject("Ground");
            // Purchases look for ground by this layer, so without it no drop would find a place.
            ground.Layer = World.Layers.NameToLayer("Ground");
            // Centred at -0.5 with a height of 1, the box has its top at Y 0, the height at which
            // BuyAt places things.
            ground.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(100, 1, 100); });
            Buildings = World.CreateObject("Buildings").AddComponent<BuildingManager>();
            var side = SmallWorld.Side(World, "Player side");
            side.nationality = context.Content.Get<Nationality>("American");
            Buy = side.SceneObject.Add<BuyCharacterManager>(b => { b._playerManager = side; b._numPoints = points; });
            Purchase = BuildingPurchase.Install(World, Buy, World.Layers.GetMask("Ground"));
            World.Step(SmallWorld.Dt);
        }

        public BuildingDefinition Definition(string name) => World.Context!.Content.Get<BuildingDefinition>(name)!;

        /// <summary>
        /// The result is null when the purchase is refused.
        /// </summary>
        public UnfinishedBuildingBehaviour? BuyAt(string name, float x, float z) => Purchase.BuyAtSpot(Definition(name), new Vector3(x, 0, z));

        public string[] CostTexts => World.Services.Get<FloatingTextManager>().History.Select(t => t.Text).ToArray();
    }

    [Fact]
    public void A_bundle_of_three_is_charged_once_and_leaves_two_free()
    {
        var shop = new Shop(points: 10);
        var mine = shop.Definition("Mine");
        // The sums below rest on these two values: the first mine costs 2 of the 10 points and
        // leaves 2 free, the next two use those up, and the fourth pays 2 again and opens a new
        // bundle.
        Assert.Equal((3, 2), (mine.bundleSize, mine.Cost));

        Assert.NotNull(shop.BuyAt("Mine", 0, 0));
        Assert.Equal((8, 2), (shop.Buy.Points, shop.Progress.GetFreebies(mine)));
        Assert.NotNull(shop.BuyAt("Mine", 2, 0));
        Assert.NotNull(shop.BuyAt("Mine", 4, 0));
        Assert.Equal((8, 0), (shop.Buy.Points, shop.Progress.GetFreebies(mine)));
        Assert.NotNull(shop.BuyAt("Mine", 6, 0));
        Assert.Equal((6, 2), (shop.Buy.Points, shop.Progress.GetFreebies(mine)));

        // Four blueprints were planned: the first and fourth paid for, the second and third free.
        Assert.Equal((4, 2, 2), (shop.Counters.Planned, shop.Counters.Paid, shop.Counters.Free));
        // the cost floats only over what was paid in points
        Assert.Equal(new[] { "-2 points", "-2 points" }, shop.CostTexts);
        Assert.Equal(4, shop.Buildings.UnfinishedBuildings.Count);
        Assert.All(shop.Buildings.UnfinishedBuildings, b => Assert.Equal("American", b.Nationality?.Name));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("forbidden layer")]
    [InlineData("no points")]
    public void A_refused_drop_charges_nothing_and_places_nothing(string why)
    {
        var shop = new Shop(points: why == "no points" ? 1 : 10);
        UnfinishedBuildingBehaviour? bought = null;
        switch (why)
        {
            case "nothing":
                // The ray starts above the ground and points upwards, so it meets nothing.
                bought = shop.Purchase.BuyAtRay(shop.Definition("Sandbags"), new Vector3(0, 10, 0), Vector3.UnitY);
                break;
            case "forbidden layer":
                var ruin = shop.World.Instantiate(shop.World.Services.Get<Trenchline.Engine.Content.TemplateLibrary>().Get("Ruin"), new Vector3(5, 0, 5), Quaternion.Identity, new Vector3(3, 2, 3));
                // The step comes after the ruin is placed and before the drop, so the purchase
                // finds it standing there.
                shop.World.Step(SmallWorld.Dt);
                bought = shop.BuyAt("Sandbags", 5, 5);
                break;
            default:
                bought = shop.BuyAt("Sandbags", 0, 0);
                break;
        }
        Assert.Null(bought);
        // All three refusals must leave the same state: points as they were, no blueprint, no cost
        // text and nothing counted as planned.
        Assert.Equal(why == "no points" ? 1 : 10, shop.Buy.Points);
        Assert.Empty(shop.Buildings.UnfinishedBuildings);
        Assert.Empty(shop.CostTexts);
        Assert.Equal(0, shop.Counters.Planned);
    }

    [Fact]
    public void Points_arriving_tell_the_panel_that_affordability_may_have_changed()
    {
        var shop = new Shop(points: 0);
        int told = 0;
        shop.Purchase.OnAffordabilityChanged.Add(() => told++);
        Assert.False(shop.Purchase.CanAfford(shop.Definition("Sandbags")));
        shop.Buy.AddPoints(5);
        Assert.Equal(1, told);
        Assert.True(shop.Purchase.CanAfford(shop.Definition("Sandbags")));
        // A freebie makes something affordable without any points arriving, so it has to notify
        // the panel as well.
        shop.Progress.AddFreebies(shop.Definition("Trench"), 1);
        Assert.Equal(2, told);
        shop.World.Dispose();
        shop.Progress.AddFreebies(shop.Definition("Trench"), 1); // the saved progress outlives the battle: no one listens any more
        Assert.Equal(2, told);
    }

    [Fact]
    public void A_blueprint_moves_only_to_ground_under_the_pointer_that_nothing_forbids()
    {
        var shop = new Shop(points: 10);
        var bags = shop.BuyAt("Sandbags", 0, 0)!;
        var rig = shop.World.CreateObject("Camera").Add<CameraRig>(r => { r.Target = new Vector3(4, 0, 6); r.Distance = 30; r.Pitch = 60; });
        shop.World.Input.ScreenSize = new Vector2(1280, 720);
        // The middle of the 1280 by 720 screen looks straight at the camera's target, so moving
        // the rig chooses the ground point under the pointer.
        var centre = new Vector2(640, 360);

        bags.HandleWasMoved(centre);
        Assert.Equal(4f, bags.Transform.Position.X, 2);
        Assert.Equal(6f, bags.Transform.Position.Z, 2);

        // a ruin under the pointer: the blueprint stays where it was
        shop.World.Instantiate(shop.World.Services.Get<Trenchline.Engine.Content.TemplateLibrary>().Get("Ruin"), new Vector3(4, 0, 6), Quaternion.Identity, new Vector3(2, 2, 2));
        // The target moves on by half a unit but stays over the ruin. An accepted move would put
        // the blueprint at Z 6.5, so finding it at 6 shows the refusal.
        rig.Target = new Vector3(4, 0, 6.5f);
        shop.World.Step(SmallWorld.Dt);
        bags.HandleWasMoved(centre);
        Assert.Equal(6f, bags.Transform.Position.Z, 2);
        Assert.False(bags.ScreenToWorldPos(centre, out _));
        Assert.False(bags.ScreenToWorldPos(new Vector2(-5000, 360), out _)); // off the field: no ground
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.6f, 0.8f)]
    public void A_turned_blueprint_faces_the_pointer_with_its_local_x(float dx, float dz)
    {
        var shop = new Shop(points: 10);
        var wire = shop.BuyAt("Barbed wire", 2, 3)!;
        // The point lies 5 units from the blueprint along the given direction. As the blueprint
        // stands at (2, 3), an angle measured from the world's origin would come out wrong.
        wire.TurnTowards(new Vector3(2 + 5 * dx, 0, 3 + 5 * dz));
        var right = wire.Transform.Right;
        Assert.Equal(dx, right.X, 3);
        Assert.Equal(dz, right.Z, 3);
    }

    [Fact]
    public void Work_shows_progress_in_fifths_and_the_fifth_step_finishes_the_building()
    {
        var shop = new Shop(points: 10);
        var site = shop.BuyAt("Sandbags", 0, 0)!;
        var progress = new List<float>();
        site.OnWorkAmountLeftChanged.Add(progress.Add);
        var bar = site.GetComponentInChildren<BuildProgressBar>()!;
        shop.World.Step(SmallWorld.Dt);
        Assert.Equal(0f, bar.Shown);
        var builder = shop.World.CreateObject("Engineer");
        // ToArray runs the five calls in order. Each adds a fifth of the work, and only the call
        // that completes it returns true.
        var results = Enumerable.Range(0, 5).Select(_ => site.AddWork(1f, builder)).ToArray();
        Assert.Equal(new[] { false, false, false, false, true }, results);
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f }, progress.Select(p => MathF.Round(p, 3)));
        Assert.Equal(1f, bar.Shown);
    }

    [Fact]
    public void Two_builders_finishing_in_one_frame_make_one_building()
    {
        var shop = new Shop(points: 10);
        var site = shop.BuyAt("Sandbags", 0, 0)!;
        int finished = 0;
        site.OnFinished.Add((_, _) => finished++);
        var a = shop.World.CreateObject("Engineer A");
        var b = shop.World.CreateObject("Engineer B");
        for (int i = 0; i < 4; i++) site.AddWork(1f, a);
        Assert.True(site.AddWork(1f, a));
        // The first builder has just finished the site and no frame has run since, so this call
        // must be turned away instead of finishing it again.
        Assert.False(site.AddWork(1f, b));
        shop.World.Step(SmallWorld.Dt);
        Assert.Equal(1, finished);
        Assert.Single(shop.World.FindAll<CoverBehaviour>());
        // The building belongs to the builder whose work completed it.
        Assert.Same(a, shop.World.FindFirst<CoverBehaviour>()!.Builder);
        Assert.Equal(1, shop.Counters.Finished);
    }

    [Fact]
    public void Searches_use_a_strict_range_keep_the_earlier_of_equals_and_never_return_a_destroyed_building()
    {
        var shop = new Shop(points: 100);
        var us = shop.Definition("Sandbags");
        var american = shop.Buy.PlayerManager!.nationality;
        var first = shop.BuyAt("Sandbags", 3, 0)!;
        var second = shop.BuyAt("Sandbags", -3, 0)!;
        var m = shop.Buildings;
        // Both sites lie exactly 3 units from the origin, and the range limit itself does not
        // count. At 3.01 both are in range, and the tie goes to the one bought first.
        Assert.Null(m.GetClosestUnfinishedBuilding(Vector3.Zero, 3f, american));
        Assert.Same(first, m.GetClosestUnfinishedBuilding(Vector3.Zero, 3.01f, american));
        Assert.Null(m.GetClosestUnfinishedBuilding(Vector3.Zero, 10f, new Nationality { Name = "Other" }));

        foreach (var site in new[] { first, second }) for (int i = 0; i < 5; i++) site.AddWork(1f, null);
        shop.World.Step(SmallWorld.Dt);
        // Copied to a list of its own, because the manager's list shrinks during the searches
        // below.
        var built = m.Buildings.ToList();
        Assert.Equal(2, built.Count);
        Assert.Same(built[0], m.GetClosestBuilding(Vector3.Zero, 10f, american, us));
        Assert.Null(m.GetClosestBuilding(Vector3.Zero, 3f));
        // The last argument filters by definition, so sandbags in range do not answer a search for
        // mines.
        Assert.Null(m.GetClosestBuilding(Vector3.Zero, 10f, null, shop.Definition("Mine")));

        // both destroyed: neither is returned, and each search drops only the later one it passed
        foreach (var b in built) b!.Die(null);
        shop.World.Step(SmallWorld.Dt);
        Assert.Null(m.GetClosestBuilding(Vector3.Zero, 10f));
        // Clearing out two destroyed buildings therefore takes two searches: the list goes from 2
        // entries to 1 and then to none.
        Assert.Single(m.Buildings);
        Assert.Null(m.GetClosestBuilding(Vector3.Zero, 10f));
        Assert.Empty(m.Buildings);
    }
}
