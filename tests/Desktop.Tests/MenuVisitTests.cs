/*
 * Starts the game's menu without a window on a data folder at a fixed time, and turns the printed
 * login, wheel and daily lines into a record the tests compare. Each visit is a process of its
 * own, so streaks, cards and missions pass from one to the next only through the shared folder.
 * The order of the visits therefore matters: a later one builds on what the earlier ones saved.
 */
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Trenchline.Desktop.Tests;

/// <summary>Menu starts without a window over days of a fixed clock: logins, spins and daily missions as a player lives them.</summary>
public class MenuVisitTests
{
    private readonly ITestOutputHelper _out;
    public MenuVisitTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Slots pairs a mission with its creation time, and these tuples compare by value, so whole
    /// lists from two visits can be checked for equality.
    /// </summary>
    private sealed record Visit(bool Earned, int Streak, List<(int Granted, int Before, int After, int Amount, int Cards, double Stop)> Spins, List<(string Mission, string Created)> Slots);

    private Visit Run(string dir, string clock, int adverts = 0)
    {
        // The seed is the same for each visit, so differences between visits come from the clock,
        // the folder and the advert spins.
        var args = new List<string> { "--menu-visit", "--data-dir", dir, "--clock", clock, "--seed", "11" };
        if (adverts > 0) args.AddRange(new[] { "--advert-spins", adverts.ToString() });
        var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet", args);
        _out.WriteLine("--clock " + clock + "\n" + stdout);
        Assert.True(exit == 0, stderr);
        // A message box printed during the visit fails it here, before any figures are read.
        Assert.DoesNotContain("message:", stdout);
        var login = Regex.Match(stdout, @"login: earned=(yes|no) streak=(\d+)");
        Assert.True(login.Success, stdout);
        // The groups follow the printed order (stop, reward, granted, before, after, cards), while
        // the tuple puts granted first and the stop last. Renumber both together when the line
        // changes.
        var spins = Regex.Matches(stdout, @"wheel: slices=6 stop=([\d.]+) index=\d reward=(\d+) x .+ granted=(\d+) freebies=(\d+)->(\d+) cards=(\d+)")
            .Select(m => (int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[6].Value), double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();
        var slots = Regex.Matches(stdout, @"daily: slot=(\d) mission=(.+) state=open created=(\S+)").Select(m => (m.Groups[2].Value, m.Groups[3].Value)).ToList();
        // Only slots with state=open match, so a slot in another state leaves the count short of
        // three.
        Assert.Equal(3, slots.Count);
        return new Visit(login.Groups[1].Value == "yes", int.Parse(login.Groups[2].Value), spins, slots);
    }

    [Fact]
    public void Missions_stay_for_a_day_logins_earn_once_a_day_and_every_spin_grants_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tl-visit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The times sit on the edges of the rules: noon is the same day, the next visit is
            // exactly 24 hours after the first, the fourth is one second later, and the last skips
            // 3 May altogether.
            var first = Run(dir, "2024-05-01T10:00:00", adverts: 1);
            var noon = Run(dir, "2024-05-01T12:00:00");
            var nextDay = Run(dir, "2024-05-02T10:00:00");
            var past = Run(dir, "2024-05-02T10:00:01");
            var missed = Run(dir, "2024-05-04T10:00:00");

            Assert.Equal((true, 1), (first.Earned, first.Streak));
            Assert.Equal((false, 1), (noon.Earned, noon.Streak));
            Assert.Equal((true, 2), (nextDay.Earned, nextDay.Streak));
            Assert.Equal((false, 2), (past.Earned, past.Streak));
            Assert.Equal((true, 1), (missed.Earned, missed.Streak)); // a missed day starts the streak again

            // the login wheel once, the advert wheel once; no wheel without a login
            Assert.Equal(2, first.Spins.Count);
            Assert.Empty(noon.Spins);
            Assert.Single(nextDay.Spins);
            foreach (var s in first.Spins.Concat(nextDay.Spins).Concat(missed.Spins))
            {
                Assert.Equal(1, s.Granted);
                // Freebies must grow by exactly the reward: 5->8 fits a reward of 3, and the next
                // check wants 3 cards too.
                Assert.Equal(s.Before + s.Amount, s.After);
                Assert.Equal(s.Amount, s.Cards);
                Assert.InRange(s.Stop, 0, 359.99);
            }

            // the missions of the first day hold until a day and a second after they came
            Assert.All(first.Slots, s => Assert.Equal("2024-05-01T10:00:00", s.Created));
            Assert.Equal(first.Slots, noon.Slots);
            // Exactly 24 hours old is still valid. One second more and all three slots carry a new
            // creation time.
            Assert.Equal(first.Slots, nextDay.Slots);
            Assert.All(past.Slots, s => Assert.Equal("2024-05-02T10:00:01", s.Created));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_visit_after_a_battle_goes_through_its_reports()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tl-visit-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The battle fills the folder an hour before the menu visit on the same day. Earned
            // must still be true afterwards, so a battle does not use up the day's login.
            var (exit, stdout, stderr) = WindowRunner.Run(Array.Empty<string>(), "dotnet",
                new[] { "--simulate", "--seconds", "40", "--seed", "2", "--data-dir", dir, "--clock", "2024-05-01T09:00:00" });
            Assert.True(exit == 0, stdout + stderr);
            var visit = Run(dir, "2024-05-01T10:00:00");
            Assert.True(visit.Earned);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
