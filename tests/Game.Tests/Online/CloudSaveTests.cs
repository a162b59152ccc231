/*
 * Drives the title's cloud panel as a player would, by pressing its buttons and reading its texts,
 * and checks the saved progress on both sides. A Device is one player's data folder with its
 * logins, and CloudPanel wraps the title's components and steps frames until a transfer ends.
 * Tests with a TestServer cover saving, loading, refused copies and account conflicts. The login
 * tests use a SlowNetwork, whose answers the test gives itself, or the development network.
 * PostedOnce must run before Title where a test needs an online profile.
 */
using System.Diagnostics;
using System.Text;
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.CloudSaves;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Engine;
using Trenchline.Engine.Tests.Web;
using Trenchline.Game.Tests.Campaign;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Game.Tests.Online;

/// <summary>The title's cloud panel over the saved progress of a data folder, against the real service on loopback.</summary>
public sealed class CloudSaveTests
{
    /// <summary>
    /// Devices use this account unless told otherwise, so two devices in one test meet as rivals
    /// for the same cloud slot.
    /// </summary>
    private const string Account = "acct-7";

    /// <summary>One player's device: a data folder with its progress, its login file and its social login.</summary>
    private sealed class Device : IDisposable
    {
        /// <summary>
        /// The fixture F is a property initializer and so exists before this body runs. The online
        /// services are installed in its context before the progress is opened and before a title
        /// can look for them.
        /// </summary>
        public Device(string apiUrl, string account = Account, ISocialNetwork? social = null)
        {
            Logins = new FileLoginTokenStore(Path.Combine(F.Folder, FileLoginTokenStore.DefaultFileName));
            // Without a network passed in, the development one is used and remembers its login in
            // this device's own folder, apart from any other device's.
            social ??= new DevelopmentSocialNetwork(account, Path.Combine(F.Folder, DevelopmentSocialNetwork.RememberFileName));
            OnlineServices.Install(F.Context, new OnlineServices(new OnlineSettings { ApiUrl = apiUrl }, Logins, F.Log, social));
            Data = F.Open();
            // back at the title today: no daily wheel in the way
            Data.LastLogin = F.Clock.Now();
        }

        public CampaignFixture F { get; } = new();
        public FileLoginTokenStore Logins { get; }
        public DataManager Data { get; }

        /// <summary>The player posted a score once: the service made the user and this device holds its login.</summary>
        public Guid PostedOnce(string apiUrl)
        {
            // Posting through this device's token store leaves the login in it. The id the service
            // gave is then written to the profile and saved, so login and profile name the same
            // user.
            using var w = new ClientWorld();
            var id = w.PostNew(w.Client(apiUrl, Logins), "Ann", 4).UserId;
            Data.OnlineData.UserId = id.ToString();
            Assert.True(Data.Save());
            return id;
        }

        public (MenuFixture Menu, CloudPanel Panel) Title()
        {
            var menu = new MenuFixture(F, Data);
            // One frame lets the title's components start before the panel looks them up and the
            // tests read their texts.
            menu.Frame();
            return (menu, new CloudPanel(menu));
        }

        /// <summary>
        /// The raw bytes on disk, for proving that a refused or failed load wrote nothing.
        /// </summary>
        public byte[] StoredFile() => File.ReadAllBytes(F.FilePath);

        public void Dispose() => F.Dispose();
    }

    private sealed class CloudPanel
    {
        private readonly MenuFixture _menu;

        public CloudPanel(MenuFixture menu)
        {
            _menu = menu;
            Cloud = menu.World.FindFirst<CloudManager>()!;
            Ui = menu.World.FindFirst<CloudManagerUi>()!;
            Progress = menu.World.FindFirst<CloudDataInterfacer>()!;
        }

