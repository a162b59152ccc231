namespace Trenchline.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationSet"/> on a unit's body: parameters by name or numeric id (triggers, booleans,
/// floats), transitions checked every frame (a trigger is consumed by the transition that uses it and stays set
/// until one does), states with a length and a normalised time, and callbacks on their behaviours. The window poses
/// the figure from <see cref="CurrentPose"/>.
/// </summary>
public sealed class Animator : Component
{
    // parameters live in slots (id → slot, then arrays): the transitions read them by slot, every unit every frame
    private readonly Dictionary<int, int> _params = new();
    private Parameter[] _slots = Array.Empty<Parameter>();

    private struct Parameter
    {
        public AnimatorParameterType Type;
        public float Value;
    }
    private readonly Dictionary<string, IAnimationStateBehaviour[]> _behaviours = new();
    private AnimationSet? _set;
    private AnimationStateDefinition? _state;
    private AnimationClip? _clip;
    private float _stateTime;
    private FigurePose? _blendFrom;
    private float _blendLeft, _blendTotal;

    /// <summary>Playback speed of every state (figures vary it a little so a squad does not move in step).</summary>
    public float Speed = 1f;

    /// <summary>The numeric id of a parameter name (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>The set played. Swapping it (a weapon's overrides) keeps the parameters and the current state by name.</summary>
    public AnimationSet? Set
    {
        get => _set;
        set
        {
            if (ReferenceEquals(_set, value)) return;
            var oldState = _state?.Name;
            _set = value;
            if (value is null) { _state = null; _clip = null; _stateBehaviours = null; return; }
            _behaviours.EnsureCapacity(value.States.Count); // room for every state's behaviours now, not in the fight
            _params.EnsureCapacity(_params.Count + value.Parameters.Count);
            if (_slots.Length < _params.Count + value.Parameters.Count) Array.Resize(ref _slots, _params.Count + value.Parameters.Count);
            foreach (var (name, type, def) in value.Parameters)
            {
                int id = StringToHash(name);
                if (!_params.ContainsKey(id)) AddParameter(id, type, def);
            }
            if (oldState is not null && value.States.TryGetValue(oldState, out var same))
            {
                _state = same;
                _stateBehaviours = null;
                _clip = value.Motion(same.Motion);
            }
            else Enter(value.DefaultState, 0f);
        }
    }

    public string? CurrentStateName => _state?.Name;
    public AnimationClip? CurrentClip => _clip;
    public float StateTime => _stateTime;
    public float CurrentLength => _clip?.Length ?? 0f;

    /// <summary>Time in the state over its length (keeps counting past 1 for a state that does not loop).</summary>
    public float NormalizedTime => CurrentLength > 0 ? _stateTime / CurrentLength : 0f;

    public AnimatorStateInfo StateInfo => new(_state?.Name ?? "", CurrentLength, NormalizedTime, CurrentSpeed);

