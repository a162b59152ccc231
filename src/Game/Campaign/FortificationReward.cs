/*
 * Draws a building reward from a list set in content through the inherited Pick; the nation is
 * ignored, so all nations share one list.
 */
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Rewards a building.</summary>
public sealed class FortificationReward : BonusReward
{
    public BuildingDefinition[] PossibleBuildings = Array.Empty<BuildingDefinition>();

    public override string Category => "Fortification";

    public override IBuyable? RandomRewardType(Nationality? nation, GameRandom random) => Pick(PossibleBuildings, random);

    public override void Validate(ContentReport report)
    {
        base.Validate(report);
        // The list starts out empty, so an asset that never fills it is reported here.
        report.Check(PossibleBuildings.Length > 0, nameof(PossibleBuildings), "a building reward needs buildings");
    }
}
