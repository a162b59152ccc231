using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>
/// Markers for tracked objects outside the view: each sits at the edge of the screen on the line from the
/// screen's centre towards its object, a marker's width in from the edge, its arrow turned to point at it; an
/// object in view, inactive or gone has its marker hidden. Markers are taken from a stack of used ones first.
/// </summary>
public sealed class OutOfSightManager : Component
{
    /// <summary>The marker every tracked object gets; a plain arrow with a label under it when not set.</summary>
    public SceneObject? _outOfSightMarkerTemplate;
    /// <summary>The canvas markers hang under; one of the manager's own when not set.</summary>
    public UICanvas? _container;
    /// <summary>How far in from the screen's edge a marker sits, in marker sizes.</summary>
    public float _margin = 1f;
    public Vector2 MarkerSize = new(64, 64);
    public CameraRig? _camera;

    [NotCopied] private readonly Dictionary<SceneObject, OutOfSightMarkerBehaviour> _objects = new();
    [NotCopied] private readonly Stack<OutOfSightMarkerBehaviour> _recycledMarkers = new();
    [NotCopied] private readonly List<SceneObject> _gone = new();

    public IReadOnlyDictionary<SceneObject, OutOfSightMarkerBehaviour> Tracked => _objects;

    /// <summary>Makes the marker for a new marker (with its label and arrow); set by whoever knows how to label them.</summary>
    [NotCopied] public Func<OutOfSightManager, OutOfSightMarkerBehaviour>? MakeMarker;

    public UICanvas Container => _container ??= UICanvas.CreateScreen(World, "Out-of-sight markers", 30);

    public OutOfSightMarkerBehaviour Register(SceneObject target)
    {
        if (_objects.TryGetValue(target, out var kept)) return kept;
        var marker = _recycledMarkers.Count > 0 ? _recycledMarkers.Pop() : NewMarker();
        marker.Setup(target);
        marker.SceneObject.SetActive(false); // placed at the next late update
        _objects[target] = marker;
        return marker;
    }

    public void DeRegister(SceneObject target)
    {
        if (!_objects.Remove(target, out var marker)) return;
        if (!Exists(marker)) return;
        marker.SceneObject.SetActive(false);
        _recycledMarkers.Push(marker);
    }

    private OutOfSightMarkerBehaviour NewMarker()
    {
        if (_outOfSightMarkerTemplate is { } template)
        {
            var obj = World.Instantiate(template, Container.Transform);
            return obj.GetComponent<OutOfSightMarkerBehaviour>() ?? obj.AddComponent<OutOfSightMarkerBehaviour>();
        }
        if (MakeMarker is { } make) return make(this);
        var box = Container.AddChild<UIElement>("Marker", e => { e.Size = MarkerSize; e.RaycastTarget = false; });
        var arrow = box.AddChild<UIMarkerArrow>("Arrow", a => a.Stretch());
        return box.SceneObject.Add<OutOfSightMarkerBehaviour>(m => m.Rotated = arrow);
    }

    protected override void OnLateUpdate()
    {
        if (_objects.Count == 0) return;
        var rig = _camera ??= World.FirstActive<CameraRig>();
        var screen = World.Input.ScreenSize;
        if (rig is null || screen.X <= 0 || screen.Y <= 0) return;
        float scale = UICanvas.ScaleFor(screen, Container.ReferenceResolution, Container.MatchWidthOrHeight);
        if (scale <= 0f) return;
        foreach (var (target, marker) in _objects)
        {
            if (!Exists(target) || !Exists(marker)) { _gone.Add(target); continue; }
            var place = target.ActiveInHierarchy ? EdgePlace(rig, screen, target.Transform.Position, MarkerSize * scale * (0.5f + _margin)) : null;
            if (place is not { } p) { if (marker.SceneObject.ActiveSelf) marker.SceneObject.SetActive(false); continue; }
            if (!marker.SceneObject.ActiveSelf) marker.SceneObject.SetActive(true);
            if (marker.Element is { } e)
            {
                e.AnchorMin = e.AnchorMax = Vector2.Zero;
                e.Pivot = new Vector2(0.5f, 0.5f);
                e.Position = p.Point / scale;
            }
            if (marker.Rotated != null) marker.Rotated.Degrees = p.Degrees;
        }
        foreach (var g in _gone) DeRegister(g);
        _gone.Clear();
    }

    /// <summary>
    /// Where on the screen a marker for a world point goes, inset from the edges, and the screen angle from the
    /// centre to the point (0 right, 90 down); null when the point is in view.
    /// </summary>
    public static (Vector2 Point, float Degrees)? EdgePlace(CameraRig rig, Vector2 screen, Vector3 point, Vector2 inset)
    {
        var centre = screen * 0.5f;
        Vector2 dir;
        var projected = ScreenProjection.WorldToScreen(rig, screen, point, out _);
        if (projected is { } s)
        {
            if (s.X >= 0 && s.X <= screen.X && s.Y >= 0 && s.Y <= screen.Y) return null;
            dir = s - centre;
        }
        else
        {
            // behind the camera: the ground direction still says which way to look
            var eye = rig.Position;
            var forward = MathX.Flat(rig.Target - eye);
            var right = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(rig.Target - eye));
            var v = point - eye;
            dir = new Vector2(Vector3.Dot(v, right), -Vector3.Dot(v, forward));
        }
        if (dir.LengthSquared() < 1e-6f) return null;
        var half = Vector2.Max(centre - inset, Vector2.One);
        float t = MathF.Min(half.X / MathF.Max(MathF.Abs(dir.X), 1e-6f), half.Y / MathF.Max(MathF.Abs(dir.Y), 1e-6f));
        return (centre + dir * t, MathF.Atan2(dir.Y, dir.X) * MathX.Rad2Deg);
    }
}
