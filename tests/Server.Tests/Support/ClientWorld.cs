using System.Collections;
using System.Diagnostics;
using FenwoldDevelopment.OnlineHighscores;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Engine;

namespace Trenchline.Server.Tests.Support;

/// <summary>
/// A world that runs the game's client routines frame by frame, as the game does, with a bound on the wall
/// clock so a broken service fails a test instead of hanging it.
/// </summary>
public sealed class ClientWorld : IDisposable
{
    private readonly RoutineHost _host;

    public ClientWorld()
    {
        var (log, sink) = Log.InMemory();
        LogSink = sink;
        World = new World(new WorldOptions { Seed = 1, Log = log, RethrowExceptions = true });
        StandardSystems.Install(World);
        _host = World.CreateObject("Client").AddComponent<RoutineHost>();
    }

    public World World { get; }
    public MemoryLogSink LogSink { get; }

    public RestApiService Client(string apiUrl, ILoginTokenStore? logins = null) =>
        new(apiUrl) { Logins = logins ?? new MemoryLoginTokenStore(), Log = World.Log };

    /// <summary>Runs the routine until it ends.</summary>
    public void Run(IEnumerator routine, double maxSeconds = 20)
    {
        var r = _host.StartRoutine(routine);
        StepUntil(() => !r.IsRunning, maxSeconds);
        if (r.Fault is { } f) throw new InvalidOperationException("the routine threw", f);
    }

    public void StepUntil(Func<bool> done, double maxSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds) throw new TimeoutException("the client did not finish in time");
            World.Step(1f / 60f);
            if (!done()) Thread.Sleep(1);
        }
    }

    /// <summary>Runs an operation and gives what reached its two callbacks.</summary>
    public Outcome<T> Call<T>(Func<Action<T>, Action<string>, IEnumerator> operation)
    {
        var o = new Outcome<T>();
        Run(operation(v => { o.Results++; o.Value = v; }, e => { o.Errors++; o.Error = e; }));
        return o;
    }

    public void Dispose() => World.Dispose();

    private sealed class RoutineHost : Component { }
}

/// <summary>What a client operation ended with: its result or its error, and how often each callback ran.</summary>
public sealed class Outcome<T>
{
    public T? Value;
    public string? Error;
    public int Results, Errors;

    public T Ok()
    {
        Assert.True(Errors == 0, "expected a result, got the error: " + Error);
        Assert.Equal(1, Results);
        return Value!;
    }

    public string Failed()
    {
        Assert.Equal(0, Results);
        Assert.Equal(1, Errors);
        return Error!;
    }
}

public static class Scores
{
    /// <summary>Posts a score as a new user and gives the reply.</summary>
    public static ScoreDtoOutput PostNew(this ClientWorld w, RestApiService client, string name, int waves, int rank = 0) =>
        w.Call<ScoreDtoOutput>((ok, err) => client.PutAnonymousUserScore(name, rank, waves, ok, err)).Ok();
}
