using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// An ability that does its work once, when it finishes: a boolean act parameter is held while it runs,
/// and cleared however it ends (a lost target included, so the soldier never stays in the acting pose).
/// </summary>
public abstract class SupportAbility : ActionBehaviour
{
    public override void StartAction(SceneObject? target)
    {
        SetActBool(true);
        base.StartAction(target);
    }

    public override void AbortAction()
    {
        SetActBool(false);
        base.AbortAction();
    }

    public override void ResetCoolDown() { }

    /// <summary>Whether the target's unit is the acting soldier's own.</summary>
    protected bool IsSelf(SceneObject target) => Unit != null && ReferenceEquals(target, Unit);
}
