/*
 * Checks how soldiers and vehicles in a small test world answer queries about enemies and allies,
 * and how fire changes their movement and pinning. Each test creates its own world, places units,
 * steps it once and only then queries them, so the answers come from units that have already run a
 * frame. Teams matter only where a test registers actors with a side. The two fire tests need a
 * second step, because the flames go out during a frame and not at the moment the chance is
 * raised.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using static Trenchline.Game.Tests.Units.SmallWorld;

namespace Trenchline.Game.Tests.Units;

public class ActorTests
{
    /// <summary>
    /// Hostility is declared one way: only "Mine" lists the other side in enemyTeams, which is
    /// enough for Me to find the enemy. Me stands at the origin, so enemyAt is also the offset
    /// between the two.
    /// </summary>
    private static (World World, TopDownSoldierActor Me, TopDownSoldierActor Enemy) FacingAnEnemy(Vector3 enemyAt)
    {
        var (world, _) = Create();
        var mine = Side(world, "Mine");
        var theirs = Side(world, "Theirs", Controls.AiControlled);
        mine.enemyTeams = new[] { theirs };
        var me = Soldier(world, "Me", Vector3.Zero);
        GiveFireAbility(me);
        var enemy = Soldier(world, "Enemy", enemyAt);
        mine.RegisterActor(me);
        theirs.RegisterActor(enemy);
        world.Step(Dt);
        return (world, me, enemy);
    }

    [Theory]
    [InlineData(3f, 10f, 3f, true)]   // 10 m higher counts nothing
    [InlineData(3f, 10f, 2.9f, false)]
    [InlineData(2f, 0f, 3f, true)]
    [InlineData(0f, 0f, 0f, true)]
    public void Get_enemy_measures_the_range_on_the_ground_plane(float x, float y, float range, bool found)
    {
        // In the first case the straight-line distance is about 10.4 (the root of 9 + 100), yet a
        // range of 3 finds the enemy, because only x and z count. The limit is inclusive: 3 away
        // is found at range 3, and 0 away at range 0.
        var (_, me, enemy) = FacingAnEnemy(new Vector3(x, y, 0));
        Assert.Equal(found ? enemy : null, me.GetEnemy(range, false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_unit_without_a_team_has_no_enemies_and_says_so(bool withRange)
    {
        var (world, log) = Create();
        var me = Soldier(world, "Private Nobody", Vector3.Zero);
        GiveFireAbility(me);
        world.Step(Dt);
        // Both overloads must return null and log the same message. Comparing the whole warning
        // list also proves that it is logged once and that the setup logs no warning.
        Assert.Null(withRange ? me.GetEnemy(50f, true) : me.GetEnemy());
        Assert.Equal(new[] { "Private Nobody is not on a team and thus has no enemies" }, log.Warnings.ToArray());
    }

    [Fact]
    public void A_burning_soldier_runs_twice_as_fast_and_cannot_be_pinned_until_the_fire_is_out()
    {
        var (world, _) = Create();
        var soldier = Soldier(world, "Soldier", Vector3.Zero, morale: 0f);
        world.Step(Dt);
        // A modifier other than 1 shows that fire multiplies the present value (0.25 x 2 = 0.5)
        // and that putting it out brings back 0.25 and not a plain 1.
        soldier.Move!.SpeedModifier = 0.25f; // caught in wire, say
        soldier.Morale!.Pin();
        var burn = soldier.BurnBehaviour!;

        burn.StartBurning(null);
        Assert.Equal(0.5f, soldier.Move.SpeedModifier);
        Assert.False(soldier.IsPinned);
        Assert.False(soldier.Morale.CanBePinned);

        burn._chanceToBeatOutFire = 1000f; // beaten out on the next frame
        world.Step(Dt);
        Assert.False(burn.IsBurning);
        Assert.Equal(0.25f, soldier.Move.SpeedModifier);
        Assert.True(soldier.Morale.CanBePinned);
    }

    [Fact]
    public void A_burning_vehicle_stops_and_regains_its_former_top_speed()
    {
        var (world, _) = Create();
        var vehicle = Vehicle(world, "Halftrack", Vector3.Zero, maxSpeed: 3f);
        world.Step(Dt);
        var burn = vehicle.BurnBehaviour!;
        burn.StartBurning(null);
        // The vehicle is halted through maxSpeed itself, so the former value of 3 has to be
        // remembered while it burns.
        Assert.Equal(0f, vehicle.Move!.maxSpeed);
        burn._chanceToBeatOutFire = 1000f;
        world.Step(Dt);
        Assert.Equal(3f, vehicle.Move.maxSpeed);
    }

    [Theory]
    [InlineData(3, 5)]  // a smaller request keeps the cache of five
    [InlineData(8, 7)]  // a larger one grows it
    public void Allies_in_range_are_counted_up_to_the_cache_size(int maxNumHits, int expected)
    {
        var (world, _) = Create();
        var me = Soldier(world, "Me", Vector3.Zero);
        // The allies form a 3 by 2 grid with x from 0 to 2 and z from 0 to 1. The farthest is
        // about 2.2 from the origin, well within the radius of 4.
        for (int i = 0; i < 6; i++) Soldier(world, "Ally " + i, new Vector3(i % 3, 0, i / 3));
        Soldier(world, "Far away", new Vector3(30, 0, 0));
        world.Step(Dt);
        // Seven soldiers are in range, since Me is counted along with the six allies. A request
        // for 3 still yields 5, the size of the existing cache, while a request for 8 makes room
        // for all seven.
        Assert.Equal(expected, me.GetNumberOfAlliesInRange(Vector3.Zero, 4f, maxNumHits));
    }

    [Fact]
    public void Without_healing_or_leadership_there_is_no_ally_to_help()
    {
        var (world, _) = Create();
        var side = Side(world, "Mine");
        var me = Soldier(world, "Me", Vector3.Zero);
        var hurt = Soldier(world, "Hurt", new Vector3(1, 0, 0), health: 10f);
        var scared = Soldier(world, "Scared", new Vector3(0, 0, 1), morale: 1f);
        foreach (var u in new[] { me, hurt, scared }) side.RegisterActor(u);
        world.Step(Dt);
        hurt.Health!.ApplyDamage(5f, null);
        // These two checks show that the side does have a wounded and a frightened soldier to
        // offer. The nulls below therefore come from what Me lacks and not from a want of
        // candidates.
        Assert.NotNull(side.GetMostBadlyHurtSoldier(Vector3.Zero, 100f));
        Assert.NotNull(side.GetMostScared(Vector3.Zero, 100f));
        Assert.Null(me.GetWoundedAlly(100f));
        Assert.Null(me.GetScaredAlly(100f));
    }
}
