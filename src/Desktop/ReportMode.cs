using System.Globalization;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>
/// --report: the title without a window over the data folder's progress, playing its after-battle popups as a
/// player who answers each at once: the battle report runs to its end (every level-up pop-up closed as it
/// shows), the mission and high-score reports are closed, the reward wheel is spun and put away. Prints
/// "report: kills=K waves=W xp=X levels=L" (the battle's figures the report showed, zeros when there was nothing
/// new to report) and saves.
/// </summary>
public sealed class ReportMode : IDesktopMode
{
    private const int MaxFrames = 60 * 60 * 60;

    public int Priority => 23;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--report", FlagValue.None, "play the title's after-battle reports without a window (with --data-dir), every popup answered; print the battle report's figures and save"),
    };

    public int? RunHeadless(DesktopRun run)
    {
        if (!run.ContentUsable()) return 1;
        var data = SavedProgress.Install(run);
        using var title = new TitleWithoutWindow(run);
        var world = title.World;
        var popups = world.FindFirst<UIPopupsStateMachine>();
        var report = world.FindFirst<BattleReportView>(includeInactive: true);
        if (popups is null || report is null)
        {
            Console.Error.WriteLine("error: the title has no after-battle reports");
            return 1;
        }

        var hands = new Hands(world, report);
        int frames = 0;
        while (!popups.IsFinished && frames++ < MaxFrames)
        {
            world.Step(TitleWithoutWindow.Step);
            hands.Answer();
        }
        if (!popups.IsFinished)
        {
            Console.Error.WriteLine("error: the after-battle reports did not finish");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"report: kills={hands.Kills} waves={hands.Waves} xp={hands.Xp} levels={report.LevelsShown}"));
        bool saved = data.Save();
        return saved || data.Store is null ? 0 : 1;
    }

    /// <summary>A player who takes every popup as it comes, and what the battle report showed him.</summary>
    private sealed class Hands
    {
        private readonly World _world;
        private readonly BattleReportView _report;

        public Hands(World world, BattleReportView report)
        {
            _world = world;
            _report = report;
            report.OnReportComplete.Add(() =>
            {
                Kills = Figure(report.txtKills?.Text);
                Waves = Figure(report.txtWaves?.Text);
                Xp = Figure(report.txtXp?.Text);
            });
        }

        public int Kills { get; private set; }
        public int Waves { get; private set; }
        public int Xp { get; private set; }

        public void Answer()
        {
            // the battle report's OK, as the player presses it
            if (_report is { IsShown: true, IsComplete: true } && _report._gainLevelPopup is not { IsShown: true }) _report._exitButton?.PerformClick();
            MenuReports.AnswerOpen(_world);
            if (RewardManager.Instance(_world) is { IsShown: true } rewards && rewards._rouletteWheel is { } wheel)
            {
                if (!wheel._hasStartedSpinning && wheel.SliceCount > 0) wheel.StartSpin();
                else if (wheel.HasFinishedSpinning) rewards.Close();
            }
        }

        // "+12" and "12" alike
        private static int Figure(string? text) => int.TryParse(text?.TrimStart('+'), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
