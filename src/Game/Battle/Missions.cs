/*
 * Holds the design data of a mission and turns a wave number into an enemy force. The sizing
 * methods draw soldiers, specialists, vehicles and extra experience from the wave settings and
 * start waves, while DrawRole picks a role by weight from the table it is given. Random numbers
 * come from the caller's GameRandom, so the order of calls affects the results. MissionObjectives
 * serves both as the fixed targets here and as the countdown of a running mission. Validate guards
 * assumptions of these formulas, such as a WaveIncrease above 0.
 */
using FenwoldTools;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>How wave sizes grow.</summary>
public sealed class WaveSettings
{
    public float TimeBetweenWaves = 30;
    /// <summary>The number of waves per growth step.</summary>
    public int WaveIncrease = 10;
    public float MeanXpPerWave = 0.25f;
    public float XpVarianceNormalized = 0.5f;
    public int MaxNumEnemies = 40;
    public int MinSoldiersBase = 1;
    public float MinSoldiersPerWaveIncrease = 0.5f;
    public int MaxSoldiersBase = 1;
    public float MaxSoldiersPerWaveIncrease = 1;

    /// <summary>
    /// A shallow copy is enough while the fields are plain numbers; a list or other object added
    /// here would be shared between copies.
    /// </summary>
    public WaveSettings Copy() => (WaveSettings)MemberwiseClone();
}

/// <summary>A role of a role table with its weight and its chance of an extra item.</summary>
public sealed class RoleWeight
{
    public SoldierRole? Role;
    /// <summary>
    /// Relative, not a percentage: weights 3 and 1 give shares of 75% and 25%.
    /// </summary>
    public float Weight = 1;
    public float ChanceToHaveExtraItem;
    public List<WeaponDefinition> ExtraItems = new();
}

/// <summary>Mission-specific changes to the player's orders.</summary>
public sealed class AbilityModifiers
{
    /// <summary>The artillery order's cool-down is divided by this.</summary>
    public float ArtyCooldownSpeed = 1;
}

/// <summary>Targets of a mission; in an instance's progress copy they count down to 0.</summary>
public sealed class MissionObjectives
{
    public int PassWaves { get; set; }
    public int KillSoldiers { get; set; }
    public int DestroyVehicles { get; set; }

    public bool HasFinishedObjectives => PassWaves == 0 && KillSoldiers == 0 && DestroyVehicles == 0;

    /// <summary>
    /// A new kind of target must be added here too, or it would be missing from both the targets
    /// and the progress of an instance.
    /// </summary>
    public MissionObjectives GetCopy() => new() { PassWaves = PassWaves, KillSoldiers = KillSoldiers, DestroyVehicles = DestroyVehicles };

    /// <summary>
    /// Stopping at 0 keeps the test for zeros valid when more enemies fall than were asked for: 1
    /// becomes 0 and then stays 0. A kind without a target starts at 0 and does not hold up the
    /// finish.
    /// </summary>
    public void HandleEnemyKilled() => KillSoldiers = Math.Max(0, KillSoldiers - 1);
    public void HandleWavePassed() => PassWaves = Math.Max(0, PassWaves - 1);
    public void HandleVehicleDestroyed() => DestroyVehicles = Math.Max(0, DestroyVehicles - 1);

    public string GetObjectivesText() =>
        "OBJECTIVES\n"
        + (KillSoldiers > 0 ? "Kills: " + KillSoldiers + " left" : "") + "\n"
        + (DestroyVehicles > 0 ? "Vehicles: " + DestroyVehicles + " left" : "") + "\n"
        + (PassWaves > 0 ? "Waves: " + PassWaves + " left" : "") + "\n";
}

