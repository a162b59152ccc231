using Trenchline.Engine.Animation;

namespace Trenchline.Engine.Tests.Animation;

/// <summary>
/// The transitions read parameters by slot, through a table worked out once for the set played: a unit that
/// met another set first (its parameters in another order, and one more) must move between states exactly as
/// a unit that only ever played this set, and a parameter it holds from the other set still counts.
/// </summary>
public class ParameterOrderTests
{
    private const string Speed = "Speed", Alarm = "Alarm", Hurry = "Hurry";

    private static AnimationClip Clip(string name) => new(name, 1f, true, PoseKind.Idle);

    // Idle -> Walk on speed, Walk -> Run on hurry (a parameter only the other set declares), any -> Alert on alarm
    private static readonly AnimationSet Walker = new("walker", "Idle",
        new[] { (Speed, AnimatorParameterType.Float, 0f), (Alarm, AnimatorParameterType.Bool, 0f) },
        new[] { new AnimationStateDefinition("Idle", "idle"), new AnimationStateDefinition("Walk", "walk"), new AnimationStateDefinition("Run", "run"), new AnimationStateDefinition("Alert", "alert") },
        new[]
        {
            new AnimationTransition(null, "Alert", new[] { new AnimationCondition(Alarm, ConditionMode.IsTrue) }),
            new AnimationTransition("Alert", "Idle", new[] { new AnimationCondition(Alarm, ConditionMode.IsFalse) }),
            new AnimationTransition("Idle", "Walk", new[] { new AnimationCondition(Speed, ConditionMode.Greater, 1f) }),
            new AnimationTransition("Walk", "Run", new[] { new AnimationCondition(Hurry, ConditionMode.IsTrue) }),
            new AnimationTransition("Walk", "Idle", new[] { new AnimationCondition(Speed, ConditionMode.Less, 0.5f) }),
        },
        new[] { Clip("idle"), Clip("walk"), Clip("run"), Clip("alert") });

    private static readonly AnimationSet Other = new("other", "Still",
        new[] { (Hurry, AnimatorParameterType.Bool, 0f), (Alarm, AnimatorParameterType.Bool, 0f), (Speed, AnimatorParameterType.Float, 0f) },
        new[] { new AnimationStateDefinition("Still", "still") }, Array.Empty<AnimationTransition>(), new[] { Clip("still") });

    private static Animator Make(World world, bool metOtherFirst)
    {
        var a = world.CreateObject("Unit").AddComponent<Animator>();
        if (metOtherFirst) { a.Set = Other; a.Tick(0.1f); }
        a.Set = Walker;
        a.Tick(0.1f);
        return a;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_unit_moves_between_states_by_its_own_parameters_whatever_set_it_met_first(bool metOtherFirst)
    {
        var a = Make(TestWorld.New(), metOtherFirst);
        var seen = new List<string?>();
        void Step(Action<Animator> set) { set(a); a.Tick(0.1f); seen.Add(a.CurrentStateName); }

        Step(x => x.SetFloat(Speed, 2f));
        Step(x => x.SetBool(Hurry, true));   // only a unit that holds the parameter runs
        Step(x => x.SetBool(Alarm, true));
        Step(x => x.SetBool(Alarm, false));
        Step(x => x.SetFloat(Speed, 0.2f));

        // calm again, a frame takes up to four transitions: back to idle and on as far as the parameters lead
        var expected = metOtherFirst
            ? new[] { "Walk", "Run", "Alert", "Run", "Run" }
            : new[] { "Walk", "Walk", "Alert", "Walk", "Idle" };
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_kept_slot_sets_its_own_parameter_after_the_set_changes_and_a_missing_one_has_none()
    {
        var a = Make(TestWorld.New(), metOtherFirst: false);
        int speed = a.ParameterSlot(Animator.StringToHash(Speed));
        Assert.Equal(-1, a.ParameterSlot(Animator.StringToHash(Hurry)));

        a.Set = Other; // brings Hurry, ahead of nothing: the slots already given stay
        a.SetFloatAt(speed, 2.5f);
        a.SetFloatAt(a.ParameterSlot(Animator.StringToHash(Alarm)), 1f); // a bool is not set as a float

        Assert.Equal(2.5f, a.GetFloat(Speed));
        Assert.False(a.GetBool(Alarm));
        Assert.NotEqual(-1, a.ParameterSlot(Animator.StringToHash(Hurry)));
    }
}
