namespace Trenchline.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationSet"/> on a unit's body: parameters by name or numeric id (triggers, booleans,
/// floats), transitions checked every frame (a trigger is consumed by the transition that uses it and stays set
/// until one does), states with a length and a normalised time, and callbacks on their behaviours. The window poses
/// the figure from <see cref="CurrentPose"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, (AnimatorParameterType Type, float Value, string Name)> _params = new();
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
            if (value is null) { _state = null; _clip = null; return; }
            _behaviours.EnsureCapacity(value.States.Count); // room for every state's behaviours now, not in the fight
            _params.EnsureCapacity(_params.Count + value.Parameters.Count);
            foreach (var (name, type, def) in value.Parameters)
            {
                int id = StringToHash(name);
                if (!_params.ContainsKey(id)) _params[id] = (type, def, name);
            }
            if (oldState is not null && value.States.TryGetValue(oldState, out var same))
            {
                _state = same;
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

    private float GetRaw(int id) => _params.TryGetValue(id, out var p) ? p.Value : 0f;

    private void SetValue(int id, float value, AnimatorParameterType type)
    {
        // an unknown parameter is ignored, like a controller that lacks it
        ref var p = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_params, id);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref p)) return;
        if (p.Type != type && !(type == AnimatorParameterType.Trigger && p.Type == AnimatorParameterType.Bool)) return;
        p.Value = value; // in place: one lookup, set every frame by every walker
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
        _clip = _set.Motion(next.Motion);
        _stateTime = 0f;
        var enter = StateInfo;
        foreach (var b in BehavioursOf(next)) b.OnStateEnter(this, enter);
    }

    private bool Holds(AnimationCondition c, int id)
    {
        float v = GetRaw(id);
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
        var ids = _set.ConditionIds;
        for (int k = 0; k < transitions.Count; k++) // every unit, every frame: no enumerator
        {
            var t = transitions[k];
            bool any = t.From is null;
            if (!any && t.From != _state.Name) continue;
            if (any && !t.CanTransitionToSelf && t.To == _state.Name) continue;
            if (t.ExitTime is { } exit && NormalizedTime < exit) continue;
            bool ok = true;
            var conditions = t.Conditions;
            var conditionIds = ids[k];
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
        var info = StateInfo;
        foreach (var b in BehavioursOf(_state)) b.OnStateUpdate(this, info);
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
