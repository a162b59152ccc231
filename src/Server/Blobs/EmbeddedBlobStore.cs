/*
 * Hands out save-slot addresses with signed tokens, and checks those tokens itself when the game
 * returns to read or write the blob. InitializeAsync has to run first, because it creates the
 * folder and loads the signing key that GrantAccess and Handle both need. Handle checks the
 * address, the method and the token, in that order, before Put or Get touches the disk. A blob is
 * one file named by the user id, holding a line of JSON metadata, a newline and then the raw
 * bytes, so Put and Get must agree on that layout.
 */
using System.Text;
using System.Text.Json;
using QuarrendaleWebBackend.Application;
using QuarrendaleWebBackend.Application.Dtos;

namespace Trenchline.Server.Blobs;

/// <summary>
/// Save blobs kept by the service itself, in its data folder, answering the two blob operations the game uses
/// (Put Blob and Get Blob) at /blobs/savegames/{user id}. Every request needs a token issued with the slot
/// (reads as well as writes: the blobs are private). A blob is written to a new file and renamed over the
/// old one, so a crash never leaves half a save.
/// </summary>
internal sealed class EmbeddedBlobStore : ISaveSlotStore
{
    public const string Container = "savegames";
    public const string RoutePrefix = "/blobs/";
    private const string KeyFileName = "blob-signing.key";

    private readonly string _directory;
    private readonly string _keyPath;
    /// <summary>
    /// A function and not a string, because the listening address may be known only once the server
    /// has started; it is called again for each grant.
    /// </summary>
    private readonly Func<string> _publicAddress;
    private readonly TimeProvider _time;
    /// <summary>
    /// Null until InitializeAsync has run; read it through Tokens, which throws a clear error in
    /// that case.
    /// </summary>
    private BlobAccessToken? _tokens;

    public EmbeddedBlobStore(string dataDirectory, Func<string> publicAddress, TimeProvider time)
    {
        _directory = Path.Combine(dataDirectory, "blobs", Container);
        _keyPath = Path.Combine(dataDirectory, KeyFileName);
        _publicAddress = publicAddress;
        _time = time;
    }

    public string Description => $"embedded blob store {_directory}";

