using System.Collections;
using System.Globalization;
using IPAddress = System.Net.IPAddress;
using System.Text.Json;
using QuarrendaleWebBackend.Application;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Engine;
using Trenchline.Engine.Json;
using Trenchline.Engine.Web;

namespace FenwoldDevelopment.OnlineHighscores;

/// <summary>
/// The game's client of its score service. Every operation is a routine for the caller's scheduler: it sends one
/// or two requests through the world's web transport, waits frame by frame, and ends with exactly one of its two
/// callbacks (either may be absent): the decoded reply, or a message.
///
/// Outside values go into the path escaped, one segment each. A new user's login token (answered in a header)
/// is kept in <see cref="Logins"/>; scores for a known user, account links and save slots send it as a bearer
/// token, and nothing carrying a token goes over plain http except to this machine.
/// </summary>
public sealed class RestApiService
{
    public const string NoAccessMessage = "No access to cloud account was granted";
    public const string SaveContentType = "save game";

    private readonly string _apiUrl;

    /// <summary>The last save-slot access granted; the routines themselves keep the one they received.</summary>
    private SaveGameDto? _saveGameAccess;

    public RestApiService(string ApiUrl) => _apiUrl = ApiUrl;

    public string ApiUrl => _apiUrl;

    /// <summary>Where the login is kept; without a store a new user's token is dropped.</summary>
    public ILoginTokenStore? Logins { get; set; }

    public ScoreSignature Signature { get; set; } = new();

    public int PlatformCode { get; set; } = PlatformCodes.Current;

    /// <summary>The transport to send through; by default the one of the world running the routine.</summary>
    public WebTransport? Transport { get; set; }

    public Log? Log { get; set; }

    /// <summary>The last save-slot access this client was granted (null when none or after an upload).</summary>
    public SaveGameDto? SaveGameAccess => _saveGameAccess;

    // ---- reads ----

    public IEnumerator GetAllUsers(Action<UserDto[]>? callback, Action<string>? errorCallback) =>
        Call(Get(""), callback, errorCallback);

    public IEnumerator GetUser(string userId, Action<UserDto>? callback, Action<string>? errorCallback) =>
        Call(Authorised(Get(Segment(userId) + "/"), userId), callback, errorCallback);

    public IEnumerator GetFacebookUser(string facebookId, Action<UserDto>? callback, Action<string>? errorCallback) =>
        Call(Get("FacebookId/" + Segment(facebookId) + "/"), callback, errorCallback);

    public IEnumerator GetUserScores(string userId, Action<ScoreDtoOutput[]>? callback, Action<string>? errorCallback) =>
        Call(Get(Segment(userId) + "/scores/"), callback, errorCallback);

    public IEnumerator GetScores(int startingScorePosition, int numScores, Action<ScoreDtoOutput[]>? callback, Action<string>? errorCallback) =>
        Call(Get("scores/" + Num(startingScorePosition) + "/" + Num(numScores)), callback, errorCallback);

    public IEnumerator GetLastScores(int numScores, Action<ScoreDtoOutput[]>? callback, Action<string>? errorCallback) =>
        Call(Get("scores/last/" + Num(numScores)), callback, errorCallback);

    public IEnumerator GetNearbyScores(int numScores, int score, Action<ScoreDtoOutput[]>? callback, Action<string>? errorCallback) =>
        Call(Get("scores/nearby/" + Num(numScores) + "/" + Num(score)), callback, errorCallback);

    // ---- scores and accounts ----

    /// <summary>Posts a score for a new user; the reply's <c>UserId</c> is that user, and its login is kept.</summary>
    public IEnumerator PutAnonymousUserScore(string displayName, int rank, int score, Action<ScoreDtoOutput>? callback, Action<string>? errorCallback) =>
        Call(Put("", ScoreRecord(displayName, rank, score)), callback, errorCallback, KeepNewLogin);

    /// <summary>Posts a score for a known user, with that user's login.</summary>
    public IEnumerator PutUserScore(string userId, int rank, int score, string username, Action<ScoreDtoOutput>? callback, Action<string>? errorCallback) =>
        Call(Authorised(Put(Segment(userId) + "/", ScoreRecord(username, rank, score)), userId), callback, errorCallback);

    /// <summary>Links a social-network account to the user (the path has two slashes before SetFacebookId, as the service expects).</summary>
    public IEnumerator PutFacebookId(string userId, string facebookId, Action<UserDto>? callback, Action<string>? errorCallback) =>
        Call(Authorised(Put("/SetFacebookId/" + Segment(userId) + "/" + Segment(facebookId), null), userId), callback, errorCallback);

