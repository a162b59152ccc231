/*
 * Settles a first-aid action when it ends: FinishAction judges the current target, rolls for
 * success, and only on a success adds health, gives experience and floats the amount above the
 * patient. The act bool raised by StartAction in the base class is lowered here when the target is
 * refused.
 */
using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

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
        // Judged at the finish, as the patient may have died or moved out of range while the
        // action ran; a refusal makes no roll and says nothing.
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
        // 1d3 gives 1 to 3. The floating text shows this roll, not what AddHealth made of it.
        int amount = HealDice.Roll(Random);
        patient.AddHealth(amount);
        CharacterData?.GiveXp(1, true);
        Say(IsSelf(patient.SceneObject) ? "Guess I'll have to\ndo this myself!" : "I got you bro!");
        FloatingTextManager.Instance(World).Add("+" + amount, patient.Transform.Position + new Vector3(0f, 2f, 0f), Vector3.UnitY, 2f, Rgba.Green);
    }
}
