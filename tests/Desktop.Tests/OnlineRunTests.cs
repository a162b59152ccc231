/*
 * Plays a short seeded battle with --online and checks what the game prints about posting its
 * score, either against a test server started in the process or against a port where nothing
 * listens. The parsed waves, position and user id are then compared with what the server returns
 * and with the files left in the data folder. Both runs of the first test share that folder, which
 * is how the second comes to post as the same user.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Trenchline.Server.Tests.Support;
using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

/// <summary>--simulate ... --online URL: the battle's score posted through the high-score report by the real executable.</summary>
public class OnlineRunTests
{
    private readonly ITestOutputHelper _out;
    public OnlineRunTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Returns the exit code without asserting it, because one test expects success and the other a
    /// failure. Standard error goes only to the test log.
    /// </summary>
    private (int Exit, string Out) Simulate(string apiUrl, string dataDir)
    {
        var args = new List<string> { "--simulate", "--seconds", "30", "--seed", "2", "--online", apiUrl, "--data-dir", dataDir };
        var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        _out.WriteLine(stdout + stderr);
        return (exit, stdout);
    }

    private static (int Waves, int Position, string User) Posted(string stdout)
    {
        // The user must be 36 characters of lowercase hex digits and hyphens, the length of a GUID
        // in text form.
        var m = Regex.Match(stdout, @"^online: posted waves=(\d+) position=(\d+) user=([0-9a-f-]{36})$", RegexOptions.Multiline);
        Assert.True(m.Success, stdout);
        var nearby = Regex.Match(stdout, @"^online: nearby (\d+) rows around (\d+)$", RegexOptions.Multiline);
        Assert.True(nearby.Success, stdout);
        // The nearby list has to be centred on the position just posted: position=2 needs "around
        // 2".
        Assert.Equal(m.Groups[2].Value, nearby.Groups[2].Value);
        // the report's lines come before the last line, the only one that differs between runs
        Assert.True(stdout.IndexOf("online: nearby", StringComparison.Ordinal) < stdout.IndexOf("speed: ", StringComparison.Ordinal), stdout);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), m.Groups[3].Value);
    }

    [Fact]
    public async Task Two_runs_on_one_data_folder_post_as_one_user_and_the_profile_lives_in_the_saved_progress()
    {
        await using var server = await TestServer.StartAsync();
        string dir = Path.Combine(Path.GetTempPath(), "tl-online-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit1, out1) = Simulate(server.ApiUrl, dir);
            Assert.Equal(0, exit1);
            var first = Posted(out1);
            var (exit2, out2) = Simulate(server.ApiUrl, dir);
            Assert.Equal(0, exit2);
            var second = Posted(out2);

            Assert.Equal(first.User, second.User);
            Assert.Equal(first.Waves, second.Waves); // one seed, one battle
            using (var http = new HttpClient())
            {
                using var users = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(server.ApiUrl));
                // Two posts but one user: the second run reused the saved id instead of
                // registering again.
                Assert.Equal(1, users.RootElement.GetArrayLength());
                using var scores = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(server.ApiUrl + "scores/1/100"));
                // The scores do not merge, although both runs reach the same waves: one row for
                // each post.
                Assert.Equal(2, scores.RootElement.GetArrayLength());
            }
            // the user id in the saved record, the login beside it
            Assert.Contains(first.User, File.ReadAllText(Path.Combine(dir, "preferences.json")));
            Assert.True(File.Exists(Path.Combine(dir, "online-login.json")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_service_that_cannot_be_reached_fails_the_run_with_its_reason()
    {
        // Port 0 lets the system pick an unused port. Stopping the listener leaves a number on
        // which a connection should be refused, without a fixed port that something else on the
        // machine might hold.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        int port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        string dir = Path.Combine(Path.GetTempPath(), "tl-online-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, stdout) = Simulate($"http://127.0.0.1:{port}/api/user/", dir);
            // Exit code 1 shows that the failed post decides the result of the run.
            Assert.Equal(1, exit);
            Assert.Matches(new Regex(@"^online: error transfer failed: ", RegexOptions.Multiline), stdout);
            Assert.DoesNotContain("online: posted", stdout);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
