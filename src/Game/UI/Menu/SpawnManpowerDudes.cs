using System.Collections;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Rendering;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The menu's column of recruits: one little soldier per man in the manpower pool, standing along a
/// waypoint path from its head (the first waypoint) backwards. Men already in the pool stand in place at
/// once; new ones appear at the far end a little apart and walk up the path to their places. Every figure
/// wears the column's nation.
/// </summary>
public sealed class SpawnManpowerDudes : Component
{
    public SceneObject? _soldierTemplate;
    public List<Vector3> _waypoints = new();
    public float _soldierDist = 1f;
    public float _timeBetweenSpawns = 1f;
    public int _maxNumToDisplay = 45;
    public Nationality? _nation;
    /// <summary>The nations a figure can wear (one body each, the column's shown).</summary>
    public List<Nationality> _nations = new();
    /// <summary>The roles whose bodies the figures wear, in turn along the column.</summary>
    public List<SoldierRole> _roles = new();
    /// <summary>New men wait at the end of the path while this holds (the menu's popups cover the field).</summary>
    public Func<bool>? _holdWhile;

    [NotCopied] public readonly List<FollowPathBehaviour> _dudes = new();

    /// <summary>The figures' path followers, in the order they were added (slot order).</summary>
    public IReadOnlyList<FollowPathBehaviour> Dudes => _dudes;

    /// <summary>The nation the figures wear; setting it dresses every figure already there.</summary>
    public Nationality? Nation
    {
        get => _nation;
        set
        {
            _nation = value;
            if (value is null) return;
            foreach (var d in _dudes)
                if (d != null && d.GetComponent<HandleNationSelected>() is { } look) look.HandleNationSeleceted(value);
        }
    }

    /// <summary>
    /// Makes the column hold <paramref name="alreadyThere"/> + <paramref name="newGuys"/> figures: the
    /// missing men up to <paramref name="alreadyThere"/> stand in place at once, the rest walk in from the
    /// end of the path, one every <see cref="_timeBetweenSpawns"/> seconds. At most
    /// <see cref="_maxNumToDisplay"/> figures are added by one call.
    /// </summary>
    public void SpawnDudesIfNotPresent(int alreadyThere, int newGuys)
    {
        int count = _dudes.Count;
        long missing = (long)alreadyThere + newGuys - count;
        if (missing <= 0) return;
        for (int i = 0; i < _maxNumToDisplay && i < missing; i++)
        {
            int slot = count + i;
            var (position, segment) = PointAlong(_waypoints, slot * _soldierDist + 0.5f);
            bool standing = i < (long)alreadyThere - count;
            var figure = CreateFigure(slot);
            var follower = figure.GetComponent<FollowPathBehaviour>() ?? figure.AddComponent<FollowPathBehaviour>();
            follower.Setup(ShownBody(figure));
            follower.SetWaypoints(null);
            _dudes.Add(follower);

            if (standing)
            {
                Place(figure, position, FacingPoint(segment) - position);
                float speed = World.Random.Range(0.9f, 1.1f);
                foreach (var a in figure.GetComponentsInChildren<Animator>(includeInactive: true)) a.Speed = speed;
                continue;
            }

            var path = WalkInPath(_waypoints, segment, position);
            var start = _waypoints.Count > 0 ? _waypoints[^1] : position;
            Place(figure, start, (path.FirstOrDefault(p => MathX.GroundDistance(p, start) > 0.01f, position)) - start);
            figure.SetActive(false);
            StartRoutine(WalkIn(follower, path, (i + count - alreadyThere) * _timeBetweenSpawns));
        }
    }

    private IEnumerator WalkIn(FollowPathBehaviour follower, Vector3[] path, float delay)
    {
        while (_holdWhile?.Invoke() == true) yield return null;
        if (delay > 0f) yield return new WaitSeconds(delay);
        if (follower == null || follower.IsDestroyed) yield break;
        follower.SceneObject.SetActive(true);
        Log.Info("Spawning " + follower.SceneObject.Name);
        follower.SetWaypoints(path);
    }

