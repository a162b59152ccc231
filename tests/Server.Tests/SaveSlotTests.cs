/*
 * Follows a save through its two steps: the service grants a logged-in player an access, made of a
 * blob address and a signed token, and the client then reads or writes the blob with it.
 * LinkedPlayer prepares what a grant needs, and SaveThenLoad runs the same round against either
 * kind of store. The other tests change a condition, such as the token, the clock, the size or a
 * missing save. Client routines report through callbacks, so results are collected in locals while
 * the client world runs them.
 */
using System.Net;
using FenwoldDevelopment.OnlineHighscores;
using QuarrendaleWebBackend.Application;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Server.Tests;

/// <summary>The cloud save slot: granted to the account's login, private, readable and writable with its token for ten minutes.</summary>
public class SaveSlotTests
{
    private static readonly byte[] Save = "{\"scrambled save\":1}"u8.ToArray();

    /// <summary>A player with a login and the account "abc" linked.</summary>
    private static (RestApiService Client, Guid UserId) LinkedPlayer(ClientWorld w, TestServer server, string account = "abc")
    {
        var client = w.Client(server.ApiUrl, new MemoryLoginTokenStore());
        // The post must come first: it creates the user and stores the login that PutFacebookId
        // needs to link the account.
        var id = w.PostNew(client, "Ann", 3).UserId;
        w.Call<UserDto>((ok, err) => client.PutFacebookId(id.ToString(), account, ok, err)).Ok();
        return (client, id);
    }

    private static void SaveThenLoad(TestServer server)
    {
        using var w = new ClientWorld();
        var (client, _) = LinkedPlayer(w, server);
        int saved = 0;
        string? error = null;
        // A counter and not a flag, so that a success reported twice would fail the check below.
        w.Run(client.SaveGameRoutine(Save, "abc", () => saved++, e => error = e));
        Assert.Null(error);
        Assert.Equal(1, saved);
        Assert.Null(client.SaveGameAccess); // an access serves one upload
        Assert.Equal(Save, w.Call<byte[]>((ok, err) => client.LoadGameRoutine("abc", ok, err)).Ok());
        // a second save replaces the first
        var newer = "{\"newer\":2}"u8.ToArray();
        // The first upload used up its access, so this save has to obtain a new one before it can
        // write.
        w.Run(client.SaveGameRoutine(newer, "abc", null, e => error = e));
        Assert.Null(error);
        Assert.Equal(newer, w.Call<byte[]>((ok, err) => client.LoadGameRoutine("abc", ok, err)).Ok());
    }

    [Fact]
    public async Task Save_then_load_in_the_embedded_store()
    {
        await using var server = await TestServer.StartAsync();
        SaveThenLoad(server);
    }

    [SkippableFact]
    public async Task Save_then_load_in_the_blob_service()
    {
        await using var server = await Backends.StartWithBlobService();
        SaveThenLoad(server);
    }

    [Fact]
    public async Task The_blob_keeps_its_type_label_and_disposition_and_is_private()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var (client, id) = LinkedPlayer(w, server);
        w.Run(client.SaveGameRoutine(Save, "abc", null, null));
        SaveGameDto? access = null;
        // The access is taken in the success callback, so a load that failed would leave it null
        // and stop the test at the next check.
        w.Run(client.LoadGameRoutine("abc", _ => access = client.SaveGameAccess, null));
        Assert.NotNull(access);
        // The blob is named by the user's id, not by the linked account "abc".
        Assert.Equal($"{server.Address}/blobs/savegames/{id}", access!.Uri!.ToString());
        Assert.StartsWith("?", access.SasToken);

