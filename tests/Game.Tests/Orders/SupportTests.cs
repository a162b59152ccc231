/*
 * Runs whole battles and checks what comes of calling a soldier back, dropping a supply crate or
 * firing a barrage. Most tests start from Battle(), which stops the enemy waves after half a
 * second, and the crate tests then bring one down with LandedCrate(). The usual pattern is to note
 * points, lives, experience or enemy counts, cause one event, advance the simulation and compare.
 * Soldiers are put on a crate by setting their position, so a short advance is enough for the
 * pickup. The drawn bonus is replaced through BonusDraw where the test depends on its kind.
 */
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
    /// <summary>
    /// The battle runs for half a second before spawning is stopped. Further waves would otherwise
    /// disturb the counts that tests compare before and after an event.
    /// </summary>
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
        // The largest Z is the soldier furthest forward, and the next check makes sure he is no
        // more than 3 behind the line before he is called back.
        var soldier = sim.Parts.Player.Teammates.OrderByDescending(u => u.Transform.Position.Z).First();
        Assert.True(soldier.Transform.Position.Z > sim.Parts.Field.PlayerLineZ - 3f, $"at the line: {soldier.Transform.Position}");
        int manpower = data.CurrentManpower, points = sim.Parts.Buy.NumPoints;
        UIGiveOrders.GiveCharacterOrderToPullBack(soldier);
        // Advances a second at a time for at most 60 s and ends early once he has left the team.
        // The check after the loop tells that from running out of time.
        for (int i = 0; i < 60 && sim.Parts.Player.Teammates.Contains(soldier); i++) sim.Advance(1f);
        Assert.DoesNotContain(soldier, sim.Parts.Player.Teammates);
        Assert.Equal(manpower + 1, data.CurrentManpower);
        Assert.Equal(points + 1, sim.Parts.Buy.NumPoints);
    }

    /// <summary>
    /// Orders a crate and advances in half-second steps until it lands, at most 40 steps or 20 s.
    /// The parachute has to be open at the start and put away at the end, so each test using this
    /// also checks the fall.
    /// </summary>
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
        // Kind 0 gives requisition points. Fixing the draw before anyone touches the crate makes
        // the points check below hold whatever the seed.
        sim.Parts.Orders!.Crates.BonusDraw = () => 0;
        int points = sim.Parts.Buy.NumPoints;
        var men = sim.Parts.Player.Teammates.Take(2).ToList();
        var sheet = men[0].GetComponent<TopDownCharacterDataBehaviour>()!;
        // The experience of both men is added up because either may be the one who takes the
        // crate. One pickup raises the sum by PickupXp once; if both were served it would rise by
        // twice that.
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

    [Theory]
    [InlineData(0)] // two requisition points
    [InlineData(1)] // a skill: 2d6 more, or learned with twice that
    [InlineData(2)] // a crate of guns: free items of a crate weapon of the player's nation
    [InlineData(3)] // building materials: free items of a fortification
    [InlineData(4)] // an attribute point or more
    [InlineData(5)] // a staff officer
    public void A_crate_picked_up_gives_the_bonus_drawn_and_says_so(int kind)
    {
        var (sim, data) = Battle();
        var crates = sim.Parts.Orders!.Crates;
        crates.BonusDraw = () => kind;
        var crate = LandedCrate(sim);
        var soldier = sim.Parts.Player.Teammates.First();
        var sheet = soldier.GetComponent<TopDownCharacterDataBehaviour>()!;
        var rules = sim.Parts.Driver.GetComponent<WinLoseConditionManager>()!;
        int points = sim.Parts.Buy.NumPoints, lives = rules.Lives;
        var statsBefore = Stats(sheet);
        var catalogue = TopDownEncyclopedia.Instance(sim.World.Context!);
        // Adds up the free items of every weapon and building in the catalogue. It is called
        // before and after the pickup, so a gift shows up without the test knowing which item was
        // drawn.
        int FreeTotal() => catalogue.Weapons.Sum(w => data.GetFreebies(w)) + catalogue.Buildings.Sum(b => data.GetFreebies(b));
        int free = FreeTotal();

        soldier.Transform.Position = crate.Transform.Position;
        sim.Advance(0.1f);

        Assert.Equal(1, crates.BonusesGiven[kind]);
        // Together with the check above, this proves that one bonus was given and that it was of
        // the kind drawn.
        Assert.Equal(1, crates.BonusesGiven.Sum());
        string text = FloatingTextManager.Instance(sim.World).History.Last().Text;
        // The next three checks run for every kind, so each bonus must also leave the others'
        // values alone. With kind 5, for example, lives rise by one while the points and the free
        // items stay as they were.
        Assert.Equal(kind == 0 ? points + CrateManagerBehaviour.PointsBonus : points, sim.Parts.Buy.NumPoints);
        Assert.Equal(kind == 5 ? lives + 1 : lives, rules.Lives);
        Assert.Equal(kind is 2 or 3, FreeTotal() > free);
        var stats = Stats(sheet);
        if (kind == 4)
        {
            // The amount and the attribute name are read back from the floating text and compared
            // with the sheet. A text beginning "+2 bonus" must match a rise of exactly 2 in the
            // attribute it names.
            var m = System.Text.RegularExpressions.Regex.Match(text, "^\\+(\\d) bonus (.+)$");
            Assert.Equal(int.Parse(m.Groups[1].Value), stats[m.Groups[2].Value] - statsBefore[m.Groups[2].Value]);
        }
        if (kind == 1)
        {
            var m = System.Text.RegularExpressions.Regex.Match(text, "^(?:\\+(\\d+) bonus (.+) skill|(.+) skill learned!)$");
            // Group 2 matches only when a known skill was raised; otherwise the name is in group
            // 3. A newly learned skill has no entry in the earlier snapshot, so its gain is
            // counted from 0.
            string skill = m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Value;
            // a known skill gains the throw, a new one twice a throw of 2d6 (practice in the same step may add to it)
            float gained = stats[skill] - statsBefore.GetValueOrDefault(skill);
            Assert.True(m.Groups[1].Success ? gained >= int.Parse(m.Groups[1].Value) : gained >= 4, $"{text}: {gained}");
        }
        // The patterns also limit the amounts: 2 to 12 for a raised skill, the range of two dice,
        // and 1 to 6 for free items and attribute points.
        Assert.Matches(kind switch
        {
            0 => "^2 bonus\nrequisition points$",
            1 => "^(\\+([2-9]|1[0-2]) bonus .+ skill|.+ skill learned!)$",
            2 or 3 => "^\\+[1-6] bonus .+$",
            4 => "^\\+[1-6] bonus .+$",
            _ => "^Just what the grunts needed!\n\\+1 staff officer $",
        }, text);
    }

    /// <summary>
    /// Copies the present values of attributes and skills into one dictionary keyed by name, so an
    /// earlier snapshot does not change with the sheet. A name occurring twice would make
    /// ToDictionary throw.
    /// </summary>
    private static Dictionary<string, float> Stats(TopDownCharacterDataBehaviour sheet)
    {
        var c = sheet.Record!.characterInstance;
        return c.Attributes.Select(a => (a.AttributeName, a.value)).Concat(c.Skills.Select(k => (k.SkillName, k.Value)))
            .ToDictionary(p => p.Item1, p => p.Item2);
    }

    /// <summary>
    /// The count is the draw divided by the cost, rounded up: 5 / 4 = 1.25 gives 2, and 4 / 4 gives
    /// exactly 1. A cost of 0 is treated as 1, so a draw of 3 gives 3.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 1)]
    [InlineData(4, 4, 1)]
    [InlineData(5, 4, 2)]
    [InlineData(6, 4, 2)]
    [InlineData(6, 1, 6)]
    [InlineData(3, 0, 3)] // a free fortification counts as costing one
    public void A_crate_of_guns_gives_a_die_throw_of_the_cost_rounded_up(int draw, int cost, int count) =>
        Assert.Equal(count, CrateManagerBehaviour.FreeCount(draw, cost));

    [Fact]
    public void Crates_fall_at_random_from_a_check_a_second_until_the_battle_is_over()
    {
        var (context, _) = BattleFixture.Context();
        var sim = BattleSimulation.Create(context, null, 11);
        var crates = sim.Parts.Orders!.Crates;
        crates._chanceToSpawnPerSecond = 1f; // every check drops one
        sim.Advance(0.1f);
        sim.Parts.Driver.StopSpawningEnemies();
        Assert.Equal(0, crates.CratesDropped); // the first check a second after the start
        // With the 0.1 s already run, the battle stands at 3.1 s and the checks at 1, 2 and 3 s
        // have each dropped a crate.
        sim.Advance(3f);
        Assert.Equal(3, crates.CratesDropped);

        // Losing every soldier ends the battle. The list is copied first because the team may
        // change while its men die.
        foreach (var s in sim.Parts.Player.Teammates.ToList()) s.Health!.ApplyDamage(1000f, null, null);
        sim.Advance(2f);
        // The count is taken after the battle has ended, so crates dropped in its last moments are
        // already in it and only later ones would break the comparison.
        int dropped = crates.CratesDropped;
        Assert.False(crates.IsDropping);
        sim.Advance(5f);
        Assert.Equal(dropped, crates.CratesDropped);
        Assert.NotNull(crates.SpawnCrate()); // the order still drops one after the end
    }

    [Fact]
    public void An_enemy_reaching_a_crate_sends_a_wave_at_once_without_points_or_number()
    {
        var (sim, _) = Battle();
        var crate = LandedCrate(sim);
        // The enemy appears 6 away from the crate, so the numbers below are read before he touches
        // it. He is already part of the enemies count, and only soldiers created after him can
        // raise it.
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
        // The listener is added before any time has passed since the firing, so no shell can land
        // unheard.
        sim.World.Services.Get<ExplosionEvents>().OnDetonated.Add((_, at) => blasts.Add((sim.World.Time.Time, at)));
        double start = sim.World.Time.Time;
        // The shells may fall up to two seconds after the flight time. The extra 0.2 s lets the
        // last one land and the barrage remove itself.
        sim.Advance(settings.FlightTime + 2.2f);

        Assert.Equal(rounds, blasts.Count);
        Assert.All(blasts, b =>
        {
            Assert.InRange(b.Time - start, settings.FlightTime - 0.02, settings.FlightTime + 2.02);
            // The spread is checked on X and Z separately, so the shells may fall anywhere in a
            // square around the aim point, corners included.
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
        // Each Setup call draws the number of rounds anew, so one barrage serves for all 900
        // draws. Three equally likely counts should come up about 300 times each, and 240 to 360
        // allows a fifth either way.
        for (int i = 0; i < 900; i++)
        {
            barrage.Setup(new ArtilleryType { MinRounds = 2, MaxRounds = 4, FlightTime = 1 });
            counts[barrage.NumRounds]++;
        }
        // Slots 0, 1 and 5 catch counts outside the limits. The slice [2..5] below covers 2, 3 and
        // 4, so the upper limit itself must also be drawn.
        Assert.Equal(0, counts[0] + counts[1] + counts[5]);
        Assert.All(counts[2..5], c => Assert.InRange(c, 240, 360));
        // A flight time of 1 gives shells landing between 1 and 3 seconds, two seconds after the
        // flight time at the latest.
        Assert.Equal((1f, 3f), (barrage._minTime, barrage._maxTime));
    }
}
