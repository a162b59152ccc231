using System.Collections;
using System.Globalization;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;
using Trenchline.Engine.Services;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// "War propaganda", the menu's rewarded advert: a button with the adverts left and the time to the next one,
/// the advert through the context's advert service, and the reward. Whether or not the advert could be shown,
/// a watched one (not a skipped one) refills the recruits at the next restore and grants a reward spin.
/// </summary>
public sealed class PropagandaManager : Component
{
    public const string ButtonText = "War propaganda\n";
    public const string FailureText = "The propaganda department has failed to produce propaganda for you. You still get your reward of course!\n\n";
    public const string RewardText = "The propaganda has allowed your ranks to swell with new fresh meat.";
    /// <summary>Recruits whose worth of time the last restore is moved back by: more than the pool holds, so it fills.</summary>
    public const int RecruitsPerAdvert = 50;
    private const float ButtonPeriod = 1f;

    public UIButton? _showPropagandaButton;
    public UIText? _showPropagandaButtonText;
    public UIManpowerDisplay? _manpowerManager;
    public RewardManager? _rewardManager;
    /// <summary>Where the reward's message shows; it goes there through the reward manager.</summary>
    public UIText? _rewardMessageText;
    public SceneObject? _platformHasNoPropagandaMessage;
    /// <summary>While this holds (the after-battle reports are up) the button waits.</summary>
    [NotCopied] public Func<bool>? _holdWhile;

    /// <summary>Raised once an advert was rewarded, with whether it was really shown to the end.</summary>
    [NotCopied] public readonly Callbacks<bool> OnRewarded = new();

    [NotCopied] private bool _waitingForAdvert;
    [NotCopied] private bool _savePendingReward;
    [NotCopied] private Action<FenwoldTools.UI.RewardSystem.IRewardable>? _onReward;

    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    private AdvertService? Adverts => World.Context is { } c && c.Services.TryGet<AdvertService>(out var s) ? s : null;

    /// <summary>An advert is on screen and its result has not come yet.</summary>
    public bool IsWaitingForAdvert => _waitingForAdvert;

    protected override void OnCreate()
    {
        _showPropagandaButton?.OnClick.Add(HandleShowPropagandaCallback);
    }

    protected override void OnStart()
    {
        if (Adverts is null) HandlePlatformHasNoPropaganda();
        // the spin's reward is granted when the wheel stops: the progress is written then
        if (_rewardManager != null)
        {
            _onReward = _ =>
            {
                if (!_savePendingReward) return;
                _savePendingReward = false;
                Data?.Save();
            };
            _rewardManager.OnReward.Add(_onReward);
        }
        StartRoutine(ButtonRoutine());
    }

    protected override void OnDestroy()
    {
        if (_onReward is not null && _rewardManager is { IsDestroyed: false }) _rewardManager.OnReward.Remove(_onReward);
    }

    public void Setup() { }

    private IEnumerator ButtonRoutine()
    {
        while (true)
        {
            UpdateButton();
            yield return new WaitRealSeconds(ButtonPeriod);
        }
    }

    /// <summary>Refills the adverts and shows how many are left, with the time to the next one while any is missing.</summary>
    public void UpdateButton()
    {
        if (Data is not { } data) return;
        data.RestorePropaganda();
        if (_showPropagandaButton != null) _showPropagandaButton.Interactable = CanShow(data);
        if (_showPropagandaButtonText != null) _showPropagandaButtonText.Text = Label(data);
    }

    /// <summary>The button's text: "War propaganda", the adverts left and, below the maximum, "(hh:mm:ss)" to the next.</summary>
    public static string Label(DataManager data)
    {
        var text = ButtonText + data.PropagandaLeftCount.ToString(CultureInfo.InvariantCulture) + " left  ";
        if (data.PropagandaLeftCount < data.MaxPropaganda) text += "(" + Countdown(data.TimeToNextPropaganda()) + ")";
        return text;
    }

    /// <summary>Whole seconds, rounded down, as hours (however many), minutes and seconds.</summary>
    public static string Countdown(TimeSpan span)
    {
        // the refill is kept as a float: a whole second must not read as the one before
        long seconds = (long)Math.Floor(Math.Clamp(span.TotalSeconds + 0.005, 0, 99_999d * 3600));
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    // an advert left, none on screen, and nothing else over the menu
    private bool CanShow(DataManager data) =>
        data.CanWatchPropaganda && !_waitingForAdvert && !(_holdWhile?.Invoke() ?? false) && _rewardManager is not { IsShown: true };

    public void HandleShowPropagandaCallback() => ShowAd();

    public void ShowAd()
    {
        // the button is refreshed once a second: a second press inside it must not watch an advert it no longer has
        if (Data is not { } data || !CanShow(data)) return;
        var adverts = Adverts;
        if (adverts is null)
        {
            HandleHasNoPropaganda();
            return;
        }
        if (!adverts.IsReady(AdvertService.RewardedVideo))
        {
            RewardPropaganda(false);
            return;
        }
        _waitingForAdvert = true;
        if (_showPropagandaButton != null) _showPropagandaButton.Interactable = false;
        adverts.Show(AdvertService.RewardedVideo, ShowResult);
    }

    public void ShowResult(AdvertResult result)
    {
        _waitingForAdvert = false;
        switch (result)
        {
            case AdvertResult.Failed:
                RewardPropaganda(false);
                Log.Info("Failed to show ad");
                break;
            case AdvertResult.Skipped:
                Log.Info("Skipped ad");
                break;
            case AdvertResult.Finished:
                RewardPropaganda(true);
                break;
            default:
                Log.Warning("Failed to show ad somehow, don't know how");
                break;
        }
        UpdateButton();
    }

    /// <summary>The recruits refilled at the next restore, one advert used, and a reward spin with the message.</summary>
    public void RewardPropaganda(bool wasSuccess)
    {
        if (Data is not { } data) return;
        if (!data.CanWatchPropaganda)
        {
            Log.Warning("war propaganda: no advert left to reward");
            return;
        }
        data.SetBackTimeToRestoreManpower(RecruitsPerAdvert);
        data.HandlePropagandaWasWatched(AnalyticsManager.Instance(World));
        string message = (wasSuccess ? "" : FailureText) + RewardText;
        if (_rewardManager != null)
        {
            _savePendingReward = true;
            _rewardManager.GiveRewardSpin(message, false);
        }
        data.Save();
        UpdateButton();
        OnRewarded.Invoke(wasSuccess);
    }

    /// <summary>A platform without adverts: the reward as if the advert had failed.</summary>
    public void HandleHasNoPropaganda() => RewardPropaganda(false);

    public void HandlePlatformHasNoPropaganda() => _platformHasNoPropagandaMessage?.SetActive(true);
}
