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
        return (new GameContext(log, result.Database, Path.GetTempPath(), GameContent.CreateLayers()), sink);
    }

    /// <summary>A bare world of the context (exceptions thrown), with the content's templates and a projectile pool.</summary>
    public static World World(GameContext context)
    {
        var world = new World(new WorldOptions { Context = context, Log = context.Log, Layers = GameContent.CreateLayers(), RethrowExceptions = true });
        world.Services.Set(new Trenchline.Engine.Content.TemplateLibrary(world, context.Content));
        ObjectPool.Of(world);
        return world;
    }

    public static (BattleSimulation Sim, MemoryLogSink Log) Battle(string? mission = null, int seed = 1)
    {
        var (context, log) = Context();
        return (BattleSimulation.Create(context, mission, seed), log);
    }
}
