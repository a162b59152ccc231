/*
 * Builds the first battle with or without a TutorialSwitch in the services and plays it through
 * the simulated input of Hands. Battle sets up the switch and the saved choice, creates the
 * simulation, runs two frames and returns the input, the help parts and the data. The tests then
 * read whether the tutorial runs, how many pages it has, the world's time scale and the saved
 * choice. An open tutorial holds the time scale at 0, and closing it sets the scale to 1.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Orders;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.UI;

/// <summary>The tutorial over the first battle: only for a player at the window, and as the saved choice says.</summary>
public class FirstBattleTutorialTests
{
    /// <summary>
    /// A null switch means that none is installed. Switch and saved choice are set before the
    /// simulation is created, so they are in place whenever the tutorial first reads them.
    /// </summary>
    private static (Hands Hands, BattleHelpParts Help, DataManager Data) Battle(TutorialSwitch? allowed, bool savedChoice = true)
    {
        var (context, _) = BattleFixture.Context();
        if (allowed is not null) context.Services.Install(allowed);
        var data = DataManager.Instance(context);
        data.DoShowTutorial = savedChoice;
        var sim = BattleSimulation.Create(context, null, 3);
        var hands = new Hands(sim);
        var speed = sim.World.FindFirst<UIPauseGameplay>()!;
        var show = sim.World.FindFirst<ShowTutorial>()!;
        hands.Frames(2);
        return (hands, new BattleHelpParts(speed, show._tutorial, show, null), data);
    }

    /// <summary>
    /// Single fails the test when no button has the name or when two share it, so a tap cannot go
    /// to the wrong one.
    /// </summary>
    private static UIButton Button(World world, string name) => world.FindAll<UIButton>().Single(b => b.Name == name);

    [Fact]
    public void Without_a_player_at_the_window_the_battle_runs_and_the_saved_choice_stays()
    {
        var (hands, help, data) = Battle(allowed: null);
        Assert.False(help.Tutorial!.IsRunning);
        Assert.Equal(1f, hands.World.Time.TimeScale);
        hands.Frames(30);
        Assert.True(hands.World.Time.Time > 0.4);
        Assert.True(data.DoShowTutorial);
        // Without a switch the tutorial keeps its seven pages, unlike one turned down by the saved
        // choice, which ends with none.
        Assert.Equal(7, help.Tutorial.PageCount);
    }

    [Fact]
    public void The_tutorial_opens_paused_on_its_first_page_turns_pages_and_keeps_the_choice_not_to_show_it_again()
    {
        var (hands, help, data) = Battle(new TutorialSwitch { Enabled = true });
        var tutorial = help.Tutorial!;
        Assert.True(tutorial.IsRunning);
        Assert.Equal(0f, hands.World.Time.TimeScale);
        var title = tutorial._pages[0].GetComponentsInChildren<UIText>().First(t => t.SceneObject.Name == "Title");
        Assert.Equal("Hold the line", title.Text);
        Assert.True(title.IsShown);
        var counter = hands.World.FindAll<UIText>().Single(t => t.Name == "Page counter");
        Assert.Equal("Page 1 of 7", counter.Text);

        // Space does not start the battle behind it
        hands.Key(Key.Space, true);
        hands.Key(Key.Space, false);
        Assert.Equal(0f, hands.World.Time.TimeScale);

        hands.Tap(Button(hands.World, "Next").ScreenRect.Centre);
        Assert.Equal(1, tutorial.CurrentPageIndex);
        Assert.Equal("Page 2 of 7", counter.Text);
        hands.Tap(Button(hands.World, "Previous").ScreenRect.Centre);
        Assert.Equal(0, tutorial.CurrentPageIndex);

        // The toggle starts on because the saved choice is true. The choice is read only after
        // Close, so the test does not settle whether the tap or the closing stores it.
        var again = hands.World.FindAll<UIToggle>().Single(t => t.Name == "Show again");
        Assert.True(again.IsOn);
        hands.Tap(again.ScreenRect.Centre);
        hands.Tap(Button(hands.World, "Close").ScreenRect.Centre);
        Assert.False(tutorial.IsRunning);
        Assert.False(data.DoShowTutorial);
        Assert.Equal(1f, hands.World.Time.TimeScale);
        Assert.Same(help.Speed._playButton, help.Speed.Selected);
        hands.Frames(30);
        Assert.True(hands.World.Time.Time > 0.4);
    }

    /// <summary>
    /// The columns are the saved choice, the switch's Always and whether the tutorial is shown.
    /// Always wins over a saved false.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]  // asked for on the command line: shown anyway
    [InlineData(true, false, true)]
    public void The_saved_choice_decides_unless_the_tutorial_is_asked_for(bool savedChoice, bool always, bool shown)
    {
        var (hands, help, _) = Battle(new TutorialSwitch { Enabled = true, Always = always }, savedChoice);
        Assert.Equal(shown, help.Tutorial!.IsRunning);
        Assert.Equal(shown ? 0f : 1f, hands.World.Time.TimeScale);
        // The pages are counted only after a further frame, while IsRunning and the time scale
        // have to be right before it.
        hands.Frame();
        // a tutorial not shown loses its pages
        Assert.Equal(shown ? 7 : 0, help.Tutorial.PageCount);
    }
}
