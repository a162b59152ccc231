using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Trenchline.Engine.Services;

/// <summary>
/// Usage analytics kept on this machine only: each custom event (a name and a parameter map) becomes one
/// JSON line appended to a file in the data folder. <see cref="Record"/> only formats and queues the line;
/// a background task appends queued lines in batches, so a frame never waits on the disk. Nothing is sent anywhere.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly ConcurrentQueue<string> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _fileGate = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _writer;
    private readonly Log _log;
    private readonly Func<DateTime> _now;
    private bool _reportedFailure;
    private bool _disposed;
    private long _recorded, _written;

    public AnalyticsService(string filePath, Log log, TimeSpan? flushInterval = null, int batchSize = 32, Func<DateTime>? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _now = clock ?? (() => DateTime.UtcNow);
        FlushInterval = flushInterval ?? TimeSpan.FromSeconds(2);
        BatchSize = Math.Max(1, batchSize);
        _writer = Task.Run(WriteLoop);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Installs the context's service, writing to the file in its data folder (program start).</summary>
    public static AnalyticsService Install(GameContext context) =>
        context.Services.Install(new AnalyticsService(Path.Combine(context.DataDirectory, DefaultFileName), context.Log));

    /// <summary>The context's installed service; fails when the program start installed none.</summary>
    public static AnalyticsService Instance(GameContext context) => context.Services.Get<AnalyticsService>();

    public string FilePath { get; }
    public TimeSpan FlushInterval { get; }
    public int BatchSize { get; }

    /// <summary>The player's opt-out: while false, events are dropped.</summary>
    public bool Enabled { get; set; } = true;

    public long RecordedCount => Interlocked.Read(ref _recorded);
    public long WrittenCount => Interlocked.Read(ref _written);

    /// <summary>Queues an event. Parameter values may be texts, numbers, flags or null; anything else is written as its text.</summary>
    public void Record(string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (!Enabled || _disposed) return;
        _queue.Enqueue(FormatLine(name, parameters));
        Interlocked.Increment(ref _recorded);
        if (_queue.Count >= BatchSize) _wake.Release();
    }

    /// <summary>Writes everything queued now, on the calling thread (shutdown, tests).</summary>
    public void Flush() => WriteQueued();

    private string FormatLine(string name, IReadOnlyDictionary<string, object?>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _now().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            if (parameters is { Count: > 0 })
            {
                w.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IFormattable fm: w.WriteStringValue(fm.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    private async Task WriteLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            try { await _wake.WaitAsync(FlushInterval, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            WriteQueued();
        }
    }

    private void WriteQueued()
    {
        lock (_fileGate)
        {
            if (_queue.IsEmpty) return;
            var sb = new StringBuilder();
            int n = 0;
            while (_queue.TryDequeue(out var line)) { sb.Append(line).Append('\n'); n++; }
            try
            {
                var dir = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                fs.Write(Encoding.UTF8.GetBytes(sb.ToString()));
                Interlocked.Add(ref _written, n);
                _reportedFailure = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // analytics must never disturb the game: report once, drop the batch
                if (!_reportedFailure) _log.Warning($"analytics: could not write {FilePath}: {ex.Message}");
                _reportedFailure = true;
            }
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => WriteQueued();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        _stop.Cancel();
        try { _writer.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        WriteQueued();
        _stop.Dispose();
        _wake.Dispose();
    }
}
