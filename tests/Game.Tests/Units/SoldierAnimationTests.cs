/*
 * Steps an Animator by hand and checks which state, clip and pose it has after a tick. Soldier
 * gives a fresh animator on the standard set, or on a small set made by the test; the tests then
 * set parameters, tick and read the result. A tick takes a transition first, judged by the time
 * reached so far, and then spends its time in the new state, which is why some tests add a tiny
 * tick after a state has run out.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Rendering;

namespace Trenchline.Game.Tests.Units;

/// <summary>The soldier's animation set under the engine's animator: parameters, transitions, overrides, state callbacks.</summary>
public class SoldierAnimationTests
{
    private static Animator Soldier(AnimationSet? set = null)
    {
        var world = SmallWorld.Create().World;
        var a = world.CreateObject("Soldier").AddComponent<Animator>();
        a.Set = set ?? StandardAnimations.Soldier;
        // A tick of no time enters the start state and runs its callbacks, which is why the
        // recorded log further down begins with "enter A 0" and "update A 0".
        a.Tick(0f);
        return a;
    }

    [Fact]
    public void Parameters_answer_by_name_and_by_id()
    {
        var a = Soldier();
        int id = Animator.StringToHash(StandardAnimations.IsPinned);
        Assert.Equal(id, Animator.StringToHash("isPinned"));
        a.SetBool(id, true);
        Assert.True(a.GetBool("isPinned"));
        a.SetFloat("Forward", 2.5f);
        Assert.Equal(2.5f, a.GetFloat(Animator.StringToHash("Forward")));
        a.SetFloat("NoSuchParameter", 3f); // ignored, like a controller without it
        Assert.False(a.HasParameter("NoSuchParameter"));
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it_and_is_then_consumed()
    {
        var a = Soldier();
        a.SetBool(StandardAnimations.IsPinned, true);
        a.Tick(0.1f);
        Assert.Equal("Pinned", a.CurrentStateName);
        a.SetTrigger(StandardAnimations.OnShoot);
        a.Tick(0.1f);
        Assert.Equal("Pinned", a.CurrentStateName); // no shooting while pinned: the trigger waits
        Assert.True(a.IsTriggerSet(StandardAnimations.OnShoot));
        a.SetBool(StandardAnimations.IsPinned, false);
        a.Tick(0.1f);
        Assert.Equal("Shoot", a.CurrentStateName);
        Assert.False(a.IsTriggerSet(StandardAnimations.OnShoot));
        // The first tick runs the shot to its end and the second takes the way out. A trigger that
        // was still set could start another shot here.
        a.Tick(0.5f); a.Tick(0.01f);
        Assert.Equal("Idle", a.CurrentStateName); // back after the shot, not shooting again
    }

    [Fact]
    public void Floats_drive_walk_and_run_and_the_dead_stay_dead()
    {
        var a = Soldier();
        a.SetFloat(StandardAnimations.Forward, 1.5f);
        a.Tick(0.1f);
        Assert.Equal("Walk", a.CurrentStateName);
        a.SetFloat(StandardAnimations.Forward, 4f);
        a.Tick(0.1f);
        Assert.Equal("Run", a.CurrentStateName);
        a.SetBool(StandardAnimations.IsAlive, false);
        a.Tick(0.1f);
        // Set after Dead has been entered, so this checks that a reload does not lead out of it.
        a.SetTrigger(StandardAnimations.OnReload);
        a.Tick(0.1f);
        Assert.Equal("Dead", a.CurrentStateName);
    }

    [Fact]
    public void States_have_a_length_a_normalised_time_and_callbacks()
    {
        var log = new List<string>();
        // A lasts 2 s and loops, B lasts 0.5 s. B returns to A without a condition, by its exit
        // time of 1, which is one full play of its clip.
        var set = new AnimationSet("test", "A",
            new[] { ("Go", AnimatorParameterType.Trigger, 0f) },
            new[]
            {
                new AnimationStateDefinition("A", "a") { Behaviours = () => new IAnimationStateBehaviour[] { new Recorder("A", log) } },
                new AnimationStateDefinition("B", "b") { Behaviours = () => new IAnimationStateBehaviour[] { new Recorder("B", log) } },
            },
            new[] { new AnimationTransition("A", "B", new[] { new AnimationCondition("Go", ConditionMode.Trigger) }), new AnimationTransition("B", "A", Array.Empty<AnimationCondition>(), ExitTime: 1f) },
            new[] { new AnimationClip("a", 2f, true, PoseKind.Idle), new AnimationClip("b", 0.5f, false, PoseKind.Throw) });
        var a = Soldier(set);
        a.Tick(1f);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        Assert.Equal(2f, a.CurrentLength);
        a.SetTrigger("Go");
        a.Tick(0.25f);
        Assert.Equal("B", a.CurrentStateName);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        a.Tick(0.25f);
        a.Tick(0.01f);
        Assert.Equal("A", a.CurrentStateName);
        // Tick by tick: 1 s of 2 s gives 0.5; the 0.25 s tick leaves A, enters B and reaches 0.25
        // / 0.5 = 0.5; the next reaches 1, but B is left in the tick after that, whose 0.01 s
        // gives 0.01 / 2 = 0.005 in A.
        Assert.Equal(new[] { "enter A 0", "update A 0", "update A 0.5", "exit A 0.5", "enter B 0", "update B 0.5", "update B 1", "exit B 1", "enter A 0", "update A 0.005" }, log);
    }

    /// <summary>
    /// Both states' recorders write to one shared list, so the order of exit and enter across
    /// states can be checked. The format keeps up to three decimals and drops trailing zeros.
    /// </summary>
    private sealed class Recorder(string name, List<string> log) : IAnimationStateBehaviour
    {
        public void OnStateEnter(Animator animator, AnimatorStateInfo s) => log.Add($"enter {name} {s.NormalizedTime:0.###}");
        public void OnStateUpdate(Animator animator, AnimatorStateInfo s) => log.Add($"update {name} {s.NormalizedTime:0.###}");
        public void OnStateExit(Animator animator, AnimatorStateInfo s) => log.Add($"exit {name} {s.NormalizedTime:0.###}");
    }

    [Fact]
    public void A_weapons_overrides_swap_motions_and_keep_state_and_parameters()
    {
        var a = Soldier();
        var original = a.Set!;
        a.SetBool(StandardAnimations.IsAiming, true);
        a.Tick(0.1f);
        a.SetTrigger(StandardAnimations.OnReload);
        a.Tick(0.1f);
        Assert.Equal("reload", a.CurrentClip!.Name);

        // The set is replaced in the middle of a reload: the state and the parameters must carry
        // on while the clip changes.
        a.Set = original.WithOverrides(StandardAnimations.MachineGunOverrides);
        Assert.Equal("Reload", a.CurrentStateName);
        Assert.Equal("machine gun reload", a.CurrentClip!.Name);
        Assert.True(a.GetBool(StandardAnimations.IsAiming));
        Assert.Equal("aim", a.Set.Motion("aim")!.Name); // motions it does not override stay

        a.Set = a.Set.WithOverrides(StandardAnimations.PistolOverrides); // overrides replace, they do not stack
        Assert.Equal("pistol reload", a.CurrentClip!.Name);
        // WithOverrides leaves the set it was called on as it was, and the last assignment relies
        // on that to go back.
        Assert.Equal("shoot", original.Motion("shoot")!.Name);
        Assert.Equal("pistol shoot", a.Set.Motion("shoot")!.Name);
        a.Set = original;
        Assert.Equal("reload", a.CurrentClip!.Name);
    }

    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void Reload_speed_follows_the_reload_state_length(float reloadTime, float speed)
    {
        var a = Soldier();
        var reload = a.GetBehaviour<ReloadAnimationStateBehaviour>()!;
        Assert.Equal(1f, reload.Length); // before the state was ever entered
        // The reload state is 1 s long, so a 2 s reload plays at speed 0.5 and a 0.5 s one at
        // speed 2. Either way, half the reload time must give a normalised time of 0.5.
        a.SetFloat(StandardAnimations.ActionAnimationSpeed, reload.Length / reloadTime);
        a.SetTrigger(StandardAnimations.OnReload);
        a.Tick(0f);
        a.Tick(reloadTime * 0.5f);
        Assert.Equal(0.5f, a.NormalizedTime, 3);
        Assert.Equal(speed, a.GetFloat(StandardAnimations.ActionAnimationSpeed), 4);
    }

    [Fact]
    public void The_throw_state_reports_how_far_it_has_come()
    {
        var a = Soldier();
        var thr = a.GetBehaviour<ThrowGrenadeAnimationStateBehaviour>()!;
        a.SetTrigger(StandardAnimations.OnThrowGrenade);
        a.Tick(0f);
        a.Tick(0.45f);
        // Half done after 0.45 s means the throw lasts 0.9 s, so the next 0.5 s runs past its end.
        // Once the state is left, the ratio is back at 0.
        Assert.Equal(0.5f, thr.RatioDone, 3);
        a.Tick(0.5f); a.Tick(0.01f);
        Assert.Equal(0f, thr.RatioDone);
    }

    [Theory]
    [InlineData(PoseKind.Pinned)]
    [InlineData(PoseKind.Dead)]
    public void Lying_poses_put_the_head_near_the_ground(PoseKind kind)
    {
        var pose = PoseLibrary.Evaluate(kind, 1f);
        var head = new ShapePart { Shape = ShapeKind.Sphere, Offset = new Vector3(0, 1.6f, 0), Size = new Vector3(0.3f), Joint = FigurePose.Head };
        var at = Vector3.Transform(Vector3.Zero, pose.PartMatrix(head));
        Assert.InRange(at.Y, 0f, 0.6f);
        // The same head part stays at 1.6 m in the rest pose, which shows that the lying pose
        // lowered it and not the part's own offset.
        var standing = Vector3.Transform(Vector3.Zero, FigurePose.Rest.PartMatrix(head));
        Assert.Equal(1.6f, standing.Y, 4);
    }

    [Fact]
    public void Walking_swings_the_legs_opposite_ways_and_the_pose_blends_between_states()
    {
        var walk = PoseLibrary.Evaluate(PoseKind.Walk, 0.25f);
        var foot = new Vector3(-0.12f, 0f, 0f);
        var left = Vector3.Transform(foot, walk.JointMatrix(FigurePose.LegL));
        var right = Vector3.Transform(foot with { X = 0.12f }, walk.JointMatrix(FigurePose.LegR));
        // A negative product means that one foot is in front and the other behind; it also fails
        // when either foot sits at zero.
        Assert.True(left.Z * right.Z < 0);

        var a = Soldier();
        a.SetFloat(StandardAnimations.Forward, 1.5f);
        a.Tick(0.05f);
        var early = a.CurrentPose[FigurePose.LegL].Rotation;
        a.Tick(0.5f);
        Assert.NotEqual(early, a.CurrentPose[FigurePose.LegL].Rotation);
    }
}
