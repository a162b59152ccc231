/*
 * Checks the speech bubbles soldiers show: how long they stay and fade, how they are pooled, whom
 * they follow, and what becomes of lines said with a delay. Each test takes a fresh world with one
 * speaker and the world's bubble manager, says lines through it, steps time and reads the bubbles
 * back. Bubble lifetime runs in real time and the delay before a line in game time, so the tests
 * differ in which clock they depend on.
 */
using System.Numerics;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Orders;

public class BubbleTests
{
    /// <summary>
    /// Makes a world with a speaker standing at (2, 0, 3) and steps it once before the manager is
    /// fetched.
    /// </summary>
    private static (World World, SpeechBubbleManager Bubbles, SceneObject Speaker) World()
    {
        var (context, _) = BattleFixture.Context();
        var world = BattleFixture.World(context);
        var speaker = world.CreateObject("Speaker", new Vector3(2, 0, 3));
        world.StepFrames(1);
        return (world, SpeechBubbleManager.Instance(world), speaker);
    }

    /// <summary>The bubble's alpha after each of the given real seconds.</summary>
    private static List<float> AlphaOver(World world, SpeechBubbleBehaviour bubble, float seconds)
    {
        // Samples every quarter second, after the step: the first value belongs to 0.25 s. A
        // bubble that has been switched off counts as 0, whatever alpha it was left with.
        var alphas = new List<float>();
        for (float t = 0; t < seconds; t += 0.25f)
        {
            world.StepSeconds(0.25f, 1f / 60f);
            alphas.Add(bubble.SceneObject.ActiveSelf ? bubble.Alpha : 0f);
        }
        return alphas;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(3f, 0f)]   // paused: bubbles live in real time
    public void A_bubble_is_full_until_its_last_second_and_fades_through_it(float lifetime, float timeScale)
    {
        var (world, bubbles, speaker) = World();
        // At scale 0 game time stands still; the bubble must fade all the same.
        world.Time.TimeScale = timeScale;
        var bubble = bubbles.AddSpeechBubble(speaker, "Hold!", SpeechbubbleType.NORMAL, lifetime, default, Vector3.Zero)!;
        var alphas = AlphaOver(world, bubble, lifetime + 0.5f);
        // For a lifetime of 3 this is (3 - 1) / 0.25 = 8. Samples 0 to 6, up to 1.75 s, must be
        // full; sample 7 lies on the border at 2 s and is left out; samples 8 to 10, at 2.25 to
        // 2.75 s, must fall. For a lifetime of 1 it is 0, Take(-1) yields nothing, and the fade is
        // checked from the first sample.
        int full = (int)((lifetime - 1f) / 0.25f);
        Assert.All(alphas.Take(full - 1), a => Assert.Equal(1f, a));
        // the last second: falling, then gone
        var fading = alphas.Skip(full).Take(3).ToList();
        Assert.All(fading, a => Assert.InRange(a, 0.01f, 0.99f));
        Assert.True(fading[0] > fading[1] && fading[1] > fading[2]);
        // The last sample is taken half a second after the end of the lifetime.
        Assert.Equal(0f, alphas[^1]);
    }

