using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Animation;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Gathers a unit's abilities: relays attribute updates, stops them on death, relays their events.</summary>
public sealed class ActionManager : Component, ISecondaryAttributeListener, IAnimatable
{
    public SceneObject? Actions;
    public HealAbility? healingAbility;
    public LeadershipAbility? leadershipAbility;
    public BuildAbility? buildAbility;
    public CloseCombatAbility? closeCombatAbility;
    [NotCopied] public Animator? anim;
    [NotCopied] public readonly Callbacks<ActionBehaviour> OnStartAction = new();
    [NotCopied] public readonly Callbacks<ActionBehaviour> OnFinishAction = new();
    [NotCopied] public readonly Callbacks<ActionBehaviour> OnAbortAction = new();
    [NotCopied] public readonly Callbacks<ActionBehaviour, float> OnActionEvaluateSuccess = new();

    private FireAbility? _fireAbility;
    private ActionBehaviour[]? _allActions;
    private WeaponMountManager? _weaponMountManager;
    private TopDownActor? _actor;
    // abilities, animator and mounts found on first use; a unit without one (a vehicle cannot heal) is not searched again
    [NotCopied] private bool _noFire, _noHealing, _noLeadership, _noBuild, _noCloseCombat, _noAnim, _noMounts, _noActor;

    private SceneObject AbilityRoot => Actions ?? SceneObject;

    public FireAbility? FireAbility => InChildren(AbilityRoot, ref _fireAbility, ref _noFire);

    // a unit template may leave these empty: they are then found on the Actions child (none is fine)
    public HealAbility? HealingAbility => InChildren(AbilityRoot, ref healingAbility, ref _noHealing);
    public LeadershipAbility? LeadershipAbility => InChildren(AbilityRoot, ref leadershipAbility, ref _noLeadership);
    public BuildAbility? BuildAbility => InChildren(AbilityRoot, ref buildAbility, ref _noBuild);
    public CloseCombatAbility? CloseCombatAbility => InChildren(AbilityRoot, ref closeCombatAbility, ref _noCloseCombat);

    /// <summary>The body's animation controller: handed over when the body is built, otherwise found below the unit.</summary>
    public Animator? Anim
    {
        get => InChildren(SceneObject, ref anim, ref _noAnim);
        set { anim = value; _noAnim = false; }
    }

    public void SetAnimationController(Animator controller) => Anim = controller;

    public ActionBehaviour[] AllActions => _allActions ??= AbilityRoot.GetComponentsInChildren<ActionBehaviour>(true).ToArray();

    public WeaponMountManager? WeaponMountManager
    {
        get => InChildren(SceneObject, ref _weaponMountManager, ref _noMounts);
        set { _weaponMountManager = value; _noMounts = false; }
    }

    public TopDownActor? Actor => Sibling(ref _actor, ref _noActor);

    protected override void OnStart()
    {
        GetComponent<TakeDamageBehaviour>()?.takeDamageEvents.OnDeath.Add((_, _) => StopActions());
        // one relay of each kind for all the unit's abilities: a soldier has several
        Action<ActionBehaviour> started = OnStartAction.Invoke, aborted = OnAbortAction.Invoke, finished = OnFinishAction.Invoke;
        Action<ActionBehaviour, float> evaluated = OnActionEvaluateSuccess.Invoke;
        foreach (var a in AllActions)
        {
            if (!a.Enabled) continue;
            a.OnStartAction.Add(started);
            a.OnAbortAction.Add(aborted);
            a.OnFinishAction.Add(finished);
            a.OnActionEvaluateSuccess.Add(evaluated);
        }
    }

    public void StopActions()
    {
        foreach (var a in AllActions) if (a.Enabled && a != null) a.AbortAction();
    }

    public void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> updatedValues)
    {
        foreach (var a in AllActions) a.HandleUpdate(updatedValues);
    }
}