/// <summary>A mission's design: its waves, points, objectives, reward and the formulas that size each wave.</summary>
public sealed class MissionDefinition : ContentAsset
{
    public string DisplayName = "";
    public List<ObjectStringPair> OverrideDisplayNames = new();
    public string Background = "";
    public List<ObjectStringPair> OverrideBackgrounds = new();
    /// <summary>An endless mission has no victory; it runs until defeat.</summary>
    public bool IsEndless = true;
    public bool DoGenerateHighScore;
    public MissionObjectives _objectives = new();
    public BonusReward? Reward;
    public int StartingPointsBase = 7;
    public int PointsPerWave = 1;
    public bool DoLoseStaffOfficers = true;
    /// <summary>Specialists appear only in waves after this one.</summary>
    public int StartSpawnSpecialistsWave = 5;
    /// <summary>Vehicles appear only in waves after this one.</summary>
    public int StartSpawnVehiclesWave = 10;
    public float VehicleChancePerWaveIncrease = 0.01f;
    public List<SoldierRole> StartingSoldiers = new();
    public WaveSettings WaveSettingsBase = new();
    public VehicleDefinition[] VehicleTypes = Array.Empty<VehicleDefinition>();
    public RoleWeight[] BasicSoldierRoles = Array.Empty<RoleWeight>();
    public RoleWeight[] SpecialistSoldierRoles = Array.Empty<RoleWeight>();
    public AbilityModifiers AbilityMods = new();

    /// <summary>A fresh copy on every read, so no caller can change the definition.</summary>
    public MissionObjectives Objectives => _objectives.GetCopy();

    public int GetTotalNumberOfSoldiers(int wave, GameRandom random)
    {
        var s = WaveSettingsBase;
        // The lower bound grows a little with each wave because a float is divided, while the
        // upper one divides whole numbers and so jumps once per WaveIncrease waves. With the
        // defaults, wave 25 gives 1 + 25 * 0.5 / 10 = 2.25 and 1 + 1 * 2 = 3, so 2 or 3 soldiers
        // after rounding.
        float low = s.MinSoldiersBase + wave * s.MinSoldiersPerWaveIncrease / s.WaveIncrease;
        float high = s.MaxSoldiersBase + s.MaxSoldiersPerWaveIncrease * (wave / s.WaveIncrease);
        return MathX.RoundToInt(MathF.Max(1f, random.Range(low, high)));
    }

    public int GetNumberOfSpecialistSoldiers(int wave, GameRandom random)
    {
        if (wave <= StartSpawnSpecialistsWave) return 0;
        // Whole-number division again: the upper bound is 3 for waves 30 to 39 at the default step
        // of 10. The draw is independent of the soldier total.
        return MathX.RoundToInt(MathF.Max(0f, random.Range(1f, wave / WaveSettingsBase.WaveIncrease)));
    }

    public int GetNumberOfVehicles(int wave, GameRandom random)
    {
        if (VehicleTypes.Length == 0) return 0;
        // The chance is still 0 at the start wave itself and grows from there: with the defaults
        // wave 10 gives 0 and wave 35 gives 0.01 * 25 = 0.25. One call yields one vehicle at the
        // most.
        float chance = wave >= StartSpawnVehiclesWave ? VehicleChancePerWaveIncrease * (wave - StartSpawnVehiclesWave) : 0f;
        return random.Chance(chance) ? 1 : 0;
    }

    /// <summary>
    /// Counts the types open to the nation, draws a number below that count, then walks the array
    /// again to the match with that number. Null when no type fits the nation.
    /// </summary>
    public VehicleDefinition? GetRandomVehicleType(Nationality nationality, GameRandom random)
    {
        int count = VehicleTypes.Count(v => v.Nationalities.Contains(nationality));
        if (count == 0) return null;
        int i = random.Range(0, count);
        foreach (var v in VehicleTypes)
        {
            if (!v.Nationalities.Contains(nationality)) continue;
            // The counter drops only on a match: with fits at indexes 1 and 3 and a draw of 1,
            // index 1 lowers it to 0 and index 3 is returned.
            if (i-- == 0) return v;
        }
        return null;
    }

    public static float TotalWeight(RoleWeight[] roles) => roles.Sum(r => r.Weight);

