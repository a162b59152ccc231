/*
 * Checks a paged tutorial that pauses the game while it is open. StartTutorial shows the parent
 * object and the first page and sets the time scale to 0; Next and Previous then keep one page
 * active at a time. Next on the last page quits, which reports the show-again choice, sets the
 * scale to 1, hides the parent and removes the pages. The world is stepped only to let that
 * removal take effect.
 */
using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldTools.Tests.UI;

public class TutorialTests
{
    private static (World World, TutorialBehaviour Tutorial, List<SceneObject> Pages, List<bool> Quits) Tutorial(int pages = 3)
    {
        var world = new World(new WorldOptions { Seed = 1, Log = Log.InMemory().Log, RethrowExceptions = true });
        var root = world.CreateObject("Tutorial");
        var list = Enumerable.Range(0, pages).Select(i => root.CreateChild("Page " + i)).ToList();
        // The parent starts hidden, so a test that finds it active knows that StartTutorial turned
        // it on.
        root.SetActive(false);
        // The tutorial gets its own copy of the list, so the test can still look at the destroyed
        // pages after the tutorial has emptied its own.
        var tutorial = world.CreateObject("Tutorial logic").Add<TutorialBehaviour>(t => { t._pagesParent = root; t._pages = list.ToList(); });
        var quits = new List<bool>();
        tutorial.OnQuit.Add(quits.Add);
        return (world, tutorial, list, quits);
    }

    /// <summary>
    /// Gives the index of the first active page, or -1 if there is none. It stops at the first
    /// match, so the tests also count the active pages.
    /// </summary>
    private static int Shown(List<SceneObject> pages) => pages.FindIndex(p => !p.IsDestroyed && p.ActiveSelf);

    [Fact]
    public void The_tutorial_pauses_the_game_on_its_first_page_and_turns_pages_without_going_below_the_first()
    {
        var (world, tutorial, pages, _) = Tutorial();
        world.Time.TimeScale = 2f;
        tutorial.StartTutorial();
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(tutorial._pagesParent!.ActiveSelf);
        Assert.Equal(0, Shown(pages));
        Assert.Equal(1, pages.Count(p => p.ActiveSelf));

        // On the first page, Previous changes nothing.
        tutorial.Previous();
        Assert.Equal(0, Shown(pages));
        tutorial.Next();
        tutorial.Next();
        Assert.Equal(2, Shown(pages));
        Assert.Equal(1, pages.Count(p => p.ActiveSelf));
        tutorial.Previous();
        Assert.Equal(1, Shown(pages));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Next_past_the_last_page_quits_once_at_normal_speed_with_the_show_again_choice_and_removes_the_pages(bool showAgain)
    {
        var (world, tutorial, pages, quits) = Tutorial(pages: 2);
        tutorial.StartTutorial();
        // The choice is set after the start and must be the value that OnQuit passes on.
        tutorial.DoShowAgain = showAgain;
        tutorial.Next();
        // With two pages the first Next reaches page 1, and this one goes past the end and quits.
        tutorial.Next();
        Assert.Equal(new[] { showAgain }, quits);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(tutorial._pagesParent!.ActiveSelf);
        // Further calls after the end must not report a second quit.
        tutorial.Quit();
        tutorial.Next();
        Assert.Single(quits);
        world.Step(1f / 60f);
        Assert.All(pages, p => Assert.True(p.IsDestroyed));
        Assert.Equal(0, tutorial.PageCount);
    }
}
