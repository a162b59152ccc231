using System.Numerics;
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Services;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.HighScores;

/// <summary>
/// The high-score report on its own, over the battlefield, for a battle of the given waves: the report as the
/// after-battle sequence shows it, opened straight from the command line. Closing it returns to the title screen.
/// </summary>
public sealed class ScoreReportScene : IScene
{
    public const string SceneName = "score-report";

    private readonly int _waves;

    public ScoreReportScene(int waves) => _waves = waves;

    public string Name => SceneName;

    public HighScoreReportView? View { get; private set; }

    /// <summary>The report's setup from the game's content: the player level table and the bad-word list.</summary>
    public static HighScoreReportSetup SetupFor(GameContext context) => new()
    {
        PlayerLevels = context.Content.First<TopDownGameLevelXpRequirements>(),
        BadWords = BadWordFilter.FromContent(GameContent.FindFolder("content"), context.Log),
        Log = context.Log,
    };

    public IEnumerable<float> Build(World world)
    {
        var context = world.Context ?? throw new InvalidOperationException("the score report needs the game's context");
        var layout = context.Content.Get<TitleLayout>(TitleScene.LayoutName)
            ?? throw new InvalidOperationException($"the content has no title layout called \"{TitleScene.LayoutName}\"");
        BattleServices.Install(world);
        new Battlefield(layout.Field!).Build(world, TemplateLibrary.Instance(world), layout.CameraTarget, layout.CameraDistance);
        yield return 0.5f;
        var canvas = UICanvas.CreateScreen(world, "Reports", 10);
        canvas.AddChild<UIPanel>("Dim", p => { p.Stretch(); p.Colour = new Rgba(0, 0, 0, 0.45f); p.CornerRadius = 0; p.RaycastTarget = false; });
        // the rank number comes from the saved progress once the report runs inside the after-battle sequence
        var profile = OnlineProfileFile.In(context).LoadConnected(OnlineServices.Instance(context));
        View = HighScoreReportView.Create(canvas, profile, SetupFor(context));
        View.OnClosed.Add(() => AppControl.Instance(context).RequestScene(TitleScene.SceneName));
        View.ReportStats(new BattleScoreStats(_waves));
        world.CreateObject("Controls").AddComponent<ReturnToTitleOnEscape>();
        yield return 1f;
    }
}
