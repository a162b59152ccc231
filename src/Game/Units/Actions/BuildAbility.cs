/*
 * Ends a spell of building by checking the site again, then rolling the chance to succeed: success
 * adds work, failure only a remark.
 */
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Work on a building site: one unit of work on success. Gated by speed, not by chance.</summary>
public class BuildAbility : SupportAbility
{
    public override bool HasAbility => ActionSpeed > 0f;

    public override void FinishAction()
    {
        base.FinishAction();
        var target = CurrentTarget;
        var site = target?.GetComponent<UnfinishedBuildingBehaviour>();
        // The site may have been completed or disabled during the countdown; the pose then ends
        // without a roll.
        if (target == null || site == null || !site.Enabled || site.IsFinished || !IsInRange(target))
        {
            SetActBool(false);
            return;
        }
        // Comes before the roll, so a failed stroke is animated too.
        PlayActAnimation();
        if (!EvaluateAction(ActionChanceToSucceed))
        {
            Say("Ouch, hit my thumb...");
            return;
        }
        if (site.AddWork(1f, Unit)) CharacterData?.GiveXp(1, true);
        Say("Work work...");
    }
}