    /// <summary>The score record as it is sent: signed over its waves, with this client's platform.</summary>
    public ScoreDtoInput ScoreRecord(string? name, int rank, int score) => new()
    {
        UserName = name,
        Waves = score,
        Transmogrification = Signature.Sign(score),
        Rank = rank,
        Platform = PlatformCode,
    };

    private void KeepNewLogin(WebOperation op, ScoreDtoOutput reply)
    {
        var token = op.GetResponseHeader(OnlineProtocol.LoginTokenHeader);
        if (string.IsNullOrEmpty(token) || reply.UserId == Guid.Empty) return;
        try { Logins?.Save(new LoginToken(reply.UserId, token)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log?.Warning($"online: could not keep the new login ({ex.GetType().Name}: {ex.Message}); the next score creates another user");
        }
    }

    // ---- save slot ----

    /// <summary>Asks for the social-network account's save slot, then uploads the bytes to it.</summary>
    public IEnumerator SaveGameRoutine(byte[] data, string facebookId, Action? callback, Action<string>? errorCallback)
    {
        var grant = new AccessGrant();
        yield return RequestAccess(facebookId, grant);
        // this routine's own access: another routine's upload clearing the shared one cannot touch it
        yield return Upload(grant.Access, data, callback, errorCallback, clearShared: false);
    }

    /// <summary>Asks for the account's save slot, then downloads its blob (with the slot's token: the blob is private).</summary>
    public IEnumerator LoadGameRoutine(string facebookId, Action<byte[]>? OnFinished, Action<string>? errorCallback)
    {
        var grant = new AccessGrant();
        yield return RequestAccess(facebookId, grant);
        if (grant.Access?.Uri is not { } uri)
        {
            errorCallback?.Invoke(NoAccessMessage);
            yield break;
        }
        string address = uri.ToString();
        var call = Send(new WebRequest("GET", address + (grant.Access.SasToken ?? "")) { KeepUrlAsWritten = true }, carriesToken: true);
        yield return call;
        var op = call.Operation!;
        if (op.IsError)
        {
            // an error status is a failure too: its body is an error page, not a save
            Log?.Warning("Failed to load game: " + address + "error: " + op.Error);
            errorCallback?.Invoke(op.Error);
            yield break;
        }
        OnFinished?.Invoke(op.Body);
    }

    /// <summary>Uploads with the access this client already holds, and then forgets it.</summary>
    public IEnumerator SaveGameToCloud(byte[] data, Action? callback, Action<string>? errorCallback) =>
        Upload(_saveGameAccess, data, callback, errorCallback, clearShared: true);

    /// <summary>A Put Blob of the bytes at url + sasToken, with the blob type and an attachment disposition named after the blob.</summary>
    public IEnumerator PutBlobBytes(Action<WebOperation>? callback, string url, string sasToken, byte[] bytes, string contentType)
    {
        string file = url.TrimEnd('/').Split('/')[^1];
        var request = new WebRequest("PUT", url + sasToken) { Body = bytes, ContentType = contentType, KeepUrlAsWritten = true };
        request.SetHeader("Content-Type", contentType);
        request.SetHeader("x-ms-blob-content-disposition", string.Format(CultureInfo.InvariantCulture, "attachment; filename=\"{0}\"", file));
        request.SetHeader("x-ms-blob-type", "BlockBlob");
        var call = Send(request, carriesToken: !string.IsNullOrEmpty(sasToken));
        yield return call;
        callback?.Invoke(call.Operation!);
    }

    private sealed class AccessGrant
    {
        public SaveGameDto? Access;
        public string? Error;
    }

    private IEnumerator RequestAccess(string facebookId, AccessGrant grant)
    {
        var request = Get("SaveGame/" + Segment(facebookId));
        if (Logins?.Current is { } login) request.SetHeader("Authorization", "Bearer " + login.Token);
        yield return Call<SaveGameDto>(request, access => grant.Access = access, error => grant.Error = error);
        if (grant.Error is not null) Log?.Warning("online: the save slot was refused: " + grant.Error);
        // kept whether or not it was granted: empty after a refusal
        _saveGameAccess = grant.Access;
    }

    private IEnumerator Upload(SaveGameDto? access, byte[] data, Action? callback, Action<string>? errorCallback, bool clearShared)
    {
        if (access?.Uri is null)
        {
            errorCallback?.Invoke(NoAccessMessage);
            yield break;
        }
        WebOperation? reply = null;
        yield return PutBlobBytes(op => reply = op, access.Uri.ToString(), access.SasToken ?? "", data, SaveContentType);
        if (reply is { IsError: false }) callback?.Invoke();
        else
        {
            string message = reply?.Error ?? "no answer";
            Log?.Warning(message);
            errorCallback?.Invoke(message);
        }
        // an access serves one upload
        if (clearShared || ReferenceEquals(_saveGameAccess, access)) _saveGameAccess = null;
    }

    // ---- helpers ----

    /// <summary>The JSON text of a record, members in declaration order.</summary>
    public static string Serialize(object record) => RecordJson.Serialize(record, record.GetType());

    public string HashValue(string input) => Signature.HashValue(input);

    public static string GetPlatformName(int code) => PlatformCodes.GetPlatformName(code);

    /// <summary>One path segment: escaped, dots included, so "/", "?" and ".." stay inside the value.</summary>
    public static string Segment(string? value) => Uri.EscapeDataString(value ?? "").Replace(".", "%2E");

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private WebRequest Get(string path) => new WebRequest("GET", _apiUrl + path) { KeepUrlAsWritten = true }.SetHeader("Content-Type", "application/json");

    private WebRequest Put(string path, object? record)
    {
        var request = new WebRequest("PUT", _apiUrl + path) { KeepUrlAsWritten = true };
        request.SetHeader("Content-Type", "application/json");
        if (record is not null)
        {
            request.Body = WebEncoding.Utf8(Serialize(record));
            request.ContentType = "text/plain; charset=UTF-8";
        }
        return request;
    }

    /// <summary>Adds the login of the user, when this device holds one for it.</summary>
    private WebRequest Authorised(WebRequest request, string userId)
    {
        if (Guid.TryParse(userId, out var id) && Logins?.TokenFor(id) is { } token) request.SetHeader("Authorization", "Bearer " + token);
        return request;
    }

    private IEnumerator Call<T>(WebRequest request, Action<T>? callback, Action<string>? errorCallback, Action<WebOperation, T>? onSuccess = null)
    {
        var call = Send(request, carriesToken: request.GetHeader("Authorization") is not null);
        yield return call;
        var op = call.Operation!;
        if (op.IsError)
        {
            errorCallback?.Invoke(MessageOf(op));
            yield break;
        }
        T? value;
        string? problem;
        if (!RecordJson.TryDeserialize(op.BodyText, out value, out problem) || value is null)
        {
            errorCallback?.Invoke("the service's answer could not be read: " + (problem ?? "it was empty"));
            yield break;
        }
        onSuccess?.Invoke(op, value);
        callback?.Invoke(value);
    }

    /// <summary>
    /// Whether a failure message says the service never answered (down, unreachable, too slow, or the scene ended),
    /// as opposed to an answer that refused the request.
    /// </summary>
    public static bool IsNoAnswer(string? message) =>
        message is not null && (message.StartsWith("transfer failed: ", StringComparison.Ordinal) ||
                                message.StartsWith("timed out after ", StringComparison.Ordinal) ||
                                message.StartsWith("cancelled: ", StringComparison.Ordinal));

    /// <summary>The transport's error, with the service's own explanation when it gave one.</summary>
    private static string MessageOf(WebOperation op)
    {
        if (op.StatusCode == 0 || op.Body.Length == 0) return op.Error;
        try
        {
            using var doc = JsonDocument.Parse(op.Body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                return op.Error + ": " + e.GetString();
        }
        catch (JsonException) { }
        return op.Error;
    }

    private PendingRequest Send(WebRequest request, bool carriesToken)
    {
        string? refusal = carriesToken ? RefuseInsecure(request.Url) : null;
        return new PendingRequest(request, Transport, refusal);
    }

    /// <summary>Why a token may not go to this address: plain http is allowed only to this machine.</summary>
    public static string? RefuseInsecure(string url)
    {
        if (!Uri.TryCreate(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }, out var u)) return null; // the transport reports it
        if (u.Scheme == Uri.UriSchemeHttps || u.IsLoopback) return null;
        if (IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)) return null;
        return $"refused: a login or access token is sent only over https (or to this machine), not to {u.Scheme}://{u.Host}";
    }

    /// <summary>A request sent when the routine yields it, on the transport of the world that runs the routine.</summary>
    private sealed class PendingRequest : IWait
    {
        private readonly WebRequest _request;
        private readonly WebTransport? _transport;
        private readonly string? _refusal;

        public PendingRequest(WebRequest request, WebTransport? transport, string? refusal)
        {
            _request = request;
            _transport = transport;
            _refusal = refusal;
        }

        public WebOperation? Operation { get; private set; }

        public void Begin(World world)
        {
            var transport = _transport ?? WebTransport.Instance(world);
            Operation = _refusal is null ? transport.Send(_request) : transport.Refuse(_request, _refusal);
        }

        public bool KeepWaiting(World world) => Operation is { IsDone: false };
    }
}
