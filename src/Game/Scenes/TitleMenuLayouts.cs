using System.Numerics;
using FenwoldTools.UI.Links;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// The title's column of recruits, one little soldier per man in the manpower pool: the path they stand
/// along (the first waypoint is the head of the column, new men walk in from the last one), how far apart
/// they stand, how quickly new ones follow each other, and the bodies they wear.
/// </summary>
public sealed class ManpowerColumnLayout
{
    public TemplateAsset? FigureTemplate;
    /// <summary>The roles whose bodies the figures wear, in turn along the column, in the player's nation's uniform.</summary>
    public List<SoldierRole> Roles = new();
    public List<Vector3> Waypoints = new();
    public float SoldierDist = 1f;
    public float TimeBetweenSpawns = 1f;
    /// <summary>At most this many figures are added at once.</summary>
    public int MaxNumToDisplay = 45;

    internal void Validate(ContentReport report)
    {
        report.Check(FigureTemplate is not null, "Manpower.FigureTemplate", "the column needs a figure template");
        report.Check(Roles.Count > 0 && Roles.All(r => r is not null), "Manpower.Roles", "the figures need at least one role to wear, and no empty entry");
        report.Check(Waypoints.Count >= 2, "Manpower.Waypoints", "the column's path needs at least two waypoints");
        report.Check(Waypoints.Count < 2 || Waypoints.Zip(Waypoints.Skip(1)).Any(p => MathX.GroundDistance(p.First, p.Second) > 0.01f),
            "Manpower.Waypoints", "the waypoints all lie on one spot: the column has no direction");
        report.Check(SoldierDist is > 0 and <= 20, "Manpower.SoldierDist", "must be above 0 and at most 20 m");
        report.Check(TimeBetweenSpawns is >= 0 and <= 60, "Manpower.TimeBetweenSpawns", "must be from 0 to 60 s");
        report.Check(MaxNumToDisplay is >= 0 and <= 500, "Manpower.MaxNumToDisplay", "must be from 0 to 500");
    }
}

/// <summary>A building of the camp screen: which upgrade it is, its name and picture, and the words around its effect ("Get " 3 " extra starting requisition points").</summary>
public sealed class CampBuildingLayout
{
    public UpgradableItems Item;
    public string Name = "";
    public string Icon = "";
    public string Prefix = "Get ";
    public string Suffix = " extra starting requisition points";
}

/// <summary>A link on the title: its words and the web address it opens (absolute http or https only).</summary>
public sealed class TitleLinkLayout
{
    public string Text = "";
    public string Url = "";

    internal void Validate(ContentReport report)
    {
        if (string.IsNullOrEmpty(Text) && string.IsNullOrEmpty(Url)) return;
        report.Check(!string.IsNullOrWhiteSpace(Text), "Link.Text", "a link needs words to click");
        report.Check(LinkOpener.Check(Url) is not null, "Link.Url", $"\"{Url}\" is not an absolute http or https address");
    }
}

internal static class CampBuildingChecks
{
    public static void Validate(ContentReport report, List<CampBuildingLayout> buildings)
    {
        for (int i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (!report.Check(b is not null, $"CampBuildings[{i}]", "empty entry")) continue;
            report.Check(!string.IsNullOrWhiteSpace(b!.Name), $"CampBuildings[{i}].Name", "a building needs a name");
            Text.CheckIcon(report, $"CampBuildings[{i}].Icon", b.Icon, required: false);
            report.Check(buildings.Take(i).All(o => o is null || o.Item != b.Item), $"CampBuildings[{i}].Item", $"{b.Item} is listed twice");
        }
    }
}
