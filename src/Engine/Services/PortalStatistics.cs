namespace Trenchline.Engine.Services;

/// <summary>
/// Statistics for a web game portal. Outside a portal there is nowhere to post them, so each named integer
/// statistic is written to the log and, when an analytics service is given, to the analytics file.
/// </summary>
public sealed class PortalStatistics
{
    public const string EventName = "Portal statistic";

    private readonly Log _log;
    private readonly IAnalyticsBackend? _analytics;

    public PortalStatistics(Log log, IAnalyticsBackend? analytics = null)
    {
        _log = log;
        _analytics = analytics;
    }

    /// <summary>Posts one named statistic.</summary>
    public void UpdateScore(int score, string scoreName)
    {
        _log.Info($"portal statistic \"{scoreName}\" = {score}");
        _analytics?.Record(EventName, new Dictionary<string, object?> { ["name"] = scoreName, ["value"] = score });
    }
}
