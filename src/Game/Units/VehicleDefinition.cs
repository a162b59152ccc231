using FenwoldTools;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats.Items;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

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
