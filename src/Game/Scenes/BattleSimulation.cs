using System.Diagnostics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>A battle run without a window at a fixed step, with counts of what happened.</summary>
public sealed class BattleSimulation
{
    public const float Step = 1f / 60f;

    private readonly Dictionary<string, int> _created = new(StringComparer.Ordinal);
    private readonly CountingLogSink _logged = new();
    private (string Outcome, int Wave, double Time)? _decided;

    public BattleSimulation(World world, BattleScene.Parts parts)
    {
        World = world;
        Parts = parts;
        Count(parts.Player, "player");
        Count(parts.Enemy, "enemy");
        world.Log.AddSink(_logged);
    }

    /// <summary>Errors logged since the battle was built (a component that threw is one).</summary>
    public int Errors => _logged.Errors;

    /// <summary>"victory at wave 12 after 350.0 s", "defeat ...", or "undecided at wave W after T s" while it runs.</summary>
    public string Outcome => _decided is { } d
        ? $"{d.Outcome} at wave {d.Wave} after {d.Time:0.0} s"
        : $"undecided at wave {Parts.Driver.Wave} after {World.Time.Time:0.0} s";

    public bool IsDecided => _decided is not null;

    public World World { get; }
    public BattleScene.Parts Parts { get; }
    public string MissionName => Parts.Driver.Mission?.MissionDefinition?.Name ?? "none";

    /// <summary>Builds a battle of the mission in a fresh world of the context, with <paramref name="crowd"/> extra enemies (counted as created).</summary>
    public static BattleSimulation Create(GameContext context, string? mission, int seed, int crowd = 0)
    {
        var world = context.CreateWorld(seed, name: BattleScene.SceneName);
        var parts = BattleScene.Build(world, mission);
        var sim = new BattleSimulation(world, parts);
        if (crowd > 0) BattleScene.AddCrowd(world, parts, crowd);
        return sim;
    }

    /// <summary>Builds, runs <paramref name="seconds"/> simulated seconds and disposes the world.</summary>
    public static BattleSimulation Run(GameContext context, string? mission, int seed, float seconds, out double wallSeconds, int crowd = 0)
    {
        var sim = Create(context, mission, seed, crowd);
        var clock = Stopwatch.StartNew();
        sim.Advance(seconds);
        wallSeconds = clock.Elapsed.TotalSeconds;
        return sim;
    }

    public void Advance(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        var rules = Parts.Driver.GetComponent<WinLoseConditionManager>();
        for (int i = 0; i < frames; i++)
        {
            World.Step(Step);
            if (_decided is null && rules is not null && rules.IsOver)
                _decided = (rules.IsGameWon ? "victory" : "defeat", Parts.Driver.Wave, World.Time.Time);
        }
    }

    private void Count(TopDownPlayerManager side, string label)
    {
        side.OnActorCreated.Add(obj =>
        {
            _created[label] = _created.GetValueOrDefault(label) + 1;
            string key = label + " " + KindOf(obj);
            _created[key] = _created.GetValueOrDefault(key) + 1;
        });
    }

    private static string KindOf(SceneObject unit)
    {
        var sheet = unit.GetComponent<TopDownCharacterDataBehaviour>();
        if (sheet?.Role is { } role) return role.Name;
        var vehicle = unit.GetComponent<TopDownVehicleActor>();
        return vehicle?.VehicleDefinition?.Name ?? unit.Name;
    }

    public int Created(string side) => _created.GetValueOrDefault(side);

    /// <summary>The summary, one fact a line, the same for the same content, mission, seed and length.</summary>
    public IEnumerable<string> SummaryLines()
    {
        yield return $"mission: {MissionName}";
        yield return $"seed: {World.Seed}";
        yield return $"simulated seconds: {World.Time.Time:0.0}";
        yield return $"waves spawned: {Parts.Driver.Wave}";
        foreach (var (label, side) in new[] { ("player", Parts.Player), ("enemy", Parts.Enemy) })
        {
            yield return $"{label}: created {Created(label)}, alive {side.GetNumberOfAliveTeammates()}";
            var alive = side.Teammates.Where(u => u != null).GroupBy(u => KindOf(u.SceneObject)).ToDictionary(g => g.Key, g => g.Count());
            var kinds = _created.Keys.Where(k => k.StartsWith(label + " ", StringComparison.Ordinal)).Select(k => k[(label.Length + 1)..]).OrderBy(k => k, StringComparer.Ordinal);
            foreach (var kind in kinds)
                yield return $"  {label} {kind}: created {_created[label + " " + kind]}, alive {alive.GetValueOrDefault(kind)}";
        }
        yield return $"reached the goal zone: {Parts.GoalZone.UnitsReached}";
        yield return $"requisition points: {Parts.Buy.Points}";
        yield return $"outcome: {Outcome}";
        yield return $"errors: {Errors}";
    }
}