    [Fact]
    public void Lines_said_without_a_lifetime_or_colour_take_the_defaults_and_a_run_out_bubble_is_reused()
    {
        var (world, bubbles, speaker) = World();
        var settings = world.Context!.Content.Get<SpeechBubbleSettings>(SpeechBubbleSettings.DefaultName)!;
        int reserve = settings.Templates.Single(t => t.type == SpeechbubbleType.ANGRY).reserve;
        // Nothing is pooled before the reserve is made, so the sum checked next comes from Reserve
        // alone.
        Assert.Equal(0, bubbles.PoolSize);
        bubbles.Reserve(settings);           // as a battle does while it loads
        Assert.Equal(settings.Templates.Sum(t => t.reserve), bubbles.PoolSize);

        var first = bubbles.AddSpeechBubble(speaker, "One", SpeechbubbleType.ANGRY)!;
        Assert.Equal(settings.DefaultTimeToLive, first.TimeToLive);
        Assert.Equal(settings.DefaultColor, first._image!.Tint);
        Assert.IsType<UISpeechBubbleFrame>(first._image);
        Assert.Equal(BubbleShape.Spiky, first._image.Shape);
        // the reserve first, then the pool grows while all are up
        var said = Enumerable.Range(0, reserve).Select(i => bubbles.AddSpeechBubble(speaker, "More " + i, SpeechbubbleType.ANGRY)!).Prepend(first).ToList();
        Assert.Equal(reserve + 1, said.Distinct().Count());
        int pool = bubbles.PoolSize;

        // Goes just past the default lifetime, so the bubbles have run out and are free again.
        world.StepSeconds(settings.DefaultTimeToLive + 0.1f);
        var again = bubbles.AddSpeechBubble(speaker, "Again", SpeechbubbleType.ANGRY)!;
        Assert.Contains(again, said);    // one that has run out, not a new one
        Assert.Equal("Again", again.Text);
        Assert.Equal(pool, bubbles.PoolSize);
        Assert.Equal(1, again.Iteration); // cleared once, when it ran out
    }

    [Fact]
    public void A_bubble_follows_its_speaker_and_stays_where_he_fell_when_he_is_gone()
    {
        var (world, bubbles, speaker) = World();
        var bubble = bubbles.AddSpeechBubble(speaker, "Follow me", SpeechbubbleType.NORMAL, 3f, default, Vector3.Zero)!;
        // The manager is told nothing of the move; the bubble picks up the new position in the
        // next frame.
        speaker.Transform.Position = new Vector3(6, 0, 8);
        world.StepFrames(1);
        Assert.Equal(new Vector3(6, 0, 8), bubble.Transform.Position);
        // Destroyed well within the bubble's 3 seconds, so what is tested is the loss of the
        // speaker and not the end of the lifetime.
        world.DestroyNow(speaker);
        world.StepFrames(30);
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(6, 0, 8), bubble.Transform.Position);
    }

    [Fact]
    public void A_delayed_line_waits_in_game_time_and_is_dropped_when_its_speaker_died_meanwhile()
    {
        var (world, bubbles, speaker) = World();
        var other = world.CreateObject("Other");
        bubbles.AddDelayedSpeechBubble(3f, speaker, "Roger sir!", SpeechbubbleType.SERIOUS);
        bubbles.AddDelayedSpeechBubble(3f, other, "Never heard");
        // Stops half a second short of the delay. The step after the destroy goes to 3.5 s, past
        // the moment both lines were due, so the one missing was dropped and is not just late.
        world.StepSeconds(2.5f);
        Assert.Empty(bubbles.Shown);
        world.DestroyNow(other);
        world.StepSeconds(1f);
        var shown = Assert.Single(bubbles.Shown);
        Assert.Equal("Roger sir!", shown.Text);
        Assert.Equal(SpeechbubbleType.SERIOUS, shown.Type);
    }

    [Fact]
    public void A_bubble_type_without_a_template_fails_when_the_scene_is_set_up()
    {
        var (world, _, _) = World();
        var manager = world.CreateObject("Bubbles of one kind").Add<SpeechBubbleManager>(m =>
        {
            // Lets this manager exist beside the one the world already has.
            m._isSingleton = false;
            // Gives a template for NORMAL alone; the error has to name a type that lacks one, so
            // the missing entry can be found.
            m._templates.Add((SpeechbubbleType.NORMAL, TemplateLibrary.Instance(world).Get("Bubble normal")));
        });
        // BuildTemplates is called directly, so the exception reaches the test itself.
        var e = Assert.Throws<InvalidOperationException>(manager.BuildTemplates);
        Assert.Contains("SERIOUS", e.Message);

    }
}
