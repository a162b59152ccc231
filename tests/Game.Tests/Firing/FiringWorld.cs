/*
 * Builds the shooters, enemies, weapons and scripted random draws that the firing tests share.
 * MakeShooter puts a fire ability and a Killer on one soldier, and Gun and Grenade make
 * definitions with a flat accuracy, so the outcome rests on the chance and the draws a test
 * chooses. After a shot, Projectiles finds what was spawned and LandAll steps the world until it
 * has arrived. Killer and TestCover stand in for the game's own kill credit and cover with the
 * simplest behaviour that can be checked.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Game.Tests.Abilities;
using Trenchline.Game.Tests.Units;
using Trenchline.Game.Tests.Weapons;

namespace Trenchline.Game.Tests.Firing;

/// <summary>A shooter at the origin facing +Z with a fire ability, and enemies down range.</summary>
public static class FiringWorld
{
    /// <summary>
    /// Everything a test needs from one soldier. All four belong to the same actor, so
    /// Kills.Victims lists the deaths credited to that shooter.
    /// </summary>
    public sealed record Shooter(TopDownSoldierActor Actor, FireAbility Fire, SoldierWeaponMountManager Mounts, Killer Kills);

    /// <summary>
    /// The chance becomes the ability's own chance of success. A null gun leaves the soldier
    /// without a weapon, and the default cover mask of 0 selects no layer.
    /// </summary>
    public static Shooter MakeShooter(World world, WeaponDefinition? gun, float chance = 1f, int coverLayers = 0)
    {
        var kit = WeaponKit.MakeSoldier(world, "Shooter");
        var fire = AbilityWorld.Give<FireAbility>(kit.Actor, f =>
        {
            f._actionChanceToSucceed = chance;
            // Buildings block the view for every shooter made here, whereas they count as cover
            // only when the caller passes their mask.
            f._blockingLayers = world.Layers.GetMask("Buildings");
            f._coverLayers = coverLayers;
        });
        if (gun is not null) kit.Mounts.Equip(gun);
        // It sits on the shooter's own object because that is the object handed to a projectile as
        // the one to credit.
        var kills = kit.Actor.SceneObject.AddComponent<Killer>();
        return new Shooter(kit.Actor, fire, kit.Mounts, kills);
    }

    public static TopDownSoldierActor Enemy(World world, Vector3 at, float health = 10f, string name = "Enemy")
    {
        var enemy = SmallWorld.Soldier(world, name, at, health: health);
        // Shots, frights and blasts choose their victims by layer mask, so an enemy has to be
        // moved to the enemy layer to be affected.
        enemy.SceneObject.Layer = world.Layers.NameToLayer("EnemySoldiers");
        return enemy;
    }

    /// <summary>A gun that always reaches its accuracy of 1 out to its range, so the ability's chance is the chance to hit.</summary>
    public static WeaponDefinition Gun(float aim = 1f, float range = 30f, float spread = 3f, string damage = "0d2+3", string morale = "0d2+2") => new()
    {
        Name = "Test rifle",
        weaponType = WeaponType.Main,
        MagazineCapacity = 5,
        ReloadTime = 2f,
        AimSpeedRatio = aim,
        MaxRange = range,
        MaxSpread = spread,
        Damage = DiceSet.Parse(damage),
        MoraleDamage = DiceSet.Parse(morale),
        DamageType = new DamageType { Name = "Bullet" },
        BulletTemplate = "bullet.tracer",
        _accuracy = Curve.Constant(1f),
        template = "weapon.rifle",
    };

    /// <summary>
    /// The harm comes from the blast passed in, not from dice on the weapon. The delay of 0.5
    /// seconds is the time the grenade stays in the hand after the throw begins.
    /// </summary>
    public static WeaponDefinition Grenade(ExplosionDefinition blast) => new()
    {
        Name = "Test grenade",
        weaponType = WeaponType.HandGrenade,
        spawnType = SpawnType.Hand,
        MagazineCapacity = 2,
        AimSpeedRatio = 1.2f,
        MaxRange = 16f,
        MaxSpread = 3f,
        AnimationDelayTime = 0.5f,
        IsExplosive = true,
        ExplosiveData = blast,
        BulletTemplate = "bullet.grenade",
        _accuracy = Curve.Constant(1f),
        template = "weapon.grenade",
    };

    /// <summary>Unit draws in order; dice show their lowest face.</summary>
    public static void Force(World world, params float[] draws) => world.Random.Source = new ScriptedRandomSource(draws);

    /// <summary>
    /// Finds grenades as well, since a thrown one is also a BulletBehaviour.
    /// </summary>
    public static List<BulletBehaviour> Projectiles(World world) => world.FindAll<BulletBehaviour>();

    /// <summary>Steps until no projectile flies any more.</summary>
    public static bool LandAll(World world, float maxSeconds = 5f) =>
        SmallWorld.StepUntil(world, () => Projectiles(world).All(p => !p.IsFlying), maxSeconds);
}

/// <summary>Counts the victims credited to its object.</summary>
public sealed class Killer : Component, IKiller
{
    /// <summary>
    /// A list and not a set, so a victim credited twice would show up as two entries.
    /// </summary>
    public readonly List<SceneObject> Victims = new();
    public void HandleVictimDeath(SceneObject victim, DamageType? damageType) => Victims.Add(victim);
}

/// <summary>A cover of a fixed amount.</summary>
public sealed class TestCover : Component, ICover
{
    public float Amount = 0.5f;
    /// <summary>
    /// Ignores both points, so the cover roll depends only on the amount that the test set.
    /// </summary>
    public float GetCoverAmount(Vector3 targetPosition, Vector3 hitPoint) => Amount;
}
