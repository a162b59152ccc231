using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The player's hands on the title's after-battle reports, for the runs without a window: each report that is
/// open is answered as a player would (a level-up popup closed, the battle report closed once its bar is done, the
/// mission and high-score reports closed). The daily wheel is left to the caller.
/// </summary>
public static class MenuReports
{
    public static void AnswerOpen(World world)
    {
        foreach (var report in world.FindAll<BattleReportView>())
        {
            if (report._gainLevelPopup is { IsShown: true } popup) popup.Close();
            if (report is { IsShown: true, IsComplete: true }) report.Close();
        }
        if (world.FindFirst<UIMissionReport>() is { _container.ActiveSelf: true } mission) mission.Close();
        foreach (var scores in world.FindAll<HighScores.HighScoreReportView>(includeInactive: true))
            if (scores.IsOpen) scores.Close();
    }
}
