namespace Trenchline.Engine.Tests;

/// <summary>Small worlds for tests: exceptions rethrown, log captured, the engine's standard systems installed.</summary>
public static class TestWorld
{
    public static (World World, MemoryLogSink Log) Create(int seed = 1)
    {
        var (world, sink) = Bare(seed);
        StandardSystems.Install(world);
        return (world, sink);
    }

    public static World New(int seed = 1) => Create(seed).World;

    /// <summary>A world with nothing installed, for what a scene must install itself.</summary>
    public static (World World, MemoryLogSink Log) Bare(int seed = 1, string name = "")
    {
        var (log, sink) = Log.InMemory();
        return (new World(new WorldOptions { Seed = seed, Log = log, RethrowExceptions = true, Name = name }), sink);
    }
}
