using System.Globalization;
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

/// <summary>Where a weapon's projectile starts.</summary>
public enum SpawnType
{
    Muzzle = 0,
    Hand = 1,
    None = 2,
}

/// <summary>The weapon slot a weapon occupies.</summary>
public enum WeaponType
{
    Main = 0,
    Secondary = 1,
    CQB = 2,
    HandGrenade = 3,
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

/// <summary>A nation: the kit's gender, with a colour theme and the surnames of its soldiers.</summary>
public sealed class Nationality : Gender
{
    public Rgba colorTheme = new(0, 0, 1, 1);
    public NameList? SurNames;

    public override void Validate(ContentReport report) =>
        report.Check(SurNames is not null, nameof(SurNames), "a nation needs a surname list for its soldiers");
}

public sealed class NationalityStartingWeapon
{
    public Nationality? nationality;
    public WeaponDefinition? weapon;
}

/// <summary>A soldier role: the kit's race, bought for requisition points, with a starting weapon per nation.</summary>
public sealed class SoldierRole : Race, IBuyable
{
    public int cost = 3;
    public NationalityStartingWeapon[] startingWeaponsForAllNations = Array.Empty<NationalityStartingWeapon>();
    public ItemDefinition[]? startingEquipment;
    public string _icon = "";
    /// <summary>Set these if some nation does not want to use the default name but another one for display purposes, e.g. Commando instead off Fallschirmjaeger.</summary>
    public ObjectStringPair[] _displayNameOverrides = Array.Empty<ObjectStringPair>();

    public string Icon => _icon;
    public int Cost => cost;
    public string Description => description;
    public string SerializableIdentifier => Name;

    /// <summary>Extra items of every new soldier of the role; never null.</summary>
    public ItemDefinition[] StartingEquipment => startingEquipment ??= Array.Empty<ItemDefinition>();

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
            if (!report.Check(s.nationality is not null && s.weapon is not null, f, "needs a nationality and a weapon")) continue;
            report.Check(s.weapon!.Nations.Contains(s.nationality!), f + ".weapon",
                $"\"{s.weapon.Name}\" is not a weapon of {s.nationality!.Name} (its Nations lack it)");
        }
        var seen = new HashSet<Nationality>();
        foreach (var s in startingWeaponsForAllNations)
            if (s.nationality is not null) report.Check(seen.Add(s.nationality), nameof(startingWeaponsForAllNations), $"{s.nationality.Name} has two starting weapons");
        for (int i = 0; i < _displayNameOverrides.Length; i++)
        {
            report.Check(_displayNameOverrides[i].Key is Nationality, $"_displayNameOverrides[{i}].Key", "the key must be a nation");
            report.Check(!string.IsNullOrWhiteSpace(_displayNameOverrides[i].Value), $"_displayNameOverrides[{i}].Value", "the name cannot be empty");
        }
        report.Check(!string.IsNullOrWhiteSpace(description) && description != "Put description of race here", nameof(description), "a role needs a description");
    }
}

/// <summary>A weapon: the kit's item, bought for a soldier, with its ballistics.</summary>
public sealed class WeaponDefinition : ItemDefinition, IBuyable
{
    public int cost = 1;
    public string _icon = "";
    public string FireSound = "";
    public string ReloadSound = "";
    public string EquipSound = "";
    public string AnimationOverrides = "";
    public SpawnType spawnType = SpawnType.Muzzle;
    public WeaponType weaponType = WeaponType.Main;
    public DiceSet Damage = new(0, DieType.d2, 0);
    public DamageType? DamageType;
    public DiceSet MoraleDamage = new(0, DieType.d2, 0);
    /// <summary>The player can only buy those weapons that belong to her own nation.</summary>
    public Nationality[] Nations = Array.Empty<Nationality>();
    /// <summary>Whether the player can buy this weapon or not. Weapons not buyable might still be possible to find in e.g. crates.</summary>
    public bool IsBuyable;
    /// <summary>The animation starts when acting; the attack itself comes this long after (the arm moving to throwing position).</summary>
    public float AnimationDelayTime;
    public int MagazineCapacity = 5;
    public float MinTimeBetweenShots = 1;
    /// <summary>Set to 0 for full auto weapons, semi auto weapons can use this to get non-uniform time between shots.</summary>
    public float TimeBetweenShotsVariance;
    public float ReloadTime = 3;
    public bool HasAutoFire;
    public bool CanMoveAndShoot;
    public float AimSpeedRatio = 1;
    public string BackpackTemplate = "";
    public string BulletTemplate = "";
    public Curve _accuracy = new();
    public float MaxRange = 10;
    public float MaxSpread = 3;
    public int MinSalvo = 1;
    public int MaxSalvo = 3;
    public bool IsExplosive;
    public float ChanceToDetonateOnDeath;
    public ExplosionDefinition? ExplosiveData;

