using Trenchline.Engine.BehaviourTrees;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Succeeds for an enemy soldier whose role builds for the enemy commander (its engineers go to the commander's
/// sites wherever they are); fails on the player's side and in scenes without a commander.
/// </summary>
public sealed class IsCommanderBuilder : ConditionalTask
{
    public SharedAiController ControlledCharacter = new();
    // asked every time the duties are gone through: the sheet is looked up once per unit
    private TopDownActor? _actor;
    private TopDownCharacterDataBehaviour? _sheet;

    public override BehaviourStatus OnUpdate()
    {
        if (ControlledCharacter.Value is not { IsOnPlayerTeam: false } actor) return BehaviourStatus.Failure;
        // the installed one only: a search of the scene on every pass would cost the scenes that have none
        if (!World.Services.TryGet<EnemyUnitAi>(out var commander) || !ReferenceEquals(commander.PlayerManager, actor.team)) return BehaviourStatus.Failure;
        if (!ReferenceEquals(_actor, actor))
        {
            _actor = actor;
            _sheet = actor.GetComponent<TopDownCharacterDataBehaviour>();
        }
        return commander.IsBuildRole(_sheet?.Role) ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
