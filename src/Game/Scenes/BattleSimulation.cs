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
        // the ground before the first frame, to check that the battle gives it back whole
        if (world.Services.TryGet<Trenchline.Engine.Terrain.TerrainBehaviour>(out var terrain) && terrain.HasData)
        {
            _terrain = terrain.Data;
            _startHeights = terrain.Data.GetAllHeights();
        }
    }

    private readonly Trenchline.Engine.Terrain.TerrainData? _terrain;
    private readonly float[,]? _startHeights;

    /// <summary>The fortification lines of the battle so far ("works: ...", "trench: ...").</summary>
    public IEnumerable<string> WorksLines() => WorksReport.Lines(World);

    /// <summary>Closes the battle (the scene ends) and tells whether the ground is as it was before the first frame.</summary>
    public string Close()
    {
        if (!World.IsDisposed) World.Dispose();
        return _terrain is null || _startHeights is null ? "terrain: restored=yes max-diff=0" : WorksReport.TerrainLine(_terrain, _startHeights);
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

    /// <summary>Runs before every step (an input script sets the frame's input here).</summary>
    public Action<World>? BeforeStep { get; set; }

    public void Advance(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        var rules = Parts.Driver.GetComponent<WinLoseConditionManager>();
        for (int i = 0; i < frames; i++)
        {
            BeforeStep?.Invoke(World);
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

    /// <summary>"economy: earned=E spent=S points=P free-used=F soldiers=B weapons=W pulled-back=K manpower=M team=N/C".</summary>
    public string EconomyLine()
    {
        var buy = Parts.Buy;
        int weapons = Parts.Buying?.Armoury.WeaponsBought ?? 0;
        int cap = Parts.Buying?.Soldiers.GetMaxNumSoldiers() ?? 0;
        int manpower = World.Context is { } c && c.Services.TryGet<DataManager>(out var data) ? data.CurrentManpower : 0;
        return $"economy: earned={buy.PointsEarned} spent={buy.PointsSpent} points={buy.NumPoints} free-used={buy.FreeItemsUsed} soldiers={buy.SoldiersBought} " +
               $"weapons={weapons} pulled-back={buy.SoldiersPulledBack} manpower={manpower} team={Parts.Player.Teammates.Count}/{cap}";
    }

    /// <summary>"selection: selected=S deselected=D moves=M": selection and deselection events, and the arrows' move orders.</summary>
    public static string SelectionLine(OrderParts orders) =>
        $"selection: selected={orders.Selection.SelectionsRaised} deselected={orders.Selection.DeselectionsRaised} moves={orders.Moves.Moves}";

    /// <summary>"orders: concentrate=A pullback=B artillery=C taunt=T supplies=E disrupt=F retreat=G refused=R".</summary>
    public static string OrdersLine(UIGiveOrders o) =>
        $"orders: concentrate={o.Concentrated} pullback={o.PulledBack} artillery={o.ArtilleryCalls} taunt={o.Taunts} supplies={o.SupplyCalls} " +
        $"disrupt={o.Disruptions} retreat={o.Retreats} refused={o.Refused}";

    /// <summary>"crates: dropped=D player=P enemy=E": supply crates dropped, taken by the player's soldiers and captured by the enemy.</summary>
    public static string CratesLine(CrateManagerBehaviour c) =>
        $"crates: dropped={c.CratesDropped} player={c.PickedUpByPlayer} enemy={c.CapturedByEnemy}";

    /// <summary>"commander: sandbags=S charges=C cancelled=X": the enemy commander's sandbag blueprints and charges planned, and blueprints given up.</summary>
    public static string CommanderLine(EnemyUnitAi c) =>
        $"commander: sandbags={c.SandbagsPlanned} charges={c.ChargesPlanned} cancelled={c.Cancelled}";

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
        yield return EconomyLine();
        if (Parts.Orders is { } orders)
        {
            yield return SelectionLine(orders);
            yield return OrdersLine(orders.Orders);
            yield return CratesLine(orders.Crates);
        }
        if (EnemyUnitAi.Instance(World) is { } commander) yield return CommanderLine(commander);
        yield return $"outcome: {Outcome}";
        yield return $"errors: {Errors}";
    }
}
