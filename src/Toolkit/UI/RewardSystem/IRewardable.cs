namespace FenwoldTools.UI.RewardSystem;

/// <summary>Something the player is given: what to show of it and how many.</summary>
public interface IRewardable
{
    /// <summary>Name of the picture shown for it.</summary>
    string Icon { get; }
    string DisplayName { get; }
    string SerializableIdentifier { get; }
    string Category { get; }
    string Value { get; }
    string Description { get; }
    int Amount { get; }
}
