using FenwoldTools.RpgStats;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A control shown only while the team has a soldier with a skill (the construction panel needs a builder).</summary>
public interface IShowBasedOnSkill
{
    SkillDefinition? Skill { get; }
    bool IsVisible { get; }
    void Hide();
    void Show();
}
