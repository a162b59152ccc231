using System.Diagnostics;
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Audio;

namespace Trenchline.Bench;

/// <summary>
/// The battle's own cost: one frame with 300 walking soldiers asking for paths (against the 16.7 ms
/// budget of a 60 fps frame), and how fast the default mission's first 20 waves simulate (against real time).
/// </summary>
public sealed class SimulationBench : IBenchGroup
{
    public string Name => "simulation";

    public void Run(BenchReport report)
    {
        var contentDir = GameContent.FindFolder("content");
        var content = GameContent.Load(contentDir);
        if (!content.Ok) throw new InvalidOperationException("content has problems: " + string.Join("; ", content.Problems));
        var context = new GameContext(new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Error }), content.Database, Path.GetTempPath(), GameContent.CreateLayers());
        GameContent.InstallShared(context, contentOk: true);

        // 300 soldiers walking down the field, five of them planning a new path every frame
        var sim = BattleSimulation.Create(context, null, 3);
        sim.Parts.Driver.StopSpawningEnemies();
        sim.World.Step(BattleSimulation.Step);
        var catalogue = TopDownEncyclopedia.Instance(context);
        var roles = catalogue.Roles.ToList();
        var random = new GameRandom(5);
        var units = new List<TopDownActor>();
        for (int i = 0; i < 300; i++)
        {
            var obj = sim.Parts.Enemy.Spawn(roles[i % roles.Count]);
            if (obj is null) continue;
            obj.Transform.Position = new Vector3(random.Range(-25f, 25f), 0, random.Range(0f, 45f));
            var actor = obj.GetComponent<TopDownActor>()!;
            units.Add(actor);
        }
        foreach (var u in units) u.MoveCommand(new Vector3(u.Transform.Position.X, 0, -47f));
        for (int i = 0; i < 30; i++) sim.World.Step(BattleSimulation.Step);
        int next = 0;
        var frame = new Stopwatch();
        double total = 0;
        const int frames = 300;
        for (int f = 0; f < frames; f++)
        {
            frame.Restart();
            for (int k = 0; k < 5; k++)
            {
                var u = units[next++ % units.Count];
                if (u != null) u.MoveCommand(new Vector3(random.Range(-25f, 25f), 0, random.Range(-40f, 40f)));
            }
            sim.World.Step(BattleSimulation.Step);
            total += frame.Elapsed.TotalMilliseconds;
        }
        report.Figure("simulation frame with 300 walking units", total / frames, "ms", 1000.0 / 60.0);

        // the default mission's first 20 waves, as fast as it goes
        var run = BattleSimulation.Create(context, null, 1);
        float seconds = run.Parts.Driver.WaveTime * 19f + 1f;
        var clock = Stopwatch.StartNew();
        run.Advance(seconds);
        double wall = clock.Elapsed.TotalSeconds;
        report.Figure($"simulation speed, first {run.Parts.Driver.Wave} waves of the default mission", seconds / wall, "simulated s/s", 1.0);
    }
}
