/*
 * Checks what a login opens: posting for its own user, linking an account to that user and
 * reaching the account's save slot. A client's first post creates the user and leaves a token in
 * the client's MemoryLoginTokenStore, so each player posts once before doing anything else.
 * Separate stores make separate people. A 401 means that no usable login came with the request, a
 * 403 that the login is valid but does not give the right asked for.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using FenwoldDevelopment.OnlineHighscores;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Server.Tests;

/// <summary>Who may post for a user, link an account and reach a save slot.</summary>
public class LoginTests
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_new_user_gets_a_login_that_posts_for_it_and_only_its_hash_is_kept(string database)
    {
        await using var server = await Backends.Start(database);
        using var w = new ClientWorld();
        var logins = new MemoryLoginTokenStore();
        var client = w.Client(server.ApiUrl, logins);
        var first = w.PostNew(client, "Ann", 4);
        // The login arrives with the first answer, and the client has already put it in its store
        // under the new user's id.
        Assert.Equal(first.UserId, logins.Current!.UserId);
        string token = logins.Current.Token;
        Assert.True(token.Length >= 40);

        // No token is passed here: the client takes it from its store. The new score is first in
        // the list because 9 waves beat the earlier 4.
        var second = w.Call<ScoreDtoOutput>((ok, err) => client.PutUserScore(first.UserId.ToString(), 1, 9, "Ann the Second", ok, err)).Ok();
        Assert.Equal(first.UserId, second.UserId);
        Assert.Equal(1, second.ListPosition);
        Assert.Single(await server.Server.Store.GetAllUsers());

        // Only the embedded database lies in a file under the server's data directory that the
        // test can read.
        if (database == "sqlite")
        {
            // the database holds the token's hash, never the token
            var bytes = await File.ReadAllBytesAsync(Path.Combine(server.DataDirectory, "scores.db"));
            // With a write-ahead log, SQLite keeps recent writes in this side file until they are
            // moved into the main one, so searching the main file alone could miss the token.
            var wal = Path.Combine(server.DataDirectory, "scores.db-wal");
            if (File.Exists(wal)) bytes = bytes.Concat(await File.ReadAllBytesAsync(wal)).ToArray();
            // Decoding as ASCII replaces the bytes above 127 but keeps plain letters and digits,
            // so a token stored as ASCII text would still be found.
            Assert.DoesNotContain(token, Encoding.ASCII.GetString(bytes));
        }
    }

    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { "none", HttpStatusCode.Unauthorized },
        { "malformed", HttpStatusCode.Unauthorized },
        { "unknown", HttpStatusCode.Unauthorized },
        { "another's", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_score_for_a_user_needs_that_users_login(string login, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var victimLogins = new MemoryLoginTokenStore();
        var victim = w.PostNew(w.Client(server.ApiUrl, victimLogins), "Victim", 3);
        var otherLogins = new MemoryLoginTokenStore();
        // This second user supplies the token for the "another's" row, a valid login that belongs
        // to the wrong user.
        w.PostNew(w.Client(server.ApiUrl, otherLogins), "Other", 2);

        using var http = new HttpClient();
        // Nobody else posts 99 waves, so the last check can tell this score from the two posted
        // above.
        var request = new HttpRequestMessage(HttpMethod.Put, server.ApiUrl + victim.UserId + "/") { Content = new StringContent(Wire.ScoreJson(99, "Victim")) };
        // "unknown" is a token that no user was given, and "none" falls to the default, which
        // sends no header at all. Both end in 401, as does the malformed one.
        string? header = login switch
        {
            "malformed" => "Bearer not a token!",
            "unknown" => "Bearer " + new string('A', 43),
            "another's" => "Bearer " + otherLogins.Current!.Token,
            _ => null,
        };
        // Added without validation, so that the client does not judge the malformed value before
        // the server sees it.
        if (header is not null) request.Headers.TryAddWithoutValidation("Authorization", header);
        var reply = await http.SendAsync(request);
        Assert.Equal(expected, reply.StatusCode);
        Assert.Equal(2, await server.Server.Store.Count());
        Assert.DoesNotContain(await server.Server.Store.GetScores(1, 10), s => s.Waves == 99);
    }

    [Fact]
    public async Task A_linked_account_is_the_owners_alone_and_stays_out_of_listings()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var annLogins = new MemoryLoginTokenStore();
        var ann = w.Client(server.ApiUrl, annLogins);
        var annId = w.PostNew(ann, "Ann", 3).UserId.ToString();
        var bob = w.Client(server.ApiUrl, new MemoryLoginTokenStore());
        var bobId = w.PostNew(bob, "Bob", 2).UserId.ToString();

        var linked = w.Call<UserDto>((ok, err) => ann.PutFacebookId(annId, "abc", ok, err)).Ok();
        Assert.Equal("abc", linked.FacebookId);
        // Bob may neither link Ann's user (his client holds no login for her) nor take her account for his own
        Assert.Contains("401", w.Call<UserDto>((ok, err) => bob.PutFacebookId(annId, "xyz", ok, err)).Failed());
        // Bob's login is good for his own user, so this is no question of access: the account is
        // already linked to someone else, which is a conflict.
        Assert.Contains("409", w.Call<UserDto>((ok, err) => bob.PutFacebookId(bobId, "abc", ok, err)).Failed());
        // linking the same account again is fine
        w.Call<UserDto>((ok, err) => ann.PutFacebookId(annId, "abc", ok, err)).Ok();

        var all = w.Call<UserDto[]>((ok, err) => bob.GetAllUsers(ok, err)).Ok();
        Assert.Equal(2, all.Length);
        Assert.All(all, u => Assert.Equal("", u.FacebookId));
        // What a lookup shows depends on who asks: Bob gets an empty account id for Ann, while
        // Ann's own login brings back "abc".
        Assert.Equal("", w.Call<UserDto>((ok, err) => bob.GetUser(annId, ok, err)).Ok().FacebookId);
        Assert.Equal("abc", w.Call<UserDto>((ok, err) => ann.GetUser(annId, ok, err)).Ok().FacebookId);
        // The other direction stays open: a caller who already knows the account id can find the
        // user who linked it.
        var found = w.Call<UserDto>((ok, err) => bob.GetFacebookUser("abc", ok, err)).Ok();
        Assert.Equal(annId, found.Id.ToString());
        Assert.Contains("404", w.Call<UserDto>((ok, err) => bob.GetFacebookUser("nobody", ok, err)).Failed());
    }

    [Fact]
    public async Task A_save_slot_goes_only_to_the_login_of_the_accounts_user()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var ann = w.Client(server.ApiUrl, new MemoryLoginTokenStore());
        var annId = w.PostNew(ann, "Ann", 3).UserId.ToString();
        w.Call<UserDto>((ok, err) => ann.PutFacebookId(annId, "abc", ok, err)).Ok();
        var bob = w.Client(server.ApiUrl, new MemoryLoginTokenStore());
        // Bob needs a valid login of his own, or the refusals below would be 401 instead of 403.
        w.PostNew(bob, "Bob", 2);

        using var http = new HttpClient();
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.GetAsync(server.ApiUrl + "SaveGame/abc")).StatusCode);
        var asBob = new HttpRequestMessage(HttpMethod.Get, server.ApiUrl + "SaveGame/abc");
        // Bob's token is taken from his store and sent by hand, so that the bare status can be
        // checked; his client turns the same refusal into a message of its own.
        asBob.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ((MemoryLoginTokenStore)bob.Logins!).Current!.Token);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(asBob)).StatusCode);
        // an account nobody linked is nobody's slot
        var unlinked = new HttpRequestMessage(HttpMethod.Get, server.ApiUrl + "SaveGame/nolink");
        unlinked.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ((MemoryLoginTokenStore)bob.Logins!).Current!.Token);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(unlinked)).StatusCode);
        // and Bob's client reports the refusal as no access
        Assert.Equal(RestApiService.NoAccessMessage, w.Call<byte[]>((ok, err) => bob.LoadGameRoutine("abc", ok, err)).Failed());
        // The refused request leaves no access on the client that a later upload could use.
        Assert.Null(bob.SaveGameAccess);
    }
}
