/*
 * Supplies the soldier's reactions to the burning and pinning callbacks that the base class wires
 * up in StartUp, and takes its target search time from a character attribute.
 */
using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A soldier: runs twice as fast while burning and cannot be pinned then.</summary>
public sealed class TopDownSoldierActor : TopDownActor, ISecondaryAttributeListener
{
    public SecondaryAttribute? maxTimeToLookForTargetAttribute;
    private TopDownCharacterDataBehaviour? __data;
    [NotCopied] private bool _noData;

    public TopDownCharacterDataBehaviour? Data
    {
        get => Sibling(ref __data, ref _noData);
        set { __data = value; _noData = false; }
    }

    public override void HandleStartBurning()
    {
        // Scales the modifier instead of setting it, so other factors survive: 1.5 becomes 3 and
        // halves back to 1.5. Each doubling therefore needs exactly one HandleStopBurning.
        if (Move != null) Move.SpeedModifier *= 2f;
        if (Morale != null) Morale.CanBePinned = false;
    }

    public override void HandleStopBurning()
    {
        if (Move != null) Move.SpeedModifier /= 2f;
        if (Morale != null) Morale.CanBePinned = true;
    }

    public override void HandleWasPinned() => SetPinnedPose(true);
    public override void HandleWasUnpinned() => SetPinnedPose(false);

    public void HandleUpdate(IReadOnlyDictionary<SecondaryAttribute, float> updatedValues)
    {
        // Without a configured attribute, or when the update lacks it, the previous search time
        // stays.
        if (maxTimeToLookForTargetAttribute is not null && updatedValues.TryGetValue(maxTimeToLookForTargetAttribute, out float v))
            maxTimeToLookForTarget = v;
    }
}
