using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A finished or unfinished fortification on the field: what it is, whose nation built it and who built it.</summary>
public class BuildingBehaviour : Component
{
    public BuildingDefinition? Definition;
    public Nationality? Nationality;
    [NotCopied] public SceneObject? Builder;
    public bool IsFinished = true;

    protected override void OnEnable() { if (World.Services.TryGet<BuildingManager>(out var m)) m.Register(this); }
    protected override void OnDisable() { if (World.Services.TryGet<BuildingManager>(out var m)) m.Unregister(this); }
}

/// <summary>The battle's buildings, for the closest-building questions units ask.</summary>
public sealed class BuildingManager : Component
{
    [NotCopied] private readonly List<BuildingBehaviour> _buildings = new();

    public IReadOnlyList<BuildingBehaviour> Buildings => _buildings;

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    public void Register(BuildingBehaviour b) { if (!_buildings.Contains(b)) _buildings.Add(b); }
    public void Unregister(BuildingBehaviour b) => _buildings.Remove(b);

    /// <summary>The closest building of the nation that matches, strictly closer than <paramref name="range"/>.</summary>
    public BuildingBehaviour? GetClosest(Vector3 position, Nationality? nation, bool finished, BuildingDefinition? definition = null, float range = float.PositiveInfinity)
    {
        BuildingBehaviour? best = null;
        float bestDistance = range;
        foreach (var b in _buildings)
        {
            if (b == null || b.IsFinished != finished || b.Nationality != nation) continue;
            if (definition is not null && b.Definition != definition) continue;
            float d = Vector3.Distance(position, b.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        return best;
    }
}
