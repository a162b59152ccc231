using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The shooting ability: aims a weapon at a target, decides whether each shot hits the target, stops in cover
/// in between or misses, and launches the projectile that carries that result; also reloads and throws grenades.
/// The chance to hit is the soldier's skill (the ability's chance to succeed) times the weapon's accuracy at the distance.
/// </summary>
public class FireAbility : ActionBehaviour
{
    public const int CoverHitsPerRay = 5;
    /// <summary>Aiming never takes longer than at this speed, so a speed attribute of 0 cannot freeze the aim.</summary>
    public const float MinActionSpeed = 0.1f;

    public LayerMask _coverLayers;
    public CircleSector? aimDisplay;
    public string onReloadAnimationTrigger = "OnReload";
    public string onThrowAnimationTrigger = "OnThrowGrenade";
    public WeaponType _currentWeaponType = WeaponType.Main;
    public bool _isReloading;
    [NotCopied] public WeaponBehaviour? _currentlyReloadingWeapon;
    [NotCopied] private readonly RaycastHit[] _resultsCache = new RaycastHit[CoverHitsPerRay];
    [NotCopied] private int onReloadHash, onThrowGrenadeHash;
    [NotCopied] private bool _hashed;

    public CircleSector? AimDisplay { get => aimDisplay == null ? null : aimDisplay; set => aimDisplay = value; }
    public bool IsReloading => _isReloading;
    public WeaponType CurrentWeaponType => _currentWeaponType;

    protected override void OnStart() => Hash();

    private void Hash()
    {
        if (_hashed) return;
        _hashed = true;
        onReloadHash = Animator.StringToHash(onReloadAnimationTrigger);
        onThrowGrenadeHash = Animator.StringToHash(onThrowAnimationTrigger);
        _ = OnActHash;
    }

    // ---- weapons ----

    public WeaponBehaviour? GetWeapon(WeaponType weaponType)
    {
        switch (weaponType)
        {
            case WeaponType.Main: return WeaponMountManager?.MainWeapon;
            case WeaponType.Secondary: return SoldierWeaponMountManager?.SecondaryWeapon;
            case WeaponType.CQB: return SoldierWeaponMountManager?.CqbWeapon;
            case WeaponType.HandGrenade: return SoldierWeaponMountManager?.GrenadeWeapon;
            default:
                Log.Error(weaponType + " not implemented yet");
                return null;
        }
    }

    public WeaponBehaviour? GetWeapon() => GetWeapon(_currentWeaponType);
    public bool HasWeapon(WeaponType weaponType) => GetWeapon(weaponType) != null;
    public WeaponBehaviour? MainWeapon => WeaponMountManager?.MainWeapon;
    public WeaponBehaviour? GrenadeWeapon => SoldierWeaponMountManager?.GrenadeWeapon;

    public bool CanShoot => HasWeapon(WeaponType.Main) || HasWeapon(WeaponType.Secondary) || HasWeapon(WeaponType.HandGrenade);
    public bool CanThrowGrenade => SoldierWeaponMountManager?.GrenadeWeapon != null;
    public bool CanAttack => CanShoot || CanThrowGrenade;

    /// <summary>Whether the unit may walk while using its current weapon; with no main weapon (only a grenade) it may not.</summary>
    public bool CanMoveAndShoot
    {
        get
        {
            if (GetWeapon(_currentWeaponType) == null) return true;
            var main = MainWeapon?.Definition;
            return main is not null && CanShoot && main.CanMoveAndShoot;
        }
    }

    /// <summary>The longest reach of the unit's main weapon, 0 without one.</summary>
    public float MainRange => MainWeapon?.Definition?.MaxRange ?? 0f;

    // ---- timing ----

    public float GetAimTime(WeaponDefinition? weaponDefinition) =>
        weaponDefinition is null ? 0f : weaponDefinition.AimSpeedRatio / MathF.Max(ActionSpeed, MinActionSpeed);