        public CloudManager Cloud { get; }
        public CloudManagerUi Ui { get; }
        public CloudDataInterfacer Progress { get; }
        /// <summary>
        /// The log text ends in a line break, which is trimmed so tests can compare the message
        /// alone.
        /// </summary>
        public string Label => Cloud._log!.Text.TrimEnd('\n');
        public string LogInText => Ui._logInButtonText!.Text;
        /// <summary>
        /// True only when both buttons show. One visible without the other counts as hidden, so a
        /// false here does not prove that both are gone.
        /// </summary>
        public bool TransfersShown => Ui._saveButton!.SceneObject.ActiveSelf && Ui._loadButton!.SceneObject.ActiveSelf;

        /// <summary>The login button, and the account's link to the profile that follows it.</summary>
        public void LogIn() { Ui._logInButton!.PerformClick(); Wait(); }

        public void Save() { Ui._saveButton!.PerformClick(); Wait(); }

        /// <summary>Save, and load pressed while the save is still running.</summary>
        public void SaveThenLoadAtOnce() { Ui._saveButton!.PerformClick(); Ui._loadButton!.PerformClick(); Wait(); }

        public void Load() { Ui._loadButton!.PerformClick(); Wait(); }

        /// <summary>
        /// Steps menu frames until the manager is idle. The short sleep gives the loopback service
        /// time to answer, and the limit is real time, so a hung transfer fails the test instead of
        /// blocking it. The last frame lets the panel show the result; if nothing was started, that
        /// frame is all that happens.
        /// </summary>
        private void Wait()
        {
            var clock = Stopwatch.StartNew();
            while (Cloud.IsBusy && clock.Elapsed < TimeSpan.FromSeconds(20)) { _menu.Frame(); Thread.Sleep(1); }
            Assert.False(Cloud.IsBusy, "the transfer did not end in time");
            _menu.Frame();
        }
    }

    [Fact]
    public async Task Saving_then_loading_brings_the_record_back_from_the_service_and_keeps_it_here()
    {
        await using var server = await TestServer.StartAsync();
        using var device = new Device(server.ApiUrl);
        var user = device.PostedOnce(server.ApiUrl);
        var data = device.Data;
        // Three kinds of value that must survive the round trip: a number, a name with a letter
        // outside ASCII, and a list of freebies.
        data.Statistics.Xp = 321;
        data.OnlineData.DisplayName = "Jürgen";
        data.AddFreebies(device.F.Catalogue.GetRole("Rifleman")!, 4);
        var (menu, panel) = device.Title();
        Assert.Equal(CloudManagerUi.LogInText("dev account"), panel.LogInText);
        Assert.False(panel.TransfersShown);

        panel.LogIn();
        Assert.True(panel.TransfersShown);
        Assert.Equal(CloudManagerUi.LoggedInText("dev account"), panel.LogInText);
        // one transfer at a time: the load pressed during the save is not started beside it
        panel.SaveThenLoadAtOnce();
        Assert.Equal(CloudOutcome.Saved, panel.Progress.LastOutcome);
        // One message only: had the second click started a load, its own title would be here too.
        Assert.Equal(new[] { CloudDataInterfacer.SaveSuccessTitle }, device.F.Messages);
        Assert.Equal(device.Data.GetSaveData().Length, panel.Cloud.LastSavedBytes);
        // the account is linked to the player's user on the service, and the profile says so
        using (var w = new ClientWorld())
            Assert.Equal(user, w.Call<UserDto>((ok, err) => w.Client(server.ApiUrl).GetFacebookUser(Account, ok, err)).Ok().Id);
        Assert.Equal(Account, data.OnlineData.FacebookId);

        // the progress here moves on, then the cloud copy is taken back
        data.Statistics.Xp = 999;
        // These changes are made in memory and not saved, so the load has to replace the live
        // record and not merely reread the file.
        data.RemoveFreebies(device.F.Catalogue.GetRole("Rifleman")!, 4);
        panel.Load();
        Assert.Equal(CloudOutcome.Loaded, panel.Progress.LastOutcome);
        Assert.Equal(new[] { CloudDataInterfacer.SaveSuccessTitle, CloudDataInterfacer.LoadSuccessTitle }, device.F.Messages);
        Assert.Equal(321, data.Statistics.Xp);
        Assert.Equal("Jürgen", data.OnlineData.DisplayName);
        Assert.Equal(4, data.GetFreebies("Rifleman"));
        // on disk too, and the title starts again over the new record
        var reopened = device.F.Open();
        // A second opening of the same folder reads what the load wrote, independently of the
        // record in memory.
        Assert.Equal(321, reopened.Statistics.Xp);
        Assert.Equal(4, reopened.GetFreebies("Rifleman"));
        Assert.NotNull(AppControl.Instance(device.F.Context).SceneRequested);
    }

