/*
 * Plays mouse and keyboard input into a seeded battle and checks which soldiers end up selected.
 * Battle() builds a fresh simulation for each test, wraps it in a Hands, lets 30 frames pass and
 * hands out the first two of the player's teammates. The tests turn a soldier or a spot on the
 * ground into a screen point, tap or drag there, and read the outcome from the selection flag, the
 * ring object, the shown sheet or the selection's own events. One test instead compares the
 * pointer check of every soldier with a ray cast for him alone.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.ObjectSelection;
using Trenchline.Engine.Input;
using Trenchline.Engine.Physics;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Orders;

public class SelectionTests
{
    /// <summary>
    /// The player must have at least two teammates after the 30 frames; with fewer, the indexing
    /// throws before a test asserts anything.
    /// </summary>
    private static (Hands Hands, TopDownActor A, TopDownActor B) Battle()
    {
        var (sim, _) = BattleFixture.Battle(seed: 2);
        var hands = new Hands(sim);
        hands.Frames(30);
        var men = sim.Parts.Player.Teammates;
        return (hands, men[0], men[1]);
    }

    private static bool Selected(TopDownActor unit) => unit.GetComponent<SelectableObjectBehaviour>()!.IsSelected;
    /// <summary>
    /// The ring is found by its child name and must exist even while hidden: a missing ring throws
    /// instead of reading as not ringed.
    /// </summary>
    private static bool Ringed(TopDownActor unit) => unit.SceneObject.Transform.Find("Selection ring")!.SceneObject.ActiveSelf;

    [Fact]
    public void A_tap_rings_a_soldier_a_second_tap_lets_him_go_and_the_panels_follow_him()
    {
        var (hands, a, _) = Battle();
        var sheet = hands.World.FindFirst<PickedSoldierSheet>()!;
        hands.Tap(hands.Screen(a));
        Assert.True(Selected(a));
        Assert.True(Ringed(a));
        // The flag and the ring are read straight after the tap, while the sheet gets one more
        // frame to take over the new soldier.
        hands.Frame();
        Assert.Same(a.GetComponent<TopDownCharacterDataBehaviour>(), sheet.Shown);

        hands.Tap(hands.Screen(a));
        Assert.False(Selected(a));
        Assert.False(Ringed(a));
        hands.Frame();
        Assert.Null(sheet.Shown);
    }

    [Fact]
    public void Control_keeps_two_selected_and_a_tap_on_the_ground_clears_both()
    {
        var (hands, a, b) = Battle();
        // Control is down for both taps and up again before the tap on the ground, so that last
        // tap counts as a plain one.
        hands.Key(Key.LeftControl, true);
        hands.Tap(hands.Screen(a));
        hands.Tap(hands.Screen(b));
        hands.Key(Key.LeftControl, false);
        Assert.True(Selected(a) && Selected(b));
        Assert.Equal(2, hands.Orders.Selection.SelectedCount);

        hands.Tap(hands.Ground(0, -10));
        Assert.False(Selected(a) || Selected(b));
        Assert.Equal(0, hands.Orders.Selection.SelectedCount);
    }

    [Fact]
    public void A_release_over_a_panel_leaves_the_selection_alone()
    {
        var (hands, a, _) = Battle();
        hands.Tap(hands.Screen(a));
        var button = hands.Sim.Parts.Buying!.Soldiers.Buttons[0].Button!;
        hands.Tap(button.ScreenRect.Centre);
        Assert.True(Selected(a));
    }

    [Fact]
    public void A_tap_on_another_soldier_is_heard_as_the_first_let_go_then_the_second_taken()
    {
        var (hands, a, b) = Battle();
        hands.Tap(hands.Screen(a));
        // Listening starts only after the first tap, so the list holds just the two events of the
        // second tap, in the order they were raised.
        var heard = new List<string>();
        var selection = hands.Orders.Selection;
        selection.OnCharacterWasDeselected.Add(o => heard.Add("off " + o.Name));
        selection.OnCharacterWasSelected.Add(o => heard.Add("on " + o.Name));
        hands.Tap(hands.Screen(b));
        Assert.Equal(new[] { "off " + a.SceneObject.Name, "on " + b.SceneObject.Name }, heard);
        Assert.Same(b.SceneObject, selection.LastSelected);
    }

    [Fact]
    public void The_shared_ray_picks_the_same_soldiers_as_a_ray_for_each()
    {
        var (hands, _, _) = Battle();
        var world = hands.World;
        var units = hands.Sim.Parts.Player.Teammates.ToList();
        var physics = world.Physics();
        var rig = world.FirstActive<Trenchline.Engine.Rendering.CameraRig>()!;
        // points on and around every soldier, and open ground
        var points = units.SelectMany(u => new[] { hands.Screen(u), hands.Screen(u) + new Vector2(6, 0), hands.Screen(u) + new Vector2(0, 14) })
            .Append(hands.Ground(5, -20)).ToList();
        int hits = 0;
        foreach (var p in points)
        {
            world.Input.MovePointer(p);
            hands.Frame(i => i.MovePointer(p));
            foreach (var u in units)
            {
                var selectable = u.GetComponent<SelectableObjectBehaviour>()!;
                var (o, d) = rig.ScreenRay(p, world.Input.ScreenSize);
                // A soldier counts as hit when the nearest collider outside his ignored layers
                // sits on his own object or belongs to his rigid body. Triggers do not stop the
                // ray.
                bool own = physics.Raycast(o, d, out var hit, float.PositiveInfinity, ~selectable.ignoreLayers.Value, TriggerQuery.Ignore)
                    && (hit.Collider!.SceneObject == u.SceneObject || hit.RigidBody?.SceneObject == u.SceneObject);
                Assert.Equal(own, selectable.IsUnderPointer());
                if (own) hits++;
            }
        }
        // If no ray hit anyone, both sides would agree on false everywhere and the loop would
        // prove nothing. Six soldiers, for example, give 6 x 3 + 1 = 19 points and 114
        // comparisons, of which at least six must be hits.
        Assert.True(hits >= units.Count, "the points on the soldiers hit them");
    }

    [Fact]
    public void A_fallen_soldier_lets_go_and_can_be_neither_selected_nor_sent()
    {
        var (hands, a, _) = Battle();
        hands.Tap(hands.Screen(a));
        Assert.True(Selected(a));
        // The screen point is taken while he still stands, so the later tap and drag start from
        // where he was when he was selected.
        var at = hands.Screen(a);
        a.Health!.ApplyDamage(1000f, null);
        hands.Frame();
        Assert.False(Selected(a));
        Assert.False(Ringed(a));
        // his body still lies there with its collider: tapping or dragging it does nothing
        hands.Tap(at);
        Assert.False(Selected(a));
        hands.Drag(at, at + new Vector2(0, -120));
        Assert.Equal(0, hands.Orders.Moves.Moves);
    }
}
