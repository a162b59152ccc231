/*
 * Starts the real game in --save-soak mode, where it saves over and over and prints a line after
 * each save, and then kills it, damages its file or starts a rival copy. Child wraps such a
 * process: a background reader queues its lines, and the test takes them out through ReadStart,
 * WaitForSaves and Kill. Experience rises by one with each save, so the number found at the next
 * start tells which save survived. ReadStart comes first, and LastSaved is final only after Kill.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

/// <summary>
/// The saved progress against the worst a player's machine does: a process killed at any moment while it
/// saves, a file cut short, a second copy of the game on the same folder.
/// </summary>
public class SaveKillTests
{
    private readonly ITestOutputHelper _out;
    public SaveKillTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Four lanes of 25 kills give the 100 kills the first test expects.
    /// </summary>
    private const int Lanes = 4;
    private const int KillsPerLane = 25;

    [Fact]
    public void A_save_killed_at_any_moment_loses_nothing_but_the_save_in_flight()
    {
        var results = new ConcurrentBag<LaneResult>();
        // Each lane has its own folder and Child, so the lanes share nothing but the bag, which is
        // built for concurrent adds.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => results.Add(RunLane(lane)));

        int kills = results.Sum(r => r.Kills);
        _out.WriteLine($"kills: {kills} in {Lanes} folders; restarts that loaded cleanly: {results.Sum(r => r.CleanRestarts)}; " +
                       $"held the last reported save: {results.Sum(r => r.HeldLast)}; held one more (killed after the save, before its line): {results.Sum(r => r.HeldOneMore)}; " +
                       $"saves reported: {results.Sum(r => r.Saves)}; saves per run: {results.Min(r => r.MinSavesPerRun)} to {results.Max(r => r.MaxSavesPerRun)}");
        // Problems are gathered during the run and asserted here, so one bad restart does not hide
        // the later ones.
        foreach (var r in results) Assert.True(r.Problems.Count == 0, string.Join("\n", r.Problems));
        Assert.Equal(Lanes * KillsPerLane, kills);
        // Each kill is followed by exactly one checked restart, which is why the two totals must
        // match.
        Assert.Equal(kills, results.Sum(r => r.CleanRestarts));
    }

    private sealed class LaneResult
    {
        public int Kills, CleanRestarts, HeldLast, HeldOneMore, Saves;
        /// <summary>
        /// Starts at the largest int so that the first run always replaces it.
        /// </summary>
        public int MinSavesPerRun = int.MaxValue, MaxSavesPerRun;
        public readonly List<string> Problems = new();
    }

    private static LaneResult RunLane(int lane)
    {
        var result = new LaneResult();
        // The fixed seed repeats a lane's waits, and each lane has different ones. The exact
        // instant of a kill still depends on the machine.
        var random = new Random(1000 + lane);
        string dir = NewFolder();
        try
        {
            // Null until the first kill, so the first start on the empty folder is not checked as
            // a restart.
            int? lastReported = null;
            // One start more than there are kills: the last one only verifies the 25th kill and
            // then leaves the loop.
            for (int kill = 0; kill <= KillsPerLane; kill++)
            {
                using var child = new Child("--save-soak", "--data-dir", dir);
                var (status, xp, messages) = child.ReadStart();
                if (lastReported is { } last)
                {
                    // every restart: no box, a clean load, the last reported save or the one after it
                    if (messages.Count == 0 && status == "loaded") result.CleanRestarts++;
                    else result.Problems.Add($"lane {lane} restart {kill}: status={status} messages={string.Join(",", messages)}");
                    // A save reaches the disk before its line is printed. With 40 reported, 40 and
                    // 41 are both right, while 39 means a lost save and 42 an unexplained one.
                    if (xp == last) result.HeldLast++;
                    else if (xp == last + 1) result.HeldOneMore++;
                    else result.Problems.Add($"lane {lane} restart {kill}: xp={xp}, last reported {last}");
                }
                if (kill == KillsPerLane) break;
                int before = xp;
                // Waits for 0 to 39 saves and then 0 to 11 milliseconds more, so the kills land at
                // different points of a save.
                int wait = random.Next(0, 40);
                var seen = child.WaitForSaves(wait);
                Thread.Sleep(random.Next(0, 12));
                child.Kill();
                // Must follow Kill, which reads the lines still queued. If no save was reported,
                // the experience read at the start stands, and the run counts 0 saves.
                int reported = child.LastSaved() ?? before;
                int runSaves = reported - before;
                result.Saves += runSaves;
                result.MinSavesPerRun = Math.Min(result.MinSavesPerRun, runSaves);
                result.MaxSavesPerRun = Math.Max(result.MaxSavesPerRun, runSaves);
                lastReported = reported;
                result.Kills++;
                // Fewer saves than asked for means the output ended or stalled before the kill, so
                // that run did not test what it should.
                if (seen < wait) result.Problems.Add($"lane {lane} run {kill}: the soak stopped after {seen} saves: {child.Errors}");
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
        return result;
    }

    [Fact]
    public void A_save_cut_in_half_is_moved_aside_unchanged_and_the_backup_restored()
    {
        string dir = NewFolder();
        try
        {
            // Five saves on a new folder bring the experience to 5, and the backup holds the save
            // before it, with 4.
            var (exit, _, err) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--save-soak", "--saves", "5", "--data-dir", dir });
            Assert.True(exit == 0, err);
            string file = Path.Combine(dir, "preferences.json");
            var whole = File.ReadAllBytes(file);
            var half = whole[..(whole.Length / 2)];
            File.WriteAllBytes(file, half);

            var (code, stdout, _) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--progress", "--data-dir", dir });
            _out.WriteLine(stdout);
            Assert.Equal(0, code);
            Assert.DoesNotContain("message:", stdout);
            Assert.Contains("save: status=restored", stdout);
            Assert.Contains("progress: xp=4 ", stdout); // the save before the torn one
            // Single fails if the damaged file was not set aside, or was set aside more than once.
            var aside = Directory.GetFiles(dir, "preferences.json.unreadable-*").Single();
            Assert.Equal(half, File.ReadAllBytes(aside));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_it_is_in_use_and_writes_nothing()
    {
        string dir = NewFolder();
        try
        {
            using var first = new Child("--save-soak", "--data-dir", dir);
            first.ReadStart();
            // Three saves prove the first copy is running and holds the folder before the second
            // one starts.
            Assert.True(first.WaitForSaves(3) >= 3);
            var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--save-soak", "--saves", "3", "--data-dir", dir });
            _out.WriteLine(stdout + stderr);
            Assert.Contains("message: Data folder in use", stdout);
            Assert.DoesNotContain("saved:", stdout);
            Assert.NotEqual(0, exit);
            Assert.True(first.WaitForSaves(5) >= 5); // the first copy keeps saving
            // The first copy has to be gone before --progress can open the folder.
            first.Kill();
            int last = first.LastSaved()!.Value;

            var (_, progress, _) = WindowRunner.Run(Array.Empty<string>(), "dotnet", new[] { "--progress", "--data-dir", dir });
            var xp = int.Parse(Regex.Match(progress, @"progress: xp=(\d+)").Groups[1].Value);
            // The kill may fall between a save and its line, so one above the last reported value
            // is accepted.
            Assert.InRange(xp, last, last + 1);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tl-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The game started headless, its lines read as they come.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Filled by the process's output event and emptied by the test's thread, hence a blocking
        /// collection.
        /// </summary>
        private readonly BlockingCollection<string> _lines = new();
        /// <summary>
        /// Kept only to show in the exception when no progress line arrives.
        /// </summary>
        private readonly List<string> _read = new();
        private readonly System.Text.StringBuilder _errors = new();
        private int? _lastSaved;

        public Child(params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = WindowRunner.RepoRoot() };
            psi.ArgumentList.Add(WindowRunner.DesktopDll());
            foreach (var a in args) psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            // A null Data marks the end of the output. Completing the collection then lets a
            // waiting reader return at once instead of sitting out its timeout.
            _process.OutputDataReceived += (_, e) => { if (e.Data is null) _lines.CompleteAdding(); else _lines.Add(e.Data); };
            // Error lines arrive on another thread than the one reading Errors, so both take the
            // same lock.
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_errors) _errors.AppendLine(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Errors { get { lock (_errors) return _errors.ToString(); } }

        private string? Next(TimeSpan timeout)
        {
            // Null means either that the time ran out or that the output has ended; callers treat
            // both as no more lines.
            if (!_lines.TryTake(out var line, timeout)) return null;
            _read.Add(line);
            var m = Regex.Match(line, @"^saved: xp=(\d+)$");
            // Changes only when a line is taken out here, so saves still in the queue are not yet
            // counted.
            if (m.Success) _lastSaved = int.Parse(m.Groups[1].Value);
            return line;
        }

        /// <summary>The load's lines: status, experience, and any boxes shown before them.</summary>
        public (string Status, int Xp, List<string> Messages) ReadStart()
        {
            var messages = new List<string>();
            string status = "";
            // The status is picked up on the way, and the progress line ends the search. Lines
            // after it stay queued for WaitForSaves.
            while (Next(TimeSpan.FromSeconds(60)) is { } line)
            {
                if (line.StartsWith("message: ")) messages.Add(line);
                else if (line.StartsWith("save: status=")) status = line["save: status=".Length..].Split(' ')[0];
                else if (line.StartsWith("progress: xp=")) return (status, int.Parse(Regex.Match(line, @"xp=(\d+)").Groups[1].Value), messages);
            }
            throw new InvalidOperationException("the soak printed no progress: " + string.Join("\n", _read) + Errors);
        }

        /// <summary>Waits for this many more saves; returns how many came.</summary>
        public int WaitForSaves(int count)
        {
            // The 30 seconds apply to each line, not to the whole wait. A count of 0 returns
            // without reading anything.
            int seen = 0;
            while (seen < count && Next(TimeSpan.FromSeconds(30)) is { } line)
                if (line.StartsWith("saved: ")) seen++;
            return seen;
        }

        public void Kill()
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // Without a timeout this also waits until the redirected output has been handled to
            // its end, so the loop below finds every line already queued.
            _process.WaitForExit();
            // every complete line it wrote before it died
            while (Next(TimeSpan.FromMilliseconds(200)) is not null) { }
        }

        public int? LastSaved() => _lastSaved;

        public void Dispose()
        {
            // Ends a child the test left running, such as the last start of a lane. It happens
            // before the finally block deletes the folder, as the child is declared inside the
            // try.
            if (!_process.HasExited) Kill();
            _process.Dispose();
        }
    }
}
