/*
 * Starts the service with dotnet and learns its address from the line it prints once it listens.
 * Start blocks until that line arrives, the process exits or 60 seconds pass, so a returned
 * instance has a usable Address even when the port was left as 0.
 */
using System.Diagnostics;

namespace Trenchline.Server.Tests.Support;

/// <summary>The service as a child process (the built Trenchline.Server.dll), so a test can kill it outright.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string address)
    {
        _process = process;
        Address = address;
    }

    public string Address { get; }
    public string ApiUrl => Address + "/api/user/";

    public static ServerProcess Start(string dataDirectory, string urls = "http://127.0.0.1:0")
    {
        var dll = typeof(ScoreServer).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", dataDirectory, "--urls", urls }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            const string ready = "server: listening on ";
            // The Try forms matter because output and exit are reported independently: an exit
            // after the address is known must not throw here.
            if (e.Data?.StartsWith(ready, StringComparison.Ordinal) == true) listening.TrySetResult(e.Data[ready.Length..]);
        };
        // An early exit makes the Wait below throw at once instead of using up the full minute.
        p.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the service exited before it listened"));
        p.EnableRaisingEvents = true;
        p.BeginOutputReadLine();
        // Nobody reads the errors, but the redirected pipe must be drained or a full one would
        // block the service.
        p.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            p.Kill(true);
            throw new TimeoutException("the service did not start");
        }
        return new ServerProcess(p, listening.Task.Result);
    }

    /// <summary>Ends the process at once (SIGKILL): no shutdown, no flush.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        // Waiting for the exit lets a test start another process on the same data without
        // overlapping this one.
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        // Kill returns early for a process that has ended, so a test may kill first and dispose
        // later.
        Kill();
        _process.Dispose();
    }
}
