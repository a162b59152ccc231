using FenwoldTools.Achievements;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>An extra soldier of a role at the start of every later battle.</summary>
public sealed class PermanentBonusCharacterEffect : AbstractAchievementEffect
{
    public SoldierRole? _soldierRole;

    public SoldierRole? SoldierRole => _soldierRole;

    /// <summary>The text for the player's nation (the role's name there).</summary>
    public string Describe(Nationality? nation) => "An extra " + (_soldierRole?.GetNationSpecificDisplayName(nation) ?? "") + " at the start of every future game";

    public override string ToString() => Describe(null);
}
