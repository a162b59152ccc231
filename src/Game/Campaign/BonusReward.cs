using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A reward generator: a random item of its kind and as many of it as the drawn worth buys.</summary>
public abstract class BonusReward : ContentAsset
{
    public int _minAmountWorth = 1;
    public int _maxAmountWorth = 1;

    public abstract string Category { get; }

    public abstract IBuyable? RandomRewardType(Nationality? nation, GameRandom random);

    /// <summary>Draws the item, then the worth; null when the generator has nothing for the nation.</summary>
    public RewardInstance? RandomizeReward(int bonusValue, Nationality? nation, GameRandom random)
    {
        var item = RandomRewardType(nation, random);
        if (item is null) return null;
        float worth = bonusValue + random.Range((float)_minAmountWorth, _maxAmountWorth);
        // a free item (cost 0) counts as costing 1 so the amount stays finite
        int cost = Math.Max(1, item.Cost);
        return new RewardInstance
        {
            RewardType = item,
            Amount = (int)MathF.Ceiling(worth / cost),
            Value = TextFormat.Number(item.Cost),
            Category = Category,
            RewardDisplayName = item.GetNationSpecificDisplayName(nation),
        };
    }

    public override string ToString() => Name;

    public override void Validate(ContentReport report)
    {
        report.Check(_minAmountWorth >= 0 && _minAmountWorth <= _maxAmountWorth, nameof(_minAmountWorth), "needs 0 <= _minAmountWorth <= _maxAmountWorth");
    }

    protected static T? Pick<T>(IReadOnlyList<T> items, GameRandom random) where T : class =>
        items.Count == 0 ? null : items[random.Range(0, items.Count)];
}
