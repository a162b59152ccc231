using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// An ability: started on a target, counted down frame by frame, then finished (its effect happens) or
/// aborted. Chance, speed and reach come from the soldier's statistics through secondary attributes.
/// </summary>
public abstract class ActionBehaviour : Component, ISecondaryAttributeListener
{
    public SecondaryAttribute? _speedAttribute;
    public SecondaryAttribute? _chanceToSucceedAttribute;
    public float _actionSpeed = 1f;
    public float _actionChanceToSucceed = 1f;
    [ContentRange(0, 500)] public float _range = 3f;
    public float MaxAngle = 15f;
    [ContentRange(0, 600)] public float BaseActionTime = 1f;
    public float _maxTimeOutOfView = 1f;
    public LayerMask _blockingLayers;
    public float TimeLeftTilFinished;
    public bool _doInterruptCurrentAction;
    public string _onActAnimationParam = "OnShoot";
    public bool _isAnimationTrigger = true;

    [NotCopied] public SceneObject? _currentTarget;
    [NotCopied] public readonly Callbacks<ActionBehaviour> OnStartAction = new();
    [NotCopied] public readonly Callbacks<ActionBehaviour> OnFinishAction = new();
    [NotCopied] public readonly Callbacks<ActionBehaviour> OnAbortAction = new();
    [NotCopied] public readonly Callbacks<ActionBehaviour, float> OnActionEvaluateSuccess = new();

    private ActionManager? _actionManager;
    [NotCopied] private TopDownCharacterDataBehaviour? _characterData;
    [NotCopied] private bool _noActionManager, _noCharacterData;
    [NotCopied] private int _onActHash;
    [NotCopied] private string? _onActHashOf;

    public float ActionSpeed { get => _actionSpeed; set => _actionSpeed = value; }
    public float ActionChanceToSucceed { get => _actionChanceToSucceed; set => _actionChanceToSucceed = value; }
    public float Range { get => _range; set => _range = value; }
    public float MaxTimeOutOfView => _maxTimeOutOfView;
    public bool DoInterruptCurrentAction { get => _doInterruptCurrentAction; set => _doInterruptCurrentAction = value; }
    public SceneObject? CurrentTarget { get => _currentTarget == null ? null : _currentTarget; set => _currentTarget = value; }
    public bool IsAnimationTrigger => _isAnimationTrigger;

    /// <summary>The manager on the parent of the ability's object (abilities live on the unit's "Actions" child).</summary>
    public ActionManager? ActionManager
    {
        get
        {
            if (!Exists(_actionManager) && !_noActionManager)
            {
                _actionManager = Transform.Parent?.SceneObject.GetComponent<ActionManager>() ?? GetComponent<ActionManager>();
                _noActionManager = _actionManager is null && HasStarted;
            }
            return _actionManager;
        }
    }

    public TopDownActor? Actor => ActionManager?.Actor;
    public Animator? Anim => ActionManager?.Anim;

    /// <summary>The unit the ability belongs to (the manager's object): the assailant, builder or healer.</summary>
    public SceneObject? Unit => ActionManager?.SceneObject;

    /// <summary>The character sheet on the actor, for experience.</summary>
    public TopDownCharacterDataBehaviour? CharacterData
    {
        get
        {
            // a vehicle has no sheet: remembered, not searched for every shot
            if (!Exists(_characterData) && !_noCharacterData)
            {
                _characterData = Actor?.GetComponent<TopDownCharacterDataBehaviour>();
                _noCharacterData = _characterData is null && HasStarted;
            }
            return _characterData;
        }
    }

    /// <summary>The id of the act animation parameter.</summary>
    public int OnActHash => _onActHashOf == _onActAnimationParam ? _onActHash : HashActParam();
    public WeaponMountManager? WeaponMountManager => ActionManager?.WeaponMountManager;
    public SoldierWeaponMountManager? SoldierWeaponMountManager => ActionManager?.WeaponMountManager as SoldierWeaponMountManager;

    public virtual bool HasAbility => _actionChanceToSucceed > 0f;

    public virtual float RatioDone => BaseActionTime == 0f ? 1f : 1f - TimeLeftTilFinished / BaseActionTime;

    public virtual void StartAction(SceneObject? target)
    {
        _doInterruptCurrentAction = false;
        CurrentTarget = target;
        TimeLeftTilFinished = BaseActionTime;
        OnStartAction.Invoke(this);
    }

