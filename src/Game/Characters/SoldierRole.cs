/*
 * Describes a soldier role as something to buy, and answers what depends on the soldier's nation:
 * the starting weapon, the shown name and the tooltip. Both lookups scan a short authored array
 * and take the first match, with the role's Name as fallback for the display name and null for the
 * weapon. Validate reports entries those lookups could not use properly.
 */
using System.Globalization;
using FenwoldTools;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A soldier role: the kit's race, bought for requisition points, with a starting weapon per nation.</summary>
public sealed class SoldierRole : Race, IBuyable
{
    public int cost = 3;
    public NationalityStartingWeapon[] startingWeaponsForAllNations = Array.Empty<NationalityStartingWeapon>();
    /// <summary>
    /// Can be null when not authored; read it through StartingEquipment, which stores an empty
    /// array here on first use.
    /// </summary>
    public ItemDefinition[]? startingEquipment;
    public string _icon = "";
    /// <summary>Set these if some nation does not want to use the default name but another one for display purposes, e.g. Commando instead off Fallschirmjaeger.</summary>
    public ObjectStringPair[] _displayNameOverrides = Array.Empty<ObjectStringPair>();

    public string Icon => _icon;
    public int Cost => cost;
    public string Description => description;
    /// <summary>
    /// The identifier is the role's own Name, not the nation's display name, so renaming a role
    /// changes it.
    /// </summary>
    public string SerializableIdentifier => Name;

    /// <summary>Extra items of every new soldier of the role; never null.</summary>
    public ItemDefinition[] StartingEquipment => startingEquipment ??= Array.Empty<ItemDefinition>();

    /// <summary>
    /// Returns null when no entry matches, and validation here does not demand an entry for every
    /// nation, so callers must handle null. Unlike the display name lookup, a null nation can match
    /// an entry that has no nationality.
    /// </summary>
    public WeaponDefinition? GetStartingWeapon(Nationality? nation)
    {
        foreach (var s in startingWeaponsForAllNations) if (s.nationality == nation) return s.weapon;
        return null;
    }

    public string GetNationSpecificDisplayName(Nationality? nation)
    {
        foreach (var o in _displayNameOverrides) if (o.Key == nation && nation is not null) return o.Value;
        return Name;
    }

    public string GetTooltip(Nationality? nation) =>
        GetNationSpecificDisplayName(nation).ToUpper(CultureInfo.CurrentCulture) + "\nCost: " + TextFormat.Number(cost) + "\n" + description;

    public override void Validate(ContentReport report)
    {
        base.Validate(report);
        report.Check(cost >= 0, nameof(cost), "cannot be negative");
        Text.CheckIcon(report, nameof(_icon), _icon, required: true);
        for (int i = 0; i < templates.Length; i++) Text.CheckTemplate(report, $"templates[{i}].template", templates[i].template, required: true);
        for (int i = 0; i < startingWeaponsForAllNations.Length; i++)
        {
            var s = startingWeaponsForAllNations[i];
            string f = $"startingWeaponsForAllNations[{i}]";
            // Skipping the incomplete entry keeps the next check from dereferencing a null weapon
            // or nationality.
            if (!report.Check(s.nationality is not null && s.weapon is not null, f, "needs a nationality and a weapon")) continue;
            report.Check(s.weapon!.Nations.Contains(s.nationality!), f + ".weapon",
                $"\"{s.weapon.Name}\" is not a weapon of {s.nationality!.Name} (its Nations lack it)");
        }
        // GetStartingWeapon stops at the first match, so a nation's second entry would never be
        // used. Add returns false for a repeat, which fails the check.
        var seen = new HashSet<Nationality>();
        foreach (var s in startingWeaponsForAllNations)
            if (s.nationality is not null) report.Check(seen.Add(s.nationality), nameof(startingWeaponsForAllNations), $"{s.nationality.Name} has two starting weapons");
        for (int i = 0; i < _displayNameOverrides.Length; i++)
        {
            report.Check(_displayNameOverrides[i].Key is Nationality, $"_displayNameOverrides[{i}].Key", "the key must be a nation");
            report.Check(!string.IsNullOrWhiteSpace(_displayNameOverrides[i].Value), $"_displayNameOverrides[{i}].Value", "the name cannot be empty");
        }
        // The placeholder text counts as no description, since the tooltip would show it to the
        // player.
        report.Check(!string.IsNullOrWhiteSpace(description) && description != "Put description of race here", nameof(description), "a role needs a description");
    }
}
