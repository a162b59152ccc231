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

/// <summary>The last battle of the saved progress, as the report reads and marks it.</summary>
public sealed class SavedBattleScore : IOnlineScoreStats
{
    private readonly Statistics _battle;

    public SavedBattleScore(Statistics battle) => _battle = battle;

    public int WavesPassed => _battle.WavesPassed;

    public bool HasReportedScoreOnline
    {
        get => _battle.HasReportedScoreOnline;
        set => _battle.HasReportedScoreOnline = value;
    }
}
