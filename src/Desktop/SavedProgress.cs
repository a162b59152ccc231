using FenwoldDevelopment.TopDownGame;
using FenwoldTools.UI;

namespace Trenchline.Desktop;

/// <summary>The saved progress of a run: opened over the data folder, and message boxes answered on the console when there is no window.</summary>
internal static class SavedProgress
{
    /// <summary>
    /// Loads the progress of the data folder and makes it the game's; its message boxes (a damaged save, a newer
    /// version) are printed and answered on the console, as a run without a window has nobody to click them.
    /// </summary>
    public static DataManager Install(DesktopRun run)
    {
        AnswerOnConsole(run);
        return DataManager.OpenDataFolder(run.Context).Install();
    }

    /// <summary>Prints every box as "message: TITLE" and answers it as --answer says.</summary>
    private static void AnswerOnConsole(DesktopRun run)
    {
        bool accept = run.Flags.Value("--answer") != "cancel";
        MessageBoxQueue.Instance(run.Context).Answerer = request =>
        {
            Console.WriteLine("message: " + request.Title);
            return accept;
        };
    }

    public static string StatusLine(DataManager data) =>
        $"save: status={data.Status.ToString().ToLowerInvariant()} file={data.FilePath ?? "none"} backup={data.BackupPath ?? "none"}";

    public static string ProgressLine(DataManager data) =>
        $"progress: xp={data.Statistics.Xp} waves={data.Statistics.WavesPassed} manpower={data.CurrentManpower} nation={data.DataReadOnly.PlayerNation} streak={data.LoginStreak} index={data.MissionIndex}";
}
