using System.Globalization;

namespace Trenchline.Engine;

/// <summary>The device's local date and time, as ticks (100 ns since 0001-01-01); tests and --clock pass a fixed clock.</summary>
public interface ILocalClock
{
    long NowTicks { get; }
}

/// <summary>The local time of the machine.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public static readonly SystemLocalClock Shared = new();
    public long NowTicks => DateTime.Now.Ticks;
}

/// <summary>A local time that only moves when told to.</summary>
public sealed class FixedClock : ILocalClock
{
    /// <summary>The form --clock takes.</summary>
    public const string Format = "yyyy-MM-dd'T'HH:mm:ss";

    public FixedClock(long ticks) => NowTicks = ticks;
    public FixedClock(DateTime time) : this(time.Ticks) { }

    public long NowTicks { get; set; }

    public void Advance(TimeSpan span) => NowTicks += span.Ticks;

    /// <summary>Reads YYYY-MM-DDTHH:MM:SS; false on anything else.</summary>
    public static bool TryParse(string? text, out FixedClock clock)
    {
        clock = new FixedClock(0);
        if (!DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)) return false;
        clock = new FixedClock(time);
        return true;
    }
}

public static class LocalClockExtensions
{
    /// <summary>The clock's time as a local date and time.</summary>
    public static DateTime Now(this ILocalClock clock) => new(clock.NowTicks, DateTimeKind.Local);

    /// <summary>A tick count in the --clock form (2024-05-01T10:00:00).</summary>
    public static string FormatTicks(long ticks) =>
        ticks is >= 0 and <= 3155378975999999999 ? new DateTime(ticks).ToString(FixedClock.Format, CultureInfo.InvariantCulture) : ticks.ToString(CultureInfo.InvariantCulture);
}
