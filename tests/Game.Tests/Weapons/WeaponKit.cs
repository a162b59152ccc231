/*
 * Builds the soldiers, weapon definitions and explosions that the weapon tests work on, so that a
 * test names only the values it cares about. MakeSoldier adds its components to a world the caller
 * owns, Gun and Blast return a new definition per call that a test may change freely, and
 * CountBlasts listens on the explosion events of the world it is given.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Weapons;

/// <summary>Soldiers with a body, mounts and an inventory, and weapons made in code.</summary>
public static class WeaponKit
{
    public sealed record Soldier(TopDownSoldierActor Actor, SoldierWeaponMountManager Mounts, InventoryBehaviour Inventory, Animator Anim);

    public static Soldier MakeSoldier(World world, string name = "Soldier", Vector3? at = null, bool withInventory = true)
    {
        var actor = SmallWorld.Soldier(world, name, at ?? Vector3.Zero);
        var model = actor.SceneObject.CreateChild("Model");
        var anim = model.AddComponent<Animator>();
        anim.Set = StandardAnimations.Soldier;
        anim.SetBool(StandardAnimations.IsAlive, true);
        var mounts = actor.SceneObject.AddComponent<SoldierWeaponMountManager>();
        // Without an inventory the record holds null in spite of its non-nullable type, so a
        // caller that passes false must not touch Inventory.
        var inventory = withInventory ? actor.SceneObject.AddComponent<InventoryBehaviour>() : null!;
        return new Soldier(actor, mounts, inventory, anim);
    }

    public static WeaponDefinition Gun(string name, WeaponType type = WeaponType.Main, int magazine = 5, float reload = 2f,
        string backpack = "", string animation = "", float detonate = 0f, ExplosionDefinition? blast = null) => new()
    {
        Name = name,
        weaponType = type,
        MagazineCapacity = magazine,
        ReloadTime = reload,
        BackpackTemplate = backpack,
        AnimationOverrides = animation,
        ChanceToDetonateOnDeath = detonate,
        ExplosiveData = blast,
        template = "weapon." + name.ToLowerInvariant(),
    };

    public static ExplosionDefinition Blast() => new()
    {
        Name = "Test blast",
        DetonationRadius = 3f,
        SuppressionRadius = 6f,
        MaxDamageDistance = 0.25f,
        Damage = DiceSet.Parse("0d2+6"),
        MoraleDamage = DiceSet.Parse("none"),
        HurtLayers = new[] { "PlayerSoldiers" },
    };

    /// <summary>Counts the explosions of the world.</summary>
    public static Func<int> CountBlasts(World world)
    {
        // Uses the events service already installed, or installs one. Only blasts raised after
        // this call are counted, so call it before the detonation.
        if (!world.Services.TryGet<ExplosionEvents>(out var events)) events = world.Services.Install(new ExplosionEvents());
        int n = 0;
        events.OnDetonated.Add((_, _) => n++);
        // The reader shares the captured counter, so each call gives the count at that moment.
        return () => n;
    }
}
