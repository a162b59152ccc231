namespace FenwoldDevelopment.TopDownGame;

// war propaganda: the rewarded adverts left, refilled with real time like the recruits
public sealed partial class DataManager
{
    /// <summary>Whether an advert may be watched now (one is left).</summary>
    public bool CanWatchPropaganda => _data.PropagandaLeft.CurrentValue > 0f;

    /// <summary>The adverts left, as the button shows them (whole ones).</summary>
    public int PropagandaLeftCount => (int)_data.PropagandaLeft.CurrentValue;

    public int MaxPropaganda => (int)Math.Round(_data.PropagandaLeft.MaxValue);

    /// <summary>Credits the adverts that came back since the last restore.</summary>
    public float RestorePropaganda() => _data.PropagandaLeft.Restore(Clock);

    public TimeSpan TimeToNextPropaganda() => _data.PropagandaLeft.TimeToNext;

    /// <summary>
    /// An advert was watched (or the watching failed and it counts all the same): one fewer left, the screen's
    /// analytics told with the number watched before this one, then the achievement counters.
    /// </summary>
    public void HandlePropagandaWasWatched(AnalyticsManager? analytics)
    {
        _data.PropagandaLeft.CurrentValue -= 1f;
        analytics?.HandleUserWatchedAd(_data.Statistics.NumAdsWatched);
        HandleAdWatched();
    }
}
