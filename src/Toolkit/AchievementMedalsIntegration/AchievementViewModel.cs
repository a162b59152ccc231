using FenwoldTools.Achievements;
using FenwoldTools.Medals;

namespace FenwoldTools.AchievementMedalsIntegration;

/// <summary>One achievement of a chain with the medal it earns.</summary>
public sealed class AchievementViewModel
{
    public AchievementDefinition? Achievement;
    public MedalDefinition? Medal;
}
