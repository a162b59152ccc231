using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;
using Trenchline.Game.Tests.Battle;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Battlefield;

/// <summary>
/// A small field to fortify: level ground 1.4 m above the lowest level (the pit depth), its collider and walkable
/// grid, the building and trench managers, the counters, and the real content's building templates.
/// </summary>
public sealed class WorksWorld
{
    public const float PitDepth = 1.4f;

    public World World { get; }
    public MemoryLogSink Log { get; }
    public TerrainData Terrain { get; }
    public TrenchManager Trenches { get; }
    public BuildingManager Buildings { get; }
    public WorksCounters Counters { get; } = new();
    public NavigationGrid Grid { get; }
    public Nationality Nation { get; } = new() { Name = "American" };

    /// <param name="width">Along x; <paramref name="length"/> along z (the field need not be square).</param>
    public WorksWorld(float width = 32f, float length = 32f, int resolution = 129, int seed = 1, float tileWidth = 1f, bool withManager = true)
    {
        (World, Log) = SmallWorld.Create(seed);
        World.Services.Install(Counters);
        Terrain = new TerrainData(resolution, new Vector3(width, 4f, length), new Vector3(-width / 2f, -PitDepth, -length / 2f));
        Terrain.Fill((_, _) => 0f);
        var ground = World.CreateObject("Ground");
        ground.Layer = World.Layers.NameToLayer("Ground");
        ground.Add<TerrainBehaviour>(t => t.Data = Terrain);
        ground.Add<TerrainCollider>(c => c.Data = Terrain);
        Grid = new NavigationGrid(Terrain, new NavigationSettings { CellSize = 0.5f, AgentRadius = 0.4f, MaxSlope = 35f }).Attach(World);
        Buildings = World.CreateObject("Buildings").AddComponent<BuildingManager>();
        Trenches = withManager ? World.CreateObject("Trenches").Add<TrenchManager>(t => t._tileWidth = tileWidth) : null!;
    }

    public static BuildingDefinition Definition(string name) =>
        TestContent.Load().Database.Get<BuildingDefinition>(name) ?? throw new InvalidOperationException($"no building {name} in the content");

    public TemplateLibrary Templates => World.Services.Get<TemplateLibrary>();

    /// <summary>A finished building of the content's definition standing at the point, of the world's nation.</summary>
    public T Finished<T>(string building, Vector3 at, SceneObject? builder = null, float yaw = 0f) where T : BuildingBehaviour
    {
        var definition = Definition(building);
        var obj = World.Instantiate(Templates.Get(definition.template), at, MathX.Euler(0, yaw, 0));
        var b = obj.GetComponent<T>()!;
        b.Setup(Nation, definition);
        b.Builder = builder;
        Buildings.AddBuilding(b);
        return b;
    }

    /// <summary>A finished trench section on the tile of the point, its pit dug.</summary>
    public TrenchBehaviour Section(float x, float z)
    {
        var t = Finished<TrenchBehaviour>("Trench", Trenches.GetTileCenter(new Vector3(x, 0, z)));
        Trenches.Finish(t, t.Transform.Position);
        return t;
    }

    /// <summary>A blueprint of the content's definition at the point (started on the next frame).</summary>
    public UnfinishedBuildingBehaviour Blueprint(string building, Vector3 at, Nationality? nation = null)
    {
        var definition = Definition(building);
        var obj = World.Instantiate(Templates.Get(definition.unfinishedTemplate), at, Quaternion.Identity);
        var b = obj.GetComponent<UnfinishedBuildingBehaviour>()!;
        b.Setup(definition, nation ?? Nation);
        return b;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(SmallWorld.Dt);
    }
}
