using System.Numerics;

namespace Trenchline.Engine.UI;

public enum CanvasMode { Screen, World }

/// <summary>
/// The root of a tree of interface elements. A screen canvas covers the window and is laid out in reference
/// pixels (1920x1080), scaled to the window matching its width, its height or a mix of both
/// (<see cref="MatchWidthOrHeight"/> 0 = width, 1 = height). A world canvas is a small rectangle that hangs
/// over a scene object (health bars, speech bubbles, name labels), always facing the camera.
/// </summary>
public sealed class UICanvas : Component
{
    public CanvasMode Mode = CanvasMode.Screen;
    public Vector2 ReferenceResolution = new(1920, 1080);
    public float MatchWidthOrHeight = 1f;

    /// <summary>Canvases draw by sort order (world canvases always below screen ones); higher takes the pointer first.</summary>
    public int SortOrder;

    // ---- world canvases ----

    /// <summary>The object followed (null: this canvas's own object).</summary>
    public Transform? Target;
    public Vector3 WorldOffset = new(0, 2.2f, 0);
    /// <summary>Size of the world canvas in reference pixels.</summary>
    public Vector2 Size = new(240, 80);
    /// <summary>Point of the world canvas placed over the object (0.5, 1 = bottom centre).</summary>
    public Vector2 Pivot = new(0.5f, 1f);
    /// <summary>Extra scale of a world canvas against the screen canvases.</summary>
    public float WorldScale = 1f;
    /// <summary>Shrinks with distance beyond <see cref="ReferenceDistance"/> (never grows beyond <see cref="MaxDistanceScale"/>).</summary>
    public bool ScaleWithDistance = true;
    public float ReferenceDistance = 45f;
    public float MinDistanceScale = 0.5f;
    public float MaxDistanceScale = 1.3f;

    /// <summary>Window pixels per reference unit, as of the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    // the elements directly under the canvas as of the last layout, kept with it so the list grows once
    [NotCopied] internal readonly List<UIElement> Roots = new();

    /// <summary>The canvas rectangle in window pixels (a world canvas: where it hangs this frame).</summary>
    public UIRect ScreenRect { get; internal set; }

    /// <summary>The canvas rectangle in reference units (its own origin at 0, 0).</summary>
    public UIRect Rect { get; internal set; }

    /// <summary>A world canvas whose point is behind the camera or off the screen is not drawn.</summary>
    public bool Visible { get; internal set; } = true;

    /// <summary>Distance from the camera (world canvases draw far to near).</summary>
    public float Depth { get; internal set; }

    /// <summary>The scale a screen canvas has in a window of this size.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    public Vector3 AnchorWorldPosition => (Target ?? Transform).Position + WorldOffset;

    /// <summary>Adds a child object with an element of type T at the canvas root.</summary>
    public T AddChild<T>(string name, Action<T>? configure = null) where T : UIElement, new() => UIElement.AddElement(SceneObject, name, configure);

    /// <summary>A single line of text placed from a corner of the screen (captions, hints, debug lines).</summary>
    public UIText AddLabel(string name, string text, UIAnchor anchor, Vector2 position, float fontSize, Rgba? colour = null) =>
        AddChild<UIText>(name, t =>
        {
            t.Place(anchor, position, new Vector2(1860, fontSize * 1.5f));
            t.Text = text;
            t.FontSize = fontSize;
            t.Wrap = false;
            t.Colour = colour ?? Rgba.White;
            if (anchor is UIAnchor.TopRight or UIAnchor.Right or UIAnchor.BottomRight) t.Align = HorizontalAlign.Right;
        });

    // only the world's interface lays a canvas out and draws it: a scene that forgot it fails here, by name
    protected override void OnEnable() => UISystem.Instance(World);

    /// <summary>A new screen canvas object.</summary>
    public static UICanvas CreateScreen(World world, string name, int sortOrder = 0)
    {
        var c = world.CreateObject(name).AddComponent<UICanvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A new world canvas that follows an object.</summary>
    public static UICanvas CreateWorld(World world, string name, Transform target, Vector3 offset, Vector2 size)
    {
        var c = world.CreateObject(name).AddComponent<UICanvas>();
        c.Mode = CanvasMode.World;
        c.Target = target;
        c.WorldOffset = offset;
        c.Size = size;
        return c;
    }
}

/// <summary>
/// Where the camera sees a world point, worked out from the camera rig (the same perspective as the window:
/// vertical field of view, looking from the rig's position at its target, y up).
/// </summary>
public static class ScreenProjection
{
    public static Vector2? WorldToScreen(Rendering.CameraRig rig, Vector2 screen, Vector3 point, out float depth)
    {
        var eye = rig.Position;
        var forward = Vector3.Normalize(rig.Target - eye);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var v = point - eye;
        depth = Vector3.Dot(v, forward);
        if (depth <= 0.05f) return null;
        float f = 1f / MathF.Tan(rig.FieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        float x = Vector3.Dot(v, right) / depth * f / aspect;
        float y = Vector3.Dot(v, up) / depth * f;
        return new Vector2((x + 1f) * 0.5f * screen.X, (1f - y) * 0.5f * screen.Y);
    }
}
