/*
 * Checks hand-to-hand fighting between soldiers: the timing of blows, the roll to hit, weapon and
 * armour, and each way a fight can end. MakeFighter builds a soldier with fists, a dust cloud and
 * a list that collects his finish notifications. A test makes its fighters, settles the world so
 * components have started, scripts the random draws where a blow is rolled, and then starts the
 * action. From there it either drives the timer through UpdateAction or strikes directly with
 * TryToHitOpponent.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.Abilities.AbilityWorld;

namespace Trenchline.Game.Tests.Abilities;

public class CloseCombatTests
{
    /// <summary>
    /// Fists, knife and armour share this one instance, so the armour test's absorption entry names
    /// the very damage type the blow carries.
    /// </summary>
    private static readonly DamageType HandToHand = new() { Name = "Hand to hand" };

    /// <summary>
    /// Finished gathers each finish notification of Cqb, so a test can tell one finish from none or
    /// from a repeated one.
    /// </summary>
    private sealed record Fighter(TopDownSoldierActor Actor, CloseCombatAbility Cqb, SoldierWeaponMountManager Mounts, List<ActionBehaviour> Finished);

    private static Fighter MakeFighter(World world, string name, float x, float health, string fists = "1d1")
    {
        var actor = SmallWorld.Soldier(world, name, At(x), health: health);
        Sheet(actor);
        var mounts = actor.SceneObject.Add<SoldierWeaponMountManager>(m => { m.Actor = actor; m._fists = Weapon("Fists", DiceSet.Parse(fists), HandToHand); });
        var cloud = actor.SceneObject.CreateChild("Dust cloud");
        // The cloud starts hidden, so seeing it active later proves that the fight switched it on.
        cloud.SetActive(false);
        // The short base time of 0.5 seconds is what the timing steps in the tests are measured
        // against.
        var cqb = Give<CloseCombatAbility>(actor, a => { a.BaseActionTime = 0.5f; a._fightingCloud = cloud; });
        var finished = new List<ActionBehaviour>();
        cqb.OnFinishAction.Add(finished.Add);
        return new Fighter(actor, cqb, mounts, finished);
    }

    [Fact]
    public void Two_soldiers_trade_blows_until_one_dies_and_the_winner_finishes_once()
    {
        var (world, _) = SmallWorld.Create();
        var strong = MakeFighter(world, "Strong", 0, health: 10f, fists: "3");
        var weak = MakeFighter(world, "Weak", 1, health: 4f, fists: "1");
        var anim = Body(strong.Actor);
        Settle(world);
        // Scripted after Settle, so draws made while components start do not use up the script. A
        // draw of 0 lies below the chance to hit, so blows land.
        world.Random.Source = new ScriptedDraws(new[] { 0f }, 1);

        strong.Cqb.StartAction(weak.Actor.SceneObject);
        weak.Cqb.StartAction(strong.Actor.SceneObject);
        Assert.True(strong.Actor.IsInCloseCombat && weak.Actor.IsInCloseCombat);
        Assert.True(strong.Cqb._fightingCloud!.ActiveSelf);
        Assert.True(anim.GetBool(strong.Cqb.OnActHash));

        for (int frame = 0; frame < 600 && strong.Actor.IsInCloseCombat; frame++)
        {
            // Strong is updated first, and the order decides the result. Both timers run out
            // together: Weak falls from 4 to 1, Strong from 10 to 9, and the next blow of 3 kills
            // Weak before he can answer. With the two calls swapped, Strong would end at 8.
            strong.Cqb.UpdateAction(SmallWorld.Dt);
            weak.Cqb.UpdateAction(SmallWorld.Dt);
            world.Step(SmallWorld.Dt);
        }

        Assert.False(weak.Actor.IsAlive);
        Assert.True(strong.Actor.IsAlive);
        Assert.Equal(9f, strong.Actor.Health!.CurrentHealth);   // one blow each, then the second blow of 3 killed before the answer
        Assert.False(strong.Actor.IsInCloseCombat);
        Assert.False(weak.Actor.IsInCloseCombat);                // death aborted the loser's fight
        Assert.Single(strong.Finished);
        Assert.Empty(weak.Finished);
        Assert.False(strong.Cqb._fightingCloud!.ActiveSelf);
        Assert.False(anim.GetBool(strong.Cqb.OnActHash));
        Assert.Equal(1, strong.Actor.Data!.Record!.kills);      // the ordinary kill credit
        Assert.Equal(2, Xp(strong.Actor));                       // 1 for the kill, and 1 for a hand-to-hand kill on top

        // Each call passes twice the base time, enough for another blow if the fight were still
        // on. The winner's finish must not be reported again.
        for (int i = 0; i < 5; i++) strong.Cqb.UpdateAction(1f);
        Assert.Single(strong.Finished);
    }

    [Fact]
    public void A_target_that_died_elsewhere_ends_the_fight_with_one_finish_and_no_blow()
    {
        var (world, _) = SmallWorld.Create();
        var a = MakeFighter(world, "A", 0, health: 10f);
        var b = MakeFighter(world, "B", 1, health: 10f);
        Settle(world);
        a.Cqb.StartAction(b.Actor.SceneObject);
        // With the timer at zero, this case pins the order inside UpdateAction: the target's death
        // has to be noticed before a due blow is rolled. The damage that killed him names no
        // source, so neither a kill nor experience may reach the fighter.
        a.Cqb.TimeLeftTilFinished = 0f; // a blow would be due this frame
        b.Actor.Health!.ApplyDamage(100f, null);

        Assert.True(a.Cqb.UpdateAction(SmallWorld.Dt));
        // The second call still reports true but adds no second finish, so callers may keep
        // updating after the end.
        Assert.True(a.Cqb.UpdateAction(SmallWorld.Dt));
        Assert.Single(a.Finished);
        Assert.Null(a.Cqb.CurrentTarget);
        Assert.False(a.Actor.IsInCloseCombat);
        Assert.Equal(0, Xp(a.Actor));
        Assert.Equal(0, a.Actor.Data!.Record!.kills);
    }

    /// <summary>
    /// A blow lands when the draw is below the chance: 0.4 against 0.5 takes 2 from 10 and leaves
    /// 8. A chance of 1 needs its own handling, since a draw of 1 is not below 1.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.5f, 10f)]  // parried: no damage, the fight goes on
    [InlineData(0.5f, 0.5f, 10f)]  // a draw equal to the chance is parried: a blow lands on a draw below it
    [InlineData(0.4f, 0.5f, 8f)]
    [InlineData(1f, 1f, 8f)]       // a certain blow lands even on the top draw
    public void A_blow_lands_on_a_successful_roll_and_the_next_comes_after_the_base_time(float draw, float chance, float healthAfter)
    {
        var (world, _) = SmallWorld.Create();
        var a = MakeFighter(world, "A", 0, health: 10f, fists: "2");
        var b = MakeFighter(world, "B", 1, health: 10f);
        a.Cqb.ActionChanceToSucceed = chance;
        Settle(world);
        world.Random.Source = new ScriptedDraws(new[] { draw }, 1);

        a.Cqb.StartAction(b.Actor.SceneObject);
        Assert.False(a.Cqb.UpdateAction(0.4f));
        // 0.4 seconds fall short of the base time of 0.5, while 0.4 + 0.2 pass it. True here means
        // that a blow was rolled, even a parried one, and not that the fight is over.
        Assert.True(a.Cqb.UpdateAction(0.2f));
        Assert.Equal(healthAfter, b.Actor.Health!.CurrentHealth);
        // The timer restarts at the full base time; the 0.1 second of overshoot is not taken off
        // the next wait.
        Assert.Equal(a.Cqb.BaseActionTime, a.Cqb.TimeLeftTilFinished);
        Assert.True(a.Actor.IsInCloseCombat);
        Assert.Empty(a.Finished);
    }

    [Theory]
    [InlineData(false, 9f)]  // the default close-combat weapon (fists, 1)
    [InlineData(true, 6f)]   // a mounted knife (4)
    public void A_soldier_fights_with_his_close_combat_weapon_or_else_the_default_one(bool withKnife, float healthAfter)
    {
        var (world, _) = SmallWorld.Create();
        var a = MakeFighter(world, "A", 0, health: 10f, fists: "1");
        var b = MakeFighter(world, "B", 1, health: 10f);
        if (withKnife) a.Mounts.Equip(Weapon("Trench knife", DiceSet.Parse("4"), HandToHand));
        Settle(world);
        world.Random.Source = new ScriptedDraws(new[] { 0f }, 1);

        a.Cqb.StartAction(b.Actor.SceneObject);
        // Called directly to strike without waiting for the timer. It returns false although the
        // blow lands, so the result must not be read as hit or miss; the opponent's health tells
        // that.
        Assert.False(a.Cqb.TryToHitOpponent());
        Assert.Equal(healthAfter, b.Actor.Health!.CurrentHealth);
    }

    [Fact]
    public void Armour_absorbs_a_blow_of_its_kind()
    {
        var (world, _) = SmallWorld.Create();
        var a = MakeFighter(world, "A", 0, health: 10f, fists: "3");
        var b = MakeFighter(world, "B", 1, health: 10f);
        // The helmet takes a flat 2 off a hand-to-hand blow, so fists of 3 do 1 damage and health
        // goes from 10 to 9.
        b.Actor.Health!.Armor = new ArmorType { Name = "Helmet", _absorbtion = new[] { new DamageAbsorbtion { DamageType = HandToHand, AbsoluteAbsorbtionAmount = 2f } } };
        Settle(world);
        world.Random.Source = new ScriptedDraws(new[] { 0f }, 1);

        a.Cqb.StartAction(b.Actor.SceneObject);
        a.Cqb.TryToHitOpponent();
        Assert.Equal(9f, b.Actor.Health.CurrentHealth);
    }

    [Fact]
    public void Aborting_or_the_fighter_dying_ends_the_fight_without_a_finish()
    {
        var (world, _) = SmallWorld.Create();
        var a = MakeFighter(world, "A", 0, health: 10f);
        var b = MakeFighter(world, "B", 1, health: 10f);
        var anim = Body(a.Actor);
        var aborted = new List<ActionBehaviour>();
        a.Cqb.OnAbortAction.Add(aborted.Add);
        Settle(world);

        a.Cqb.StartAction(b.Actor.SceneObject);
        a.Cqb.AbortAction();
        Assert.False(a.Actor.IsInCloseCombat);
        Assert.Null(a.Cqb.CurrentTarget);
        Assert.False(a.Cqb._fightingCloud!.ActiveSelf);
        Assert.False(anim.GetBool(a.Cqb.OnActHash));
        // Aborting also resets the timer, so a later fight begins with a full wait and not with
        // what was left of this one.
        Assert.Equal(a.Cqb.BaseActionTime, a.Cqb.TimeLeftTilFinished);

        // Starting again on the same target shows that an aborted ability can be used anew, and
        // sets up a live fight for death to end.
        a.Cqb.StartAction(b.Actor.SceneObject);
        a.Actor.Health!.ApplyDamage(100f, null);
        Assert.False(a.Actor.IsInCloseCombat);
        Assert.True(aborted.Count >= 2);  // the abort above, then death's
        Assert.Empty(a.Finished);
    }

    [Fact]
    public void The_target_health_follows_a_change_of_target()
    {
        var (world, _) = SmallWorld.Create();
        var a = MakeFighter(world, "A", 0, health: 10f);
        var b = MakeFighter(world, "B", 1, health: 10f);
        var c = MakeFighter(world, "C", -1, health: 10f);
        Settle(world);
        a.Cqb.StartAction(b.Actor.SceneObject);
        Assert.Same(b.Actor.Health, a.Cqb.TargetHealth);
        // The target is changed without StartAction, so TargetHealth has to follow the property
        // itself. A value kept from the start of the fight would still point at B.
        a.Cqb.CurrentTarget = c.Actor.SceneObject;
        Assert.Same(c.Actor.Health, a.Cqb.TargetHealth);
    }
}
