/*
 * Moves its object back and forth between From and To, a step on each update, heading for To
 * first.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Collections;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop.Harness;

/// <summary>Walks between two points, facing where it goes.</summary>
public sealed class Marcher : Component
{
    public Vector3 From, To;
    public float Speed = 2f;
    private bool _forward = true;

    protected override void OnUpdate()
    {
        var goal = _forward ? To : From;
        var pos = MathX.MoveTowards(Transform.Position, goal, Speed * Time.DeltaTime);
        var dir = goal - Transform.Position;
        // Very near the goal the direction is almost zero and gives no usable heading, so the last
        // rotation stays.
        if (dir.LengthSquared() > 1e-4f) Transform.Rotation = MathX.LookRotation(dir);
        // a small bob while walking
        float bob = MathF.Abs(MathF.Sin((float)Time.Time * Speed * 3f)) * 0.06f;
        // Only X and Z come from the walk; Y is the bob, from 0 to 0.06, whatever height the goals
        // have.
        Transform.Position = new Vector3(pos.X, bob, pos.Z);
        if (MathX.GroundDistance(pos, goal) < 0.01f) _forward = !_forward;
    }
}
