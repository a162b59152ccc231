/*
 * Plays one whole fight with loaded weapon content: a shooter aims, fires and lands bullets until
 * the enemy is dead. The loop keeps the call order that a shot needs here, from StartAiming
 * through stepped UpdateAction to FireMainWeapon and FinishAction. Rolls are forced, so the shot
 * count, the ammunition left and the recorded victims can be checked exactly.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.Firing.FiringWorld;

namespace Trenchline.Game.Tests.Firing;

public class RiflemanEndToEndTests
{
    [Fact]
    public void A_rifleman_with_the_real_rifle_aims_and_kills_an_enemy_in_range_with_bullets()
    {
        var (context, log) = BattleFixture.Context();
        var world = BattleFixture.World(context, pooled: true);
        var rifle = context.Content.Get<WeaponDefinition>("M1 Garand")!;
        var s = MakeShooter(world, rifle, chance: 0.9f);
        var enemy = Enemy(world, new Vector3(0, 0, 15), health: 10f);
        var health = enemy.GetComponent<TakeDamageBehaviour>()!;
        world.Step(SmallWorld.Dt);
        Assert.True(s.Fire.IsInAttackRange(enemy.SceneObject));
        // every roll 0: each shot hits, each die shows 1 (2d4+2 = 4 a hit)
        Force(world, 0f);

        int shots = 0;
        // With 10 health and 4 damage a hit the enemy goes 10, 6, 2, dead, so three shots are
        // expected. The cap of 10 ends the loop if damage stops arriving.
        while (health.IsAlive && shots < 10)
        {
            s.Fire.StartAiming(rifle, enemy.SceneObject);
            // Aiming takes game time, so the world is stepped until UpdateAction reports it done;
            // firing comes only after that.
            Assert.True(SmallWorld.StepUntil(world, () => s.Fire.UpdateAction(SmallWorld.Dt), 5f));
            s.Fire.FireMainWeapon(1f);
            s.Fire.FinishAction();
            shots++;
            Assert.True(LandAll(world));
        }

        Assert.False(health.IsAlive);
        Assert.Equal(3, shots);
        Assert.Equal(rifle.MagazineCapacity - 3, s.Mounts.MainWeapon!.CurrentAmmo);
        Assert.Equal(new[] { enemy.SceneObject }, s.Kills.Victims);
        // one pooled tracer served every shot
        Assert.Equal(1, ObjectPool.Instance(world).CountOf(Trenchline.Engine.Content.TemplateLibrary.Instance(world).Get("bullet.tracer")));
        Assert.Empty(log.Errors);
    }
}
