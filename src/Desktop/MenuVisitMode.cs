using System.Globalization;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>
/// --menu-visit [--nation NAME] [--advert-spins K]: one start of the menu without a window, as a player who
/// takes every reward at once: the save, the after-battle popups (the daily wheel spun at once), the
/// mission and nation menus, then K advert spins; then a save. Prints the login, every spin and every
/// daily slot.
/// </summary>
public sealed class MenuVisitMode : IDesktopMode
{
    private const float Step = 1f / 60f;
    private const int MaxFrames = 60 * 600;

    public int Priority => 22;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--menu-visit", FlagValue.None, "visit the menu once without a window (with --data-dir, --clock) and print the login, spins and daily missions"),
        new FlagSpec("--nation", FlagValue.Required, "with --menu-visit: choose this nation", "NAME"),
        new FlagSpec("--advert-spins", FlagValue.Required, "with --menu-visit: spin the reward wheel K more times, as for watched adverts", "K"),
    };

    public bool IsSelected(CommandLine flags) => flags.Has("--menu-visit");

    public void CheckFlags(CommandLine flags)
    {
        flags.RequireInt("--advert-spins", 0);
        foreach (var f in new[] { "--nation", "--advert-spins" })
            if (flags.Has(f) && !flags.Has("--menu-visit")) flags.Errors.Add(f + " goes with --menu-visit");
    }

    public int? RunHeadless(DesktopRun run)
    {
        if (!run.ContentUsable()) return 1;
        var data = SavedProgress.Install(run);
        var world = run.Context.CreateWorld(run.Seed);
        StandardSystems.Install(world);
        var menu = MainMenu.Add(world);

        var nationName = run.Flags.Value("--nation");
        var nation = nationName is null ? null : menu.SelectNation.Find(nationName);
        if (nationName is not null && nation is null)
        {
            Console.Error.WriteLine($"error: unknown nation \"{nationName}\"; known: {string.Join(", ", menu.SelectNation._playableNations.Select(n => "\"" + n.Name + "\""))}");
            world.Dispose();
            return 2;
        }

        menu.Rewards.OnDailyRewardChecked.Add(earned => Console.WriteLine($"login: earned={(earned ? "yes" : "no")} streak={data.LoginStreak}"));
        var spin = new SpinWatch(data, menu);

        // the menu's start: the save and the popups, the wheel taken at once, every report closed as it shows
        int frames = 0;
        while (!menu.Popups.IsFinished && frames++ < MaxFrames)
        {
            world.Step(Step);
            MenuReports.AnswerOpen(world);
            spin.Drive();
        }
        if (!menu.Popups.IsFinished)
        {
            Console.Error.WriteLine("error: the menu's popups did not finish");
            return 1;
        }
        if (nation is not null) menu.SelectNation.Select(nation);

        int adverts = run.Flags.Int("--advert-spins", 0, 0);
        for (int i = 0; i < adverts; i++)
        {
            menu.Rewards.GiveRewardSpin("Thanks for watching: spin for a reward", isLogin: false);
            for (frames = 0; !spin.Done && frames < MaxFrames; frames++)
            {
                spin.Drive();
                world.Step(Step);
            }
            spin.Drive();
        }

        for (int i = 0; i < data.TodaysMissions.Length; i++)
        {
            var m = data.TodaysMissions[i];
            Console.WriteLine($"daily: slot={i} mission={m?.MissionDefinitionIdentifier ?? ""} state={UISelectMission.SlotState(m)} created={LocalClockExtensions.FormatTicks(m?.CreateTimeTicks ?? 0)}");
        }
        bool saved = data.Save();
        world.Dispose();
        return saved || data.Store is null ? 0 : 1;
    }

    /// <summary>Spins a wheel as soon as it is set up, waits for the cards, closes the panel and prints what the spin gave.</summary>
    private sealed class SpinWatch
    {
        private readonly DataManager _data;
        private readonly MainMenuParts _menu;
        private Dictionary<string, int>? _before;
        private int _cards;
        private double _settle;

        public SpinWatch(DataManager data, MainMenuParts menu)
        {
            _data = data;
            _menu = menu;
            menu.Rewards.OnSpinPrepared.Add(rewards =>
            {
                _before = rewards.Select(r => r.RewardIdentifier).Distinct().ToDictionary(id => id, id => data.GetFreebies(id));
                _cards = 0;
                _settle = 0;
            });
            menu.Cards.OnCardCreated.Add(_ => _cards++);
        }

        public bool Done => _before is null;

        public void Drive()
        {
            if (_before is null) return;
            var wheel = _menu.Wheel;
            if (!wheel._hasStartedSpinning && wheel.SliceCount > 0) { wheel.StartSpin(); return; }
            if (!wheel.HasFinishedSpinning) return;
            // the cards come a tenth of a second apart: let them all arrive
            _settle += Step;
            if (_menu.Cards.Cards.Any(c => !c.HasArrived) && _settle < 10) return;
            var reward = wheel.Rewards[wheel.StopIndex];
            double stop = Math.Floor(wheel.StopAngle * 10) / 10;
            int before = _before.GetValueOrDefault(reward.SerializableIdentifier);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"wheel: slices={wheel.SliceCount} stop={stop:0.0} index={wheel.StopIndex} reward={reward.Amount} x {reward.DisplayName} granted={_menu.Rewards.GrantsThisSpin} freebies={before}->{_data.GetFreebies(reward.SerializableIdentifier)} cards={_cards}"));
            _before = null;
            _menu.Rewards.Close();
        }
    }
}
