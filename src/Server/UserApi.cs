using System.Globalization;
using System.Text.Json;
using QuarrendaleWebBackend.Application;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Server.Blobs;
using Trenchline.Server.Storage;

namespace Trenchline.Server;

/// <summary>
/// Everything below /api/user/: users, scores, the global list, linked social-network accounts and save slots.
/// Paths are matched on the raw request target, split at "/" before unescaping, so an escaped "/", "?" or ".."
/// inside a value stays inside that value (and then fails its form check) instead of changing the path.
/// </summary>
internal sealed class UserApi
{
    public const string Prefix = "/api/user/";

    private readonly ScoreStore _store;
    private readonly ISaveSlotStore _slots;
    private readonly ScoreSignature _signature;

    public UserApi(ScoreStore store, ISaveSlotStore slots, ScoreSignature signature)
    {
        _store = store;
        _slots = slots;
        _signature = signature;
    }

    /// <summary>Answers a request whose raw path began with <see cref="Prefix"/>; <paramref name="rest"/> is what follows it, still escaped.</summary>
    public async Task Handle(HttpContext http, string rest)
    {
        var s = Split(rest);
        bool get = HttpMethods.IsGet(http.Request.Method), put = HttpMethods.IsPut(http.Request.Method);
        switch (s.Count)
        {
            case 0 when get: await AllUsers(http); return;
            case 0 when put: await PutScore(http, null); return;
            case 0: await NotAllowed(http); return;
        }
        // the client appends "/SetFacebookId/..." to a base ending in "/", so the path holds an empty segment there
        if ((s.Count == 4 && s[0] == "" && s[1] == "SetFacebookId") || (s.Count == 3 && s[0] == "SetFacebookId"))
        {
            int at = s.Count - 2;
            if (put) await SetFacebookId(http, s[at], s[at + 1]); else await NotAllowed(http);
            return;
        }
        if (s.Count == 2 && s[0] == "FacebookId") { if (get) await FacebookUser(http, s[1]); else await NotAllowed(http); return; }
        if (s.Count == 2 && s[0] == "SaveGame") { if (get) await SaveGame(http, s[1]); else await NotAllowed(http); return; }
        if (s.Count == 3 && s[0] == "scores" && s[1] == "last") { if (get) await LastScores(http, s[2]); else await NotAllowed(http); return; }
        if (s.Count == 4 && s[0] == "scores" && s[1] == "nearby") { if (get) await NearbyScores(http, s[2], s[3]); else await NotAllowed(http); return; }
        if (s.Count == 3 && s[0] == "scores") { if (get) await Scores(http, s[1], s[2]); else await NotAllowed(http); return; }
        if (s.Count == 2 && s[1] == "scores") { if (get) await UserScores(http, s[0]); else await NotAllowed(http); return; }
        if (s.Count == 1)
        {
            if (get) await User(http, s[0]);
            else if (put) await PutScore(http, s[0]);
            else await NotAllowed(http);
            return;
        }
        await HttpIo.Error(http, StatusCodes.Status404NotFound, "no such path");
    }

    /// <summary>The path's segments, each unescaped on its own; one trailing "/" is dropped.</summary>
    private static List<string> Split(string rest)
    {
        if (rest.Length == 0) return new List<string>();
        var parts = rest.Split('/').ToList();
        if (parts.Count > 1 && parts[^1] == "") parts.RemoveAt(parts.Count - 1);
        return parts.Select(Uri.UnescapeDataString).ToList();
    }

    private static Task NotAllowed(HttpContext http) => HttpIo.Error(http, StatusCodes.Status405MethodNotAllowed, "method not allowed here");

    private static Task Bad(HttpContext http, string message) => HttpIo.Error(http, StatusCodes.Status400BadRequest, message);

    // ---- path values ----

    private static bool TryUserId(string text, out Guid id) => Guid.TryParseExact(text, "D", out id);

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && !text.StartsWith('+');

