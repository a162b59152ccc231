using System.Globalization;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;

namespace Trenchline.Desktop;

/// <summary>
/// --balance [MISSION] --runs N [--seconds S]: plays seeds K to K+N-1 (K from --seed) from fresh records, with
/// and without a player who keeps buying soldiers, until the battle is lost (or won) or S seconds pass, and
/// prints how many waves each kind of run survived.
/// </summary>
public sealed class BalanceMode : IDesktopMode
{
    public const float DefaultSeconds = 1800f;

    public int Priority => 10;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--balance", FlagValue.Optional, "play --runs battles of MISSION headless with and without buying and print the waves survived", "MISSION"),
        new FlagSpec("--runs", FlagValue.Required, "with --balance: how many seeds to play, from --seed on (default 10)", "N"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--balance");

    public void CheckFlags(CommandLine flags)
    {
        flags.RequireInt("--runs", 1, 1000);
        if (flags.Has("--runs") && !flags.Has("--balance")) flags.Errors.Add("--runs goes with --balance");
    }

    public int? RunHeadless(DesktopRun run)
    {
        if (!run.ContentUsable())
        {
            Console.Error.WriteLine($"error: the content has {run.Content.Problems.Count} problem(s); nothing was simulated");
            return 1;
        }
        string? mission = run.Flags.Value("--balance");
        if (BattleFlags.UnknownMission(run, mission) is { } bad) return bad;
        int runs = run.Flags.Int("--runs", 10, 1);
        float seconds = run.Flags.Float("--seconds", DefaultSeconds, 0f);
        int first = run.Flags.Int("--seed", 1, 0);
        var buying = new List<int>();
        var idle = new List<int>();
        int errors = 0;
        for (int i = 0; i < runs; i++)
        {
            buying.Add(Play(run, mission, first + i, seconds, autoBuy: true, ref errors));
            idle.Add(Play(run, mission, first + i, seconds, autoBuy: false, ref errors));
        }
        Console.WriteLine("waves survived: " + Describe(buying));
        Console.WriteLine("waves survived without buying: " + Describe(idle));
        if (errors > 0)
        {
            Console.Error.WriteLine($"error: {errors} error(s) were logged during the battles");
            return 1;
        }
        return 0;
    }

    private static int Play(DesktopRun run, string? mission, int seed, float seconds, bool autoBuy, ref int errors)
    {
        // every run starts from a fresh record that is never written
        DataManager.InstallInMemory(run.Context);
        var sim = BattleSimulation.Create(run.Context, mission, seed);
        if (autoBuy) BattleFlags.AutoBuy(sim);
        for (float t = 0; t < seconds && !sim.IsDecided; t += 1f) sim.Advance(Math.Min(1f, seconds - t));
        errors += sim.Errors;
        int waves = sim.Parts.Driver.Wave;
        sim.World.Dispose();
        return waves;
    }

    /// <summary>"min A median B mean C max D over N runs".</summary>
    public static string Describe(IReadOnlyList<int> waves)
    {
        var sorted = waves.OrderBy(w => w).ToList();
        double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0;
        double mean = sorted.Average();
        string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        return $"min {sorted[0]} median {F(median)} mean {F(mean)} max {sorted[^1]} over {sorted.Count} runs";
    }
}
