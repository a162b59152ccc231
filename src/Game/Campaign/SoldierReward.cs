/*
 * Supplies a reward wheel's soldier entries: a role is drawn from the configured list through
 * Pick, and content validation checks that the list is not empty.
 */
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Rewards a soldier of one of its roles.</summary>
public sealed class SoldierReward : BonusReward
{
    public SoldierRole[] RewardedSoldier = Array.Empty<SoldierRole>();
    public SoldierRole? _rewardedSoldier;

    public override string Category => "Soldier";

    /// <summary>
    /// The nation is not used, so the candidates are the same whichever one the player has chosen.
    /// </summary>
    public override IBuyable? RandomRewardType(Nationality? nation, GameRandom random) => Pick(RewardedSoldier, random);

    public override void Validate(ContentReport report)
    {
        base.Validate(report);
        report.Check(RewardedSoldier.Length > 0, nameof(RewardedSoldier), "a soldier reward needs roles");
    }
}
