/*
 * Times pointer selection and arrow dragging in a world of 300 units, each with a selectable and
 * an arrow of four lines. Run lays out the scene, compares one release answered by the units
 * themselves with one ray per unit, then drags a single arrow through whole frames. The drag cost
 * is a difference: the same frames run again with arrows and selectables disabled, and that time
 * is subtracted. This idle run has to come last, because nothing is enabled again afterwards.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.ObjectSelection;
using Trenchline.Engine;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Input;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace Trenchline.Bench;

/// <summary>
/// Selection and move arrows among 300 player units: one release judged by every unit through the shared
/// pointer ray against a ray cast for each unit, and a frame of a drawn arrow (every arrow's step, one of them
/// dragging) against the 16.7 ms of a 60 fps frame.
/// </summary>
public sealed class SelectionBench : IBenchGroup
{
    public string Name => "selection";
    private const int Units = 300;

    public void Run(BenchReport report)
    {
        var world = new World(new WorldOptions { Seed = 1, Layers = GameContent.CreateLayers() });
        StandardSystems.Install(world);
        var ground = world.CreateObject("Ground");
        ground.Layer = world.Layers.NameToLayer("Ground");
        // A box 1 m thick centred at -0.5 has its top at y = 0, the height the units stand on.
        ground.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(200, 1, 200); });
        world.CreateObject("Camera").Add<CameraRig>(r => { r.Target = new Vector3(0, 0, 0); r.Distance = 60f; r.MaxDistance = 200f; r.Pitch = 54f; });
        world.CreateObject("Camera controller").AddComponent<CameraController>();
        int soldiers = world.Layers.NameToLayer("PlayerSoldiers");
        // NameToLayer gives a layer number, so it is shifted into a bit before it joins the ground
        // mask.
        int poll = world.Layers.GetMask("Ground") | (1 << soldiers);
        var selectables = new List<SelectableObjectBehaviour>();
        var arrows = new List<DrawArrowBehaviour>();
        for (int i = 0; i < Units; i++)
        {
            // Twenty units to a row, 3 m apart: unit 150 has 150 % 20 = 10 and 150 / 20 = 7, which
            // puts it at x = 0, z = 1, close to the camera's target.
            var unit = world.CreateObject("Unit " + i, new Vector3(-30 + (i % 20) * 3f, 0, -20 + (i / 20) * 3f));
            unit.Layer = soldiers;
            unit.Add<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Radius = 0.35f; c.Height = 1.8f; });
            unit.Add<RigidBody>(b => b.IsKinematic = true);
            selectables.Add(unit.AddComponent<SelectableObjectBehaviour>());
            var arrow = world.CreateObject("Arrow", unit.Transform);
            arrow.AddComponent<LineEffect>();
            var outline = world.CreateObject("Outline", arrow.Transform).AddComponent<LineEffect>();
            var head = world.CreateObject("Head", arrow.Transform).AddComponent<LineEffect>();
            var headOutline = world.CreateObject("Head outline", arrow.Transform).AddComponent<LineEffect>();
            // The three other lines are created beforehand because the arrow receives them here,
            // in its configuring callback.
            arrows.Add(arrow.Add<DrawArrowBehaviour>(a =>
            {
                a.onlyStartDragOnOwner = true; a.layersToPoll = poll; a.MoveOwnerOnFinish = false;
                a.backgroundLine = outline; a.arrowPointLine = head; a.backgroundArrowPointLine = headOutline;
            }));
        }
        var input = world.Input;
        var rig = world.FirstActive<CameraRig>()!;
        world.StepFrames(2);
        var physics = world.Physics();
        // Aims 1 m above the unit's origin, inside its 1.8 m capsule. The unit must project onto
        // the screen, since a null result throws here.
        Vector2 On(int i) => ScreenProjection.WorldToScreen(rig, input.ScreenSize, selectables[i].Transform.Position + Vector3.UnitY, out _)!.Value;

        // a release: every unit asks whether it is under the pointer; the pointer moves a little each time so no
        // answer is kept from the last release
        float wobble = 0f;
        int target = Units / 2;
        double shared = BenchReport.Milliseconds(() =>
        {
            // The offset grows by 0.01 and returns to zero once past 0.5, so the pointer changes
            // on each call yet stays on the same unit.
            wobble = wobble > 0.5f ? 0f : wobble + 0.01f;
            input.MovePointer(On(target) + new Vector2(wobble, 0));
            int hits = 0;
            foreach (var s in selectables) if (s.IsUnderPointer()) hits++;
            // Exactly one unit may answer. Any other count means the scene or the selection is
            // wrong, and the timing would be worthless.
            if (hits != 1) throw new InvalidOperationException($"the release found {hits} units");
        }, seconds: 1.5) * 1000.0;
        double each = BenchReport.Milliseconds(() =>
        {
            wobble = wobble > 0.5f ? 0f : wobble + 0.01f;
            // The ray is built once for each release, so the baseline pays for 300 casts but not
            // for 300 projections.
            var (o, d) = rig.ScreenRay(On(target) + new Vector2(wobble, 0), input.ScreenSize);
            int hits = 0;
            // Each cast leaves out that unit's ignored layers by inverting the mask. A hit counts
            // when the collider, or the body it belongs to, sits on the unit's own object.
            foreach (var s in selectables)
                if (physics.Raycast(o, d, out var hit, float.PositiveInfinity, ~s.ignoreLayers.Value, TriggerQuery.Ignore)
                    && (hit.Collider!.SceneObject == s.SceneObject || hit.RigidBody?.SceneObject == s.SceneObject)) hits++;
            if (hits != 1) throw new InvalidOperationException($"the rays found {hits} units");
        }, seconds: 1.5) * 1000.0;
        report.Figure("selection.release300", shared, "us", each);

        // a drawn arrow: pressed on a unit, then frames of dragging it about
        void Frame(Action<InputState> set)
        {
            // The order matters: BeginFrame opens the new input frame, the callback then sets the
            // pointer, and the interface handles it before the world steps and its behaviours read
            // it.
            input.BeginFrame();
            set(input);
            UISystem.Instance(world).ProcessInput();
            world.Step(1f / 60f);
        }
        var from = On(target);
        // The press happens in a frame of its own, so the drag has already begun when the timed
        // frames start.
        Frame(i => i.SetPointer(from, PointerButton.Primary, true));
        if (!arrows[target].IsDragging) throw new InvalidOperationException("the arrow did not start");
        // the frame of the same world with no arrow drawn, to take the world's own step out
        int step = 0;
        double dragging = BenchReport.Milliseconds(() =>
        {
            // The offset runs from (40, -60) to (99, -119) and jumps back, so the pointer moves
            // every frame and the arrow has to be redrawn.
            step = (step + 1) % 60;
            Frame(i => i.MovePointer(from + new Vector2(40 + step, -60 - step)));
        }, seconds: 2.0);
        if (!arrows[target].IsShown) throw new InvalidOperationException("the arrow is not drawn");
        // Releasing the button ends the drag before the behaviours are disabled, so the idle
        // frames do not run with a button held.
        Frame(i => i.SetPointer(from + new Vector2(40, -60), PointerButton.Primary, false));
        foreach (var a in arrows) a.Enabled = false;
        foreach (var s in selectables) s.Enabled = false;
        double idle = BenchReport.Milliseconds(() =>
        {
            step = (step + 1) % 60;
            Frame(i => i.MovePointer(from + new Vector2(40 + step, -60 - step)));
        }, seconds: 2.0);
        // Both runs are measured with some noise, so a difference below zero is reported as zero.
        report.Figure("selection.drag-frame", Math.Max(0.0, dragging - idle), "ms", 1000.0 / 60.0);
        world.Dispose();
    }
}
