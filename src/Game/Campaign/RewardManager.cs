using System.Collections;
using FenwoldTools.UI.RewardSystem;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The menu's rewards: the daily login check with its reward wheel, and spins for watched adverts. Every
/// reward the wheel stops on is granted once and raised as <see cref="OnReward"/> (the menu deals it as
/// cards). One per menu scene.
/// </summary>
public sealed class RewardManager : Component, IStatsReporter
{
    public BonusReward[] _rewards = Array.Empty<BonusReward>();
    public RouletteWheelBehaviour? _rouletteWheel;
    public UIText? _rewardMessage;
    public UIButton? _rewardMessageConfirm;
    public SceneObject? _container;
    public bool _isDailyRewardChecker = true;
    public bool _autoShow = true;
    public UIButton? _okButton;

    [NotCopied] public readonly Callbacks<IRewardable> OnReward = new();
    /// <summary>Raised with the rewards drawn for a spin, before it turns.</summary>
    [NotCopied] public readonly Callbacks<IReadOnlyList<RewardInstance>> OnSpinPrepared = new();

    /// <summary>Raised with the outcome of every daily login check.</summary>
    [NotCopied] public readonly Callbacks<bool> OnDailyRewardChecked = new();

    [NotCopied] private bool _subscribed;
    [NotCopied] private Action<IRewardable>? _achievementCards;

    /// <summary>The rewards granted since the last spin was set up (one per spin).</summary>
    public int GrantsThisSpin { get; private set; }

    /// <summary>Whether the spin set up last is the daily login's (otherwise a watched advert's).</summary>
    public bool IsLoginSpin { get; private set; }

    public static RewardManager? Instance(World world) => world.Services.TryGet<RewardManager>(out var r) ? r : null;

    private DataManager? Data => World.Context is { } c ? DataManager.Instance(c) : null;

    protected override void OnCreate()
    {
        World.Services.Install(this);
        // achievements award their rewards themselves; here they are only shown
        if (Data is { } data)
        {
            _achievementCards = ShowReward;
            data.OnAchievementReward.Add(_achievementCards);
        }
    }

    protected override void OnDestroy()
    {
        World.Services.Remove(this);
        if (_achievementCards is not null) Data?.OnAchievementReward.Remove(_achievementCards);
    }

    protected override void OnStart()
    {
        if (_autoShow) ShowIfNeeded();
    }

    public void ShowIfNeeded()
    {
        if (_isDailyRewardChecker && HasEarnedDailyReward()) GiveRewardSpin(true);
    }

    /// <summary>
    /// A login earns a spin once per calendar day: the next day adds one to the streak, a gap of two days or
    /// more (or a first start) sets it to 1, the same day or a clock set back earns nothing and changes nothing.
    /// </summary>
    public bool HasEarnedDailyReward()
    {
        if (Data is not { } data) return false;
        var last = data.LastLogin;
        Log.Info("last time " + last);
        var today = data.Clock.Now();
        int days = DaysBetween(last, today);
        Log.Info("days " + days);
        if (days <= 0)
        {
            OnDailyRewardChecked.Invoke(false);
            return false;
        }
        if (days == 1) IncreaseStreak(); else ResetStreak();
        data.LastLogin = today;
        OnDailyRewardChecked.Invoke(true);
        return true;
    }

    /// <summary>Calendar days from one local date to another (negative when the second is earlier).</summary>
    public static int DaysBetween(DateTime from, DateTime to) => (int)(to.Date - from.Date).TotalDays;

    public void IncreaseStreak() { if (Data is { } d) d.LoginStreak++; }

    public void ResetStreak() { if (Data is { } d) d.LoginStreak = 1; }

    /// <summary>Shows the wheel with one reward per generator: worth the login streak more for a login, nothing more otherwise.</summary>
    public void GiveRewardSpin(bool isLogin)
    {
        _container?.SetActive(true);
        _rewardMessage?.SceneObject.SetActive(false);
        _rewardMessageConfirm?.SceneObject.SetActive(false);
        _okButton?.SceneObject.SetActive(false);
        var data = Data;
        IsLoginSpin = isLogin;
        int bonus = isLogin ? data?.LoginStreak ?? 0 : 0;
        var nation = data?.PlayerNationality(data.Catalogue);
        var rewards = new List<RewardInstance>();
        foreach (var generator in _rewards)
            if (generator?.RandomizeReward(bonus, nation, Random) is { } reward) rewards.Add(reward);
        GrantsThisSpin = 0;
        OnSpinPrepared.Invoke(rewards);
        if (_rouletteWheel == null) return;
        if (rewards.Count == 0)
        {
            Log.Warning("the reward wheel has no rewards for " + (nation?.Name ?? "no nation"));
            _container?.SetActive(false);
            return;
        }
        _rouletteWheel.SetupWheel(rewards.ToArray<IRewardable>());
        // once: a second spin in the same visit must not grant its reward twice
        if (!_subscribed)
        {
            _subscribed = true;
            _rouletteWheel.OnReward.Add(HandleReward);
        }
    }

    /// <summary>A spin for a watched advert, with its message above the wheel.</summary>
    public void GiveRewardSpin(string message, bool isLogin)
    {
        GiveRewardSpin(isLogin);
        if (_rewardMessage != null)
        {
            _rewardMessage.Text = message;
            _rewardMessage.SceneObject.SetActive(true);
        }
        _rewardMessageConfirm?.SceneObject.SetActive(true);
    }

    /// <summary>Shows a reward granted elsewhere (an achievement's): the panel without the wheel, and the reward as cards.</summary>
    public void ShowReward(IRewardable reward)
    {
        _container?.SetActive(true);
        _rouletteWheel?._parentToActivate?.SetActive(false);
        _okButton?.SceneObject.SetActive(true);
        OnReward.Invoke(reward);
    }

    /// <summary>Grants the reward and shows it.</summary>
    public void HandleReward(IRewardable reward)
    {
        GrantsThisSpin++;
        Data?.GiveReward(reward);
        OnReward.Invoke(reward);
    }

    /// <summary>The OK button: the panel closes.</summary>
    public void Close() => _container?.SetActive(false);

    public bool IsShown => _container is { IsDestroyed: false, ActiveSelf: true };

    protected override void OnUpdate()
    {
        if (_rouletteWheel is { HasFinishedSpinning: true } && _okButton is { } ok && !ok.SceneObject.ActiveSelf) ok.SceneObject.SetActive(true);
    }

    public IEnumerator ReportStats(Statistics stats, Statistics reportedStats, Statistics lastGameStats)
    {
        if (_isDailyRewardChecker && HasEarnedDailyReward())
        {
            GiveRewardSpin(true);
            while (_rouletteWheel != null && _rouletteWheel.SliceCount > 0 && !_rouletteWheel.HasFinishedSpinning) yield return null;
        }
        while (IsShown) yield return null;
    }
}
