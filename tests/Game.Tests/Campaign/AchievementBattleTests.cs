/*
 * Plays 300 seconds of a battle without a display and checks that its events arrive in the saved
 * progress. An AutoBuyer calls in soldiers during the run, since the starting ones don't count.
 * Afterwards the lifetime statistics, those of the current battle and the achievements' own
 * counters are compared with one another.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.Scripting;
using FenwoldTools.Achievements;

namespace Trenchline.Game.Tests.Campaign;

/// <summary>A real headless battle over saved progress: its events reach the achievement counters and the banner.</summary>
public sealed class AchievementBattleTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Single throws if the name is missing or occurs twice, and only the first condition is read.
    /// </summary>
    private static int Current(DataManager data, string name) => data.Achievements.Single(a => a.AchievementIdentifier == name).Conditions[0].CurrentValue;

    [Fact]
    public void A_five_minute_battle_feeds_every_counter_from_its_own_statistics_and_shows_its_awards()
    {
        var data = _f.Open();
        var awarded = new List<string>();
        data.OnAchievementAwarded.Add(a => awarded.Add(a.AchievementIdentifier));
        var sim = BattleSimulation.Create(_f.Context, null, 11);
        var buyer = sim.World.CreateObject("Auto buyer").Add<AutoBuyer>(a => a.Panel = sim.Parts.Buying?.Soldiers);
        var banner = UiDisplayAchievement.Instance(sim.World)!;
        bool bannerShown = false;
        // The banner can be gone again by the end of the run, so each step is sampled and one
        // sighting is kept.
        sim.BeforeStep = _ => bannerShown |= banner.IsShown;
        sim.Advance(300f);

        var all = data.Statistics;
        var battle = data.CurrentGameStatistics;
        // These minimums keep the comparisons below from passing merely because both sides are 0.
        Assert.True(all.EnemiesKilled >= 10 && all.WavesPassed >= 5, $"kills {all.EnemiesKilled}, waves {all.WavesPassed}");
        Assert.Equal(all.EnemiesKilled, Current(data, "Kills 100"));
        // Achievements named for a battle are compared with the current battle's figures, the
        // others with the lifetime ones.
        Assert.Equal(battle.EnemiesKilled, Current(data, "Battle kills 75"));
        Assert.Equal(all.WavesPassed, Current(data, "Waves 100"));
        Assert.Equal(battle.WavesPassed, Current(data, "Battle waves 15"));
        Assert.Equal(all.EnemiesKilledByExplosion, Current(data, "Explosions 10"));
        Assert.Equal(all.EnemiesKilledByBurning, Current(data, "Burning 10"));
        Assert.Equal(all.EnemyVehiclesKilled, Current(data, "Vehicles 1"));
        Assert.Equal(all.FortificationsBuilt, Current(data, "Fortifications 5"));
        // soldiers bought, not the starting ones
        Assert.Equal(sim.Parts.Buy.SoldiersBought, all.SoldiersCalledIn);
        Assert.True(all.SoldiersCalledIn > 0);
        Assert.Equal(all.SoldiersCalledIn, Current(data, "Soldiers called in 100"));
        Assert.Equal(1, Current(data, "Games played 3"));

        Assert.Contains("Kills 10", awarded);
        Assert.Contains("Waves 10", awarded);
        // An award must be stored as well as announced, so each name heard by the handler is
        // looked up in the progress.
        Assert.All(awarded, name => Assert.True(data.Achievements.Single(a => a.AchievementIdentifier == name).HasBeenAwarded));
        Assert.True(bannerShown);
        Assert.Equal(0, sim.Errors);
        sim.Close();
    }
}