    /// <summary>
    /// Blobs that must be refused, each made by a function because some are built from the device's
    /// own save. They fail at different depths: the first three are no save at all, one is cut to
    /// half its length, one is scrambled with a key the game does not use. The last is encrypted
    /// properly and differs only in MissionIndex, 9 instead of -1, so nothing but the range check
    /// can stop it. It depends on the save containing exactly "MissionIndex":-1; otherwise the
    /// replacement changes nothing.
    /// </summary>
    public static TheoryData<string, Func<DataManager, byte[]>> NotSaves() => new()
    {
        { "bytes of nothing", _ => new byte[10] },
        { "an error page", _ => "<html><body>502 Bad Gateway</body></html>"u8.ToArray() },
        { "another game's JSON", _ => "{\"score\":12,\"player\":\"x\"}"u8.ToArray() },
        { "a record cut short", d => d.GetSaveData()[..(d.GetSaveData().Length / 2)] },
        { "a record scrambled with another key", d => Encoding.ASCII.GetBytes(DataManager.Scramble(d.Decrypt(Encoding.ASCII.GetString(d.GetSaveData())), "another-key-12345")) },
        { "a record with an index out of range", d => Encoding.ASCII.GetBytes(d.Encrypt(d.Decrypt(Encoding.ASCII.GetString(d.GetSaveData())).Replace("\"MissionIndex\":-1", "\"MissionIndex\":9"))) },
    };

    [Theory]
    [MemberData(nameof(NotSaves))]
    public async Task A_cloud_copy_that_is_not_a_saved_game_is_refused_and_the_progress_here_kept(string what, Func<DataManager, byte[]> blob)
    {
        await using var server = await TestServer.StartAsync();
        using var device = new Device(server.ApiUrl);
        var user = device.PostedOnce(server.ApiUrl);
        device.Data.Statistics.Xp = 55;
        // Saved first, so that 55 is on disk as well as in memory when the refused copy arrives.
        Assert.True(device.Data.Save());
        // whatever came to be in the slot
        using (var w = new ClientWorld())
        {
            var client = w.Client(server.ApiUrl, device.Logins);
            // The account is linked to the user before the upload, and the blob then goes up
            // through the client itself. The panel could not be used for this, as it only sends
            // real saves.
            w.Call<UserDto>((ok, err) => client.PutFacebookId(user.ToString(), Account, ok, err)).Ok();
            string? error = null;
            w.Run(client.SaveGameRoutine(blob(device.Data), Account, null, e => error = e));
            // A failed upload would leave the slot empty and the load would fail for the wrong
            // reason, so it is ruled out here with the case's name.
            Assert.True(error is null, what + ": " + error);
        }
        // the panel's login keeps the link in the profile: stored before the file is compared
        device.Data.OnlineData.FacebookId = Account;
        Assert.True(device.Data.Save());
        var stored = device.StoredFile();
        var (_, panel) = device.Title();
        panel.LogIn();
        panel.Load();

        Assert.Equal(CloudOutcome.Refused, panel.Progress.LastOutcome);
        Assert.Equal(new[] { CloudDataInterfacer.LoadFailureTitle }, device.F.Messages);
        Assert.Equal(CloudDataInterfacer.UnreadableText, panel.Label);
        Assert.Equal(55, device.Data.Statistics.Xp);
        // Byte for byte the same file: the refusal happened before anything was written.
        Assert.Equal(stored, device.StoredFile());
    }