    // ---- parameters ----

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => SetValue(id, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => SetValue(id, 0f, AnimatorParameterType.Trigger);
    public bool IsTriggerSet(string name) => GetRaw(StringToHash(name)) > 0.5f;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => SetValue(id, value ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => GetRaw(id) > 0.5f;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => SetValue(id, float.IsNaN(value) ? 0f : value, AnimatorParameterType.Float);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => GetRaw(id);

    public bool HasParameter(string name) => _params.ContainsKey(StringToHash(name));

    private float GetRaw(int id) => _params.TryGetValue(id, out int slot) ? _slots[slot].Value : 0f;

    private void SetValue(int id, float value, AnimatorParameterType type)
    {
        // an unknown parameter is ignored, like a controller that lacks it
        if (_params.TryGetValue(id, out int slot)) SetAt(slot, value, type);
    }

    private void SetAt(int slot, float value, AnimatorParameterType type)
    {
        ref var p = ref _slots[slot];
        if (p.Type != type && !(type == AnimatorParameterType.Trigger && p.Type == AnimatorParameterType.Bool)) return;
        p.Value = value;
    }

    /// <summary>
    /// Where a parameter is kept, or -1 while the unit has none of that id. A slot, once given, stays the
    /// parameter's for the animator's life, so a caller that sets it every frame can keep it.
    /// </summary>
    public int ParameterSlot(int id) => _params.TryGetValue(id, out int slot) ? slot : -1;

    /// <summary><see cref="SetFloat(int, float)"/> by slot (from <see cref="ParameterSlot"/>), without the lookup.</summary>
    public void SetFloatAt(int slot, float value) => SetAt(slot, float.IsNaN(value) ? 0f : value, AnimatorParameterType.Float);

    private void AddParameter(int id, AnimatorParameterType type, float value)
    {
        int slot = _params.Count;
        if (slot == _slots.Length) Array.Resize(ref _slots, Math.Max(8, slot * 2));
        _slots[slot] = new Parameter { Type = type, Value = value };
        _params[id] = slot;
        _conditionSlots = null; // a condition may name it
    }

    // the slot of each transition condition's parameter (-1: the set names one this unit lacks), worked out
    // once for the set played; and the transitions that can leave the current state, in their order
    [NotCopied] private int[][]? _conditionSlots;
    [NotCopied] private AnimationSet? _slotsOf;
    [NotCopied] private int[]? _fromHere;
    [NotCopied] private AnimationStateDefinition? _fromHereState;
    [NotCopied] private IAnimationStateBehaviour[]? _stateBehaviours;

    private int[][] ConditionSlots(AnimationSet set)
    {
        if (_conditionSlots is not null && ReferenceEquals(_slotsOf, set.Base)) return _conditionSlots;
        _slotsOf = set.Base;
        _fromHere = null;
        // a unit that took its parameters from this set first holds them in the set's order: the set's own
        // table serves, shared by every such unit; any other order gets a table of its own
        var parameters = set.Parameters;
        bool inOrder = _params.Count == parameters.Count; // and none from another set a condition could name
        for (int i = 0; i < parameters.Count && inOrder; i++)
            inOrder = _params.TryGetValue(StringToHash(parameters[i].Name), out int slot) && slot == i;
        if (inOrder) return _conditionSlots = set.ConditionParameters;
        var ids = set.ConditionIds;
        var slots = new int[ids.Length][];
        for (int k = 0; k < ids.Length; k++)
        {
            slots[k] = new int[ids[k].Length];
            for (int j = 0; j < ids[k].Length; j++) slots[k][j] = _params.TryGetValue(ids[k][j], out int slot) ? slot : -1;
        }
        return _conditionSlots = slots;
    }

    private int[] TransitionsFrom(AnimationSet set, AnimationStateDefinition state)
    {
        if (_fromHere is not null && ReferenceEquals(_fromHereState, state)) return _fromHere;
        _fromHereState = state;
        return _fromHere = set.TransitionsLeaving(state.Name);
    }

    // ---- states ----

    private float CurrentSpeed
    {
        get
        {
            if (_state is null) return 0f;
            float s = _state.Speed * Speed;
            if (_state.SpeedParameter is { } sp) s *= GetFloat(sp);
            return s;
        }
    }

    /// <summary>The behaviours of a state (made on first use), e.g. to read a reload state's length.</summary>
    public T? GetBehaviour<T>() where T : class, IAnimationStateBehaviour
    {
        if (_set is null) return null;
        foreach (var s in _set.States.Values)
            foreach (var b in BehavioursOf(s)) if (b is T t) return t;
        return null;
    }

    private IAnimationStateBehaviour[] BehavioursOf(AnimationStateDefinition s)
    {
        if (!_behaviours.TryGetValue(s.Name, out var list))
            _behaviours[s.Name] = list = s.Behaviours?.Invoke().ToArray() ?? Array.Empty<IAnimationStateBehaviour>();
        return list;
    }

    /// <summary>Jumps to a state now, without a transition.</summary>
    public void Play(string state) => Enter(state, 0f);

    private void Enter(string name, float blend)
    {
        if (_set is null || !_set.States.TryGetValue(name, out var next)) return;
        if (_state is not null)
        {
            var info = StateInfo;
            foreach (var b in BehavioursOf(_state)) b.OnStateExit(this, info);
            if (blend > 0f) { _blendFrom = PoseInto(SpareBlendBuffer()); _blendLeft = _blendTotal = blend; }
        }
        _state = next;
        _stateBehaviours = null;
        _clip = _set.Motion(next.Motion);
        _stateTime = 0f;
        var enter = StateInfo;
        foreach (var b in BehavioursOf(next)) b.OnStateEnter(this, enter);
    }

    private bool Holds(AnimationCondition c, int slot)
    {
        float v = slot >= 0 ? _slots[slot].Value : 0f;
        return c.Mode switch
        {
            ConditionMode.Trigger or ConditionMode.IsTrue => v > 0.5f,
            ConditionMode.IsFalse => v <= 0.5f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            _ => false,
        };
    }

    private bool TryTransitions()
    {
        if (_set is null || _state is null) return false;
        var transitions = _set.Transitions;
        var slots = ConditionSlots(_set);
        var candidates = TransitionsFrom(_set, _state);
        for (int n = 0; n < candidates.Length; n++) // every unit, every frame: no enumerator
        {
            int k = candidates[n];
            var t = transitions[k];
            bool any = t.From is null;
            if (any && !t.CanTransitionToSelf && t.To == _state.Name) continue;
            if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
            bool ok = true;
            var conditions = t.Conditions;
            var conditionIds = slots[k];
            for (int j = 0; j < conditions.Length; j++) if (!Holds(conditions[j], conditionIds[j])) { ok = false; break; }
            if (!ok) continue;
            foreach (var c in t.Conditions)
                if (c.Mode == ConditionMode.Trigger) ResetTrigger(c.Parameter);
            Enter(t.To, t.BlendSeconds);
            return true;
        }
        return false;
    }

    /// <summary>Advances the controller (called every frame; tests call it directly).</summary>
    public void Tick(float dt)
    {
        if (_set is null) return;
        if (_state is null) Enter(_set.DefaultState, 0f);
        // at most a few transitions a frame, so two states that lead to each other cannot spin
        for (int i = 0; i < 4 && TryTransitions(); i++) { }
        if (_state is null) return;
        _stateTime += dt * CurrentSpeed;
        if (_clip is { Loop: true, Length: > 0 } && _stateTime > _clip.Length * 1000f) _stateTime %= _clip.Length;
        var behaviours = _stateBehaviours ??= BehavioursOf(_state);
        if (behaviours.Length > 0)
        {
            var info = StateInfo;
            foreach (var b in behaviours) b.OnStateUpdate(this, info);
        }
        if (_blendLeft > 0f) _blendLeft = MathF.Max(0f, _blendLeft - dt);
    }

    protected override void OnUpdate() => Tick(Time.DeltaTime);

    /// <summary>The figure's pose now: the state's motion at its time, blended from the previous state for a moment.</summary>
    public FigurePose CurrentPose => PoseInto(new FigurePose());

    private FigurePose PoseInto(FigurePose pose)
    {
        if (_clip is null) { pose.Reset(); return pose; }
        float phase = _clip.Length > 0 ? _stateTime / _clip.Length : 0f;
        if (_clip.Loop) phase -= MathF.Floor(phase); else phase = Math.Clamp(phase, 0f, 1f);
        PoseLibrary.EvaluateInto(_clip.Pose, phase, pose);
        if (_blendFrom is { } from && _blendLeft > 0f && _blendTotal > 0f) FigurePose.BlendInto(from, pose, 1f - _blendLeft / _blendTotal, pose);
        return pose;
    }

    // the pose a transition blends from is kept in one of two buffers, so state changes make no garbage
    [NotCopied] private FigurePose? _blendBufferA, _blendBufferB;

    private FigurePose SpareBlendBuffer()
    {
        _blendBufferA ??= new FigurePose();
        _blendBufferB ??= new FigurePose();
        return ReferenceEquals(_blendFrom, _blendBufferA) ? _blendBufferB : _blendBufferA;
    }
}
