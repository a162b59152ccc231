namespace FenwoldTools.TimeBased;

/// <summary>How a <see cref="RealTimeReplenishedValue"/> reads its rate and shows its value. Stored as its number.</summary>
public enum RestoreMethod
{
    /// <summary>The value is fractional.</summary>
    Continuous = 0,
    /// <summary>The value reads as whole units.</summary>
    Discrete = 1,
    /// <summary>The rate is a fraction of the maximum per hour.</summary>
    Ratio = 2,
}
