using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trenchline.Server;

/// <summary>Reading bodies within a limit and writing JSON answers, with the records' own member names.</summary>
internal static class HttpIo
{
    /// <summary>Keys exactly as the records name them, in their order; strict about types.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        WriteIndented = false,
    };

    /// <summary>The whole body, or tooLarge when it holds more than <paramref name="limit"/> bytes (then nothing more is read).</summary>
    public static async Task<(byte[] Body, bool TooLarge)> ReadBody(HttpContext http, int limit)
    {
        if (http.Request.ContentLength is long declared && declared > limit) return (Array.Empty<byte>(), true);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted);
            if (n == 0) break;
            if (buffer.Length + n > limit) return (Array.Empty<byte>(), true);
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), false);
    }

    public static async Task Send<T>(HttpContext http, int status, T value)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(http.Response.Body, value, Json, http.RequestAborted);
    }

    public static Task Error(HttpContext http, int status, string message) => Send(http, status, new ErrorReply(message));

    public sealed record ErrorReply([property: JsonPropertyName("error")] string Error);
}
