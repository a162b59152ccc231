/*
 * Presses the title's propaganda button and its cloud save and load through command-line flags,
 * and checks the one summary line each run prints. State passes between runs through the data
 * folder, and for the cloud also through a test server started in the process. The propaganda test
 * first writes a save with few recruits using the game's own classes, so the refill has something
 * to show. The remaining tests cover refused arguments and a cloud load without an account.
 */
using System.Text.RegularExpressions;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Storage;
using Trenchline.Server.Tests.Support;
using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

/// <summary>The title's war propaganda and cloud panel run by the real executable without a window.</summary>
public class PropagandaAndCloudRunTests
{
    /// <summary>
    /// Shared by the prepared save and the runs after it, so no time passes between them and
    /// neither recruits nor adverts come back by waiting.
    /// </summary>
    private const string Clock = "2024-05-01T10:00:00";
    private readonly ITestOutputHelper _out;
    public PropagandaAndCloudRunTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Hands back the exit code unchecked, since some callers expect 1 or 2. The environment is for
    /// that child process; null adds nothing.
    /// </summary>
    private (int Exit, string Out) Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args, environment: environment);
        _out.WriteLine(string.Join(" ", args) + "\n" + stdout + stderr);
        return (exit, stdout);
    }

    /// <summary>
    /// Returns the first line with this prefix. The prefix is escaped, so it is matched literally,
    /// and a carriage return that the dot also matches is trimmed to allow exact comparison.
    /// </summary>
    private static string Line(string stdout, string prefix)
    {
        var m = Regex.Match(stdout, "^" + Regex.Escape(prefix) + ".*$", RegexOptions.Multiline);
        Assert.True(m.Success, stdout);
        return m.Value.TrimEnd('\r');
    }

    /// <summary>
    /// Only makes up a unique path. The folder appears when something writes to it, so the tests
    /// check that it exists before deleting it.
    /// </summary>
    private static string TempDir(string what) => Path.Combine(Path.GetTempPath(), $"tl-{what}-" + Guid.NewGuid().ToString("N"));

    /// <summary>A player who left the title with few recruits, as a battle would leave the game's own save.</summary>
    private static void LeaveWith(string dir, int manpower)
    {
        var content = GameContent.Load(Path.Combine(WindowRunner.RepoRoot(), "content"));
        Assert.True(content.Ok, string.Join("\n", content.Problems));
        var log = Log.InMemory().Log;
        var context = GameContent.InstallShared(new GameContext(log, content.Database, dir, GameContent.CreateLayers()) { Clock = FixedAt(Clock) }, contentOk: true);
        var settings = PreferenceSettings.FromEnvironment();
        var data = new DataManager(context, new VerifiedPreferenceStore(new PreferenceStore(Path.Combine(dir, settings.FileName), log), settings), preferences: settings);
        // Load comes before the change, so that Save writes a complete record in which only the
        // recruits were set.
        data.Load();
        data.CurrentManpower = manpower;
        Assert.True(data.Save());
    }

    private static FixedClock FixedAt(string text)
    {
        // A text the clock cannot parse fails the test here instead of running on with some other
        // time.
        Assert.True(FixedClock.TryParse(text, out var clock));
        return clock;
    }

    [Fact]
    public void War_propaganda_without_a_window_uses_an_advert_and_refills_the_recruits_unless_the_advert_is_skipped()
    {
        string dir = TempDir("propaganda");
        try
        {
            LeaveWith(dir, 5);
            // The result words go straight after --propaganda, and with none the flag stands bare.
            // Each press is a new process that finds the count of adverts left in the folder.
            string Press(params string[] result) => Line(Run(null, new[] { "--propaganda" }.Concat(result).Concat(new[] { "--data-dir", dir, "--clock", Clock, "--seed", "4" }).ToArray()).Out, "propaganda: ");
            // A skipped advert pays nothing: the recruits stay at the 5 written above.
            Assert.Equal("propaganda: left=3 reward=no manpower=5", Press("skip"));
            // An advert that fails still counts as watched: the recruits go from 5 to 30, and left
            // drops from 3 to 2.
            Assert.Equal("propaganda: left=2 reward=yes manpower=30", Press("fail"));
            Assert.Equal("propaganda: left=1 reward=yes manpower=30", Press());
            Assert.Equal("propaganda: left=0 reward=yes manpower=30", Press("ok"));
            // none left: the button does nothing until the next comes back
            Assert.Equal("propaganda: left=0 reward=no manpower=30", Press("ok"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("--propaganda", "maybe")]
    [InlineData("--cloud", "upload")]
    public void A_result_or_direction_it_does_not_know_is_refused(string flag, string value)
    {
        var (exit, _) = Run(null, flag, value, "--data-dir", TempDir("flags"));
        Assert.Equal(2, exit);
    }

    [Fact]
    public async Task A_cloud_save_then_load_brings_the_progress_back_through_the_service()
    {
        await using var server = await TestServer.StartAsync();
        string dir = TempDir("cloud");
        // The cloud runs take the service address from the environment, while the battle takes it
        // from --online. Both must name the same server, or the profile made by the battle would
        // be unknown to the cloud.
        var env = new Dictionary<string, string> { ["TRENCHLINE_WEB_SERVICE"] = server.ApiUrl, ["TRENCHLINE_SOCIAL_ACCOUNT"] = "acct-9" };
        try
        {
            // the player posted a battle's score once: the online profile
            Assert.Equal(0, Run(null, "--simulate", "--seconds", "30", "--seed", "2", "--online", server.ApiUrl, "--data-dir", dir).Exit);
            var (saveExit, saved) = Run(env, "--cloud", "save", "--data-dir", dir);
            Assert.Equal(0, saveExit);
            Assert.Matches(new Regex(@"^message: Save success$", RegexOptions.Multiline), saved);
            // Kept for the load below, which must report exactly the same size.
            int bytes = int.Parse(Regex.Match(Line(saved, "cloud: saved "), @"bytes=(\d+)").Groups[1].Value);
            Assert.True(bytes > 500, saved);

            // the progress here moves on: another nation
            Assert.Equal(0, Run(null, "--menu-visit", "--nation", "German", "--data-dir", dir, "--clock", Clock).Exit);
            Assert.Contains("nation=German", Line(Run(null, "--progress", "--data-dir", dir).Out, "progress: "));

            var (loadExit, loaded) = Run(env, "--cloud", "load", "--data-dir", dir);
            Assert.Equal(0, loadExit);
            Assert.Matches(new Regex(@"^message: Load success$", RegexOptions.Multiline), loaded);
            Assert.Matches(new Regex($@"^cloud: loaded bytes={bytes} xp=\d+ waves=\d+ manpower=\d+ nation=American$", RegexOptions.Multiline), loaded);
            // Read by a fresh process, so the loaded progress must have reached the disk and not
            // just the memory of the run that loaded it.
            Assert.Contains("nation=American", Line(Run(null, "--progress", "--data-dir", dir).Out, "progress: "));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Without_an_account_set_the_cloud_says_logging_in_is_not_available()
    {
        string dir = TempDir("cloud");
        try
        {
            var env = new Dictionary<string, string> { ["TRENCHLINE_SOCIAL_ACCOUNT"] = "" };
            var (exit, stdout) = Run(env, "--cloud", "load", "--data-dir", dir);
            // Exit code 1 marks a run that could not do its work, as against 2 for arguments that
            // are refused.
            Assert.Equal(1, exit);
            Assert.Equal("cloud: error Logging in is not available on this machine", Line(stdout, "cloud: "));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
