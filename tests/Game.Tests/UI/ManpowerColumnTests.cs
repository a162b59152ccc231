using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Game.Tests.Campaign;

namespace Trenchline.Game.Tests.UI;

/// <summary>The column of recruit figures: how many, where they stand and face, how the new ones come in.</summary>
public class ManpowerColumnTests : IDisposable
{
    // an L: 4 m along +x, then 4 m along +z
    private static readonly Vector3[] Path = { new(0, 0, 0), new(4, 0, 0), new(4, 0, 4) };

    private readonly CampaignFixture _campaign = new();
    private readonly World _world;
    private readonly SpawnManpowerDudes _column;

    public ManpowerColumnTests()
    {
        _world = _campaign.Context.CreateWorld(3, rethrow: true);
        StandardSystems.Install(_world);
        var templates = new TemplateLibrary(_world, _campaign.Context.Content);
        _column = _world.CreateObject("Column").Add<SpawnManpowerDudes>(c =>
        {
            c._soldierTemplate = templates.Get("Manpower figure");
            c._waypoints = Path.ToList();
            c._nations = _campaign.Catalogue.Nations.ToList();
            c._nation = _campaign.Catalogue.GetNationality("German");
            c._roles = new() { _campaign.Catalogue.GetRole("Rifleman")!, _campaign.Catalogue.GetRole("Medic")! };
        });
    }

    public void Dispose()
    {
        _world.Dispose();
        _campaign.Dispose();
    }

    private List<SceneObject> Figures => _column.Dudes.Select(d => d.SceneObject).ToList();

    [Theory]
    [InlineData(0.5f, 0, 0.5f, 0f)]   // the head of the column, on the first leg
    [InlineData(4f, 0, 4f, 0f)]
    [InlineData(4.5f, 1, 4f, 0.5f)]   // round the corner
    [InlineData(9.5f, 2, 4f, 5.5f)]   // past the end the path runs on in the last leg's direction
    public void A_slot_lies_along_the_path(float distance, int segment, float x, float z)
    {
        var (point, seg) = SpawnManpowerDudes.PointAlong(Path, distance);
        Assert.Equal((segment, x, z), (seg, MathF.Round(point.X, 3), MathF.Round(point.Z, 3)));
    }

