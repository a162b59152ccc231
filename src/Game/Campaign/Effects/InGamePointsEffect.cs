using FenwoldTools.Achievements;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Bonus requisition points at the start of every later battle.</summary>
public sealed class InGamePointsEffect : AbstractAchievementEffect
{
    public int _bonusPoints;

    public int BonusPoints => _bonusPoints;

    public override string ToString() => "Gain " + BonusPoints + " bonus requisition points at the start of all future games";
}
