/*
 * Walks a loop of waypoints: Plan picks the next one and fills _path from the world's
 * NavigationGrid, and OnUpdate follows its corners, then plans again. Height comes from the
 * terrain, not from the path.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;
using Trenchline.Engine.Terrain;

namespace Trenchline.Desktop.Harness;

/// <summary>Walks between waypoints along paths of the walkable grid, keeping to the ground.</summary>
public sealed class PathWalker : Component
{
    public Vector3[] Waypoints = Array.Empty<Vector3>();
    public float Speed = 3f;

    [NotCopied] private readonly NavPath _path = new();
    [NotCopied] private int _waypoint, _corner;

    protected override void OnStart() => Plan();

    private void Plan()
    {
        if (!World.Services.TryGet<NavigationGrid>(out var grid) || Waypoints.Length == 0) return;
        // The index advances before planning, so the first goal is waypoint 1 when there are
        // several, and a waypoint with no valid path is passed over by the next Plan.
        _waypoint = (_waypoint + 1) % Waypoints.Length;
        grid.FindNearestWalkable(Transform.Position, 2f, out var from);
        grid.FindNearestWalkable(Waypoints[_waypoint], 4f, out var to);
        grid.CalculatePath(from, to, _path);
        // Corner 0 is where the path starts, beside the walker, so the walk heads for corner 1.
        _corner = 1;
    }

    protected override void OnUpdate()
    {
        if (_path.Status == PathStatus.Invalid || _corner >= _path.CornerCount) { Plan(); return; }
        var goal = _path.Corners[_corner];
        var pos = MathX.MoveTowards(MathX.Flat(Transform.Position), MathX.Flat(goal), Speed * Time.DeltaTime);
        var dir = MathX.Flat(goal) - MathX.Flat(Transform.Position);
        if (dir.LengthSquared() > 1e-4f) Transform.Rotation = MathX.LookRotation(dir);
        // Without terrain data the walker stays at height 0.
        float y = World.Services.TryGet<TerrainBehaviour>(out var t) && t.HasData ? t.Data.SampleHeight(pos) : 0f;
        Transform.Position = new Vector3(pos.X, y, pos.Z);
        if (MathX.GroundDistance(pos, goal) < 0.05f) _corner++;
    }
}
