/*
 * Ties each content kind name to the asset type loaded for it, through one Register call on the
 * loader. The player's level and level table have kinds of their own because the player table's
 * validation reports entries that are plain levels.
 */
using FenwoldTools.RpgStats.Levels;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The content kinds of experience, levels, career paths and skill practice.</summary>
public static class CharacterContent
{
    public static void Register(ContentLoader loader)
    {
        loader.AddKind<LevelDefinition>("level");
        loader.AddKind<LevelXpRequirements>("levelTable");
        loader.AddKind<CharacterLevelIncrease>("levelIncrease");
        loader.AddKind<CareerPathCollection>("careerPaths");
        loader.AddKind<PlayerLevel>("playerLevel");
        loader.AddKind<TopDownGameLevelXpRequirements>("playerLevelTable");
        loader.AddKind<XpGainPerEvent>("xpGainPerEvent");
        loader.AddKind<SkillIncreaseTable>("skillIncreases");
    }
}
