/*
 * Tests the camp screen's buildings and the rank points they cost, then the title's link and the
 * Escape key. OpenCamp sets experience and earlier spending on the data manager, builds the menu,
 * attaches a recording analytics backend and opens the camp. Tests press upgrade buttons or call
 * the data manager directly, then compare texts, markers, spent points and recorded events.
 * Opening the campaign a second time shows what was really saved.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.UI;
using FenwoldTools.UI.Links;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.Services;
using Trenchline.Game.Tests.Battle;
using Trenchline.Game.Tests.Campaign;

namespace Trenchline.Game.Tests.UI;

/// <summary>The camp screen's buildings and rank points, and the rest of the title's campaign panel: its link and Escape.</summary>
public class CampScreenTests : IDisposable
{
    private readonly CampaignFixture _campaign = new();
    private readonly Recorder _analytics = new();

    public void Dispose() => _campaign.Dispose();

    private sealed class Recorder : IAnalyticsBackend
    {
        public readonly List<string> Events = new();
        public bool Enabled { get; set; } = true;
        /// <summary>
        /// Flattens an event into one string, such as a name followed by "Mines=1", so tests can
        /// compare plain lists. Without parameters only the name is kept.
        /// </summary>
        public void Record(string name, IReadOnlyDictionary<string, object?>? parameters = null) =>
            Events.Add(name + (parameters is null ? "" : " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value))));
    }

    private sealed class Opened : ILinkOpener
    {
        public readonly List<string> Addresses = new();
        /// <summary>
        /// Records the address instead of opening it. AbsoluteUri is the normalised form, so an
        /// address in the content must already be written that way to compare equal, for instance
        /// with the slash after a bare host.
        /// </summary>
        public void Open(Uri address) => Addresses.Add(address.AbsoluteUri);
    }

    /// <summary>The menu over a player with this much experience (400: level 5, six rank points), the camp screen open.</summary>
    private (MenuFixture Menu, DataManager Data, UpgradableItemManager Camp) OpenCamp(int xp, Action<CampUpgrades>? spent = null)
    {
        var data = _campaign.Open();
        data.Statistics.Xp = xp;
        // Earlier spending is applied before the menu is built, so the camp opens with those
        // points already gone.
        spent?.Invoke(data.Data.CampUpgrades);
        var menu = new MenuFixture(_campaign, data);
        // The backend is set while the component is being added, ahead of the first frame and of
        // any upgrade a test buys.
        menu.World.CreateObject("Analytics").Add<AnalyticsManager>(m => m.Backend = _analytics);
        menu.Frame();
        menu.Parts.Camp.Open();
        menu.Frame();
        return (menu, data, menu.Parts.Camp.Manager!);
    }

    private static UpgradableItem Building(UpgradableItemManager camp, UpgradableItems type) => camp.upgradableItems.Single(i => i.itemType == type);

    [Fact]
    public void Without_rank_points_every_building_shows_its_level_and_no_upgrade()
    {
        var (_, _, camp) = OpenCamp(0);
        Assert.Equal("0", camp._rankPointsText!.Text);
        // Both sides are sorted, so the order on screen is free, but each enum value needs exactly
        // one building: a missing or doubled one fails.
        Assert.Equal(Enum.GetValues<UpgradableItems>().OrderBy(v => v), camp.upgradableItems.Select(i => i.itemType).OrderBy(v => v));
        Assert.All(camp.upgradableItems, i =>
        {
            Assert.False(i.btnUpgrade!.SceneObject.ActiveSelf);
            Assert.Equal("Level: 0", i.txtLevel!.Text);
            Assert.All(i.items, pip => Assert.False(pip.ActiveSelf));
        });
        Assert.Equal("Get 0 extra starting requisition points", Building(camp, UpgradableItems.Supplies).txtEffects!.Text);
    }

    /// <summary>
    /// Each row gives the text of one building at level 2. The number in it is the effect, which
    /// need not equal the level: mines read 6 and staff officers 4.
    /// </summary>
    [Theory]
    [InlineData(UpgradableItems.ShootingRange, "Every soldier you buy starts with 2 experience points")]
    [InlineData(UpgradableItems.Supplies, "Get 2 extra starting requisition points")]
    [InlineData(UpgradableItems.Mines, "Start every battle with at least 6 free mines")]
    [InlineData(UpgradableItems.HrAdministration, "Field 2 more soldiers at a time")]
    [InlineData(UpgradableItems.StaffOfficersTraining, "4 more staff officers behind the line")]
    [InlineData(UpgradableItems.Fortifications, "Works level 2 (no effect in battle yet)")]
    [InlineData(UpgradableItems.MedicalSupplies, "Hospital level 2 (no effect in battle yet)")]
    public void Two_upgrades_raise_the_level_its_effect_and_its_markers_and_are_saved(UpgradableItems type, string effect)
    {
        var (menu, data, camp) = OpenCamp(400);
        Assert.Equal("6", camp._rankPointsText!.Text);
        var building = Building(camp, type);
        Assert.True(building.btnUpgrade!.SceneObject.ActiveSelf);

        // No frame runs between the two clicks or before the assertions, so the texts, markers and
        // points have to be updated by the click itself.
        building.btnUpgrade.OnClick.Invoke();
        building.btnUpgrade.OnClick.Invoke();

        Assert.Equal("Level: 2", building.txtLevel!.Text);
        Assert.Equal(effect, building.txtEffects!.Text);
        Assert.Equal(new[] { true, true, false }, building.items.Take(3).Select(p => p.ActiveSelf));
        // Each upgrade costs one point whatever the building: 6 - 2 = 4.
        Assert.Equal("4", camp._rankPointsText.Text);
        Assert.Equal(2, data.DataReadOnly.CampUpgrades.SpentSkillPoints);
        // Filtered by prefix so that other events do not matter. The number in each event is the
        // level just reached.
        Assert.Equal(new[] { "Bought camp upgrade " + type + "=1", "Bought camp upgrade " + type + "=2" }, _analytics.Events.Where(e => e.StartsWith("Bought camp")));

        // kept at once: the next start of the game reads it
        var again = _campaign.Open();
        // Having 4 points left here needs both the experience and the spent points in the saved
        // data, as neither is set again.
        Assert.Equal(2, again.GetUpgradeLevel(type));
        Assert.Equal(4, again.GetRequisitionPointsLeft());
        menu.World.Dispose();
    }

    [Fact]
    public void The_buildings_without_a_battle_effect_log_it_each_time_they_are_shown()
    {
        var (_, _, camp) = OpenCamp(400);
        // ToList fixes the errors logged so far, so the later refresh does not change this list.
        // Distinct is needed because opening the screen may show the buildings more than once,
        // while the refresh below must add exactly one error for each of the two.
        var errors = _campaign.Sink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(new[] { "Fortifications not implemented yet", "MedicalSupplies not implemented yet" }, errors.Distinct().OrderBy(t => t));
        int before = errors.Count;
        camp.Refresh();
        Assert.Equal(before + 2, _campaign.Sink.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void The_last_point_spent_hides_every_upgrade_and_no_press_overspends()
    {
        // The level and the spent count are separate fields and must be set together; 6 points
        // earned less 5 spent leave the 1 shown.
        var (_, data, camp) = OpenCamp(400, u => { u.SuppliesLevel = 5; u.SpentSkillPoints = 5; });
        Assert.Equal("1", camp._rankPointsText!.Text);
        var mines = Building(camp, UpgradableItems.Mines);
        var button = mines.btnUpgrade!;
        button.OnClick.Invoke();
        // a second press in the same frame, before the button hides
        button.OnClick.Invoke();

        Assert.Equal("0", camp._rankPointsText.Text);
        // One level gained and six points spent in all: the second press changed neither.
        Assert.Equal(1, data.GetUpgradeLevel(UpgradableItems.Mines));
        Assert.Equal(6, data.DataReadOnly.CampUpgrades.SpentSkillPoints);
        Assert.All(camp.upgradableItems, i => Assert.False(i.btnUpgrade!.SceneObject.ActiveSelf));
        // Called without the button, the data manager itself refuses when no point is left, and
        // the level stays at 5.
        Assert.False(data.HandleUpgrade(UpgradableItems.Supplies));
        Assert.Equal(5, data.GetUpgradeLevel(UpgradableItems.Supplies));
    }

    [Fact]
    public void An_unknown_building_reads_level_0_and_costs_nothing()
    {
        var data = _campaign.Open();
        // Points are available at this experience, so the refusal below comes from the unknown
        // building and not from an empty balance.
        data.Statistics.Xp = 400;
        // C# allows casting a number that no enum member has. Such a value prints as its number,
        // hence the "99" in the warning.
        var unknown = (UpgradableItems)99;
        Assert.Equal(0, data.GetUpgradeLevel(unknown));
        Assert.False(data.HandleUpgrade(unknown));
        Assert.Equal(0, data.DataReadOnly.CampUpgrades.SpentSkillPoints);
        Assert.Contains(_campaign.Sink.Entries, e => e.Level == LogLevel.Warning && e.Text == "99 not implemented yet");
    }

    [Fact]
    public void The_title_button_counts_the_points_and_Escape_in_the_camp_goes_back_instead_of_quitting()
    {
        var control = new AppControl();
        _campaign.Context.Services.Install(control);
        var (menu, _, _) = OpenCamp(400);
        menu.World.CreateObject("Controls").AddComponent<QuitOnEscape>();
        Assert.Equal("6 rank points", menu.Parts.Camp._txtPointsOnButton!.Text);
        Assert.True(menu.Parts.Camp.IsShown);

        // The first press is used up by closing the camp, so no quit is requested until a second
        // press finds the camp closed.
        Escape(menu);
        Assert.False(menu.Parts.Camp.IsShown);
        Assert.False(control.QuitRequested);
        menu.Frame();
        Escape(menu);
        Assert.True(control.QuitRequested);
    }

    [Fact]
    public void The_title_link_opens_its_address_from_the_content_and_nothing_else()
    {
        var opened = new Opened();
        // Installed before the menu is built, so the click ends in the recorder. Without the type
        // argument C# would infer Opened rather than the interface.
        _campaign.Context.Services.Install<ILinkOpener>(opened);
        var menu = new MenuFixture(_campaign, _campaign.Open());
        menu.Frame();
        var link = menu.World.FindFirst<HyperlinkBehaviour>()!;
        var layout = _campaign.Context.Content.Get<TitleLayout>(TitleScene.LayoutName)!;
        Assert.Equal(layout.Link.Url, link.Url);
        link.HandlePointerClick();
        Assert.Equal(new[] { layout.Link.Url }, opened.Addresses);

        // Content with a file address in the link is reported as a problem on loading, with the
        // asset and field named, so a bad address shows up before anyone clicks it.
        var local = TestContent.LoadChanged("scenes/title.json", "\"Url\": \"https://www.raylib.com/\"", "\"Url\": \"file:///etc/passwd\"");
        Assert.Contains(local.Problems, p => p.Asset == "Title" && p.Field == "Link.Url");
    }

    /// <summary>
    /// The key is down for one menu frame only, and the release takes effect in the next frame the
    /// caller runs. That is why a menu.Frame() stands between two presses.
    /// </summary>
    private static void Escape(MenuFixture menu)
    {
        menu.World.Input.BeginFrame();
        menu.World.Input.SetKey(Key.Escape, true);
        menu.Frame();
        menu.World.Input.BeginFrame();
        menu.World.Input.SetKey(Key.Escape, false);
    }
}
