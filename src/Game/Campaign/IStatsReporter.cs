using System.Collections;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>One of the menu's after-battle popups: a routine over several frames that ends when the player is done with it.</summary>
public interface IStatsReporter
{
    IEnumerator ReportStats(Statistics stats, Statistics reportedStats, Statistics lastGameStats);
}
