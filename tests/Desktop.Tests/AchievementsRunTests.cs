/*
 * Runs the desktop program three times over one fresh data folder: the achievements list, a
 * simulated battle of 300 seconds, then the list again. The folder carries the battle's results
 * from one run to the next, so the order of the runs is the test itself. Achievements parses each
 * printed list into a dictionary by name for comparison.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

/// <summary>--achievements over a data folder before and after a headless battle kept in it.</summary>
public class AchievementsRunTests
{
    private readonly ITestOutputHelper _out;
    public AchievementsRunTests(ITestOutputHelper output) => _out = output;

    private Dictionary<string, (bool Awarded, int Percent)> Achievements(string dir)
    {
        var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--achievements", "--data-dir", dir, "--clock", "2024-05-08T10:00:00" });
        _out.WriteLine(stdout + stderr);
        Assert.True(exit == 0, stderr);
        // The line "achievement: Kills 10 awarded=yes progress=100%" becomes the key "Kills 10"
        // with (true, 100). A changed output format matches nothing and fails at the check below,
        // and a name printed twice makes ToDictionary throw.
        var lines = Regex.Matches(stdout, @"^achievement: (.+) awarded=(yes|no) progress=(\d+)%$", RegexOptions.Multiline);
        Assert.NotEmpty(lines);
        return lines.ToDictionary(m => m.Groups[1].Value, m => (m.Groups[2].Value == "yes", int.Parse(m.Groups[3].Value)));
    }

    [Fact]
    public void A_battle_kept_in_the_data_folder_shows_as_progress_and_awards_on_the_next_title()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tl-achievements-" + Guid.NewGuid().ToString("N"));
        try
        {
            var fresh = Achievements(dir);
            Assert.All(fresh.Where(a => a.Key.StartsWith("Kills") || a.Key.StartsWith("Waves")), a => Assert.Equal((false, 0), a.Value));

            var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet",
                new[] { "--simulate", "--seconds", "300", "--seed", "3", "--auto-buy", "--data-dir", dir, "--clock", "2024-05-08T09:00:00" });
            Assert.True(exit == 0, stdout + stderr);

            var after = Achievements(dir);
            Assert.Equal(fresh.Keys, after.Keys);
            Assert.Equal((true, 100), after["Kills 10"]);
            Assert.Equal((true, 100), after["Waves 10"]);
            // Bounds rather than exact counts: the battle must have moved these on without
            // finishing them, which is why the award is still expected to be missing.
            Assert.InRange(after["Kills 100"].Percent, 11, 99);
            Assert.InRange(after["Waves 100"].Percent, 1, 99);
            Assert.False(after["Kills 100"].Awarded);
            // counted again in every battle: back at 0 on the title
            Assert.Equal(0, after["Battle kills 75"].Percent);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
