using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine.BehaviourTrees;

namespace FenwoldDevelopment.TopDownGame
{
    /// <summary>The unit's actor.</summary>
    public sealed class SharedAiController : SharedVariable<TopDownActor>
    {
        public static implicit operator SharedAiController(TopDownActor? value) => new() { Value = value };
    }

    /// <summary>A soldier's character sheet.</summary>
    public sealed class SharedCharacterDataController : SharedVariable<TopDownCharacterDataBehaviour>
    {
        public static implicit operator SharedCharacterDataController(TopDownCharacterDataBehaviour? value) => new() { Value = value };
    }

    /// <summary>A unit's movement controller.</summary>
    public sealed class SharedMoveController : SharedVariable<TopDownMovementController>
    {
        public static implicit operator SharedMoveController(TopDownMovementController? value) => new() { Value = value };
    }

    public sealed class SharedSoldierRole : SharedVariable<SoldierRole>
    {
        public static implicit operator SharedSoldierRole(SoldierRole? value) => new() { Value = value };
    }

    /// <summary>What kind of target "Current target" is.</summary>
    public sealed class SharedTargetType : SharedVariable<LookForTarget.TargetType>
    {
        public static implicit operator SharedTargetType(LookForTarget.TargetType value) => new() { Value = value };
    }

    /// <summary>A side.</summary>
    public sealed class SharedTeam : SharedVariable<TopDownPlayerManager>
    {
        public static implicit operator SharedTeam(TopDownPlayerManager? value) => new() { Value = value };
    }

    /// <summary>The weapon chosen for the next attack; one variable shared by choosing, reloading, aiming and shooting.</summary>
    public sealed class SharedWeaponInstance : SharedVariable<WeaponBehaviour>
    {
        public static implicit operator SharedWeaponInstance(WeaponBehaviour? value) => new() { Value = value };
    }

    /// <summary>A unit's nation ("Nationality" of the trees).</summary>
    public sealed class SharedNationality : SharedVariable<Nationality>
    {
        public static implicit operator SharedNationality(Nationality? value) => new() { Value = value };
    }

    public static class Extensions
    {
        /// <summary>False for an empty or destroyed reference; otherwise its health's answer, true without health.</summary>
        public static bool IsAlive(SharedSceneObject? reference)
        {
            var target = reference?.Object;
            return IsAlive(target);
        }

        public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Trenchline.Engine.SceneObject? target)
        {
            if (!Trenchline.Engine.EngineObject.Exists(target)) return false;
            var health = target.GetComponent<FenwoldTools.Damage.TakeDamageBehaviour>();
            return health == null || health.IsAlive;
        }
    }
}

/// <summary>A building kind, for trees that look for the closest building of that kind.</summary>
public sealed class SharedBuildingType : SharedVariable<BuildingDefinition>
{
    public static implicit operator SharedBuildingType(BuildingDefinition? value) => new() { Value = value };
}