    public float GetAimTime() => GetAimTime(GetWeapon()?.Definition);
    public float MainWeaponAimTime => GetAimTime(MainWeapon?.Definition);
    public float GrenadeAimTime => GetAimTime(GrenadeWeapon?.Definition);

    /// <summary>While reloading the reload's progress (0 to 1); otherwise the share of the aim time still left (1 to 0).</summary>
    public override float RatioDone
    {
        get
        {
            if (_isReloading) return Exists(_currentlyReloadingWeapon) ? _currentlyReloadingWeapon.FinishedReloadRatio : 1f;
            float aim = GetAimTime();
            return aim > 0f ? TimeLeftTilFinished / aim : 0f;
        }
    }

    // ---- range ----

    public bool IsInAttackRange(SceneObject? target) => IsInAttackRange(target, WeaponType.Main);
    public bool IsInAttackRange(WeaponType weaponType) => IsInAttackRange(CurrentTarget, weaponType);
    public bool IsInAttackRange() => IsInAttackRange(CurrentTarget, WeaponType.Main);

    /// <summary>Distance to the closest point of the target's collider, or on the ground plane without one.</summary>
    public bool IsInAttackRange(SceneObject? target, WeaponType weaponType)
    {
        var weapon = GetWeapon(weaponType);
        if (!Exists(weapon) || weapon.Definition is null) return false;
        if (!Exists(target)) return false;
        var collider = target.GetComponent<Collider>();
        var here = Transform.Position;
        float distance = Exists(collider)
            ? Vector3.Distance(here, collider.ClosestPoint(here))
            : MathX.GroundDistance(here, target.Transform.Position);
        return distance <= weapon.Definition.MaxRange;
    }

    // ---- aiming ----

    public void StartAiming(WeaponDefinition definition, SceneObject? target)
    {
        StartAction(target);
        _currentWeaponType = definition.weaponType;
        ShowAim(1f, definition.MaxRange, visible: true);
        TimeLeftTilFinished = GetAimTime(definition);
    }

    /// <summary>Settles the aim while the target is in view and in the sights; otherwise the aim drifts back.</summary>
    public override bool UpdateAction(float deltaTime)
    {
        if (CurrentTarget == null)
        {
            AbortAction();
            return true;
        }
        if (GetWeapon(_currentWeaponType) == null)
        {
            AbortAction();
            var sheet = CharacterData;
            string who = Exists(sheet) ? sheet.SceneObject.Name : (Unit?.Name ?? SceneObject.Name);
            Log.Warning(who + " somehow lost " + _currentWeaponType + " in the middle of an action");
            return true;
        }
        float aimTime = GetAimTime();
        if (IsAimingTowardsTarget() && CanSeeTarget()) TimeLeftTilFinished -= deltaTime;
        else TimeLeftTilFinished = MathF.Min(TimeLeftTilFinished + deltaTime, aimTime);
        ShowAim(aimTime > 0f ? TimeLeftTilFinished / aimTime : 0f, null, visible: null);
        return TimeLeftTilFinished <= 0f;
    }

    public override void FinishAction()
    {
        ShowAim(null, null, visible: false);
        base.FinishAction();
    }

    public override void AbortAction()
    {
        ShowAim(null, null, visible: false);
        base.AbortAction();
    }

    public override void ResetCoolDown()
    {
        ShowAim(1f, MainWeapon?.Definition?.MaxRange, visible: null);
    }

    private void ShowAim(float? amount, float? length, bool? visible)
    {
        var display = AimDisplay;
        if (!Exists(display)) return;
        if (amount is { } a) display.SetAmount(a);
        if (length is { } l) display.Radius = l;
        if (visible is { } v) display.Enabled = v;
    }

    // ---- attacking ----

