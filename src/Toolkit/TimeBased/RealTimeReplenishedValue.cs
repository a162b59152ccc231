using Trenchline.Engine;

namespace FenwoldTools.TimeBased;

/// <summary>
/// A value that refills with real time, also while the game is closed: recruits, adverts left. It keeps
/// the fractional progress toward the next unit and the local time of the last restore; a restore credits
/// the hours since then, never below zero (the clock went back) and never above the maximum (an over-full
/// value drops to it). Part of the saved progress.
/// </summary>
public sealed class RealTimeReplenishedValue
{
    public float _currentValue = 30f;
    public float MaxValue = 30f;
    public float RestorePerHour = 1f;
    public RestoreMethod Method = RestoreMethod.Continuous;
    public long LastRestoreTicks;

    public RealTimeReplenishedValue() { }

    public RealTimeReplenishedValue(float value, float maxValue, float restorePerHour, RestoreMethod method, long lastRestoreTicks)
    {
        _currentValue = value;
        MaxValue = maxValue;
        RestorePerHour = restorePerHour;
        Method = method;
        LastRestoreTicks = lastRestoreTicks;
    }

    /// <summary>Whole units for <see cref="RestoreMethod.Discrete"/>, the stored value otherwise. Setting stores the value as given (a whole number drops the progress toward the next unit).</summary>
    public float CurrentValue
    {
        get => Method == RestoreMethod.Discrete ? MathF.Floor(_currentValue) : _currentValue;
        set => _currentValue = value;
    }

    public bool IsFull => CurrentValue == MaxValue;

    public DateTime LastRestore
    {
        get => new(Math.Clamp(LastRestoreTicks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
        set => LastRestoreTicks = value.Ticks;
    }

    /// <summary>Units per hour as the method reads the rate.</summary>
    private double UnitsPerHour => Method == RestoreMethod.Ratio ? (double)RestorePerHour * MaxValue : RestorePerHour;

    /// <summary>Credits the hours since the last restore; returns the amount added (negative when an over-full value dropped to the maximum).</summary>
    public float Restore(ILocalClock clock)
    {
        long now = clock.NowTicks;
        double hours = (now - LastRestoreTicks) / (double)TimeSpan.TicksPerHour;
        double amount = Method == RestoreMethod.Ratio ? MaxValue * (RestorePerHour * hours) : RestorePerHour * hours;
        if (double.IsNaN(amount)) amount = 0;
        // the low bound first: a clock set back gives nothing; then the high one, which wins for an over-full value
        amount = Math.Max(amount, 0);
        amount = Math.Min(amount, MaxValue - _currentValue);
        _currentValue += (float)amount;
        LastRestoreTicks = now;
        return (float)amount;
    }

    /// <summary>Time until the next whole unit; zero when full or when nothing refills.</summary>
    public TimeSpan TimeToNext
    {
        get
        {
            if (CurrentValue == MaxValue) return TimeSpan.Zero;
            double fraction = _currentValue - Math.Floor(_currentValue);
            return Hours((1 - fraction) / UnitsPerHour);
        }
    }

    /// <summary>Time until the maximum; zero when full or when nothing refills.</summary>
    public TimeSpan TimeToFull
    {
        get
        {
            if (CurrentValue == MaxValue) return TimeSpan.Zero;
            return Hours((MaxValue - _currentValue) / UnitsPerHour);
        }
    }

    // a rate of zero or less (it comes from the save) refills nothing: no countdown rather than an endless one
    private static TimeSpan Hours(double hours)
    {
        if (double.IsNaN(hours) || hours <= 0 || double.IsInfinity(hours)) return TimeSpan.Zero;
        return hours >= TimeSpan.MaxValue.TotalHours ? TimeSpan.MaxValue : TimeSpan.FromHours(hours);
    }
}
