/*
 * Tests combat at two scales. The small fights place single soldiers with AiWorld, give them the
 * Soldier tree by hand and step until a target is chosen or someone dies. The large ones run a
 * whole BattleSimulation from a fixed seed, where the unit templates supply the trees and their
 * variables. Each test also requires an error-free log, so a fault inside a tree fails it even
 * when the fight ends as expected.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Game.Tests.Firing;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.AI.AiWorld;

namespace Trenchline.Game.Tests.AI;

public class FightTests
{
    [Fact]
    public void Two_soldiers_of_opposing_sides_in_range_find_each_other_aim_shoot_and_one_dies()
    {
        var (world, log) = Create();
        var tree = world.Context!.Content.Get<BehaviourTreeAsset>("Soldier")!;
        var (player, enemy) = Sides(world);
        // no morale damage: in this small world morale never recovers, and pinned soldiers hold their fire
        var a = Shooter(world, player, Vector3.Zero, Vector3.UnitX, FiringWorld.Gun(morale: "0d2+0"), chance: 0.6f, name: "Ours");
        // The two stand 15 m apart along z but both face along x, so each has to find and turn to
        // the other before it can hit.
        var b = Shooter(world, enemy, new Vector3(0, 0, 15), Vector3.UnitX, FiringWorld.Gun(morale: "0d2+0"), chance: 0.6f, enemy: true, name: "Theirs");
        foreach (var s in new[] { a, b })
        {
            // The tree is assigned as the runner is added, so that the variable can then be set on
            // it by name.
            var runner = s.Actor.SceneObject.Add<BehaviourTreeRunner>(r => r.Tree = tree);
            Assert.True(runner.SetVariable("Ai controller", s.Actor));
        }
        var healthA = a.Actor.Health!;
        var healthB = b.Actor.Health!;

        bool over = SmallWorld.StepUntil(world, () => !healthA.IsAlive || !healthB.IsAlive, 60f);
        // On a timeout the message shows the branch each tree is stuck in and the first 20 log
        // entries.
        Assert.True(over, a.Actor.BehaviourTree!.RunningBranch + " / " + b.Actor.BehaviourTree!.RunningBranch + "\n" + string.Join("\n", log.Entries.Select(e => e.Text).Take(20)));
        // Two booleans that differ mean exactly one survivor.
        Assert.True(healthA.IsAlive != healthB.IsAlive);
        var winner = healthA.IsAlive ? a : b;
        var loser = healthA.IsAlive ? b : a;
        Assert.Contains(loser.Actor.SceneObject, winner.Kills.Victims);
        // A reload can leave the winner with a full magazine, so a recorded kill is accepted as
        // proof of shooting too.
        Assert.True(winner.Mounts.MainWeapon!.CurrentAmmo < winner.Mounts.MainWeapon.Definition!.MagazineCapacity || winner.Kills.Victims.Count > 0);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_fire_order_writes_the_target_pair_and_the_tree_keeps_the_ordered_target()
    {
        var (world, log) = Create();
        var tree = world.Context!.Content.Get<BehaviourTreeAsset>("Soldier")!;
        var (player, enemy) = Sides(world);
        var me = Shooter(world, player, Vector3.Zero, Vector3.UnitZ, FiringWorld.Gun(), name: "Ours");
        var near = Shooter(world, enemy, new Vector3(0, 0, 8), -Vector3.UnitZ, FiringWorld.Gun(), enemy: true, name: "Near");
        var far = Shooter(world, enemy, new Vector3(4, 0, 20), -Vector3.UnitZ, FiringWorld.Gun(), enemy: true, name: "Far");
        var runner = me.Actor.SceneObject.Add<BehaviourTreeRunner>(r => r.Tree = tree);
        runner.SetVariable("Ai controller", me.Actor);
        // A deliberately different value, so that finding Enemy below proves the order overwrote
        // it.
        runner.SetVariable("Current target type", LookForTarget.TargetType.WoundedAlly);
        me.Actor.OrderFireAtTarget(far.Actor.SceneObject);
        // Read before any step: the order itself must write both variables, without waiting for
        // the tree to run.
        Assert.Same(far.Actor.SceneObject, runner.GetValue<Trenchline.Engine.SceneObject>("Current target"));
        Assert.Equal(LookForTarget.TargetType.Enemy, runner.GetValue<LookForTarget.TargetType>("Current target type"));
        // the closer enemy is not taken instead: the aim goes to the ordered one
        Assert.True(SmallWorld.StepUntil(world, () => me.Fire.CurrentTarget != null, 2f));
        // The ordered target is about 20 m away and the other enemy only 8 m, so a choice by
        // distance would fail here.
        Assert.Same(far.Actor.SceneObject, me.Fire.CurrentTarget);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Three_minutes_of_the_real_battle_cost_lives_on_both_sides_without_an_error()
    {
        var (context, log) = BattleFixture.Context();
        var sim = BattleSimulation.Create(context, null, 7);
        int playerDeaths = 0, enemyDeaths = 0;
        // Subscribed before the simulation advances, so that no death goes uncounted.
        sim.Parts.Player.OnTeammateDeath.Add((_, _) => playerDeaths++);
        sim.Parts.Enemy.OnTeammateDeath.Add((_, _) => enemyDeaths++);
        sim.Advance(180f);
        // Serves as the failure message, to show the state of the battle when one side lost
        // nobody.
        var summary = string.Join("\n", sim.SummaryLines());
        Assert.True(playerDeaths > 0, summary);
        Assert.True(enemyDeaths > 0, summary);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_unit_templates_carry_the_soldier_and_vehicle_trees_and_set_up_fills_their_variables()
    {
        var (context, log) = BattleFixture.Context();
        var sim = BattleSimulation.Create(context, null, 3);
        // Allows time for soldiers to enter the field; First throws if none of the player's is
        // alive by then.
        sim.Advance(40f);
        var soldier = sim.Parts.Player.Teammates.OfType<TopDownSoldierActor>().First(s => s.IsAlive);
        var runner = soldier.BehaviourTree!;
        Assert.Equal("Soldier", runner.Tree!.Name);
        // Unlike in the small fights, no variable is set by the test, so these values can only
        // come from the units' own set-up.
        Assert.Same(soldier, runner.GetValue<TopDownActor>("Ai controller"));
        Assert.Same(soldier.Data, runner.GetValue<TopDownCharacterDataBehaviour>("Character data"));
        Assert.NotNull(runner.GetValue<Nationality>("Nationality"));
        Assert.Empty(log.Errors);
    }
}
