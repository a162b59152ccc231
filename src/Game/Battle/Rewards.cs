/*
 * Turns a drawn worth into a concrete prize. RandomizeReward asks the subclass for an item through
 * RandomRewardType, divides the worth by the item's cost and records the outcome in a
 * RewardInstance; the subclasses differ in the items they offer and in their checks. The record
 * stores names and numbers but not the item itself, so after loading Resolve must run before Icon,
 * Description or RewardType have anything to give.
 */
using System.Text.Json.Serialization;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>One concrete reward: how many of which item. Stored with saved missions.</summary>
public sealed class RewardInstance
{
    public int Amount { get; set; }
    public string RewardIdentifier { get; set; } = "";
    public string RewardDisplayName { get; set; } = "";
    public string Value { get; set; } = "-";
    public string Category { get; set; } = "";

    private IBuyable? _rewardType;

    [JsonIgnore]
    public IBuyable? RewardType
    {
        get => _rewardType;
        // Keeps the stored identifier in step with the item; setting null empties it. Resolve
        // writes the field directly, so a failed lookup does not wipe the identifier.
        set { _rewardType = value; RewardIdentifier = value?.SerializableIdentifier ?? ""; }
    }

    /// <summary>The cached item, or the catalogue's (then cached).</summary>
    public IBuyable? Resolve(TopDownEncyclopedia catalogue) => _rewardType ??= catalogue.GetBuyable(RewardIdentifier);

    [JsonIgnore] public string Icon => _rewardType?.Icon ?? "";
    [JsonIgnore] public string Description => _rewardType?.Description ?? "";

    public override string ToString() =>
        Amount + " x " + (string.IsNullOrEmpty(RewardDisplayName) ? RewardIdentifier : RewardDisplayName);
}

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
        // Rounding up gives one item even when the worth falls short of its cost: a bonus of 4
        // plus a draw of 1 is 5, which at cost 2 makes 3 items. Value holds the price of one item,
        // not of the lot, and shows 0 for a free one.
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

    /// <summary>
    /// An empty list gives null, which RandomizeReward passes on as no reward. Range with whole
    /// numbers excludes its upper bound, so the index stays inside the list.
    /// </summary>
    protected static T? Pick<T>(IReadOnlyList<T> items, GameRandom random) where T : class =>
        items.Count == 0 ? null : items[random.Range(0, items.Count)];
}

public sealed class SoldierReward : BonusReward
{
    public SoldierRole[] RewardedSoldier = Array.Empty<SoldierRole>();
    public SoldierRole? _rewardedSoldier;

    public override string Category => "Soldier";

    /// <summary>
    /// The nation plays no part in the choice here, unlike in WeaponReward.
    /// </summary>
    public override IBuyable? RandomRewardType(Nationality? nation, GameRandom random) => Pick(RewardedSoldier, random);

    public override void Validate(ContentReport report)
    {
        base.Validate(report);
        report.Check(RewardedSoldier.Length > 0, nameof(RewardedSoldier), "a soldier reward needs roles");
    }
}

public sealed class NationOverride
{
    public Nationality? Nation;
    public WeaponDefinition[] RewardedWeapons = Array.Empty<WeaponDefinition>();
}

public sealed class WeaponReward : BonusReward
{
    public WeaponDefinition[] RewardedWeapon = Array.Empty<WeaponDefinition>();
    public NationOverride[] _nationOverrides = Array.Empty<NationOverride>();
    public WeaponDefinition? _rewardedWeapon;

    public override string Category => "Weapon";

    /// <summary>
    /// An override replaces the common list rather than adding to it, and the first match wins, so
    /// an empty override list leaves that nation without a reward. The null test stops an override
    /// with no nation from matching a caller with none.
    /// </summary>
    public WeaponDefinition[] WeaponsFor(Nationality? nation)
    {
        foreach (var o in _nationOverrides) if (o.Nation == nation && nation is not null) return o.RewardedWeapons;
        return RewardedWeapon;
    }

    public override IBuyable? RandomRewardType(Nationality? nation, GameRandom random) => Pick(WeaponsFor(nation), random);

    public override void Validate(ContentReport report)
    {
        base.Validate(report);
        // every nation must be able to use what it is given
        foreach (var nation in report.Database.All<Nationality>())
        {
            // Goes through the same lookup as the real draw, so what is checked for each nation is
            // the list it would be given.
            var list = WeaponsFor(nation);
            report.Check(list.Length > 0, nameof(RewardedWeapon), $"no weapons for {nation.Name}");
            foreach (var w in list)
                report.Check(w.Nations.Contains(nation), nameof(_nationOverrides), $"{nation.Name} would be given \"{w.Name}\", which is not one of its weapons");
        }
    }
}

public sealed class FortificationReward : BonusReward
{
    public BuildingDefinition[] PossibleBuildings = Array.Empty<BuildingDefinition>();

    public override string Category => "Fortification";

    public override IBuyable? RandomRewardType(Nationality? nation, GameRandom random) => Pick(PossibleBuildings, random);

    public override void Validate(ContentReport report)
    {
        base.Validate(report);
        // With no buildings Pick returns null, and the mission would offer no reward at all.
        report.Check(PossibleBuildings.Length > 0, nameof(PossibleBuildings), "a building reward needs buildings");
    }
}
