/*
 * Checks the percentage text of a loading screen and a full stepped load from one scene to
 * another. The load test plays the application's part: each frame it steps the host, takes the
 * scene request left in AppControl and passes it to the host. The title scene must stay current
 * until the battle scene has been built, while the loader's two events record what the player
 * would see.
 */
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldTools.Tests.UI;

public class LoadSceneTests
{
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")] // halves go to the even neighbour
    [InlineData(0.135f, "14%")]
    [InlineData(0.999f, "100%")]
    [InlineData(2f, "100%")]
    public void The_progress_reads_as_a_whole_percentage(float progress, string text) => Assert.Equal(text, LoadSceneScript.PercentText(progress));

    [Fact]
    public void A_scene_built_in_steps_reports_each_new_percentage_once_while_the_title_stays_on_screen()
    {
        var context = new GameContext(Log.InMemory().Log, new ContentDatabase(), Path.GetTempPath());
        var app = context.Services.Install(new AppControl());
        var host = context.Services.Install(new SceneHost(_ => context.CreateWorld(rethrow: true)));
        host.Register(new DelegateScene("title", w => { }));
        host.Register(new DelegateScene("battle", Steps));
        host.LoadNow("title");
        var title = host.Current!;
        var loader = title.CreateObject("Loader").Add<LoadSceneScript>(l => l.scene = "battle");
        var started = 0;
        var texts = new List<string>();
        loader.OnStartLoading.Add(() => started++);
        loader.OnLoadPercentUpdate.Add(texts.Add);

        loader.LoadScene();
        loader.LoadScene(); // a second press asks for nothing more
        Assert.Equal(1, started);
        // The frame limit makes a load that never ends fail at the scene check below instead of
        // looping forever.
        for (int frame = 0; frame < 20 && host.Current == title; frame++)
        {
            host.Step(1f / 60f);
            if (app.TakeSceneRequest() is { } next) host.Load(next);
            // Once a text has been reported, a load still in progress must be one that the scene
            // itself displays.
            if (host.Loading is { } load) Assert.True(load.ShownByScene || texts.Count == 0);
        }
        Assert.Equal("battle", host.Current!.SceneName);
        // Two steps yield 0.25 but give one "25%", and the last step yields 1 yet the texts end at
        // "99%".
        Assert.Equal(new[] { "0%", "25%", "50%", "99%" }, texts);
        host.Shutdown();

        static IEnumerable<float> Steps(World w)
        {
            yield return 0.25f;
            yield return 0.25f;
            yield return 0.5f;
            yield return 1f;
        }
    }
}
