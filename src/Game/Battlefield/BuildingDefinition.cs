using FenwoldTools;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A fortification the player buys and soldiers build: its price, its bundle, the work it takes, and the
/// templates of its blueprint and of the finished building (which carry how it covers, resists and hurts).
/// </summary>
public sealed class BuildingDefinition : ContentAsset, IBuyable
{
    public int _cost;
    public string template = "";
    public string unfinishedTemplate = "";
    public string _icon = "";
    public float WorkToBuild = 5;
    public string Description = "";
    /// <summary>The number of items you get for one purchase. E.g. if 3 mines cost one point then set this number to 3.</summary>
    public int bundleSize = 1;

    public string Icon => _icon;
    public int Cost => _cost;
    string IBuyable.Description => Description;
    public string SerializableIdentifier => Name;
    public string GetNationSpecificDisplayName(Nationality? nation) => Name;

    public string TooltipTitle => (bundleSize > 1 ? TextFormat.Number(bundleSize) + " " + Name + "s" : Name).ToUpperInvariant();

    public string GetTooltip() => TooltipTitle + "\nCost: " + TextFormat.Number(_cost) + "\n" + Description;

    public override void Validate(ContentReport report)
    {
        report.Check(_cost >= 0, nameof(_cost), "cannot be negative");
        report.Check(bundleSize >= 1, nameof(bundleSize), "a purchase gives at least 1 item");
        report.Check(WorkToBuild > 0, nameof(WorkToBuild), "must be positive");
        report.Check(!string.IsNullOrWhiteSpace(Description), nameof(Description), "a building needs a description");
        Text.CheckIcon(report, nameof(_icon), _icon, required: true);
        Text.CheckTemplate(report, nameof(template), template, required: true);
        Text.CheckTemplate(report, nameof(unfinishedTemplate), unfinishedTemplate, required: true);
    }
}
