using System.Collections.Concurrent;
using System.Net;

namespace Trenchline.Engine.Web;

/// <summary>
/// Sends HTTP requests of one world without blocking its frames. Transfers run on the thread pool; their
/// results are handed back on the main thread in the world's system update. When the world is disposed
/// (its scene ended) every request still in flight is cancelled and completes with an error.
/// </summary>
public sealed class WebTransport : IWorldSystem
{
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan, // each request carries its own time-out
        MaxResponseContentBufferSize = 64 * 1024 * 1024,
    };

    private readonly HttpClient _client;
    private readonly CancellationTokenSource _sceneEnded = new();
    private readonly ConcurrentQueue<(WebOperation Op, WebOperation.Outcome Outcome)> _finished = new();
    private readonly HashSet<WebOperation> _inFlight = new();
    private bool _disposed;

    public WebTransport() : this(SharedClient) { }

    /// <summary>A transport over a client of the caller's (tests, special handlers).</summary>
    public WebTransport(HttpClient client) => _client = client;

    /// <summary>Installs a transport over the shared client in the world.</summary>
    public static WebTransport Install(World world) => world.Services.Install(new WebTransport());

    /// <summary>The world's installed transport; fails naming the world when it has none.</summary>
    public static WebTransport Instance(World world) => world.Services.Get<WebTransport>();

    /// <summary>Time-out of a whole transfer when the request sets none.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public int InFlightCount { get { lock (_inFlight) return _inFlight.Count; } }

    /// <summary>Starts the transfer and returns at once; yield the operation in a routine to wait for it.</summary>
    public WebOperation Send(WebRequest request)
    {
        var op = new WebOperation(request);
        if (_disposed)
        {
            op.Publish(new WebOperation.Outcome(0, null, "cancelled: the scene ended", Cancelled: true));
            return op;
        }
        HttpRequestMessage message;
        try { message = BuildMessage(request); }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or FormatException or InvalidOperationException)
        {
            _finished.Enqueue((op, new WebOperation.Outcome(0, null, $"bad request: {ex.Message}")));
            return op;
        }
        lock (_inFlight) _inFlight.Add(op);
        _ = RunAsync(op, message, request.Timeout ?? Timeout);
        return op;
    }

    private async Task RunAsync(WebOperation op, HttpRequestMessage message, TimeSpan timeout)
    {
        WebOperation.Outcome outcome;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(_sceneEnded.Token);
        if (timeout > TimeSpan.Zero && timeout != System.Threading.Timeout.InfiniteTimeSpan) timer.CancelAfter(timeout);
        try
        {
            using (message)
            using (var response = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false))
            {
                var body = await response.Content.ReadAsByteArrayAsync(timer.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                string? error = status is >= 200 and <= 299 ? null : $"HTTP {status} {response.ReasonPhrase ?? ReasonOf(response.StatusCode)}".TrimEnd();
                outcome = new WebOperation.Outcome(status, body, error);
            }
        }
        catch (OperationCanceledException) when (_sceneEnded.IsCancellationRequested)
        {
            outcome = new WebOperation.Outcome(0, null, "cancelled: the scene ended", Cancelled: true);
        }
        catch (OperationCanceledException)
        {
            outcome = new WebOperation.Outcome(0, null, $"timed out after {timeout.TotalSeconds:0.###} s", TimedOut: true);
        }
        catch (HttpRequestException ex)
        {
            outcome = new WebOperation.Outcome(0, null, $"transfer failed: {ex.Message}");
        }
        catch (Exception ex)
        {
            outcome = new WebOperation.Outcome(0, null, $"transfer failed: {ex.GetType().Name}: {ex.Message}");
        }
        _finished.Enqueue((op, outcome));
    }

    private static string ReasonOf(HttpStatusCode code) => code.ToString();

    private static HttpRequestMessage BuildMessage(WebRequest request)
    {
        var uri = new Uri(request.Url, UriKind.Absolute);
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"only http and https addresses are supported, not {uri.Scheme}");
        var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
        string? contentType = request.GetHeader("Content-Type") ?? request.ContentType;
        if (request.Body is not null || request.GetHeader("Content-Type") is not null)
        {
            var content = new ByteArrayContent(request.Body ?? Array.Empty<byte>());
            // sent as given: callers label bodies with texts that are not strict media types ("save game")
            if (!string.IsNullOrEmpty(contentType))
            {
                content.Headers.ContentType = null;
                content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            }
            message.Content = content;
        }
        foreach (var (name, value) in request.Headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            message.Content ??= new ByteArrayContent(Array.Empty<byte>());
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"header \"{name}\" cannot be sent");
        }
        return message;
    }

    /// <summary>Hands finished transfers to the game, on the main thread.</summary>
    public void Update(World world) => Drain();

    internal void Drain()
    {
        while (_finished.TryDequeue(out var item))
        {
            lock (_inFlight) _inFlight.Remove(item.Op);
            item.Op.Publish(item.Outcome);
        }
    }

    public void Dispose(World world)
    {
        if (_disposed) return;
        _disposed = true;
        _sceneEnded.Cancel();
        WebOperation[] pending;
        lock (_inFlight) { pending = _inFlight.ToArray(); _inFlight.Clear(); }
        // whatever finished already keeps its result; the rest ends as cancelled now
        Drain();
        foreach (var op in pending) op.Publish(new WebOperation.Outcome(0, null, "cancelled: the scene ended", Cancelled: true));
    }
}
