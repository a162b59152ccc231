/*
 * Tests what happens once a projectile is on its way: damage and kill credit, the fright of a near
 * miss, the return to the pool, the grenade's flight, and the marks and effects of an explosion.
 * Most tests spawn a bullet straight from its template and call Fire or FireMiss themselves,
 * leaving the fire ability and its dice rolls out of it; only the grenade test goes through the
 * ability. The flight is then advanced by stepping the world, or by calling Fly where the exact
 * moment matters.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
using Trenchline.Game.Tests.Abilities;
using Trenchline.Game.Tests.Units;
using Trenchline.Game.Tests.Weapons;
using static Trenchline.Game.Tests.Firing.FiringWorld;

namespace Trenchline.Game.Tests.Firing;

public class ProjectileTests
{
    /// <summary>
    /// Takes an idle copy from the pool if one is installed and otherwise makes a new object. The
    /// bullet doesn't fly until Fire or FireMiss is called on it.
    /// </summary>
    private static BulletBehaviour Bullet(World world, Vector3 at)
    {
        var template = Trenchline.Engine.Content.TemplateLibrary.Instance(world).Get("bullet.tracer");
        return ObjectPool.Spawn(world, template, at, Quaternion.Identity).GetComponent<BulletBehaviour>()!;
    }

    [Fact]
    public void A_hit_damages_its_target_once_and_credits_the_shooter_with_the_kill()
    {
        var (world, _) = SmallWorld.Create();
        // "0d2+4" rolls no dice, so the damage is exactly 4 and matches the enemy's health of 4:
        // one hit kills.
        var s = MakeShooter(world, Gun(damage: "0d2+4"));
        var enemy = Enemy(world, new Vector3(0, 0, 8), health: 4f);
        AbilityWorld.Settle(world);
        var bullet = Bullet(world, Vector3.Zero);
        int hurt = 0;
        // Counts the hits themselves. Health alone wouldn't show a second hit on a soldier who is
        // already dead.
        enemy.GetComponent<TakeDamageBehaviour>()!.takeDamageEvents.OnTakeDamage.Add(_ => hurt++);

        // The mask is made from the enemy's layer number by a shift, so that only his layer can be
        // struck.
        bullet.Fire(s.Actor.SceneObject, s.Mounts.MainWeapon!.Muzzle, enemy.SceneObject, 1 << enemy.SceneObject.Layer, Gun(damage: "0d2+4"), Vector3.Zero);
        Assert.True(LandAll(world));

        Assert.Equal(1, hurt);
        Assert.False(enemy.GetComponent<TakeDamageBehaviour>()!.IsAlive);
        Assert.Equal(new[] { enemy.SceneObject }, s.Kills.Victims);
    }

    [Theory]
    [InlineData("EnemySoldiers", true)]
    [InlineData("PlayerSoldiers", false)]
    public void A_miss_frightens_only_the_units_of_the_target_layer_at_its_end_point(string bystanderLayer, bool frightened)
    {
        var (world, _) = SmallWorld.Create();
        var bystander = SmallWorld.Soldier(world, "Bystander", new Vector3(0, 0, 8), morale: 10f);
        bystander.SceneObject.Layer = world.Layers.NameToLayer(bystanderLayer);
        AbilityWorld.Settle(world);
        var bullet = Bullet(world, Vector3.Zero);
        var origin = world.CreateObject("Muzzle", new Vector3(0, 1, 0)).Transform;

        // The bystander isn't the target of this shot; he merely stands at its end point. On the
        // right layer he loses 3 morale, 10 - 3 = 7, and on the other he keeps all 10.
        bullet.FireMiss(null, origin, new Vector3(0, 0.5f, 8), world.Layers.GetMask("EnemySoldiers"), Gun(morale: "0d2+3"));
        Assert.True(LandAll(world));

        Assert.Equal(frightened ? 7f : 10f, bystander.GetComponent<MoraleBehaviour>()!._currentMorale, 3);
    }

    [Fact]
    public void A_tracer_never_grows_past_its_length_and_frightens_only_when_its_tail_arrives()
    {
        var (world, _) = SmallWorld.Create();
        var enemy = Enemy(world, new Vector3(0, 0, 1));
        AbilityWorld.Settle(world);
        var bullet = Bullet(world, Vector3.Zero);
        // The enemy is so close that the head arrives within the first step, while a tail half a
        // unit behind it still has some way to go.
        bullet.length = 0.5f;
        var origin = world.CreateObject("Muzzle", new Vector3(0, 1, 0)).Transform;
        // With damage "none" only the morale can change, by a fixed 2, from 10 to 8.
        bullet.Fire(null, origin, enemy.SceneObject, 1 << enemy.SceneObject.Layer, Gun(damage: "none", morale: "0d2+2"), Vector3.Zero);
        var morale = enemy.GetComponent<MoraleBehaviour>()!;

        bullet.Fly(SmallWorld.Dt);
        Assert.Equal(10f, morale._currentMorale);   // the head is there, the tail still on its way
        while (bullet.IsFlying)
        {
            var (tail, head) = bullet.Segment;
            // The small margin absorbs float rounding in the distance.
            Assert.True(Vector3.Distance(tail, head) <= 0.5f + 1e-4f);
            bullet.Fly(SmallWorld.Dt);
        }
        Assert.Equal(8f, morale._currentMorale, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_landed_projectile_is_switched_off_for_reuse_with_a_pool_and_destroyed_without(bool pooled)
    {
        var (world, _) = SmallWorld.Create();
        // The pool must be there before the first bullet is spawned, or that bullet wouldn't
        // belong to it.
        if (pooled) ObjectPool.Install(world);
        var origin = world.CreateObject("Muzzle").Transform;
        var first = Bullet(world, Vector3.Zero);
        // A layer mask of 0 matches nobody, so this flight is only about what becomes of the
        // object.
        first.FireMiss(null, origin, new Vector3(0, 0, 3), 0, Gun());
        Assert.True(LandAll(world));
        // One more step after landing gives the world time to clear the projectile away before its
        // state is checked.
        world.Step(SmallWorld.Dt);
        Assert.Equal(!pooled, first.SceneObject.IsDestroyed);

        var second = Bullet(world, Vector3.Zero);
        Assert.Equal(pooled, ReferenceEquals(first, second));
        // A copy taken from the pool had been switched off, so spawning has to switch it on again.
        Assert.True(second.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_copy_idle_behind_one_still_flying_is_reused_rather_than_a_new_one_made()
    {
        var (world, _) = SmallWorld.Create();
        ObjectPool.Install(world);
        var origin = world.CreateObject("Muzzle").Transform;
        // The bullet with the long way to go is spawned first, so the search for an idle copy has
        // to pass over it to find the second one.
        var far = Bullet(world, Vector3.Zero);
        far.FireMiss(null, origin, new Vector3(0, 0, 200), 0, Gun());
        var near = Bullet(world, Vector3.Zero);
        near.FireMiss(null, origin, new Vector3(0, 0, 1), 0, Gun());
        for (int i = 0; i < 10; i++) world.Step(SmallWorld.Dt);
        Assert.True(far.IsFlying);
        Assert.False(near.SceneObject.ActiveSelf);

        var again = Bullet(world, Vector3.Zero);
        Assert.Same(near, again);
        var template = Trenchline.Engine.Content.TemplateLibrary.Instance(world).Get("bullet.tracer");
        // The count covers flying and idle copies alike; a third spawn that reuses one leaves it
        // at 2.
        Assert.Equal(2, ObjectPool.Instance(world).CountOf(template));
    }

    [Fact]
    public void A_thrown_grenade_waits_in_the_hand_flies_to_the_target_and_explodes_on_arrival()
    {
        var (world, _) = SmallWorld.Create();
        var blast = WeaponKit.Blast();
        // Limits the blast to the enemy's layer.
        blast.HurtLayers = new[] { "EnemySoldiers" };
        var s = MakeShooter(world, Grenade(blast), chance: 1f);
        var enemy = Enemy(world, new Vector3(0, 0, 10), health: 20f);
        AbilityWorld.Settle(world);
        // The counting has to begin before the throw; the function it returns gives the number of
        // blasts so far.
        var blasts = WeaponKit.CountBlasts(world);
        var reported = new List<float>();
        s.Fire.OnActionEvaluateSuccess.Add((_, v) => reported.Add(v));
        s.Fire.StartAiming(s.Fire.GrenadeWeapon!.Definition!, enemy.SceneObject);
        // The hit roll of 0 makes the throw land on the target instead of beside it.
        Force(world, 0f, 1f);

        s.Fire.ThrowGrenade();

        var grenade = Assert.IsType<GrenadeBehaviour>(Assert.Single(Projectiles(world)));
        Assert.Equal(0.2f, Assert.Single(reported), 4);   // grenades count a fifth for practice
        // The grenade leaves the stock of 2 as soon as the throw begins, while it is still in the
        // hand.
        Assert.Equal(1, s.Fire.GrenadeWeapon!.CurrentAmmo);
        // The hand holds it for 0.5 seconds: at 0.25 it is still there, and at 0.25 + 0.3 = 0.55
        // it has gone.
        grenade.Fly(0.25f);
        Assert.True(grenade.IsInHand);
        grenade.Fly(0.3f);
        Assert.False(grenade.IsInHand);
        grenade.Fly(0.4f);
        Assert.True(grenade.Transform.LocalScale.X > 1f);   // high in its arc
        Assert.Equal(0, blasts());
        Assert.True(LandAll(world));
        // Exactly one blast on arrival, and the damage of 6 leaves 20 - 6 = 14 health.
        Assert.Equal(1, blasts());
        // the dice's maximum at its feet: 6
        Assert.Equal(14f, enemy.GetComponent<TakeDamageBehaviour>()!.CurrentHealth, 3);
    }

    [Fact]
    public void The_101st_burn_mark_of_a_kind_moves_the_oldest()
    {
        var (world, _) = SmallWorld.Create();
        var decals = DecalManager.Instance(world);
        var first = decals.AddDecal("decal.burn_mark", Vector3.Zero, Vector3.UnitY, Vector3.One);
        // Starts at 1 because the first mark is already down; the 99 added here fill the limit of
        // 100 exactly.
        for (int i = 1; i < 100; i++) decals.AddDecal("decal.burn_mark", new Vector3(i, 0, 0), Vector3.UnitY, Vector3.One);
        Assert.Equal(100, decals.CountOf("decal.burn_mark"));

        var moved = decals.AddDecal("decal.burn_mark", new Vector3(0, 0, 50), Vector3.UnitY, new Vector3(2, 2, 2));

        // The oldest mark itself is handed back with its new place and size, so the count stays at
        // 100 and no object is added.
        Assert.Same(first, moved);
        Assert.Equal(100, decals.CountOf("decal.burn_mark"));
        Assert.Equal(new Vector3(0, 0, 50), moved.Transform.Position);
        Assert.Equal(new Vector2(2, 2), moved.Size);
    }

    [Fact]
    public void An_explosion_shows_its_fireball_plays_its_sound_and_leaves_a_burn_mark()
    {
        // Uses the game's loaded content, because the explosion's effect, sound and mark come from
        // its definition.
        var (context, _) = BattleFixture.Context();
        var world = BattleFixture.World(context);
        var blast = context.Content.Get<ExplosionDefinition>("Grenade explosion")!;

        blast.Detonate(world, new Vector3(3, 0, 4), null);

        var effect = Assert.Single(world.FindAll<ParticleEffect>());
        Assert.Equal(new Vector3(3, 0, 4), effect.Transform.Position);
        Assert.Equal(blast.ParticleSystemScale * Explosions.EffectScalePerParticleScale, effect.Scale, 4);
        Assert.True(effect.IsAlive);
        // The world isn't stepped after the blast, so the sound is still waiting in the list of
        // pending one-shots.
        Assert.Contains(KnownAssets.EngineSound("explosion", SoundBank.Instance(context)), effect.GetComponent<AudioSource>()!.PendingOneShots);
        Assert.Equal(1, DecalManager.Instance(world).CountOf("decal.burn_mark"));
    }
}
