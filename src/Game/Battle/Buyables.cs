using FenwoldTools;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The kind of a battlefield unit.</summary>
public enum ActorType
{
    Soldier = 0,
    Vehicle = 1,
}

/// <summary>Everything sold for requisition points: soldier roles, weapons and buildings.</summary>
public interface IBuyable
{
    string Name { get; }
    string Icon { get; }
    int Cost { get; }
    string Description { get; }
    /// <summary>What saved data stores to refer to the item: its asset name.</summary>
    string SerializableIdentifier { get; }
    string GetNationSpecificDisplayName(Nationality? nation);
}

/// <summary>Number texts and the checks of asset names shared by the definitions.</summary>
public static class Text
{
    public static void CheckIcon(ContentReport report, string field, string name, bool required) =>
        CheckName(report, field, name, required, KnownAssets.IsIcon, "icon");

    public static void CheckSound(ContentReport report, string field, string name) =>
        CheckName(report, field, name, false, KnownAssets.IsSound, "sound");

    public static void CheckTemplate(ContentReport report, string field, string name, bool required) =>
        CheckName(report, field, name, required, n => KnownAssets.IsTemplate(n) || report.Database.Get<TemplateAsset>(n) is not null, "template");

    public static void CheckAnimation(ContentReport report, string field, string name) =>
        CheckName(report, field, name, false, KnownAssets.IsAnimationSet, "animation set");

    private static void CheckName(ContentReport report, string field, string name, bool required, Func<string, bool> known, string what)
    {
        if (string.IsNullOrEmpty(name)) { report.Check(!required, field, $"needs a {what} name"); return; }
        report.Check(known(name), field, $"no {what} is called \"{name}\"");
    }
}