    [Fact]
    public async Task A_slot_never_saved_is_an_error_on_the_panel_and_no_box()
    {
        await using var server = await TestServer.StartAsync();
        using var device = new Device(server.ApiUrl);
        device.PostedOnce(server.ApiUrl);
        var (_, panel) = device.Title();
        panel.LogIn();
        // Taken after the login, because linking the account may itself change the saved profile.
        var stored = device.StoredFile();
        panel.Load();

        // No record arrived to be judged, so the outcome stays None and no message box opens; the
        // failure is told on the panel alone. A refused copy, by contrast, gives Refused and a
        // box.
        Assert.Equal(CloudOutcome.None, panel.Progress.LastOutcome);
        Assert.StartsWith("HTTP 404", panel.Cloud.LastError);
        Assert.StartsWith("Loading from the cloud failed: HTTP 404", panel.Label);
        Assert.Empty(device.F.Messages);
        Assert.Equal(stored, device.StoredFile());
    }

    [Fact]
    public async Task An_account_kept_with_another_players_profile_is_refused_with_the_reason()
    {
        await using var server = await TestServer.StartAsync();
        using var first = new Device(server.ApiUrl);
        first.PostedOnce(server.ApiUrl);
        var (_, firstPanel) = first.Title();
        // Logging in links the account to the first player's user, which is what the second device
        // runs into.
        firstPanel.LogIn();
        firstPanel.Save();
        Assert.Equal(CloudOutcome.Saved, firstPanel.Progress.LastOutcome);

        // Another folder and another user on the service, but the same account.
        using var second = new Device(server.ApiUrl);
        second.PostedOnce(server.ApiUrl);
        second.Data.Statistics.Xp = 77;
        var (_, panel) = second.Title();
        panel.LogIn();
        panel.Load();
        Assert.Equal("Loading from the cloud failed: " + CloudManager.AccountTakenText, panel.Label);
        panel.Save();
        Assert.Equal(CloudOutcome.SaveFailed, panel.Progress.LastOutcome);
        // Two attempts but one box: the refused load reports on the label only, while the refused
        // save also opens a message.
        Assert.Equal(new[] { CloudDataInterfacer.SaveFailureTitle }, second.F.Messages);
        Assert.Equal(77, second.Data.Statistics.Xp);
    }

    [Fact]
    public async Task Without_an_online_profile_the_panel_asks_for_a_score_first_and_sends_nothing()
    {
        await using var server = await TestServer.StartAsync();
        // PostedOnce is left out on purpose, so the profile has no user id and the device holds no
        // login.
        using var device = new Device(server.ApiUrl);
        var (_, panel) = device.Title();
        panel.LogIn();
        panel.Save();
        Assert.Equal(CloudOutcome.SaveFailed, panel.Progress.LastOutcome);
        Assert.Equal(new[] { CloudDataInterfacer.SaveFailureTitle }, device.F.Messages);
        Assert.Equal("Saving to the cloud failed: " + CloudManager.NoProfileText, panel.Label);
        // The service itself is asked for its users; an empty list shows that the attempt did not
        // create one.
        using var w = new ClientWorld();
        Assert.Empty(w.Call<UserDto[]>((ok, err) => w.Client(server.ApiUrl).GetAllUsers(ok, err)).Ok());
    }

