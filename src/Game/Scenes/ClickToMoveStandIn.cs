using System.Numerics;
using FenwoldTools;
using FenwoldTools.Damage;
using FenwoldTools.ObjectSelection;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Content;
using Trenchline.Engine.Input;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// Stand-in until selection and move arrows arrive: a click on a player soldier picks it, a click on
/// the ground sends the picked soldier there.
/// </summary>
public sealed class ClickToMoveStandIn : Component
{
    public TopDownPlayerManager? Player;
    [NotCopied] private TopDownActor? _picked;
    [NotCopied] private SceneObject? _marker;

    public TopDownActor? Picked => _picked == null ? null : _picked;

    protected override void OnLateUpdate()
    {
        // a ring on the ground under the picked soldier
        if (_marker == null)
        {
            _marker = World.CreateObject("Picked marker");
            _marker.Add<Trenchline.Engine.Effects.CircleSector>(c =>
            {
                c.Radius = 1.1f; c.InnerRadius = 0.85f; c.MaxDegrees = 360f;
                c.Colour = new Rgba(1f, 0.9f, 0.4f, 0.8f); c.EdgeColour = Rgba.Clear;
            });
        }
        var picked = Picked;
        if (picked != null && !picked.IsAlive) { _picked = null; picked = null; }
        _marker!.SetActive(picked != null);
        if (picked != null) _marker.Transform.Position = picked.Transform.Position + new Vector3(0, 0.05f, 0);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!input.PointerReleased(PointerButton.Primary) || input.PointerOverInterface) return;
        var rig = World.FirstActive<CameraRig>();
        if (rig == null || Player == null) return;
        var (origin, dir) = rig.ScreenRay(input.PointerPosition, input.ScreenSize);
        Click(origin, dir);
    }

    /// <summary>Handles a click along a ray: a player soldier is picked, the ground under a picked soldier's feet is its order.</summary>
    public void Click(Vector3 origin, Vector3 direction)
    {
        var physics = World.Physics();
        int soldiers = 1 << Player!.SceneObject.Layer;
        if (physics.SphereCast(origin, 0.6f, direction, out var hit, 300f, soldiers, TriggerQuery.Ignore)
            && hit.Owner?.GetComponent<TopDownActor>() is { } actor && actor.team == Player)
        {
            _picked = actor;
            return;
        }
        if (Picked is { } p && physics.Raycast(origin, direction, out var ground, 300f, World.Layers.GetMask("Ground"), TriggerQuery.Ignore))
            p.MoveCommand(ground.Point);
    }
}
