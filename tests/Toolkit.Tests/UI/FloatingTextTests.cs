/*
 * Checks short texts that rise from a point in the world, fade and go, such as damage numbers.
 * AddText on the world's FloatingTextManager records the text and, when the world has a text
 * measurer, shows it on a label that is taken over from a finished text or newly made. Stepping
 * the world moves and fades the labels in real time. The tests read the manager's labels and
 * records to see what is shown, where, and which label was reused.
 */
using System.Numerics;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.UI;

namespace FenwoldTools.Tests.UI;

public class FloatingTextTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A world that is looked at (its context measures text) or not.</summary>
    private static World Create(bool shown)
    {
        var log = Log.InMemory().Log;
        var context = new GameContext(log, new ContentDatabase(), Path.GetTempPath());
        // The measurer is what marks a world as looked at; it goes into the context before the
        // world and the manager are set up.
        if (shown) context.Services.Install<ITextMeasurer>(EstimateTextMeasurer.Instance);
        var world = new World(new WorldOptions { Seed = 1, Log = log, RethrowExceptions = true, Context = context });
        UISystem.Install(world);
        FloatingTextManager.Install(world);
        return world;
    }

    /// <summary>
    /// A label moves to the end of the list when it is taken again, so the last one belongs to the
    /// newest text.
    /// </summary>
    private static UIFloatingTextBehaviour Label(World world) => FloatingTextManager.Instance(world).Labels.Last();

    /// <summary>
    /// The alpha follows the seconds left once they fall below one: 1 after 0.5 s, about 0.5 after
    /// 1.5 s, and the label is switched off at 2 s. Moving one unit a second, it ends near a height
    /// of 2.
    /// </summary>
    [Fact]
    public void A_text_of_two_seconds_moves_for_two_seconds_fades_over_its_last_one_then_is_reused()
    {
        var world = Create(shown: true);
        var texts = FloatingTextManager.Instance(world);
        texts.AddText(Vector3.Zero, "-2.5", Vector3.UnitY, 2f, Rgba.Red);
        var label = Label(world);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal(1f, label.Text!.Colour.A);

        world.StepSeconds(0.5f, Frame);
        Assert.Equal(1f, label.Text.Colour.A); // not fading yet
        world.StepSeconds(1f, Frame);
        Assert.InRange(label.Text.Colour.A, 0.4f, 0.6f); // half a second left
        Assert.InRange(label.Transform.Position.Y, 1.4f, 1.6f);
        world.StepSeconds(0.55f, Frame);
        Assert.False(label.SceneObject.ActiveSelf);
        Assert.InRange(label.Transform.Position.Y, 1.95f, 2.05f); // it stopped when it went

        texts.AddText(new Vector3(5, 0, 0), "+3", Vector3.UnitY, 2f, Rgba.Green);
        Assert.Single(texts.Labels);
        Assert.Same(label, Label(world));
        Assert.Equal("+3", label.Text.Text);
    }

    /// <summary>
    /// Texts sharing a spot are raised by one StackStep for each one already there, giving heights
    /// of 1, 1 + step and 1 + 2 * step. Another spot has its own count.
    /// </summary>
    [Fact]
    public void Texts_started_at_one_spot_together_stand_a_line_apart_and_a_later_one_starts_at_the_spot()
    {
        var world = Create(shown: true);
        var texts = FloatingTextManager.Instance(world);
        var heights = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            texts.AddText(new Vector3(2, 1, 3), "-" + i, Vector3.UnitY, 2f, Rgba.Red);
            heights.Add(Label(world).Transform.Position.Y);
        }
        Assert.Equal(new[] { 1f, 1f + FloatingTextManager.StackStep, 1f + 2 * FloatingTextManager.StackStep }, heights);
        texts.AddText(new Vector3(8, 1, 3), "elsewhere", Vector3.UnitY, 2f, Rgba.Red);
        Assert.Equal(1f, Label(world).Transform.Position.Y);
        Assert.All(texts.Shown, t => Assert.Equal(1f, t.Position.Y)); // the record keeps the spot it was given

        // The first three last 2 s and are still up, but they have risen a unit by now, so a new
        // text no longer needs to be raised.
        world.StepSeconds(1f, Frame);
        texts.AddText(new Vector3(2, 1, 3), "later", Vector3.Zero, 2f, Rgba.Red);
        Assert.Equal(1f, Label(world).Transform.Position.Y);
    }

    [Fact]
    public void Texts_run_in_real_time_so_a_paused_battle_still_lets_them_go()
    {
        var world = Create(shown: true);
        world.Time.TimeScale = 0f;
        FloatingTextManager.Instance(world).AddText(Vector3.Zero, "+1xp", Vector3.UnitY, 1f);
        var label = Label(world);
        world.StepSeconds(1.1f, Frame);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With a lifetime of 0 a label is still made but stays switched off, so it is free at once and
    /// the next text takes it instead of adding a second.
    /// </summary>
    [Fact]
    public void A_text_with_no_lifetime_is_never_shown_and_its_label_is_taken_by_the_next()
    {
        var world = Create(shown: true);
        var texts = FloatingTextManager.Instance(world);
        texts.AddText(Vector3.Zero, "never", Vector3.UnitY, 0f, Rgba.White);
        var label = Label(world);
        Assert.False(label.SceneObject.ActiveSelf);
        texts.AddText(Vector3.Zero, "shown", Vector3.UnitY, 1f, Rgba.White);
        Assert.Single(texts.Labels);
        Assert.True(label.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reuse looks at the oldest label alone. Once a has gone, c takes its label and moves behind
    /// b. For d the oldest is b, with 3 s to live and still up, so a third label is made.
    /// </summary>
    [Fact]
    public void Labels_are_reused_oldest_first_and_a_new_one_is_made_while_the_oldest_is_up()
    {
        var world = Create(shown: true);
        var texts = FloatingTextManager.Instance(world);
        texts.AddText(Vector3.Zero, "a", Vector3.Zero, 1f);
        texts.AddText(Vector3.Zero, "b", Vector3.Zero, 3f);
        Assert.Equal(2, texts.Labels.Count);
        world.StepSeconds(1.2f, Frame); // a has gone, b is still up
        texts.AddText(Vector3.Zero, "c", Vector3.Zero, 1f);
        Assert.Equal(2, texts.Labels.Count);
        Assert.Equal(new[] { "b", "c" }, texts.Labels.Select(l => l.Text!.Text));
        texts.AddText(Vector3.Zero, "d", Vector3.Zero, 1f); // b, the oldest, is still up
        Assert.Equal(3, texts.Labels.Count);
    }

    /// <summary>
    /// Without a measurer the text goes into History and no label is built, so logic that reads the
    /// history works in a world with no display.
    /// </summary>
    [Fact]
    public void A_world_nobody_looks_at_keeps_the_texts_but_makes_no_labels()
    {
        var world = Create(shown: false);
        var texts = FloatingTextManager.Instance(world);
        texts.AddText(Vector3.Zero, "+2");
        Assert.Empty(texts.Labels);
        Assert.Equal("+2", texts.History.Single().Text);
    }
}
