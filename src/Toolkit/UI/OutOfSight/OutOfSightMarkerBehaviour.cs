using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>A marker at the edge of the view for one object out of sight; the manager places and turns it.</summary>
public class OutOfSightMarkerBehaviour : Component
{
    /// <summary>If you want an arrow or something that rotates to point at the target then set it or its parent here.</summary>
    public UIMarkerArrow? Rotated;

    [NotCopied] private SceneObject? _target;

    public SceneObject? Target => _target;

    public UIElement? Element => GetComponent<UIElement>();

    /// <summary>Takes the object the marker stands for.</summary>
    public virtual void Setup(SceneObject target) => _target = target;
}
