using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The battle's fortifications: every blueprint of both sides and every building finished from one. Finishes
/// blueprints into their buildings and answers the closest-building questions units ask. One per battle,
/// installed in the world's services when created.
/// </summary>
public sealed class BuildingManager : Component
{
    public AudioClip? _placePlannedBuildingSound;
    [NotCopied] private readonly List<UnfinishedBuildingBehaviour> _unfinishedBuildings = new();
    [NotCopied] private readonly List<BuildingBehaviour?> _buildings = new();
    [NotCopied] private AudioSource? __audio;

    /// <summary>A blueprint became its building (the blueprint, the new building).</summary>
    [NotCopied] public readonly Callbacks<UnfinishedBuildingBehaviour, BuildingBehaviour> OnBuildingFinished = new();

    public IReadOnlyList<UnfinishedBuildingBehaviour> UnfinishedBuildings => _unfinishedBuildings;

    /// <summary>Finished buildings in the order they were finished; a destroyed one stays until a search drops it.</summary>
    public IReadOnlyList<BuildingBehaviour?> Buildings => _buildings;

    public AudioSource Audio => __audio != null && !__audio.IsDestroyed ? __audio : __audio = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();

    /// <summary>The world's installed manager, or none.</summary>
    public static BuildingManager? Instance(World world) => world.Services.TryGet<BuildingManager>(out var m) ? m : null;

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    public void AddUnfinishedBuilding(UnfinishedBuildingBehaviour building)
    {
        if (_unfinishedBuildings.Contains(building)) return;
        _unfinishedBuildings.Add(building);
        building.Transform.SetParent(Transform);
        if (_placePlannedBuildingSound is not null) Audio.PlayOneShot(_placePlannedBuildingSound);
    }

    public void RemoveUnfinishedBuilding(UnfinishedBuildingBehaviour building) => _unfinishedBuildings.Remove(building);

    /// <summary>Drops a blueprint without a refund (the enemy commander gives up on a site).</summary>
    public void CancelConstruction(UnfinishedBuildingBehaviour building)
    {
        RemoveUnfinishedBuilding(building);
        building.Cancel();
    }

    /// <summary>
    /// The blueprint's building, made from its definition's template where the blueprint stands, credited to
    /// the builder; the blueprint goes. None when the definition has no template the world knows.
    /// </summary>
    public SceneObject? FinishBuilding(UnfinishedBuildingBehaviour unfinished, SceneObject? builder)
    {
        var definition = unfinished.Definition;
        string name = definition?.template ?? "";
        var template = World.Services.TryGet<TemplateLibrary>(out var templates) ? templates.TryGet(name) : null;
        RemoveUnfinishedBuilding(unfinished);
        World.Destroy(unfinished.SceneObject);
        if (template is null)
        {
            Log.Error((definition?.Name ?? unfinished.Name) + " has no building template called \"" + name + "\"");
            return null;
        }
        var obj = World.Instantiate(template, unfinished.Transform.Position, unfinished.Transform.Rotation);
        var building = obj.GetComponent<BuildingBehaviour>();
        if (building == null)
        {
            Log.Error(name + " carries no building");
            return obj;
        }
        building.Setup(unfinished.Nationality, definition);
        building.Builder = builder;
        _buildings.Add(building);
        if (World.Services.TryGet<WorksCounters>(out var counters))
        {
            counters.Finished++;
            if (building is TrenchBehaviour) counters.Trenches++;
        }
        if (World.Context is { } context && context.Services.TryGet<DataManager>(out var data)) data.HandleBuildingFinished(building);
        OnBuildingFinished.Invoke(unfinished, building);
        return obj;
    }

    /// <summary>Registers a building that was not finished from a blueprint (the battle's starting line), so searches find it.</summary>
    public void AddBuilding(BuildingBehaviour building)
    {
        if (!_buildings.Contains(building)) _buildings.Add(building);
    }

    /// <summary>The nearest blueprint of the nation strictly closer than <paramref name="range"/>; of two as near, the earlier.</summary>
    public UnfinishedBuildingBehaviour? GetClosestUnfinishedBuilding(Vector3 position, float range, Nationality? nationality)
    {
        UnfinishedBuildingBehaviour? best = null;
        float bestDistance = range;
        foreach (var b in _unfinishedBuildings)
        {
            if (!Exists(b) || b.IsFinished) continue;
            float d = Vector3.Distance(position, b.Transform.Position);
            if (d < bestDistance && b.Nationality == nationality)
            {
                best = b;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest finished building strictly closer than <paramref name="range"/> of the nation and definition
    /// (either left out matches all); of two as near, the earlier. A destroyed building is never the answer;
    /// each search drops the last destroyed entry it passed.
    /// </summary>
    public BuildingBehaviour? GetClosestBuilding(Vector3 position, float range, Nationality? nationality = null, BuildingDefinition? buildingType = null)
    {
        BuildingBehaviour? best = null;
        float bestDistance = range;
        int destroyed = -1;
        for (int i = 0; i < _buildings.Count; i++)
        {
            var b = _buildings[i];
            if (!Exists(b)) { destroyed = i; continue; }
            float d = Vector3.Distance(position, b.Transform.Position);
            if (d >= bestDistance) continue;
            if (nationality is not null && b.Nationality != nationality) continue;
            if (buildingType is not null && b.Definition != buildingType) continue;
            best = b;
            bestDistance = d;
        }
        if (destroyed >= 0) _buildings.RemoveAt(destroyed);
        return best;
    }
}
