/*
 * Feeds a DataManager by hand with mission starts, deaths, waves and a defeat, and reads back its
 * statistics and achievement counters without running a battle. Each test opens progress through
 * its own CampaignFixture, and opening it again after Save plays the part of a later session.
 * HandleMissionStarted comes before deaths and waves because it begins the battle whose own counts
 * are kept beside the lifetime ones.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Achievements;
using FenwoldTools.Damage;
using FenwoldTools.UI.RewardSystem;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Campaign;

/// <summary>The saved progress feeding the real achievements: deaths by kind, waves, mission starts, rewards and loads.</summary>
public sealed class AchievementCounterTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Null stays null, which stands for a death without a kind; a name is looked up in the real
    /// content.
    /// </summary>
    private DamageType? Kind(string? name) => name is null ? null : _f.Context.Content.Get<DamageType>(name)!;

    /// <summary>
    /// Throws unless exactly one achievement has the name, so a lost or doubled entry fails the
    /// test here.
    /// </summary>
    private static AchievementInstance Find(DataManager data, string name) => data.Achievements.Single(a => a.AchievementIdentifier == name);
    private static int Current(DataManager data, string name) => Find(data, name).Conditions[0].CurrentValue;
    private static int FreeItems(DataManager data) => data.Freebies.Values.Sum();

    /// <summary>
    /// The numbers are expected kills hand to hand, by burning, by explosion and of vehicles. The
    /// last row shows that a vehicle is counted beside the kind of death, not instead of it.
    /// </summary>
    [Theory]
    [InlineData("Bullet", false, 0, 0, 0, 0)]
    [InlineData("Explosion", false, 0, 0, 1, 0)]
    [InlineData("Burning", false, 0, 1, 0, 0)]
    [InlineData("Hand to hand", false, 1, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0, 0)]          // a death without a kind is a kill and nothing more
    [InlineData("Explosion", true, 0, 0, 1, 1)]
    public void A_death_counts_a_kill_and_by_its_kind_and_the_enemy_one_kind_of_kill(string? kind, bool vehicle, int close, int burned, int exploded, int vehicles)
    {
        var data = _f.Open();
        data.HandleMissionStarted();
        var (world, _) = SmallWorld.Create();
        // The enemy is null for anything but a vehicle, and the death must still count as a kill.
        TopDownActor? enemy = vehicle ? SmallWorld.Vehicle(world, "Tank", default) : null;
        data.HandleEnemyDeath(enemy, Kind(kind));

        var s = data.Statistics;
        Assert.Equal((1, close, burned, exploded, vehicles), (s.EnemiesKilled, s.EnemiesKilledHandToHand, s.EnemiesKilledByBurning, s.EnemiesKilledByExplosion, s.EnemyVehiclesKilled));
        // This is the first battle of new progress, so its figures must equal the lifetime ones.
        var b = data.CurrentGameStatistics;
        Assert.Equal((1, close, burned, exploded, vehicles), (b.EnemiesKilled, b.EnemiesKilledHandToHand, b.EnemiesKilledByBurning, b.EnemiesKilledByExplosion, b.EnemyVehiclesKilled));
        Assert.Equal((1, 1, close, burned, exploded, vehicles),
            (Current(data, "Kills 10"), Current(data, "Battle kills 25"), Current(data, "Close combat 10"), Current(data, "Burning 10"), Current(data, "Explosions 10"), Current(data, "Vehicles 1")));
    }

    [Fact]
    public void An_item_reward_is_granted_once_when_awarded_and_never_again_after_a_load()
    {
        var data = _f.Open();
        data.HandleMissionStarted();
        var rewards = new List<IRewardable>();
        data.OnAchievementReward.Add(rewards.Add);
        // Taken before any reward, so the checks measure the increase and don't depend on what new
        // progress starts with.
        int before = FreeItems(data);
        var bullet = Kind("Bullet");
        // The tenth death reaches the goal of "Kills 10", and the log names the achievement by its
        // title rather than its identifier.
        for (int i = 0; i < 10; i++) data.HandleEnemyDeath(null, bullet);

        Assert.True(Find(data, "Kills 10").HasBeenAwarded);
        var reward = Assert.Single(rewards);
        Assert.Equal(before + reward.Amount, FreeItems(data));
        Assert.Contains("Awarded achievement Blooded", _f.Sink.Texts(Trenchline.Engine.LogLevel.Information));

        // short of the 25 in a battle another achievement gives for
        for (int i = 0; i < 10; i++) data.HandleEnemyDeath(null, bullet);
        Assert.Single(rewards);
        Assert.True(data.Save());

        // A second manager reads what was saved. The handler has to be added again because it
        // belonged to the first one; without it a repeated reward would go unnoticed.
        var next = _f.Open();
        next.OnAchievementReward.Add(rewards.Add);
        next.HandleMissionStarted();
        next.HandleEnemyDeath(null, bullet);
        Assert.Single(rewards);
        Assert.True(Find(next, "Kills 10").HasBeenAwarded);
        // 10 + 10 kills before the save and 1 after it: the lifetime counter goes on where it
        // stopped.
        Assert.Equal(21, Current(next, "Kills 100"));
        Assert.Equal(before + reward.Amount, FreeItems(next));
    }

    /// <summary>
    /// The condition holds the day of the week as a number, Sunday being 0 and Monday 1. Both rows
    /// pass five waves, so the day alone decides the award.
    /// </summary>
    [Theory]
    [InlineData(2024, 5, 5, true)]    // a Sunday
    [InlineData(2024, 5, 6, false)]
    public void Sunday_service_needs_the_battle_to_start_on_a_Sunday(int y, int m, int d, bool awarded)
    {
        _f.Clock.NowTicks = new DateTime(y, m, d, 23, 0, 0).Ticks;
        var data = _f.Open();
        data.HandleMissionStarted();
        for (int i = 0; i < 5; i++) data.HandleWavePassed();
        Assert.Equal(awarded, Find(data, "Sunday service").HasBeenAwarded);
        Assert.Equal((int)new DateTime(y, m, d).DayOfWeek, Current(data, "Sunday service"));
    }

    [Fact]
    public void Before_any_battle_a_weekday_condition_knows_the_day_and_platforms_count_at_the_mission_start()
    {
        _f.Clock.NowTicks = new DateTime(2024, 5, 8, 9, 0, 0).Ticks; // a Wednesday
        var data = _f.Open();
        // Wednesday is 3. Sunday's 0 could also be a counter that was never set, so a day with
        // another number shows that the clock is really read on opening.
        Assert.Equal(3, Current(data, "Sunday service"));
        Assert.Equal(0, Current(data, "Two fronts"));
        data.HandleMissionStarted();
        Assert.Equal(1, Current(data, "Two fronts"));
    }

    [Fact]
    public void Waves_that_roll_on_over_a_lost_battle_are_not_held()
    {
        var data = _f.Open();
        data.HandleMissionStarted();
        data.HandleWavePassed();
        data.HandleWavePassed();
        data.HandleMissionLost();
        // These five waves come after the defeat and must change nothing, so the lifetime count
        // stays at 2.
        for (int i = 0; i < 5; i++) data.HandleWavePassed();
        Assert.Equal((2, 2), (data.Statistics.WavesPassed, Current(data, "Waves 10")));

        data.HandleMissionStarted();
        data.HandleWavePassed();
        // The lifetime counter goes on from 2 to 3, while the one for a single battle starts over
        // and reads 1.
        Assert.Equal((3, 1), (Current(data, "Waves 10"), Current(data, "Battle waves 5")));
    }

    [Fact]
    public void A_load_drops_achievements_the_game_no_longer_has_adds_the_missing_and_keeps_progress()
    {
        var data = _f.Open();
        data.HandleMissionStarted();
        for (int i = 0; i < 4; i++) data.HandleEnemyDeath(null, Kind("Bullet"));
        // Makes the save differ from the content in both directions: one shipped achievement is
        // missing, and one unknown entry stands first. The unknown one is marked as awarded, and
        // even that must not keep it.
        data.Achievements.RemoveAll(a => a.AchievementIdentifier == "Kills 10");
        data.Achievements.Insert(0, new AchievementInstance { AchievementIdentifier = "Retired medal", HasBeenAwarded = true });
        Assert.True(data.Save());

        var next = _f.Open();
        var shipped = FenwoldTools.Achievements.AchievementManager.Instance(_f.Context).Achievements.Keys;
        // Sorted on both sides because the restored achievement goes to the end of the list
        // instead of its former place.
        Assert.Equal(shipped.OrderBy(n => n), next.Achievements.Select(a => a.AchievementIdentifier).OrderBy(n => n));
        Assert.Equal("Kills 10", next.Achievements[^1].AchievementIdentifier);
        // The restored counter starts at 0 although four kills are on record, while "Kills 100",
        // which was in the save, keeps its 4.
        Assert.Equal(0, Current(next, "Kills 10"));
        Assert.Equal(4, Current(next, "Kills 100"));
    }
}