    public Task InitializeAsync(CancellationToken ct = default)
    {
        Directory.CreateDirectory(_directory);
        _tokens = new BlobAccessToken(LoadOrCreateKey(), _time);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Reuses the stored key, so tokens issued before a restart still verify until they expire. A
    /// file shorter than 32 bytes counts as absent and is overwritten with a new random key, after
    /// which tokens signed with another key no longer verify.
    /// </summary>
    private byte[] LoadOrCreateKey()
    {
        if (File.Exists(_keyPath))
        {
            var existing = File.ReadAllBytes(_keyPath);
            if (existing.Length >= 32) return existing;
        }
        var key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Whoever reads the key can sign a token for any blob, so on Unix the file is created with
        // access for its owner only. Setting this mode on Windows throws, hence the check.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(_keyPath, options)) fs.Write(key);
        return key;
    }

    private BlobAccessToken Tokens => _tokens ?? throw new InvalidOperationException("the blob store was not initialised");

    /// <summary>
    /// This exact text goes into the signature, so issuing and verifying must both build it here. A
    /// Guid prints in lowercase with hyphens, so a request that spells the id in uppercase still
    /// yields the path that was signed.
    /// </summary>
    private static string BlobPath(Guid userId) => $"{RoutePrefix}{Container}/{userId}";

    public SaveGameDto GrantAccess(Guid userId) => new()
    {
        Uri = new Uri(_publicAddress().TrimEnd('/') + BlobPath(userId)),
        SasToken = Tokens.Issue(BlobPath(userId), OnlineProtocol.SaveSlotAccessLifetime),
    };

    /// <summary>Answers a request below /blobs/ (segments already split from the raw path, unescaped).</summary>
    public async Task Handle(HttpContext http, IReadOnlyList<string> segments)
    {
        // The address /blobs/savegames/{id} arrives as two segments, "savegames" and the id, and
        // only the hyphenated form of the id parses. From here on the parsed Guid is used in place
        // of the request's text, so no ".." or slash from the request can reach a file path.
        if (segments.Count != 2 || segments[0] != Container || !Guid.TryParseExact(segments[1], "D", out var userId))
        {
            await HttpIo.Error(http, StatusCodes.Status400BadRequest, "no such blob address");
            return;
        }
        bool write = HttpMethods.IsPut(http.Request.Method);
        if (!write && !HttpMethods.IsGet(http.Request.Method))
        {
            await HttpIo.Error(http, StatusCodes.Status405MethodNotAllowed, "only Put Blob and Get Blob are served");
            return;
        }
        // PUT needs 'w' in the token and GET needs 'r'. When a query parameter is repeated, its
        // first value counts.
        var check = Tokens.Verify(BlobPath(userId), write ? 'w' : 'r', name => http.Request.Query[name].FirstOrDefault());
        if (check != BlobAccessToken.Check.Valid)
        {
            await HttpIo.Error(http, StatusCodes.Status403Forbidden, check switch
            {
                BlobAccessToken.Check.Missing => "a blob access token is needed",
                BlobAccessToken.Check.Expired => "the blob access token has expired",
                BlobAccessToken.Check.NotAllowed => "the blob access token does not allow this",
                _ => "the blob access token is not valid",
            });
            return;
        }
        if (write) await Put(http, userId);
        else await Get(http, userId);
    }

    private string FileOf(Guid userId) => Path.Combine(_directory, userId.ToString("D"));

    private async Task Put(HttpContext http, Guid userId)
    {
        if (!string.Equals(http.Request.Headers["x-ms-blob-type"].FirstOrDefault(), "BlockBlob", StringComparison.Ordinal))
        {
            await HttpIo.Error(http, StatusCodes.Status400BadRequest, "x-ms-blob-type must be BlockBlob");
            return;
        }
        // The whole body is in memory before any file is opened, so an oversized or aborted upload
        // leaves the earlier save as it was.
        var (body, tooLarge) = await HttpIo.ReadBody(http, OnlineProtocol.MaxBlobBytes);
        if (tooLarge)
        {
            await HttpIo.Error(http, StatusCodes.Status413PayloadTooLarge, $"a save may hold at most {OnlineProtocol.MaxBlobBytes} bytes");
            return;
        }
        var meta = new BlobMeta
        {
            ContentType = http.Request.Headers.ContentType.FirstOrDefault() ?? "application/octet-stream",
            ContentDisposition = http.Request.Headers["x-ms-blob-content-disposition"].FirstOrDefault(),
            LastModified = _time.GetUtcNow().UtcDateTime,
        };
        // The random part keeps two simultaneous uploads for one user out of each other's file;
        // the last rename wins. The temporary file lies in the same folder as the blob, so the
        // move is a plain rename within one volume.
        string path = FileOf(userId), temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            await using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                // JSON escapes line breaks inside strings and is not indented here, so the first
                // newline in the file always ends the header, even when the save itself contains
                // newlines.
                var header = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(meta) + "\n");
                await fs.WriteAsync(header);
                await fs.WriteAsync(body);
                await fs.FlushAsync();
                // Forces the bytes to disk before the rename; otherwise a power cut could leave
                // the blob's name on a file whose contents were never written.
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes something only
            // when writing or moving failed.
            if (File.Exists(temp)) File.Delete(temp);
        }
        http.Response.StatusCode = StatusCodes.Status201Created;
        http.Response.Headers.LastModified = meta.LastModified.ToString("R");
    }

    private async Task Get(HttpContext http, Guid userId)
    {
        byte[] all;
        try { all = await File.ReadAllBytesAsync(FileOf(userId)); }
        catch (FileNotFoundException)
        {
            await HttpIo.Error(http, StatusCodes.Status404NotFound, "the blob does not exist");
            return;
        }
        // If the header takes 120 bytes, newline is 120 and the content starts at 121. In a file
        // without a newline the index is -1, so meta stays null and the content starts at 0, which
        // sends the whole file with the default type.
        int newline = Array.IndexOf(all, (byte)'\n');
        var meta = newline > 0 ? JsonSerializer.Deserialize<BlobMeta>(all.AsSpan(0, newline)) : null;
        var content = all.AsMemory(newline + 1);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.Headers["x-ms-blob-type"] = "BlockBlob";
        // the stored label is sent as it was given ("save game" is not a strict media type)
        http.Response.Headers.ContentType = meta?.ContentType ?? "application/octet-stream";
        if (!string.IsNullOrEmpty(meta?.ContentDisposition)) http.Response.Headers.ContentDisposition = meta.ContentDisposition;
        if (meta is not null) http.Response.Headers.LastModified = meta.LastModified.ToString("R");
        http.Response.ContentLength = content.Length;
        await http.Response.Body.WriteAsync(content);
    }

    /// <summary>
    /// The property names are the JSON keys in files already stored: after a renaming, older blobs
    /// would lose that value and get the default.
    /// </summary>
    private sealed class BlobMeta
    {
        public string ContentType { get; set; } = "";
        public string? ContentDisposition { get; set; }
        public DateTime LastModified { get; set; }
    }
}
