using FenwoldTools.Achievements;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>An achievement's one-time reward, drawn from its generator when the achievement is awarded.</summary>
public sealed class ItemRewardEffect : AbstractAchievementEffect
{
    public BonusReward? _reward;

    public BonusReward? Reward => _reward;

    public override string ToString() => "A one time reward of " + (_reward?.ToString() ?? "");
}