    [Fact]
    public void Men_already_there_stand_in_their_slots_facing_the_head_of_their_leg()
    {
        _column.SpawnDudesIfNotPresent(6, 0);
        var figures = Figures;
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "Manpower " + i), figures.Select(f => f.Name));
        Assert.All(figures, f => Assert.True(f.ActiveSelf));
        Assert.All(figures, f => Assert.Same(_column.Transform, f.Transform.Parent));
        // slots 0.5, 1.5, ... 5.5 m along: three on the first leg, then round the corner
        Assert.Equal(new Vector3(0.5f, 0, 0), figures[0].Transform.Position);
        Assert.Equal(new Vector3(4f, 0, 1.5f), figures[5].Transform.Position);
        AssertFacing(figures[0], -Vector3.UnitX);
        AssertFacing(figures[5], -Vector3.UnitZ);
        // a little life: each stands at his own pace
        var speeds = figures.Select(f => f.GetComponentInChildren<Trenchline.Engine.Animation.Animator>(includeInactive: true)!.Speed).ToList();
        Assert.All(speeds, s => Assert.InRange(s, 0.9f, 1.1f));
        Assert.True(speeds.Distinct().Count() > 1);
    }

    [Fact]
    public void New_men_appear_at_the_end_a_second_apart_and_walk_to_their_slots()
    {
        _column.SpawnDudesIfNotPresent(2, 0);
        _column.SpawnDudesIfNotPresent(2, 3);
        var figures = Figures;
        Assert.Equal(5, figures.Count);
        var fresh = figures.Skip(2).ToList();
        // the first new man shows at once, the others wait hidden at the end of the path
        Assert.Equal(new[] { true, false, false }, fresh.Select(f => f.ActiveSelf));
        Assert.All(fresh, f => Assert.Equal(Path[^1], f.Transform.Position));

        var shownAt = new double?[] { 0, null, null };
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            _world.Step(1f / 60f);
            for (int i = 0; i < 3; i++) if (shownAt[i] is null && fresh[i].ActiveSelf) shownAt[i] = _world.Time.Time;
        }
        Assert.All(shownAt, t => Assert.NotNull(t));
        Assert.Equal(1.0, shownAt[1]!.Value - shownAt[0]!.Value, 1);
        Assert.Equal(1.0, shownAt[2]!.Value - shownAt[1]!.Value, 1);
        Assert.Contains(_campaign.Sink.Entries, e => e.Text == "Spawning Manpower 3");

        // slots 2.5, 3.5 and 4.5 m along
        var slots = new[] { new Vector3(2.5f, 0, 0), new Vector3(3.5f, 0, 0), new Vector3(4f, 0, 0.5f) };
        for (int i = 0; i < 3; i++)
            Assert.True(MathX.GroundDistance(slots[i], fresh[i].Transform.Position) < 0.6f, $"{fresh[i].Name} stopped at {fresh[i].Transform.Position}");
    }

    [Fact]
    public void A_new_man_walks_back_along_the_path_from_its_end()
    {
        // a slot on the first leg: down the second leg, round the corner, to the slot
        Assert.Equal(new[] { Path[2], Path[1], new Vector3(1, 0, 0) }, SpawnManpowerDudes.WalkInPath(Path, 0, new Vector3(1, 0, 0)));
        // on the last leg: straight from the end
        Assert.Equal(new[] { Path[2], new Vector3(4, 0, 2) }, SpawnManpowerDudes.WalkInPath(Path, 1, new Vector3(4, 0, 2)));
        // beyond the end: out to the slot
        Assert.Equal(new[] { new Vector3(4, 0, 6) }, SpawnManpowerDudes.WalkInPath(Path, 2, new Vector3(4, 0, 6)));
    }

    [Theory]
    [InlineData(30, 0, 30)]
    [InlineData(0, 0, 0)]
    [InlineData(-3, 0, 0)]   // manpower below zero shows nobody
    [InlineData(33, -3, 30)] // an over-full pool that dropped: as many as are left
    [InlineData(20, 10, 30)]
    public void The_column_holds_as_many_as_the_pool(int alreadyThere, int newGuys, int count)
    {
        _column.SpawnDudesIfNotPresent(alreadyThere, newGuys);
        Assert.Equal(count, _column.Dudes.Count);
        // asking again for the same pool adds nobody
        _column.SpawnDudesIfNotPresent(alreadyThere + newGuys, 0);
        Assert.Equal(count, _column.Dudes.Count);
    }

    [Fact]
    public void One_call_adds_at_most_the_cap()
    {
        _column._maxNumToDisplay = 4;
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            _column.SpawnDudesIfNotPresent(10, 0);
            counts.Add(_column.Dudes.Count);
        }
        Assert.Equal(new[] { 4, 8, 10, 10 }, counts);
        Assert.Equal("Manpower 10", _column.Dudes[^1].SceneObject.Name);
    }

    [Fact]
    public void Figures_wear_the_column_nation_and_their_roles_in_turn()
    {
        _column.SpawnDudesIfNotPresent(3, 0);
        Assert.All(Figures, f => Assert.Equal("German", f.GetComponent<HandleNationSelected>()!._currentlySelected!.Name));
        _column.Nation = _campaign.Catalogue.GetNationality("American");
        foreach (var f in Figures)
        {
            var look = f.GetComponent<HandleNationSelected>()!;
            Assert.Equal("American", look._currentlySelected!.Name);
            Assert.Single(look._nationObjects, o => o.Obj!.ActiveSelf);
        }
        // the medic's body carries his cross: more parts than the rifleman's
        var parts = Figures.Select(f => f.GetComponent<HandleNationSelected>()!._currentlySelected!.GetComponent<Trenchline.Engine.Rendering.ShapeRenderer>()!.Parts.Count).ToList();
        Assert.Equal(parts[0], parts[2]);
        Assert.NotEqual(parts[0], parts[1]);
        Assert.Equal("body.german.medic", SpawnManpowerDudes.BodyOf(_campaign.Catalogue.GetRole("Medic"), _campaign.Catalogue.GetNationality("German")!));
    }

    private static void AssertFacing(SceneObject figure, Vector3 direction)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, figure.Transform.Rotation);
        Assert.True(Vector3.Dot(forward, direction) > 0.99f, $"{figure.Name} faces {forward}, not {direction}");
    }
}
