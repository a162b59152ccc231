using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The graveyard: a tombstone for every fallen soldier of the player's, scattered over a few round plots. The
/// layout comes from a generator of its own seeded 42, so the same graves stand in the same places every visit.
/// </summary>
public sealed class GraveyardManager : Component
{
    public const int LayoutSeed = 42;

    /// <summary>A plot: its centre marker and radius.</summary>
    public sealed class CircleArea
    {
        public Transform? Transform;
        public float Radius = 5f;
    }

    public SceneObject? _tombstoneTemplate;
    public CircleArea[] _validCircles = Array.Empty<CircleArea>();
    /// <summary>What a stone stands on (other stones are left out).</summary>
    public LayerMask _groundLayers;
    /// <summary>Spawn the saved progress's graves when the scene starts.</summary>
    public bool SpawnOnStart = true;

    [NotCopied] private readonly List<TombstoneBehaviour> _stones = new();

    public IReadOnlyList<TombstoneBehaviour> Stones => _stones;

    protected override void OnStart()
    {
        if (!SpawnOnStart || World.Context is not { } context || !context.Services.TryGet<DataManager>(out var data)) return;
        SpawnGraves(data.GetGraves());
    }

    public void SpawnGraves(IReadOnlyList<SoldierGrave> graves)
    {
        if (!Exists(_tombstoneTemplate)) { Log.Error(Name + " has no tombstone template"); return; }
        if (_validCircles.Length == 0) { Log.Error(Name + " has no plots for graves"); return; }
        var random = new GameRandom(LayoutSeed);
        long now = World.Context?.Clock.NowTicks ?? DateTime.Now.Ticks;
        foreach (var grave in graves)
        {
            var obj = World.Instantiate(_tombstoneTemplate, Transform);
            var stone = obj.GetComponent<TombstoneBehaviour>() ?? obj.AddComponent<TombstoneBehaviour>();
            stone.Setup(grave, now);
            obj.Transform.Position = GetRandomGravePosition(random);
            // each stone turned a little, as graves are
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(-0.25f, 0.25f));
            _stones.Add(stone);
        }
    }

    /// <summary>A spot on one of the plots, sunk 0.2 m into the ground under it.</summary>
    public Vector3 GetRandomGravePosition(GameRandom random)
    {
        var plot = _validCircles[random.Range(0, _validCircles.Length)];
        var centre = plot.Transform?.Position ?? Transform.Position;
        // a uniform point in the unit disc
        float angle = random.Range(0f, MathF.PI * 2f), r = MathF.Sqrt(random.Value);
        var p = centre + new Vector3(MathF.Cos(angle) * r * plot.Radius, 0f, MathF.Sin(angle) * r * plot.Radius);
        int mask = _groundLayers.Value != 0 ? _groundLayers.Value : LayerSet.AllLayers;
        if (World.Physics().Raycast(new Vector3(p.X, 1000f, p.Z), -Vector3.UnitY, out var hit, float.PositiveInfinity, mask, TriggerQuery.Ignore))
            p.Y = hit.Point.Y - 0.2f;
        else p.Y = centre.Y;
        return p;
    }
}
