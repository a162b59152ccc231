/*
 * Checks the arrow a player drags from a soldier to send him somewhere. Most tests play pointer
 * frames into a whole battle through Hands, then read the count of move orders and the soldier's
 * target position. The last one builds a small world with flat ground, a camera and a bare arrow,
 * where the drag length can be set exactly. Positions on the ground are turned into screen points
 * first, since the input knows nothing else.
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
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Orders;

public class ArrowTests
{
    private static (Hands Hands, TopDownActor A) Battle()
    {
        // A fixed seed gives the same battle each time, and the 30 frames let it run for a moment
        // before a test reads positions from the screen. The actor returned is the first teammate.
        var (sim, _) = BattleFixture.Battle(seed: 2);
        var hands = new Hands(sim);
        hands.Frames(30);
        return (hands, sim.Parts.Player.Teammates[0]);
    }

    [Fact]
    public void A_drag_from_a_selected_soldier_lets_him_go_and_sends_him_there()
    {
        var (hands, a) = Battle();
        // Selects him first, so the later check that he is no longer selected has something to
        // prove.
        hands.Tap(hands.Screen(a));
        var p = a.Transform.Position;
        var goal = new Vector2(p.X + 3f, p.Z + 7f);
        hands.Down(hands.Screen(a));
        // Eight moves, an eighth of the way further each time, end exactly on the goal. The start
        // point is worked out anew at each step, as he may shift on the screen meanwhile.
        for (int s = 1; s <= 8; s++) hands.Move(Vector2.Lerp(hands.Screen(a), hands.Ground(goal.X, goal.Y), s / 8f));
        Assert.True(a.DrawArrow!.IsShown, "the arrow shows while he is dragged from");
        Assert.True(hands.World.FirstActive<CameraController>()!.PointerCaptured, "the camera does not pan under an arrow");
        hands.Up(hands.Ground(goal.X, goal.Y));

        Assert.False(a.GetComponent<SelectableObjectBehaviour>()!.IsSelected);
        Assert.Equal(1, hands.Orders.Moves.Moves);
        Assert.False(a.DrawArrow.IsShown);
        // Compared to one decimal, because the goal went to a screen point and back to the ground.
        Assert.Equal(goal.X, a.targetPosition.X, 1);
        Assert.Equal(goal.Y, a.targetPosition.Z, 1);
        // the order lies on the ground, not at height 0
        Assert.Equal(Trenchline.Engine.Terrain.Ground.HeightAt(hands.World, goal.X, goal.Y), a.targetPosition.Y, 2);
        // Eight seconds of walking must bring him within 2.5 metres; he need not stand on the
        // exact spot.
        hands.Sim.Advance(8f);
        Assert.True(MathX.GroundDistance(a.Transform.Position, a.targetPosition) < 2.5f, $"walked to {a.Transform.Position}");
    }

    [Fact]
    public void A_tap_on_a_soldier_is_no_order()
    {
        var (hands, a) = Battle();
        // The target before the tap is kept, as a soldier has one even without an order.
        var before = a.targetPosition;
        hands.Tap(hands.Screen(a));
        Assert.Equal(0, hands.Orders.Moves.Moves);
        Assert.Equal(before, a.targetPosition);
    }

    [Fact]
    public void A_release_over_a_panel_still_orders_when_the_ground_is_under_it_and_the_end_stays_on_the_field()
    {
        var (hands, a) = Battle();
        var button = hands.Sim.Parts.Buying!.Soldiers.Buttons[0].Button!;
        // The release falls on a buy button, yet counts as an order because the ray through that
        // point still meets the ground.
        hands.Drag(hands.Screen(a), button.ScreenRect.Centre);
        Assert.Equal(1, hands.Orders.Moves.Moves);

        // far past the field's side: the end is kept on its edge, x and z apart
        var area = hands.Sim.Parts.Layout.ArrowArea;
        a = hands.Sim.Parts.Player.Teammates[1];
        // Aims 12 metres beyond the field's right edge; the target's x must come back as MaxX
        // itself.
        hands.Drag(hands.Screen(a), hands.Ground(area.MaxX + 12f, a.Transform.Position.Z + 2f));
        Assert.Equal(2, hands.Orders.Moves.Moves);
        Assert.Equal(area.MaxX, a.targetPosition.X, 3);
    }

    [Fact]
    public void A_finger_orders_where_it_lifted_not_where_the_mouse_was()
    {
        var (hands, a) = Battle();
        var p = a.Transform.Position;
        // Parks the mouse in a corner, so an order that read the mouse position at the release
        // would end far from the expected place.
        hands.Frame(i => i.MovePointer(new Vector2(5, 5)));
        hands.Drag(hands.Screen(a), hands.Ground(p.X - 4f, p.Z + 6f), touch: true);
        Assert.Equal(1, hands.Orders.Moves.Moves);
        Assert.Equal(p.X - 4f, a.targetPosition.X, 1);
        Assert.Equal(p.Z + 6f, a.targetPosition.Z, 1);
    }

    /// <summary>
    /// The limit itself counts as long enough: 0.2 neither draws nor orders, 0.25 does both.
    /// </summary>
    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.25f, true)]
    [InlineData(3f, true)]
    public void Only_a_drag_of_a_quarter_metre_or_more_draws_and_orders(float length, bool orders)
    {
        // flat ground seen from straight above, an arrow that may start anywhere, an owner with no body
        var (world, _) = SmallWorld.Create();
        var ground = world.CreateObject("Ground");
        ground.Layer = world.Layers.NameToLayer("Ground");
        // One unit high and centred at -0.5, the box has its top at height 0, the height the
        // screen points below are worked out for.
        ground.Add<BoxCollider>(c => { c.Center = new Vector3(0, -0.5f, 0); c.Size = new Vector3(100, 1, 100); });
        world.CreateObject("Camera").Add<CameraRig>(r => { r.Target = Vector3.Zero; r.Distance = 20f; r.Pitch = 89.9f; r.MinDistance = 1f; });
        var owner = world.CreateObject("Owner");
        var arrowObj = world.CreateObject("Arrow", owner.Transform);
        arrowObj.AddComponent<LineEffect>();
        // With MoveOwnerOnFinish off, the finished arrow just reports its end; the owner here has
        // nothing that could walk.
        var arrow = arrowObj.Add<DrawArrowBehaviour>(a => { a.layersToPoll = world.Layers.GetMask("Ground"); a.MoveOwnerOnFinish = false; });
        var ends = new List<Vector3>();
        arrow.OnFinishedDrawing.Add(ends.Add);
        var rig = world.FirstActive<CameraRig>()!;
        Vector2 At(float x) => ScreenProjection.WorldToScreen(rig, world.Input.ScreenSize, new Vector3(x, 0, 0), out _)!.Value;
        // Keeps the order a battle frame has: input is opened and set, the interface handles it,
        // then the world steps. A step before the input would see the pointer one frame late.
        void Frame(Action<InputState> set) { world.Input.BeginFrame(); set(world.Input); UISystem.Instance(world).ProcessInput(); world.Step(1f / 60f); }

        // Presses at x = 1 and releases at 1 + length, so a length of 0.25 must report an end at
        // 1.25.
        Frame(i => i.SetPointer(At(1f), PointerButton.Primary, true));
        Frame(i => i.MovePointer(At(1f + length)));
        Assert.Equal(orders, arrow.IsShown);
        Frame(i => i.SetPointer(At(1f + length), PointerButton.Primary, false));
        // A drag that is too short must not raise the finished event at all, not even with an end
        // equal to its start.
        Assert.Equal(orders ? 1 : 0, ends.Count);
        if (orders) Assert.Equal(1f + length, ends[0].X, 2);
    }
}