    /// <summary>Counts down; true when finished (no target, or the time is up).</summary>
    public virtual bool UpdateAction(float deltaTime)
    {
        TimeLeftTilFinished -= deltaTime;
        return CurrentTarget == null || TimeLeftTilFinished <= 0f;
    }

    public virtual void FinishAction() => OnFinishAction.Invoke(this);

    public virtual void AbortAction()
    {
        CurrentTarget = null;
        ResetCoolDown();
        OnAbortAction.Invoke(this);
    }

    public abstract void ResetCoolDown();

    public void InterruptCurrentAction() => _doInterruptCurrentAction = true;

    public void OnTakeDamage(float damage)
    {
        ResetCoolDown();
        _doInterruptCurrentAction = true;
    }

    public bool EvaluateAction() => EvaluateAction(ActionChanceToSucceed);

    /// <summary>A chance roll of the ability (a chance of 1 always succeeds, one of 0 never does).</summary>
    public bool EvaluateAction(float chanceToSucceed)
    {
        if (!Random.Chance(chanceToSucceed)) return false;
        OnActionEvaluateSuccess.Invoke(this, chanceToSucceed);
        return true;
    }

    public bool IsInRange(SceneObject? target) =>
        Exists(target) && System.Numerics.Vector3.Distance(Transform.Position, target.Transform.Position) <= Range;

    public bool IsAimingTowardsTarget() => IsAimingTowardsTarget(CurrentTarget);

    public bool IsAimingTowardsTarget(SceneObject? target) => Actor is var actor && Exists(actor) && actor.IsAimingTowardsTarget(target, MaxAngle);

    public bool CanSeeTarget() => CanSeeTarget(CurrentTarget);

    /// <summary>Visible when neither the ray to the target nor the ray back hits a blocker.</summary>
    public bool CanSeeTarget(SceneObject? target)
    {
        if (!Exists(target)) return false;
        var from = Transform.Position;
        var to = target.Transform.Position;
        var d = to - from;
        float dist = d.Length();
        if (dist < 1e-5f) return true;
        var physics = World.Physics();
        // a unit asks about the same target several times a step (looking, aiming, settling the aim), and an
        // aim held between two standing men asks it again every step: the rays are cast again only when one of
        // the two ends or anything on the blocking layers has changed since
        int mask = _blockingLayers;
        int changes = physics.ChangeCountOn(mask);
        var sight = _sight ??= new SightAnswer[8];
        for (int i = 0; i < sight.Length; i++)
        {
            ref var s = ref sight[i];
            if (ReferenceEquals(s.Target, target) && s.Changes == changes && s.From == from && s.To == to && s.Mask == mask) return s.Visible;
        }
        bool visible = !physics.Raycast(from, d, dist, mask) && !physics.Raycast(to, -d, dist, mask);
        sight[_nextSight] = new SightAnswer(target, from, to, mask, changes, visible);
        _nextSight = (_nextSight + 1) % sight.Length;
        return visible;
    }

    private record struct SightAnswer(SceneObject? Target, System.Numerics.Vector3 From, System.Numerics.Vector3 To, int Mask, int Changes, bool Visible);

    [NotCopied] private SightAnswer[]? _sight; // made at the first look: most of a unit's abilities never look
    [NotCopied] private int _nextSight;

    public bool IsEnemy(SceneObject other) => other.Layer != SceneObject.Layer;

    private int HashActParam()
    {
        _onActHashOf = _onActAnimationParam;
        return _onActHash = Animator.StringToHash(_onActAnimationParam);
    }

    /// <summary>Holds (or releases) the act pose when the act parameter is a boolean; a trigger is left alone.</summary>
    protected void SetActBool(bool acting)
    {
        if (!IsAnimationTrigger) Anim?.SetBool(OnActHash, acting);
    }

    /// <summary>The moment of acting: fires the trigger, or ends the held pose of a boolean.</summary>
    protected void PlayActAnimation()
    {
        if (IsAnimationTrigger) Anim?.SetTrigger(OnActHash);
        else Anim?.SetBool(OnActHash, false);
    }

    /// <summary>A normal speech bubble over the ability's object, which moves with the soldier.</summary>
    protected void Say(string text) => SpeechBubbleManager.Instance(World).AddSpeechBubble(SceneObject, text);

    public virtual void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> updatedValues)
    {
        if (_speedAttribute is not null && updatedValues.TryGetValue(_speedAttribute, out float s)) _actionSpeed = s;
        if (_chanceToSucceedAttribute is not null && updatedValues.TryGetValue(_chanceToSucceedAttribute, out float c)) _actionChanceToSucceed = c;
    }
}
