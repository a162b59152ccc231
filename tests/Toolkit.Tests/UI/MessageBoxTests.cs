/*
 * Checks the message box and the queue that feeds it, without a real window. A box can be opened
 * directly with Show, or a request can be posted to the queue, which the box takes up as the world
 * is stepped. Accept and Cancel run the stored callbacks and close the box. When the queue has an
 * Answerer, Show gets its answer from that function and the box does not stay open.
 */
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.Tests.UI;

public class MessageBoxTests
{
    private static (World World, MessageBoxBehaviour Box, GameContext Context) Scene()
    {
        var context = new GameContext(Log.InMemory().Log, new ContentDatabase(), Path.GetTempPath());
        // The queue is installed in the context before the box exists, so the box and the tests
        // reach the same one through the context.
        MessageBoxQueue.Install(context);
        var world = context.CreateWorld(rethrow: true);
        Trenchline.Engine.UI.UISystem.Install(world);
        var box = world.CreateObject("Message box").AddComponent<MessageBoxBehaviour>();
        return (world, box, context);
    }

    [Fact]
    public void A_box_opened_twice_before_closing_runs_both_accept_callbacks_on_OK()
    {
        var (_, box, _) = Scene();
        var ran = new List<string>();
        box.Show("First", "one", () => ran.Add("a1"), () => ran.Add("c1"));
        // A second Show replaces the title but adds its callback to those already held, so one
        // Accept runs a1 and then a2.
        box.Show("Second", "two", () => ran.Add("a2"));
        Assert.Equal("Second", box.Title);
        box.Accept();
        Assert.Equal(new[] { "a1", "a2" }, ran);
        Assert.False(box.IsOpen);

        ran.Clear();
        box.Show("Third", "three", () => ran.Add("a3"), () => ran.Add("c3"));
        box.Cancel();
        Assert.Equal(new[] { "c3" }, ran); // the lists were cleared by the first close
    }

    [Fact]
    public void Boxes_raised_before_the_scene_show_one_after_the_other()
    {
        var (world, box, context) = Scene();
        var queue = MessageBoxQueue.Instance(context);
        var ran = new List<string>();
        queue.Post(new MessageBoxRequest("Invalid save", "reset", () => ran.Add("ok")));
        queue.Post(new MessageBoxRequest("Restore backup", "restore?", () => ran.Add("restore"), () => ran.Add("keep"), hasCancel: true));
        // Posting opens nothing in this test; the step lets the box take the first request.
        world.Step(1f / 60f);
        Assert.Equal("Invalid save", box.Title);
        world.Step(1f / 60f);
        Assert.Equal("Invalid save", box.Title); // the next waits for this one
        // This request has no cancel callback, so Cancel closes the box by running the accept one
        // and "ok" is recorded.
        box.Cancel(); // an OK-only box takes OK
        world.Step(1f / 60f);
        Assert.Equal("Restore backup", box.Title);
        Assert.True(box.HasCancel);
        // This request does have a cancel button, so the same call now records "keep" and
        // "restore" never runs.
        box.Cancel();
        Assert.Equal(new[] { "ok", "keep" }, ran);
    }

    [Theory]
    [InlineData(true, "accepted")]
    [InlineData(false, "cancelled")]
    public void Without_a_window_the_answerer_decides_at_once(bool accept, string expected)
    {
        var (_, box, context) = Scene();
        var seen = new List<string>();
        // The answerer records each title it is asked about, which shows below that the OK-only
        // box consults it too, even though a false answer cannot change that result.
        MessageBoxQueue.Instance(context).Answerer = r => { seen.Add(r.Title); return accept; };
        string result = "";
        box.Show("Restart game", "sure?", () => result = "accepted", () => result = "cancelled");
        Assert.Equal(expected, result);
        box.ShowOk("MISSION", "text", () => result = "ok box");
        Assert.Equal("ok box", result); // an OK-only box is always OK
        Assert.Equal(new[] { "Restart game", "MISSION" }, seen);
        Assert.False(box.IsOpen);
    }
}
