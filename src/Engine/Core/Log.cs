using System.Runtime.CompilerServices;

namespace Trenchline.Engine;

public enum LogLevel { Information, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>The platform log. Sinks receive every entry; tests attach a <see cref="MemoryLogSink"/> and assert on texts.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();

    public Log(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Information, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    // an interpolated text is only built when some sink takes its level
    public void Info([InterpolatedStringHandlerArgument("")] ref InfoText text) { if (text.Enabled) Write(LogLevel.Information, text.ToStringAndClear()); }
    public void Warning([InterpolatedStringHandlerArgument("")] ref WarningText text) { if (text.Enabled) Write(LogLevel.Warning, text.ToStringAndClear()); }

    /// <summary>Whether an entry of the level would reach any sink.</summary>
    public bool IsEnabled(LogLevel level)
    {
        if (level < MinimumLevel) return false;
        for (int i = 0; i < _sinks.Count; i++) if (_sinks[i].Takes(level)) return true;
        return false;
    }

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, text);
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(entry);
    }

    /// <summary>An information text, formatted only when the log takes information.</summary>
    [InterpolatedStringHandler]
    public ref struct InfoText
    {
        private DefaultInterpolatedStringHandler _text;
        public readonly bool Enabled;

        public InfoText(int literalLength, int formattedCount, Log log, out bool enabled)
        {
            Enabled = enabled = log.IsEnabled(LogLevel.Information);
            _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string s) => _text.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
        public string ToStringAndClear() => _text.ToStringAndClear();
    }

    /// <summary>A warning text, formatted only when the log takes warnings.</summary>
    [InterpolatedStringHandler]
    public ref struct WarningText
    {
        private DefaultInterpolatedStringHandler _text;
        public readonly bool Enabled;

        public WarningText(int literalLength, int formattedCount, Log log, out bool enabled)
        {
            Enabled = enabled = log.IsEnabled(LogLevel.Warning);
            _text = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string s) => _text.AppendLiteral(s);
        public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);
        public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);
        public string ToStringAndClear() => _text.ToStringAndClear();
    }

    /// <summary>A log that keeps everything in memory, for tests and headless tools.</summary>
    public static (Log Log, MemoryLogSink Sink) InMemory()
    {
        var sink = new MemoryLogSink();
        return (new Log(sink), sink);
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>Whether entries of the level do anything here; a log skips building texts no sink takes.</summary>
    bool Takes(LogLevel level) => true;
}

/// <summary>Counts what is logged at each level (a headless run reports its errors).</summary>
public sealed class CountingLogSink : ILogSink
{
    private int _warnings, _errors;

    public bool Takes(LogLevel level) => level >= LogLevel.Warning;

    public int Warnings => Volatile.Read(ref _warnings);
    public int Errors => Volatile.Read(ref _errors);

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) Interlocked.Increment(ref _errors);
        else if (entry.Level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
    }
}

public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    public void Write(in LogEntry entry) { lock (_gate) _entries.Add(entry); }

    public IEnumerable<string> Texts(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Text);
    public IEnumerable<string> Warnings => Texts(LogLevel.Warning);
    public IEnumerable<string> Errors => Texts(LogLevel.Error);

    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Text == text);

    public void Clear() { lock (_gate) _entries.Clear(); }
}

/// <summary>Writes entries to standard error (warnings and errors) or standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public bool Takes(LogLevel level) => level >= MinimumLevel;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        string prefix = entry.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        var writer = entry.Level == LogLevel.Information ? Console.Out : Console.Error;
        writer.WriteLine(prefix + entry.Text);
    }
}
