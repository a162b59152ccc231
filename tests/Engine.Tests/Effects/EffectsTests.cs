/*
 * Tests the visual effects in a stepped test world: particle effects, the pool that reuses them,
 * decals, aim sectors, tracers and ring lines. Each test builds a fresh world, sets up its effect
 * and moves time on with Step, StepSeconds or the effect's own Simulate, then compares counts,
 * ages or positions with values worked out from the settings. The shared settings are copied using
 * with where a test needs other values, so one test can't change them for the next.
 */
using System.Numerics;
using Trenchline.Engine.Effects;

namespace Trenchline.Engine.Tests.Effects;

public class EffectsTests
{
    /// <summary>
    /// Two bursts of 40 ask for 80 places where 64 exist, so this one setting serves both the
    /// single burst and the overflow test.
    /// </summary>
    private static readonly ParticleSettings Burst40 = new() { Name = "burst", Burst = 40, LifetimeMin = 0.25f, LifetimeMax = 0.7f, MaxParticles = 64, FlashIntensity = 1.6f };
    private static readonly ParticleSettings Stream = new() { Name = "stream", Rate = 10f, LifetimeMin = 2.5f, LifetimeMax = 4f, MaxParticles = 64 };
    private static readonly ParticleSettings Puff = new() { Name = "puff", Burst = 14, LifetimeMin = 0.6f, LifetimeMax = 1.3f, MaxParticles = 48 };

    [Fact]
    public void A_burst_emits_at_once_and_dies_out()
    {
        var world = TestWorld.New();
        var e = world.CreateObject("Boom").AddComponent<ParticleEffect>();
        e.Settings = Burst40;
        world.Step(0.01f);
        e.Play();
        Assert.Equal(Burst40.Burst, e.ParticleCount);
        Assert.False(e.IsEmitting);
        Assert.Single(EffectsSystem.Instance(world).Flashes); // an explosion lights up for a moment
        // Lifetimes differ between particles, so the wait is built on the longest one, 0.7 s plus
        // 0.1 s; a shorter wait could leave one alive.
        world.StepSeconds(Burst40.LifetimeMax + 0.1f);
        Assert.False(e.IsAlive);
        Assert.Empty(EffectsSystem.Instance(world).Flashes);
    }

    [Fact]
    public void A_quiet_effect_lends_its_particle_room_and_effects_never_share_live_particles()
    {
        var world = TestWorld.New();
        // The objects stand 100 m apart and the radius is only 0.5 m, so a particle's X tells
        // whose it is even after room has changed hands.
        var a = world.CreateObject("A", new Vector3(-50, 0, 0)).AddComponent<ParticleEffect>();
        var b = world.CreateObject("B", new Vector3(50, 0, 0)).AddComponent<ParticleEffect>();
        a.Settings = b.Settings = Puff with { Radius = 0.5f };
        world.Step(0.01f);
        a.Play();
        // At most 120 steps of 1/60 s, or 2 s, which is past the longest life of 1.3 s; the bound
        // ends the loop even if a particle never dies.
        for (int i = 0; i < 120 && a.IsAlive; i++) a.Simulate(1f / 60f);
        Assert.False(a.IsAlive);

        b.Play(); // may take the room A gave back
        a.Play(); // A needs room again while B's particles live
        Assert.Equal(Puff.Burst, a.ParticleCount);
        Assert.Equal(Puff.Burst, b.ParticleCount);
        foreach (var p in a.Particles) Assert.True(p.Position.X < -40f);
        foreach (var p in b.Particles) Assert.True(p.Position.X > 40f);
    }

    [Fact]
    public void Bursts_past_the_cap_replace_the_oldest_particles()
    {
        var world = TestWorld.New();
        var e = world.CreateObject("Boom").AddComponent<ParticleEffect>();
        e.Settings = Burst40;
        world.Step(0.01f);
        e.Play();
        e.Simulate(0.05f);
        e.Play();
        Assert.Equal(Burst40.MaxParticles, e.ParticleCount);
        // 80 particles for 64 places push out 16 of the first 40, which leaves 24 with an age
        // above zero beside 40 new ones still at age 0.
        Assert.Equal(Burst40.MaxParticles - Burst40.Burst, e.Particles.ToArray().Count(p => p.Age > 0f)); // the second burst took the place of the oldest of the first
    }

