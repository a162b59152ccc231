using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A player unit's move arrow. It holds the owner and tells listeners where a finished arrow ends; the
/// side registry switches it off for computer-controlled sides.
/// </summary>
public sealed class DrawArrowBehaviour : Component
{
    public SceneObject? owner;
    public float minLengthToCount = 0.25f;
    [NotCopied] public readonly Callbacks<Vector3> OnFinishedDrawing = new();

    /// <summary>Ends an arrow at a point: a long enough arrow becomes a move order.</summary>
    public bool Finish(Vector3 end)
    {
        if (!Exists(owner) || MathX.GroundDistance(owner.Transform.Position, end) < minLengthToCount) return false;
        OnFinishedDrawing.Invoke(end);
        return true;
    }
}
