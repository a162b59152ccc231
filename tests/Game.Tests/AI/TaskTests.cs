/*
 * Runs the soldiers' behaviour-tree tasks one at a time in a small simulated world: searching for
 * a target, choosing, aiming, firing and reloading weapons, close combat, support, patrol and the
 * conditions that gate them. A test places its units, fills the task's shared variables, hands the
 * task to Run and reads the status after a fixed time or through Finish. Tasks cooperate through
 * those variables: the search writes the target and its kind, which aiming, shooting and healing
 * then use. Several tasks also clear the target when they are done with it, and the tests check
 * this. Where chance matters, FiringWorld.Force fixes the draws before the task runs, so waits,
 * hits and weapon choices are repeatable.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Game.Tests.Abilities;
using Trenchline.Game.Tests.Firing;
using Trenchline.Game.Tests.Units;
using Trenchline.Game.Tests.Weapons;
using static Trenchline.Game.Tests.AI.AiWorld;

namespace Trenchline.Game.Tests.AI;

/// <summary>
/// The search has an order of checks that these tests pin down: a target already set wins at once,
/// a missing ability or unknown kind fails at once, and what is left waits before it looks.
/// </summary>
public class LookForTargetTests
{
    [Theory]
    [InlineData(LookForTarget.TargetType.Enemy)]
    [InlineData(LookForTarget.TargetType.Construction)]
    [InlineData(LookForTarget.TargetType.WoundedAlly)]
    [InlineData(LookForTarget.TargetType.ScaredAlly)]
    public void A_target_already_set_succeeds_at_once_even_for_a_unit_that_cannot_handle_the_kind(LookForTarget.TargetType type)
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Unarmed", Vector3.Zero);
        var ordered = world.CreateObject("Ordered target");
        // The wait of 100 is far longer than the single step below, so success shows that the
        // preset target is checked before both the wait and the unit's abilities.
        var task = new LookForTarget { ControlledCharacter = Controller(unit), NodeTargetType = type, waitTime = 100f };
        task.CurrentTarget.Value = ordered;
        // The preset kind is Enemy in all four rows, so in the other three the last assertion
        // shows that the node does not overwrite it with its own kind.
        task.CurrentTargetType.Value = LookForTarget.TargetType.Enemy;
        var tree = Run(unit.SceneObject, task);
        world.Step(SmallWorld.Dt);
        Assert.Equal(BehaviourStatus.Success, tree.Status);
        Assert.Same(ordered, task.CurrentTarget.Value);
        Assert.Equal(LookForTarget.TargetType.Enemy, task.CurrentTargetType.Value);
    }

    [Theory]
    [InlineData(LookForTarget.TargetType.Enemy)]
    [InlineData(LookForTarget.TargetType.Construction)]
    [InlineData(LookForTarget.TargetType.WoundedAlly)]
    [InlineData(LookForTarget.TargetType.ScaredAlly)]
    public void A_unit_without_the_ability_fails_without_waiting(LookForTarget.TargetType type)
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Unarmed", Vector3.Zero);
        // With a wait of 100 and one step, the failure can show up only if the ability is checked
        // before the wait begins.
        var tree = Run(unit.SceneObject, new LookForTarget { ControlledCharacter = Controller(unit), NodeTargetType = type, waitTime = 100f });
        world.Step(SmallWorld.Dt);
        Assert.Equal(BehaviourStatus.Failure, tree.Status);
    }

    [Fact]
    public void A_kind_outside_the_four_is_logged_and_fails_instead_of_throwing()
    {
        var (world, log) = Create();
        var unit = SmallWorld.Soldier(world, "Unit", Vector3.Zero);
        // C# lets an enum hold a number without a name, so the cast compiles and the task itself
        // has to cope with 7 while running.
        var tree = Run(unit.SceneObject, new LookForTarget { ControlledCharacter = Controller(unit), NodeTargetType = (LookForTarget.TargetType)7 });
        world.Step(SmallWorld.Dt);
        Assert.Equal(BehaviourStatus.Failure, tree.Status);
        Assert.Contains(log.Errors, e => e.Contains("7 not implemented"));
    }

    [Fact]
    public void A_kind_outside_the_four_is_refused_when_the_tree_loads()
    {
        // The same bad number arrives through a tree file here. The loader still yields the asset
        // and records the problem on it, naming the field, so the mistake is seen before the tree
        // runs.
        var result = BehaviourTreeContent.Parse("""
            { "kind": "behaviourTree", "name": "Bad", "variables": [],
              "root": { "type": "LookForTarget", "fields": { "NodeTargetType": 7 } } }
            """, "tree.json", typeof(LookForTarget).Assembly);
        var tree = Assert.Single(result.Database.All<BehaviourTreeAsset>());
        Assert.Contains(tree.Problems, p => p.Message.Contains("NodeTargetType"));
    }

    [Fact]
    public void A_random_wait_is_bounded_by_the_soldiers_search_time_and_then_finds_the_enemy_in_range()
    {
        var (world, _) = Create();
        var (player, enemy) = Sides(world);
        var me = Shooter(world, player, Vector3.Zero, Vector3.UnitZ, FiringWorld.Gun());
        var foe = Shooter(world, enemy, new Vector3(0, 0, 15), -Vector3.UnitZ, FiringWorld.Gun(), enemy: true, name: "Foe");
        // The soldier's limit of 2 cuts the task's upper bound of 9, leaving a range of 0.5 to 2.
        // The draw forced to the top then gives a wait of 2.
        me.Actor.maxTimeToLookForTarget = 2f;
        var task = new LookForTarget { ControlledCharacter = Controller(me.Actor), NodeTargetType = LookForTarget.TargetType.Enemy, randomWait = true, randomWaitMin = 0.5f, randomWaitMax = 9f };
        FiringWorld.Force(world, 1f); // the top of the wait's range
        var tree = Run(me.Actor.SceneObject, task);
        // The task applies the limit itself, so randomWaitMax can be checked only after the tree
        // has ticked for the first time.
        Assert.True(SmallWorld.StepUntil(world, () => tree.TickCount > 0, 1f));
        Assert.Equal(2f, task.randomWaitMax.Value);
        // 1.9 after that tick is just short of the wait of 2, so the task is still running. Finish
        // then allows 1 more, which would not be enough if the bound were still 9.
        AbilityWorld.Steps(world, 1.9f);
        Assert.Equal(BehaviourStatus.Running, tree.Status);
        Assert.Equal(BehaviourStatus.Success, Finish(world, tree, 1f));
        Assert.Same(foe.Actor.SceneObject, task.CurrentTarget.Value);
        Assert.Equal(LookForTarget.TargetType.Enemy, task.CurrentTargetType.Value);
    }

    [Fact]
    public void Nothing_found_leaves_the_target_empty_and_fails()
    {
        var (world, _) = Create();
        var (player, _) = Sides(world);
        var me = Shooter(world, player, Vector3.Zero, Vector3.UnitZ, FiringWorld.Gun());
        // Unlimited range and no wait rule out distance and time as causes: the search fails
        // because the other side has nobody in it.
        var task = new LookForTarget { ControlledCharacter = Controller(me.Actor), NodeTargetType = LookForTarget.TargetType.Enemy, IsRangeUnlimited = true, waitTime = 0f };
        var tree = Run(me.Actor.SceneObject, task);
        Assert.Equal(BehaviourStatus.Failure, Finish(world, tree));
        Assert.False(task.CurrentTarget.HasValue);
    }
}

public class WeaponTaskTests
{
    /// <summary>
    /// Places two opposed shooters facing each other along Z, with Me at the origin. A null gun
    /// leaves Me without a main weapon, while Foe is armed in any case. One step passes before the
    /// test continues.
    /// </summary>
    private static (World World, MemoryLogSink Log, FiringWorld.Shooter Me, FiringWorld.Shooter Foe) Duel(WeaponDefinition? gun, float distance = 10f)
    {
        var (world, log) = Create();
        var (player, enemy) = Sides(world);
        var me = Shooter(world, player, Vector3.Zero, Vector3.UnitZ, gun);
        var foe = Shooter(world, enemy, new Vector3(0, 0, distance), -Vector3.UnitZ, FiringWorld.Gun(), enemy: true, name: "Foe");
        world.Step(SmallWorld.Dt);
        return (world, log, me, foe);
    }

    [Theory]
    // chance, draw, an ally beside the target, grenade chosen
    [InlineData(0f, 0f, false, false)]   // a chance of 0 never throws, not even on a draw of 0
    [InlineData(1f, 1f, false, true)]    // a chance of 1 always throws, even on the top draw
    [InlineData(0.5f, 0.4f, false, true)]
    [InlineData(0.5f, 0.6f, false, false)]
    [InlineData(1f, 0f, true, false)]     // never into a comrade
    public void ChooseWeapon_throws_a_grenade_only_by_chance_and_when_it_is_safe(float chance, float draw, bool allyNearTarget, bool grenade)
    {
        var (world, _, me, foe) = Duel(FiringWorld.Gun());
        me.Mounts.Equip(FiringWorld.Grenade(WeaponKit.Blast()));
        // The comrade stands 1.5 from the target. In that row a chance of 1 and a draw of 0 would
        // both allow the throw, so the gun being chosen shows that safety overrides chance.
        if (allyNearTarget) SmallWorld.Soldier(world, "Comrade", foe.Actor.Transform.Position + new Vector3(1.5f, 0, 0));
        world.Step(SmallWorld.Dt);
        var task = new ChooseWeapon { ControlledCharacter = Controller(me.Actor), ChanceToUseGrenades = chance, HandGrenadeSafetyMargin = 1f };
        task.CurrentTarget.Value = foe.Actor.SceneObject;
        // No single comparison fits all the rows: draw < chance would refuse the throw at 1 and 1,
        // and draw <= chance would allow it at 0 and 0. Both ends must keep their results if the
        // rule is changed.
        FiringWorld.Force(world, draw);
        var tree = Run(me.Actor.SceneObject, task);
        Assert.Equal(BehaviourStatus.Success, Finish(world, tree));
        // A refused grenade is not a failure: the task falls back on the main weapon and still
        // succeeds.
        Assert.Same(grenade ? me.Fire.GrenadeWeapon : me.Fire.MainWeapon, task.chosenWeapon.Value);
    }

    [Fact]
    public void ChooseWeapon_fails_when_there_is_no_weapon_to_choose_or_no_target()
    {
        // Without a main gun there is nothing to fall back on, so a grenade that cannot reach
        // leaves the choice null and fails the task, even at a chance of 1.
        var (world, _, me, foe) = Duel(gun: null, distance: 30f);
        me.Mounts.Equip(FiringWorld.Grenade(WeaponKit.Blast())); // 16 m throw, target at 30 m
        var task = new ChooseWeapon { ControlledCharacter = Controller(me.Actor), ChanceToUseGrenades = 1f };
        task.CurrentTarget.Value = foe.Actor.SceneObject;
        Assert.Equal(BehaviourStatus.Failure, Finish(world, Run(me.Actor.SceneObject, task)));
        Assert.Null(task.chosenWeapon.Value);

        // Foe carries a gun, so this failure comes from the missing target and not from a lack of
        // weapons.
        var noTarget = new ChooseWeapon { ControlledCharacter = Controller(foe.Actor) };
        Assert.Equal(BehaviourStatus.Failure, Finish(world, Run(foe.Actor.SceneObject, noTarget)));
    }

    [Theory]
    // salvo drawn, statuses until the end, shots fired, experience share each
    [InlineData(4, 4, 0.25f)]
    [InlineData(1, 1, 1f)]
    public void ShootTarget_fires_a_salvo_shot_by_shot_and_a_salvo_of_one_as_a_single_shot(int salvo, int shots, float share)
    {
        var gun = FiringWorld.Gun();
        gun.HasAutoFire = true;
        // Equal bounds fix the salvo length whatever is drawn, so the draw forced below matters
        // for the hits and not for the count.
        gun.MinSalvo = gun.MaxSalvo = salvo;
        gun.MinTimeBetweenShots = 0.1f;
        var (world, _, me, foe) = Duel(gun);
        var ratios = new List<float>();
        // Collects the ratio reported for each successful shot. A salvo of 4 should report 1 /
        // 0.25 = 4 four times, and a single shot 1 / 1 = 1 once.
        me.Fire.OnActionEvaluateSuccess.Add((_, v) => ratios.Add(v));
        FiringWorld.Force(world, 0f); // every shot hits
        var task = new ShootTarget { ControlledCharacter = Controller(me.Actor), ChosenWeapon = me.Fire.MainWeapon };
        task.CurrentTarget.Value = foe.Actor.SceneObject;
        task.CurrentTargetType.Value = LookForTarget.TargetType.Enemy;
        var tree = Run(me.Actor.SceneObject, task);
        var statuses = new List<BehaviourStatus>();
        int before = me.Fire.MainWeapon!.CurrentAmmo;
        // Steps one frame at a time until the task stops running. The count check comes first
        // because statuses[^1] would throw on an empty list, and the cap of 100 turns a stuck task
        // into a failed assertion instead of an endless loop.
        while (statuses.Count < 100 && (statuses.Count == 0 || statuses[^1] == BehaviourStatus.Running))
        {
            world.Step(SmallWorld.Dt);
            statuses.Add(tree.Status);
            // Running is allowed only while shots remain, so success has to come in the same step
            // as the last shot. For a salvo of 4, running may be seen with 0 to 3 shots gone.
            if (statuses[^1] == BehaviourStatus.Running) Assert.True(shotsSoFar() < shots);
        }
        int shotsSoFar() => before - me.Fire.MainWeapon!.CurrentAmmo;

        Assert.Equal(BehaviourStatus.Success, statuses[^1]);
        Assert.Equal(shots, before - me.Fire.MainWeapon.CurrentAmmo);
        // each hit of a salvo is practised as that share of one shot: the reported ratio is chance / share
        Assert.Equal(Enumerable.Repeat(1f / share, shots), ratios);
        // Clearing the target matters to the next search, since LookForTarget succeeds at once,
        // without looking, while a target is set.
        Assert.False(task.CurrentTarget.HasValue);
        // A salvo of one is fired and finished within the first step, so no running status is ever
        // recorded.
        if (salvo == 1) Assert.Single(statuses);
    }

    [Fact]
    public void ShootTarget_with_an_empty_target_succeeds_and_a_single_shot_secondary_weapon_logs_and_succeeds()
    {
        var (world, log, me, foe) = Duel(FiringWorld.Gun());
        // Having nothing to shoot at counts as finished, unlike in ChooseWeapon, where a missing
        // target is a failure.
        var empty = new ShootTarget { ControlledCharacter = Controller(me.Actor), ChosenWeapon = me.Fire.MainWeapon };
        Assert.Equal(BehaviourStatus.Success, Finish(world, Run(me.Actor.SceneObject, empty)));

        // The pistol sits on a child object and reaches the task through ChosenWeapon alone; it is
        // not equipped through the mounts.
        var pistol = me.Actor.SceneObject.CreateChild("Pistol").AddComponent<WeaponBehaviour>();
        pistol.Setup(WeaponKit.Gun("Pistol", WeaponType.Secondary));
        var task = new ShootTarget { ControlledCharacter = Controller(me.Actor), ChosenWeapon = pistol };
        task.CurrentTarget.Value = foe.Actor.SceneObject;
        task.CurrentTargetType.Value = LookForTarget.TargetType.Enemy;
        Assert.Equal(BehaviourStatus.Success, Finish(world, Run(me.Actor.SceneObject, task)));
        Assert.Contains(log.Errors, e => e.Contains("Secondary not implemented yet"));
        // Success does not imply a shot here: the full magazine shows that the task ended without
        // firing.
        Assert.Equal(pistol.Definition!.MagazineCapacity, pistol.CurrentAmmo);
    }

    [Fact]
    public void ReloadAction_reloads_an_empty_weapon_and_says_so()
    {
        var (world, _, me, _) = Duel(FiringWorld.Gun());
        var gun = me.Fire.MainWeapon!;
        gun.CurrentAmmo = 0;
        var task = new ReloadAction { ControlledCharacter = Controller(me.Actor), ChosenWeapon = gun };
        var tree = Run(me.Actor.SceneObject, task);
        // The reload takes longer than 1, so the task must still be running now and gets up to 3
        // more to finish.
        AbilityWorld.Steps(world, 1f);
        Assert.Equal(BehaviourStatus.Running, tree.Status);
        Assert.Equal(BehaviourStatus.Success, Finish(world, tree, 3f));
        Assert.Equal(gun.Definition!.MagazineCapacity, gun.CurrentAmmo);
        Assert.Equal(new[] { "Reloading!", "Done!" }, AbilityWorld.Lines(world));

        // a loaded weapon is not reloaded
        var again = Run(me.Actor.SceneObject, new ReloadAction { ControlledCharacter = Controller(me.Actor), ChosenWeapon = gun });
        // One step is enough because a weapon with rounds in it ends the task without any reload
        // time. The spoken lines staying at two confirm that no second reload was announced.
        world.Step(SmallWorld.Dt);
        Assert.Equal(BehaviourStatus.Success, again.Status);
        Assert.Equal(2, AbilityWorld.Lines(world).Length);
    }

    [Fact]
    public void AimAction_settles_the_aim_and_a_dead_target_fails_it_and_clears_the_target()
    {
        var (world, _, me, foe) = Duel(FiringWorld.Gun(aim: 1f));
        var task = new AimAction { ControlledCharacter = Controller(me.Actor), ChosenWeapon = me.Fire.MainWeapon };
        task.CurrentTarget.Value = foe.Actor.SceneObject;
        Assert.Equal(BehaviourStatus.Success, Finish(world, Run(me.Actor.SceneObject, task), 3f));
        // A settled aim keeps the target, because the shooting task that follows still needs it.
        Assert.True(task.CurrentTarget.HasValue);

        var second = new AimAction { ControlledCharacter = Controller(me.Actor), ChosenWeapon = me.Fire.MainWeapon };
        second.CurrentTarget.Value = foe.Actor.SceneObject;
        var tree = Run(me.Actor.SceneObject, second);
        // The step puts the aim under way before the target dies, so the failure comes from a
        // death during aiming and not from starting on a dead target.
        world.Step(SmallWorld.Dt);
        foe.Actor.Health!.ApplyDamage(100f, null, null);
        Assert.Equal(BehaviourStatus.Failure, Finish(world, tree));
        Assert.False(second.CurrentTarget.HasValue);
        // The soldier has to let go of his aim as well, not just the task's shared variable.
        Assert.False(me.Actor.HasAimTarget);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AimAction_halts_a_walking_soldier_and_resumes_to_the_end_of_his_path_unless_a_new_order_came(bool newOrder)
    {
        var (world, _, me, foe) = Duel(FiringWorld.Gun(aim: 1f));
        SmallWorld.Grid(world);
        // The wall is placed at (-3, 0, -3), the midpoint of the straight line from the soldier to
        // (-6, 0, -6), so the path has to bend around it.
        SmallWorld.Wall(world, new Vector3(-3, 0, -3), new Vector3(1, 2, 6));
        var move = me.Actor.Move!;
        move._doUsePathfinding = true;
        var destination = new Vector3(-6, 0, -6);
        me.Actor.MoveCommand(destination);
        world.Step(SmallWorld.Dt);
        Assert.True(move.HasPath);
        // The next corner must differ from the end of the path, or resuming to the corner could
        // not be told from resuming to the destination.
        Assert.NotEqual(destination, MathX.Flat(move.CurrentMoveTarget)); // a corner first
        var task = new AimAction { ControlledCharacter = Controller(me.Actor), ChosenWeapon = me.Fire.MainWeapon };
        task.CurrentTarget.Value = foe.Actor.SceneObject;
        var tree = Run(me.Actor.SceneObject, task);
        world.Step(SmallWorld.Dt);
        // Aiming drops the walking order, so the task has to remember the destination itself to
        // restore it afterwards.
        Assert.False(move.HasMoveTarget);
        var elsewhere = new Vector3(5, 0, -5);
        // The order arrives in the middle of the aim. It must win: the task fails and leaves the
        // new path alone instead of putting the old one back.
        if (newOrder) me.Actor.MoveCommand(elsewhere);

        var status = Finish(world, tree, 3f);
        Assert.Equal(newOrder ? BehaviourStatus.Failure : BehaviourStatus.Success, status);
        Assert.True(move.HasMoveTarget);
        // A path may end slightly off the requested point, so 0.6 is tolerated. The two possible
        // goals lie about 11 apart and cannot be confused.
        Assert.True(MathX.GroundDistance(move.PathTarget, newOrder ? elsewhere : destination) < 0.6f);
        if (newOrder) Assert.Contains("Moving!", AbilityWorld.Lines(world));
    }
}

public class CloseCombatTaskTests
{
    /// <summary>
    /// Places two opposed, armed soldiers the given distance apart along Z, both able to fight hand
    /// to hand, and steps once before returning.
    /// </summary>
    private static (World World, TopDownSoldierActor Me, TopDownSoldierActor Foe) Pair(float distance)
    {
        var (world, _) = Create();
        var (player, enemy) = Sides(world);
        var me = Shooter(world, player, Vector3.Zero, Vector3.UnitZ, FiringWorld.Gun()).Actor;
        var foe = Shooter(world, enemy, new Vector3(0, 0, distance), -Vector3.UnitZ, FiringWorld.Gun(), enemy: true, name: "Foe").Actor;
        // A success chance of 0 keeps either fighter from winning by himself, so the tests decide
        // when a fight ends. The range of 2 puts 1.5 within reach and 5 outside it.
        foreach (var a in new[] { me, foe }) AbilityWorld.Give<CloseCombatAbility>(a, c => { c._actionChanceToSucceed = 0f; c._range = 2f; });
        world.Step(SmallWorld.Dt);
        return (world, me, foe);
    }

    [Theory]
    // distance, pinned, status
    [InlineData(1.5f, false, BehaviourStatus.Success)]
    [InlineData(1.5f, true, BehaviourStatus.Running)]
    [InlineData(5f, false, BehaviourStatus.Running)]
    public void DecideIfEnterCloseCombat_engages_an_enemy_within_reach_both_ways_and_waits_otherwise(float distance, bool pinned, BehaviourStatus expected)
    {
        var (world, me, foe) = Pair(distance);
        // Pinning is applied at 1.5, a distance that would otherwise lead to a fight, so the pin
        // alone holds the soldier back.
        if (pinned) { me.Morale!._currentMorale = 1f; me.Morale.Pin(); }
        var tree = Run(me.SceneObject, new DecideIfEnterCloseCombat { ControlledCharacter = Controller(me), CqbRange = 2f });
        AbilityWorld.Steps(world, 0.5f);
        Assert.Equal(expected, tree.Status);
        // Not engaging leaves the task running instead of failing it, so the tree goes on watching
        // for an enemy to come within reach.
        bool engaged = expected == BehaviourStatus.Success;
        Assert.Equal(engaged, me.IsInCloseCombat);
        // The foe runs no tree of his own here, so his state can change only because the attack
        // pulls him in.
        Assert.Equal(engaged, foe.IsInCloseCombat);
        if (engaged) Assert.Same(foe.SceneObject, me.Actions!.CloseCombatAbility!.CurrentTarget);
    }

    [Fact]
    public void FightInCloseCombat_holds_the_soldier_until_the_opponent_is_down_then_lets_him_move()
    {
        var (world, me, foe) = Pair(1.5f);
        // The fight is started by hand because this task sees a fight through to its end, whereas
        // starting one is the work of DecideIfEnterCloseCombat.
        me.Actions!.CloseCombatAbility!.StartAction(foe.SceneObject);
        var tree = Run(me.SceneObject, new FightInCloseCombat { ControlledCharacter = Controller(me) });
        AbilityWorld.Steps(world, 0.5f);
        Assert.Equal(BehaviourStatus.Running, tree.Status);
        Assert.False(me.Move!.CanMove);
        Assert.True(foe.IsInCloseCombat); // the opponent is drawn in
        // Neither side can win on a success chance of 0, so damage from outside brings the
        // opponent down and ends the fight.
        foe.Health!.ApplyDamage(100f, null, null);
        Assert.Equal(BehaviourStatus.Success, Finish(world, tree, 3f));
        Assert.True(me.Move.CanMove);
    }

    [Theory]
    [InlineData(false, BehaviourStatus.Success)]
    [InlineData(true, BehaviourStatus.Failure)]
    public void IsNotInCqb_succeeds_without_the_ability_or_out_of_a_fight(bool inFight, BehaviourStatus expected)
    {
        var (world, me, foe) = Pair(1.5f);
        if (inFight) me.Actions!.CloseCombatAbility!.StartAction(foe.SceneObject);
        Assert.Equal(expected, Finish(world, Run(me.SceneObject, new IsNotInCqb { ControlledCharacter = Controller(me) })));
        // This soldier was never given the close combat ability, and lacking it counts as not
        // being in a fight. The check runs in both rows, whatever the first soldier is doing.
        var bare = SmallWorld.Soldier(world, "Bare", new Vector3(9, 0, 0));
        Assert.Equal(BehaviourStatus.Success, Finish(world, Run(bare.SceneObject, new IsNotInCqb { ControlledCharacter = Controller(bare) })));
    }
}

public class SupportTaskTests
{
    [Theory]
    // ally health, ally killed, status
    [InlineData(5f, false, BehaviourStatus.Running)]
    [InlineData(10f, false, BehaviourStatus.Success)]
    [InlineData(5f, true, BehaviourStatus.Failure)]
    public void FollowWoundedAlly_follows_while_he_is_hurt_and_a_dead_ally_ends_it_as_a_failure(float health, bool killed, BehaviourStatus expected)
    {
        var (world, _) = Create();
        var medic = SmallWorld.Soldier(world, "Medic", Vector3.Zero);
        var ally = SmallWorld.Soldier(world, "Ally", new Vector3(0, 0, 6));
        // A health of 5 counts as hurt and 10 as recovered. In the last row the same hurt ally is
        // killed, which turns running into failure.
        ally.Health!.CurrentHealth = health;
        if (killed) ally.Health.ApplyDamage(100f, null, null);
        var task = new FollowWoundedAlly { ControlledCharacter = Controller(medic), MaxDistance = 2f };
        task.CurrentTarget.Value = ally.SceneObject;
        var tree = Run(medic.SceneObject, task);
        AbilityWorld.Steps(world, 0.5f);
        Assert.Equal(expected, tree.Status);
        // Ending in either way clears both the shared target and the medic's follow order; they
        // stay in place only while the task runs.
        bool ended = expected != BehaviourStatus.Running;
        Assert.Equal(!ended, task.CurrentTarget.HasValue);
        Assert.Equal(!ended, medic.Move!.CurrentFollowTarget != null);
    }

    [Fact]
    public void FollowWoundedAlly_lets_go_of_an_ally_removed_from_the_field()
    {
        var (world, _) = Create();
        var medic = SmallWorld.Soldier(world, "Medic", Vector3.Zero);
        var ally = SmallWorld.Soldier(world, "Ally", new Vector3(0, 0, 6));
        ally.Health!.CurrentHealth = 5f;
        var task = new FollowWoundedAlly { ControlledCharacter = Controller(medic), MaxDistance = 2f };
        task.CurrentTarget.Value = ally.SceneObject;
        var tree = Run(medic.SceneObject, task);
        AbilityWorld.Steps(world, 0.2f);
        Assert.Equal(BehaviourStatus.Running, tree.Status);

        // Destroying the object takes the ally away without a death, so the task has to notice a
        // vanished target as well as a dead one.
        world.Destroy(ally.SceneObject);
        AbilityWorld.Steps(world, 0.2f);
        Assert.Equal(BehaviourStatus.Failure, tree.Status);
        // Value is checked here instead of HasValue, because the reference itself has to be
        // dropped.
        Assert.Null(task.CurrentTarget.Value); // the removed unit is not kept by the medic's tree
    }

    [Theory]
    // target kind, status
    [InlineData(LookForTarget.TargetType.WoundedAlly, BehaviourStatus.Success)]
    [InlineData(LookForTarget.TargetType.Enemy, BehaviourStatus.Failure)]
    public void HealTarget_heals_a_target_of_its_kind_and_clears_it_and_refuses_others(LookForTarget.TargetType kind, BehaviourStatus expected)
    {
        var (world, _) = Create();
        var medic = SmallWorld.Soldier(world, "Medic", Vector3.Zero);
        // A certain success, an action time of 1 and a range of 6 with the ally at 2 mean that a
        // heal which is allowed finishes within the 3 given below.
        AbilityWorld.Give<HealAbility>(medic, h => { h._actionChanceToSucceed = 1f; h.BaseActionTime = 1f; h._range = 6f; });
        var ally = SmallWorld.Soldier(world, "Ally", new Vector3(0, 0, 2));
        ally.Health!.CurrentHealth = 5f;
        world.Step(SmallWorld.Dt);
        var task = new HealTarget { ControlledCharacter = Controller(medic) };
        task.CurrentTarget.Value = ally.SceneObject;
        // Only the kind differs between the rows. The ally is equally hurt and near in both, so
        // the refusal comes from the kind.
        task.CurrentTargetType.Value = kind;
        Assert.Equal(expected, Finish(world, Run(medic.SceneObject, task), 3f));
        bool healed = expected == BehaviourStatus.Success;
        Assert.Equal(healed, ally.Health.CurrentHealth > 5f);
        // A refused target stays set; it is cleared only once the heal has been carried out.
        Assert.Equal(!healed, task.CurrentTarget.HasValue);
    }

    [Fact]
    public void A_random_patrol_walk_stays_on_the_ground_and_ends_when_reached()
    {
        var (world, _) = Create();
        var walker = SmallWorld.Soldier(world, "Walker", Vector3.Zero);
        // the sphere point's height would put the goal 10 m up; the walk ignores it
        FiringWorld.Force(world, 0.5f, 1f, 1f, 0.5f);
        var task = new Patrol { ControlledCharacter = Controller(walker), UseRandomWalk = true, TargetDistance = 1f };
        // Success needs the walker to come within the TargetDistance of 1, which a goal high above
        // the ground would prevent.
        Assert.Equal(BehaviourStatus.Success, Finish(world, Run(walker.SceneObject, task), 15f));
        Assert.InRange(MathX.GroundDistance(walker.Transform.Position, Vector3.Zero), 0f, 11f);
    }

    [Fact]
    public void A_patrol_of_the_thirds_without_a_play_area_warns_and_keeps_running_without_an_error()
    {
        var (world, log) = Create();
        var walker = SmallWorld.Soldier(world, "Walker", new Vector3(4, 0, 0));
        // UseRandomWalk is left unset, so the patrol asks for a play area, which this world does
        // not have.
        var tree = Run(walker.SceneObject, new Patrol { ControlledCharacter = Controller(walker) });
        AbilityWorld.Steps(world, 0.5f);
        Assert.Contains(log.Warnings, w => w.Contains("no play area"));
        Assert.Empty(log.Errors);
        // The check excludes failure alone, so a missing play area must not make the tree give up
        // this branch.
        Assert.NotEqual(BehaviourStatus.Failure, tree.Status);
    }
}

public class ConditionalTaskTests
{
    [Theory]
    // pinned, dead, on the player's side: IsNotPinned, IsAiControlled
    [InlineData(false, false, true, BehaviourStatus.Success, BehaviourStatus.Failure)]
    [InlineData(true, false, false, BehaviourStatus.Failure, BehaviourStatus.Success)]
    [InlineData(false, true, false, BehaviourStatus.Failure, BehaviourStatus.Success)]
    public void Pinned_dead_and_side_conditions(bool pinned, bool dead, bool player, BehaviourStatus notPinned, BehaviourStatus aiControlled)
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Unit", Vector3.Zero);
        // The side is set directly on the unit, without registering it, and IsAiControlled follows
        // this flag.
        unit.IsOnPlayerTeam = player;
        world.Step(SmallWorld.Dt);
        if (pinned) { unit.Morale!._currentMorale = 1f; unit.Morale.Pin(); }
        if (dead) unit.Health!.ApplyDamage(100f, null, null);
        // A dead unit fails this condition although it was never pinned, so success means that the
        // unit is neither pinned nor dead.
        Assert.Equal(notPinned, Finish(world, Run(unit.SceneObject, new IsNotPinned { ControlledCharacter = Controller(unit) })));
        // The result is the opposite of the player flag in all three rows; being pinned or dead
        // does not affect it.
        Assert.Equal(aiControlled, Finish(world, Run(unit.SceneObject, new IsAiControlled { ControlledCharacter = Controller(unit) })));
    }

    [Theory]
    [InlineData(LookForTarget.TargetType.Enemy, LookForTarget.TargetType.Enemy, BehaviourStatus.Success)]
    [InlineData(LookForTarget.TargetType.WoundedAlly, LookForTarget.TargetType.Enemy, BehaviourStatus.Failure)]
    public void TargetTypeConditional_compares_the_kind(LookForTarget.TargetType node, LookForTarget.TargetType current, BehaviourStatus expected)
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Unit", Vector3.Zero);
        // No controller is given, since the outcome rests on comparing the two kinds.
        var task = new TargetTypeConditional { TargetType = node, CurrentTargetType = current };
        Assert.Equal(expected, Finish(world, Run(unit.SceneObject, task)));
    }

    [Fact]
    public void Custom_kinds_show_null_when_empty_and_the_value_otherwise()
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Unit", Vector3.Zero);
        Assert.Equal("null", new SharedAiController().ToString());
        // The cast wraps the unit in the shared variable, whose text is then that of the value
        // inside.
        Assert.Equal(unit.ToString(), ((SharedAiController)unit).ToString());
        Assert.Equal("null", new SharedBuildingType().ToString());
        Assert.Equal(LookForTarget.TargetType.ScaredAlly, ((SharedTargetType)LookForTarget.TargetType.ScaredAlly).Value);
    }
}
