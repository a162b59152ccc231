namespace Trenchline.Engine.BehaviourTrees;

/// <summary>Waits <see cref="Duration"/> seconds of game time (plus up to <see cref="RandomExtra"/> more, drawn at start), then succeeds.</summary>
public sealed class Wait : ActionTask
{
    [Content.ContentRange(0, 3600)] public SharedFloat Duration = 1f;
    [Content.ContentRange(0, 3600)] public SharedFloat RandomExtra = 0f;
    private double _until;

    public override void OnStart()
    {
        float extra = RandomExtra.Value > 0f ? Random.Range(0f, RandomExtra.Value) : 0f;
        _until = Time.Time + Duration.Value + extra;
    }

    public override BehaviourStatus OnUpdate() => Time.Time >= _until - 1e-9 ? BehaviourStatus.Success : BehaviourStatus.Running;
}

/// <summary>Succeeds when the flag variable is set (or, with <see cref="Expected"/> false, when it is clear).</summary>
public sealed class CheckFlag : ConditionalTask
{
    public SharedBool Flag = new();
    public bool Expected = true;

    public override BehaviourStatus OnUpdate() => Flag.Value == Expected ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>Succeeds when the object variable holds a living scene object.</summary>
public sealed class HasObject : ConditionalTask
{
    public SharedSceneObject Target = new();

    public override BehaviourStatus OnUpdate() => Target.HasValue ? BehaviourStatus.Success : BehaviourStatus.Failure;
}

/// <summary>Writes a log line (information) and succeeds; handy while building a tree.</summary>
public sealed class LogText : ActionTask
{
    public SharedString Text = "";

    public override BehaviourStatus OnUpdate()
    {
        Log.Info($"{Owner.Name}: {Text.Value}");
        return BehaviourStatus.Success;
    }
}
