/*
 * Covers the health rules of TakeDamageBehaviour: armour, changes of the maximum, the health text,
 * the order of notifications, death and regeneration. Unit creates a target at full health, and
 * Record turns its notifications into a list of strings. DeathHandler and Killer can write into
 * that same list, so one comparison shows the order across all receivers. Time passes only when a
 * test steps the world, which matters for regeneration and for the delayed removal after death.
 */
using FenwoldTools.Damage;
using Trenchline.Engine;

namespace FenwoldTools.Tests.Damage;

public class TakeDamageBehaviourTests
{
    private static readonly DamageType Bullet = new() { Name = "Bullet" };
    private static readonly DamageType Fire = new() { Name = "Fire" };

    private static World NewWorld()
    {
        var (log, _) = Log.InMemory();
        return new World(new WorldOptions { Seed = 1, Log = log, RethrowExceptions = true });
    }

    /// <summary>
    /// Maximum and current health start out equal, so the unit is unwounded; without armour damage
    /// arrives in full.
    /// </summary>
    private static TakeDamageBehaviour Unit(World world, float health = 10f, ArmorType? armor = null, string name = "Unit")
    {
        var obj = world.CreateObject(name);
        return obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = health; h.currentHealth = health; h.Armor = armor; });
    }

    /// <summary>
    /// The entries keep the order they are given in, which the test with two entries for one kind
    /// relies on.
    /// </summary>
    private static ArmorType Armour(params (DamageType Kind, float Absolute, float Ratio)[] entries) => new()
    {
        _absorbtion = entries.Select(e => new DamageAbsorbtion { DamageType = e.Kind, AbsoluteAbsorbtionAmount = e.Absolute, AbsorbtionRatio = e.Ratio }).ToArray(),
    };

    /// <summary>Every notification of the unit, in order, as text.</summary>
    private static List<string> Record(TakeDamageBehaviour h)
    {
        // Numbers are written with the invariant culture so that the expected strings hold under
        // any system language.
        var events = new List<string>();
        h.takeDamageEvents.OnTakeDamage.Add(d => events.Add(FormattableString.Invariant($"take {d}")));
        h.takeDamageEvents.OnHealthChange.Add(r => events.Add(FormattableString.Invariant($"ratio {r}")));
        h.takeDamageEvents.OnHealthChangeAsString.Add(s => events.Add($"text {s}"));
        h.takeDamageEvents.OnDeath.Add((_, k) => events.Add($"death {k?.Name ?? "none"}"));
        return events;
    }

    private sealed class DeathHandler : Component, IDeathHandler
    {
        public List<string>? Events;
        public void HandleDeath() => Events!.Add("handler");
    }

    /// <summary>
    /// Victim stays null until the call comes, and the tests read that null as no kill having been
    /// credited.
    /// </summary>
    private sealed class Killer : Component, IKiller
    {
        public List<string>? Events;
        public SceneObject? Victim;
        public DamageType? Kind;
        public void HandleVictimDeath(SceneObject victim, DamageType? damageType) { Events!.Add("killer"); Victim = victim; Kind = damageType; }
    }

    /// <summary>
    /// 6 damage less the flat 2 is 4, and half of that leaves 2. Taking the share first would give
    /// 6 / 2 - 2 = 1 instead.
    /// </summary>
    [Theory]
    [InlineData(6f, 2f)]
    [InlineData(10f, 4f)]
    [InlineData(3f, 0.5f)]
    public void Armour_takes_its_flat_amount_first_then_its_share(float damage, float left)
    {
        var world = NewWorld();
        var h = Unit(world, armor: Armour((Bullet, 2f, 0.5f)));
        var events = Record(h);
        Assert.Equal(left, TakeDamageBehaviour.GetRemainingDamage(h.Armor!, damage, Bullet), 4);

        h.ApplyDamage(damage, Bullet);
        Assert.Equal(10f - left, h.CurrentHealth, 4);
        // The take entry is third because the drop in health has already raised its ratio and
        // text.
        Assert.Equal(FormattableString.Invariant($"take {left}"), events[2]);
    }

    /// <summary>
    /// The cases are a hit equal to the flat amount and two below it. The remainder has to stop at
    /// 0, since a negative one would add health.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Damage_the_armour_stops_changes_nothing_and_tells_nobody(float damage)
    {
        var world = NewWorld();
        var h = Unit(world, armor: Armour((Bullet, 2f, 0.5f)));
        var events = Record(h);

        Assert.Equal(0f, TakeDamageBehaviour.GetRemainingDamage(h.Armor!, damage, Bullet));
        Assert.False(h.ApplyDamage(damage, Bullet));
        Assert.Equal(10f, h.CurrentHealth);
        Assert.Empty(events);
    }

    [Fact]
    public void Damage_of_an_unlisted_kind_or_of_no_kind_passes_in_full()
    {
        var world = NewWorld();
        var h = Unit(world, armor: Armour((Bullet, 2f, 0.5f)));

        // Fire has no entry, so all 3 points count; as Bullet damage the same hit would cost only
        // 0.5.
        h.ApplyDamage(3f, Fire);
        Assert.Equal(7f, h.CurrentHealth);
        h.ApplyDamage(3f, null);
        Assert.Equal(4f, h.CurrentHealth);
    }

    [Fact]
    public void Of_two_entries_for_one_kind_the_later_wins()
    {
        // 6 less the later Bullet entry's 1 is 5. The first entry would leave 1, and both together
        // 0. Fire's ratio of 1 absorbs everything.
        var armour = Armour((Bullet, 5f, 0f), (Fire, 0f, 1f), (Bullet, 1f, 0f));
        Assert.Equal(5f, TakeDamageBehaviour.GetRemainingDamage(armour, 6f, Bullet));
        Assert.Equal(0f, TakeDamageBehaviour.GetRemainingDamage(armour, 6f, Fire));
    }

    /// <summary>
    /// Raising the maximum from 10 to 12 adds the same 2 to current health, so 7 becomes 9.
    /// Lowering it to 8 subtracts nothing and only caps: 9 becomes 8, while 5 stays.
    /// </summary>
    [Theory]
    [InlineData(10f, 7f, 12f, 12f, 9f)]
    [InlineData(10f, 9f, 8f, 8f, 8f)]
    [InlineData(10f, 5f, 8f, 8f, 5f)]
    public void A_new_maximum_moves_current_health_with_it(float max, float current, float newMax, float expectedMax, float expectedCurrent)
    {
        var world = NewWorld();
        var h = Unit(world, max);
        h.CurrentHealth = current;
        h.MaxHealth = newMax;
        Assert.Equal((expectedMax, expectedCurrent), (h.MaxHealth, h.CurrentHealth));
    }

    /// <summary>
    /// 4.25 and 4.75 are exact in binary and so real ties: they go to 4.2 and 4.8, where rounding
    /// half up would give 4.3 for the first. A zero decimal is dropped.
    /// </summary>
    [Theory]
    [InlineData(4.25f, 10f, "4.2/10")]
    [InlineData(4.46f, 10f, "4.5/10")]
    [InlineData(4.75f, 10f, "4.8/10")]
    [InlineData(0f, 12.5f, "0/12.5")]
    public void Health_text_rounds_to_the_even_tenth(float current, float max, string expected)
    {
        var world = NewWorld();
        var h = Unit(world, max);
        h.CurrentHealth = current;
        Assert.Equal(expected, h.HealthAsString);
    }

    [Fact]
    public void A_hit_raises_the_damage_then_the_health_pair_and_a_health_change_raises_the_pair()
    {
        var world = NewWorld();
        var h = Unit(world);
        var events = Record(h);

        Assert.False(h.ApplyDamage(2.5f, null));
        // The pair comes twice on a hit: once as the health drops and once more after the damage
        // is announced. ChangeHealth below raises it once and no take entry.
        Assert.Equal(new[] { "ratio 0.75", "text 7.5/10", "take 2.5", "ratio 0.75", "text 7.5/10" }, events);

        events.Clear();
        Assert.False(h.ChangeHealth(1f, null));
        Assert.Equal(new[] { "ratio 0.85", "text 8.5/10" }, events);
        Assert.True(h.IsWounded);
    }

    /// <summary>
    /// NaN compares false with every number, so a check for less than zero alone would not catch
    /// it. Health starts at 6 of 10 to leave room for a wrong heal to show.
    /// </summary>
    [Theory]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Negative_damage_does_not_heal(float damage)
    {
        var world = NewWorld();
        var h = Unit(world);
        h.CurrentHealth = 6f;
        Assert.False(h.ApplyDamage(damage, null));
        Assert.Equal(6f, h.CurrentHealth);
    }

    [Fact]
    public void Death_tells_the_handlers_then_the_listeners_then_the_killer_and_removes_the_object_later()
    {
        var world = NewWorld();
        var h = Unit(world, 3f);
        h.timeFromDeathToDelete = 2f;
        var events = Record(h);
        h.SceneObject.Add<DeathHandler>(d => d.Events = events);
        var killer = world.CreateObject("Killer").Add<Killer>(k => k.Events = events);
        world.Step(0.1f);

        Assert.True(h.ApplyDamage(5f, killer.SceneObject, Bullet));
        Assert.False(h.IsAlive);
        Assert.Equal(0f, h.CurrentHealth);
        // The death is reported from within the drop in health, hence before the take entry. That
        // entry carries the full 5 damage although only 3 health was left, and the killer hears
        // last.
        Assert.Equal(new[] { "ratio 0", "text 0/3", "handler", "death Bullet", "take 5", "ratio 0", "text 0/3", "killer" }, events);
        Assert.Same(h.SceneObject, killer.Victim);
        Assert.Same(Bullet, killer.Kind);

        // 1.8 seconds fall short of the 2 second delay, and the next 0.3 bring the total to 2.1.
        world.StepSeconds(1.8f, 0.1f);
        Assert.False(h.SceneObject.IsDestroyed);
        world.StepSeconds(0.3f, 0.1f);
        Assert.True(h.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_second_lethal_hit_kills_nothing_and_raises_no_second_death()
    {
        var world = NewWorld();
        var h = Unit(world, 3f);
        int deaths = 0;
        h.takeDamageEvents.OnDeath.Add((_, _) => deaths++);
        var killer = world.CreateObject("Killer").Add<Killer>(k => k.Events = new List<string>());

        Assert.True(h.ApplyDamage(5f, null));
        // The unit is already dead, so this hit returns false and its assailant gets no credit.
        Assert.False(h.ApplyDamage(5f, killer.SceneObject, Bullet));
        Assert.Equal((1, 0f), (deaths, h.CurrentHealth));
        Assert.Null(killer.Victim);
    }

    [Fact]
    public void A_kill_by_an_assailant_that_is_gone_credits_nobody_and_does_not_throw()
    {
        var world = NewWorld();
        var h = Unit(world, 3f);
        var killer = world.CreateObject("Killer").Add<Killer>(k => k.Events = new List<string>());
        // The reference remains usable in C# after the object is destroyed, so ApplyDamage
        // receives an assailant that is not null but gone.
        world.DestroyNow(killer.SceneObject);

        Assert.True(h.ApplyDamage(5f, killer.SceneObject, Bullet));
        Assert.Null(killer.Victim);
    }

    /// <summary>
    /// A rate of 2 adds 0.5 per quarter second. The first step brings 4 to 4.5, and the four
    /// quarters of the next second bring it to 6.5.
    /// </summary>
    [Fact]
    public void Regeneration_adds_a_quarter_of_the_rate_every_quarter_second_and_stops_at_death()
    {
        var world = NewWorld();
        var h = Unit(world);
        h.hitpointsRegeneratedPerSecond = 2f;
        h.CurrentHealth = 4f;
        world.Step(0.05f); // start-up: the first step runs at once
        Assert.Equal(4.5f, h.CurrentHealth, 4);
        world.StepSeconds(1f, 0.05f);
        Assert.Equal(6.5f, h.CurrentHealth, 4);

        h.ApplyDamage(100f, null);
        world.StepSeconds(1f, 0.05f);
        Assert.Equal(0f, h.CurrentHealth);
    }

    [Fact]
    public void Draining_regeneration_kills_once()
    {
        var world = NewWorld();
        var h = Unit(world, 1f);
        // Each quarter second drains 0.5, so the 1 health is gone after two rounds. The rest of
        // the 2 seconds gives later rounds the chance to raise a second death, which must not
        // happen.
        h.hitpointsRegeneratedPerSecond = -2f;
        int deaths = 0;
        h.takeDamageEvents.OnDeath.Add((_, _) => deaths++);
        world.StepSeconds(2f, 0.05f);
        Assert.Equal((1, false), (deaths, h.IsAlive));
    }
}
