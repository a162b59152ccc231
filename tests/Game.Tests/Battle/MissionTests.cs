/*
 * Checks how a mission sizes its waves, chooses roles, vehicles and rewards, and tracks its
 * progress. A MissionDefinition holds the settings and does the drawing; a MissionInstance is
 * created from it for one nation and counts kills and waves down against its objectives. Exact
 * cases feed chosen values through Draws, so a row can hit a boundary or a rounding tie. Spread
 * and weights are checked over many draws from a seeded GameRandom. Time comes from a FixedClock
 * that the test moves forward itself.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools;
using Trenchline.Engine;

namespace Trenchline.Game.Tests.Battle;

public class MissionTests
{
    /// <summary>
    /// Gives a GameRandom that returns the listed values as its draws from 0 to 1. Both ends are
    /// allowed, so 1f tests the very top of a range.
    /// </summary>
    private static GameRandom Draws(params float[] units) => new(new ScriptedRandomSource(units));

    private static readonly Nationality Red = new() { Name = "Red" };
    private static readonly Nationality Blue = new() { Name = "Blue" };

    /// <summary>
    /// The draw places the size between a lower and an upper bound that both grow with the wave,
    /// and the result is rounded with ties going to the even number. At wave 40 the bounds are 3
    /// and 5, so a draw of 0.75 gives 3 + 0.75 * 2 = 4.5, hence 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1)]
    [InlineData(1, 0f, 1)]
    [InlineData(1, 1f, 1)]
    [InlineData(20, 0f, 2)]
    [InlineData(20, 1f, 3)]
    [InlineData(20, 0.5f, 2)]   // 2.5 rounds to the even 2
    [InlineData(40, 0f, 3)]
    [InlineData(40, 1f, 5)]
    [InlineData(40, 0.75f, 4)]  // 4.5 rounds to the even 4
    public void Wave_size_with_the_default_settings(int wave, float draw, int expected)
    {
        Assert.Equal(expected, new MissionDefinition().GetTotalNumberOfSoldiers(wave, Draws(draw)));
    }

    /// <summary>
    /// With all four settings at zero the computed size is 0 for any draw, and the result is raised
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(33)]
    public void A_wave_has_at_least_one_soldier_even_with_zero_bounds(int wave)
    {
        var m = new MissionDefinition { WaveSettingsBase = new WaveSettings { MinSoldiersBase = 0, MaxSoldiersBase = 0, MinSoldiersPerWaveIncrease = 0, MaxSoldiersPerWaveIncrease = 0 } };
        Assert.Equal(1, m.GetTotalNumberOfSoldiers(wave, Draws(0f)));
        Assert.Equal(1, m.GetTotalNumberOfSoldiers(wave, Draws(1f)));
    }

    /// <summary>
    /// The start wave itself still has no specialists; wave 6 is the first that can have one.
    /// Unlike the wave size, a low draw is the favourable one here: at wave 6 a draw of 0 gives a
    /// specialist and a draw of 1 gives none.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(5, 0f, 0)]
    [InlineData(6, 0f, 1)]
    [InlineData(6, 1f, 0)]
    [InlineData(6, 0.5f, 0)]
    [InlineData(9, 0.4f, 1)]
    [InlineData(10, 0.3f, 1)]
    [InlineData(30, 1f, 3)]
    public void Specialists_start_after_their_wave(int wave, float draw, int expected)
    {
        Assert.Equal(expected, new MissionDefinition { StartSpawnSpecialistsWave = 5 }.GetNumberOfSpecialistSoldiers(wave, Draws(draw)));
    }

    /// <summary>
    /// The chance grows by 0.01 for each wave after wave 10, and a vehicle comes when the draw is
    /// below it. Wave 60 has a chance of 0.5, so 0.49 brings one and 0.51 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(10, 0f, 0)]   // chance 0 at the start wave, even with a draw of 0
    [InlineData(11, 0f, 1)]
    [InlineData(11, 0.011f, 0)]
    [InlineData(60, 0.49f, 1)]
    [InlineData(60, 0.51f, 0)]
    [InlineData(110, 1f, 1)]  // certain 100 waves on, even on the top draw
    [InlineData(111, 1f, 1)]
    public void Vehicles_come_with_a_growing_chance_after_their_wave(int wave, float draw, int expected)
    {
        var m = new MissionDefinition { VehicleTypes = new[] { new VehicleDefinition { Name = "Tank", Nationalities = new[] { Red } } } };
        Assert.Equal(expected, m.GetNumberOfVehicles(wave, Draws(draw)));
    }

    /// <summary>
    /// The settings make a vehicle certain from wave 1 on and the draw is the most favourable, so
    /// only the empty list of types can keep the count at 0.
    /// </summary>
    [Fact]
    public void A_mission_without_vehicle_types_never_has_a_vehicle()
    {
        var m = new MissionDefinition { VehicleChancePerWaveIncrease = 1, StartSpawnVehiclesWave = 0 };
        for (int w = 0; w < 200; w++) Assert.Equal(0, m.GetNumberOfVehicles(w, Draws(0f)));
    }

    /// <summary>
    /// Only types that list the nation take part, so Blue gets B and C but not A. If none remains,
    /// the result is null.
    /// </summary>
    [Fact]
    public void Vehicle_types_are_drawn_among_the_nation_s_own()
    {
        var a = new VehicleDefinition { Name = "A", Nationalities = new[] { Red } };
        var b = new VehicleDefinition { Name = "B", Nationalities = new[] { Blue } };
        var c = new VehicleDefinition { Name = "C", Nationalities = new[] { Red, Blue } };
        var m = new MissionDefinition { VehicleTypes = new[] { a, b, c } };
        var random = new GameRandom(6);
        var seen = new HashSet<VehicleDefinition>();
        for (int i = 0; i < 200; i++) seen.Add(m.GetRandomVehicleType(Blue, random)!);
        Assert.Equal(new[] { "B", "C" }, seen.Select(v => v.Name).OrderBy(n => n));
        Assert.Null(new MissionDefinition { VehicleTypes = new[] { a } }.GetRandomVehicleType(Blue, random));
    }

    private static readonly FenwoldDevelopment.TopDownGame.SoldierRole A = new() { Name = "A" }, B = new() { Name = "B" }, C = new() { Name = "C" }, D = new() { Name = "D" };
    private static readonly WeaponDefinition Grenade = new() { Name = "Grenade" };

    /// <summary>
    /// Running sums of the weights are 0, 2, 2 and 3. The zero weights stand at the start and
    /// between two others, the two places where a wrong comparison would let them through. Each
    /// call builds new entries, so a test may change one without affecting the rest.
    /// </summary>
    private static RoleWeight[] Table() => new[]
    {
        new RoleWeight { Role = A, Weight = 0 },
        new RoleWeight { Role = B, Weight = 2, ChanceToHaveExtraItem = 0.5f, ExtraItems = new() { Grenade } },
        new RoleWeight { Role = C, Weight = 0 },
        new RoleWeight { Role = D, Weight = 1 },
    };

    /// <summary>
    /// The role taken is the first whose running sum is at least s. So 2 still falls to B, while
    /// 2.0001 passes B and also C, whose sum is 2 as well, and reaches D at 3.
    /// </summary>
    [Theory]
    [InlineData(0f, "A")]        // weight 0 is chosen only as the first entry with s exactly 0
    [InlineData(0.0001f, "B")]
    [InlineData(2f, "B")]
    [InlineData(2.0001f, "D")]
    [InlineData(3f, "D")]
    public void Role_choice_by_running_weight(float s, string expected)
    {
        var (log, sink) = Log.InMemory();
        // A draw of 0.9 is above B's chance of 0.5, which keeps the extra item out of this test.
        Assert.Equal(expected, new MissionDefinition().GetRole(Table(), s, Draws(0.9f), out var extra, log)!.Name);
        Assert.Null(extra);
        Assert.Empty(sink.Errors);
    }

    /// <summary>
    /// An s of 3.5 lies above the total of 3, so the loop over the weights finds nothing and the
    /// first role is used with an error in the log. An empty table has no first role and gives
    /// null.
    /// </summary>
    [Fact]
    public void Past_the_total_the_first_role_is_taken_with_an_error_and_an_empty_table_gives_none()
    {
        var (log, sink) = Log.InMemory();
        var m = new MissionDefinition();
        Assert.Same(A, m.GetRole(Table(), 3.5f, Draws(0f), out var extra, log));
        Assert.Null(extra);
        Assert.Equal(new[] { "Something went wrong when selecting role of spawned enemy. w:3 s:3.5" }, sink.Errors);
        Assert.Null(m.GetRole(Array.Empty<RoleWeight>(), 0f, Draws(0f), out _, log));
    }

    /// <summary>
    /// The draw must be below the chance, so 0.5 against 0.5 gets nothing and a chance of 0 fails
    /// even on a draw of 0. A chance of 1 succeeds on a draw of 1 too.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.49f, true)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(1f, 1f, true)]     // a certain extra item comes even on the top draw
    [InlineData(0f, 0f, false)]
    public void Extra_items_come_with_their_chance(float chance, float draw, bool gets)
    {
        var table = Table();
        table[1].ChanceToHaveExtraItem = chance;
        // With s = 1 the role is B, the entry whose chance was changed above.
        new MissionDefinition().GetRole(table, 1f, Draws(draw), out var extra);
        Assert.Equal(gets, extra is { Length: 1 });
    }

    /// <summary>
    /// B has 2 of 3 weight units, so about 6000 of 9000 draws, and D the other 3000. Half of B's
    /// draws carry the extra item, again about 3000. C must not occur at all, whereas A is allowed
    /// a few, since a draw of exactly 0 selects it.
    /// </summary>
    [Fact]
    public void Drawn_roles_follow_the_weights_and_never_pick_a_zero_weight()
    {
        var m = new MissionDefinition();
        var random = new GameRandom(21);
        var counts = new Dictionary<string, int>();
        int withExtra = 0;
        for (int i = 0; i < 9000; i++)
        {
            var role = m.DrawRole(Table(), random, out var extra)!;
            counts[role.Name] = counts.GetValueOrDefault(role.Name) + 1;
            if (extra is not null) withExtra++;
        }
        Assert.False(counts.ContainsKey("C"));
        Assert.True(counts.GetValueOrDefault("A") < 5);
        Assert.InRange(counts["B"], 5700, 6300);
        Assert.InRange(counts["D"], 2700, 3300);
        Assert.InRange(withExtra, 2700, 3300);
    }

    /// <summary>
    /// At wave 20 the bounds are 2 and 3. Rounding splits the range between them in half, so the
    /// mean is close to 2.5.
    /// </summary>
    [Fact]
    public void Wave_sizes_spread_evenly_between_their_bounds()
    {
        var m = new MissionDefinition();
        var random = new GameRandom(8);
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            int n = m.GetTotalNumberOfSoldiers(20, random);
            Assert.InRange(n, 2, 3);
            sum += n;
        }
        Assert.InRange(sum / 20000, 2.45, 2.55);
    }

    /// <summary>
    /// The rows fit 0.25 points per wave plus a random part between minus and plus the variance,
    /// which is 0.5 by default. Wave 8 with a middle draw gives 2; wave 1 with 0.75 gives 0.25 +
    /// 0.25 = 0.5. The random part is not scaled by the wave, so the result can be negative.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0)]
    [InlineData(1, 1f, 1)]
    [InlineData(1, 0.75f, 0)]   // 0.5 rounds to even 0
    [InlineData(8, 0.5f, 2)]
    [InlineData(0, 0f, -2)]
    public void Extra_experience_has_an_absolute_random_part(int wave, float draw, int expected)
    {
        var m = new MissionDefinition();
        // With no waves to add, a variance of 1.5 and the lowest draw leave -1.5, a tie that
        // rounds to the even -2.
        if (wave == 0) m.WaveSettingsBase.XpVarianceNormalized = 1.5f;
        Assert.Equal(expected, m.GetExtraXp(wave, Draws(draw)));
    }

    /// <summary>
    /// Each access to Objectives returns a new object, so counting a kill on one leaves the
    /// definition's target at 3.
    /// </summary>
    [Fact]
    public void The_definition_s_objectives_are_a_fresh_copy()
    {
        var m = new MissionDefinition { _objectives = new MissionObjectives { KillSoldiers = 3 } };
        m.Objectives.HandleEnemyKilled();
        Assert.Equal(3, m.Objectives.KillSoldiers);
        Assert.NotSame(m.Objectives, m.Objectives);
    }

    /// <summary>
    /// Creates an instance for Red, along with the clock it was created on. The given targets and
    /// reward are written into the definition first, replacing what a passed def already had there,
    /// because the instance is built from it.
    /// </summary>
    private static MissionInstance Instance(MissionObjectives targets, out FixedClock clock, BonusReward? reward = null, MissionDefinition? def = null)
    {
        def ??= new MissionDefinition { Name = "Test", DisplayName = "Test mission", Background = "Hold.", PointsPerWave = 2, StartingPointsBase = 7 };
        def._objectives = targets;
        def.Reward = reward;
        clock = new FixedClock(new DateTime(2024, 3, 1, 12, 0, 0).Ticks);
        return new MissionInstance(def, Red, new GameRandom(1), clock);
    }

    [Fact]
    public void Objectives_never_go_below_zero()
    {
        var m = Instance(new MissionObjectives { KillSoldiers = 2, PassWaves = 1, DestroyVehicles = 1 }, out _);
        // Five rounds overshoot the targets of 2, 1 and 1. The remaining counts stop at 0 and the
        // done counts stop at the targets, while the mission's own objectives keep the full
        // numbers.
        for (int i = 0; i < 5; i++) { m.HandleEnemyKilled(); m.HandleWavePassed(); m.HandleEnemyVehicleKilled(); }
        Assert.Equal((0, 0, 0), (m.MissionProgress.KillSoldiers, m.MissionProgress.PassWaves, m.MissionProgress.DestroyVehicles));
        Assert.Equal((2, 1, 1), (m.KilledSoldiers, m.PassedWaves, m.DestroyedVehicles));
        Assert.True(m.HasFinishedObjectives);
        Assert.True(m.IsFinished);
        Assert.Equal(2, m.Objectives.KillSoldiers);
    }

    /// <summary>
    /// With no targets nothing remains to be done, so the mission counts as finished from the
    /// start. Failing also finishes a mission, even with open objectives.
    /// </summary>
    [Fact]
    public void A_mission_without_targets_is_finished_at_once_and_has_no_progress_text()
    {
        var m = Instance(new MissionObjectives(), out _);
        Assert.True(m.HasFinishedObjectives);
        Assert.Equal("", m.GetProgress());
        var open = Instance(new MissionObjectives { PassWaves = 2 }, out _);
        Assert.False(open.IsFinished);
        open.DidFail = true;
        Assert.True(open.IsFinished);
    }

    /// <summary>
    /// Exactly 24 hours after creation is still accepted; one second more is too old.
    /// </summary>
    [Theory]
    [InlineData(23 * 3600, false)]
    [InlineData(24 * 3600, false)]
    [InlineData(24 * 3600 + 1, true)]
    public void A_mission_is_too_old_after_strictly_more_than_a_day(int seconds, bool tooOld)
    {
        var m = Instance(new MissionObjectives { PassWaves = 1 }, out var clock);
        Assert.Equal(new DateTime(2024, 3, 1, 12, 0, 0), m.CreateTime);
        clock.Advance(TimeSpan.FromSeconds(seconds));
        Assert.Equal(tooOld, m.IsTooOld(clock));
    }

    /// <summary>
    /// The instance's objectives text keeps the full targets, 10 and 5, even after kills. What is
    /// left, 8 and 4, comes from MissionProgress, and GetProgress shows done against target.
    /// Targets of zero are left out, while the REWARDS heading stays even without a reward.
    /// </summary>
    [Fact]
    public void Texts_of_objectives_progress_and_description()
    {
        var m = Instance(new MissionObjectives { PassWaves = 5, KillSoldiers = 10 }, out _);
        m.HandleEnemyKilled();
        m.HandleEnemyKilled();
        m.HandleWavePassed();
        Assert.Equal("OBJECTIVES\nKills: 10 left\n\nWaves: 5 left\n", m.GetObjectivesText());
        Assert.Equal("OBJECTIVES\nKills: 8 left\n\nWaves: 4 left\n", m.MissionProgress.GetObjectivesText());
        Assert.Equal("Passed 1/5 waves\nKill 2/10 enemy soldiers\n", m.GetProgress());
        Assert.Equal(
            "Test mission\nHold.\n2 points per wave\n7 base starting points\nOBJECTIVES\nPass 5 waves\nKill 10 enemy soldiers\n\nREWARDS\n\n",
            m.GetMissionDescription(Red));
    }

    /// <summary>
    /// Covers the variants of the description: "point" in the singular, an extra line when no staff
    /// officers are lost, and a reward line. The amount is random, so the expected text takes it
    /// from the instance.
    /// </summary>
    [Fact]
    public void Description_with_one_point_no_staff_losses_and_a_reward()
    {
        var role = new FenwoldDevelopment.TopDownGame.SoldierRole { Name = "Sniper", cost = 6 };
        var reward = new SoldierReward { Name = "Snipers", _minAmountWorth = 2, _maxAmountWorth = 2, RewardedSoldier = new[] { role } };
        var def = new MissionDefinition { Name = "T", DisplayName = "Title", Background = "Text", PointsPerWave = 1, StartingPointsBase = 3, DoLoseStaffOfficers = false };
        var m = Instance(new MissionObjectives { DestroyVehicles = 2 }, out _, reward, def);
        Assert.NotNull(m.Reward);
        Assert.Equal("Sniper", m.Reward!.RewardIdentifier);
        Assert.Equal("Soldier", m.Reward.Category);
        Assert.Equal("6", m.Reward.Value);
        Assert.InRange(m.Reward.Amount, 1, 2);   // (0..9 + 2) / 6, rounded up
        Assert.Equal(
            $"Title\nText\n1 point per wave\n3 base starting points\nNo staff officers lost when enemy passes\nOBJECTIVES\nDestroy 2 enemy vehicles\n\nREWARDS\n{m.Reward.Amount} x Sniper\n",
            m.GetMissionDescription(Red));
    }

    /// <summary>
    /// Here an override is matched by the nation's name, unlike a role's display names, which go by
    /// reference: the key is a separate object that is also called "Blue". Without an override the
    /// plain text is used.
    /// </summary>
    [Fact]
    public void Display_texts_match_the_nation_by_name()
    {
        var m = new MissionDefinition
        {
            DisplayName = "Hold the line",
            Background = "Hold.",
            OverrideDisplayNames = new() { new ObjectStringPair { Key = new Nationality { Name = "Blue" }, Value = "Halten" } },
        };
        Assert.Equal("Halten", m.GetDisplayName(Blue));
        Assert.Equal("Hold the line", m.GetDisplayName(Red));
        Assert.Equal("Hold.", m.GetBackground(Blue));
    }

    /// <summary>
    /// The worth is the 2 passed in plus 3 from the equal bounds. Divided by a cost of 0 taken as
    /// 1, that makes 5 items.
    /// </summary>
    [Fact]
    public void Reward_amounts_count_a_free_item_as_costing_one()
    {
        var free = new BuildingDefinition { Name = "Free", _cost = 0 };
        var reward = new FortificationReward { Name = "R", _minAmountWorth = 3, _maxAmountWorth = 3, PossibleBuildings = new[] { free } };
        var r = reward.RandomizeReward(2, Red, new GameRandom(1))!;
        Assert.Equal(5, r.Amount);
        Assert.Equal("5 x Free", r.ToString());
    }

    /// <summary>
    /// The lines run from wave 0 to wave 39, so the index in the list is the wave number.
    /// </summary>
    [Fact]
    public void The_wave_table_has_forty_lines_in_the_authoring_format()
    {
        var lines = new MissionDefinition().GetSoldiersPerWaveLines(Draws(0f));
        Assert.Equal(40, lines.Count);
        Assert.Equal("Wave 0: 1 soldiers, of which 0 specialists 0 vehicles", lines[0]);
        Assert.StartsWith("Wave 39: ", lines[39]);
    }

    /// <summary>
    /// A saved mission carries only the identifier, and its definition stays null until
    /// ResolveDefinition looks it up in the catalogue and keeps it. An identifier the catalogue no
    /// longer knows gives null and the catalogue's warning.
    /// </summary>
    [Fact]
    public void A_loaded_instance_resolves_its_definition_again()
    {
        var (catalogue, log) = TestContent.Catalogue();
        var saved = new MissionInstance { MissionDefinitionIdentifier = "Tank hunters" };
        Assert.Null(saved.MissionDefinition);
        Assert.Same(catalogue.GetMission("Tank hunters"), saved.ResolveDefinition(catalogue));
        Assert.NotNull(saved.MissionDefinition);
        var gone = new MissionInstance { MissionDefinitionIdentifier = "Removed" };
        Assert.Null(gone.ResolveDefinition(catalogue));
        Assert.Contains("could not find mission: Removed. Did you forget to add it to the encyclopedia?", log.Warnings);
    }
}
