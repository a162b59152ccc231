using System.Numerics;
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

/// <summary>First aid to a wounded comrade (or to oneself): 1d3 health on success.</summary>
public class HealAbility : SupportAbility
{
    public static readonly DiceSet HealDice = new(1, DieType.d3, 0);

    public bool CanHeal => ActionChanceToSucceed > 0f;

    public bool IsInHealingRange(SceneObject? target) => IsInRange(target);

    public override void FinishAction()
    {
        base.FinishAction();
        var target = CurrentTarget;
        var patient = target?.GetComponent<TakeDamageBehaviour>();
        if (target == null || patient == null || !patient.IsAlive || !IsInHealingRange(target))
        {
            SetActBool(false);
            return;
        }
        PlayActAnimation();
        if (!EvaluateAction(ActionChanceToSucceed))
        {
            Say("Hold on, just a little more");
            return;
        }
        int amount = HealDice.Roll(Random);
        patient.AddHealth(amount);
        CharacterData?.GiveXp(1, true);
        Say(IsSelf(patient.SceneObject) ? "Guess I'll have to\ndo this myself!" : "I got you bro!");
        FloatingTextManager.Instance(World).Add("+" + amount, patient.Transform.Position + new Vector3(0f, 2f, 0f), Vector3.UnitY, 2f, Rgba.Green);
    }
}

/// <summary>A rally: 3d6 morale for a frightened comrade (or for oneself) on success.</summary>
public class LeadershipAbility : SupportAbility
{
    public static readonly DiceSet RallyDice = new(3, DieType.d6, 0);
    public const float AnswerDelay = 3f;

    public bool HasLeadership => ActionChanceToSucceed > 0f;

    public override void FinishAction()
    {
        base.FinishAction();
        var target = CurrentTarget;
        var soldier = target?.GetComponent<TopDownSoldierActor>();
        if (target == null || soldier == null || !soldier.IsAlive || !IsInRange(target))
        {
            SetActBool(false);
            return;
        }
        PlayActAnimation();
        bool self = IsSelf(target);
        var bubbles = SpeechBubbleManager.Instance(World);
        if (!EvaluateAction())
        {
            if (self)
            {
                Say("I hope no one sees\nme this scared...");
                return;
            }
            Say(Line(OnYourFeet, RankName(soldier), "On your feet\n", "\nor I'll have you court martialled!"));
            bubbles.AddDelayedSpeechBubble(AnswerDelay, target, "But I'm so\nscared sir!");
            return;
        }
        soldier.Morale?.ChangeMorale(RallyDice.Roll(Random));
        CharacterData?.GiveXp(1, true);
        if (self)
        {
            Say("Time to get\nmy **** together!");
            return;
        }
        Say(Line(ComeOn, RankName(soldier), "Come  on\n", "\ndo you want to live forever???"));
        // the answer is decided now, by whether the rally lifted him
        bubbles.AddDelayedSpeechBubble(AnswerDelay, target, soldier.IsPinned ? "Please make them stop\nshooting at me sir" : "No sir!\nThank you sir!");
    }

    private static string RankName(TopDownSoldierActor soldier) => soldier.Data?.GetRankNameByXp() ?? TopDownCharacterDataBehaviour.LowestRankName;

    // the rally lines by rank, made once per rank (officers rally all through a fight)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> OnYourFeet = new(), ComeOn = new();

    private static string Line(System.Collections.Concurrent.ConcurrentDictionary<string, string> lines, string rank, string before, string after) =>
        lines.TryGetValue(rank, out var line) ? line : lines.GetOrAdd(rank, before + rank + after);
}

/// <summary>Work on a building site: one unit of work on success. Gated by speed, not by chance.</summary>
public class BuildAbility : SupportAbility
{
    public override bool HasAbility => ActionSpeed > 0f;

    public override void FinishAction()
    {
        base.FinishAction();
        var target = CurrentTarget;
        var site = target?.GetComponent<UnfinishedBuildingBehaviour>();
        if (target == null || site == null || !site.Enabled || site.IsFinished || !IsInRange(target))
        {
            SetActBool(false);
            return;
        }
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
