/*
 * Checks the analytics service through the file it writes: events are recorded, the service is
 * disposed or left to write a full batch, and the JSON lines are read back. Each test works in a
 * temporary folder of its own, and the last one reaches the service through PortalStatistics.
 */
using System.Diagnostics;
using System.Text.Json;
using Trenchline.Engine.Services;

namespace Trenchline.Engine.Tests.Services;

public sealed class AnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name keeps tests from sharing a
    /// file. The folder is not created here; the service has to do that when it writes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tl-analytics-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "analytics.jsonl");

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static DateTime Clock() => new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Events_are_appended_as_json_lines_with_their_parameters()
    {
        // Nothing calls for a flush, so leaving the using block must write the queued events
        // before the file is read.
        using (var analytics = new AnalyticsService(FilePath, Log.InMemory().Log, clock: Clock))
        {
            analytics.Record("Entered level Menu");
            analytics.Record("Watched ad", new Dictionary<string, object?> { ["Ads watched before"] = 2, ["Platform"] = "Linux" });
        }
        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(new[]
        {
            "{\"time\":\"2024-05-01T12:00:00.000Z\",\"event\":\"Entered level Menu\"}",
            "{\"time\":\"2024-05-01T12:00:00.000Z\",\"event\":\"Watched ad\",\"parameters\":{\"Ads watched before\":2,\"Platform\":\"Linux\"}}",
        }, lines);
    }

    [Fact]
    public void A_full_batch_is_written_in_the_background_without_a_flush()
    {
        // The ten-minute interval keeps the timer out of the test, so the third event filling the
        // batch must be what starts the write.
        using var analytics = new AnalyticsService(FilePath, Log.InMemory().Log, flushInterval: TimeSpan.FromMinutes(10), batchSize: 3);
        for (int i = 0; i < 3; i++) analytics.Record("Bought soldier", new Dictionary<string, object?> { ["Soldier type"] = "Rifleman" });
        // The write happens on another thread, so the loop polls for up to ten seconds and stops
        // as soon as three events are counted.
        var clock = Stopwatch.StartNew();
        while (analytics.WrittenCount < 3 && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.Equal(3, analytics.WrittenCount);
        Assert.All(File.ReadAllLines(FilePath), l => Assert.Equal("Bought soldier", JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }

    [Fact]
    public void Opting_out_records_nothing_and_a_later_run_appends()
    {
        using (var first = new AnalyticsService(FilePath, Log.InMemory().Log))
        {
            first.Record("one");
            // Switching off affects later calls only: "one" was recorded before it and still
            // reaches the file.
            first.Enabled = false;
            first.Record("dropped");
        }
        using (var second = new AnalyticsService(FilePath, Log.InMemory().Log)) second.Record("two");
        var events = File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(new[] { "one", "two" }, events);
    }

    [Fact]
    public void Portal_statistics_go_to_the_log_and_the_analytics_file()
    {
        var (log, sink) = Log.InMemory();
        using (var analytics = new AnalyticsService(FilePath, log))
            new PortalStatistics(log, analytics).UpdateScore(12, "waves passed");
        Assert.Contains("portal statistic \"waves passed\" = 12", sink.Texts(LogLevel.Information));
        // Single also fails the test if the update wrote more than one event.
        var p = JsonDocument.Parse(File.ReadAllLines(FilePath).Single()).RootElement.GetProperty("parameters");
        Assert.Equal(("waves passed", 12), (p.GetProperty("name").GetString(), p.GetProperty("value").GetInt32()));
    }
}
