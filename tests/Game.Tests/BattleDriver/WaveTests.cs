/*
 * Checks the wave driver of a headless battle: when waves come, what they count and pay, and which
 * units they bring. Each test makes its own Battle, then moves simulated time with Frame or
 * Advance, or calls the driver directly. Wave 1 comes on the first frame, so many tests step one
 * frame first and measure from there. Changes to the mission must be made before the frame or call
 * they are meant to affect.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.BattleDriver;

public class WaveTests
{
    private const float Dt = BattleSimulation.Step;

    private sealed class Battle
    {
        public readonly BattleSimulation Sim;
        public int NewWaves;
        public Battle(int seed = 1)
        {
            Sim = BattleFixture.Battle(seed: seed).Sim;
            // Hooked up before any frame runs, so the wave of the first frame is counted too.
            Driver.OnNewWave.Add(() => NewWaves++);
        }
        public LevelProgressionManager Driver => Sim.Parts.Driver;
        /// <summary>
        /// Hands out the definition the driver works from, so a test can change its settings and
        /// see the next wave follow them.
        /// </summary>
        public MissionDefinition Mission => Driver.Mission!.MissionDefinition!;
        public int Points => Sim.Parts.Buy.Points;
        public int Enemies => Sim.Created("enemy");
        public string WaveText => Driver.txtWaves!.Text;
        public void Frame() => Sim.World.Step(Dt);
        public void Advance(float seconds) => Sim.Advance(seconds);

        /// <summary>The enemy units a call created, right after it (still where they were put).</summary>
        public List<TopDownActor> Spawned(Action spawn)
        {
            // New units are added at the end of the list: with 7 before and 10 after, the last 3
            // are the new ones. No frame may run in between, or units could move or drop out.
            int before = Sim.Parts.Enemy.Teammates.Count;
            spawn();
            return Sim.Parts.Enemy.Teammates.Skip(before).ToList();
        }
    }

    [Fact]
    public void The_first_wave_comes_on_the_first_frame_with_its_points()
    {
        var b = new Battle();
        Assert.Equal(0, b.Driver.Wave);
        b.Frame();
        Assert.Equal(1, b.Driver.Wave);
        Assert.Equal(1, b.NewWaves);
        // The first wave pays its own points on top of the starting points.
        Assert.Equal(b.Mission.StartingPointsBase + b.Mission.PointsPerWave, b.Points);
        Assert.Equal("1 waves", b.WaveText);
        Assert.True(b.Enemies > 0);
        Assert.Equal(b.Driver.WaveTime, b.Driver.TimeToNextWave, 3);
    }

    [Fact]
    public void An_ignored_wave_passes_one_expiry_without_anything()
    {
        var b = new Battle();
        b.Frame();
        b.Driver.IgnoreNextWave();
        var before = (b.Driver.Wave, b.Points, b.Enemies, b.NewWaves, b.WaveText);
        // Half a second past the expiry, so the ignored wave has come due and gone.
        b.Advance(b.Driver.WaveTime + 0.5f);
        Assert.Equal(before, (b.Driver.Wave, b.Points, b.Enemies, b.NewWaves, b.WaveText));
        Assert.InRange(b.Driver.TimeToNextWave, b.Driver.WaveTime - 1f, b.Driver.WaveTime - 0.2f); // the meter restarted
        // Only one expiry is swallowed: the restarted meter runs out within this stretch and
        // brings wave 2.
        b.Advance(b.Driver.WaveTime);
        Assert.Equal(2, b.Driver.Wave);
    }

    [Fact]
    public void A_taunt_wave_keeps_the_wave_number_but_grants_points_and_counts()
    {
        var b = new Battle();
        b.Frame();
        int points = b.Points, enemies = b.Enemies;
        // Called right after wave 1 with no time passing, so the changes below come from this call
        // and not from the timer.
        b.Driver.SpawnWave(true, false);
        Assert.Equal(1, b.Driver.Wave);
        Assert.Equal("1 waves", b.WaveText);
        Assert.Equal(points + b.Mission.PointsPerWave, b.Points);
        Assert.Equal(2, b.NewWaves);
        Assert.True(b.Enemies > enemies);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void Waves_come_every_time_between_waves_plus_the_bonus(float bonus)
    {
        var b = new Battle();
        // Set before the first frame, because that frame starts the timer with this value.
        b.Mission.WaveSettingsBase.TimeBetweenWaves = 30f;
        b.Driver.WaveTimerBonus = bonus;
        float interval = 30f + bonus;
        b.Frame();
        Assert.Equal(interval, b.Driver.WaveTime);
        // With a bonus of 5 the interval is 35: still wave 1 after 34.5 seconds, wave 2 by 35.5,
        // still wave 2 at 69.5 and wave 3 by 70.5.
        b.Advance(interval - 0.5f);
        Assert.Equal(1, b.Driver.Wave);
        b.Advance(1f);
        Assert.Equal(2, b.Driver.Wave);
        b.Advance(interval - 1f);
        Assert.Equal(2, b.Driver.Wave);
        b.Advance(1f);
        Assert.Equal(3, b.Driver.Wave);
    }

    [Theory]
    [InlineData(45, 40, 0)]  // specialists take precedence under the cap
    [InlineData(10, 10, 30)] // the basics fill the rest
    public void A_wave_never_exceeds_the_cap(int specialistsDrawn, int specialists, int basics)
    {
        var b = new Battle();
        b.Frame();
        var d = b.Mission;
        var s = d.WaveSettingsBase;
        d.StartSpawnSpecialistsWave = 0;
        // Without vehicles each spawned unit is a soldier, so the role count below covers the
        // whole wave.
        d.VehicleTypes = Array.Empty<VehicleDefinition>();
        s.WaveIncrease = 1;
        s.MaxNumEnemies = 40;
        s.MinSoldiersBase = s.MaxSoldiersBase = 45;
        s.MinSoldiersPerWaveIncrease = s.MaxSoldiersPerWaveIncrease = 0;
        // The call below raises the wave by one. From 44 it becomes 45, so 45 specialists are
        // drawn and cut to the cap of 40, leaving no room for basics. From 9 it becomes 10, and
        // the basics get the other 30 places.
        b.Driver._wave = specialistsDrawn - 1; // specialists drawn up to wave / WaveIncrease

        var random = b.Sim.World.Random;
        var original = random.Source;
        random.Source = new ScriptedRandomSource(0.9999f); // every draw at the top of its range
        var spawned = b.Spawned(() => b.Driver.SpawnWave(false, true));
        // Put back before the assertions, so the scripted draw reaches nothing but this one wave.
        random.Source = original;

        var specialistRoles = d.SpecialistSoldierRoles.Select(r => r.Role).ToHashSet();
        int specialistCount = spawned.Count(u => specialistRoles.Contains(u.GetComponent<TopDownCharacterDataBehaviour>()!.Role));
        Assert.Equal((specialists, basics), (specialistCount, spawned.Count - specialistCount));
    }

    [Fact]
    public void Every_enemy_keeps_its_own_lane()
    {
        var b = new Battle();
        b.Frame();
        var enemy = b.Sim.Parts.Enemy;
        var rectangle = b.Driver._spawnRectangle;
        // Three waves in one go with no frame between them, so the units still stand where they
        // were spawned.
        var spawned = b.Spawned(() => { for (int i = 0; i < 3; i++) b.Driver.SpawnWave(false, false); });
        Assert.True(spawned.Count >= 3);
        // The soldiers share one target Z, 30 units beyond the enemy manager, while each keeps the
        // X it spawned at. That makes parallel lanes.
        float laneZ = enemy.Transform.Position.Z - 30f;
        foreach (var u in spawned)
        {
            var p = u.Transform.Position;
            Assert.True(rectangle.Contains(p), $"{u.Name} spawned at {p}");
            Assert.Equal(0f, p.Y);
            Assert.Equal(new Vector3(p.X, enemy.Transform.Position.Y, laneZ), u.AssaultTarget);
            Assert.Equal(u.AssaultTarget, u.targetPosition);
            Assert.False(u.IsOnPlayerTeam);
            Assert.Equal(b.Driver.SceneObject.Layer, u.SceneObject.Layer);
            Assert.True(MathX.Angle(-Vector3.UnitZ, u.Transform.Forward) < 0.1f);
        }
        Assert.True(spawned.Select(u => u.Transform.Position.X).Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_extra_item_is_only_ever_one_of_the_enemys_nation(bool listHoldsAnEnemyItem)
    {
        var b = new Battle();
        b.Frame();
        var content = b.Sim.World.Context!.Content;
        var enemyNation = b.Sim.Parts.Enemy.nationality!;
        var grenades = content.All<WeaponDefinition>().Where(w => w.weaponType == WeaponType.HandGrenade).ToList();
        var ours = grenades.First(w => !w.Nations.Contains(enemyNation));
        var theirs = grenades.First(w => w.Nations.Contains(enemyNation));
        var items = listHoldsAnEnemyItem ? new List<WeaponDefinition> { ours, theirs } : new List<WeaponDefinition> { ours };
        // One role with a chance of 1 makes each soldier a rifleman who should get an extra item,
        // so luck cannot hide a wrong pick.
        b.Mission.BasicSoldierRoles = new[] { new RoleWeight { Role = content.Get<SoldierRole>("Rifleman"), Weight = 1, ChanceToHaveExtraItem = 1, ExtraItems = items } };
        // The driver holds the total weight apart from the role array, so replacing the roles
        // means setting the total as well.
        b.Driver._basicSoldierRolesTotalWeight = 1;

        var spawned = b.Spawned(() => b.Driver.SpawnWave(false, false));
        Assert.NotEmpty(spawned);
        foreach (var u in spawned)
        {
            var grenade = u.GetComponent<SoldierWeaponMountManager>()!.GrenadeWeapon?.Definition;
            // This also holds for a soldier with no grenade, the case where the list has nothing
            // for the enemy's nation.
            Assert.NotSame(ours, grenade);
            if (listHoldsAnEnemyItem) Assert.Same(theirs, grenade);
        }
    }

    [Fact]
    public void A_vehicle_is_only_ever_one_of_the_enemys_nation()
    {
        var b = new Battle();
        b.Frame();
        var enemyNation = b.Sim.Parts.Enemy.nationality!;
        var all = b.Mission.VehicleTypes;
        b.Mission.VehicleTypes = all.Where(v => !v.Nationalities.Contains(enemyNation)).ToArray();
        // With only the other nation's vehicles on offer the driver returns null rather than
        // falling back on one of them.
        Assert.Null(b.Driver.SpawnRandomVehicle());
        b.Mission.VehicleTypes = all;
        var vehicle = b.Driver.SpawnRandomVehicle()!.GetComponent<TopDownVehicleActor>()!;
        Assert.Contains(enemyNation, vehicle.VehicleDefinition!.Nationalities);
    }

    [Fact]
    public void Stopping_ends_the_waves_and_a_second_start_does_not_double_them()
    {
        var b = new Battle();
        b.Frame();
        // The waves are already running. If this call started a second round of them, the wave and
        // event counts below would be higher than 2.
        b.Driver.StartSpawningEnemies();
        b.Advance(b.Driver.WaveTime + 0.5f);
        Assert.Equal(2, b.Driver.Wave);
        Assert.Equal(2, b.NewWaves);

        b.Driver.StopSpawningEnemies();
        Assert.False(b.Driver.IsSpawning);
        // More than two full intervals pass, so a wave still pending after the stop would show.
        b.Advance(2 * b.Driver.WaveTime + 1f);
        Assert.Equal(2, b.Driver.Wave);
        b.Driver.StartSpawningEnemies();
        b.Frame();
        // A restart brings a wave on the next frame and counts on from 2 instead of beginning
        // again at 1.
        Assert.Equal(3, b.Driver.Wave);
    }
}
