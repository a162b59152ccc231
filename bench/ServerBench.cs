/*
 * Times the score service in two ways and reports each figure beside its baseline. Run waits for
 * Submissions, then Nearby, each in its own subfolder of one temporary folder, and removes that
 * folder at the end. Submissions starts a real server and drives it over HTTP. Nearby leaves HTTP
 * out: it opens a ScoreStore, lets Fill write a million rows straight into the same database file,
 * then times the store against ScanNearby on the same probes.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using QuarrendaleWebBackend.Application;
using Trenchline.Server;
using Trenchline.Server.Storage;

namespace Trenchline.Bench;

/// <summary>
/// The score service on SQLite: score posts per second over loopback HTTP with many clients at once (their
/// commits shared) against one client at a time; and the 15 entries around a random score among a million, from
/// the per-wave counts and the list-order index, against finding the place by counting and paging from the top.
/// </summary>
public sealed class ServerBench : IBenchGroup
{
    public string Name => "server";

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "trenchline-bench-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (concurrent, single) = Submissions(Path.Combine(dir, "submit")).GetAwaiter().GetResult();
            report.Figure("server.submit", concurrent, "submissions/s", single);
            var (nearby, scan) = Nearby(Path.Combine(dir, "nearby")).GetAwaiter().GetResult();
            report.Figure("server.nearby", nearby, "ms", scan);
        }
        finally
        {
            // Pooled SQLite connections keep the database files open after they are disposed,
            // which would stop the folder from being deleted on some systems.
            SqliteConnection.ClearAllPools();
            // A folder that cannot be removed, or was never made because a step failed early, must
            // not hide the results or the first exception.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static async Task<(double Concurrent, double Single)> Submissions(string dataDir)
    {
        // Port 0 lets the system pick a free port, so requests must go to server.ApiUrl, not to
        // the address given here.
        await using var server = await ScoreServer.StartAsync(new ServerOptions { DataDirectory = dataDir, Urls = "http://127.0.0.1:0", ConsoleLog = false });
        // The limit is above the 64 clients used below, so no request queues for a connection
        // inside the client.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 });
        var signature = new ScoreSignature();

        // A PUT to the bare API address, without a token, signs up a user: the id comes back in
        // the JSON and the token in a header. Single throws if that header is missing or repeated.
        async Task<(Guid User, string Token)> NewUser()
        {
            var reply = await http.PutAsync(server.ApiUrl, new StringContent(Body(signature, 1)));
            reply.EnsureSuccessStatusCode();
            using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
            return (doc.RootElement.GetProperty("UserId").GetGuid(), reply.Headers.GetValues(OnlineProtocol.LoginTokenHeader).Single());
        }

        // Each client waits for its reply before sending again, so the number of clients is also
        // the most requests in flight. Sign-ups happen before the deadline clock starts and are
        // not in the returned count.
        async Task<long> Post(int clients, TimeSpan length)
        {
            var users = await Task.WhenAll(Enumerable.Range(0, clients).Select(_ => NewUser()));
            long done = 0;
            var until = Stopwatch.StartNew();
            await Task.WhenAll(users.Select(async (u, i) =>
            {
                int n = 0;
                // The deadline is checked only between requests; one already sent is awaited and
                // counted.
                while (until.Elapsed < length)
                {
                    // Client 3 sends 3, 4 and so on to 79, then 0, so the clients post different
                    // scores at any one moment.
                    var request = new HttpRequestMessage(HttpMethod.Put, server.ApiUrl + u.User + "/") { Content = new StringContent(Body(signature, (i + n++) % 80)) };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", u.Token);
                    using var reply = await http.SendAsync(request);
                    reply.EnsureSuccessStatusCode();
                    // The clients' continuations can run on several threads at once, and a plain
                    // increment would lose counts.
                    Interlocked.Increment(ref done);
                }
            }));
            return done;
        }

        await Post(8, TimeSpan.FromSeconds(0.5)); // warm up
        // The rate divides by measured time, not the nominal length, so it takes in sign-ups and
        // the last replies.
        var clock = Stopwatch.StartNew();
        long one = await Post(1, TimeSpan.FromSeconds(2));
        double single = one / clock.Elapsed.TotalSeconds;
        clock.Restart();
        long many = await Post(64, TimeSpan.FromSeconds(3));
        double concurrent = many / clock.Elapsed.TotalSeconds;
        return (concurrent, single);
    }

    private static string Body(ScoreSignature signature, int waves) =>
        $"{{\"Waves\":{waves},\"Rank\":1,\"UserName\":\"Bench\",\"Platform\":13,\"Transmogrification\":\"{signature.Sign(waves)}\"}}";

    private static async Task<(double Nearby, double Scan)> Nearby(string dataDir)
    {
        // SQLite creates a missing database file but not a missing folder.
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, "scores.db");
        // Opened before Fill, whose inserts need the tables to exist already.
        await using var store = await ScoreStore.OpenAsync(new SqliteDialect(path), TimeProvider.System);
        const int total = 1_000_000;
        // The fixed seed gives the same scores and probes on every run. In the formula below a
        // draw of 0.5 becomes 13 waves and 0.9 becomes 46; 1 minus the draw is never zero, so the
        // logarithm stays finite.
        var random = new Random(7);
        // most battles end after a few dozen waves; a few go on far longer
        int[] waves = Enumerable.Range(0, total).Select(_ => Math.Min(OnlineProtocol.MaxWaves, (int)(-Math.Log(1 - random.NextDouble()) * 20))).ToArray();
        await Fill(path, waves);

        // Probes are picked from the entries, so a common score is asked for about as often as it
        // occurs.
        var probes = Enumerable.Range(0, 200).Select(_ => waves[random.Next(total)]).ToArray();
        int k = 0;
        double nearby = BenchReport.Milliseconds(() => store.GetNearbyScores(15, probes[k++ % probes.Length]).GetAwaiter().GetResult(), 2.0);

        await using var c = new SqliteConnection($"Data Source={path}");
        await c.OpenAsync();
        // Starts the scan at the same first probe as the store had.
        k = 0;
        double scan = BenchReport.Milliseconds(() => ScanNearby(c, 15, probes[k++ % probes.Length]), 2.0);
        return (nearby, scan);
    }

    /// <summary>The simple way: count the entries at or above the score, then page from the top to that place.</summary>
    private static int ScanNearby(SqliteConnection c, int count, int waves)
    {
        using var place = c.CreateCommand();
        place.CommandText = "SELECT COUNT(*) FROM scores WHERE waves >= @w";
        place.Parameters.AddWithValue("@w", waves);
        long atOrAbove = (long)place.ExecuteScalar()!;
        using var page = c.CreateCommand();
        page.CommandText = "SELECT id, user_id, waves, rank, user_name, platform, signature, time FROM scores ORDER BY waves DESC, time, id LIMIT @n OFFSET @k";
        page.Parameters.AddWithValue("@n", count);
        // With 500 entries at or above the score and 15 wanted, the offset is 493 and the page
        // holds places 494 to 508. Near the top the offset stops at 0; for the lowest score only
        // the last 7 rows remain.
        page.Parameters.AddWithValue("@k", Math.Max(0, atOrAbove - count / 2));
        using var r = page.ExecuteReader();
        int rows = 0;
        while (r.Read()) rows++;
        return rows;
    }

    private static async Task Fill(string path, int[] waves)
    {
        await using var c = new SqliteConnection($"Data Source={path}");
        await c.OpenAsync();
        // One transaction for all rows; otherwise every insert would be a commit of its own.
        await using var tx = c.BeginTransaction();
        var user = Guid.NewGuid().ToString();
        var add = c.CreateCommand();
        add.Transaction = tx;
        add.CommandText = "INSERT INTO users (id, display_name, facebook_id, rank, token_hash, created) VALUES (@id, 'Bench', '', 0, @h, 0)";
        add.Parameters.AddWithValue("@id", user);
        add.Parameters.AddWithValue("@h", Guid.NewGuid().ToString("N"));
        add.ExecuteNonQuery();
        var insert = c.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT INTO scores (id, user_id, waves, rank, user_name, platform, signature, time) VALUES (@id, @u, @w, 0, 'Bench', 13, '', @t)";
        var pid = insert.Parameters.Add("@id", SqliteType.Text);
        insert.Parameters.AddWithValue("@u", user);
        var pw = insert.Parameters.Add("@w", SqliteType.Integer);
        var pt = insert.Parameters.Add("@t", SqliteType.Integer);
        insert.Prepare();
        long time = DateTime.UtcNow.Ticks;
        for (int i = 0; i < waves.Length; i++)
        {
            pid.Value = Guid.NewGuid().ToString();
            pw.Value = waves[i];
            // Rising times give entries with equal waves a definite order, that of insertion.
            pt.Value = time + i;
            insert.ExecuteNonQuery();
        }
        var counts = c.CreateCommand();
        counts.Transaction = tx;
        // The rows above bypass the store, so the per-wave counts its nearby query relies on are
        // built here, in the same transaction.
        counts.CommandText = "INSERT INTO wave_counts (waves, count) SELECT waves, COUNT(*) FROM scores GROUP BY waves";
        counts.ExecuteNonQuery();
        tx.Commit();
    }
}
