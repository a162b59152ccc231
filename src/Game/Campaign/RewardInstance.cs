using FenwoldTools.UI.RewardSystem;
using Trenchline.Engine.Json;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>One concrete reward: how many of which item. Stored with saved missions; the item itself is found again by identifier.</summary>
public sealed class RewardInstance : IRewardable
{
    public int Amount { get; set; }
    public string RewardIdentifier { get; set; } = "";
    public string RewardDisplayName { get; set; } = "";
    public string Value { get; set; } = "-";
    public string Category { get; set; } = "";

    [NotStored] private IBuyable? _rewardType;

    /// <summary>The resolved item, when it has been resolved; setting it stores its identifier.</summary>
    public IBuyable? RewardType
    {
        get => _rewardType;
        set { _rewardType = value; RewardIdentifier = value?.SerializableIdentifier ?? ""; }
    }

    /// <summary>The cached item, or the catalogue's (then cached).</summary>
    public IBuyable? Resolve(TopDownEncyclopedia catalogue) => _rewardType ??= catalogue.GetBuyable(RewardIdentifier);

    public string Icon => _rewardType?.Icon ?? "";
    public string Description => _rewardType?.Description ?? "";
    public string DisplayName => string.IsNullOrEmpty(RewardDisplayName) ? RewardIdentifier : RewardDisplayName;
    public string SerializableIdentifier => RewardIdentifier;

    public override string ToString() => Amount + " x " + DisplayName;
}
