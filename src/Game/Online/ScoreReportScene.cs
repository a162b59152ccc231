using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.HighScores;

/// <summary>
/// The high-score report on its own, over the battlefield, for a battle of the given waves: the report as the
/// after-battle sequence shows it, with the saved progress's profile, opened straight from the command line. The
/// battle is made up, so the saved last battle stays as it was. Closing it returns to the title screen.
/// </summary>
public sealed class ScoreReportScene : IScene
{
    public const string SceneName = "score-report";

    private readonly int _waves;

    public ScoreReportScene(int waves) => _waves = waves;

    public string Name => SceneName;

    public HighScoreReportView? View { get; private set; }

    public IEnumerable<float> Build(World world)
    {
        var context = world.Context ?? throw new InvalidOperationException("the score report needs the game's context");
        var layout = context.Content.Get<TitleLayout>(TitleScene.LayoutName)
            ?? throw new InvalidOperationException($"the content has no title layout called \"{TitleScene.LayoutName}\"");
        BattleServices.Install(world);
        new Battlefield(layout.Field!).Build(world, TemplateLibrary.Instance(world), layout.CameraTarget, layout.CameraDistance);
        yield return 0.5f;
        // the profile of the saved progress: a new user or a changed name is kept with it, and the window's close saves
        world.CreateObject("Save on quit").AddComponent<SaveOnQuitBehaviour>();
        var canvas = UICanvas.CreateScreen(world, "Reports", 10);
        var profile = SavedOnlineProfile.Connect(DataManager.Instance(context), OnlineServices.Instance(context));
        View = HighScoreReportView.CreateModal(canvas, HighScoreReportSetup.Of(context), profile);
        View.OnClosed.Add(() => AppControl.Instance(context).RequestScene(TitleScene.SceneName));
        View.ReportStats(new BattleScoreStats(_waves));
        world.CreateObject("Controls").AddComponent<SceneOnKey>();
        yield return 1f;
    }
}
