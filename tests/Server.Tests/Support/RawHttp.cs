/*
 * Sends one hand-written request over a socket and reads only the status line of the reply.
 */
using System.Net.Sockets;
using System.Text;

namespace Trenchline.Server.Tests.Support;

/// <summary>One HTTP/1.1 request written byte for byte (paths that HttpClient would tidy up first); gives the status code.</summary>
public static class RawHttp
{
    public static async Task<int> Send(string address, string method, string target, string? body = null, params string[] headers)
    {
        var uri = new Uri(address);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        var bytes = body is null ? Array.Empty<byte>() : Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder($"{method} {target} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        // The length counts UTF-8 bytes, not characters: "é" counts as 2. An empty body still
        // sends a length of 0, a null one sends no such header.
        if (body is not null) head.Append($"Content-Length: {bytes.Length}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await stream.WriteAsync(bytes);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // "HTTP/1.1 400 Bad Request" gives 400; a connection closed without a reply, or an
        // unreadable status line, gives 0.
        var status = await reader.ReadLineAsync() ?? "";
        var parts = status.Split(' ');
        return parts.Length >= 2 && int.TryParse(parts[1], out int code) ? code : 0;
    }
}
