/*
 * Defines the animation state machines for soldiers and vehicles as data: parameters, states, the
 * transitions between them and the clips they play. StandardAnimations builds each set on first
 * use and hands out that one instance afterwards, while the pistol and machine gun overrides swap
 * single clips by name. Game code drives a set through the named parameters. Two small state
 * behaviours work the other way, reporting the reload's length and the throw's progress back to
 * whoever holds them.
 */
using Trenchline.Engine.Animation;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Keeps the reload state's length, so the reload can be sped up to last the weapon's reload time.</summary>
public sealed class ReloadAnimationStateBehaviour : IAnimationStateBehaviour
{
    /// <summary>
    /// Stays above zero, so it can be used as a divisor: 1 until the state is first entered, and 1
    /// again if the entered state reports a length of zero or less.
    /// </summary>
    public float Length { get; private set; } = 1f;
    public void OnStateEnter(Animator animator, AnimatorStateInfo state) => Length = state.Length > 0 ? state.Length : 1f;
}

/// <summary>How far the throw has come: 0 when the state is entered or left, its normalised time while it plays.</summary>
public sealed class ThrowGrenadeAnimationStateBehaviour : IAnimationStateBehaviour
{
    public float RatioDone { get; private set; }
    public void OnStateEnter(Animator animator, AnimatorStateInfo state) => RatioDone = 0f;
    public void OnStateUpdate(Animator animator, AnimatorStateInfo state) => RatioDone = state.NormalizedTime;
    /// <summary>
    /// Cleared on leaving as well, so a throw cut short by death or pinning leaves no half-done
    /// ratio behind.
    /// </summary>
    public void OnStateExit(Animator animator, AnimatorStateInfo state) => RatioDone = 0f;
}

/// <summary>
/// The animation sets of the unit kinds, with the parameter names the game's components use: "Forward",
/// "Sideways", "IsAlive", "isPinned", "IsAiming", "OnShoot", "OnReload", "OnThrowGrenade", "OnGetHit", "OnStab",
/// "ActionAnimationSpeed".
/// </summary>
public static class StandardAnimations
{
    /// <summary>
    /// Parameters are matched by these strings, so use the constants: IsPinned, for one, holds
    /// "isPinned" with a small first letter, unlike IsAlive and IsAiming.
    /// </summary>
    public const string Forward = "Forward", Sideways = "Sideways", IsAlive = "IsAlive", IsPinned = "isPinned", IsAiming = "IsAiming",
        OnShoot = "OnShoot", OnReload = "OnReload", OnThrowGrenade = "OnThrowGrenade", OnGetHit = "OnGetHit", OnStab = "OnStab",
        ActionAnimationSpeed = "ActionAnimationSpeed";

    private static AnimationCondition T(string p) => new(p, ConditionMode.Trigger);
    private static AnimationCondition On(string p) => new(p, ConditionMode.IsTrue);
    private static AnimationCondition Off(string p) => new(p, ConditionMode.IsFalse);
    private static AnimationCondition Gt(string p, float v) => new(p, ConditionMode.Greater, v);
    private static AnimationCondition Lt(string p, float v) => new(p, ConditionMode.Less, v);

    /// <summary>
    /// Lazy runs the builder once, on first access, even if several threads ask together; everyone
    /// then shares the same set, so per-unit state must not be kept in it.
    /// </summary>
    private static readonly Lazy<AnimationSet> _soldier = new(BuildSoldier);
    private static readonly Lazy<AnimationSet> _vehicle = new(BuildVehicle);

    public static AnimationSet Soldier => _soldier.Value;
    public static AnimationSet Vehicle => _vehicle.Value;

    /// <summary>A pistol's overrides: quicker shots and reloads.</summary>
    public static AnimationOverrides PistolOverrides { get; } = new("pistol", new[]
    {
        ("shoot", new AnimationClip("pistol shoot", 0.2f, false, PoseKind.ShootRecoil)),
        ("reload", new AnimationClip("pistol reload", 0.7f, false, PoseKind.Reload)),
    });

