/*
 * Hooks the renderer's per-part matrix callback so that an object with an active Animator and a
 * set draws its parts from the current pose, while other objects keep each part's own matrix.
 */
using System.Numerics;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Rendering;

namespace Trenchline.Engine.Raylib;

/// <summary>Poses figures that carry an <see cref="Animator"/>: each shape part moves with the joint it names.</summary>
public sealed class PosePlugin : IWindowPlugin
{
    private SceneObject? _lastObject;
    private FigurePose? _lastPose;
    private int _lastFrame = -1;

    public void Attach(RaylibApp app, GameContext context) => app.Renderer.PartMatrix = PartMatrix;

    private Matrix4x4 PartMatrix(SceneObject obj, ShapePart part)
    {
        int frame = obj.World.Time.FrameCount;
        // The renderer asks for an object's parts one after another, so the pose is looked up once
        // per run of parts; the frame number forces a new lookup when the same object comes first
        // again.
        if (!ReferenceEquals(obj, _lastObject) || frame != _lastFrame)
        {
            _lastObject = obj;
            _lastFrame = frame;
            var animator = obj.GetComponent<Animator>();
            _lastPose = animator is { IsActiveAndEnabled: true, Set: not null } ? animator.CurrentPose : null;
        }
        return _lastPose is { } pose ? pose.PartMatrix(part) : part.LocalMatrix;
    }
}
