using FenwoldDevelopment.TopDownGame;

namespace Trenchline.Desktop;

/// <summary>
/// --save-soak [--saves N]: loads, grows the record to full size (every grave, a free item of every
/// buyable), then saves again and again, one experience point more each time, printing "saved: xp=N" after
/// each save returns: a process to kill at random moments.
/// </summary>
public sealed class SaveSoakMode : IDesktopMode
{
    public int Priority => 21;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--save-soak", FlagValue.None, "save the progress over and over until killed, printing each saved experience"),
        new FlagSpec("--saves", FlagValue.Required, "with --save-soak: stop after N saves", "N"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--save-soak");

    public void CheckFlags(CommandLine flags)
    {
        flags.RequireInt("--saves", 0);
        if (flags.Has("--saves") && !flags.Has("--save-soak")) flags.Errors.Add("--saves goes with --save-soak");
    }

    public int? RunHeadless(DesktopRun run)
    {
        var data = SavedProgress.Install(run);
        Console.WriteLine(SavedProgress.StatusLine(data));
        Console.WriteLine(SavedProgress.ProgressLine(data));
        Grow(data, run.Context.Clock.NowTicks);
        int? saves = run.Flags.Has("--saves") ? run.Flags.Int("--saves", 0, 0) : null;
        for (int i = 0; saves is null || i < saves; i++)
        {
            data.Statistics.Xp++;
            if (!data.Save())
            {
                Console.Error.WriteLine("error: the progress could not be saved (see the log above)");
                return 1;
            }
            Console.WriteLine("saved: xp=" + data.Statistics.Xp);
        }
        return 0;
    }

    private static void Grow(DataManager data, long now)
    {
        var graves = data.DataReadOnly.SoldierGraves;
        for (int i = graves.Count; i < GameData.MaxNumGraves; i++)
            graves.Add(new SoldierGrave { Name = "Pvt Soak " + (i + 1), Role = "Rifleman", Kills = i % 7, Level = 1 + i % 4, TimeOfDeathTicks = now - i * TimeSpan.TicksPerHour });
        if (data.Catalogue is not { } catalogue) return;
        IEnumerable<IBuyable> buyables = catalogue.Buildings.Cast<IBuyable>().Concat(catalogue.Weapons).Concat(catalogue.Roles);
        foreach (var item in buyables) data.SetMinFreebies(item, 1);
    }
}
