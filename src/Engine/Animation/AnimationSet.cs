namespace Trenchline.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Float }

/// <summary>The poses the window knows how to give a procedural figure.</summary>
public enum PoseKind { Idle, Walk, Run, Aim, ShootRecoil, Throw, Stab, Reload, Pinned, Dead, Drive }

/// <summary>A motion: how long it lasts, whether it loops and the pose it shows.</summary>
[SharedData]
public sealed record AnimationClip(string Name, float Length, bool Loop, PoseKind Pose);

public enum ConditionMode { Trigger, IsTrue, IsFalse, Greater, Less }

public sealed record AnimationCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A move between states: from a state (or from any state when <see cref="From"/> is null) when every condition holds.</summary>
public sealed record AnimationTransition(string? From, string To, AnimationCondition[] Conditions, float? ExitTime = null, float BlendSeconds = 0.15f)
{
    /// <summary>Any-state transitions do not re-enter the state they lead to.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>A state: its name, the motion it plays (by name, so a weapon's overrides can swap it), a speed and its behaviours.</summary>
public sealed class AnimationStateDefinition
{
    public AnimationStateDefinition(string name, string motion) { Name = name; Motion = motion; }
    public string Name { get; }
    public string Motion { get; }
    public float Speed { get; init; } = 1f;
    /// <summary>Float parameter multiplying the speed ("ActionAnimationSpeed" for reloading).</summary>
    public string? SpeedParameter { get; init; }
    /// <summary>Makes the components attached to this state (one new set per controller).</summary>
    public Func<IEnumerable<IAnimationStateBehaviour>>? Behaviours { get; init; }
}

/// <summary>
/// The animation set of a kind of unit: parameters with defaults, states, transitions, the first state and the
/// motions. A held weapon can override motions by name (<see cref="WithOverrides"/>), keeping the states.
/// </summary>
[SharedData]
public sealed class AnimationSet
{
    private readonly Dictionary<string, AnimationClip> _motions;

    public AnimationSet(string name, string defaultState, IEnumerable<(string Name, AnimatorParameterType Type, float Default)> parameters,
        IEnumerable<AnimationStateDefinition> states, IEnumerable<AnimationTransition> transitions, IEnumerable<AnimationClip> motions)
    {
        Name = name;
        DefaultState = defaultState;
        Parameters = parameters.ToArray();
        States = states.ToDictionary(s => s.Name);
        Transitions = transitions.ToArray();
        ConditionIds = Transitions.Select(t => t.Conditions.Select(c => Animator.StringToHash(c.Parameter)).ToArray()).ToArray();
        var ids = Parameters.Select(p => Animator.StringToHash(p.Name)).ToList();
        ConditionParameters = ConditionIds.Select(c => c.Select(id => ids.IndexOf(id)).ToArray()).ToArray();
        _leaving = States.Keys.ToDictionary(s => s, s => Leaving(s));
        _leavingAny = Leaving(null);
        _motions = motions.ToDictionary(m => m.Name);
        Base = this;
    }

    private AnimationSet(AnimationSet baseSet, AnimationOverrides overrides)
    {
        Name = baseSet.Name + " + " + overrides.Name;
        DefaultState = baseSet.DefaultState;
        Parameters = baseSet.Parameters;
        States = baseSet.States;
        Transitions = baseSet.Transitions;
        ConditionIds = baseSet.ConditionIds;
        ConditionParameters = baseSet.ConditionParameters;
        _leaving = baseSet._leaving;
        _leavingAny = baseSet._leavingAny;
        _motions = new Dictionary<string, AnimationClip>(baseSet._motions);
        foreach (var (motion, clip) in overrides.Clips) _motions[motion] = clip;
        Base = baseSet;
        Overrides = overrides;
    }

    public string Name { get; }
    public string DefaultState { get; }
    public IReadOnlyList<(string Name, AnimatorParameterType Type, float Default)> Parameters { get; }
    public IReadOnlyDictionary<string, AnimationStateDefinition> States { get; }
    public IReadOnlyList<AnimationTransition> Transitions { get; }

    /// <summary>The parameter ids of each transition's conditions, in order: every unit checks them every frame.</summary>
    internal int[][] ConditionIds { get; }

    /// <summary>For each condition, the index of its parameter in <see cref="Parameters"/> (-1: not one of them).</summary>
    internal int[][] ConditionParameters { get; }

    /// <summary>The indices of the transitions that can leave a state (its own and those from any state), in order.</summary>
    internal int[] TransitionsLeaving(string state) => _leaving.TryGetValue(state, out var k) ? k : _leavingAny;

    private readonly Dictionary<string, int[]> _leaving;
    private readonly int[] _leavingAny;

    private int[] Leaving(string? state)
    {
        var list = new List<int>();
        for (int k = 0; k < Transitions.Count; k++)
            if (Transitions[k].From is null || (state is not null && Transitions[k].From == state)) list.Add(k);
        return list.ToArray();
    }

    /// <summary>The set without overrides.</summary>
    public AnimationSet Base { get; }
    public AnimationOverrides? Overrides { get; }

    public AnimationClip? Motion(string name) => _motions.TryGetValue(name, out var c) ? c : null;

    /// <summary>This set with some motions replaced (a weapon's own aim, shoot and reload).</summary>
    public AnimationSet WithOverrides(AnimationOverrides overrides) => new(Base, overrides);
}

/// <summary>Motions a weapon brings: motion name → replacement clip.</summary>
[SharedData]
public sealed class AnimationOverrides
{
    public AnimationOverrides(string name, IEnumerable<(string Motion, AnimationClip Clip)> clips)
    {
        Name = name;
        Clips = clips.ToArray();
    }

    public string Name { get; }
    public IReadOnlyList<(string Motion, AnimationClip Clip)> Clips { get; }
}

/// <summary>What a state behaviour is told: the state, its length and normalised time.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>A component attached to an animation state: called when the state is entered, every frame while it plays, and when it is left.</summary>
public interface IAnimationStateBehaviour
{
    void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
    void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }
    void OnStateExit(Animator animator, AnimatorStateInfo state) { }
}
