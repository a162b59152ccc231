/*
 * Hits a soldier through ApplyDamage and reads the reaction back from its particle effect,
 * animator and audio source. Unit builds the soldier with all of these wired up and steps the
 * world once; the tests then look at the particle count, the animator parameters and the pending
 * one-shots straight after the hit, without stepping again. The last test uses a bare crate
 * instead, because it needs a target that has no sounds.
 */
using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;

namespace FenwoldTools.Tests.Damage;

/// <summary>What a hit shows and sounds like: blood by the damage, the hit and death poses, the three kinds of sound.</summary>
public class HitReactionTests
{
    /// <summary>The two parameters a hit reaction drives, on one idle state.</summary>
    private static readonly AnimationSet HitSet = new("hit", "Idle",
        new[] { ("OnGetHit", AnimatorParameterType.Trigger, 0f), ("IsAlive", AnimatorParameterType.Bool, 1f) },
        new[] { new AnimationStateDefinition("Idle", "idle") }, Array.Empty<AnimationTransition>(),
        new[] { new AnimationClip("idle", 1f, true, PoseKind.Idle) });

    private static readonly DamageType Bullet = new() { Name = "Bullet" };
    /// <summary>
    /// Each clip is the only one in its list, so a test knows which to expect however a sound is
    /// picked.
    /// </summary>
    private static readonly AudioClip Hurt = new("hurt", 8000, new short[80]), Block = new("block", 8000, new short[80]), Die = new("die", 8000, new short[80]);

    /// <summary>
    /// The armour has an entry for Bullet only, so hits without a damage type pass it by. absorbAll
    /// is the flat amount taken off a Bullet hit; at the default of 0 nothing is taken.
    /// </summary>
    private static (World World, TakeDamageBehaviour Health, Animator Anim, AudioSource Source, MemoryLogSink Log) Unit(float absorbAll = 0f)
    {
        var (log, sink) = Log.InMemory();
        var world = StandardSystems.Install(new World(new WorldOptions { Seed = 1, Log = log, RethrowExceptions = true }));
        var blood = world.CreateTemplate("Blood");
        blood.Add<ParticleEffect>(p => p.Settings = new ParticleSettings { Name = "blood", Burst = 10, CollideWithGround = true, MaxParticles = 32 });
        var obj = world.CreateObject("Soldier");
        var source = obj.AddComponent<AudioSource>();
        var armour = new ArmorType { _absorbtion = new[] { new DamageAbsorbtion { DamageType = Bullet, AbsoluteAbsorbtionAmount = absorbAll } } };
        var h = obj.Add<TakeDamageBehaviour>(x =>
        {
            x.maxHealth = x.currentHealth = 10f;
            x.Armor = armour;
            x.takeDamageParticleEffects.tissueDamageEffect = blood;
            // This cap lies below both Burst and MaxParticles, so a count of 4 points to the cap
            // and not to the effect's own settings.
            x.takeDamageParticleEffects.maxEmissionParticles = 4;
            x._hurtSounds = new[] { Hurt };
            x._armorBlockSounds = new[] { Block };
            x._dieSounds = new[] { Die };
        });
        var anim = obj.CreateChild("Model").AddComponent<Animator>();
        anim.Set = HitSet;
        h.SetAnimationController(anim);
        // One step lets the components start up before a test hits the unit.
        world.Step(0.02f);
        return (world, h, anim, source, sink);
    }

    [Theory]
    [InlineData(1.5f, 1)]   // truncated
    [InlineData(3f, 3)]
    [InlineData(9f, 4)]     // capped by the most a hit may draw
    public void Blood_follows_the_raw_damage_up_to_the_cap(float damage, int particles)
    {
        // The hits below name no damage type, so armour plays no part, and even 9 damage leaves
        // the unit alive with 1 of its 10 health.
        var (_, h, _, _, _) = Unit();
        var blood = h.SceneObject.GetComponentInChildren<ParticleEffect>()!;
        h.ApplyDamage(damage, new Vector3(0, 1, 0), Vector3.UnitZ, null, null);
        Assert.Equal(particles, blood.ParticleCount);
        Assert.Equal(new Vector3(0, 1, 0), blood.Transform.Position);
    }

    [Fact]
    public void A_hit_fires_the_hit_trigger_and_a_hurt_sound_death_clears_is_alive()
    {
        var (_, h, anim, source, log) = Unit();
        h.ApplyDamage(3f, null);
        Assert.True(anim.IsTriggerSet("OnGetHit"));
        Assert.True(anim.GetBool("IsAlive"));
        Assert.Contains(Hurt, source.PendingOneShots);
        // The first hit left 7 health, so this one is lethal. Only now may IsAlive turn false.
        h.ApplyDamage(20f, null);
        Assert.False(anim.GetBool("IsAlive"));
        Assert.Contains(Die, source.PendingOneShots);
        Assert.DoesNotContain(log.Entries, e => e.Text.EndsWith("has no death sound or no audiosource"));
    }

    [Fact]
    public void Armour_that_stops_everything_plays_the_block_sound_and_nothing_else()
    {
        var (_, h, _, source, _) = Unit(absorbAll: 5f);
        // The flat 5 exceeds the 4 damage, so nothing gets through and the call returns false, as
        // it does for a hit that does not kill.
        Assert.False(h.ApplyDamage(4f, Bullet));
        Assert.Equal(10f, h.CurrentHealth);
        // Comparing the whole list also rules out a hurt sound next to the block sound.
        Assert.Equal(new[] { Block }, source.PendingOneShots);
    }

    [Fact]
    public void A_death_without_a_sound_is_logged()
    {
        var (log, sink) = Log.InMemory();
        var world = new World(new WorldOptions { Log = log, RethrowExceptions = true });
        // The crate gets neither death sounds nor an audio source, and its 1 health cannot survive
        // the 2 damage.
        var h = world.CreateObject("Crate").Add<TakeDamageBehaviour>(x => x.maxHealth = x.currentHealth = 1f);
        h.ApplyDamage(2f, null);
        Assert.Contains("Cratehas no death sound or no audiosource", sink.Texts(LogLevel.Information));
    }
}
