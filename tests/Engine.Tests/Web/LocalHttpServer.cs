/*
 * Answers HTTP requests on a loopback socket so that transport tests run over a real connection.
 * The constructor starts the listener and the accept loop, which gives each client its own Serve
 * task; that task reads one request, records it in Requests, asks the handler for a reply and
 * writes it. Dispose cancels the token shared by these tasks, then closes the accepted clients,
 * which also ends the connections that a null reply left open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trenchline.Engine.Tests.Web;

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 for transport tests. A handler returning null keeps the connection open without answering.</summary>
public sealed class LocalHttpServer : IDisposable
{
    public sealed record Received(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);
    public sealed record Reply(int Status, string Reason, byte[] Body)
    {
        /// <summary>Extra response header lines, sent in order (a name may repeat).</summary>
        public IReadOnlyList<(string Name, string Value)> Headers { get; init; } = Array.Empty<(string, string)>();
    }

    /// <summary>
    /// Port 0 makes the system pick a free port, so servers of different tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<Received, Reply?> _handler;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keeps a client reachable after its Serve task has returned, so that Dispose can close it.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _clients = new();

    public LocalHttpServer(Func<Received, Reply?> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        // Read before Stop, while the listener is still bound to the port it was assigned.
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token makes the pending accept throw, which is how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reading byte by byte stops exactly at the blank line, so no body byte is swallowed;
            // a read of 0 means the client hung up first.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                int colon = line.IndexOf(':');
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
            var body = new byte[length];
            int read = 0;
            while (read < length) read += await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            var request = new Received(first[0], first[1], headers, body);
            // Queued before the handler runs, so a client that has its reply can count on the
            // request being here.
            Requests.Enqueue(request);
            var reply = _handler(request);
            if (reply is null) return; // hold the connection: the client times out
            var extra = string.Concat(reply.Headers.Select(h => $"{h.Name}: {h.Value}\r\n"));
            var text = $"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Length: {reply.Body.Length}\r\n{extra}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);
            await stream.WriteAsync(reply.Body, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            client.Close();
        }
        catch (Exception) { }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }
}
