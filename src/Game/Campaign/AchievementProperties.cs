using FenwoldTools.Achievements;
using FenwoldTools.Damage;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The counters achievements are made of, fed from the battle's events: each event first counts in the
/// statistics (the battle's before the lifetime's) and then hands the new totals to the achievement system.
/// The three damage kinds tell close-combat, burning and explosion kills apart.
/// </summary>
public sealed class AchievementProperties : ContentAsset
{
    public Property? EnemiesKilledThisGame, EnemiesKilledTotal;
    public Property? AdsWatched;
    public Property? Weekday;
    public Property? WavePassedThisGame, WavePassedTotal;
    public Property? VehicleKilledThisGame, VehiclesKilledTotal;
    public Property? EnemiesBurnedTotal, EnemiesBurnedThisGame;
    public Property? EnemiesKilledInCloseCombatThisGame, EnemiesKilledInCloseCombatTotal;
    public Property? EnemiesExplodedThisGame, EnemiesExplodedTotal;
    public Property? FortificationsBuiltThisGame, FortificationsBuiltTotal;
    public Property? SoldiersCalledInThisGame, SoldiersCalledInTotal;
    public Property? GamesPlayed;
    public Property? NumberOfPlatformsPlayedOn;
    public DamageType? BurnDamage, HandToHandDamage, ExplosionDamage;

    /// <summary>
    /// An enemy died: the kill counters, then by its damage kind close combat, burning or explosion, then a
    /// vehicle's. A death without a kind (a fall, a blast from before kinds were known) counts as a kill only.
    /// </summary>
    public void HandleEnemyDeath(Statistics statistics, Statistics currentGameStats, TopDownActor? enemy, DamageType? damageType, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        Count(static s => ref s.EnemiesKilled, EnemiesKilledThisGame, EnemiesKilledTotal, statistics, currentGameStats, container, system);
        if (IsKind(damageType, HandToHandDamage)) HandleKilledEnemyInHandToHand(statistics, currentGameStats, container, system);
        if (IsKind(damageType, BurnDamage)) HandleKilledEnemyByBurning(statistics, currentGameStats, container, system);
        if (IsKind(damageType, ExplosionDamage)) HandleKilledEnemyByExplosion(statistics, currentGameStats, container, system);
        if (enemy is not null && enemy.ActorType == ActorType.Vehicle) HandleKilledEnemyVehicle(statistics, currentGameStats, container, system);
    }

    public void HandleKilledEnemyInHandToHand(Statistics statistics, Statistics currentGameStats, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        Count(static s => ref s.EnemiesKilledHandToHand, EnemiesKilledInCloseCombatThisGame, EnemiesKilledInCloseCombatTotal, statistics, currentGameStats, container, system);
    }

    public void HandleKilledEnemyByBurning(Statistics statistics, Statistics currentGameStats, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        Count(static s => ref s.EnemiesKilledByBurning, EnemiesBurnedThisGame, EnemiesBurnedTotal, statistics, currentGameStats, container, system);
    }

    public void HandleKilledEnemyByExplosion(Statistics statistics, Statistics currentGameStats, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        Count(static s => ref s.EnemiesKilledByExplosion, EnemiesExplodedThisGame, EnemiesExplodedTotal, statistics, currentGameStats, container, system);
    }

    public void HandleKilledEnemyVehicle(Statistics statistics, Statistics currentGameStats, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        Count(static s => ref s.EnemyVehiclesKilled, VehicleKilledThisGame, VehiclesKilledTotal, statistics, currentGameStats, container, system);
    }

    public void HandleBuiltFortification(Statistics statistics, Statistics currentGameStats, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        Count(static s => ref s.FortificationsBuilt, FortificationsBuiltThisGame, FortificationsBuiltTotal, statistics, currentGameStats, container, system);
    }

    public void HandleWavePassed(Statistics statistics, Statistics currentGameStats, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        // a property over the saved field, so it cannot be counted by reference
        currentGameStats.WavesPassed++;
        statistics.WavesPassed++;
        Update(system, WavePassedThisGame, currentGameStats.WavesPassed, container);
        Update(system, WavePassedTotal, statistics.WavesPassed, container);
    }

