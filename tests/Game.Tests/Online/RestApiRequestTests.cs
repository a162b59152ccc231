/*
 * Pins the HTTP requests that the REST client produces and how it turns answers into callbacks. A
 * test starts a LocalHttpServer with a canned reply, runs a client routine to its end in a
 * ClientWorld, then takes the recorded request and compares method, path, headers and body. Logins
 * pass through a memory store, which a reply's Login-Token header fills and later requests read.
 * The last tests need no server and check static rules for addresses and platform names.
 */
using System.Text;
using FenwoldDevelopment.OnlineHighscores;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Engine.Tests.Web;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Game.Tests.Online;

/// <summary>What the client puts on the wire: paths, escaping, headers and bodies, seen by a bare loopback server.</summary>
public class RestApiRequestTests
{
    private static LocalHttpServer.Reply Json(string body) => new(200, "OK", Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Takes the one recorded request and fails if there was none or more than one. It also empties
    /// the queue, so a test can call it again after its next request.
    /// </summary>
    private static LocalHttpServer.Received Only(LocalHttpServer server)
    {
        Assert.True(server.Requests.TryDequeue(out var r));
        Assert.True(server.Requests.IsEmpty);
        return r!;
    }

    /// <summary>
    /// The first value is both the label of the case and the key of the switch in the test below. A
    /// new row needs a matching arm there, because an unknown key falls through to GetAllUsers. The
    /// escaped rows keep a value inside its own segment: "a/b" would otherwise become two segments,
    /// "a?b=1" would start a query, and ".." would mean a step up the path.
    /// </summary>
    public static TheoryData<string, string> Paths => new()
    {
        { "GetScores(1, 20)", "/api/user/scores/1/20" },
        { "GetNearbyScores(5, 120)", "/api/user/scores/nearby/5/120" },
        { "GetLastScores(10)", "/api/user/scores/last/10" },
        { "GetFacebookUser(abc)", "/api/user/FacebookId/abc/" },
        { "GetFacebookUser(a/b)", "/api/user/FacebookId/a%2Fb/" },
        { "GetFacebookUser(a?b=1)", "/api/user/FacebookId/a%3Fb%3D1/" },
        { "GetFacebookUser(..)", "/api/user/FacebookId/%2E%2E/" },
        { "GetUserScores(../x)", "/api/user/%2E%2E%2Fx/scores/" },
        { "GetUserScores(id)", "/api/user/3f2504e0-4f89-11d3-9a0c-0305e82c3301/scores/" },
        { "GetUser(id)", "/api/user/3f2504e0-4f89-11d3-9a0c-0305e82c3301/" },
        { "GetAllUsers", "/api/user/" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Reads_go_to_their_paths_with_each_value_escaped_as_one_segment(string operation, string path)
    {
        // Gives each read the JSON shape it expects, an object for a single user and an array for
        // lists. The test id ends in 01, so "01/" matches the GetUser path, while GetUserScores
        // for the same id ends in "scores/" and gets the array.
        using var server = new LocalHttpServer(r => Json(r.Path.Contains("FacebookId") || r.Path.EndsWith("01/") ? "{}" : "[]"));
        using var w = new ClientWorld();
        var c = w.Client(server.BaseUrl + "api/user/");
        const string id = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";
        var routine = operation switch
        {
            "GetScores(1, 20)" => c.GetScores(1, 20, null, null),
            "GetNearbyScores(5, 120)" => c.GetNearbyScores(5, 120, null, null),
            "GetLastScores(10)" => c.GetLastScores(10, null, null),
            "GetFacebookUser(abc)" => c.GetFacebookUser("abc", null, null),
            "GetFacebookUser(a/b)" => c.GetFacebookUser("a/b", null, null),
            "GetFacebookUser(a?b=1)" => c.GetFacebookUser("a?b=1", null, null),
            "GetFacebookUser(..)" => c.GetFacebookUser("..", null, null),
            "GetUserScores(../x)" => c.GetUserScores("../x", null, null),
            "GetUserScores(id)" => c.GetUserScores(id, null, null),
            "GetUser(id)" => c.GetUser(id, null, null),
            _ => c.GetAllUsers(null, null),
        };
        // The routines get null for both callbacks, so this also shows that a caller may leave
        // them out.
        w.Run(routine);
        var r = Only(server);
        Assert.Equal(("GET", path), (r.Method, r.Path));
        Assert.Equal("application/json", r.Headers["Content-Type"]);
        Assert.Empty(r.Body);
        Assert.False(r.Headers.ContainsKey("Authorization"));
    }

    [Fact]
    public void A_score_goes_out_as_its_record_signed_and_labelled_json_and_the_new_login_is_kept()
    {
        var userId = Guid.NewGuid();
        // The reply has the user id that the login must be stored under; the token itself comes in
        // the header added below.
        var reply = $"{{\"Waves\":12,\"Rank\":2,\"UserName\":\"Anna\",\"Platform\":13,\"Transmogrification\":\"x\",\"Id\":\"{Guid.NewGuid()}\",\"UserId\":\"{userId}\",\"ListPosition\":4,\"Time\":\"2026-01-02T03:04:05Z\"}}";
        using var server = new LocalHttpServer(_ => Json(reply) with { Headers = new[] { ("Login-Token", "the-token-0123456789") } });
        using var w = new ClientWorld();
        var logins = new MemoryLoginTokenStore();
        var c = w.Client(server.BaseUrl + "api/user/", logins);
        c.PlatformCode = 13;
        var score = w.Call<ScoreDtoOutput>((ok, err) => c.PutAnonymousUserScore("Anna", 2, 12, ok, err)).Ok();
        var r = Only(server);
        Assert.Equal(("PUT", "/api/user/"), (r.Method, r.Path));
        Assert.Equal("application/json", r.Headers["Content-Type"]);
        // Compares the whole text, so member names, their order and the lack of spacing all count.
        // Id, UserId, ListPosition and Time occur in the reply only and must not be sent.
        Assert.Equal("{\"Waves\":12,\"Rank\":2,\"UserName\":\"Anna\",\"Platform\":13,\"Transmogrification\":\"2EDA7565C4E642C9716F390F6A95E665A567F596\"}", Encoding.UTF8.GetString(r.Body));
        Assert.Equal((4, userId), (score.ListPosition, score.UserId));
        // The stored login joins two parts of the answer: the user id from the body and the token
        // from the header.
        Assert.Equal(new LoginToken(userId, "the-token-0123456789"), logins.Current);
        // The leading 2 is the rank and not the list position, which is 4 here. The trailing space
        // is part of the expected text.
        Assert.Equal("2 Anna 12 waves ", score.ToString());

        // the next score for that user carries the login
        w.Call<ScoreDtoOutput>((ok, err) => c.PutUserScore(userId.ToString(), 2, 13, "Anna", ok, err)).Ok();
        var second = Only(server);
        Assert.Equal($"/api/user/{userId}/", second.Path);
        // The client finds the token in the store by itself; the caller passed only the user id.
        Assert.Equal("Bearer the-token-0123456789", second.Headers["Authorization"]);
    }

    /// <summary>
    /// The login is saved first because linking acts on an existing user and has to carry that
    /// user's token. The dot in "fb.1" goes out as %2E, by the same escaping as in the reads above.
    /// </summary>
    [Fact]
    public void Linking_an_account_puts_no_body_after_a_double_slash()
    {
        using var server = new LocalHttpServer(_ => Json("{}"));
        using var w = new ClientWorld();
        var id = Guid.NewGuid();
        var logins = new MemoryLoginTokenStore();
        logins.Save(new LoginToken(id, "tok-abcdefghijklmnop"));
        var c = w.Client(server.BaseUrl + "api/user/", logins);
        w.Run(c.PutFacebookId(id.ToString(), "fb.1", null, null));
        var r = Only(server);
        Assert.Equal(("PUT", $"/api/user//SetFacebookId/{id}/fb%2E1"), (r.Method, r.Path));
        Assert.Empty(r.Body);
        Assert.Equal("Bearer tok-abcdefghijklmnop", r.Headers["Authorization"]);
    }

    /// <summary>
    /// The file name in the disposition header is the last segment of the address, here "abc123".
    /// The query must arrive exactly as given: escaping %2B a second time would change the
    /// signature value it carries.
    /// </summary>
    [Fact]
    public void A_blob_upload_names_its_file_and_type_and_carries_the_token_in_its_query()
    {
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Reply(201, "Created", Array.Empty<byte>()));
        using var w = new ClientWorld();
        var c = w.Client(server.BaseUrl + "api/user/");
        // The assertion inside the callback would pass unnoticed if the callback never ran, so the
        // calls are counted and checked to be one.
        int replies = 0;
        w.Run(c.PutBlobBytes(op => { replies++; Assert.False(op.IsError); }, server.BaseUrl + "saves/abc123", "?sv=1&sig=a%2Bb", new byte[] { 1, 2, 3 }, "save game"));
        var r = Only(server);
        Assert.Equal(1, replies);
        Assert.Equal(("PUT", "/saves/abc123?sv=1&sig=a%2Bb"), (r.Method, r.Path));
        Assert.Equal("save game", r.Headers["Content-Type"]);
        Assert.Equal("attachment; filename=\"abc123\"", r.Headers["x-ms-blob-content-disposition"]);
        Assert.Equal("BlockBlob", r.Headers["x-ms-blob-type"]);
        Assert.Equal(new byte[] { 1, 2, 3 }, r.Body);
    }

    /// <summary>
    /// Status 200 alone is not success. Text that is not JSON, and the valid JSON value null where
    /// an array is expected, both go to the error callback.
    /// </summary>
    [Theory]
    [InlineData(200, "[{\"Waves\":3}]", false)]
    [InlineData(404, "{\"error\":\"no such path\"}", true)]
    [InlineData(200, "not json", true)]
    [InlineData(200, "null", true)]
    public void Each_answer_ends_in_exactly_one_callback(int status, string body, bool isError)
    {
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Reply(status, status == 200 ? "OK" : "Not Found", Encoding.UTF8.GetBytes(body)));
        using var w = new ClientWorld();
        var c = w.Client(server.BaseUrl + "api/user/");
        var o = w.Call<ScoreDtoOutput[]>((ok, err) => c.GetScores(1, 20, ok, err));
        if (isError) Assert.NotEmpty(o.Failed());
        else Assert.Equal(3, Assert.Single(o.Ok()).Waves);
        // The message joins the status line with the text of the "error" member in the body, so
        // the service's own reason reaches the caller.
        if (status == 404) Assert.Equal("HTTP 404 Not Found: no such path", o.Error);
    }

    [Fact]
    public void An_unreachable_service_is_an_error_message()
    {
        using var w = new ClientWorld();
        var c = w.Client($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        // Only the prefix is compared; what follows describes the failed connection and is left
        // open.
        Assert.StartsWith("transfer failed: ", w.Call<ScoreDtoOutput[]>((ok, err) => c.GetScores(1, 20, ok, err)).Failed());
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/api/user/", false)]
    [InlineData("http://localhost:5080/api/user/", false)]
    [InlineData("http://[::1]:5080/api/user/", false)]
    [InlineData("https://scores.example.org/api/user/", false)]
    [InlineData("http://scores.example.org/api/user/", true)]
    [InlineData("http://192.168.1.20:5080/api/user/", true)]
    public void Tokens_go_over_plain_http_only_to_this_machine(string url, bool refused)
    {
        Assert.Equal(refused, RestApiService.RefuseInsecure(url) is not null);
    }

    /// <summary>
    /// Several codes can share a name, as 2 and 7 do. A code without a name, such as 3 or 33, gives
    /// "unknown" and does not throw.
    /// </summary>
    [Theory]
    [InlineData(1, "OS X")]
    [InlineData(2, "Windows")]
    [InlineData(7, "Windows")]
    [InlineData(8, "iPhone")]
    [InlineData(11, "Android")]
    [InlineData(13, "Linux")]
    [InlineData(17, "Web GL")]
    [InlineData(25, "PS4")]
    [InlineData(32, "Switch")]
    [InlineData(0, "unknown")]
    [InlineData(3, "unknown")]
    [InlineData(33, "unknown")]
    public void Platform_codes_have_their_display_names(int code, string name) => Assert.Equal(name, RestApiService.GetPlatformName(code));

    /// <summary>
    /// Request paths are appended to this address, so it has to end in "/api/user/". A bare host
    /// gets the whole path, with or without its own slash, an address ending in "/api/user" gets
    /// just the slash, and a complete one stays unchanged. A prefix such as "/game" is kept.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/api/user/")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/api/user/")]
    [InlineData("https://h.example/game/api/user", "https://h.example/game/api/user/")]
    [InlineData("http://127.0.0.1:5080/api/user/", "http://127.0.0.1:5080/api/user/")]
    public void A_base_address_is_completed_to_the_users_path(string given, string used) => Assert.Equal(used, OnlineSettings.NormaliseApiUrl(given));
}
