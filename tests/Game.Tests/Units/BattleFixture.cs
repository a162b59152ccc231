using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Game.Tests.Battle;

namespace Trenchline.Game.Tests.Units;

/// <summary>Battles on the real content in fresh contexts (each test its own content copy, log and layers).</summary>
public static class BattleFixture
{
    public static (GameContext Context, MemoryLogSink Log) Context()
    {
        var result = GameContent.Load(TestContent.ContentFolder());
        Assert.True(result.Ok, string.Join("\n", result.Problems));
        var (log, sink) = Log.InMemory();
        var context = new GameContext(log, result.Database, Path.GetTempPath(), GameContent.CreateLayers());
        TestContent.InstallShared(context);
        return (context, sink);
    }

    /// <summary>A world of the context with the game's layers and the shared instances units need; with <paramref name="pooled"/> projectiles are reused as in a battle.</summary>
    public static World World(GameContext context, bool pooled = false)
    {
        var world = new World(new WorldOptions { Context = context, Log = context.Log, Layers = GameContent.CreateLayers(), RethrowExceptions = true });
        BattleServices.Install(world);
        if (pooled) ObjectPool.Install(world);
        return world;
    }

    public static (BattleSimulation Sim, MemoryLogSink Log) Battle(string? mission = null, int seed = 1)
    {
        var (context, log) = Context();
        return (BattleSimulation.Create(context, mission, seed), log);
    }
}
