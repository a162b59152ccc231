using FenwoldDevelopment.TopDownGame.Scenes;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.UI;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Engine.Rendering;

namespace Trenchline.Desktop.Harness;

/// <summary>
/// The behaviour-tree example of the demonstration field: a scout that runs the harness's scout.json and a
/// label that shows the branch it is running.
/// </summary>
public static class BehaviourDemo
{
    public const string TreeName = "Scout patrol";

    /// <summary>Adds the scout and its label to the demo world.</summary>
    public static SceneObject Build(World world, ContentDatabase? harness)
    {
        var home = new Vector3(0, 0, 2f);
        var scout = world.CreateObject("Scout", home);
        DemoScene.BuildFigure(scout.AddComponent<ShapeRenderer>(), new Rgba(0.55f, 0.48f, 0.3f), helmet: false);
        var tree = harness?.Get<BehaviourTreeAsset>(TreeName);
        BehaviourTreeRunner? runner = null;
        if (tree is not null)
        {
            runner = scout.Add<BehaviourTreeRunner>(r => r.Tree = tree);
            runner.SetVariable("Home", home);
        }
        else world.Log.Warning($"behaviour demo: no behaviour tree named \"{TreeName}\" is loaded");

        var label = UICanvas.CreateScreen(world, "Behaviour demo interface").AddLabel("Scout branch",
            tree is null ? $"behaviour demo: tree \"{TreeName}\" not loaded" : "", UIAnchor.TopRight, new Vector2(-40, 40), 26, new Rgba(0.98f, 0.92f, 0.7f));
        label.SceneObject.Add<BehaviourBranchLabel>(b => b.Runner = runner);
        return scout;
    }
}

/// <summary>Shows a runner's running branch in the label on the same object, every frame.</summary>
public sealed class BehaviourBranchLabel : Component
{
    public BehaviourTreeRunner? Runner;
    private UIText? _label;

    protected override void OnLateUpdate()
    {
        _label ??= GetComponent<UIText>();
        if (_label == null || Runner == null) return;
        _label.Text = Runner.RunningBranch;
    }
}

/// <summary>Succeeds when an object whose name starts with <see cref="NamePrefix"/> is within <see cref="Range"/> metres (ground plane); writes the closest to <see cref="Found"/>.</summary>
public sealed class DemoFoeWithin : ConditionalTask
{
    public SharedFloat Range = 10f;
    public SharedSceneObject Found = new();
    public string NamePrefix = "Foe";

    public override BehaviourStatus OnUpdate()
    {
        SceneObject? best = null;
        float bestDistance = Range.Value;
        var here = Transform.Position;
        foreach (var root in World.Roots)
        {
            if (root.IsDestroyed || !root.ActiveSelf || !root.Name.StartsWith(NamePrefix, StringComparison.Ordinal)) continue;
            float d = MathX.GroundDistance(here, root.Transform.Position);
            if (d <= bestDistance) { best = root; bestDistance = d; }
        }
        Found.Value = best;
        return best is null ? BehaviourStatus.Failure : BehaviourStatus.Success;
    }
}

/// <summary>Turns towards <see cref="Target"/>; succeeds once facing it, fails when it is gone.</summary>
public sealed class DemoFaceTarget : ActionTask
{
    public SharedSceneObject Target = new();
    public SharedFloat TurnSpeed = 270f;

    public override BehaviourStatus OnUpdate()
    {
        if (Target.Object is not { } target) return BehaviourStatus.Failure;
        var dir = MathX.Flat(target.Transform.Position - Transform.Position);
        if (dir.LengthSquared() < 1e-6f) return BehaviourStatus.Success;
        var goal = MathX.LookRotation(dir);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, goal, TurnSpeed.Value * Time.DeltaTime);
        return MathX.AngleBetween(Transform.Rotation, goal) < 2f ? BehaviourStatus.Success : BehaviourStatus.Running;
    }
}

/// <summary>Writes a random ground point within <see cref="Radius"/> of <see cref="Home"/> into <see cref="Point"/>.</summary>
public sealed class DemoPickWanderPoint : ActionTask
{
    public SharedVector3 Home = new();
    public SharedFloat Radius = 6f;
    public SharedVector3 Point = new();

    public override BehaviourStatus OnUpdate()
    {
        var offset = Random.InsideUnitCircle() * Radius.Value;
        Point.Value = Home.Value + new Vector3(offset.X, 0f, offset.Y);
        return BehaviourStatus.Success;
    }
}

/// <summary>Walks to <see cref="Point"/> on the ground at <see cref="Speed"/>, facing the way it goes.</summary>
public sealed class DemoMoveToPoint : ActionTask
{
    public SharedVector3 Point = new();
    public SharedFloat Speed = 2f;
    public float ArriveDistance = 0.15f;

    public override BehaviourStatus OnUpdate()
    {
        var here = Transform.Position;
        var goal = new Vector3(Point.Value.X, here.Y, Point.Value.Z);
        if (MathX.GroundDistance(here, goal) <= ArriveDistance) return BehaviourStatus.Success;
        var dir = goal - here;
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(dir), 360f * Time.DeltaTime);
        Transform.Position = MathX.MoveTowards(here, goal, Speed.Value * Time.DeltaTime);
        return BehaviourStatus.Running;
    }
}