    /// <summary>
    /// The role whose running weight sum first reaches <paramref name="s"/> (drawn by the caller in [0, total]).
    /// A chosen entry then gets its extra items with its chance. Past the total: an error and the first role;
    /// an empty table gives none, so the spawner skips that soldier.
    /// </summary>
    public SoldierRole? GetRole(RoleWeight[] roles, float s, GameRandom random, out WeaponDefinition[]? extraItem, Log? log = null)
    {
        extraItem = null;
        float sum = 0f;
        foreach (var entry in roles)
        {
            sum += entry.Weight;
            // Each entry owns a stretch as long as its weight: with weights 3 and 1, s = 2 takes
            // the first role and s = 3.5 the second. Including the bound lets a draw equal to the
            // sum still find a role.
            if (s <= sum)
            {
                // The whole list is given, not one item drawn from it, and as a copy, so a caller
                // who changes the array leaves the definition alone.
                if (random.Chance(entry.ChanceToHaveExtraItem)) extraItem = entry.ExtraItems.ToArray();
                return entry.Role;
            }
        }
        // Reached with an empty table, and possibly by rounding: LINQ's Sum adds floats in double
        // precision and rounds once, whereas the running sum rounds at each step, so a draw close
        // to the total can lie just past it.
        log?.Error("Something went wrong when selecting role of spawned enemy. w:" + TextFormat.Number(sum) + " s:" + TextFormat.Number(s));
        return roles.Length > 0 ? roles[0].Role : null;
    }

    /// <summary>Draws s over the table's total weight and picks the role.</summary>
    public SoldierRole? DrawRole(RoleWeight[] roles, GameRandom random, out WeaponDefinition[]? extraItem, Log? log = null) =>
        GetRole(roles, random.Range(0f, TotalWeight(roles)), random, out extraItem, log);

    /// <summary>Extra experience of an enemy soldier of the wave; may be 0 or negative (then none is given).</summary>
    public int GetExtraXp(int wave, GameRandom random)
    {
        var s = WaveSettingsBase;
        float u = random.Range(0f, 1f);
        // 2u - 1 turns the draw into -1 to 1, so the spread is as wide in late waves as in early
        // ones. At the defaults wave 20 gives 5 plus or minus 0.5, and wave 1 gives -0.25 to 0.75
        // before rounding.
        return MathX.RoundToInt(wave * s.MeanXpPerWave + s.XpVarianceNormalized * (2f * u - 1f));
    }

    public string GetDisplayName(Nationality? nation) => Override(OverrideDisplayNames, nation) ?? DisplayName;

    public string GetBackground(Nationality? nation) => Override(OverrideBackgrounds, nation) ?? Background;

    // mission texts match the nation by asset name
    private static string? Override(List<ObjectStringPair> overrides, Nationality? nation)
    {
        if (nation is null) return null;
        foreach (var o in overrides) if (o.Key is not null && o.Key.Name == nation.Name) return o.Value;
        return null;
    }

    /// <summary>The authoring table: for waves 0 to 39, "Wave N: T soldiers, of which S specialists V vehicles".</summary>
    public List<string> GetSoldiersPerWaveLines(GameRandom random)
    {
        var lines = new List<string>(40);
        for (int wave = 0; wave < 40; wave++)
        {
            // These are live draws, so the table is a sample that can differ from call to call,
            // and making it moves the given random source on.
            int total = GetTotalNumberOfSoldiers(wave, random);
            int specialists = GetNumberOfSpecialistSoldiers(wave, random);
            int vehicles = GetNumberOfVehicles(wave, random);
            lines.Add("Wave " + wave + ": " + total + " soldiers, of which " + Math.Min(total, specialists) + " specialists " + vehicles + " vehicles");
        }
        return lines;
    }

    public void DebugLogSoldiersPerWave(Log log, GameRandom random)
    {
        foreach (var line in GetSoldiersPerWaveLines(random)) log.Info(line);
    }