        using var http = new HttpClient();
        // This client sends no login: the token in the query string is the only credential the
        // blob address gets.
        var withToken = await http.GetAsync(access.Uri + access.SasToken);
        Assert.Equal(HttpStatusCode.OK, withToken.StatusCode);
        // The values are read as raw text because "save game" is not a valid media type, and the
        // typed ContentType property could not represent it.
        Assert.Equal("save game", string.Join(",", withToken.Content.Headers.GetValues("Content-Type")));
        Assert.Equal($"attachment; filename=\"{id}\"", string.Join(",", withToken.Content.Headers.GetValues("Content-Disposition")));
        Assert.Equal("BlockBlob", withToken.Headers.GetValues("x-ms-blob-type").Single());
        Assert.Equal(Save, await withToken.Content.ReadAsByteArrayAsync());

        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(access.Uri)).StatusCode);
        var otherBlob = new Uri(server.Address + "/blobs/savegames/" + Guid.NewGuid());
        // The token is good for one blob only, so moving it to another address is refused.
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(otherBlob + access.SasToken)).StatusCode);
        // Asks for one more right than was granted. The signature covers the rights, so the
        // changed text no longer matches it. If "sp=rw" were not in the token, nothing would be
        // replaced and the request would succeed, which fails the test.
        var tampered = access.SasToken!.Replace("sp=rw", "sp=rwd");
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(access.Uri + tampered)).StatusCode);
    }

    [Fact]
    public async Task An_expired_token_neither_reads_nor_writes()
    {
        // The server reads the time from this clock, so the token can run out without any waiting.
        var clock = new ManualTime();
        await using var server = await TestServer.StartAsync(o => o.Time = clock);
        using var w = new ClientWorld();
        var (client, id) = LinkedPlayer(w, server);
        w.Run(client.SaveGameRoutine(Save, "abc", null, null));
        SaveGameDto? access = null;
        w.Run(client.LoadGameRoutine("abc", _ => access = client.SaveGameAccess, null));
        // One second past the lifetime counted from the grant.
        clock.Advance(OnlineProtocol.SaveSlotAccessLifetime + TimeSpan.FromSeconds(1));

        WebResult put = default;
        // Uploads with the old access directly, because SaveGameRoutine would fetch a fresh one.
        // The last check shows the contrast: a new load is granted its own access and still works
        // after the expiry.
        w.Run(client.PutBlobBytes(op => put = new WebResult(op.StatusCode, op.IsError), access!.Uri!.ToString(), access.SasToken!, "{\"evil\":1}"u8.ToArray(), "save game"));
        Assert.Equal(new WebResult(403, true), put);
        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(access.Uri + access.SasToken)).StatusCode);
        // the stored save is the one written before the expiry
        Assert.Equal(Save, w.Call<byte[]>((ok, err) => client.LoadGameRoutine("abc", ok, err)).Ok());
    }

    /// <summary>
    /// Being a record, it compares by value, so status and error flag are checked in one assert.
    /// The default is (0, false), so a callback that never ran cannot pass for the expected result.
    /// </summary>
    private readonly record struct WebResult(int Status, bool IsError);

    [Fact]
    public async Task A_put_needs_the_block_blob_type_and_at_most_4_MiB()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var (client, _) = LinkedPlayer(w, server);
        w.Run(client.LoadGameRoutine("abc", null, null)); // fetches an access (the read itself finds nothing)
        var access = client.SaveGameAccess!;
        using var http = new HttpClient();
        // The token is valid but the x-ms-blob-type header is missing, hence 400 and not 403.
        var untyped = await http.PutAsync(access.Uri + access.SasToken!, new ByteArrayContent(Save));
        Assert.Equal(HttpStatusCode.BadRequest, untyped.StatusCode);
        WebResult put = default;
        // One byte above the limit, sent through the client, which does set the blob type, so the
        // size is what gets refused.
        w.Run(client.PutBlobBytes(op => put = new WebResult(op.StatusCode, op.IsError), access.Uri!.ToString(), access.SasToken!, new byte[OnlineProtocol.MaxBlobBytes + 1], "save game"));
        Assert.Equal(new WebResult(413, true), put);
        // Neither refused upload left a blob behind: the slot still reads as never saved.
        Assert.Contains("404", w.Call<byte[]>((ok, err) => client.LoadGameRoutine("abc", ok, err)).Failed());
    }

    [SkippableTheory]
    [InlineData("embedded")]
    [InlineData("blob service")]
    public async Task A_read_of_a_slot_never_saved_is_an_error_not_a_save(string store)
    {
        await using var server = store == "embedded" ? await TestServer.StartAsync() : await Backends.StartWithBlobService();
        using var w = new ClientWorld();
        var (client, _) = LinkedPlayer(w, server);
        var error = w.Call<byte[]>((ok, err) => client.LoadGameRoutine("abc", ok, err)).Failed();
        Assert.Contains("404", error);
        // The failure must be logged without the signature from the query string, because the blob
        // address with its token is enough to reach the slot while the token lasts.
        Assert.Contains(w.LogSink.Entries, e => e.Text.StartsWith("Failed to load game: ") && !e.Text.Contains("sig="));
    }

    [Fact]
    public async Task A_load_started_beside_a_save_keeps_its_own_access()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var (client, _) = LinkedPlayer(w, server);
        w.Run(client.SaveGameRoutine(Save, "abc", null, null));
        var newer = "{\"newer\":2}"u8.ToArray();
        int saved = 0;
        byte[]? loaded = null;
        string? error = null;
        // both routines at once on one client: the save's finished upload must not take the load's access away
        var host = w.World.CreateObject("Panel").AddComponent<Panel>();
        // Both routines report to the same error variable, so a failure of either one shows in the
        // check below.
        var save = host.StartRoutine(client.SaveGameRoutine(newer, "abc", () => saved++, e => error = e));
        var load = host.StartRoutine(client.LoadGameRoutine("abc", b => loaded = b, e => error = e));
        w.StepUntil(() => !save.IsRunning && !load.IsRunning);
        Assert.Null(error);
        Assert.Equal(1, saved);
        Assert.NotNull(loaded);
        // The order in which the two requests reach the server is open, so the load may see the
        // old save or the new one, but nothing else.
        Assert.True(loaded!.SequenceEqual(Save) || loaded.SequenceEqual(newer));
    }

    [Fact]
    public async Task Saving_without_a_granted_access_sends_nothing()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var client = w.Client(server.ApiUrl);
        // SaveGameToCloud is called directly, without the step that obtains an access, so it has
        // none to upload with and must report failure by itself.
        Assert.Equal(RestApiService.NoAccessMessage, w.Call<object?>((ok, err) => client.SaveGameToCloud(Save, () => ok(null), err)).Failed());
        // The client's message alone would not show that no upload was made, so the server's
        // directory is searched too.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(server.DataDirectory, "blobs"), "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// An empty component, needed only because routines are started on one.
    /// </summary>
    private sealed class Panel : Trenchline.Engine.Component { }
}