    /// <summary>A machine gun's overrides: a long reload and a heavier aim.</summary>
    public static AnimationOverrides MachineGunOverrides { get; } = new("machine gun", new[]
    {
        ("shoot", new AnimationClip("machine gun shoot", 0.12f, false, PoseKind.ShootRecoil)),
        ("reload", new AnimationClip("machine gun reload", 2.0f, false, PoseKind.Reload)),
    });

    private static AnimationSet BuildSoldier()
    {
        // The number is the starting value: IsAlive starts at 1 so that a new soldier does not
        // drop straight into Dead, and ActionAnimationSpeed at 1 so that a reload plays at its own
        // pace until the speed is set.
        var parameters = new (string, AnimatorParameterType, float)[]
        {
            (Forward, AnimatorParameterType.Float, 0), (Sideways, AnimatorParameterType.Float, 0), (ActionAnimationSpeed, AnimatorParameterType.Float, 1),
            (IsAlive, AnimatorParameterType.Bool, 1), (IsPinned, AnimatorParameterType.Bool, 0), (IsAiming, AnimatorParameterType.Bool, 0),
            (OnShoot, AnimatorParameterType.Trigger, 0), (OnReload, AnimatorParameterType.Trigger, 0), (OnThrowGrenade, AnimatorParameterType.Trigger, 0),
            (OnGetHit, AnimatorParameterType.Trigger, 0), (OnStab, AnimatorParameterType.Trigger, 0),
        };
        // The second name is that of a clip in motions below and must match it; "shoot" and
        // "reload" are also the keys of the weapon overrides, so rename them together. Behaviours
        // are given as functions that create new objects on each call, because Length and
        // RatioDone belong to one soldier while this set is shared.
        var states = new[]
        {
            new AnimationStateDefinition("Idle", "idle"),
            new AnimationStateDefinition("Walk", "walk"),
            new AnimationStateDefinition("Run", "run"),
            new AnimationStateDefinition("Aim", "aim"),
            new AnimationStateDefinition("Shoot", "shoot"),
            new AnimationStateDefinition("Throw", "throw") { Behaviours = () => new IAnimationStateBehaviour[] { new ThrowGrenadeAnimationStateBehaviour() } },
            new AnimationStateDefinition("Stab", "stab"),
            new AnimationStateDefinition("Reload", "reload") { SpeedParameter = ActionAnimationSpeed, Behaviours = () => new IAnimationStateBehaviour[] { new ReloadAnimationStateBehaviour() } },
            new AnimationStateDefinition("Pinned", "pinned"),
            new AnimationStateDefinition("Dead", "dead"),
        };
        // A null source means from any state. The conditions keep these rows apart: Dead needs
        // IsAlive off, Pinned needs it on, and the four actions need it on with IsPinned off, so a
        // dead or pinned soldier cannot start one. Shoot may re-enter itself, so that a new shot
        // restarts the recoil while the 0.3 second clip of the last one is still playing.
        var tr = new List<AnimationTransition>
        {
            new(null, "Dead", new[] { Off(IsAlive) }, BlendSeconds: 0.1f),
            new(null, "Pinned", new[] { On(IsPinned), On(IsAlive) }, BlendSeconds: 0.25f),
            new("Pinned", "Idle", new[] { Off(IsPinned) }, BlendSeconds: 0.3f),
            new(null, "Throw", new[] { T(OnThrowGrenade), On(IsAlive), Off(IsPinned) }),
            new(null, "Reload", new[] { T(OnReload), On(IsAlive), Off(IsPinned) }),
            new(null, "Stab", new[] { T(OnStab), On(IsAlive), Off(IsPinned) }, BlendSeconds: 0.08f),
            new(null, "Shoot", new[] { T(OnShoot), On(IsAlive), Off(IsPinned) }, BlendSeconds: 0.03f) { CanTransitionToSelf = true },
        };
        // The four one-shot actions return only once their clip has played through, at exit time
        // 1. The Idle row has no condition and so fits an aiming soldier too; the Aim row is
        // listed ahead of it for that reason.
        foreach (var back in new[] { "Throw", "Reload", "Stab", "Shoot" })
        {
            tr.Add(new(back, "Aim", new[] { On(IsAiming) }, ExitTime: 1f));
            tr.Add(new(back, "Idle", Array.Empty<AnimationCondition>(), ExitTime: 1f));
        }
        // The thresholds for speeding up and slowing down differ, so a speed near the limit does
        // not make the pose flicker: at 3.1 a runner keeps running and a walker keeps walking, and
        // at 0.18 a walker who is not aiming still walks while an idle soldier stays idle. Run has
        // no row to Aim or Idle, so a runner who stops passes through Walk.
        tr.AddRange(new AnimationTransition[]
        {
            new("Idle", "Aim", new[] { On(IsAiming) }), new("Walk", "Aim", new[] { On(IsAiming), Lt(Forward, 0.2f) }),
            new("Aim", "Idle", new[] { Off(IsAiming) }),
            new("Idle", "Walk", new[] { Gt(Forward, 0.2f) }), new("Aim", "Walk", new[] { Gt(Forward, 0.2f) }),
            new("Walk", "Run", new[] { Gt(Forward, 3.2f) }), new("Run", "Walk", new[] { Lt(Forward, 3.0f) }),
            new("Walk", "Idle", new[] { Lt(Forward, 0.15f) }),
        });
        // Poses held for as long as needed pass true and loop; shoot, throw, stab, reload and dead
        // pass false and play once.
        var motions = new[]
        {
            new AnimationClip("idle", 3f, true, PoseKind.Idle), new AnimationClip("walk", 1.0f, true, PoseKind.Walk),
            new AnimationClip("run", 0.6f, true, PoseKind.Run), new AnimationClip("aim", 1f, true, PoseKind.Aim),
            new AnimationClip("shoot", 0.3f, false, PoseKind.ShootRecoil), new AnimationClip("throw", 0.9f, false, PoseKind.Throw),
            new AnimationClip("stab", 0.5f, false, PoseKind.Stab), new AnimationClip("reload", 1f, false, PoseKind.Reload),
            new AnimationClip("pinned", 2f, true, PoseKind.Pinned), new AnimationClip("dead", 1.5f, false, PoseKind.Dead),
        };
        return new AnimationSet("soldier", "Idle", parameters, states, tr, motions);
    }

