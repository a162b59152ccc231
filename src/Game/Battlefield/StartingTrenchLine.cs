using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The trench the player's side holds when the battle starts: on the first frame it digs finished sections of
/// the side's nation on its tiles (after the battle's copy of the ground was taken, so the copy written back at
/// the end is the undug field), puts sandbag walls along its front, and sets the starting soldiers in it,
/// spread from its middle out, facing the enemy.
/// </summary>
public sealed class StartingTrenchLine : Component
{
    public BuildingDefinition? Section, Sandbags;
    public List<Vector3> Tiles = new();
    public List<Vector3> SandbagSpots = new();
    public Nationality? Nationality;
    public TopDownPlayerManager? Side;
    public float SoldierSpacing = 3f;
    [NotCopied] private readonly List<TrenchBehaviour> _sections = new();
    [NotCopied] private readonly List<BuildingBehaviour> _sandbags = new();
    [NotCopied] private bool _manned;

    public IReadOnlyList<TrenchBehaviour> Sections => _sections;
    public IReadOnlyList<BuildingBehaviour> SandbagWalls => _sandbags;
    public bool IsManned => _manned;

    protected override void OnStart()
    {
        var trenches = TrenchManager.Instance(World);
        var buildings = BuildingManager.Instance(World);
        if (trenches is null || buildings is null || !World.Services.TryGet<TemplateLibrary>(out var templates))
        {
            Log.Error(Name + " needs the battle's trench manager, building manager and templates");
            return;
        }
        if (Section is not null)
            foreach (var tile in Tiles)
            {
                var at = Ground(trenches, trenches.GetTileCenter(tile));
                if (Place(templates, buildings, Section, at, Quaternion.Identity) is not TrenchBehaviour trench) continue;
                trenches.Finish(trench, at);
                _sections.Add(trench);
            }
        if (Sandbags is not null)
            foreach (var spot in SandbagSpots)
                if (Place(templates, buildings, Sandbags, Ground(trenches, spot), Quaternion.Identity) is { } wall) _sandbags.Add(wall);
    }

    private static Vector3 Ground(TrenchManager trenches, Vector3 p) => new(p.X, trenches.Terrain?.SampleHeight(p.X, p.Z) ?? p.Y, p.Z);

    private BuildingBehaviour? Place(TemplateLibrary templates, BuildingManager buildings, BuildingDefinition definition, Vector3 at, Quaternion rotation)
    {
        var template = templates.TryGet(definition.template);
        if (template is null)
        {
            Log.Error(definition.Name + " has no building template called \"" + definition.template + "\"");
            return null;
        }
        var obj = World.Instantiate(template, at, rotation, Transform);
        var building = obj.GetComponent<BuildingBehaviour>();
        if (building == null) { Log.Error(definition.template + " carries no building"); return null; }
        building.Setup(Nationality, definition);
        buildings.AddBuilding(building);
        return building;
    }

    // after every start-up of the first frame, so the starting soldiers exist
    protected override void OnUpdate()
    {
        if (_manned) return;
        _manned = true;
        ManTheLine();
    }

    /// <summary>Every soldier of the side stands in a section, spread from the line's middle out, facing the enemy.</summary>
    public void ManTheLine()
    {
        if (Side == null || _sections.Count == 0) return;
        var slots = _sections.Select(s => s.Transform.Position).OrderBy(p => p.X).ToList();
        float mid = (slots[0].X + slots[^1].X) / 2f;
        int placed = 0;
        foreach (var unit in Side.Teammates.ToArray())
        {
            if (unit is not TopDownSoldierActor soldier || !soldier.IsAlive) continue;
            int k = (placed + 1) / 2 * (placed % 2 == 1 ? 1 : -1);
            placed++;
            var slot = slots.OrderBy(p => MathF.Abs(p.X - (mid + k * SoldierSpacing))).First();
            var floor = slot with { Y = TrenchManager.Instance(World)?.Terrain?.SampleHeight(slot.X, slot.Z) ?? slot.Y };
            soldier.Move?.StopMoving();
            soldier.Transform.Position = floor;
            soldier.Transform.Rotation = MathX.LookRotation(Vector3.UnitZ);
            soldier.targetPosition = floor;
        }
    }
}