    [Fact]
    public void A_service_that_cannot_be_reached_is_said_plainly()
    {
        // A port on which nothing listens, so connecting fails at once without waiting for a
        // timeout.
        using var device = new Device($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/api/user/");
        var user = Guid.NewGuid();
        // A login and a matching user id are made up locally. Without them the panel would stop at
        // the missing profile and never try the network.
        device.Logins.Save(new LoginToken(user, "a-token"));
        device.Data.OnlineData.UserId = user.ToString();
        var (_, panel) = device.Title();
        panel.LogIn();
        panel.Save();
        Assert.Equal("Saving to the cloud failed: " + CloudManager.UnreachableText, panel.Label);
        Assert.Equal(new[] { CloudDataInterfacer.SaveFailureTitle }, device.F.Messages);
        // An unreachable service is an expected condition, so nothing above Information may be
        // logged.
        Assert.DoesNotContain(device.F.Sink.Entries, e => e.Level > LogLevel.Information);
    }

    // ---- the login ----

    /// <summary>A social network that answers when the test says, with an access token in its answers.</summary>
    private sealed class SlowNetwork : ISocialNetwork
    {
        /// <summary>
        /// Put into every reply made by Answer, so that a test can search the log and texts for it.
        /// </summary>
        public const string Token = "EAAB-secret-access-token-9f8e7d";
        /// <summary>
        /// Requests wait here with their callbacks until the test answers, which lets it look at
        /// the panel in between.
        /// </summary>
        public readonly List<(string Request, Action<SocialLoginResult> Answer)> Pending = new();
        public string Name => "Facebook";
        public bool IsInitialized { get; private set; }
        public bool IsLoggedIn { get; set; }
        /// <summary>
        /// Completes at once; only logins and queries are held back.
        /// </summary>
        public void Init(Action? onInitComplete) { IsInitialized = true; onInitComplete?.Invoke(); }
        public void LogInWithReadPermissions(Action<SocialLoginResult> callback) => Pending.Add(("login", callback));
        public void Api(string query, Action<SocialLoginResult> callback) => Pending.Add((query, callback));

        /// <summary>
        /// Builds a reply the way the panel receives it, with the same entries both as raw JSON and
        /// as a dictionary. The token goes into both, so a leak from either form would be caught.
        /// </summary>
        public static SocialLoginResult Answer(params (string Key, string Value)[] entries)
        {
            var d = entries.ToDictionary(e => e.Key, e => e.Value);
            d["access_token"] = Token;
            return new SocialLoginResult { RawResult = System.Text.Json.JsonSerializer.Serialize(d), ResultDictionary = d };
        }
    }

    [Fact]
    public void A_login_remembered_from_the_last_run_asks_whose_it_is_and_the_buttons_come_with_the_answer()
    {
        // Already logged in before the title opens, so no button has to be pressed and the panel
        // must ask for the account by itself.
        var network = new SlowNetwork { IsLoggedIn = true };
        using var device = new Device("http://127.0.0.1:9/api/user/", social: network);
        var (menu, panel) = device.Title();
        Assert.Equal("/me", Assert.Single(network.Pending).Request);
        Assert.False(panel.TransfersShown);
        menu.Frame();
        network.Pending[0].Answer(SlowNetwork.Answer(("id", "1234"), ("name", "Ann")));
        // No frame is stepped after the answer: the buttons must appear within the callback.
        Assert.True(panel.TransfersShown);
        Assert.Equal("Logged in with Facebook", panel.LogInText);
        Assert.Equal("1234", panel.Cloud.FacebookUserId);
    }

    /// <summary>
    /// The answer, the text it should show, and the account it should yield, or null for none. A
    /// usable user_id wins over id, so 111 with 222 gives 111, while an empty user_id falls back to
    /// 222. A value such as "../../x" is not accepted as an account. The rest are an error, a
    /// cancelled login, an empty result and no result at all.
    /// </summary>
    public static TheoryData<SocialLoginResult?, string, string?> LoginAnswers() => new()
    {
        { SlowNetwork.Answer(("user_id", "111"), ("id", "222")), "Logged in: account 111", "111" },
        { SlowNetwork.Answer(("id", "222")), "Logged in: account 222", "222" },
        { SlowNetwork.Answer(("user_id", ""), ("id", "222")), "Logged in: account 222", "222" },
        { SlowNetwork.Answer(("name", "Ann")), "The login named no account", null },
        { SlowNetwork.Answer(("user_id", "../../x")), "The login named no account", null },
        { new SocialLoginResult { Error = "the network is down", RawResult = SlowNetwork.Token }, "the network is down", null },
        { new SocialLoginResult { Cancelled = true, RawResult = "{\"access_token\":\"" + SlowNetwork.Token + "\"}" }, "Login cancelled", null },
        { new SocialLoginResult(), "The login gave no answer", null },
        { null, "Null Response", null },
    };

    [Theory]
    [MemberData(nameof(LoginAnswers))]
    public void A_login_answer_shows_its_outcome_and_never_its_access_token(SocialLoginResult? answer, string shown, string? account)
    {
        var network = new SlowNetwork();
        using var device = new Device("http://127.0.0.1:9/api/user/", social: network);
        var (_, panel) = device.Title();
        // The login has no answer yet when this returns; it only leaves the request pending.
        panel.LogIn();
        // Picked by name, so other queries waiting on the network do not disturb the test. A null
        // answer is passed on deliberately, as one of the cases.
        network.Pending.Single(p => p.Request == "login").Answer(answer!);

        // The outcome is looked for in the log, because on the panel a successful login is at once
        // overwritten by the missing-profile text.
        Assert.Contains(device.F.Sink.Entries, e => e.Text == shown);
        // a login goes on to link the account, which this device cannot yet: it has no online profile
        Assert.Equal(account is null ? shown : CloudManager.NoProfileText, panel.Label);
        Assert.Equal(account ?? "", panel.Cloud.FacebookUserId);
        Assert.Equal(account is not null, panel.TransfersShown);
        // An error is kept exactly when no account came out of the answer.
        Assert.Equal(account is null, panel.Cloud.LastLoginError is not null);
        // Searches the whole log, whatever the level, for the token carried by the answers.
        Assert.DoesNotContain(device.F.Sink.Entries, e => e.Text.Contains(SlowNetwork.Token));
        if (answer is not null) Assert.DoesNotContain(SlowNetwork.Token, answer.ToString());
    }

    [Fact]
    public void Without_an_account_set_logging_in_is_not_available_and_says_so()
    {
        using var device = new Device("http://127.0.0.1:9/api/user/", account: "");
        var (_, panel) = device.Title();
        Assert.Equal(CloudManagerUi.IntroText, panel.Label);
        panel.LogIn();
        Assert.Equal(DevelopmentSocialNetwork.NotAvailableText, panel.Label);
        Assert.False(panel.TransfersShown);
        // a transfer asked for anyway is not started and reports nothing
        bool? reported = null;
        panel.Cloud.SaveGame(new byte[] { 1 }, ok => reported = ok);
        Assert.Null(reported);
        Assert.False(panel.Cloud.IsBusy);
        Assert.Contains(device.F.Sink.Entries, e => e.Text == CloudManager.NotLoggedInText);
    }

    [Fact]
    public void The_development_login_is_remembered_for_its_own_account_only()
    {
        // A fresh name for each run; the folder is not created here, so the network has to make it
        // when it first remembers a login.
        string dir = Path.Combine(Path.GetTempPath(), "tl-social-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, DevelopmentSocialNetwork.RememberFileName);
        try
        {
            var network = new DevelopmentSocialNetwork("555", path);
            // Nothing has been remembered yet, so a new network starts logged out.
            Assert.False(network.IsLoggedIn);
            SocialLoginResult? answer = null;
            network.LogInWithReadPermissions(r => answer = r);
            Assert.Equal("555", answer!.AccountId);
            // New instances stand in for later runs and know only what the file says: account 555
            // finds itself there, 556 finds somebody else and stays logged out.
            Assert.True(new DevelopmentSocialNetwork("555", path).IsLoggedIn);
            Assert.False(new DevelopmentSocialNetwork("556", path).IsLoggedIn);
            // the file names the account and holds no token
            Assert.DoesNotContain(answer.ResultDictionary["access_token"], File.ReadAllText(path));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
