using System.Diagnostics;
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;

namespace Trenchline.Bench;

/// <summary>
/// The battle's own cost: a step of a 600-unit fight and of 300 walking soldiers asking for paths (against
/// the 16.7 ms budget of a 60 fps frame), the bytes a fighting step allocates (against the spawning steps),
/// one soldier's spawn (against a plain deep copy of its objects by reflection), and how fast the default
/// mission's first 20 waves simulate (against real time).
/// </summary>
public sealed class SimulationBench : IBenchGroup
{
    public string Name => "simulation";
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public void Run(BenchReport report)
    {
        var contentDir = GameContent.FindFolder("content");
        var content = GameContent.Load(contentDir);
        if (!content.Ok) throw new InvalidOperationException("content has problems: " + string.Join("; ", content.Problems));
        var context = new GameContext(new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Error }), content.Database, Path.GetTempPath(), GameContent.CreateLayers());
        GameContent.InstallShared(context, contentOk: true);

        Fight(report, context);
        Walk(report, context);
        Spawn(report, context);

        // the default mission's first 20 waves, as fast as it goes
        var run = BattleSimulation.Create(context, null, 1);
        float seconds = run.Parts.Driver.WaveTime * 19f + 1f;
        var clock = Stopwatch.StartNew();
        run.Advance(seconds);
        double wall = clock.Elapsed.TotalSeconds;
        report.Figure($"simulation speed, first {run.Parts.Driver.Wave} waves of the default mission", seconds / wall, "simulated s/s", 1.0);
    }

    /// <summary>
    /// 300 a side, every role of both nations and a few vehicles each, the two lines 15 to 40 m apart and the
    /// enemy walking in: they find targets, aim, shoot, throw grenades, get pinned and die.
    /// </summary>
    private static void Fight(BenchReport report, GameContext context)
    {
        const int warmUp = 120, measured = 600, perSide = 300, vehiclesPerSide = 6;
        var sim = BattleSimulation.Create(context, null, 7);
        sim.Parts.Driver.StopSpawningEnemies();
        var world = sim.World;
        world.Step(BattleSimulation.Step);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var roles = TopDownEncyclopedia.Instance(context).Roles.ToList();
        var random = new GameRandom(11);
        var vehicles = context.Content.All<VehicleDefinition>().ToList();
        var parts = sim.Parts;
        for (int i = 0; i < perSide - vehiclesPerSide; i++)
        {
            var mine = parts.Buy.Spawn(roles[i % roles.Count]);
            if (mine is not null) mine.Transform.Position = new Vector3(random.Range(-26f, 26f), 0, random.Range(-34f, -26f));
            parts.Driver.SpawnSoldier(roles[(i + 3) % roles.Count], new Vector3(random.Range(-26f, 26f), 0, random.Range(-12f, 8f)));
        }
        foreach (var (side, z, facing) in new[] { (parts.Player, -30f, Vector3.UnitZ), (parts.Enemy, 2f, -Vector3.UnitZ) })
        {
            var own = vehicles.Where(v => v.Nationalities.Contains(side.nationality!)).ToList();
            for (int i = 0; i < vehiclesPerSide && own.Count > 0; i++)
            {
                var v = side.SpawnVehicle(parts.Driver._tankTemplate!, own[i % own.Count]);
                SetLayer(v, side.SceneObject.Layer);
                v.Transform.Position = new Vector3(-20f + 8f * i, 0, z);
                v.Transform.Rotation = MathX.LookRotation(facing);
                var actor = v.GetComponent<TopDownActor>()!;
                actor.IsOnPlayerTeam = side == parts.Player;
                if (side == parts.Enemy) actor.MoveCommand(new Vector3(v.Transform.Position.X, 0, parts.Field.GoalZoneZ - 3f));
            }
        }
        for (int i = 0; i < warmUp; i++) world.Step(BattleSimulation.Step);
        double spawnBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)warmUp;

        long start = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++) world.Step(BattleSimulation.Step);
        double ms = clock.Elapsed.TotalMilliseconds / measured;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)measured;
        report.Figure("simulation.step600", ms, "ms", FrameBudgetMs);
        report.Figure("simulation.alloc600", bytes, "bytes/step", spawnBytes);
        world.Dispose();
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayer(child.SceneObject, layer);
    }

    /// <summary>300 soldiers walking down the field, five of them planning a new path every step.</summary>
    private static void Walk(BenchReport report, GameContext context)
    {
        var sim = BattleSimulation.Create(context, null, 3);
        sim.Parts.Driver.StopSpawningEnemies();
        sim.World.Step(BattleSimulation.Step);
        var roles = TopDownEncyclopedia.Instance(context).Roles.ToList();
        var random = new GameRandom(5);
        var units = new List<TopDownActor>();
        for (int i = 0; i < 300; i++)
        {
            var obj = sim.Parts.Enemy.Spawn(roles[i % roles.Count]);
            if (obj is null) continue;
            obj.Transform.Position = new Vector3(random.Range(-25f, 25f), 0, random.Range(0f, 45f));
            units.Add(obj.GetComponent<TopDownActor>()!);
        }
        foreach (var u in units) u.MoveCommand(new Vector3(u.Transform.Position.X, 0, -47f));
        for (int i = 0; i < 30; i++) sim.World.Step(BattleSimulation.Step);
        int next = 0;
        const int frames = 300;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            for (int k = 0; k < 5; k++)
            {
                var u = units[next++ % units.Count];
                if (EngineObject.Exists(u)) u.MoveCommand(new Vector3(random.Range(-25f, 25f), 0, random.Range(-40f, 40f)));
            }
            sim.World.Step(BattleSimulation.Step);
        }
        report.Figure("simulation.step300", clock.Elapsed.TotalMilliseconds / frames, "ms", FrameBudgetMs);
        sim.World.Dispose();
    }

    /// <summary>One rifleman from the soldier template with his weapon and equipment, against copying the same objects by plain reflection.</summary>
    private const double WarmUpSeconds = 1.0, TimedSeconds = 1.0;

    private static void Spawn(BenchReport report, GameContext context)
    {
        var sim = BattleSimulation.Create(context, null, 4);
        sim.Parts.Driver.StopSpawningEnemies();
        var world = sim.World;
        world.Step(BattleSimulation.Step);
        var role = TopDownEncyclopedia.Instance(context).Roles.First();
        var side = sim.Parts.Enemy;
        var sample = side.Spawn(role)!; // the first spawn of the kind builds what later ones reuse
        const int batch = 50;
        var made = new List<SceneObject>(batch);
        void Round()
        {
            for (int i = 0; i < batch; i++) made.Add(side.Spawn(role)!);
        }
        void Clear()
        {
            foreach (var o in made)
            {
                side.RemoveTeammate(o.GetComponent<TopDownActor>()!); // leaves the side as a fallen soldier does, so the registry lets go of him
                world.DestroyNow(o);
            }
            made.Clear();
            world.Step(BattleSimulation.Step);
        }
        // both sides of the comparison are timed once the runtime has compiled them fully: it does so for code
        // that has run for a while, so each first runs for a second untimed
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmUpSeconds) { Round(); Clear(); }
        // then a second of spawning timed, as long as the copy is timed, so that the collections the spawns
        // cause count in proportion rather than by where one happens to fall
        double spawnMs = 0;
        int spawned = 0;
        while (spawnMs < TimedSeconds * 1000.0)
        {
            var clock = Stopwatch.StartNew();
            Round();
            spawnMs += clock.Elapsed.TotalMilliseconds;
            spawned += batch;
            Clear();
        }
        double spawnUs = spawnMs * 1000.0 / spawned;

        var components = sample.GetComponentsInChildren<Component>(includeInactive: true);
        warm.Restart();
        while (warm.Elapsed.TotalSeconds < WarmUpSeconds) ReflectionCopy.Copy(components);
        double copyUs = 1e6 / BenchReport.PerSecond(() => ReflectionCopy.Copy(components), seconds: TimedSeconds, batch: 10);
        report.Figure("simulation.spawn", spawnUs, "us", copyUs);
        world.Dispose();
    }
}
