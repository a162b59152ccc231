/*
 * Checks how rewards are sized, when a daily one is earned, and that each is granted once.
 * Generators are called directly with a seeded random, so amounts and lists can be tested without
 * a menu. The login and spin tests build a MenuFixture over an opened record and follow a reward
 * from the wheel to the free items and their cards. Achievement rewards go through the DataManager
 * instead, which must grant them whether or not a menu is listening.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Achievements;
using Trenchline.Engine;

namespace Trenchline.Game.Tests.Campaign;

public sealed class RewardTests : IDisposable
{
    private readonly CampaignFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The cases rest on the catalogue's costs of 3 for a Rifleman and 7 for an Officer. The bonus
    /// joins the worth before the division: (1 + 5) / 3 = 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, "Rifleman", 1)]   // 1 / 3 rounds up
    [InlineData(1, 1, 5, "Rifleman", 2)]   // 6 / 3
    [InlineData(7, 7, 0, "Rifleman", 3)]   // 7 / 3
    [InlineData(3, 3, 0, "Officer", 1)]    // 3 / 7
    public void The_amount_is_the_worth_over_the_cost_rounded_up(int min, int max, int bonus, string role, int amount)
    {
        // With equal bounds the worth cannot vary, so the amount is exact whatever the seed draws.
        var generator = new SoldierReward { Name = "test", _minAmountWorth = min, _maxAmountWorth = max, RewardedSoldier = new[] { _f.Catalogue.GetRole(role)! } };
        var reward = generator.RandomizeReward(bonus, null, new GameRandom(1))!;
        Assert.Equal(amount, reward.Amount);
        Assert.Equal(role, reward.RewardIdentifier);
        Assert.Equal("Soldier", reward.Category);
        Assert.Equal(_f.Catalogue.GetRole(role)!.Cost.ToString(), reward.Value);
    }

    [Fact]
    public void Something_free_counts_as_costing_one()
    {
        var free = new BuildingDefinition { Name = "Free crate", _cost = 0 };
        // A worth of 4 over a cost counted as 1 gives 4; dividing by the real cost of 0 would give
        // no usable amount.
        var generator = new FortificationReward { Name = "test", _minAmountWorth = 4, _maxAmountWorth = 4, PossibleBuildings = new[] { free } };
        Assert.Equal(4, generator.RandomizeReward(0, null, new GameRandom(1))!.Amount);
    }

    [Fact]
    public void A_nation_with_an_override_never_gets_the_general_list()
    {
        var generator = _f.Context.Content.All<WeaponReward>().First(w => w.Name == "Small arms");
        var german = _f.Catalogue.GetNationality("German")!;
        var allowed = generator._nationOverrides.First(o => o.Nation == german).RewardedWeapons.Select(w => w.Name).ToHashSet();
        var random = new GameRandom(3);
        // A hundred draws, because a single one could fall on an allowed weapon by chance even if
        // the general list were used.
        for (int i = 0; i < 100; i++) Assert.Contains(generator.RandomizeReward(0, german, random)!.RewardIdentifier, allowed);
    }

    public enum Login { FirstStart, SameDay, NextDay, NextDayJustAfterMidnight, TwoDayGap, ClockBack }

    /// <summary>
    /// Only the date matters, not the hours between. 23:59 yesterday counts as the day before
    /// although it is about ten hours ago, and 00:01 today earns nothing. A gap of two days still
    /// earns a reward but starts the streak again at 1, and a last login that lies in the future
    /// earns nothing and keeps the streak.
    /// </summary>
    [Theory]
    [InlineData(Login.FirstStart, 0, true, 1)]
    [InlineData(Login.SameDay, 4, false, 4)]
    [InlineData(Login.NextDay, 4, true, 5)]
    [InlineData(Login.NextDayJustAfterMidnight, 4, true, 5)]
    [InlineData(Login.TwoDayGap, 4, true, 1)]
    [InlineData(Login.ClockBack, 4, false, 4)]
    public void Logins_compare_calendar_dates(Login login, int streak, bool earned, int streakAfter)
    {
        var data = _f.Open();
        data.LoginStreak = streak;
        var now = _f.Clock.Now(); // 10:00
        DateTime? last = login switch
        {
            Login.FirstStart => null,
            Login.SameDay => now.Date.AddMinutes(1),
            Login.NextDay => now.AddDays(-1),
            Login.NextDayJustAfterMidnight => now.Date.AddMinutes(-1), // 23:59 yesterday
            Login.TwoDayGap => now.AddDays(-2),
            _ => now.AddDays(1),
        };
        if (last is { } l) data.LastLogin = l;
        // Kept to show that an unearned login leaves the stored time untouched.
        long before = data.DataReadOnly.LastLoginTicks;

        var menu = new MenuFixture(_f, data);
        // The question has effects: a yes also moves the streak and stores the login time. No
        // frame is stepped before it, so that the menu has not asked first.
        Assert.Equal(earned, menu.Parts.Rewards.HasEarnedDailyReward());
        Assert.Equal(streakAfter, data.LoginStreak);
        Assert.Equal(earned ? _f.Clock.NowTicks : before, data.DataReadOnly.LastLoginTicks);
        Assert.False(menu.Parts.Rewards.HasEarnedDailyReward()); // the same day again earns nothing
    }

    [Fact]
    public void The_first_visit_of_a_day_spins_once_and_every_spin_grants_once()
    {
        var data = _f.Open();
        var menu = new MenuFixture(_f, data);
        menu.Frame();
        var rewards = menu.Parts.Rewards;
        Assert.True(rewards.IsShown);
        Assert.Equal(1, data.LoginStreak);
        // the login wheel's worth includes the streak, so each slice is at least as big as its generator's least
        var first = menu.Spin();
        Assert.Equal(1, first.Grants);
        Assert.Equal(first.Reward.Amount, data.GetFreebies(first.Reward.SerializableIdentifier));
        // The cards show single units, so an amount of 3 lays out three of them.
        Assert.Equal(first.Reward.Amount, menu.Parts.Cards.Cards.Count);

        // The window has to be closed and a frame stepped before the pop-up queue moves on and
        // reports that it is finished.
        rewards.Close();
        menu.Frame();
        Assert.True(menu.Parts.Popups.IsFinished);

        // an advert spin in the same visit: its reward once, the first not again
        int firstBefore = data.GetFreebies(first.Reward.SerializableIdentifier);
        rewards.GiveRewardSpin("Thanks for watching", isLogin: false);
        var second = menu.Spin();
        Assert.Equal(1, second.Grants);
        // The second spin may land on the same item, in which case its amount is added to the
        // first. Anything beyond that would mean the first reward was paid again.
        int expectedFirst = firstBefore + (second.Reward.SerializableIdentifier == first.Reward.SerializableIdentifier ? second.Reward.Amount : 0);
        Assert.Equal(expectedFirst, data.GetFreebies(first.Reward.SerializableIdentifier));
    }

    [Fact]
    public void An_achievements_item_reward_is_granted_at_once_and_shown_where_a_menu_is()
    {
        var data = _f.Open();
        var generator = _f.Context.Content.All<SoldierReward>().First();
        // The reward hangs on the achievement as an effect, so awarding the achievement is what
        // triggers it.
        var definition = new AchievementDefinition { Name = "Hold fast", _inGameEffects = { new ItemRewardEffect { Name = "reward", _reward = generator } } };
        var achievement = new AchievementInstance(definition);

        // in battle there is no reward manager: the reward is granted all the same
        data.AchievementAwardedCallback(achievement);
        int granted = data.Freebies.Values.Sum();
        Assert.True(granted > 0);

        var menu = new MenuFixture(_f, data);
        int cards = 0;
        // Counts cards as they are made, which also catches any created by a repeated grant.
        menu.Parts.Cards.OnCardCreated.Add(_ => cards++);
        data.AchievementAwardedCallback(achievement);
        // The total less the first grant, as both awards go into the same record.
        int second = data.Freebies.Values.Sum() - granted;
        Assert.True(second > 0);
        Assert.Equal(second, cards); // one card per unit, and granted once
        // Disposing the world must unhook the menu from the DataManager, which outlives it. The
        // record still gains the third reward, but no card is made.
        menu.World.Dispose();
        data.AchievementAwardedCallback(achievement); // a closed menu is no longer told
        Assert.Equal(second, cards);
    }
}
