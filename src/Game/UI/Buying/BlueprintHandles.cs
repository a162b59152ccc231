using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Icons;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The two handles over a bought blueprint, on a small canvas that follows it: dragging the left one moves the
/// blueprint to the ground under the pointer, dragging the right one turns its local +x towards the pointer.
/// They go with the blueprint.
/// </summary>
public static class BlueprintHandles
{
    private static readonly Rgba HandleColour = new(0.98f, 0.9f, 0.55f, 0.95f);

    public static UICanvas Attach(UnfinishedBuildingBehaviour blueprint)
    {
        var world = blueprint.World;
        var canvas = UICanvas.CreateWorld(world, "Handles", blueprint.Transform, new Vector3(0, 1.1f, 0), new Vector2(150, 64));
        canvas.Transform.SetParent(blueprint.Transform, keepWorld: false);
        blueprint._moveDraggable = canvas.AddChild<UIDragHandle>("Move", h =>
        {
            h.Place(UIAnchor.Left, new Vector2(6, 0), new Vector2(56, 56)); h.Icon = IconSet.Disc; h.Colour = HandleColour; h.Threshold = 4f;
        });
        blueprint._rotateDraggable = canvas.AddChild<UIDragHandle>("Turn", h =>
        {
            h.Place(UIAnchor.Right, new Vector2(-6, 0), new Vector2(56, 56)); h.Icon = IconSet.Arrow; h.Colour = HandleColour; h.Threshold = 4f;
        });
        // the blueprint may have started already (bought by a script in an earlier frame): wire the handles now
        if (blueprint.HasStarted) blueprint.WireHandles();
        return canvas;
    }
}
