using Trenchline.Engine;

namespace Trenchline.Engine.Tests;

/// <summary>Small worlds for tests: exceptions rethrown, log captured.</summary>
public static class TestWorld
{
    public static (World World, MemoryLogSink Log) Create(int seed = 1)
    {
        var (log, sink) = Log.InMemory();
        return (new World(new WorldOptions { Seed = seed, Log = log, RethrowExceptions = true }), sink);
    }

    public static World New(int seed = 1) => Create(seed).World;
}
