/*
 * Runs a whole battle from BattleFixture and checks that the soldiers of both sides and a spawned
 * vehicle hold the weapons their definitions name. The world is stepped once before the vehicle is
 * spawned and once after, and only then are the weapon mounts read.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Weapons;

public class RealBattleWeaponTests
{
    [Fact]
    public void Soldiers_carry_their_nations_starting_weapon_and_vehicles_their_gun()
    {
        var (sim, log) = BattleFixture.Battle();
        sim.World.Step(SmallWorld.Dt);
        var vehicleObject = sim.Parts.Driver.SpawnRandomVehicle();
        sim.World.Step(SmallWorld.Dt);

        var soldiers = sim.Parts.Player.Teammates.Concat(sim.Parts.Enemy.Teammates).OfType<TopDownSoldierActor>().ToList();
        Assert.NotEmpty(soldiers);
        int armed = 0;
        foreach (var soldier in soldiers)
        {
            var sheet = soldier.GetComponent<TopDownCharacterDataBehaviour>()!;
            var start = sheet.Role!.GetStartingWeapon(sheet.Nationality);
            var mounts = soldier.GetComponent<SoldierWeaponMountManager>()!;
            // A role may have no starting weapon for a nationality. Such a soldier is passed over,
            // and the armed count checked below keeps the test from passing when all were skipped.
            if (start is null) continue;
            armed++;
            Assert.True(mounts.HasWeapon(start), soldier.Name + " lacks " + start.Name);
            Assert.NotNull(soldier.GetComponent<InventoryBehaviour>());
            if (start.weaponType == WeaponType.Main)
            {
                Assert.Equal(start.MagazineCapacity, mounts.MainWeapon!.CurrentAmmo);
                // The overrides are compared only when KnownAssets resolves the name, and then
                // they must be the very same object.
                if (KnownAssets.EngineAnimationOverrides(start.AnimationOverrides) is { } overrides)
                    Assert.Same(overrides, mounts.Anim!.Set!.Overrides);
            }
        }
        Assert.True(armed > 0);

        var vehicle = vehicleObject!.GetComponent<TopDownVehicleActor>()!;
        var gun = vehicle.VehicleDefinition!.MainWeapon!;
        Assert.Same(gun, vehicle.WeaponMounts!.MainWeapon!.WeaponDefinition);
        Assert.Equal(gun.MagazineCapacity, vehicle.WeaponMounts.MainWeapon.CurrentAmmo);
        Assert.DoesNotContain(log.Errors, e => e.EndsWith("not implemented yet", StringComparison.Ordinal));
    }
}
