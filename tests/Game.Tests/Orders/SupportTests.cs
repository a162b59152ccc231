using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Orders;

/// <summary>Pulling back, supply crates and artillery on the real battlefield.</summary>
public class SupportTests
{
    private static (BattleSimulation Sim, DataManager Data) Battle()
    {
        var (context, _) = BattleFixture.Context();
        var sim = BattleSimulation.Create(context, null, 11);
        sim.Advance(0.5f);
        sim.Parts.Driver.StopSpawningEnemies();
        return (sim, DataManager.Instance(context));
    }

    private static SoldierRole Role(BattleSimulation sim, string name) => TopDownEncyclopedia.Instance(sim.World.Context!).GetRole(name)!;

    [Fact]
    public void A_soldier_pulled_back_from_behind_the_sandbags_walks_into_the_zone_and_gives_back_a_recruit_and_a_point()
    {
        var (sim, data) = Battle();
        sim.Advance(8f); // the starting soldiers have taken their places at the line
        var soldier = sim.Parts.Player.Teammates.OrderByDescending(u => u.Transform.Position.Z).First();
        Assert.True(soldier.Transform.Position.Z > sim.Parts.Field.PlayerLineZ - 3f, $"at the line: {soldier.Transform.Position}");
        int manpower = data.CurrentManpower, points = sim.Parts.Buy.NumPoints;
        UIGiveOrders.GiveCharacterOrderToPullBack(soldier);
        for (int i = 0; i < 60 && sim.Parts.Player.Teammates.Contains(soldier); i++) sim.Advance(1f);
        Assert.DoesNotContain(soldier, sim.Parts.Player.Teammates);
        Assert.Equal(manpower + 1, data.CurrentManpower);
        Assert.Equal(points + 1, sim.Parts.Buy.NumPoints);
    }

    private static BonusCrateBehaviour LandedCrate(BattleSimulation sim)
    {
        var crate = sim.Parts.Orders!.Crates.SpawnCrate()!;
        var parachute = crate._parachute!;
        Assert.True(parachute.ActiveSelf);
        for (int i = 0; i < 40 && !crate.HasLanded; i++) sim.Advance(0.5f);
        Assert.True(crate.HasLanded, "a crate reaches the ground within 20 s");
        Assert.False(parachute.ActiveSelf);
        return crate;
    }

    [Fact]
    public void A_crate_falls_under_its_parachute_and_the_first_of_two_soldiers_reaching_it_takes_it_once()
    {
        var (sim, _) = Battle();
        var crate = LandedCrate(sim);
        int points = sim.Parts.Buy.NumPoints;
        var men = sim.Parts.Player.Teammates.Take(2).ToList();
        var sheet = men[0].GetComponent<TopDownCharacterDataBehaviour>()!;
        int xps = men.Sum(m => m.GetComponent<TopDownCharacterDataBehaviour>()!.Record!.xp);
        // both step onto it in the same physics step
        foreach (var m in men) m.Transform.Position = crate.Transform.Position;
        sim.Advance(0.1f);

        Assert.False(EngineObject.Exists(crate));
        Assert.Equal(points + CrateManagerBehaviour.PointsBonus, sim.Parts.Buy.NumPoints);
        Assert.Equal(xps + CrateManagerBehaviour.PickupXp, men.Sum(m => m.GetComponent<TopDownCharacterDataBehaviour>()!.Record!.xp));
        Assert.Equal(1, sim.Parts.Orders!.Crates.PickedUpByPlayer);
        Assert.Contains(FloatingTextManager.Instance(sim.World).History, t => t.Text == CrateManagerBehaviour.PointsBonusText);
    }

    [Fact]
    public void An_enemy_reaching_a_crate_sends_a_wave_at_once_without_points_or_number()
    {
        var (sim, _) = Battle();
        var crate = LandedCrate(sim);
        var enemy = sim.Parts.Driver.SpawnSoldier(Role(sim, "Rifleman"), crate.Transform.Position + new Vector3(0, 0, 6))!;
        int wave = sim.Parts.Driver.Wave, points = sim.Parts.Buy.NumPoints, enemies = sim.Created("enemy");
        enemy.Transform.Position = crate.Transform.Position;
        sim.Advance(0.1f);

        Assert.False(EngineObject.Exists(crate));
        Assert.Equal(1, sim.Parts.Orders!.Crates.CapturedByEnemy);
        Assert.Equal(wave, sim.Parts.Driver.Wave);
        Assert.Equal(points, sim.Parts.Buy.NumPoints);
        Assert.True(sim.Created("enemy") > enemies);
        Assert.Equal(CrateManagerBehaviour.EnemyCapturedText, BattleNotice.Instance(sim.World).Shown);
    }

    [Fact]
    public void A_barrage_lands_its_shells_round_the_aim_point_within_two_seconds_after_the_flight_time_and_goes()
    {
        var (sim, _) = Battle();
        var artillery = sim.Parts.Orders!.Artillery;
        var settings = artillery.Artillery;
        var aim = new Vector3(4, 0, 10);
        var barrage = artillery.FireArtillery(aim)!;
        int rounds = barrage.NumRounds;
        Assert.InRange(rounds, settings.MinRounds, settings.MaxRounds);
        var blasts = new List<(double Time, Vector3 At)>();
        sim.World.Services.Get<ExplosionEvents>().OnDetonated.Add((_, at) => blasts.Add((sim.World.Time.Time, at)));
        double start = sim.World.Time.Time;
        sim.Advance(settings.FlightTime + 2.2f);

        Assert.Equal(rounds, blasts.Count);
        Assert.All(blasts, b =>
        {
            Assert.InRange(b.Time - start, settings.FlightTime - 0.02, settings.FlightTime + 2.02);
            Assert.InRange(b.At.X - aim.X, -settings.Spread, settings.Spread);
            Assert.InRange(b.At.Z - aim.Z, -settings.Spread, settings.Spread);
        });
        Assert.False(EngineObject.Exists(barrage));
    }

    [Fact]
    public void A_barrage_of_two_to_four_shells_fires_each_count_about_as_often()
    {
        var (sim, _) = Battle();
        var obj = sim.World.CreateObject("Barrage");
        var barrage = obj.AddComponent<ArtilleryBarrage>();
        var counts = new int[6];
        for (int i = 0; i < 900; i++)
        {
            barrage.Setup(new ArtilleryType { MinRounds = 2, MaxRounds = 4, FlightTime = 1 });
            counts[barrage.NumRounds]++;
        }
        Assert.Equal(0, counts[0] + counts[1] + counts[5]);
        Assert.All(counts[2..5], c => Assert.InRange(c, 240, 360));
        Assert.Equal((1f, 3f), (barrage._minTime, barrage._maxTime));
    }
}