    /// <summary>A soldier bought for the battle (the starting ones and achievement extras are not called in).</summary>
    public void HandleSoldierCalledIn(Statistics statistics, Statistics currentGameStats, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        Count(static s => ref s.SoldiersCalledIn, SoldiersCalledInThisGame, SoldiersCalledInTotal, statistics, currentGameStats, container, system);
    }

    public void HandleAdWatched(Statistics statistics, IAchievementStorageContainer container, IAchievementSystem? system)
    {
        statistics.NumAdsWatched++;
        Update(system, AdsWatched, statistics.NumAdsWatched, container);
    }

    private delegate ref int Counter(Statistics statistics);

    /// <summary>One more in the battle's counter and the lifetime's, then both totals to the achievement system.</summary>
    private static void Count(Counter counter, Property? thisGame, Property? total, Statistics statistics, Statistics currentGameStats,
        IAchievementStorageContainer container, IAchievementSystem? system)
    {
        int game = ++counter(currentGameStats);
        int lifetime = ++counter(statistics);
        Update(system, thisGame, game, container);
        Update(system, total, lifetime, container);
    }

    private static void Update(IAchievementSystem? system, Property? property, int value, IAchievementStorageContainer container) =>
        system?.UpdateProperty(property, value, container);

    private static bool IsKind(DamageType? damage, DamageType? kind) =>
        damage is not null && kind is not null && (ReferenceEquals(damage, kind) || damage.Name == kind.Name);

    /// <summary>Every counter field with its value, for checks.</summary>
    public IEnumerable<(string Field, Property? Property)> Counters => new (string, Property?)[]
    {
        (nameof(EnemiesKilledThisGame), EnemiesKilledThisGame), (nameof(EnemiesKilledTotal), EnemiesKilledTotal), (nameof(AdsWatched), AdsWatched),
        (nameof(Weekday), Weekday), (nameof(WavePassedThisGame), WavePassedThisGame), (nameof(WavePassedTotal), WavePassedTotal),
        (nameof(VehicleKilledThisGame), VehicleKilledThisGame), (nameof(VehiclesKilledTotal), VehiclesKilledTotal),
        (nameof(EnemiesBurnedTotal), EnemiesBurnedTotal), (nameof(EnemiesBurnedThisGame), EnemiesBurnedThisGame),
        (nameof(EnemiesKilledInCloseCombatThisGame), EnemiesKilledInCloseCombatThisGame), (nameof(EnemiesKilledInCloseCombatTotal), EnemiesKilledInCloseCombatTotal),
        (nameof(EnemiesExplodedThisGame), EnemiesExplodedThisGame), (nameof(EnemiesExplodedTotal), EnemiesExplodedTotal),
        (nameof(FortificationsBuiltThisGame), FortificationsBuiltThisGame), (nameof(FortificationsBuiltTotal), FortificationsBuiltTotal),
        (nameof(SoldiersCalledInThisGame), SoldiersCalledInThisGame), (nameof(SoldiersCalledInTotal), SoldiersCalledInTotal),
        (nameof(GamesPlayed), GamesPlayed), (nameof(NumberOfPlatformsPlayedOn), NumberOfPlatformsPlayedOn),
    };

    /// <summary>Every counter and damage kind is set, and no counter serves two fields (their totals would fight).</summary>
    public override void Validate(ContentReport report)
    {
        var seen = new Dictionary<Property, string>();
        foreach (var (field, property) in Counters)
        {
            if (!report.Check(property is not null, field, "the counter is not set")) continue;
            if (seen.TryGetValue(property!, out var other)) report.Problem(field, $"\"{property!.Name}\" is already the counter of {other}");
            else seen[property!] = field;
        }
        report.Check(BurnDamage is not null, nameof(BurnDamage), "the damage kind of burning is needed");
        report.Check(HandToHandDamage is not null, nameof(HandToHandDamage), "the damage kind of close combat is needed");
        report.Check(ExplosionDamage is not null, nameof(ExplosionDamage), "the damage kind of explosions is needed");
    }
}
