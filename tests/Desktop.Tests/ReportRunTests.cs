/*
 * Plays a headless battle, then runs --report on the same data folder and compares its figures
 * with the saved progress and the level table from the game's content. A second --report must find
 * nothing new, and the progress must be the same as before. Each step is a separate process
 * started by Game, so the folder alone carries what has and has not been reported.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using FenwoldDevelopment.TopDownGame;
using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

/// <summary>--report after a headless battle on the same data folder: the title's reports played through without a window.</summary>
public class ReportRunTests
{
    private readonly ITestOutputHelper _out;
    public ReportRunTests(ITestOutputHelper output) => _out = output;

    /// <summary>The game with no score service to reach (the high-score report then says so and is closed).</summary>
    private (int Exit, string Out, string Err) Game(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = WindowRunner.RepoRoot() };
        psi.ArgumentList.Add(WindowRunner.DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set on the child's start info, so the test process and its other children keep their own
        // environment.
        psi.Environment["TRENCHLINE_WEB_SERVICE"] = "http://127.0.0.1:9/api/user/";
        using var proc = Process.Start(psi)!;
        // Both streams are read while the game runs. Waiting for the exit first could hang, as a
        // child blocks once a pipe it writes to is full.
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(180_000))
        {
            // Takes the child processes down too, so none is left holding the data folder when the
            // test deletes it.
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        _out.WriteLine(string.Join(" ", args) + "\n" + stdout.Result + stderr.Result);
        return (proc.ExitCode, stdout.Result, stderr.Result);
    }

    private static Match Line(string stdout, string pattern)
    {
        // Multiline makes ^ and $ work on each line. On no match the whole output becomes the
        // failure text.
        var m = Regex.Match(stdout, pattern, RegexOptions.Multiline);
        Assert.True(m.Success, stdout);
        return m;
    }

    [Fact]
    public void A_battle_is_reported_once_with_its_figures_and_a_level_per_threshold_crossed_then_nothing_is_left_to_report()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tl-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            var battle = Game("--simulate", "--seconds", "400", "--seed", "4", "--auto-buy", "--data-dir", dir);
            Assert.Equal(0, battle.Exit);
            var progress = Line(Game("--progress", "--data-dir", dir).Out, @"^progress: xp=(\d+) waves=(\d+)");
            int xp = int.Parse(progress.Groups[1].Value), waves = int.Parse(progress.Groups[2].Value);
            // Guards the level check below, which would prove little with no threshold crossed.
            Assert.True(xp >= 25, "the battle should gain the player a level: xp " + xp);

            var first = Game("--report", "--data-dir", dir, "--seed", "4");
            Assert.True(first.Exit == 0, first.Err);
            var report = Line(first.Out, @"^report: kills=(\d+) waves=(\d+) xp=(\d+) levels=(\d+)$");
            // a first battle: its figures are the lifetime's; a kill and a wave are a point of experience each
            Assert.Equal(waves, int.Parse(report.Groups[2].Value));
            // The folder was new, so the lifetime experience equals the gain of this one battle.
            Assert.Equal(xp, int.Parse(report.Groups[3].Value));
            // With one point per kill and per wave, xp=30 and waves=4 leave 26 kills.
            Assert.Equal(xp - waves, int.Parse(report.Groups[1].Value));
            var content = GameContent.Load(Path.Combine(WindowRunner.RepoRoot(), "content"));
            var table = content.Database.First<TopDownGameLevelXpRequirements>()!;
            // Counts levels gained, not the level reached: from level 1 to level 3 would be
            // levels=2.
            Assert.Equal(table.GetLevel(xp) - table.GetLevel(0), int.Parse(report.Groups[4].Value));

            var second = Game("--report", "--data-dir", dir, "--seed", "4");
            Assert.True(second.Exit == 0, second.Err);
            Line(second.Out, @"^report: kills=0 waves=0 xp=0 levels=0$");
            // Compares the whole matched text, so neither experience nor waves may move when a
            // battle is reported.
            Assert.Equal(progress.Value, Line(Game("--progress", "--data-dir", dir).Out, @"^progress: xp=(\d+) waves=(\d+)").Value);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
