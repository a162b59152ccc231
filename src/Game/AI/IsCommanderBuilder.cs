using Trenchline.Engine.BehaviourTrees;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Succeeds for an enemy soldier whose role builds for the enemy commander (its engineers go to the commander's
/// sites wherever they are); fails on the player's side and in scenes without a commander.
/// </summary>
public sealed class IsCommanderBuilder : ConditionalTask
{
    public SharedAiController ControlledCharacter = new();

    public override BehaviourStatus OnUpdate()
    {
        if (ControlledCharacter.Value is not { IsOnPlayerTeam: false } actor) return BehaviourStatus.Failure;
        var commander = EnemyUnitAi.Instance(World);
        if (commander == null || !ReferenceEquals(commander.PlayerManager, actor.team)) return BehaviourStatus.Failure;
        var role = actor.GetComponent<TopDownCharacterDataBehaviour>()?.Role;
        return commander.IsBuildRole(role) ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
