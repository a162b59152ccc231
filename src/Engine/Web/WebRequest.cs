namespace Trenchline.Engine.Web;

/// <summary>An HTTP request to send through <see cref="WebTransport"/>: method, address, headers, body and the body's content label.</summary>
public sealed class WebRequest
{
    public WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; set; }
    public string Url { get; set; }

    /// <summary>Headers in the order they were set. A "Content-Type" header here wins over <see cref="ContentType"/>.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    public byte[]? Body { get; set; }

    /// <summary>The label attached to the body (its media type), used when no "Content-Type" header is set.</summary>
    public string? ContentType { get; set; }

    /// <summary>How long the whole transfer may take; null uses the transport's <see cref="WebTransport.Timeout"/>.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>
    /// Sends the path and query exactly as written, without resolving "." and ".." segments or unescaping
    /// (clients that escape outside values into path segments need "%2E%2E" to stay a value).
    /// </summary>
    public bool KeepUrlAsWritten { get; set; }

    public static WebRequest Get(string url) => new("GET", url);

    public static WebRequest Put(string url, byte[]? body = null, string? contentType = null) => new("PUT", url) { Body = body, ContentType = contentType };

    public static WebRequest Post(string url, byte[]? body = null, string? contentType = null) => new("POST", url) { Body = body, ContentType = contentType };

    /// <summary>Sets a header, replacing an earlier value of the same name (names compare ignoring case).</summary>
    public WebRequest SetHeader(string name, string value)
    {
        Headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        Headers.Add(new(name, value));
        return this;
    }

    public string? GetHeader(string name)
    {
        foreach (var h in Headers) if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>Method and address without the query, which may carry an access token.</summary>
    public override string ToString()
    {
        int q = Url.IndexOf('?');
        return $"{Method} {(q >= 0 ? Url[..q] + "?..." : Url)}";
    }
}
