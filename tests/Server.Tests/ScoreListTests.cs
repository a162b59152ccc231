/*
 * Runs the game's client against a real service and checks the list calls it offers. All tests but
 * the one on an empty list begin with FiveScores, which posts the same five scores through a
 * ClientWorld and hands the server, the world and the replies to the test, which must dispose the
 * first two. Answers are mostly compared as one string of places and names, so a wrong order,
 * place or length fails the same assertion. Cases named postgres are skipped when that database is
 * not set up, hence the skippable theories.
 */
using QuarrendaleWebBackend.Application.Dtos;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Server.Tests;

/// <summary>The global list: order, places, pages, the last page and the entries around a new score.</summary>
public class ScoreListTests
{
    /// <summary>Five scores posted in this order; the list reads 20, 12 (Bea), 12 (Cid), 5, 3.</summary>
    private static async Task<(TestServer Server, ClientWorld World, List<ScoreDtoOutput> Replies)> FiveScores(string database)
    {
        var server = await Backends.Start(database);
        var w = new ClientWorld();
        var client = w.Client(server.ApiUrl);
        // ToList makes the posts happen here, one after the other, so Bea's 12 is stored before
        // Cid's and wins the tie.
        var replies = new[] { ("Ann", 5), ("Bea", 12), ("Cid", 12), ("Dan", 3), ("Eve", 20) }
            .Select(s => w.PostNew(client, s.Item1, s.Item2)).ToList();
        return (server, w, replies);
    }

    /// <summary>
    /// Turns two entries into "2.Bea 3.Cid"; no entries give an empty string, which the page past
    /// the end expects.
    /// </summary>
    private static string Names(IEnumerable<ScoreDtoOutput> s) => string.Join(" ", s.Select(x => $"{x.ListPosition}.{x.UserName}"));

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Places_follow_waves_then_the_earlier_score(string database)
    {
        // The replies keep the places of their moment: Ann opens at 1, Bea goes above her at 1,
        // Cid lands behind Bea at 2, Dan is last at 4 and Eve takes 1.
        var (server, w, replies) = await FiveScores(database);
        await using var _ = server;
        using var __ = w;
        // each reply tells where the score stood when it was stored
        Assert.Equal(new[] { 1, 1, 2, 4, 1 }, replies.Select(r => r.ListPosition));
        var client = w.Client(server.ApiUrl);
        var all = w.Call<ScoreDtoOutput[]>((ok, err) => client.GetScores(1, 20, ok, err)).Ok();
        Assert.Equal("1.Eve 2.Bea 3.Cid 4.Ann 5.Dan", Names(all));
        // Bea was posted second and also stands second in the list, so index 1 means the same
        // score on both sides.
        Assert.Equal(replies[1].Id, all[1].Id);
        Assert.Equal(replies[1].UserId, all[1].UserId);
    }

    /// <summary>
    /// The start is a place counted from 1, so start 2 with count 2 gives places 2 and 3. A count
    /// beyond the bottom gives what is left, and start 6 in a list of five gives an empty page, not
    /// an error.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite", 2, 2, "2.Bea 3.Cid")]
    [InlineData("sqlite", 4, 10, "4.Ann 5.Dan")]
    [InlineData("sqlite", 6, 5, "")]
    [InlineData("postgres", 2, 2, "2.Bea 3.Cid")]
    [InlineData("postgres", 4, 10, "4.Ann 5.Dan")]
    public async Task A_page_holds_the_places_from_its_start(string database, int start, int count, string expected)
    {
        var (server, w, _) = await FiveScores(database);
        await using var s = server;
        using var __ = w;
        var client = w.Client(server.ApiUrl);
        Assert.Equal(expected, Names(w.Call<ScoreDtoOutput[]>((ok, err) => client.GetScores(start, count, ok, err)).Ok()));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task The_last_page_ends_at_the_bottom(string database)
    {
        var (server, w, _) = await FiveScores(database);
        await using var s = server;
        using var __ = w;
        var client = w.Client(server.ApiUrl);
        // The last page still reads from the better place down, and a count of 9 over five scores
        // gives the whole list.
        Assert.Equal("4.Ann 5.Dan", Names(w.Call<ScoreDtoOutput[]>((ok, err) => client.GetLastScores(2, ok, err)).Ok()));
        Assert.Equal("1.Eve 2.Bea 3.Cid 4.Ann 5.Dan", Names(w.Call<ScoreDtoOutput[]>((ok, err) => client.GetLastScores(9, ok, err)).Ok()));
    }

    /// <summary>
    /// With count 3, a new 12 would land between Cid and Ann, so the window takes one entry above
    /// that gap and two below. A 13 lands between Eve and Bea, and count 2 takes one from each
    /// side. At either end the window shifts to stay full.
    /// </summary>
    [SkippableTheory]
    [InlineData("sqlite", 3, 12, "3.Cid 4.Ann 5.Dan")] // a new 12 lands after both 12s
    [InlineData("sqlite", 3, 6, "3.Cid 4.Ann 5.Dan")]
    [InlineData("sqlite", 3, 100, "1.Eve 2.Bea 3.Cid")] // above the top: kept full below
    [InlineData("sqlite", 3, 0, "3.Cid 4.Ann 5.Dan")] // below the bottom: kept full above
    [InlineData("sqlite", 2, 13, "1.Eve 2.Bea")]
    [InlineData("sqlite", 15, 12, "1.Eve 2.Bea 3.Cid 4.Ann 5.Dan")]
    [InlineData("postgres", 3, 12, "3.Cid 4.Ann 5.Dan")]
    [InlineData("postgres", 3, 0, "3.Cid 4.Ann 5.Dan")]
    public async Task Nearby_scores_are_centred_on_where_a_new_score_would_land(string database, int count, int waves, string expected)
    {
        var (server, w, _) = await FiveScores(database);
        await using var s = server;
        using var __ = w;
        var client = w.Client(server.ApiUrl);
        Assert.Equal(expected, Names(w.Call<ScoreDtoOutput[]>((ok, err) => client.GetNearbyScores(count, waves, ok, err)).Ok()));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_users_scores_carry_their_current_places(string database)
    {
        var (server, w, replies) = await FiveScores(database);
        await using var s = server;
        using var __ = w;
        var client = w.Client(server.ApiUrl);
        var ann = w.Call<ScoreDtoOutput[]>((ok, err) => client.GetUserScores(replies[0].UserId.ToString(), ok, err)).Ok();
        Assert.Equal("4.Ann", Names(ann)); // stored at place 1, pushed down by the later, better scores
        // An unknown user is no error: Ok() passes only if the result callback ran once and the
        // error callback did not.
        var none = w.Call<ScoreDtoOutput[]>((ok, err) => client.GetUserScores(Guid.NewGuid().ToString(), ok, err)).Ok();
        Assert.Empty(none);
    }

    [Fact]
    public async Task An_empty_list_gives_empty_pages()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var client = w.Client(server.ApiUrl);
        Assert.Empty(w.Call<ScoreDtoOutput[]>((ok, err) => client.GetScores(1, 15, ok, err)).Ok());
        Assert.Empty(w.Call<ScoreDtoOutput[]>((ok, err) => client.GetLastScores(15, ok, err)).Ok());
        Assert.Empty(w.Call<ScoreDtoOutput[]>((ok, err) => client.GetNearbyScores(15, 7, ok, err)).Ok());
    }
}
