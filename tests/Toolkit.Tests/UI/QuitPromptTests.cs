/*
 * Checks the prompt that asks before the game quits. A quit key slows the world almost to a stop
 * and opens the shared message box; OK asks AppControl to quit, and either answer gives back the
 * earlier time scale. The nested Scene class wires up the context, queue, world, box and prompt,
 * and turns key presses into stepped frames. The prompt must keep the speed from before it opened,
 * and must stay silent while another question is open or the key is claimed elsewhere.
 */
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Input;

namespace FenwoldTools.Tests.UI;

public class QuitPromptTests
{
    private sealed class Scene
    {
        /// <summary>
        /// The optional function tells the prompt whether something on screen has claimed the key;
        /// with null, nothing is said to claim it.
        /// </summary>
        public Scene(Func<bool>? taken = null)
        {
            Context = new GameContext(Log.InMemory().Log, new ContentDatabase(), Path.GetTempPath());
            // App is set by its property initializer, which runs before the constructor body, so
            // it already exists here.
            Context.Services.Install(App);
            MessageBoxQueue.Install(Context);
            World = Context.CreateWorld(rethrow: true);
            Trenchline.Engine.UI.UISystem.Install(World);
            Box = World.CreateObject("Message box").AddComponent<MessageBoxBehaviour>();
            Prompt = World.CreateObject("Quit").Add<QuitOnKeyPress>(q => q._keyTaken = taken);
            // One frame runs before the test touches a key, so the box and the prompt have been
            // through a step.
            Frame();
        }

        public GameContext Context { get; }
        public AppControl App { get; } = new();
        public World World { get; }
        public MessageBoxBehaviour Box { get; }
        public QuitOnKeyPress Prompt { get; }

        public void Frame() => World.Step(1f / 60f);

        /// <summary>
        /// A press takes two frames, one with the key down and one with it up, so a second Press of
        /// the same key counts as a new press.
        /// </summary>
        public void Press(Key key)
        {
            World.Input.BeginFrame();
            World.Input.SetKey(key, true);
            Frame();
            World.Input.BeginFrame();
            World.Input.SetKey(key, false);
            Frame();
        }
    }

    [Fact]
    public void Escape_nearly_stops_the_game_and_asks_before_quitting_and_OK_quits()
    {
        var s = new Scene();
        s.Press(Key.Escape);
        Assert.True(s.Box.IsOpen);
        Assert.Equal(QuitOnKeyPress.Title, s.Box.Title);
        Assert.Equal("Are you sure you wish to quit the game and exit the application?", s.Box.Text);
        Assert.True(s.Box.HasCancel);
        // The scale is tiny but not zero, so the game is nearly stopped rather than paused.
        Assert.Equal(0.000001f, s.World.Time.TimeScale);
        Assert.False(s.App.QuitRequested);
        s.Box.Accept();
        Assert.True(s.App.QuitRequested);
        Assert.Equal(1f, s.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused game stays paused
    [InlineData(3f)]
    public void Cancel_gives_back_the_speed_the_game_had_even_after_more_quit_keys_while_the_prompt_was_open(float speed)
    {
        var s = new Scene();
        s.Prompt._quitKeys = new[] { Key.Escape, Key.Q };
        s.World.Time.TimeScale = speed;
        // two quit keys in one frame ask once
        s.World.Input.BeginFrame();
        s.World.Input.SetKey(Key.Escape, true);
        s.World.Input.SetKey(Key.Q, true);
        s.Frame();
        s.World.Input.BeginFrame();
        s.World.Input.SetKey(Key.Escape, false);
        s.World.Input.SetKey(Key.Q, false);
        s.Frame();
        // another quit key while it is open must not overwrite the speed it keeps (the game would stay frozen)
        s.Press(Key.Q);
        Assert.True(s.Box.IsOpen);
        s.Box.Cancel();
        Assert.Equal(speed, s.World.Time.TimeScale);
        Assert.False(s.App.QuitRequested);
        // One more frame shows that the prompt does not come back after the cancel.
        s.Frame();
        Assert.False(s.Box.IsOpen);
    }

    [Fact]
    public void Escape_on_an_open_prompt_cancels_it_rather_than_asking_again()
    {
        var s = new Scene();
        // Starting from a paused game shows two things: the keys still work at scale 0, and the
        // cancel returns to 0 rather than to 1.
        s.World.Time.TimeScale = 0f;
        s.Press(Key.Escape);
        s.Press(Key.Escape);
        Assert.False(s.Box.IsOpen);
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.False(s.App.QuitRequested);
    }

    [Fact]
    public void No_prompt_while_another_question_is_open_or_the_key_is_taken_on_screen()
    {
        bool taken = true;
        // The lambda reads the local variable each time it is called, so setting it to false later
        // also changes the prompt's answer.
        var s = new Scene(() => taken);
        s.Press(Key.Escape);
        Assert.False(s.Box.IsOpen);
        Assert.Equal(1f, s.World.Time.TimeScale);

        taken = false;
        var accepted = new List<string>();
        s.Box.Show("Restart game", "Are you sure?", () => accepted.Add("restart"));
        // Calling Prompt directly leaves the keyboard out, so only the open box can hold the
        // question back. The title and the time scale must both stay as they were.
        s.Prompt.Prompt();
        Assert.Equal("Restart game", s.Box.Title);
        Assert.Equal(1f, s.World.Time.TimeScale);
        s.Box.Accept();
        Assert.Equal(new[] { "restart" }, accepted);
        Assert.False(s.App.QuitRequested);
    }
}
