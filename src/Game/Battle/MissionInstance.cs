/*
 * Tracks one mission from offer to end with two sets of numbers: fixed targets and a copy that
 * counts down as waves pass and enemies fall. The Handle methods lower the copy, the finish tests
 * look for zeros in it, and the passed and killed totals are the difference between the two. The
 * definition is stored by name, so a loaded instance needs ResolveDefinition before
 * MissionDefinition or the full description can use the design.
 */
using System.Text.Json.Serialization;
using Trenchline.Engine;
using Trenchline.Engine.Json;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// One offered or played mission: its definition by identifier, the targets, the progress still open,
/// a drawn reward and when it was created. Saved with the progress.
/// </summary>
public sealed class MissionInstance
{
    public string MissionDefinitionIdentifier { get; set; } = "";
    public MissionObjectives Objectives { get; set; } = new();
    public MissionObjectives MissionProgress { get; set; } = new();
    public RewardInstance? Reward { get; set; }
    public bool DidFail { get; set; }
    public long CreateTimeTicks { get; set; }

    /// <summary>
    /// Null after loading, until ResolveDefinition fills it from the stored identifier.
    /// </summary>
    [NotStored] private MissionDefinition? _missionDefinition;

    public MissionInstance() { }

    public MissionInstance(MissionDefinition missionDefinition, Nationality? playerNation, GameRandom random, ILocalClock clock)
    {
        _missionDefinition = missionDefinition;
        MissionDefinitionIdentifier = missionDefinition.Name;
        Objectives = missionDefinition.Objectives;
        // A second read of the definition's Objectives gives a second copy, so the countdown
        // leaves the targets above untouched; with one shared object, totals such as PassedWaves
        // would stay 0.
        MissionProgress = missionDefinition.Objectives;
        CreateTimeTicks = clock.NowTicks;
        // Reward stays null without a generator, and also when the generator finds no item for the
        // nation.
        if (missionDefinition.Reward is { } generator)
            Reward = generator.RandomizeReward(random.Range(0, 10), playerNation, random);
    }

    /// <summary>The resolved definition, if it has been resolved.</summary>
    [JsonIgnore]
    public MissionDefinition? MissionDefinition => _missionDefinition;

    /// <summary>The cached definition, or the catalogue's (then cached); null with the catalogue's warning when it is gone.</summary>
    public MissionDefinition? ResolveDefinition(TopDownEncyclopedia catalogue)
    {
        if (_missionDefinition is not null) return _missionDefinition;
        // A failed lookup leaves the field null, so a later call asks the catalogue again.
        _missionDefinition = catalogue.GetMission(MissionDefinitionIdentifier);
        return _missionDefinition;
    }

    [JsonIgnore] public bool HasFinishedObjectives => MissionProgress.HasFinishedObjectives;
    /// <summary>
    /// Also true from the start when no target was set, a state that Validate accepts just for
    /// endless missions.
    /// </summary>
    [JsonIgnore] public bool IsFinished => DidFail || HasFinishedObjectives;
    [JsonIgnore] public DateTime CreateTime => new(CreateTimeTicks, DateTimeKind.Local);

    /// <summary>Strictly more than one day old.</summary>
    public bool IsTooOld(ILocalClock clock) => clock.NowTicks - CreateTimeTicks > TimeSpan.TicksPerDay;

    /// <summary>
    /// With a target of 10 waves and 7 still open this gives 3; as the open count stops at 0, the
    /// result cannot climb past the target.
    /// </summary>
    [JsonIgnore] public int PassedWaves => Objectives.PassWaves - MissionProgress.PassWaves;
    [JsonIgnore] public int KilledSoldiers => Objectives.KillSoldiers - MissionProgress.KillSoldiers;
    [JsonIgnore] public int DestroyedVehicles => Objectives.DestroyVehicles - MissionProgress.DestroyVehicles;

    public void HandleWavePassed() => MissionProgress.HandleWavePassed();
    public void HandleEnemyKilled() => MissionProgress.HandleEnemyKilled();
    public void HandleEnemyVehicleKilled() => MissionProgress.HandleVehicleDestroyed();

    public string GetObjectivesText() => Objectives.GetObjectivesText();

    public string GetMissionDescription(Nationality? nation)
    {
        var d = _missionDefinition;
        var text = new System.Text.StringBuilder();
        // The cached field is read without a lookup, so an unresolved instance leaves out title,
        // background and points and starts at the objectives.
        if (d is not null)
        {
            text.Append(d.GetDisplayName(nation)).Append('\n').Append(d.GetBackground(nation)).Append('\n');
            text.Append(d.PointsPerWave).Append(d.PointsPerWave == 1 ? " point per wave\n" : " points per wave\n");
            text.Append(d.StartingPointsBase).Append(" base starting points\n");
            if (!d.DoLoseStaffOfficers) text.Append("No staff officers lost when enemy passes\n");
        }
        text.Append("OBJECTIVES\n");
        if (Objectives.PassWaves > 0) text.Append("Pass ").Append(Objectives.PassWaves).Append(" waves\n");
        if (Objectives.KillSoldiers > 0) text.Append("Kill ").Append(Objectives.KillSoldiers).Append(" enemy soldiers\n");
        if (Objectives.DestroyVehicles > 0) text.Append("Destroy ").Append(Objectives.DestroyVehicles).Append(" enemy vehicles\n");
        // a mission without a reward generator shows an empty reward text rather than failing
        text.Append('\n').Append("REWARDS\n").Append(Reward?.ToString() ?? "").Append('\n');
        return text.ToString();
    }

    public string GetProgress()
    {
        var text = "";
        if (Objectives.PassWaves > 0) text += "Passed " + PassedWaves + "/" + Objectives.PassWaves + " waves\n";
        if (Objectives.KillSoldiers > 0) text += "Kill " + KilledSoldiers + "/" + Objectives.KillSoldiers + " enemy soldiers\n";
        if (Objectives.DestroyVehicles > 0) text += "Destroy " + DestroyedVehicles + "/" + Objectives.DestroyVehicles + " enemy vehicles\n";
        return text;
    }
}
