using System.Text;

namespace Trenchline.Engine.Web;

/// <summary>
/// A request in flight. A routine yields it and resumes on the first frame after the transfer ended.
/// The result is published on the main thread, between frames, so it never changes while game code reads it.
/// </summary>
public sealed class WebOperation : IWait
{
    private static readonly byte[] NoBytes = Array.Empty<byte>();
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    internal WebOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone { get; private set; }

    /// <summary>True after a failed transfer, a time-out, a cancellation or an HTTP status outside 200-299.</summary>
    public bool IsError { get; private set; }

    /// <summary>Why it failed ("HTTP 404 Not Found", "transfer failed: ...", "timed out after 5 s"); empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; private set; }

    public bool TimedOut { get; private set; }
    public bool Cancelled { get; private set; }

    /// <summary>The response body (also on an HTTP error status: servers explain themselves there).</summary>
    public byte[] Body { get; private set; } = NoBytes;

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The response's headers (content headers included), names compared ignoring case; repeated ones joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    /// <summary>A response header's value, or null when the answer did not carry it.</summary>
    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Called once on the main thread when the operation completes.</summary>
    public event Action<WebOperation>? Completed;

    public bool KeepWaiting(World world) => !IsDone;

    internal void Publish(Outcome outcome)
    {
        if (IsDone) return;
        StatusCode = outcome.Status;
        Body = outcome.Body ?? NoBytes;
        ResponseHeaders = outcome.Headers ?? NoHeaders;
        Error = outcome.Error ?? "";
        IsError = outcome.Error is not null;
        TimedOut = outcome.TimedOut;
        Cancelled = outcome.Cancelled;
        IsDone = true;
        var done = Completed;
        Completed = null;
        done?.Invoke(this);
    }

    public override string ToString() => IsDone ? $"{Request}: {(IsError ? Error : StatusCode.ToString())}" : $"{Request}: in flight";

    internal sealed record Outcome(int Status, byte[]? Body, string? Error, bool TimedOut = false, bool Cancelled = false)
    {
        public IReadOnlyDictionary<string, string>? Headers { get; init; }
    }
}
