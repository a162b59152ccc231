/*
 * Builds graveyards from made-up graves under a fixed clock and checks what the visitor sees. The
 * Graveyard helper puts the graves into the saved data before creating the scene, since the stones
 * are made from them, and steps two frames before a test looks. The tests cover the model and
 * eulogy of a stone, repeatable placement on the plots, and the pointer showing and hiding a
 * eulogy. The last one starts at the title and follows its button to the scene request.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Graves;

public class GraveyardTests
{
    /// <summary>
    /// Graves are dated back from this instant and the scene's clock stands still at it, so ages in
    /// days come out the same on every run.
    /// </summary>
    private static readonly long Now = new DateTime(2026, 12, 24, 18, 0, 0).Ticks;

    /// <summary>
    /// Every call makes its own context and world, so two calls share nothing but the graves passed
    /// in.
    /// </summary>
    private static (World World, GraveyardManager Graveyard) Graveyard(IEnumerable<SoldierGrave> graves)
    {
        var (context, _) = BattleFixture.Context();
        context.Clock = new FixedClock(Now);
        var data = DataManager.Instance(context);
        foreach (var g in graves) data.DataReadOnly.SoldierGraves.Add(g);
        var world = context.CreateWorld(3, name: GraveyardScene.SceneName);
        var graveyard = GraveyardScene.Create(world);
        world.StepFrames(2);
        return (world, graveyard);
    }

    private static SoldierGrave Grave(string name, int kills, double hoursAgo) =>
        new() { Name = name, Role = "Rifleman", Kills = kills, Level = 2, TimeOfDeathTicks = Now - TimeSpan.FromHours(hoursAgo).Ticks };

    [Fact]
    public void A_stone_grows_with_the_kills_and_its_eulogy_counts_whole_days()
    {
        // Ages are rounded down to whole days: 36 hours is 1.5 days and reads 1, while 263 hours
        // is 10 days and 23 hours and reads 10. Kills of 0, 7 and 25 give three different models.
        var (_, graveyard) = Graveyard(new[] { Grave("Pvt Miller", 0, 2), Grave("Cpl Baker", 7, 36), Grave("Sgt Hale", 25, 24 * 10 + 23) });
        var stones = graveyard.Stones;
        // Stones come in the order of the graves, which is what lets the checks below pick them by
        // index.
        Assert.Equal(new[] { "Cross", "Stone", "Monument" }, stones.Select(s => s.ShownModel));
        Assert.Equal("Cpl Baker\n7 kills\nDied 1 days ago\n", stones[1]._txtEulogy!.Text);
        Assert.Equal("Sgt Hale\n25 kills\nDied 10 days ago\n", stones[2]._txtEulogy!.Text);
        // only the chosen look is standing
        Assert.All(stones, s => Assert.Single(new[] { "Cross", "Stone", "Headstone", "Monument" }, m => s.Transform.Find(m)!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_same_graves_stand_in_the_same_places_every_visit_on_their_plots()
    {
        // Thirty graves with kills running from 0 to 11 give a mix of models and enough stones to
        // make crowding likely.
        var graves = Enumerable.Range(0, 30).Select(i => Grave("Pvt " + i, i % 12, i)).ToList();
        var (w1, first) = Graveyard(graves);
        // something else drawing from the world's random source changes nothing
        w1.Random.Range(0, 100);
        var (_, second) = Graveyard(graves);
        Assert.Equal(first.Stones.Select(s => s.Transform.Position), second.Stones.Select(s => s.Transform.Position));
        var plots = first._validCircles;
        Assert.All(first.Stones, s =>
        {
            var p = s.Transform.Position;
            // Only the ground distance counts, so height is left out; the small allowance covers
            // float rounding for a stone right at the rim of a plot.
            Assert.Contains(plots, c => Vector2.Distance(new(p.X, p.Z), new(c.Transform!.Position.X, c.Transform.Position.Z)) <= c.Radius + 1e-3f);
            Assert.Equal(-0.2f, p.Y, 3); // sunk into the ground, not stacked on another stone
        });
    }

    [Fact]
    public void Resting_the_pointer_on_a_stone_shows_its_eulogy_and_moving_off_hides_it()
    {
        var (world, graveyard) = Graveyard(new[] { Grave("Pvt Miller", 4, 50) });
        var stone = graveyard.Stones[0];
        var rig = world.FirstActive<CameraRig>()!;
        // Aims at a point 0.8 above the stone's base, projected through the scene's own camera, so
        // the test does not depend on a fixed screen position.
        var on = ScreenProjection.WorldToScreen(rig, world.Input.ScreenSize, stone.Transform.Position + new Vector3(0, 0.8f, 0), out _)!.Value;
        // One frame of pointer input: the input frame opens before the pointer moves, the UI
        // handles the new position, and the world step lets the stone react. In another order the
        // stone would be judged by an old position.
        void Pointer(Vector2 p) { world.Input.BeginFrame(); world.Input.MovePointer(p); UISystem.Instance(world).ProcessInput(); world.Step(1f / 60f); }
        Assert.False(stone.IsEulogyShown);
        Pointer(on);
        Assert.True(stone.IsEulogyShown);
        Pointer(on + new Vector2(300, 0));
        Assert.False(stone.IsEulogyShown);
    }

    [Fact]
    public void The_titles_graveyard_button_opens_the_graveyard()
    {
        var (context, _) = BattleFixture.Context();
        // The button asks AppControl for the scene, so one is installed when the fixture has not
        // done so already.
        if (!context.Services.TryGet<AppControl>(out _)) context.Services.Install(new AppControl());
        var world = context.CreateWorld(5);
        // Build hands back its work piece by piece; running through the whole sequence is what
        // completes the title.
        foreach (var _ in new TitleScene().Build(world)) { }
        world.StepFrames(2);
        world.FindAll<UIButton>().Single(b => b.Name == "Graveyard").PerformClick();
        Assert.Equal(GraveyardScene.SceneName, AppControl.Instance(context).SceneRequested);
    }
}