    [Fact]
    public void A_continuous_effect_emits_at_its_rate_until_stopped()
    {
        var world = TestWorld.New();
        var e = world.CreateObject("Smoke").AddComponent<ParticleEffect>();
        // With a life of 10 s nothing dies in the 2 s simulated below, so the count shows emission
        // alone.
        e.Settings = Stream with { Rate = 20f, LifetimeMin = 10f, LifetimeMax = 10f };
        e.Play();
        for (int i = 0; i < 60; i++) e.Simulate(1f / 60f);
        // 20 a second for one second makes 20, but sixty float steps may add up to just under a
        // second, so 19 passes too.
        Assert.InRange(e.ParticleCount, 19, 20);
        e.Stop();
        for (int i = 0; i < 60; i++) e.Simulate(1f / 60f);
        Assert.InRange(e.ParticleCount, 19, 20);
        Assert.True(e.IsAlive);
        e.Stop(clear: true);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void The_pool_reuses_finished_effects_and_restarts_the_oldest_when_full()
    {
        var world = TestWorld.New();
        var pool = EffectPool.Instance(world);
        pool.MaxPerKind = 2;
        var first = pool.Play(Puff, Vector3.Zero);
        var second = pool.Play(Puff, Vector3.One);
        Assert.NotSame(first, second);
        var third = pool.Play(Puff, new Vector3(5, 0, 5));
        Assert.Same(first, third); // full: the oldest restarts
        Assert.Equal(new Vector3(5, 0, 5), third.Transform.Position);
        // 2 s outlasts Puff's 1.3 s, so both instances are finished; second is expected next
        // because first was restarted after it.
        world.StepSeconds(2f);
        var fourth = pool.Play(Puff, Vector3.Zero);
        Assert.Same(second, fourth); // finished: reused
        Assert.Equal(2, pool.CountOf(Puff));
    }

    [Fact]
    public void Decals_stay_then_fade_and_remove_themselves()
    {
        var world = TestWorld.New();
        var d = world.CreateObject("Crater").AddComponent<Decal>();
        d.Lifetime = 2f; d.FadeSeconds = 1f;
        world.StepSeconds(1f);
        Assert.Equal(1f, d.Alpha);
        world.StepSeconds(1.5f);
        // The fade follows the lifetime: at 2.5 s half of the 1 s fade is over, and at 3.5 s the
        // decal is past its full 3 s.
        Assert.Equal(0.5f, d.Alpha, 1);
        world.StepSeconds(1f);
        Assert.True(d.IsDestroyed);
    }

    /// <summary>
    /// 90 degrees open means 45 to each side: (3, 3) lies exactly on the edge, 4.24 m out, and
    /// counts as inside, while (4, 1) is about 76 degrees off.
    /// </summary>
    [Theory]
    // facing +z, 90 degrees open: points ahead inside, behind or beyond the radius outside
    [InlineData(0f, 0f, 4f, true)]
    [InlineData(0f, 3f, 3f, true)]
    [InlineData(0f, 4f, 1f, false)]
    [InlineData(0f, 0f, -4f, false)]
    [InlineData(0f, 0f, 6f, false)]
    [InlineData(90f, 4f, 0f, true)]   // turned to face +x
    [InlineData(90f, 0f, 4f, false)]
    public void Circle_sector_is_centred_on_the_facing(float yaw, float x, float z, bool inside)
    {
        var world = TestWorld.New();
        var s = world.CreateObject("Aim", Vector3.Zero, MathX.Euler(0, yaw, 0)).AddComponent<CircleSector>();
        s.Radius = 5f; s.MaxDegrees = 90f; s.Amount = 1f;
        Assert.Equal(inside, s.Contains(new Vector3(x, 0, z)));
        var tris = s.Triangles();
        Assert.Equal(0, tris.Count % 3);
        Assert.All(tris, p => Assert.True(MathX.Flat(p).Length() <= 5.0001f));
    }

    [Fact]
    public void Aim_sector_narrows_with_its_amount_and_a_ring_has_a_hole()
    {
        var world = TestWorld.New();
        var s = world.CreateObject("Aim").AddComponent<CircleSector>();
        s.MaxDegrees = 45f;
        Assert.Equal(22.5f, s.SetAmount(0.5f).Degrees);
        // A full turn leaves only the radii to decide: 2 m falls in the hole below 4.5 m, and 4.7
        // m lies in the band up to 5 m.
        s.MaxDegrees = 360f; s.Amount = 1f; s.Radius = 5f; s.InnerRadius = 4.5f;
        Assert.False(s.Contains(new Vector3(0, 0, 2)));
        Assert.True(s.Contains(new Vector3(-4.7f, 0, 0)));
    }

    [Fact]
    public void Tracers_fly_their_length_and_vanish_past_the_end()
    {
        var world = TestWorld.New();
        var fx = EffectsSystem.Instance(world);
        fx.Tracer(Vector3.Zero, new Vector3(0, 0, 100), speed: 100f, length: 10f);
        world.Step(0.25f);
        var (tail, head) = fx.Tracers[0].Segment;
        Assert.Equal(25f, head.Z, 3);
        Assert.Equal(15f, tail.Z, 3);
        // After 1.45 s in all the head would be at 145 m and the tail at 135 m, so the whole
        // streak is past the end at 100 m.
        world.StepSeconds(1.2f);
        Assert.Empty(fx.Tracers);
    }

    [Fact]
    public void Range_ring_lines_are_circles_around_their_object()
    {
        var world = TestWorld.New();
        var l = world.CreateObject("Ring", new Vector3(10, 0, 0)).AddComponent<LineEffect>().Circle(3f, 12);
        Assert.True(l.Closed);
        Assert.All(l.WorldPoints, p => Assert.Equal(3f, Vector3.Distance(p, new Vector3(10, 0, 0)), 3));
    }
}
