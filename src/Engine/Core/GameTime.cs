namespace Trenchline.Engine;

/// <summary>A world's clock. Scaled values follow <see cref="TimeScale"/>; real values ignore it.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also when asked inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; private set; }

    public double FixedTime { get; internal set; }

    /// <summary>Number of the current frame (1 in the first), or of the last one between frames.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scale of scaled time: 0 pauses, 2 runs twice as fast.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame accepted, so a stall does not turn into a giant step.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>Most fixed steps run in one frame; the remainder is dropped rather than spiralling.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * _timeScale;
        Time += FrameDeltaTime;
        RealTime += realDelta;
        FrameCount++;
    }

    internal void EndFrame() { }
}