    private static bool TryCount(string text, out int n) => TryInt(text, out n) && n is >= OnlineProtocol.MinCount and <= OnlineProtocol.MaxCount;

    private const string CountRule = "the count must be a whole number from 1 to 100";

    // ---- logins ----

    /// <summary>The user the request's login token belongs to; answers 401 itself and returns null when there is none.</summary>
    private async Task<Guid?> LoggedIn(HttpContext http)
    {
        var token = LoginTokens.FromAuthorization(http.Request.Headers.Authorization.FirstOrDefault());
        Guid? user = token is null ? null : await _store.UserOfTokenHash(LoginTokens.Hash(token));
        if (user is null)
        {
            http.Response.Headers.WWWAuthenticate = "Bearer";
            await HttpIo.Error(http, StatusCodes.Status401Unauthorized, "a valid login token is needed (Authorization: Bearer TOKEN)");
        }
        return user;
    }

    /// <summary>Is the request logged in as <paramref name="owner"/>? Answers 401 or 403 itself when not.</summary>
    private async Task<bool> LoggedInAs(HttpContext http, Guid? owner)
    {
        var user = await LoggedIn(http);
        if (user is null) return false;
        if (owner is Guid o && o == user) return true;
        await HttpIo.Error(http, StatusCodes.Status403Forbidden, "this login may not act for that user");
        return false;
    }

    /// <summary>The login's user when the request carries a valid token, else null; never answers.</summary>
    private async Task<Guid?> OptionalLogin(HttpContext http)
    {
        var token = LoginTokens.FromAuthorization(http.Request.Headers.Authorization.FirstOrDefault());
        return token is null ? null : await _store.UserOfTokenHash(LoginTokens.Hash(token));
    }

    // ---- users ----

    private async Task AllUsers(HttpContext http)
    {
        var users = await _store.GetAllUsers();
        await HttpIo.Send(http, 200, users.Select(u => u.ToPublicDto()).ToList());
    }

    private async Task User(HttpContext http, string idText)
    {
        if (!TryUserId(idText, out var id)) { await Bad(http, "the user id must be a GUID"); return; }
        var user = await _store.GetUser(id);
        if (user is null) { await HttpIo.Error(http, 404, "no such user"); return; }
        // only the user's own login sees which account is linked
        bool own = await OptionalLogin(http) == id;
        await HttpIo.Send(http, 200, own ? user.ToOwnDto() : user.ToPublicDto());
    }

    private async Task FacebookUser(HttpContext http, string facebookId)
    {
        if (!OnlineProtocol.IsValidFacebookId(facebookId)) { await Bad(http, "malformed social-network id"); return; }
        var user = await _store.GetUserByFacebookId(facebookId);
        if (user is null) { await HttpIo.Error(http, 404, "no user has linked that account"); return; }
        var dto = user.ToPublicDto();
        dto.FacebookId = facebookId; // the caller named it
        await HttpIo.Send(http, 200, dto);
    }

    private async Task SetFacebookId(HttpContext http, string idText, string facebookId)
    {
        if (!TryUserId(idText, out var id)) { await Bad(http, "the user id must be a GUID"); return; }
        if (!OnlineProtocol.IsValidFacebookId(facebookId)) { await Bad(http, "malformed social-network id"); return; }
        if (!await LoggedInAs(http, id)) return;
        var (result, user) = await _store.SetFacebookId(id, facebookId);
        switch (result)
        {
            case LinkResult.Linked: await HttpIo.Send(http, 200, user!.ToOwnDto()); return;
            case LinkResult.Taken: await HttpIo.Error(http, StatusCodes.Status409Conflict, "that account is linked to another user"); return;
            default: await HttpIo.Error(http, 404, "no such user"); return;
        }
    }

