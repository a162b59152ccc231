/*
 * Looks up one mission by name in the installed catalogue and prints its wave lines to the
 * console, without opening a scene. Problems go to the error stream with exit code 1, so standard
 * output carries only the table.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--wave-table MISSION: prints a mission's wave composition for waves 0 to 39 with the --seed source.</summary>
public sealed class WaveTableMode : IDesktopMode
{
    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--wave-table", FlagValue.Required, "print the soldiers, specialists and vehicles of waves 0 to 39 of MISSION (with --seed) and exit", "MISSION"),
    };

    public int? RunHeadless(DesktopRun run)
    {
        string name = run.Flags.Value("--wave-table") ?? "";
        if (!run.ContentUsable())
        {
            Console.Error.WriteLine("error: the content has problems; fix them first (--validate-content)");
            return 1;
        }
        var catalogue = TopDownEncyclopedia.TryGet(run.Context, out var installed) ? installed : null;
        // The match is exact and case-sensitive; a miss lists the known names in quotes, ready to
        // copy.
        var mission = catalogue?.Missions.FirstOrDefault(m => m.Name == name);
        if (catalogue is null || mission is null)
        {
            Console.Error.WriteLine($"error: unknown mission \"{name}\"");
            if (catalogue is not null)
                Console.Error.WriteLine("known missions: " + string.Join(", ", catalogue.Missions.Select(m => $"\"{m.Name}\"")));
            return 1;
        }
        // Without --seed the source starts from 1, and the heading prints the seed so a table can
        // be asked for again.
        int seed = run.Flags.Int("--seed", 1);
        Console.WriteLine($"{mission.Name} (\"{mission.DisplayName}\"), seed {seed}");
        foreach (var line in mission.GetSoldiersPerWaveLines(new GameRandom(seed))) Console.WriteLine(line);
        return 0;
    }
}
