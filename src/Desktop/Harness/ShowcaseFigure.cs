/*
 * Restarts the Replay state once it has run to 1.4 lengths, which leaves a short pause after the
 * motion, or when another state has taken over. With Replay null it leaves the animator alone.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Input;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop.Harness;

/// <summary>Replays a one-off motion so the showcase keeps moving.</summary>
public sealed class ShowcaseFigure : Component
{
    public string? Replay;

    protected override void OnUpdate()
    {
        var a = GetComponent<Animator>();
        if (a is null || Replay is null) return;
        if (a.NormalizedTime >= 1.4f || a.CurrentStateName != Replay) a.Play(Replay);
    }
}
