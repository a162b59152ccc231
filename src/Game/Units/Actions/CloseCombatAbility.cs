using FenwoldTools.Damage;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Hand-to-hand fighting with an enemy who closed in: a blow every <see cref="ActionBehaviour.BaseActionTime"/>
/// until the opponent is dead, the fight is given up or the soldier dies.
/// </summary>
public class CloseCombatAbility : ActionBehaviour
{
    public bool _isInCqb;
    /// <summary>The dust cloud shown while fighting (a child of the unit; hidden otherwise).</summary>
    public SceneObject? _fightingCloud;

    [NotCopied] private TakeDamageBehaviour? __targetHealth;
    [NotCopied] private SceneObject? _healthLookedUpFor;
    [NotCopied] private bool _warnedNoWeapon;

    public CloseCombatAbility()
    {
        _isAnimationTrigger = false;
        _onActAnimationParam = "isInCloseCombat";
    }

    public bool IsInCloseCombat => _isInCqb;

    /// <summary>The current target's health, looked up again whenever the target changed.</summary>
    public TakeDamageBehaviour? TargetHealth
    {
        get
        {
            var target = CurrentTarget;
            if (!Exists(target)) return null;
            if (!ReferenceEquals(target, _healthLookedUpFor) || __targetHealth == null)
            {
                _healthLookedUpFor = target;
                __targetHealth = target.GetComponent<TakeDamageBehaviour>();
            }
            return __targetHealth;
        }
    }

    /// <summary>The weapon a blow is struck with: the mounted close-combat weapon, else the mount manager's default one.</summary>
    public WeaponDefinition? CurrentWeapon => SoldierWeaponMountManager?.CqbWeapon?.Definition ?? SoldierWeaponMountManager?.DefaultCqbWeapon;

    public override void StartAction(SceneObject? target)
    {
        base.StartAction(target);
        _isInCqb = true;
        ShowCloud(true);
        if (IsAnimationTrigger) Anim?.SetTrigger(OnActHash);
        else Anim?.SetBool(OnActHash, true);
    }

    /// <summary>True after an exchange of blows (or when the fight is over), false while waiting for the next blow.</summary>
    public override bool UpdateAction(float deltaTime)
    {
        // a fight that already ended must not end (and notify) a second time
        if (!_isInCqb) return true;
        var health = TargetHealth;
        if (health != null && !health.IsAlive)
        {
            FinishAction();
            return true;
        }
        if (!base.UpdateAction(deltaTime)) return false;
        if (TryToHitOpponent()) FinishAction();
        return true;
    }

    /// <summary>One blow; true when the fight is over (no opponent left or this blow killed him).</summary>
    public bool TryToHitOpponent()
    {
        ResetCoolDown();
        var health = TargetHealth;
        if (CurrentTarget == null || health == null || !health.IsAlive) return true;
        var weapon = CurrentWeapon;
        if (weapon is null)
        {
            if (!_warnedNoWeapon) Log.Warning(Unit?.Name + " has no close-combat weapon and no default one: it cannot fight hand to hand");
            _warnedNoWeapon = true;
            return true;
        }
        if (!EvaluateAction(ActionChanceToSucceed)) return false; // parried
        int damage = weapon.Damage.Roll(Random);
        bool killed = health.ApplyDamage(damage, Unit, weapon.DamageType);
        if (!killed) return false;
        CharacterData?.HandleKilledEnemyInHandToHand();
        return true;
    }

    public override void FinishAction()
    {
        CurrentTarget = null;
        ExitCqb();
        ResetCoolDown();
        base.FinishAction();
    }

    public override void AbortAction()
    {
        base.AbortAction();
        ExitCqb();
    }

    public void ExitCqb()
    {
        _isInCqb = false;
        CurrentTarget = null;
        if (!IsAnimationTrigger) Anim?.SetBool(OnActHash, false);
        ShowCloud(false);
    }

    public override void ResetCoolDown() => TimeLeftTilFinished = BaseActionTime;

    private void ShowCloud(bool show)
    {
        var cloud = _fightingCloud;
        if (!Exists(cloud)) return;
        cloud.SetActive(show);
        var effect = cloud.GetComponent<Trenchline.Engine.Effects.ParticleEffect>();
        if (effect == null) return;
        if (show) effect.Play();
        else effect.Stop();
    }
}
