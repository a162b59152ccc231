using System.Globalization;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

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
