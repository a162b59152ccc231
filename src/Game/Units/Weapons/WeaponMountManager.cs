using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>One weapon a unit holds: its definition and the rounds in its magazine.</summary>
public sealed class WeaponBehaviour : Component
{
    public WeaponDefinition? Definition;
    public int RoundsInMagazine;

    public void Setup(WeaponDefinition definition)
    {
        Definition = definition;
        RoundsInMagazine = definition.MagazineCapacity;
    }

    /// <summary>Fills the magazine.</summary>
    public void FinishReload()
    {
        if (Definition is not null) RoundsInMagazine = Definition.MagazineCapacity;
    }
}

/// <summary>The weapons a unit carries; vehicles have a main weapon only.</summary>
public class WeaponMountManager : Component
{
    public WeaponBehaviour? _mainWeapon;
    public TopDownActor? Actor;

    public WeaponBehaviour? MainWeapon => _mainWeapon == null ? null : _mainWeapon;

    /// <summary>Puts a weapon of the definition into its slot, replacing what was there; returns it.</summary>
    public virtual WeaponBehaviour? Equip(WeaponDefinition definition)
    {
        if (definition.weaponType != WeaponType.Main) return null;
        _mainWeapon = MakeWeapon(definition, "Main weapon", _mainWeapon);
        return _mainWeapon;
    }

    protected WeaponBehaviour MakeWeapon(WeaponDefinition definition, string slot, WeaponBehaviour? old)
    {
        if (old != null) World.DestroyNow(old!.SceneObject);
        var obj = SceneObject.CreateChild(slot + ": " + definition.Name);
        var w = obj.AddComponent<WeaponBehaviour>();
        w.Setup(definition);
        return w;
    }
}

/// <summary>A soldier's weapons: main, secondary, close-quarters and hand grenades.</summary>
public sealed class SoldierWeaponMountManager : WeaponMountManager
{
    public WeaponBehaviour? _secondaryWeapon, _cqbWeapon, _grenadeWeapon;

    public WeaponBehaviour? SecondaryWeapon => _secondaryWeapon == null ? null : _secondaryWeapon;
    public WeaponBehaviour? CqbWeapon => _cqbWeapon == null ? null : _cqbWeapon;
    public WeaponBehaviour? GrenadeWeapon => _grenadeWeapon == null ? null : _grenadeWeapon;

    public override WeaponBehaviour? Equip(WeaponDefinition definition)
    {
        switch (definition.weaponType)
        {
            case WeaponType.Main: return base.Equip(definition);
            case WeaponType.Secondary: return _secondaryWeapon = MakeWeapon(definition, "Secondary weapon", _secondaryWeapon);
            case WeaponType.CQB: return _cqbWeapon = MakeWeapon(definition, "Close-quarters weapon", _cqbWeapon);
            case WeaponType.HandGrenade: return _grenadeWeapon = MakeWeapon(definition, "Grenades", _grenadeWeapon);
            default:
                Log.Error(definition.weaponType + " not implemented yet");
                return null;
        }
    }
}