    public override void Validate(ContentReport report)
    {
        var s = WaveSettingsBase;
        report.Check(!string.IsNullOrWhiteSpace(DisplayName), nameof(DisplayName), "a mission needs a title");
        report.Check(!string.IsNullOrWhiteSpace(Background), nameof(Background), "a mission needs a briefing");
        report.Check(s.TimeBetweenWaves > 0, "WaveSettingsBase.TimeBetweenWaves", "must be positive");
        // A zero here would make the whole-number divisions in the sizing methods throw.
        report.Check(s.WaveIncrease > 0, "WaveSettingsBase.WaveIncrease", "must be positive (wave sizes divide by it)");
        report.Check(s.MaxNumEnemies >= 1, "WaveSettingsBase.MaxNumEnemies", "must be at least 1");
        report.Check(s.MinSoldiersBase >= 0 && s.MaxSoldiersBase >= 0, "WaveSettingsBase.MinSoldiersBase", "wave sizes cannot be negative");
        report.Check(s.MinSoldiersPerWaveIncrease >= 0 && s.MaxSoldiersPerWaveIncrease >= 0, "WaveSettingsBase.MinSoldiersPerWaveIncrease", "wave growth cannot be negative");
        report.Check(s.MinSoldiersBase <= s.MaxSoldiersBase, "WaveSettingsBase.MinSoldiersBase", "needs MinSoldiersBase <= MaxSoldiersBase");
        report.Check(s.MeanXpPerWave >= 0 && s.XpVarianceNormalized >= 0, "WaveSettingsBase.MeanXpPerWave", "experience settings cannot be negative");
        report.Check(StartSpawnSpecialistsWave >= 0 && StartSpawnVehiclesWave >= 0, nameof(StartSpawnSpecialistsWave), "start waves cannot be negative");
        report.Check(VehicleChancePerWaveIncrease >= 0, nameof(VehicleChancePerWaveIncrease), "cannot be negative");
        report.Check(StartingPointsBase >= 0 && PointsPerWave >= 0, nameof(StartingPointsBase), "points cannot be negative");
        report.Check(_objectives.PassWaves >= 0 && _objectives.KillSoldiers >= 0 && _objectives.DestroyVehicles >= 0, nameof(_objectives), "targets cannot be negative");
        report.Check(IsEndless || !_objectives.HasFinishedObjectives, nameof(_objectives), "a mission that is not endless needs at least one target, or it is won before it starts");
        report.Check(StartingSoldiers.Count > 0, nameof(StartingSoldiers), "the player needs soldiers at the start");
        report.Check(StartingSoldiers.All(r => r is not null), nameof(StartingSoldiers), "empty entry");
        report.Check(AbilityMods.ArtyCooldownSpeed > 0, "AbilityMods.ArtyCooldownSpeed", "must be positive (the cool-down is divided by it)");
        report.Check(VehicleTypes.All(v => v is not null), nameof(VehicleTypes), "empty entry");
        CheckTable(report, nameof(BasicSoldierRoles), BasicSoldierRoles);
        // specialists are drawn from the first wave after StartSpawnSpecialistsWave on
        CheckTable(report, nameof(SpecialistSoldierRoles), SpecialistSoldierRoles);
        // Override compares names alone, so a key of another type that shares a nation's name
        // would match in play; the type is therefore checked here.
        for (int i = 0; i < OverrideDisplayNames.Count; i++)
            report.Check(OverrideDisplayNames[i].Key is Nationality, $"OverrideDisplayNames[{i}].Key", "the key must be a nation");
        for (int i = 0; i < OverrideBackgrounds.Count; i++)
            report.Check(OverrideBackgrounds[i].Key is Nationality, $"OverrideBackgrounds[{i}].Key", "the key must be a nation");
    }

    private static void CheckTable(ContentReport report, string field, RoleWeight[] roles)
    {
        if (!report.Check(roles.Length > 0, field, "a role table cannot be empty")) return;
        for (int i = 0; i < roles.Length; i++)
        {
            var r = roles[i];
            string f = $"{field}[{i}]";
            report.Check(r.Role is not null, f + ".Role", "needs a role");
            // A NaN weight would spoil the running sum in GetRole, as every later comparison with
            // it is false.
            report.Check(r.Weight >= 0 && float.IsFinite(r.Weight), f + ".Weight", "a weight is a number of at least 0");
            report.Check(r.ChanceToHaveExtraItem is >= 0 and <= 1, f + ".ChanceToHaveExtraItem", "is a chance from 0 to 1");
            report.Check(r.ChanceToHaveExtraItem == 0 || r.ExtraItems.Count > 0, f + ".ExtraItems", "a chance of an extra item needs items");
        }
        // Single weights may be 0, but with a total of 0 the draw is 0 as well and GetRole would
        // take the first role every time.
        report.Check(TotalWeight(roles) > 0, field, "the weights must add up to more than 0");
    }
}