    private SceneObject CreateFigure(int slot)
    {
        var figure = _soldierTemplate != null
            ? World.Instantiate(_soldierTemplate, Vector3.Zero, Quaternion.Identity, Transform)
            : SceneObject.CreateChild("Figure");
        figure.Name = "Manpower " + (slot + 1);
        if (figure.GetComponent<TopDownMovementController>() is null) figure.Add<TopDownMovementController>(c => c._doUsePathfinding = false);

        // one body per nation under the model; the nation choice shows one of them
        var model = figure.Transform.Find("Model")?.SceneObject ?? figure.CreateChild("Model");
        var look = figure.GetComponent<HandleNationSelected>() ?? figure.AddComponent<HandleNationSelected>();
        var role = _roles.Count > 0 ? _roles[slot % _roles.Count] : null;
        foreach (var nation in _nations)
        {
            var body = model.CreateChild(nation.Name);
            var renderer = body.AddComponent<ShapeRenderer>();
            string name = BodyOf(role, nation);
            if (!Scenes.UnitModels.TryBuild(name, renderer)) Log.Warning(figure.Name + " has no body called " + name);
            body.Add<Animator>(a => a.Set = StandardAnimations.Soldier);
            body.SetActive(false);
            look._nationObjects.Add(new HandleNationSelected.NationObject { Nation = nation, Obj = body });
        }
        look.OnSelected.Add(shown => figure.GetComponent<FollowPathBehaviour>()?.Setup(shown));
        var wear = _nation ?? _nations.FirstOrDefault();
        if (wear is not null) look.HandleNationSeleceted(wear);
        return figure;
    }

    private static SceneObject? ShownBody(SceneObject figure) => figure.GetComponent<HandleNationSelected>()?._currentlySelected;

    /// <summary>The body a role wears in a nation ("body.german.rifleman"), a rifleman's when the role names none.</summary>
    public static string BodyOf(SoldierRole? role, Nationality nation)
    {
        if (role is not null)
            foreach (var t in role.templates)
                if (t is not null && t.gender == nation && !string.IsNullOrEmpty(t.template)) return t.template;
        return $"body.{nation.Name.ToLowerInvariant()}.rifleman";
    }

    private static void Place(SceneObject figure, Vector3 position, Vector3 facing)
    {
        figure.Transform.Position = position;
        facing.Y = 0;
        if (facing.LengthSquared() > 1e-6f) figure.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(facing));
    }

    /// <summary>The waypoint a figure on <paramref name="segment"/> faces: the segment's start, or the last waypoint beyond the end.</summary>
    private Vector3 FacingPoint(int segment) =>
        _waypoints.Count == 0 ? Vector3.Zero : _waypoints[Math.Clamp(segment, 0, _waypoints.Count - 1)];

    /// <summary>
    /// The point <paramref name="distance"/> along the path from its first waypoint, and the segment it lies
    /// on (k: between waypoints k and k + 1; the last waypoint's index when beyond the end, where the path
    /// runs on straight in the last segment's direction).
    /// </summary>
    public static (Vector3 Point, int Segment) PointAlong(IReadOnlyList<Vector3> waypoints, float distance)
    {
        if (waypoints.Count == 0) return (Vector3.Zero, 0);
        var direction = -Vector3.UnitZ;
        for (int k = 0; k + 1 < waypoints.Count; k++)
        {
            var step = waypoints[k + 1] - waypoints[k];
            float length = step.Length();
            if (length <= 1e-5f) continue;
            direction = step / length;
            if (distance <= length) return (waypoints[k] + direction * distance, k);
            distance -= length;
        }
        return (waypoints[^1] + direction * distance, waypoints.Count - 1);
    }

    /// <summary>A new man's way in: from the last waypoint back down to the end of his slot's segment, then to his slot.</summary>
    public static Vector3[] WalkInPath(IReadOnlyList<Vector3> waypoints, int segment, Vector3 slot)
    {
        var path = new List<Vector3>();
        for (int w = waypoints.Count - 1; w > segment; w--) path.Add(waypoints[w]);
        path.Add(slot);
        return path.ToArray();
    }
}
