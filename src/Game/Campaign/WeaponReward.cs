using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The weapons one nation is rewarded with instead of the general list.</summary>
public sealed class NationOverride
{
    public Nationality? Nation;
    public WeaponDefinition[] RewardedWeapons = Array.Empty<WeaponDefinition>();
}

/// <summary>Rewards a weapon: from the player's nation's override when there is one, otherwise from the general list.</summary>
public sealed class WeaponReward : BonusReward
{
    public WeaponDefinition[] RewardedWeapon = Array.Empty<WeaponDefinition>();
    public NationOverride[] _nationOverrides = Array.Empty<NationOverride>();
    public WeaponDefinition? _rewardedWeapon;

    public override string Category => "Weapon";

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
            var list = WeaponsFor(nation);
            report.Check(list.Length > 0, nameof(RewardedWeapon), $"no weapons for {nation.Name}");
            foreach (var w in list)
                report.Check(w.Nations.Contains(nation), nameof(_nationOverrides), $"{nation.Name} would be given \"{w.Name}\", which is not one of its weapons");
        }
    }
}
