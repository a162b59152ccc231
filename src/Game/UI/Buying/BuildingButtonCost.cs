/*
 * Writes a building's cost, followed by "pts", into the construction button's label; BuyBuilding
 * calls it once while creating each button.
 */
using FenwoldTools.RpgStats;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The cost label of a construction button.</summary>
public sealed class BuildingButtonCost : Component
{
    public UIText? Label;

    public void Show(BuildingDefinition building)
    {
        if (Label != null) Label.Text = building.Cost + " pts";
    }
}
