using FenwoldTools.Achievements;
using FenwoldTools.RpgStats;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>An attribute or skill bonus for every new soldier, or for new soldiers of one role.</summary>
public sealed class CharacterStatBonusEffect : AbstractAchievementEffect
{
    public RpgStat? _stat;
    public int _bonus;
    /// <summary>Applies to every role when left empty.</summary>
    public SoldierRole? _soldierRole;

    public RpgStat? Stat => _stat;
    public int Bonus => _bonus;
    public SoldierRole? SoldierRole => _soldierRole;

    public override string ToString() =>
        (_bonus > 0 ? "+" : "") + _bonus + " " + (_stat?.Name ?? "") + (_soldierRole is null ? " for all future soldiers" : " " + _soldierRole.Name + "s");
}
