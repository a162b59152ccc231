namespace Trenchline.Server.Tests.Support;

/// <summary>
/// The real service on 127.0.0.1 with a free port and a fresh data folder (SQLite and the embedded blob store
/// unless the options say otherwise). Disposing stops it and deletes the folder.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private TestServer(RunningServer server, string dataDirectory, ServerOptions options)
    {
        Server = server;
        DataDirectory = dataDirectory;
        Options = options;
    }

    public RunningServer Server { get; private set; }
    public string DataDirectory { get; }
    public ServerOptions Options { get; }
    public string ApiUrl => Server.ApiUrl;
    public string Address => Server.Address;

    public static async Task<TestServer> StartAsync(Action<ServerOptions>? configure = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trenchline-server-tests", Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { DataDirectory = dir, Urls = "http://127.0.0.1:0", ConsoleLog = false };
        configure?.Invoke(options);
        return new TestServer(await ScoreServer.StartAsync(options), dir, options);
    }

    /// <summary>Stops the service and starts it again on the same data (and the same port).</summary>
    public async Task RestartAsync()
    {
        var port = new Uri(Server.Address).Port;
        await Server.DisposeAsync();
        Options.Urls = $"http://127.0.0.1:{port}";
        Server = await ScoreServer.StartAsync(Options);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
