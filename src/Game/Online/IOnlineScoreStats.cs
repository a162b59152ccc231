namespace FenwoldDevelopment.TopDownGame.HighScores;

/// <summary>What the high-score report reads and marks on a finished battle's statistics.</summary>
public interface IOnlineScoreStats
{
    /// <summary>The battle's score: waves passed.</summary>
    int WavesPassed { get; }

    /// <summary>Set once the battle's score was posted (or the report was closed without a failed post), so it is offered once.</summary>
    bool HasReportedScoreOnline { get; set; }
}

/// <summary>A finished battle's score on its own (the headless report run, the report's window mode, tests).</summary>
public sealed class BattleScoreStats : IOnlineScoreStats
{
    public BattleScoreStats(int wavesPassed) => WavesPassed = wavesPassed;
    public int WavesPassed { get; }
    public bool HasReportedScoreOnline { get; set; }
}
