/*
 * Puts the service under parallel posting and checks that the scores it answered are really
 * stored. Poster is a coroutine for one client; the tests start many of them on a Host component
 * and drive them by stepping the client world, while they share the lists of answers and errors.
 * One test then compares the answers with the store, and the other kills the server process,
 * starts a new one on the same directory and looks for each answered id.
 */
using System.Collections;
using FenwoldDevelopment.OnlineHighscores;
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Server.Tests;

/// <summary>Many clients at once, and a service killed in the middle of them.</summary>
public class LoadTests
{
    /// <summary>One client posting <paramref name="posts"/> scores in a row: the first creates its user, the others go to it.</summary>
    private static IEnumerator Poster(RestApiService client, string name, int posts, List<ScoreDtoOutput> answered, List<string> errors, Func<bool>? stop = null)
    {
        // Set by the ok callback, so the next pass of the loop posts to the user just created. The
        // yield waits for the request and its callback, which is why user and failed can be read
        // after it.
        Guid user = Guid.Empty;
        for (int i = 0; i < posts && stop?.Invoke() != true; i++)
        {
            bool failed = false;
            Action<ScoreDtoOutput> ok = s => { lock (answered) answered.Add(s); user = s.UserId; };
            Action<string> err = e => { lock (errors) errors.Add(e); failed = true; };
            // The waves stay within 0 to 59 and repeat between clients, so the list holds many
            // ties: "P3" at i = 9 gives (63 + 2) % 60 = 5.
            yield return user == Guid.Empty
                ? client.PutAnonymousUserScore(name, 1, (i * 7 + name.Length) % 60, ok, err)
                : client.PutUserScore(user.ToString(), 1, (i * 7 + name.Length) % 60, name, ok, err);
            // One failure ends the poster, which is also how posters come to rest once the server
            // is killed.
            if (failed) yield break;
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Fifty_clients_posting_twenty_scores_each_keep_all_thousand(string database)
    {
        await using var server = await Backends.Start(database);
        using var w = new ClientWorld();
        var answered = new List<ScoreDtoOutput>();
        var errors = new List<string>();
        var host = w.World.CreateObject("Clients").AddComponent<Host>();
        // Each client has a token store of its own, so 50 separate users arise, with 20 scores
        // each.
        var routines = Enumerable.Range(0, 50)
            .Select(i => host.StartRoutine(Poster(w.Client(server.ApiUrl, new MemoryLoginTokenStore()), "P" + i, 20, answered, errors)))
            .ToList();
        w.StepUntil(() => routines.All(r => !r.IsRunning), 120);
        Assert.Empty(errors);
        Assert.Equal(1000, answered.Count);
        Assert.Equal(50, answered.Select(s => s.UserId).Distinct().Count());
        Assert.All(answered.GroupBy(s => s.UserId), g => Assert.Equal(20, g.Count()));

        Assert.Equal(1000, await server.Server.Store.Count());
        Assert.Equal(50, (await server.Server.Store.GetAllUsers()).Count);
        // the pages cover every score once, at consecutive places, in list order
        var listed = new List<ScoreDtoOutput>();
        for (int start = 1; start <= 1000; start += 100) listed.AddRange(await server.Server.Store.GetScores(start, 100));
        Assert.Equal(Enumerable.Range(1, 1000), listed.Select(s => s.ListPosition));
        // Both sides are sorted because answers are gathered in order of arrival and the list is
        // in order of place.
        Assert.Equal(answered.Select(s => s.Id).Order(), listed.Select(s => s.Id).Order());
        // Compares only the waves, so ties may stand in any order among themselves.
        Assert.Equal(listed.Select(s => s.Waves).OrderDescending(), listed.Select(s => s.Waves));
    }

    [Fact]
    public void A_killed_service_loses_no_answered_score()
    {
        var dir = Path.Combine(Path.GetTempPath(), "trenchline-server-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var answered = new List<ScoreDtoOutput>();
            var errors = new List<string>();
            string address;
            using (var server = ServerProcess.Start(dir))
            {
                address = server.Address;
                using var w = new ClientWorld();
                var host = w.World.CreateObject("Clients").AddComponent<Host>();
                bool killed = false;
                var routines = Enumerable.Range(0, 10)
                    .Select(i => host.StartRoutine(Poster(w.Client(server.ApiUrl, new MemoryLoginTokenStore()), "K" + i, 1000, answered, errors, () => killed)))
                    .ToList();
                // kill it while posts are in flight
                w.StepUntil(() => { lock (answered) return answered.Count >= 150; }, 120);
                server.Kill();
                // Set after the kill, so the posts in flight meet a dead server first, and no
                // poster begins another one. Errors are expected here and are not checked.
                killed = true;
                w.StepUntil(() => routines.All(r => !r.IsRunning), 60);
            }
            Assert.True(answered.Count >= 150);

            using var again = ServerProcess.Start(dir, address);
            using var check = new ClientWorld();
            var client = check.Client(again.ApiUrl);
            var stored = new HashSet<Guid>();
            // Reads pages at 1, 101, 201 and so on until one holds fewer than 100. If the total is
            // a multiple of 100, an empty page ends the loop.
            for (int start = 1; ; start += 100)
            {
                var page = check.Call<ScoreDtoOutput[]>((ok, err) => client.GetScores(start, 100, ok, err)).Ok();
                foreach (var s in page) stored.Add(s.Id);
                if (page.Length < 100) break;
            }
            // Checked one way only: the kill can come between storing a score and answering it, so
            // the store may hold more than was answered.
            Assert.All(answered, s => Assert.Contains(s.Id, stored));
        }
        finally
        {
            // The second server is disposed before this runs. A directory that still cannot be
            // deleted must not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private sealed class Host : Trenchline.Engine.Component { }
}