    public string Icon => _icon;
    public int Cost => cost;
    public string SerializableIdentifier => Name;
    public string GetNationSpecificDisplayName(Nationality? nation) => Name;

    /// <summary>The dice text of what a hit does: the explosion's damage when there is one.</summary>
    public string Description =>
        "Damage: " + (ExplosiveData is not null ? ExplosiveData.Damage : Damage) + "\nRange: " + TextFormat.Number(MaxRange) + "m\nAim speed: " + TextFormat.Number(AimSpeedRatio);

    public string GetTooltip()
    {
        // the explosion's dice only when it is there: an explosive flag without data must not crash a tooltip
        var dice = IsExplosive && ExplosiveData is not null ? ExplosiveData.Damage : Damage;
        return Name.ToUpper(CultureInfo.CurrentCulture) + "\nCost: " + TextFormat.Number(cost) + "\nDamage: " + dice;
    }

    public float GetAccuracy(float distance) => _accuracy.Evaluate(distance / MaxRange);

    public float GetSpread(float distance) => MaxSpread * distance / MaxRange;

    public int GetSalvo(GameRandom random) => HasAutoFire ? random.RangeInclusive(MinSalvo, MaxSalvo) : 1;

    public bool BelongsTo(Nationality nation) => Nations.Contains(nation);

    public override void Validate(ContentReport report)
    {
        report.Check(cost >= 0, nameof(cost), "cannot be negative");
        report.Check(MaxRange > 0, nameof(MaxRange), "must be positive (accuracy and spread divide by it)");
        report.Check(MaxSpread >= 0, nameof(MaxSpread), "cannot be negative");
        report.Check(MagazineCapacity >= 1, nameof(MagazineCapacity), "a magazine holds at least 1 round");
        report.Check(MinTimeBetweenShots > 0, nameof(MinTimeBetweenShots), "must be positive");
        report.Check(TimeBetweenShotsVariance >= 0, nameof(TimeBetweenShotsVariance), "cannot be negative");
        report.Check(ReloadTime >= 0, nameof(ReloadTime), "cannot be negative");
        report.Check(AimSpeedRatio >= 0, nameof(AimSpeedRatio), "cannot be negative");
        report.Check(AnimationDelayTime >= 0, nameof(AnimationDelayTime), "cannot be negative");
        report.Check(MinSalvo >= 1 && MinSalvo <= MaxSalvo, nameof(MinSalvo), "needs 1 <= MinSalvo <= MaxSalvo");
        report.Check(ChanceToDetonateOnDeath is >= 0 and <= 1, nameof(ChanceToDetonateOnDeath), "is a chance from 0 to 1");
        report.Check(!IsExplosive || ExplosiveData is not null, nameof(ExplosiveData), "an explosive weapon needs explosion data");
        report.Check(ChanceToDetonateOnDeath == 0 || ExplosiveData is not null, nameof(ExplosiveData), "a weapon that can detonate on death needs explosion data");
        report.Check(IsExplosive || DamageType is not null, nameof(DamageType), "a weapon that does not explode needs a damage type");
        report.Check(Damage.noOfDice >= 0 && MoraleDamage.noOfDice >= 0, nameof(Damage), "the number of dice cannot be negative");
        report.Check(_accuracy.MinValue >= 0 && _accuracy.MaxValue <= 1, nameof(_accuracy), "accuracy is a chance from 0 to 1");
        report.Check(Nations.Length > 0, nameof(Nations), "a weapon belongs to at least one nation");
        report.Check(weaponType == WeaponType.CQB || !string.IsNullOrEmpty(BulletTemplate), nameof(BulletTemplate), "a ranged weapon needs a projectile template");
        report.Check(weaponType != WeaponType.HandGrenade || spawnType == SpawnType.Hand, nameof(spawnType), "hand grenades leave from the hand");
        Text.CheckIcon(report, nameof(_icon), _icon, required: IsBuyable);
        Text.CheckSound(report, nameof(FireSound), FireSound);
        Text.CheckSound(report, nameof(ReloadSound), ReloadSound);
        Text.CheckSound(report, nameof(EquipSound), EquipSound);
        Text.CheckAnimation(report, nameof(AnimationOverrides), AnimationOverrides);
        Text.CheckTemplate(report, nameof(BackpackTemplate), BackpackTemplate, required: false);
        Text.CheckTemplate(report, nameof(BulletTemplate), BulletTemplate, required: false);
        Text.CheckTemplate(report, nameof(template), template, required: false);
    }
}

