/*
 * Checks that an explosion ignores armour against its own damage type, and that the resulting
 * death reports that type both to the victim's OnDeath listeners and to the attacker's IKiller
 * component. The single test builds an armoured target, sets off a blast beside it and compares
 * the two records.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace Trenchline.Game.Tests.Units;

public class BlastKillKindTests
{
    /// <summary>
    /// Stands in for the attacker and keeps the kind passed with each death, so a missing or
    /// repeated credit shows up in the list.
    /// </summary>
    private sealed class Killer : Component, IKiller
    {
        public readonly List<DamageType?> Kinds = new();
        public void HandleVictimDeath(SceneObject victim, DamageType? damageType) => Kinds.Add(damageType);
    }

    [Fact]
    public void A_blast_goes_through_armour_as_before_and_its_kill_carries_the_blasts_kind()
    {
        var (world, _) = SmallWorld.Create();
        var explosion = new DamageType { Name = "Explosion" };
        // armour that would stop every point of an explosion's kind if it applied
        var armour = new ArmorType { Name = "Plate", _absorbtion = new[] { new DamageAbsorbtion { DamageType = explosion, AbsorbtionRatio = 1f } } };
        // The centre is at 1.5 and the radius is 0.5, so the nearest edge is 1 from the blast. The
        // damage is 12 x (3 - 1) / 3 = 8, more than the 5 health given below. With the plate
        // absorbing at a ratio of 1 the target would survive.
        var obj = world.CreateObject("Target", new Vector3(1.5f, 0, 0));
        obj.Layer = world.Layers.NameToLayer("PlayerSoldiers");
        obj.Add<SphereCollider>(c => c.Radius = 0.5f);
        var health = obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = 5f; h.currentHealth = 5f; h.Armor = armour; });
        var deaths = new List<DamageType?>();
        health.takeDamageEvents.OnDeath.Add((_, kind) => deaths.Add(kind));
        var killer = world.CreateObject("Grenadier").AddComponent<Killer>();
        world.Step(1f / 60f);

        // "0d2+12" rolls no dice and always gives 12, so the kill does not depend on chance.
        new ExplosionDefinition
        {
            Name = "Blast", DetonationRadius = 3f, SuppressionRadius = 3f, MaxDamageDistance = 0.25f, DamageType = explosion,
            Damage = FenwoldTools.RpgStats.DiceSet.Parse("0d2+12"), MoraleDamage = FenwoldTools.RpgStats.DiceSet.Parse("none"),
            HurtLayers = new[] { "PlayerSoldiers" },
        }.Detonate(world, Vector3.Zero, killer.SceneObject);

        Assert.False(health.IsAlive);
        Assert.Equal(new[] { explosion }, deaths);
        Assert.Equal(new[] { explosion }, killer.Kinds);
    }
}