    /// <summary>
    /// A smaller machine than the soldier's, with the same 0.2 and 0.15 gap between setting off and
    /// stopping. No row leads out of Dead, so setting IsAlive again does not bring a vehicle back
    /// to Idle.
    /// </summary>
    private static AnimationSet BuildVehicle()
    {
        var parameters = new (string, AnimatorParameterType, float)[]
        {
            (Forward, AnimatorParameterType.Float, 0), (IsAlive, AnimatorParameterType.Bool, 1), (OnShoot, AnimatorParameterType.Trigger, 0), (OnGetHit, AnimatorParameterType.Trigger, 0),
        };
        var states = new[] { new AnimationStateDefinition("Idle", "idle"), new AnimationStateDefinition("Drive", "drive"), new AnimationStateDefinition("Dead", "dead") };
        var tr = new[]
        {
            new AnimationTransition(null, "Dead", new[] { Off(IsAlive) }),
            new AnimationTransition("Idle", "Drive", new[] { Gt(Forward, 0.2f) }),
            new AnimationTransition("Drive", "Idle", new[] { Lt(Forward, 0.15f) }),
        };
        var motions = new[] { new AnimationClip("idle", 1f, true, PoseKind.Idle), new AnimationClip("drive", 1f, true, PoseKind.Drive), new AnimationClip("dead", 1f, false, PoseKind.Dead) };
        return new AnimationSet("vehicle", "Idle", parameters, states, tr, motions);
    }
}
