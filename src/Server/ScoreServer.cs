/*
 * Assembles the score service, starts it and routes its requests. StartAsync opens the score
 * store, prepares the blob store and then starts Kestrel, in that order, and releases the score
 * store if a later step fails. Dispatch receives each request and passes it by path prefix to
 * UserApi or, when the service keeps the blobs itself, to the embedded blob store. The
 * RunningServer that comes back owns the web application and the score store until it is disposed.
 */
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using QuarrendaleWebBackend.Application;
using Trenchline.Server.Blobs;
using Trenchline.Server.Storage;

namespace Trenchline.Server;

/// <summary>A started service: where it listens and what it keeps its data in. Disposing it stops it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private bool _stopped;

    internal RunningServer(WebApplication app, string address, ScoreStore store, ISaveSlotStore slots, string dataDirectory)
    {
        _app = app;
        Address = address;
        Store = store;
        BlobStoreDescription = slots.Description;
        DataDirectory = dataDirectory;
    }

    /// <summary>The first listening address, e.g. http://127.0.0.1:5080.</summary>
    public string Address { get; }

    /// <summary>The base address the game's client uses.</summary>
    public string ApiUrl => Address.TrimEnd('/') + UserApi.Prefix;

    public string DatabaseDescription => Store.Description;
    public string BlobStoreDescription { get; }
    public string DataDirectory { get; }

    internal ScoreStore Store { get; }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (_stopped) return;
        _stopped = true;
        // Stopping gives running requests time to finish, and those may still use the store, so
        // the store is disposed last.
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }
}

/// <summary>Builds and starts the score service on Kestrel.</summary>
public static class ScoreServer
{
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        var dataDirectory = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(dataDirectory);

        SqlDialect dialect = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? new SqliteDialect(Path.Combine(dataDirectory, "scores.db"))
            : new PostgresDialect(options.PostgresConnectionString);
        ScoreStore store;
        // When opening fails there is no store to dispose, so the dialect is released here
        // directly.
        try { store = await ScoreStore.OpenAsync(dialect, options.Time, ct); }
        catch { await dialect.DisposeAsync(); throw; }

        // Filled in only after Kestrel has started. PublicAddress captures the variable and not
        // its present value, so the embedded store sees the real address with each grant. With a
        // configured port of 0, for example, the handed-out addresses carry the port that was
        // actually bound.
        string? boundAddress = null;
        string PublicAddress() => options.PublicAddress ?? boundAddress ?? options.Urls.Split(';')[0];
        // Stays null when an external blob service is configured; Dispatch then answers 404 below
        // /blobs/.
        EmbeddedBlobStore? embedded = null;
        ISaveSlotStore slots;
        if (string.IsNullOrEmpty(options.BlobServiceConnectionString))
            slots = embedded = new EmbeddedBlobStore(dataDirectory, PublicAddress, options.Time);
        else
            slots = new AzureSaveSlotStore(options.BlobServiceConnectionString, options.BlobContainer, options.Time);
        try { await slots.InitializeAsync(ct); }
        catch { await store.DisposeAsync(); throw; }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // a save blob plus room for its headers; JSON bodies have their own, smaller limit
            k.Limits.MaxRequestBodySize = OnlineProtocol.MaxBlobBytes + 64 * 1024;
        });
        // Without providers nothing is logged, so the service is silent unless ConsoleLog is set.
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.TimestampFormat = "HH:mm:ss "; });
            // the framework's request lines would carry blob token queries: keep it to warnings
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            // A category filter takes precedence over the minimum level, so the service's own
            // lines still appear from Information up.
            builder.Logging.AddFilter("Trenchline", LogLevel.Information);
        }

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Trenchline.Server");
        var users = new UserApi(store, slots, new ScoreSignature(options.ScoreSuffix));
        app.Run(http => Dispatch(http, users, embedded, log));
        // A failed start, such as a port already in use, releases the application and the store
        // before the caller sees the exception.
        try { await app.StartAsync(ct); }
        catch { await app.DisposeAsync(); await store.DisposeAsync(); throw; }

        // Read after the start, because only then does the list show the chosen port in place of
        // 0.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        boundAddress = addresses?.FirstOrDefault() ?? options.Urls.Split(';')[0];
        return new RunningServer(app, boundAddress.TrimEnd('/'), store, slots, dataDirectory);
    }

    private static async Task Dispatch(HttpContext http, UserApi users, EmbeddedBlobStore? blobs, ILogger log)
    {
        // the raw target: Kestrel's decoded path would already have turned "%2E%2E" into a step up
        string raw = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? http.Request.Path.ToString();
        // Cuts off the query, so neither the prefix tests nor the error log see it:
        // "/blobs/savegames/x?sv=1" becomes "/blobs/savegames/x".
        int q = raw.IndexOf('?');
        string path = q >= 0 ? raw[..q] : raw;
        try
        {
            // Handlers get the path without its prefix. The blob path is split before it is
            // unescaped, so "savegames/a%2Fb" gives the two segments "savegames" and "a/b";
            // unescaping first would make three.
            if (path.StartsWith(UserApi.Prefix, StringComparison.Ordinal)) await users.Handle(http, path[UserApi.Prefix.Length..]);
            else if (path == UserApi.Prefix.TrimEnd('/')) await users.Handle(http, "");
            else if (blobs is not null && path.StartsWith(EmbeddedBlobStore.RoutePrefix, StringComparison.Ordinal))
                await blobs.Handle(http, path[EmbeddedBlobStore.RoutePrefix.Length..].Split('/').Select(Uri.UnescapeDataString).ToList());
            else await HttpIo.Error(http, StatusCodes.Status404NotFound, "no such path");
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested) { }
        catch (Exception ex)
        {
            // the path only: a query may hold a token
            log.LogError("{Method} {Path} failed: {Kind}: {Message}", http.Request.Method, path, ex.GetType().Name, ex.Message);
            // Once the response has started, its status and headers can no longer change, so the
            // failure is only logged.
            if (!http.Response.HasStarted) await HttpIo.Error(http, StatusCodes.Status500InternalServerError, "the service failed to answer");
        }
    }
}
