/*
 * Gives a vehicle its reactions to fire, pinning and death, and assembles its body, turret, health
 * and main weapon. SetupModel builds the shapes and MountTurret splits the turret parts onto a
 * child that can turn; SetupData copies the definition's values and equips its weapon. Aiming
 * calls go to the turret when there is one and otherwise fall back to the base class. Components
 * found or added are cached in fields paired with a "not there" flag, and code that adds one has
 * to update both.
 */
using System.Collections;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A vehicle: stops while burning, explodes four seconds after death.</summary>
public sealed class TopDownVehicleActor : TopDownActor
{
    /// <summary>
    /// Holds the speed saved at ignition, for HandleStopBurning to put back.
    /// </summary>
    public float _originalSpeed;
    public VehicleDefinition? _vehicleDefinition;
    private TopDownVehicleDataBehaviour? __data;
    [NotCopied] private WeaponMountManager? _weaponMountManager;
    [NotCopied] private TurretBehaviour? _mainWeaponTurret;
    [NotCopied] private bool _noData, _noWeaponMounts, _noTurret;

    public VehicleDefinition? VehicleDefinition => _vehicleDefinition;

    /// <summary>The turret that aims the main weapon, found on the vehicle's model; none for a vehicle without one.</summary>
    public TurretBehaviour? MainWeaponTurret => InChildren(SceneObject, ref _mainWeaponTurret, ref _noTurret);

    public override bool HasAimTarget => MainWeaponTurret is { } turret ? turret.HasAimTarget : base.HasAimTarget;

    public override void AimCommand(SceneObject? target)
    {
        if (MainWeaponTurret is { } turret) turret.AimCommand(target);
        else base.AimCommand(target);
    }

    public override void StopAiming()
    {
        if (MainWeaponTurret is { } turret) turret.StopAiming();
        else base.StopAiming();
    }

    /// <summary>With a turret, whether the turret points at the target within its own limit (the given angle is not used).</summary>
    public override bool IsAimingTowardsTarget(SceneObject? target, float maxAngle) =>
        MainWeaponTurret is { } turret ? turret.IsAimingAtTarget(target) : base.IsAimingTowardsTarget(target, maxAngle);

    public TopDownVehicleDataBehaviour? Data
    {
        get => Sibling(ref __data, ref _noData);
        set { __data = value; _noData = false; }
    }

    public WeaponMountManager? WeaponMounts => InChildren(SceneObject, ref _weaponMountManager, ref _noWeaponMounts);

    public override void HandleStartBurning()
    {
        if (Move == null) return;
        // Has to be read before the next line zeroes it, or the vehicle could not drive again once
        // the fire is out.
        _originalSpeed = Move.maxSpeed;
        Move.maxSpeed = 0f;
        if (Morale != null) Morale.CanBePinned = false;
    }

    public override void HandleStopBurning()
    {
        if (Move != null) Move.maxSpeed = _originalSpeed;
        if (Morale != null) Morale.CanBePinned = true;
    }

    public override void HandleWasPinned() => SetPinnedPose(true);
    public override void HandleWasUnpinned() => SetPinnedPose(false);

    public override void HandleDeath()
    {
        // The base stops all routines on this component, so the explosion must be started after it
        // or it would be cancelled at once.
        base.HandleDeath();
        // The base calls Move.StopAiming directly rather than the override above, so the turret
        // needs its own stop.
        MainWeaponTurret?.StopAiming();
        StartRoutine(DeathExplosion(4f));
    }

    private IEnumerator DeathExplosion(float delay)
    {
        yield return new WaitSeconds(delay);
        // Looked up after the wait, so the definition in place at that moment counts; with no
        // definition or no explosion in it, nothing goes off.
        var explosion = _vehicleDefinition?.DeathExplosion;
        if (explosion is not null) Explosions.Detonate(World, explosion, Transform.Position, null);
    }

    /// <summary>Puts the vehicle's body under it.</summary>
    public void SetupModel(string modelTemplate)
    {
        // Reusing the child and clearing its parts lets a second call replace the body instead of
        // stacking another on top.
        var model = SceneObject.Transform.Find("Model")?.SceneObject ?? SceneObject.CreateChild("Model");
        var r = model.GetComponent<Trenchline.Engine.Rendering.ShapeRenderer>() ?? model.AddComponent<Trenchline.Engine.Rendering.ShapeRenderer>();
        r.Parts.Clear();
        Scenes.UnitModels.TryBuild(modelTemplate, r);
        MountTurret(model, r);
    }

    /// <summary>
    /// The parts hung on the "turret" joint move to a child that the model's turret turns, pivoting where the
    /// first of them stands; a model that declares no turret component gets one with the usual speed.
    /// </summary>
    private void MountTurret(SceneObject model, Trenchline.Engine.Rendering.ShapeRenderer hull)
    {
        // The list is a separate copy, which lets the loop below remove parts from the hull while
        // walking it.
        var parts = hull.Parts.Where(p => p.Joint == "turret").ToList();
        if (parts.Count == 0) return;
        // Y stays 0 so that parts keep their height and only the turning axis moves.
        var pivot = new System.Numerics.Vector3(parts[0].Offset.X, 0f, parts[0].Offset.Z);
        var turretObj = model.Transform.Find("Turret")?.SceneObject ?? model.CreateChild("Turret");
        turretObj.Transform.LocalPosition = pivot;
        turretObj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        var r = turretObj.GetComponent<Trenchline.Engine.Rendering.ShapeRenderer>() ?? turretObj.AddComponent<Trenchline.Engine.Rendering.ShapeRenderer>();
        r.Parts.Clear();
        foreach (var p in parts)
        {
            hull.Parts.Remove(p);
            // Makes the offset relative to the pivot: a first part at (0.2, 0.9, -0.3) becomes (0,
            // 0.9, 0) under a child at (0.2, 0, -0.3), so it stays in the same place on the model.
            p.Offset -= pivot;
            p.Joint = "";
            r.Parts.Add(p);
        }
        // The component sits on the model, not on the child it turns; the child is only its target
        // transform.
        var turret = model.GetComponent<TurretBehaviour>() ?? model.AddComponent<TurretBehaviour>();
        turret._turretTransform = turretObj.Transform;
        _mainWeaponTurret = turret;
        // An earlier search may have recorded that there is no turret; clearing the flag along
        // with setting the field keeps that miss from hiding the new one.
        _noTurret = false;
    }

    /// <summary>Health and armour from the definition, and its main weapon.</summary>
    public void SetupData(VehicleDefinition definition)
    {
        _vehicleDefinition = definition;
        if (Health != null)
        {
            // Maximum and current are both set, so the vehicle starts at full health.
            Health.MaxHealth = definition.Hitpoints;
            Health.CurrentHealth = definition.Hitpoints;
            Health.Armor = definition.Armor;
        }
        if (definition.MainWeapon is not null) SetupMainWeapon(definition.MainWeapon);
    }

    public void SetupMainWeapon(WeaponDefinition weapon)
    {
        var mounts = WeaponMounts;
        if (mounts is null)
        {
            mounts = _weaponMountManager = SceneObject.AddComponent<WeaponMountManager>();
            // The lookup above has just recorded a miss, which no longer holds now that a manager
            // has been added.
            _noWeaponMounts = false;
        }
        mounts.Actor = this;
        mounts.Equip(weapon);
        if (Actions != null) Actions.WeaponMountManager = mounts;
    }

    protected override void StartUp()
    {
        base.StartUp();
        // Runs after the base wiring and does nothing for a vehicle without mounts or a main
        // weapon.
        WeaponMounts?.MainWeapon?.FinishReload();
    }
}
