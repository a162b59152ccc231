/*
 * Runs single behaviour-tree tasks and conditions on a soldier: following a target, waiting out a
 * construction site, and checking target, fire, role and head count. Each test builds a fresh
 * world, spawns a unit, gives the task its shared variables and passes it to Run on the unit's
 * scene object. Tests about work in progress step the world for a fixed time and read the tree's
 * status, while the others take the end status from Finish.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine.BehaviourTrees;
using Trenchline.Game.Tests.Abilities;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.AI.AiWorld;

namespace Trenchline.Game.Tests.AI;

public class FollowAndTargetTaskTests
{
    [Theory]
    // target distance (0: none), stop when in range, status
    [InlineData(0f, true, BehaviourStatus.Failure)]
    [InlineData(1f, true, BehaviourStatus.Success)]
    [InlineData(1f, false, BehaviourStatus.Running)]
    [InlineData(15f, true, BehaviourStatus.Running)]
    public void FollowTarget_fails_without_a_target_and_ends_in_range_only_when_asked(float distance, bool stop, BehaviourStatus expected)
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Follower", Vector3.Zero);
        var task = new FollowTarget { ControlledCharacter = Controller(unit), MaxDistance = 2f, DoStopFollowingWhenInRange = stop };
        // Distance 0 leaves the shared target empty, which is the failing row. 1 lies inside the
        // MaxDistance of 2, and 15 lies well outside it.
        if (distance > 0f) task.CurrentTarget.Value = world.CreateObject("Leader", new Vector3(distance, 0, 0));
        var tree = Run(unit.SceneObject, task);
        AbilityWorld.Steps(world, 0.2f);
        Assert.Equal(expected, tree.Status);
        // Success and running both keep the target; the failing row started without one and must
        // not gain one.
        Assert.Equal(expected != BehaviourStatus.Failure, task.CurrentTarget.HasValue);
    }

    [Fact]
    public void FinishConstruction_runs_while_the_site_stands_and_succeeds_once_it_is_replaced()
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Builder", Vector3.Zero);
        var site = world.CreateObject("Site", new Vector3(4, 0, 0));
        var task = new FinishConstruction { ControlledCharacter = Controller(unit), MaxDistance = 2f };
        task.CurrentTarget.Value = site;
        var tree = Run(unit.SceneObject, task);
        AbilityWorld.Steps(world, 0.2f);
        Assert.Equal(BehaviourStatus.Running, tree.Status);
        // The site at 4 is beyond the MaxDistance of 2, so the builder has to be walking towards
        // it, not merely waiting.
        Assert.Same(site, unit.Move!.CurrentFollowTarget);
        // The task reads the loss of its target as the work being done, so destroying the site
        // ends it in success.
        world.Destroy(site);
        Assert.Equal(BehaviourStatus.Success, Finish(world, tree, 1f));
    }

    [Theory]
    // target set, burning: HasTargetConditional, IsBurning
    [InlineData(true, false, BehaviourStatus.Success, BehaviourStatus.Failure)]
    [InlineData(false, true, BehaviourStatus.Failure, BehaviourStatus.Success)]
    public void Target_and_burning_conditions(bool hasTarget, bool burning, BehaviourStatus target, BehaviourStatus isBurning)
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Unit", Vector3.Zero);
        world.Step(SmallWorld.Dt);
        if (burning) unit.BurnBehaviour!.StartBurning(null);
        // No controller is set here, because this condition looks at the shared target alone.
        var has = new HasTargetConditional();
        if (hasTarget) has.CurrentTarget.Value = world.CreateObject("Thing");
        Assert.Equal(target, Finish(world, Run(unit.SceneObject, has)));
        Assert.Equal(isBurning, Finish(world, Run(unit.SceneObject, new IsBurning { ControlledCharacter = Controller(unit) })));
    }

    [Fact]
    public void Role_and_head_count_conditions_fail_without_a_sheet_or_a_side()
    {
        var (world, _) = Create();
        var unit = SmallWorld.Soldier(world, "Unit", Vector3.Zero);
        var role = world.Context!.Content.Get<SoldierRole>("Medic")!;
        Assert.Equal(BehaviourStatus.Failure, Finish(world, Run(unit.SceneObject, new SoldierRoleConditional { role = role })));
        // Until the unit is registered below it belongs to no side, so there are no soldiers to
        // count towards the 1 asked for.
        Assert.Equal(BehaviourStatus.Failure, Finish(world, Run(unit.SceneObject, new HasNumberOfSoldierTypeConditional { Ai = Controller(unit), Role = role, Number = 1 })));
        var (player, _) = Sides(world);
        player.RegisterActor(unit);
        // Registration provides a side, and a Number of 0 is then met without a medic in it.
        Assert.Equal(BehaviourStatus.Success, Finish(world, Run(unit.SceneObject, new HasNumberOfSoldierTypeConditional { Ai = Controller(unit), Role = role, Number = 0 })));
    }
}