/// <summary>A vehicle the enemy fields; not sold.</summary>
public sealed class VehicleDefinition : ContentAsset
{
    public string Template = "";
    public WeaponDefinition? MainWeapon;
    public ArmorType? Armor;
    public string MoveSound = "";
    public string IdleSound = "";
    public Nationality[] Nationalities = Array.Empty<Nationality>();
    public int Hitpoints = 20;
    public int XpWorth = 2;
    public SoldierRole[] SpawnedRoles = Array.Empty<SoldierRole>();
    /// <summary>Bound on passengers: a carrier lets out 1 up to but excluding this many (1 when it is 1).</summary>
    public int TransportCapacity;
    public ExplosionDefinition? DeathExplosion;

    /// <summary>A personnel carrier: it has roles to let out and room for them.</summary>
    public bool CanSpawn => SpawnedRoles is { Length: > 0 } && TransportCapacity > 0;

    /// <summary>
    /// Passengers of one vehicle: none for a vehicle that cannot carry any (an empty integer range must not
    /// be drawn from), 1 for capacity 1, otherwise 1 up to but excluding the capacity.
    /// </summary>
    public int RollPassengers(GameRandom random)
    {
        if (!CanSpawn) return 0;
        if (TransportCapacity <= 1) return 1;
        return random.Range(1, TransportCapacity);
    }

    public override void Validate(ContentReport report)
    {
        Text.CheckTemplate(report, nameof(Template), Template, required: true);
        Text.CheckSound(report, nameof(MoveSound), MoveSound);
        Text.CheckSound(report, nameof(IdleSound), IdleSound);
        report.Check(Hitpoints > 0, nameof(Hitpoints), "must be positive");
        report.Check(XpWorth >= 0, nameof(XpWorth), "cannot be negative");
        report.Check(TransportCapacity >= 0, nameof(TransportCapacity), "cannot be negative");
        report.Check(TransportCapacity == 0 || SpawnedRoles.Length > 0, nameof(SpawnedRoles), "a vehicle with transport capacity needs roles to let out");
        report.Check(Nationalities.Length > 0, nameof(Nationalities), "a vehicle belongs to at least one nation");
        report.Check(MainWeapon is null || MainWeapon.weaponType == WeaponType.Main, nameof(MainWeapon), "a vehicle's gun must be a Main weapon");
        if (MainWeapon is not null)
            foreach (var n in Nationalities)
                report.Check(MainWeapon.Nations.Contains(n), nameof(MainWeapon), $"\"{MainWeapon.Name}\" is not a weapon of {n.Name}");
    }
}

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
