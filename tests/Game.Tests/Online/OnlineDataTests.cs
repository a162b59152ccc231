/*
 * Checks the OnlineData profile: what it writes to a save, when it announces a change, and how it
 * ties posted scores to a user. The user id travels in the saved profile while the login token
 * lives in a separate store, and a later post reaches the same user only when both are present and
 * match. The posting tests therefore run against a TestServer with either a login file or an empty
 * memory store. After loading, a profile must be connected to services again before it can post.
 */
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Engine.Json;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Game.Tests.Online;

public class OnlineDataTests
{
    [Fact]
    public void The_profile_stores_its_four_members_in_order_and_nothing_else()
    {
        Assert.Equal(new[] { "DisplayName", "UserId", "FacebookId", "DoAutoSubmitScores" }, RecordJson.StoredMemberNames(typeof(OnlineData)));
        var data = new OnlineData { UserId = Guid.NewGuid().ToString(), DoAutoSubmitScores = true }.Connect(new OnlineServices(new OnlineSettings(), new MemoryLoginTokenStore()), () => 4);
        // Reads the service property before serialising, so the exact JSON below also proves that
        // a connected profile leaks no live object into the save.
        _ = data.RestApiService;
        var json = RecordJson.Serialize(data);
        Assert.Equal($"{{\"DisplayName\":\"Unknown Soldier\",\"UserId\":\"{data.UserId}\",\"FacebookId\":\"\",\"DoAutoSubmitScores\":true}}", json);
        var back = RecordJson.Deserialize<OnlineData>(json)!;
        Assert.Equal((data.UserId, true), (back.UserId, back.DoAutoSubmitScores));
        // The connection is not part of the save, so whoever loads a profile has to call Connect.
        Assert.False(back.IsConnected);
    }

    /// <summary>
    /// The all-zero id is a well-formed guid, yet it is treated like an empty or broken one:
    /// ParsedUserId is null and the profile has no user.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not-a-guid", false)]
    [InlineData("00000000-0000-0000-0000-000000000000", false)]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c3301", true)]
    public void A_user_id_from_a_save_counts_only_when_it_is_a_guid(string stored, bool counts)
    {
        Assert.Equal(counts, new OnlineData { UserId = stored }.ParsedUserId is not null);
    }

    [Fact]
    public async Task The_first_score_creates_the_user_and_the_next_goes_to_it_even_after_a_restart_of_the_game()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var file = Path.Combine(server.DataDirectory, "client", FileLoginTokenStore.DefaultFileName);
        var services = new OnlineServices(new OnlineSettings { ApiUrl = server.ApiUrl }, new FileLoginTokenStore(file));
        int changed = 0;
        var data = new OnlineData { DisplayName = "Ann", OnChanged = () => changed++ }.Connect(services);
        // Records the profile's user id as seen from inside the caller's callback. An entry with
        // nothing after the colon shows that the new id had not been stored yet.
        var order = new List<string>();
        var first = w.Call<ScoreDtoOutput>((ok, err) => data.PutScore(5, s => { order.Add("caller:" + data.UserId); ok(s); }, err)).Ok();
        // the caller's callback runs first, then the profile keeps the new user
        Assert.Equal(new[] { "caller:" }, order);
        Assert.Equal(first.UserId.ToString(), data.UserId);
        Assert.Equal(1, changed);

        // a new run of the game: the save and the login file come back from disk
        var stored = RecordJson.Deserialize<OnlineData>(RecordJson.Serialize(data))!;
        // A new store on the same path has to read the login from disk. Without that login the
        // restored user id would not be enough, and the post would create a second user.
        stored.Connect(new OnlineServices(new OnlineSettings { ApiUrl = server.ApiUrl }, new FileLoginTokenStore(file)));
        var second = w.Call<ScoreDtoOutput>((ok, err) => stored.PutScore(7, ok, err)).Ok();
        Assert.Equal(first.UserId, second.UserId);
        Assert.Single(await server.Server.Store.GetAllUsers());
        // The file holds the login token, so on Unix only its owner may read or write it. Windows
        // has no such mode and the call is not supported there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // The save must not carry the login token, which belongs in the login file alone.
        Assert.DoesNotContain("Token", RecordJson.Serialize(stored));
    }

    [Fact]
    public void A_name_being_typed_is_announced_once_when_the_edit_ends()
    {
        int changed = 0;
        var data = new OnlineData { DisplayName = "Ann", OnChanged = () => changed++ };
        // EditDisplayName changes the name at once but announces nothing, so the count is still 0
        // after four edits.
        foreach (var name in new[] { "A", "An", "Ann", "Anna" }) data.EditDisplayName(name);
        Assert.Equal(("Anna", 0), (data.DisplayName, changed));
        // The name already reads "Anna", but the edits are still unannounced, so this call raises
        // the count to 1. The same call again finds nothing pending and leaves it there.
        data.SetDisplayName("Anna");
        Assert.Equal(1, changed);
        // nothing new: nothing to write
        data.SetDisplayName("Anna");
        // Auto-submit is off by default, so switching it off is no change; switching it on below
        // brings the count to 2.
        data.SetAutoSubmit(false);
        Assert.Equal(1, changed);
        data.SetAutoSubmit(true);
        Assert.Equal(2, changed);
    }

    /// <summary>
    /// One id cannot be parsed, the other is valid but has no login in the empty store. Both end
    /// the same way: the post creates a user, and its id replaces the stored one.
    /// </summary>
    [Theory]
    [InlineData("not-a-guid")]
    [InlineData("3f2504e0-4f89-11d3-9a0c-0305e82c3301")] // a user whose login this device does not hold
    public async Task Without_a_login_for_its_user_the_profile_posts_as_a_new_user(string userId)
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var data = new OnlineData { UserId = userId }.Connect(new OnlineServices(new OnlineSettings { ApiUrl = server.ApiUrl }, new MemoryLoginTokenStore()));
        var s = w.Call<ScoreDtoOutput>((ok, err) => data.PutScore(3, ok, err)).Ok();
        Assert.Equal(s.UserId.ToString(), data.UserId);
    }

    [Fact]
    public void A_login_file_that_cannot_be_read_counts_as_none()
    {
        var dir = Directory.CreateTempSubdirectory("trenchline-login");
        try
        {
            var path = Path.Combine(dir.FullName, FileLoginTokenStore.DefaultFileName);
            File.WriteAllText(path, "{ torn");
            var (log, sink) = Trenchline.Engine.Log.InMemory();
            Assert.Null(new FileLoginTokenStore(path, log).Current);
            // The warning must say that the file failed without quoting its content, since a
            // damaged file can still contain a token.
            Assert.Contains(sink.Warnings, t => t.Contains("cannot be read") && !t.Contains("torn"));
            var store = new FileLoginTokenStore(path, log);
            var login = new LoginToken(Guid.NewGuid(), "abcdefghijklmnopqrstuvwxyz");
            store.Save(login);
            // Reading through a fresh store proves that the save replaced the torn file on disk
            // and not just the value in memory.
            Assert.Equal(login, new FileLoginTokenStore(path).Current);
            // Keeps the token out of logs and messages that print the login.
            Assert.DoesNotContain("abcdefghijklmnopqrstuvwxyz", login.ToString());
        }
        finally { dir.Delete(true); }
    }
}
