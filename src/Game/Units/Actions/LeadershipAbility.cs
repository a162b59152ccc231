/*
 * Settles a rally when the action ends: FinishAction judges the target, rolls for success, and on
 * a success raises morale and gives experience. The officer speaks at once, and a comrade's reply
 * is queued to follow after AnswerDelay; a rally on oneself has one line and no reply. The spoken
 * lines are put together per rank by Line and kept in two static dictionaries shared by all
 * officers.
 */
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;

namespace FenwoldDevelopment.TopDownGame;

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
        // 3d6 gives 3 to 18. This has to come before IsPinned is read for the answer below. A
        // soldier without Morale gains nothing, yet the experience is still given.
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

    /// <summary>
    /// Falls back to the lowest rank when there is no Data or no rank name, as the result is used
    /// as a dictionary key and a null key would throw.
    /// </summary>
    private static string RankName(TopDownSoldierActor soldier) => soldier.Data?.GetRankNameByXp() ?? TopDownCharacterDataBehaviour.LowestRankName;

    // the rally lines by rank, made once per rank (officers rally all through a fight)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> OnYourFeet = new(), ComeOn = new();

    /// <summary>
    /// The rank alone is the key, so each dictionary must be used with one fixed pair of before and
    /// after; another pair would get the text stored first. The lookup comes first because the
    /// argument of GetOrAdd is concatenated even when the rank is already there.
    /// </summary>
    private static string Line(System.Collections.Concurrent.ConcurrentDictionary<string, string> lines, string rank, string before, string after) =>
        lines.TryGetValue(rank, out var line) ? line : lines.GetOrAdd(rank, before + rank + after);
}
