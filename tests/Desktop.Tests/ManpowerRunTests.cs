using System.Text.RegularExpressions;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Storage;
using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

/// <summary>Title visits without a window over days of a fixed clock: the recruits that arrive between them.</summary>
public class ManpowerRunTests
{
    private readonly ITestOutputHelper _out;
    public ManpowerRunTests(ITestOutputHelper output) => _out = output;

    private string Visit(string dir, string clock)
    {
        var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--manpower", "--data-dir", dir, "--clock", clock, "--seed", "3" });
        _out.WriteLine("--clock " + clock + "\n" + stdout + stderr);
        Assert.True(exit == 0, stderr);
        var line = Regex.Match(stdout, @"^manpower: (.+) next (\S+)$", RegexOptions.Multiline);
        Assert.True(line.Success, stdout);
        return line.Groups[1].Value + " | " + line.Groups[2].Value;
    }

    /// <summary>A player who left the title at 10:00 with 21 recruits (the game's own save, as a battle would leave it).</summary>
    private static void LeaveWith(string dir, int manpower)
    {
        var root = WindowRunner.RepoRoot();
        var content = GameContent.Load(Path.Combine(root, "content"));
        Assert.True(content.Ok, string.Join("\n", content.Problems));
        var log = Log.InMemory().Log;
        var context = GameContent.InstallShared(new GameContext(log, content.Database, dir, GameContent.CreateLayers()) { Clock = new FixedClock(new DateTime(2024, 5, 1, 10, 0, 0)) }, contentOk: true);
        var settings = PreferenceSettings.FromEnvironment();
        var store = new VerifiedPreferenceStore(new PreferenceStore(Path.Combine(dir, settings.FileName), log), settings);
        var data = new DataManager(context, store, preferences: settings);
        data.Load();
        data.CurrentManpower = manpower;
        Assert.True(data.Save());
    }

    [Fact]
    public void Title_visits_across_fixed_clocks_refill_the_pool_to_30()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tl-manpower-" + Guid.NewGuid().ToString("N"));
        try
        {
            LeaveWith(dir, 21);
            Assert.Equal("21/30 | 00:15:00", Visit(dir, "2024-05-01T10:00:00"));
            // five minutes on: a third of the next recruit
            Assert.Equal("21/30 | 00:10:00", Visit(dir, "2024-05-01T10:05:00"));
            // twenty minutes on: one has come, and a third of the next
            Assert.Equal("22/30  (+1) | 00:10:00", Visit(dir, "2024-05-01T10:20:00"));
            // the clock set back an hour gives nothing, and takes nothing
            Assert.Equal("22/30 | 00:10:00", Visit(dir, "2024-05-01T09:20:00"));
            // a night away: full, and no further
            Assert.Equal("30/30  (+8) | 00:00:00", Visit(dir, "2024-05-02T08:00:00"));
            Assert.Equal("30/30 | 00:00:00", Visit(dir, "2024-05-03T08:00:00"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
