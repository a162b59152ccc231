/*
 * Checks the abilities with which units help each other, healing, rallying and building, and the
 * speech bubbles they comment through. A test gives a soldier an ability, settles the world,
 * scripts the random source, and then calls StartAction and FinishAction itself instead of waiting
 * for the action time. The outcome is read from the target's state, the lines said, the experience
 * earned and the animator parameters. Time is stepped further only where an answer, a bubble or
 * the removal of a finished site is due later.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.Abilities.AbilityWorld;

namespace Trenchline.Game.Tests.Abilities;

public class SupportAbilityTests
{
    // ---- what a unit can do ----

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    [InlineData(1f, true)]
    public void Healing_and_leadership_need_a_chance_above_zero(float chance, bool able)
    {
        var (world, _) = SmallWorld.Create();
        var medic = SmallWorld.Soldier(world, "Medic", At(0));
        // No step runs between adding the abilities and the checks, so the unit must see them at
        // once. The ability and the unit are both asked, since the unit's answer is drawn from
        // what it carries.
        var heal = Give<HealAbility>(medic, a => a.ActionChanceToSucceed = chance);
        var lead = Give<LeadershipAbility>(medic, a => a.ActionChanceToSucceed = chance);
        Assert.Equal(able, heal.CanHeal);
        Assert.Equal(able, lead.HasLeadership);
        Assert.Equal(able, medic.CanHeal);
        Assert.Equal(able, medic.CanBoostMorale);
    }

    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 0f, true)]   // building is gated by speed, not by chance
    [InlineData(0.5f, 0.5f, true)]
    public void Building_needs_a_speed_above_zero(float speed, float chance, bool able)
    {
        var (world, _) = SmallWorld.Create();
        var engineer = SmallWorld.Soldier(world, "Engineer", At(0));
        // Speed and chance are set apart from each other so that each can be zero alone, which
        // shows which of the two decides.
        var build = Give<BuildAbility>(engineer, a => { a.ActionSpeed = speed; a.ActionChanceToSucceed = chance; });
        Assert.Equal(able, build.HasAbility);
        Assert.Equal(able, engineer.CanBuild);
    }

    [Fact]
    public void A_unit_without_the_abilities_can_do_none_of_it_and_finds_no_one_to_help()
    {
        var (world, _) = SmallWorld.Create();
        var side = SmallWorld.Side(world, "Allies");
        var rifleman = SmallWorld.Soldier(world, "Rifleman", At(0));
        SmallWorld.GiveFireAbility(rifleman);
        // There is someone to help: a registered comrade one unit away, with no morale and soon
        // with 1 health. The null results below therefore come from the missing abilities and not
        // from an empty field.
        var hurt = SmallWorld.Soldier(world, "Hurt", At(1), morale: 0f);
        side.RegisterActor(rifleman);
        side.RegisterActor(hurt);
        Settle(world);
        // Set after Settle, so nothing done to health while components start can replace the
        // value.
        hurt.Health!.CurrentHealth = 1f;

        Assert.False(rifleman.CanHeal);
        Assert.False(rifleman.CanBuild);
        Assert.False(rifleman.CanBoostMorale);
        Assert.False(rifleman.IsInCloseCombat);
        Assert.Null(rifleman.GetWoundedAlly());
        Assert.Null(rifleman.GetWoundedAlly(100f));
        Assert.Null(rifleman.GetScaredAlly(100f));
        Assert.Null(rifleman.GetCloseUnfinishedBuilding());
    }

    // ---- healing ----

    [Theory]
    [InlineData(false, 0f, 2, "I got you bro!", 2f)]
    [InlineData(true, 0f, 3, "Guess I'll have to\ndo this myself!", 3f)]
    [InlineData(false, 1f, 2, "Hold on, just a little more", 0f)]
    public void A_heal_rolls_then_heals_1d3_and_comments(bool self, float draw, int face, string line, float healed)
    {
        var (world, _) = SmallWorld.Create();
        var medic = SmallWorld.Soldier(world, "Medic", At(0));
        Sheet(medic);
        var heal = Give<HealAbility>(medic, a => a.ActionChanceToSucceed = 0.5f);
        var patient = self ? medic : SmallWorld.Soldier(world, "Patient", At(2));
        Settle(world);
        patient.Health!.CurrentHealth = 4f;
        world.Random.Source = new ScriptedDraws(new[] { draw }, face);

        heal.StartAction(patient.SceneObject);
        heal.FinishAction();

        Assert.Equal(new[] { line }, Lines(world));
        Assert.Same(heal.SceneObject, Said(world)[0].Speaker);
        Assert.Equal(SpeechbubbleType.NORMAL, Said(world)[0].Type);
        Assert.Equal(4f + healed, patient.Health.CurrentHealth);
        Assert.Equal(healed > 0 ? 1 : 0, Xp(medic));
        // Experience earned floats up as text too, so entries ending in "xp" are left out to keep
        // only the healing numbers.
        var healText = FloatingTextManager.Instance(world).History.Where(t => !t.Text.EndsWith("xp")).ToArray();
        if (healed > 0)
        {
            var t = Assert.Single(healText);
            Assert.Equal("+" + face, t.Text);
            Assert.Equal(patient.Transform.Position + new Vector3(0, 2, 0), t.Position);
            Assert.True(t.Velocity.Y > 0 && t.Velocity.X == 0 && t.Velocity.Z == 0);
            Assert.Equal(2f, t.Lifetime);
        }
        else Assert.Empty(healText);
    }

    [Fact]
    public void A_heal_never_lifts_health_past_the_maximum()
    {
        var (world, _) = SmallWorld.Create();
        var medic = SmallWorld.Soldier(world, "Medic", At(0));
        var heal = Give<HealAbility>(medic);
        var patient = SmallWorld.Soldier(world, "Patient", At(1), health: 10f);
        Settle(world);
        patient.Health!.CurrentHealth = 9.5f;
        // The die shows 3, and 9.5 + 3 would be 12.5, so the maximum of 10 has to cut it off.
        world.Random.Source = new ScriptedDraws(new[] { 0f }, 3);
        heal.StartAction(patient.SceneObject);
        heal.FinishAction();
        Assert.Equal(10f, patient.Health.CurrentHealth);
    }

    /// <summary>
    /// The ways a heal can lose its patient. NoHealth is a target that never had health to restore;
    /// the other three befall a proper patient between the start and the finish of the action.
    /// </summary>
    public enum LostTarget { Dead, OutOfRange, NoHealth, Gone }

    [Theory]
    [InlineData(LostTarget.Dead)]
    [InlineData(LostTarget.OutOfRange)]
    [InlineData(LostTarget.NoHealth)]
    [InlineData(LostTarget.Gone)]
    public void A_heal_whose_patient_was_lost_does_nothing_silently_and_leaves_the_pose(LostTarget lost)
    {
        var (world, _) = SmallWorld.Create();
        var medic = SmallWorld.Soldier(world, "Medic", At(0));
        Sheet(medic);
        var anim = Body(medic);
        // The act parameter is set up as a held bool, so the test can see the pose being entered
        // and left again.
        var heal = Give<HealAbility>(medic, a => { a._isAnimationTrigger = false; a._onActAnimationParam = "isHealing"; a.Range = 3f; });
        var patient = SmallWorld.Soldier(world, "Patient", At(2));
        var crate = world.CreateObject("Crate", At(1));
        Settle(world);
        patient.Health!.CurrentHealth = 4f;
        // The draw would make the heal succeed with 2 points, so the silence below comes from the
        // lost patient and not from a failed roll.
        world.Random.Source = new ScriptedDraws(new[] { 0f }, 2);

        heal.StartAction(lost == LostTarget.NoHealth ? crate : patient.SceneObject);
        // The pose is taken even for the crate: the start does not turn down a target without
        // health, the finish has to deal with it.
        Assert.True(anim.GetBool("isHealing"));
        // NoHealth has no case here because the crate was already chosen as the target above. For
        // OutOfRange the patient moves from 2 to 3.5, past the range of 3.
        switch (lost)
        {
            case LostTarget.Dead: patient.Health.ApplyDamage(100f, null); break;
            case LostTarget.OutOfRange: patient.Transform.Position = At(3.5f); break;
            case LostTarget.Gone: world.DestroyNow(patient.SceneObject); break;
        }
        heal.FinishAction();

        Assert.Empty(Lines(world));
        Assert.Equal(0, Xp(medic));
        Assert.False(anim.GetBool("isHealing"));
        // This patient is alive and still there, so his unchanged 4 shows that the 2 points were
        // not given.
        if (lost == LostTarget.OutOfRange) Assert.Equal(4f, patient.Health.CurrentHealth);
    }

    [Fact]
    public void The_act_parameter_is_held_while_acting_cleared_on_abort_and_a_trigger_is_fired_on_finish()
    {
        var (world, _) = SmallWorld.Create();
        var medic = SmallWorld.Soldier(world, "Medic", At(0));
        var anim = Body(medic);
        // The two abilities drive the animator differently. The heal holds a bool from start to
        // finish or abort, while the rally keeps the default trigger setting and fires only when
        // it finishes.
        var held = Give<HealAbility>(medic, a => { a._isAnimationTrigger = false; a._onActAnimationParam = "isHealing"; });
        var lead = Give<LeadershipAbility>(medic, a => a._onActAnimationParam = "OnRally");
        var pal = SmallWorld.Soldier(world, "Pal", At(1));
        Settle(world);

        held.StartAction(pal.SceneObject);
        Assert.True(anim.GetBool("isHealing"));
        held.AbortAction();
        Assert.False(anim.GetBool("isHealing"));
        Assert.Null(held.CurrentTarget);

        lead.StartAction(pal.SceneObject);
        Assert.False(anim.IsTriggerSet("OnRally"));
        lead.FinishAction();
        Assert.True(anim.IsTriggerSet("OnRally"));
    }

    // ---- rallying ----

    [Theory]
    [InlineData(false, 1f, "On your feet\nPrivate\nor I'll have you court martialled!", "But I'm so\nscared sir!")]
    [InlineData(true, 1f, "I hope no one sees\nme this scared...", null)]
    [InlineData(true, 0f, "Time to get\nmy **** together!", null)]
    [InlineData(false, 0f, "Come  on\nPrivate\ndo you want to live forever???", "No sir!\nThank you sir!")]
    public void A_rally_comments_and_the_comrade_answers_three_seconds_later(bool self, float draw, string line, string? answer)
    {
        var (world, _) = SmallWorld.Create();
        var sergeant = SmallWorld.Soldier(world, "Sergeant", At(0));
        Sheet(sergeant);
        var lead = Give<LeadershipAbility>(sergeant, a => a.ActionChanceToSucceed = 0.5f);
        var scared = self ? sergeant : SmallWorld.Soldier(world, "Scared", At(2));
        // The sergeant already has a sheet, so in the self case a second one must not be added to
        // the same unit.
        if (!self) Sheet(scared);
        Settle(world);
        world.Random.Source = new ScriptedDraws(new[] { draw }, 6, 6, 6);

        lead.StartAction(scared.SceneObject);
        lead.FinishAction();
        Assert.Equal(new[] { line }, Lines(world));

        // The two waits straddle the delay of three seconds: nothing new after 2.9, the answer by
        // 3.1. The margin also leaves room for Steps, which moves in whole fixed steps.
        Steps(world, 2.9f);
        Assert.Single(Lines(world));
        Steps(world, 0.2f);
        if (answer is null) Assert.Single(Lines(world));
        else
        {
            Assert.Equal(new[] { line, answer }, Lines(world));
            Assert.Same(scared.SceneObject, Said(world)[1].Speaker);
        }
        Assert.Equal(draw == 0f ? 1 : 0, Xp(sergeant));
    }

    /// <summary>
    /// The sum of the three dice is added to a morale of 0 and capped at the bravery of 10. 3+3+3
    /// gives 9 and he stays pinned, 4+3+3 gives exactly 10 and frees him, and 18 is cut to 10. The
    /// rally itself succeeds in each case; only the comrade's state and answer differ.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, true, "Please make them stop\nshooting at me sir")]
    [InlineData(4, 3, 3, false, "No sir!\nThank you sir!")]
    [InlineData(6, 6, 6, false, "No sir!\nThank you sir!")]
    public void A_rally_of_a_pinned_soldier_unpins_him_only_when_3d6_reaches_his_bravery(int a, int b, int c, bool stillPinned, string answer)
    {
        var (world, _) = SmallWorld.Create();
        var sergeant = SmallWorld.Soldier(world, "Sergeant", At(0));
        var lead = Give<LeadershipAbility>(sergeant);
        var scared = SmallWorld.Soldier(world, "Scared", At(1), bravery: 10f, morale: 0f);
        Settle(world);
        // Pinned by hand after Settle, so that he is surely pinned when the rally begins.
        scared.Morale!.Pin();
        world.Random.Source = new ScriptedDraws(new[] { 0f }, a, b, c);

        lead.StartAction(scared.SceneObject);
        lead.FinishAction();

        Assert.Equal(Math.Min(10f, a + b + c), scared.Morale.CurrentMorale);
        Assert.Equal(stillPinned, scared.IsPinned);
        Steps(world, 3.1f);
        Assert.Equal(answer, Lines(world)[^1]);
    }

    [Fact]
    public void The_rally_calls_the_comrade_by_the_rank_his_experience_reached()
    {
        var (world, _) = SmallWorld.Create();
        var sergeant = SmallWorld.Soldier(world, "Sergeant", At(0));
        var lead = Give<LeadershipAbility>(sergeant);
        var scared = SmallWorld.Soldier(world, "Scared", At(1));
        var sheet = Sheet(scared, xp: 7);
        // Each entry pairs the least experience with a rank. 7 is past 5 but short of 8, so he is
        // called Corporal.
        sheet.RankTable = new[] { (0, "Private"), (5, "Corporal"), (8, "Sergeant") };
        Settle(world);
        world.Random.Source = new ScriptedDraws(new[] { 0f }, 1);

        lead.StartAction(scared.SceneObject);
        lead.FinishAction();
        Assert.Equal("Come  on\nCorporal\ndo you want to live forever???", Lines(world)[0]);
    }

    [Theory]
    [InlineData("vehicle")]
    [InlineData("far")]
    [InlineData("dead")]
    public void A_rally_of_no_soldier_in_range_does_nothing(string kind)
    {
        var (world, _) = SmallWorld.Create();
        var sergeant = SmallWorld.Soldier(world, "Sergeant", At(0));
        Sheet(sergeant);
        var lead = Give<LeadershipAbility>(sergeant, a => a.Range = 3f);
        // Each case breaks one condition only. The tank at 2 is in range but no soldier, the
        // scared man at 3.5 is a soldier but beyond the range of 3, and the one at 1 is near but
        // killed below.
        TopDownActor target = kind == "vehicle" ? SmallWorld.Vehicle(world, "Tank", At(2)) : SmallWorld.Soldier(world, "Scared", At(kind == "far" ? 3.5f : 1f), morale: 0f);
        Settle(world);
        if (kind == "dead") target.Health!.ApplyDamage(100f, null);
        world.Random.Source = new ScriptedDraws(new[] { 0f }, 6);

        lead.StartAction(target.SceneObject);
        lead.FinishAction();
        // Waits past the three-second delay, so an answer that was wrongly queued would show up in
        // the check that follows.
        Steps(world, 3.1f);

        Assert.Empty(Lines(world));
        Assert.Equal(0, Xp(sergeant));
        // Morale began at 0 and a rally with sixes would have raised it, so 0 proves that no dice
        // were applied.
        if (kind == "far") Assert.Equal(0f, target.Morale!.CurrentMorale);
    }

    // ---- building ----

    [Fact]
    public void Five_successful_work_steps_finish_a_site_and_the_last_builder_earns_experience()
    {
        var (world, _) = SmallWorld.Create();
        world.CreateObject("Buildings").AddComponent<BuildingManager>();
        var nation = new Nationality { Name = "American" };
        var side = SmallWorld.Side(world, "Allies");
        // The side and the site share this nationality instance, and the finished building is
        // expected to carry it on.
        side.nationality = nation;
        var engineer = SmallWorld.Soldier(world, "Engineer", At(0));
        Sheet(engineer);
        var build = Give<BuildAbility>(engineer, a => a.Range = 3f);
        side.RegisterActor(engineer);
        var site = world.CreateObject("Sandbags site", At(2)).AddComponent<UnfinishedBuildingBehaviour>();
        var sandbags = new BuildingDefinition { Name = "Sandbags", WorkToBuild = 5, template = "building.sandbags" };
        site.Setup(sandbags, nation);
        var progress = new List<float>();
        // Despite the event's name, the values it passes are the share of work done, rising from
        // 0.2 to 1, and not the amount left.
        site.OnWorkAmountLeftChanged.Add(progress.Add);
        SceneObject? finished = null;
        // The new building is caught from the event, because the site itself is gone after the
        // next world step.
        site.OnFinished.Add((_, o) => finished = o);
        Settle(world);
        // Work steps need only the chance roll and no dice, so a plain scripted source is enough.
        world.Random.Source = new ScriptedRandomSource(0f);

        Assert.Same(site, engineer.GetCloseUnfinishedBuilding());
        for (int i = 0; i < 5; i++)
        {
            // Each work step is a full start and finish and adds 1 of the 5 units, so progress
            // grows by 0.2. Experience stays at 0 for the first four steps and becomes 1 with the
            // fifth.
            build.StartAction(site.SceneObject);
            build.FinishAction();
            Assert.Equal(i < 4 ? 0 : 1, Xp(engineer));
        }

        // Rounded to three places, since the fractions are floats and need not match the literals
        // exactly.
        Assert.Equal(new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f }, progress.Select(p => MathF.Round(p, 3)));
        Assert.True(site.IsFinished);
        // the blueprint gives way to the building of its definition, credited to the builder
        var building = finished!.GetComponent<BuildingBehaviour>()!;
        Assert.IsType<CoverBehaviour>(building);
        Assert.Same(engineer.SceneObject, building.Builder);
        Assert.Same(sandbags, building.Definition);
        Assert.Same(nation, building.Nationality);
        Assert.All(Lines(world), l => Assert.Equal("Work work...", l));
        // The check on each line would pass on an empty list, so the count is needed to show that
        // every step was commented.
        Assert.Equal(5, Lines(world).Length);
        // The finished site is removed during a world step, not within FinishAction, so the step
        // must come before the checks that it is gone.
        world.Step(SmallWorld.Dt);
        Assert.True(site.IsDestroyed);
        Assert.Null(engineer.GetCloseUnfinishedBuilding());
        Assert.Same(building, engineer.GetClosestBuilding());
    }

    [Fact]
    public void A_failed_work_step_hits_the_thumb_and_adds_no_work()
    {
        var (world, _) = SmallWorld.Create();
        var engineer = SmallWorld.Soldier(world, "Engineer", At(0));
        var build = Give<BuildAbility>(engineer, a => a.ActionChanceToSucceed = 0.5f);
        var site = world.CreateObject("Site", At(1)).AddComponent<UnfinishedBuildingBehaviour>();
        site.Setup(new BuildingDefinition { Name = "Wire", WorkToBuild = 5 }, null);
        Settle(world);
        // 0.9 is not below the chance of 0.5, so the work step fails.
        world.Random.Source = new ScriptedRandomSource(0.9f);

        build.StartAction(site.SceneObject);
        build.FinishAction();
        Assert.Equal(new[] { "Ouch, hit my thumb..." }, Lines(world));
        // WorkLeft counts units of work and not a fraction, so the full 5 means nothing was added.
        Assert.Equal(5f, site.WorkLeft);
    }

    [Theory]
    [InlineData("far")]
    [InlineData("not a site")]
    [InlineData("finished")]
    public void Work_on_a_site_that_is_lost_does_nothing_silently_and_leaves_the_pose(string kind)
    {
        var (world, _) = SmallWorld.Create();
        var engineer = SmallWorld.Soldier(world, "Engineer", At(0));
        var anim = Body(engineer);
        var build = Give<BuildAbility>(engineer, a => { a.Range = 3f; a._isAnimationTrigger = false; a._onActAnimationParam = "isBuilding"; });
        var obj = world.CreateObject("Site", At(kind == "far" ? 4f : 1f));
        var site = kind == "not a site" ? null : obj.AddComponent<UnfinishedBuildingBehaviour>();
        site?.Setup(new BuildingDefinition { Name = "Wire", WorkToBuild = 1 }, null);
        // The site needs a single unit of work, so this call finishes it before the engineer
        // begins.
        if (kind == "finished") site!.AddWork(1f, null);
        Settle(world);
        // The roll would succeed, so the lack of any effect is due to the site and not to the
        // draw.
        world.Random.Source = new ScriptedRandomSource(0f);

        build.StartAction(obj);
        // As with healing, the pose is taken at the start whatever the target turns out to be, so
        // the finish has to clear it even when there is no work to do.
        Assert.True(anim.GetBool("isBuilding"));
        build.FinishAction();
        Assert.Empty(Lines(world));
        Assert.False(anim.GetBool("isBuilding"));
        if (kind == "far") Assert.Equal(1f, site!.WorkLeft);
    }

    // ---- speech bubbles ----

    [Fact]
    public void Bubbles_show_for_their_lifetime_and_a_delayed_one_waits_for_a_speaker_still_there()
    {
        var (world, _) = SmallWorld.Create();
        var bubbles = SpeechBubbleManager.Instance(world);
        // The manager is one per world; asking again must return the same object, or lines and
        // listeners would be split between several.
        Assert.Same(bubbles, SpeechBubbleManager.Instance(world));
        var a = world.CreateObject("A");
        var b = world.CreateObject("B");
        var heard = new List<string>();
        bubbles.OnSpeechBubble.Add(x => heard.Add(x.Text));

        bubbles.AddSpeechBubble(a, "Hello", SpeechbubbleType.ANGRY);
        bubbles.AddDelayedSpeechBubble(1f, a, "Later");
        bubbles.AddDelayedSpeechBubble(1f, b, "Never");
        // Delayed bubbles are not shown when they are queued, so only "Hello" counts here.
        Assert.Single(bubbles.Shown);
        // The speaker goes after his line was queued but before it is due, so the line must be
        // dropped when its time comes.
        world.DestroyNow(b);
        Steps(world, 1.1f);
        Assert.Equal(new[] { "Hello", "Later" }, heard);
        // "Later" appeared after about 1 second and 1.1 have passed, so one more lifetime outlasts
        // both bubbles.
        Steps(world, bubbles._defaultTimeToLive);
        Assert.Empty(bubbles.Shown);
        // Said is a history and keeps both lines after their bubbles have gone, while the dropped
        // one never entered it.
        Assert.Equal(2, bubbles.Said.Count);
    }
}