    /// <summary>One shot of the main weapon at the current target; a salvo calls this once per round.</summary>
    public void FireMainWeapon(float gainXpRatio)
    {
        var target = CurrentTarget;
        if (!Exists(target)) return;
        var weapon = MainWeapon;
        if (!Exists(weapon) || weapon.Definition is null) return;
        weapon.Fire();
        ResetCoolDown();
        Anim?.SetTrigger(OnActHash);
        float distance = Vector3.Distance(weapon.Muzzle.Position, target.Transform.Position);
        float chanceToHit = ActionChanceToSucceed * weapon.Definition.GetAccuracy(distance);
        RandomizeAttack(weapon, chanceToHit, distance, gainXpRatio);
    }

    /// <summary>Throws the grenade at the current target; nothing happens without a target or a grenade.</summary>
    public void ThrowGrenade()
    {
        var target = CurrentTarget;
        var grenade = GrenadeWeapon;
        if (!Exists(target) || !Exists(grenade) || grenade.Definition is null) return;
        Hash();
        ResetCoolDown();
        Anim?.SetTrigger(onThrowGrenadeHash);
        float distance = Vector3.Distance(Transform.Position, target.Transform.Position);
        float chanceToHit = ActionChanceToSucceed * grenade.Definition.GetAccuracy(distance);
        RandomizeAttack(grenade, chanceToHit, distance, 5f);
    }

    /// <summary>Decides the shot: into cover with probability cover × chance, else into the target with the chance, else a miss.</summary>
    public void RandomizeAttack(WeaponBehaviour weapon, float chanceToHit, float distance, float gainXpRatio)
    {
        var target = CurrentTarget;
        var definition = weapon.Definition;
        if (!Exists(target) || definition is null) return;
        float coverAmount = GetCoverAmount(target, out var cover, out var coverPoint);
        float hitRoll = Random.Value;
        float coverRoll = Random.Value;
        if (cover is not null && GameRandom.Succeeds(coverRoll, coverAmount * chanceToHit))
        {
            FireAndHitCover(weapon, target, cover, coverPoint);
        }
        else if (GameRandom.Succeeds(hitRoll, chanceToHit))
        {
            // a ratio of 0 would make the deed infinitely hard to practise; count it as one whole shot
            float ratio = gainXpRatio > 0f ? gainXpRatio : 1f;
            OnActionEvaluateSuccess.Invoke(this, (1f - coverAmount * chanceToHit) * chanceToHit / ratio);
            FireAndHit(weapon, target);
        }
        else
        {
            FireAndMiss(weapon, target, (hitRoll - chanceToHit) * definition.GetSpread(distance));
        }
    }

    /// <summary>The best cover between shooter and target, looked for from both ends of the line of fire.</summary>
    public float GetCoverAmount(SceneObject? target, out ICover? cover, out Vector3 hitPoint)
    {
        hitPoint = Vector3.Zero;
        cover = null;
        float result = 0f;
        if (!Exists(target) || _coverLayers == 0) return result;
        var main = MainWeapon;
        var origin = Exists(main) ? main.Muzzle.Position : Transform.Position;
        var targetPosition = target.Transform.Position;
        float length = Vector3.Distance(origin, targetPosition);
        if (length < 1e-4f) return result;
        var physics = World.Physics();
        Search(physics, origin, targetPosition - origin, length, targetPosition, ref result, ref cover, ref hitPoint);
        var back = Transform.Position - targetPosition;
        if (back.LengthSquared() > 1e-8f) Search(physics, targetPosition, back, length, targetPosition, ref result, ref cover, ref hitPoint);
        return result;
    }

    private void Search(PhysicsWorld physics, Vector3 from, Vector3 direction, float length, Vector3 targetPosition,
        ref float best, ref ICover? bestCover, ref Vector3 bestPoint)
    {
        int n = physics.RaycastAll(from, direction, _resultsCache, length, _coverLayers);
        for (int i = 0; i < n; i++)
        {
            var obj = _resultsCache[i].Collider?.SceneObject;
            if (!Exists(obj)) continue;
            var found = obj.GetComponentInParent<ICover>();
            if (found is null) continue;
            float amount = found.GetCoverAmount(targetPosition, _resultsCache[i].Point);
            if (amount > best)
            {
                best = amount;
                bestCover = found;
                bestPoint = _resultsCache[i].Point;
            }
        }
    }

