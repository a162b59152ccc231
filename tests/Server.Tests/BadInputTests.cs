/*
 * Sends a fresh server input at and beyond its limits: malformed and oversized bodies, odd path
 * values, dot segments, and names with quotes, markup and line breaks. After refusals the tests
 * look into the store or the blob directory, because a status alone does not show that nothing was
 * written. Bodies go through HttpClient, while unusual paths go through RawHttp as plain strings,
 * since a Uri would fold dot segments before sending.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using QuarrendaleWebBackend.Application;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Server.Tests;

/// <summary>Requests the service must refuse, each leaving nothing stored; and outside text it must keep exactly as sent.</summary>
public class BadInputTests
{
    /// <summary>
    /// Signed for 12 waves, so a row that carries it with 12 waves is not refused merely for a
    /// wrong signature.
    /// </summary>
    private static readonly string Sig12 = new ScoreSignature().Sign(12);

    /// <summary>
    /// The last three rows lie one step past a limit: -1 is below 0, 100,001 is above 100,000, and
    /// a name of 33 characters is above 32.
    /// </summary>
    public static TheoryData<string> BadBodies => new()
    {
        "",
        "{",
        "null",
        "[]",
        "12",
        "{\"Waves\":\"12\",\"Transmogrification\":\"" + Sig12 + "\"}",       // a number as text
        "{\"Waves\":12.5,\"Transmogrification\":\"" + Sig12 + "\"}",         // not a whole number
        "{\"Waves\":true}",
        "{\"Waves\":12,\"UserName\":5,\"Transmogrification\":\"" + Sig12 + "\"}",
        "{\"Waves\":12,\"Platform\":null,\"Transmogrification\":\"" + Sig12 + "\"}",
        "{\"Waves\":12,\"Transmogrification\":\"" + Sig12 + "\"} trailing",
        Wire.ScoreJson(-1),
        Wire.ScoreJson(100_001),
        Wire.ScoreJson(12, new string('n', 33)),
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_score_body_is_refused_with_400_whatever_its_label(string body)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        // The body is judged by its content, so a JSON label and a plain text label must lead to
        // the same refusal.
        foreach (var label in new[] { "application/json", "text/plain; charset=UTF-8" })
        {
            var reply = await http.PutAsync(server.ApiUrl, new StringContent(body, Encoding.UTF8, MediaTypeHeaderValue.Parse(label)));
            Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        }
        // An anonymous post creates a user as well as a score, so both are checked: a user left
        // behind by a refused post would not show in the score count.
        Assert.Equal(0, await server.Server.Store.Count());
        Assert.Empty(await server.Server.Store.GetAllUsers());
    }

    [Fact]
    public async Task The_limits_themselves_are_accepted()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        // The counterpart to the bad rows: the lowest and highest waves, the longest name, and a
        // null name, which is allowed.
        foreach (var body in new[] { Wire.ScoreJson(0), Wire.ScoreJson(100_000), Wire.ScoreJson(12, new string('n', 32)), Wire.ScoreJson(12, null) })
            Assert.Equal(HttpStatusCode.OK, (await http.PutAsync(server.ApiUrl, new StringContent(body))).StatusCode);
        var listed = await server.Server.Store.GetScores(1, 10);
        // Two of the stored scores have 12 waves. The length test drops the one with 32
        // characters, which leaves the one sent with a null name, and that must now carry the
        // default name.
        Assert.Equal(ScoreDtoInput.DefaultUserName, listed.Single(s => s.Waves == 12 && s.UserName!.Length != 32).UserName);
    }

    [Fact]
    public async Task A_body_over_64_KiB_is_refused_with_413_with_or_without_a_declared_length()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        // The padding alone is as long as the limit, so the JSON around it takes the body over.
        // Waves and signature match, which leaves the size as the reason for the refusal.
        var huge = "{\"Waves\":12,\"Padding\":\"" + new string('x', OnlineProtocol.MaxJsonBytes) + "\",\"Transmogrification\":\"" + Sig12 + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await http.PutAsync(server.ApiUrl, new StringContent(huge))).StatusCode);
        var chunked = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(huge)));
        var request = new HttpRequestMessage(HttpMethod.Put, server.ApiUrl) { Content = chunked };
        // Chunked sending leaves out Content-Length, so the server can only find the size by
        // counting the bytes as they arrive.
        request.Headers.TransferEncodingChunked = true;
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await http.SendAsync(request)).StatusCode);
        Assert.Equal(0, await server.Server.Store.Count());
    }

    /// <summary>
    /// A start place must be at least 1 and a page size between 1 and 100, so 0/15, 1/0 and 1/101
    /// are refused. "+1" is refused too, although the usual .NET integer parsing would accept the
    /// sign.
    /// </summary>
    public static TheoryData<string> BadPaths => new()
    {
        "scores/0/15",
        "scores/1/0",
        "scores/1/101",
        "scores/-5/15",
        "scores/abc/15",
        "scores/1/15%20OR%201=1",
        "scores/1;DROP%20TABLE%20scores/15",
        "scores/+1/15",
        "scores/last/101",
        "scores/last/x",
        "scores/nearby/0/12",
        "scores/nearby/15/12'--",
        "not-a-guid/",
        "not-a-guid/scores/",
        "%2E%2E/scores/",
        "..%2Fscores/",
        "FacebookId/'%20OR%20'1'='1/",
        "FacebookId/a%2Fb/",
        "FacebookId/%3F/",
        "SaveGame/%2E%2E",
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public async Task Malformed_path_values_are_refused_with_400(string path)
    {
        await using var fresh = await TestServer.StartAsync();
        using var w = new ClientWorld();
        // One score is stored first, so that a count of 1 at the end shows the path neither added
        // nor removed anything.
        w.PostNew(w.Client(fresh.ApiUrl), "Ann", 5);
        int status = await RawHttp.Send(fresh.Address, "GET", "/api/user/" + path);
        Assert.Equal(400, status);
        Assert.Equal(1, await fresh.Server.Store.Count()); // the tables are all still there
    }

    [Theory]
    [InlineData("PUT", "/api/user/../")]
    [InlineData("PUT", "/api/user/%2E%2E/")]
    [InlineData("PUT", "/api/user/00000000-0000-0000-0000-000000000001/../")]
    [InlineData("PUT", "/blobs/savegames/../scores.db")]
    [InlineData("PUT", "/blobs/savegames/%2E%2E%2Fscores.db")]
    [InlineData("PUT", "/blobs/../savegames/x")]
    public async Task Dot_segments_never_reach_another_path_and_store_nothing(string method, string target)
    {
        await using var server = await TestServer.StartAsync();
        // Each target gets a properly signed score and the blob type header, so a dot segment that
        // did resolve to a working route would bring what a store needs, and the checks below
        // would notice it.
        int status = await RawHttp.Send(server.Address, method, target, Wire.ScoreJson(12), "x-ms-blob-type: BlockBlob");
        Assert.InRange(status, 400, 499);
        Assert.Equal(0, await server.Server.Store.Count());
        // EnumerateFiles throws when the directory is missing, so this also relies on the server
        // having created "blobs" without an upload.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(server.DataDirectory, "blobs"), "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("Robert'); DROP TABLE scores;--")]
    [InlineData("<b><color=red>Boss</color></b>")]
    [InlineData("Zoë \"the\" \\ Ü")]
    [InlineData("a\nb\tc")]
    public async Task Names_are_stored_and_listed_exactly_as_sent(string name)
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var client = w.Client(server.ApiUrl);
        var reply = w.PostNew(client, name, 7);
        // The name comes back in three ways, in the reply, the score list and the user list, and
        // trimming or escaping in one of them would show as a difference.
        Assert.Equal(name, reply.UserName);
        var listed = w.Call<ScoreDtoOutput[]>((ok, err) => client.GetScores(1, 5, ok, err)).Ok();
        Assert.Equal(name, Assert.Single(listed).UserName);
        Assert.Equal(name, w.Call<UserDto[]>((ok, err) => client.GetAllUsers(ok, err)).Ok().Single().DisplayName);
    }

    [Fact]
    public async Task Unknown_paths_and_methods_are_told_apart()
    {
        await using var server = await TestServer.StartAsync();
        Assert.Equal(404, await RawHttp.Send(server.Address, "GET", "/api/user/scores/1/2/3/4"));
        Assert.Equal(404, await RawHttp.Send(server.Address, "GET", "/elsewhere"));
        Assert.Equal(405, await RawHttp.Send(server.Address, "DELETE", "/api/user/"));
        // The path is one that can be read, and the body is a valid score, so the method is what
        // gets refused.
        Assert.Equal(405, await RawHttp.Send(server.Address, "PUT", "/api/user/scores/1/2", Wire.ScoreJson(3)));
        Assert.Equal(0, await server.Server.Store.Count());
    }
}