    private async Task SaveGame(HttpContext http, string facebookId)
    {
        if (!OnlineProtocol.IsValidFacebookId(facebookId)) { await Bad(http, "malformed social-network id"); return; }
        var owner = await _store.GetUserByFacebookId(facebookId);
        // a login that is not the account's user gets 403 whether or not anyone linked the account
        if (!await LoggedInAs(http, owner?.Id)) return;
        await HttpIo.Send(http, 200, _slots.GrantAccess(owner!.Id));
    }

    // ---- scores ----

    private async Task UserScores(HttpContext http, string idText)
    {
        if (!TryUserId(idText, out var id)) { await Bad(http, "the user id must be a GUID"); return; }
        await HttpIo.Send(http, 200, await _store.GetUserScores(id));
    }

    private async Task Scores(HttpContext http, string startText, string countText)
    {
        if (!TryInt(startText, out int start) || start < 1) { await Bad(http, "the first place must be a whole number of at least 1"); return; }
        if (!TryCount(countText, out int n)) { await Bad(http, CountRule); return; }
        await HttpIo.Send(http, 200, await _store.GetScores(start, n));
    }

    private async Task LastScores(HttpContext http, string countText)
    {
        if (!TryCount(countText, out int n)) { await Bad(http, CountRule); return; }
        await HttpIo.Send(http, 200, await _store.GetLastScores(n));
    }

    private async Task NearbyScores(HttpContext http, string countText, string scoreText)
    {
        if (!TryCount(countText, out int n)) { await Bad(http, CountRule); return; }
        if (!TryInt(scoreText, out int score)) { await Bad(http, "the score must be a whole number"); return; }
        await HttpIo.Send(http, 200, await _store.GetNearbyScores(n, score));
    }

    /// <summary>A score for a known user (with that user's login) or, with no id, for a new user whose login is answered in a header.</summary>
    private async Task PutScore(HttpContext http, string? idText)
    {
        Guid userId;
        if (idText is null) userId = Guid.NewGuid();
        else
        {
            if (!TryUserId(idText, out userId)) { await Bad(http, "the user id must be a GUID"); return; }
            if (!await LoggedInAs(http, userId)) return;
        }
        var input = await ReadScore(http);
        if (input is null) return;
        if (idText is null)
        {
            var (token, hash) = LoginTokens.Create();
            var created = await _store.AddScore(userId, input, hash);
            http.Response.Headers[OnlineProtocol.LoginTokenHeader] = token;
            http.Response.Headers.CacheControl = "no-store";
            await HttpIo.Send(http, 200, created);
        }
        else
        {
            await HttpIo.Send(http, 200, await _store.AddScore(userId, input, null));
        }
    }

    /// <summary>The submitted score, checked; answers 400 or 413 itself and returns null when it is refused.</summary>
    private async Task<ScoreDtoInput?> ReadScore(HttpContext http)
    {
        var (body, tooLarge) = await HttpIo.ReadBody(http, OnlineProtocol.MaxJsonBytes);
        if (tooLarge) { await HttpIo.Error(http, StatusCodes.Status413PayloadTooLarge, $"a request body may hold at most {OnlineProtocol.MaxJsonBytes} bytes"); return null; }
        ScoreDtoInput? input;
        // read whatever the body's label says: the game labels its JSON "text/plain"
        try { input = JsonSerializer.Deserialize<ScoreDtoInput>(body, HttpIo.Json); }
        catch (JsonException ex) { await Bad(http, "the body is not a score record: " + ex.Message); return null; }
        if (input is null) { await Bad(http, "the body is not a score record"); return null; }
        if (input.Waves is < OnlineProtocol.MinWaves or > OnlineProtocol.MaxWaves) { await Bad(http, "Waves must be from 0 to 100000"); return null; }
        if (input.UserName is { Length: > OnlineProtocol.MaxNameLength }) { await Bad(http, "UserName may hold at most 32 characters"); return null; }
        if (!_signature.Verify(input.Waves, input.Transmogrification)) { await Bad(http, "the score's signature does not match"); return null; }
        return input;
    }
}
