using FenwoldDevelopment.TopDownGame.UI;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>
/// The title screen without a window, as a player who takes every report at once: the after-battle reports are
/// closed as they show and any reward wheel is spun, its cards let in and its panel closed.
/// </summary>
internal sealed class TitleWithoutWindow : IDisposable
{
    public const float Step = 1f / 60f;
    private const int MaxFrames = 60 * 600;

    private readonly SceneHost _host;

    public TitleWithoutWindow(DesktopRun run)
    {
        _host = new SceneHost(_ => run.Context.CreateWorld(run.Seed));
        _host.Register(new TitleScene());
        _host.LoadNow(TitleScene.SceneName);
        World = _host.Current!;
    }

    public World World { get; }

    public RewardManager? Rewards => RewardManager.Instance(World);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(Step);
    }

    /// <summary>Steps until the after-battle reports are done; false when they never finish.</summary>
    public bool FinishReports()
    {
        var popups = World.FindFirst<UIPopupsStateMachine>();
        for (int frames = 0; popups is { IsFinished: false } && frames < MaxFrames; frames++)
        {
            World.Step(Step);
            MenuReports.AnswerOpen(World);
            TakeSpin();
        }
        return popups is null or { IsFinished: true };
    }

    /// <summary>Spins the wheel that is shown, lets its cards in and closes the panel; false when it does not end.</summary>
    public bool FinishSpin()
    {
        for (int frames = 0; Rewards is { IsShown: true } && frames < MaxFrames; frames++)
        {
            TakeSpin();
            World.Step(Step);
        }
        return Rewards is not { IsShown: true };
    }

    private double _settle;

    private void TakeSpin()
    {
        if (Rewards is not { IsShown: true, _rouletteWheel: { } wheel } rewards) return;
        if (wheel.SliceCount == 0) return;
        if (!wheel._hasStartedSpinning) { wheel.StartSpin(); _settle = 0; return; }
        if (!wheel.HasFinishedSpinning) return;
        // the cards come a tenth of a second apart: let them all arrive
        _settle += Step;
        if (World.FindFirst<FenwoldTools.UI.RewardSystem.CardManager>() is { } cards && cards.Cards.Any(c => !c.HasArrived) && _settle < 10) return;
        rewards.Close();
    }

    public void Dispose() => _host.Shutdown();
}