    /// <summary>The shooter credited with what the projectile does: the unit's object.</summary>
    private SceneObject Shooter => Actor is var actor && Exists(actor) ? actor.SceneObject : (Unit ?? SceneObject);

    public void FireAndHit(WeaponBehaviour weapon, SceneObject target)
    {
        var bullet = Launch(weapon, weapon.Muzzle);
        bullet?.Fire(Shooter, weapon.Muzzle, target, 1 << target.Layer, weapon.Definition!, Vector3.Zero);
        weapon.CurrentAmmo--;
    }

    public void FireAndHitCover(WeaponBehaviour weapon, SceneObject target, ICover cover, Vector3 hitPoint)
    {
        var coverObject = cover.SceneObject;
        Log.Info($"{target.Name} saved by cover {coverObject.Name}");
        var bullet = Launch(weapon, weapon.Muzzle);
        bullet?.Fire(Shooter, weapon.Muzzle, coverObject, 1 << coverObject.Layer, weapon.Definition!, hitPoint);
        weapon.CurrentAmmo--;
    }

    public void FireAndMiss(WeaponBehaviour weapon, SceneObject target, float missAmount)
    {
        var definition = weapon.Definition!;
        var offset = Random.OnUnitSphere() * MathF.Abs(missAmount);
        offset.Y = 0f;
        var missPoint = target.Transform.Position + offset;
        Transform origin;
        switch (definition.spawnType)
        {
            case SpawnType.Muzzle: origin = weapon.Muzzle; break;
            case SpawnType.Hand:
                origin = SoldierWeaponMountManager is var mounts && Exists(mounts) ? mounts.ThrowingHand.Transform : weapon.Muzzle;
                break;
            default:
                Log.Error(definition.spawnType + " not implemented yet");
                origin = weapon.Muzzle;
                break;
        }
        var bullet = Launch(weapon, origin);
        bullet?.FireMiss(Shooter, origin, missPoint, 1 << target.Layer, definition);
        weapon.CurrentAmmo--;
    }

    /// <summary>A projectile of the weapon's template at the origin, from the world's pool when it has one.</summary>
    private BulletBehaviour? Launch(WeaponBehaviour weapon, Transform origin)
    {
        string name = weapon.Definition!.BulletTemplate;
        var template = World.Services.TryGet<TemplateLibrary>(out var templates) ? templates.TryGet(name) : null;
        if (template is null)
        {
            // content is checked at load; a weapon made in code without one fires nothing
            Log.Error(weapon.Definition.Name + " has no projectile called \"" + name + "\"" + (templates is null ? " (no templates in this world)" : ""));
            return null;
        }
        var obj = ObjectPool.Spawn(World, template, origin.Position, origin.Rotation);
        var bullet = obj.GetComponent<BulletBehaviour>();
        if (bullet == null) Log.Error(name + " carries no projectile");
        return bullet;
    }

    // ---- reloading ----

    public void StartReloading(WeaponBehaviour weapon)
    {
        Hash();
        OnStartAction.Invoke(this);
        _isReloading = true;
        weapon.StartReload();
        _currentlyReloadingWeapon = weapon;
        Anim?.SetTrigger(onReloadHash);
        if (SoldierWeaponMountManager is var mounts && Exists(mounts) && weapon.Definition is not null) mounts.SetReloadTime(weapon.Definition.ReloadTime);
    }

    /// <summary>Advances the reload; true when it is done (or nothing was reloading).</summary>
    public bool UpdateReload(float deltaTime)
    {
        var weapon = _currentlyReloadingWeapon;
        if (Exists(weapon))
        {
            weapon.UpdateReload(deltaTime);
            if (!weapon.FinishedReloading) return false;
        }
        FinishReload();
        return true;
    }

    public void FinishReload()
    {
        OnFinishAction.Invoke(this);
        _currentlyReloadingWeapon = null;
        _isReloading = false;
    }
}
