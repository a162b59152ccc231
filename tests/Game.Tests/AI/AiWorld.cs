using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Game.Tests.Firing;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.AI;

/// <summary>Runs single tasks on units of a small world, and pairs of opposing soldiers.</summary>
public static class AiWorld
{
    public static (World World, MemoryLogSink Log) Create()
    {
        var (context, log) = BattleFixture.Context();
        return (BattleFixture.World(context, pooled: true), log);
    }

    /// <summary>Runs the task as the whole tree of the owner, once (no restart), ticked by the owner's runner.</summary>
    public static BehaviourTree Run(SceneObject owner, BehaviourNode task)
    {
        var tree = new BehaviourTree("test", task, owner) { RestartWhenComplete = false };
        var runner = owner.GetComponent<BehaviourTreeRunner>() ?? owner.AddComponent<BehaviourTreeRunner>();
        runner.Use(tree);
        return tree;
    }

    /// <summary>Steps until the tree finishes; its status then (Running when the time ran out).</summary>
    public static BehaviourStatus Finish(World world, BehaviourTree tree, float maxSeconds = 10f)
    {
        SmallWorld.StepUntil(world, () => tree.TickCount > 0 && tree.Status != BehaviourStatus.Running, maxSeconds);
        return tree.Status;
    }

    /// <summary>Two sides that fight each other, the player's and the enemy's.</summary>
    public static (TopDownPlayerManager Player, TopDownPlayerManager Enemy) Sides(World world)
    {
        var player = SmallWorld.Side(world, "Player");
        var enemy = SmallWorld.Side(world, "Enemy", Controls.AiControlled);
        player.enemyTeams = new[] { enemy };
        enemy.enemyTeams = new[] { player };
        return (player, enemy);
    }

    /// <summary>A soldier of a side with a fire ability and the gun, facing <paramref name="facing"/>.</summary>
    public static FiringWorld.Shooter Shooter(World world, TopDownPlayerManager side, Vector3 at, Vector3 facing, WeaponDefinition? gun, float chance = 1f, bool enemy = false, string name = "Shooter")
    {
        var s = FiringWorld.MakeShooter(world, gun, chance);
        s.Actor.SceneObject.Name = name;
        s.Actor.Transform.Position = at;
        s.Actor.Transform.Rotation = MathX.LookRotation(facing);
        if (enemy) s.Actor.SceneObject.Layer = world.Layers.NameToLayer("EnemySoldiers");
        s.Actor.IsOnPlayerTeam = !enemy;
        side.RegisterActor(s.Actor);
        return s;
    }

    public static SharedAiController Controller(TopDownActor actor) => new() { Value = actor };
}
