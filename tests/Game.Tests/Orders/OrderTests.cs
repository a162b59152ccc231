/*
 * Tests the order bar of a battle: cool-downs, who must be present for an order, what it does and
 * which line is spoken. A test starts a battle, spawns the officer or signaller it needs, then
 * gives orders either through Hands, as taps and drags on the buttons, or by calling the bar
 * directly. Results are read from the bar's counters, the wave driver, the soldiers' path targets
 * and the list of spoken lines. Tests that are not about waiting use Ready to skip a cool-down.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldTools.UI;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Orders;

public class OrderTests
{
    /// <summary>
    /// A battle with a fixed seed, two frames old: the bar is set up and its clocks have hardly
    /// moved. Without a mission name, null goes on to the simulation.
    /// </summary>
    private static (Hands Hands, DataManager Data) Battle(string? mission = null)
    {
        var (context, _) = BattleFixture.Context();
        var sim = BattleSimulation.Create(context, mission, 7);
        var hands = new Hands(sim);
        hands.Frames(2);
        return (hands, DataManager.Instance(context));
    }

    private static SoldierRole Role(Hands h, string name) => TopDownEncyclopedia.Instance(h.World.Context!).GetRole(name)!;
    /// <summary>
    /// Uses the buying code's own spawn, so the soldier joins the battle as a bought one would.
    /// </summary>
    private static TopDownActor Spawn(Hands h, string role) => h.Sim.Parts.Buy.Spawn(Role(h, role))!.GetComponent<TopDownActor>()!;
    private static UIGiveOrders Bar(Hands h) => h.Orders.Orders;
    private static IReadOnlyList<SpokenLine> Said(Hands h) => SpeechBubbleManager.Instance(h.World).Said;
    /// <summary>
    /// One update with a million seconds runs out any cool-down at once, with no need to play the
    /// battle that long and risk losing soldiers.
    /// </summary>
    private static void Ready(UIOrderButton order) => order.UpdateCooldown(1e6f, true, true);
    /// <summary>
    /// A ray from 40 metres above the point straight down, in place of the one a drop on the screen
    /// would give; no camera angle comes into it.
    /// </summary>
    private static (Vector3, Vector3) RayDownOnto(Vector3 p) => (p + new Vector3(0, 40f, 0), -Vector3.UnitY);

    // ---- cool-downs ----

    [Fact]
    public void Every_order_starts_on_full_cool_down_and_a_signallers_order_waits_for_one()
    {
        var (h, _) = Battle();
        var bar = Bar(h);
        Assert.Equal(7, bar.Orders.Count);
        Assert.All(bar.Orders, o => Assert.False(o.Interactable));
        Assert.All(bar.Orders, o => Assert.True(o._cooldownImage!.FillAmount > 0.99f));

        h.Sim.Parts.Driver.StopSpawningEnemies(); // nobody dies while the clocks run
        // Long enough for the three orders that need no special soldier. The other clocks have had
        // the same 31 seconds and must not have used them.
        h.Sim.Advance(31f);
        Assert.True(bar._orderTaunt!.Interactable && bar._orderPullBackSoldier!.Interactable && bar._orderPullBackEveryone!.Interactable);
        Assert.False(bar.HasSignaller);
        Assert.False(bar._orderCallCrate!.Interactable);
        // Still full, not merely unfinished: without a signaller the clock does not run at all.
        Assert.True(bar._orderCallCrate._cooldownImage!.FillAmount > 0.999f);

        Spawn(h, "Signaller");
        // Stops one second before the cool-down ends and then goes one second past it. This shows
        // that the count began with the signaller's arrival; time from before would have made the
        // order ready too early.
        h.Sim.Advance(bar._orderArty!.Cooldown - 1f);
        Assert.False(bar._orderArty.Interactable);
        h.Sim.Advance(2f);
        Assert.True(bar._orderArty.Interactable);
        Assert.False(bar._orderConcFire!.Interactable); // still no officer
    }

    [Fact]
    public void A_mission_twice_as_quick_with_artillery_halves_its_cool_down_from_a_full_start()
    {
        var (h, _) = Battle("Artillery support");
        var arty = Bar(h)._orderArty!;
        // The normal cool-down is read from the layout and not written here as a number, so the
        // test holds when the layout is retuned.
        float normal = h.Sim.Parts.Layout.Orders.Buttons.Single(b => b.Order == OrderKind.Artillery).Cooldown;
        Assert.Equal(normal / 2f, arty.Cooldown, 3);
        // The time left must start from the halved value as well. Starting from the normal one
        // would leave twice the cool-down to wait, and a fill above 1.
        Assert.True(arty.CooldownTimeLeft > arty.Cooldown - 0.1f);
        Assert.True(arty._cooldownImage!.FillAmount is > 0.99f and <= 1f);
    }

    [Fact]
    public void An_aimed_order_is_given_only_by_a_drop_on_a_target()
    {
        var (h, _) = Battle();
        Spawn(h, "Officer");
        h.Sim.Advance(25f);
        var bar = Bar(h);
        var conc = bar._orderConcFire!;
        Assert.True(conc.Interactable);
        // The part that is dragged is the icon inside the button, with a handle of its own; the
        // button stays where it is.
        var icon = conc._button!.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<Trenchline.Engine.UI.UIDragHandle>()!;

        // A tap lets go where it pressed, over no target, and so counts as a refused drop.
        h.Tap(icon.ScreenRect.Centre);
        Assert.Equal((0, 1), (bar.Concentrated, bar.Refused));
        // The middle of the field has ground but no enemy there, so this is refused too, and the
        // count goes to 2.
        h.Drag(icon.ScreenRect.Centre, h.Ground(0, 0));
        Assert.Equal((0, 2), (bar.Concentrated, bar.Refused));
        Assert.True(conc.Interactable, "a miss keeps the order ready");
        // The icon is back on its button one frame after the drop.
        h.Frame();
        Assert.Equal(icon.ScreenRect.Centre, conc._button.ScreenRect.Centre);
    }

    [Fact]
    public void A_retreat_declined_still_restarts_its_cool_down_and_one_accepted_sends_everyone_back()
    {
        var (h, _) = Battle();
        // The retreat must be off its cool-down, or the tap on it would open nothing.
        h.Sim.Advance(31f);
        var bar = Bar(h);
        var retreat = bar._orderPullBackEveryone!;
        var box = FenwoldTools.UI.MessageBoxBehaviour.Instance(h.World)!;
        h.Tap(retreat._button!.ScreenRect.Centre);
        Assert.True(box.IsOpen);
        Assert.Equal((UIGiveOrders.RetreatTitle, UIGiveOrders.RetreatText), (box.Title, box.Text));
        h.Frame();
        h.Tap(box.Box!.CancelButton!.ScreenRect.Centre);
        Assert.False(box.IsOpen);
        // Retreats counts the order when it is given, not when it is accepted: it is 1 here
        // although the box was cancelled.
        Assert.Equal(1, bar.Retreats);
        Assert.True(retreat.CooldownTimeLeft > retreat.Cooldown - 1f);
        // A higher z is further forward. Path targets beyond the pull-back zone show that nobody
        // was sent back.
        Assert.All(h.Sim.Parts.Player.Teammates, u => Assert.True(u.Move!.PathTarget.Z > h.Sim.Parts.Layout.PullBackZoneCentre.Z));

        // Called directly, since the button is on cool-down again and a tap would not get through.
        bar.OrderPullBackEveryone();
        h.Frame();
        h.Tap(box.Box!.AcceptButton!.ScreenRect.Centre);
        Assert.Equal("Everybody,\nfall back to RVP!!", Said(h)[^1].Text);
        // Time enough for all to walk back; those who arrive leave the team, so the list ends up
        // empty.
        h.Sim.Advance(40f);
        Assert.Empty(h.Sim.Parts.Player.Teammates);
    }

    // ---- the orders and their speakers ----

    [Theory]
    [InlineData(0f, 40f, 12)]
    [InlineData(40f, 0f, 3)]
    [InlineData(0f, -40f, 6)]
    [InlineData(-40f, 0f, 9)]
    [InlineData(30f, 30f, 2)]   // 45 degrees is 1.5 hours: halves round up
    [InlineData(-1f, 40f, 12)]  // just left of ahead is still 12, not 0
    [InlineData(0f, 0f, 12)]    // one place: no direction, and no NaN
    public void The_clock_reads_from_straight_ahead_clockwise(float x, float z, int clock) =>
        Assert.Equal(clock, UIGiveOrders.ClockDirection(new Vector3(5, 0, 5), new Vector3(5 + x, 3f, 5 + z)));

    [Fact]
    public void A_target_at_minus_zero_across_is_still_straight_ahead_or_behind()
    {
        // the sign of zero survives the subtraction only from the origin
        Assert.True(float.IsNegative(-0f - 0f));
        // Angle functions tell -0 from 0: Atan2(-0, -40) is minus half a turn, or -6 hours, and
        // must still be read as 6. With the target ahead the angle is -0, which must be read as
        // 12.
        Assert.Equal(12, UIGiveOrders.ClockDirection(Vector3.Zero, new Vector3(-0f, 0f, 40f)));
        Assert.Equal(6, UIGiveOrders.ClockDirection(Vector3.Zero, new Vector3(-0f, 0f, -40f)));
    }

    [Fact]
    public void Concentrate_fire_names_the_target_its_hour_and_its_distance_and_a_miss_says_nothing()
    {
        var (h, _) = Battle();
        var officer = Spawn(h, "Officer");
        var bar = Bar(h);
        Ready(bar._orderConcFire!);
        // Forty metres along z from the officer is straight ahead, hence the 12 o'clock and 40
        // meters expected in the line.
        var at = officer.Transform.Position + new Vector3(0, 0, 40f);
        var enemy = h.Sim.Parts.Driver.SpawnSoldier(Role(h, "Rifleman"), at)!;
        // Puts him on the exact spot after spawning, so the distance does not depend on where the
        // spawn set him down.
        enemy.Transform.Position = at;
        int lines = Said(h).Count;

        // Six metres beside the enemy is a miss: the order returns false and leaves the spoken
        // lines as they were.
        Assert.False(bar.GiveDroppedOrder(bar._orderConcFire!, RayDownOnto(at + new Vector3(6, 0, 0))));
        Assert.Equal(lines, Said(h).Count);
        Assert.True(bar.GiveDroppedOrder(bar._orderConcFire!, RayDownOnto(at)));
        var line = Said(h)[^1];
        Assert.Equal("Concentrate fire rifleman\n12 O'clock\n40 meters", line.Text);
        Assert.Equal(SpeechbubbleType.ANGRY, line.Type);
        Assert.Same(officer.SceneObject, line.Speaker);
        // Unlike a miss, a hit uses the order up and starts its cool-down.
        Assert.False(bar._orderConcFire!.Interactable);
    }

    [Fact]
    public void Pulling_back_the_speaker_himself_is_his_own_line_and_anyone_else_gets_told_off()
    {
        var (h, _) = Battle();
        var officer = Spawn(h, "Officer");
        // The officer is the one who speaks, so any other teammate will do as the target of the
        // first order.
        var rifleman = h.Sim.Parts.Player.Teammates.First(u => u != officer);
        var bar = Bar(h);
        Ready(bar._orderPullBackSoldier!);
        Assert.True(bar.GiveDroppedOrder(bar._orderPullBackSoldier!, RayDownOnto(rifleman.Transform.Position)));
        Assert.Equal((rifleman.SceneObject.Name + " get off my\nbattlefield!", SpeechbubbleType.ANGRY), (Said(h)[^1].Text, Said(h)[^1].Type));
        // as far back as the walkable ground goes: behind the pull-back zone
        Assert.True(rifleman.Move!.PathTarget.Z < h.Sim.Parts.Layout.PullBackZoneCentre.Z, $"walks to {rifleman.Move.PathTarget}");

        Ready(bar._orderPullBackSoldier!);
        // The same order dropped on the speaker: he now talks about himself, and the bubble type
        // goes from ANGRY to NORMAL.
        Assert.True(bar.GiveDroppedOrder(bar._orderPullBackSoldier!, RayDownOnto(officer.Transform.Position)));
        Assert.Equal(("Time for me to\nhit the road...", SpeechbubbleType.NORMAL), (Said(h)[^1].Text, Said(h)[^1].Type));
    }

    [Fact]
    public void A_taunt_brings_a_wave_now_with_its_points_but_not_its_number()
    {
        var (h, _) = Battle();
        var bar = Bar(h);
        // Values from before the taunt, to compare with; later waves would move all three, so
        // nothing is advanced in between.
        int wave = h.Sim.Parts.Driver.Wave, enemies = h.Sim.Created("enemy"), points = h.Sim.Parts.Buy.NumPoints;
        var speaker = bar.GetHighestRanked()!;
        int xp = speaker.Record!.xp;
        Assert.True(bar.OrderTaunt());
        // The wave number stays, although new enemies have come and the points for a wave are
        // paid.
        Assert.Equal(wave, h.Sim.Parts.Driver.Wave);
        Assert.True(h.Sim.Created("enemy") > enemies);
        Assert.Equal(points + h.Sim.Parts.Driver.Mission!.MissionDefinition!.PointsPerWave, h.Sim.Parts.Buy.NumPoints);
        Assert.Equal("Come on you\npantsies", Said(h)[^1].Text);
        // The one who speaks the order gains a single point of experience for it.
        Assert.Equal(xp + 1, speaker.Record.xp);
    }

    [Fact]
    public void Without_anyone_to_speak_the_orders_still_act_and_nothing_is_said()
    {
        var (h, _) = Battle();
        var player = h.Sim.Parts.Player;
        // Loops over a copy, as removing a teammate changes the list being walked. Each is taken
        // off the team before his object is destroyed.
        foreach (var u in player.Teammates.ToList()) { player.RemoveTeammate(u); h.World.DestroyNow(u.SceneObject); }
        var bar = Bar(h);
        int lines = Said(h).Count, enemies = h.Sim.Created("enemy");
        Assert.Null(bar.GetHighestRanked());
        // Called directly: the supplies and the disruption would otherwise wait for a signaller on
        // the bar.
        Assert.True(bar.OrderTaunt());
        Assert.True(bar.OrderCallForSupplies());
        Assert.True(bar.OrderDisruptEnemyComms());
        Assert.True(h.Sim.Created("enemy") > enemies);
        Assert.Equal(1, h.Orders.Crates.CratesDropped);
        Assert.Equal(lines, Said(h).Count);
    }

    [Fact]
    public void Disrupting_twice_before_a_wave_skips_one_wave_and_the_signaller_answers_in_turn()
    {
        var (h, _) = Battle();
        Spawn(h, "Officer");
        var signaller = Spawn(h, "Signaller");
        var bar = Bar(h);
        var driver = h.Sim.Parts.Driver;
        h.Sim.Advance(1f);
        int wave = driver.Wave;
        Assert.True(bar.OrderDisruptEnemyComms());
        // The second call succeeds as well but must not add a second skipped wave.
        Assert.True(bar.OrderDisruptEnemyComms());
        string name = signaller.GetComponent<TopDownCharacterDataBehaviour>()!.Record!.characterInstance.Name;
        Assert.Equal(name + " send false reports\non enemy freqs!", Said(h)[^1].Text);
        // Both answers come with a delay. The signaller's is looked for anywhere in the list,
        // because the reply about the defenders is spoken after it and is the last line.
        h.Sim.Advance(6.5f);
        Assert.Contains(Said(h), l => l.Text == "Roger sir!" && l.Speaker == signaller.SceneObject && l.Type == SpeechbubbleType.SERIOUS);
        Assert.Equal("Yeah, the defenders gave up\nyou guys can get some\nwell deserved R'nR", Said(h)[^1].Text);

        // the skipped wave, then the next one comes
        h.Sim.Advance(driver.TimeToNextWave + 0.1f);
        Assert.Equal(wave, driver.Wave);
        // One full interval later the number goes up by one. Had the two disruptions added up,
        // this wave would have been skipped too.
        h.Sim.Advance(driver.WaveTime + 0.1f);
        Assert.Equal(wave + 1, driver.Wave);
    }
}
