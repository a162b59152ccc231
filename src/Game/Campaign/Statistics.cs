using Trenchline.Engine.Json;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Totals of battles: lifetime, already reported, or the current battle's. Stored with the progress.</summary>
public sealed class Statistics
{
    [FormerName("TotalDaysPassed")] public int DaysPassed;
    public int _wavesPassed;
    public int EnemiesKilled;
    [FormerName("TotalXp")] public int Xp;
    [FormerName("TotalEnemiesKilledHandToHand")] public int EnemiesKilledHandToHand;
    [FormerName("TotalEnemiesKilledByBurning")] public int EnemiesKilledByBurning;
    [FormerName("TotalEnemyVehiclesKilled")] public int EnemyVehiclesKilled;
    [FormerName("TotalEnemiesKilledByExplosion")] public int EnemiesKilledByExplosion;
    [FormerName("TotalFortificationsBuilt")] public int FortificationsBuilt;
    public int NumAdsWatched;
    public bool HasReportedScoreOnline;
    /// <summary>Soldiers bought for battles (after the record's older members: saves without it read 0).</summary>
    public int SoldiersCalledIn;

    public int WavesPassed
    {
        get => _wavesPassed;
        set => _wavesPassed = value;
    }

    /// <summary>Every count, for range checks of data from outside.</summary>
    internal IEnumerable<int> Counts => new[]
    {
        DaysPassed, _wavesPassed, EnemiesKilled, Xp, EnemiesKilledHandToHand, EnemiesKilledByBurning,
        EnemyVehiclesKilled, EnemiesKilledByExplosion, FortificationsBuilt, NumAdsWatched, SoldiersCalledIn,
    };
}
