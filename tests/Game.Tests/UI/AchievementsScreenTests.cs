/*
 * Drives the title's achievements screen through a menu built over campaign data, where the number
 * of kills is what sets one test's player apart from another's. Open feeds the kills to the data
 * manager, builds the menu over it, opens the screen and hands all three back. The tests then find
 * entries by achievement identifier and compare texts, parents and active flags, or step frames to
 * see how long the window stays and what Escape closes. xUnit builds a new instance, and so a new
 * campaign fixture, for each test, and Dispose releases it.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.UI;
using FenwoldTools.AchievementMedalsIntegration;
using FenwoldTools.Achievements;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Campaign;

namespace Trenchline.Game.Tests.UI;

/// <summary>The title's achievements screen over a player with ten kills: its areas, meters, ribbons, the window of a click and Escape.</summary>
public sealed class AchievementsScreenTests : IDisposable
{
    private readonly CampaignFixture _campaign = new();
    public void Dispose() => _campaign.Dispose();

    private (MenuFixture Menu, DataManager Data, UiDisplayAllAchievements Screen) Open(int kills = 10)
    {
        var data = _campaign.Open();
        // The mission start and the kills go in before the menu exists, so the screen first meets
        // them as progress already made.
        data.HandleMissionStarted();
        var bullet = _campaign.Context.Content.Get<FenwoldTools.Damage.DamageType>("Bullet");
        for (int i = 0; i < kills; i++) data.HandleEnemyDeath(null, bullet);
        var menu = new MenuFixture(_campaign, data);
        // A frame runs before the screen is looked up and another after it opens, so callers read
        // entries and texts only once the world has stepped with the screen open.
        menu.Frame();
        var screen = menu.World.FindFirst<UiDisplayAllAchievements>()!;
        screen.Open();
        menu.Frame();
        return (menu, data, screen);
    }

    /// <summary>
    /// Single throws when no entry or more than one carries the identifier, so each lookup also
    /// checks that the achievement is listed exactly once.
    /// </summary>
    private static UiDisplayAchivementIcon Entry(UiDisplayAllAchievements screen, string name) => screen.Entries.Single(e => e.Achievement!.AchievementIdentifier == name);

    [Fact]
    public void Awarded_achievements_show_their_ribbon_and_locked_ones_their_progress_in_chain_order()
    {
        var (_, _, screen) = Open();
        var model = MedalAchievementViewModel.Instance(_campaign.Context.Content)!;
        // Comparing whole sequences checks order and count together: a missing, extra or swapped
        // entry fails here.
        Assert.Equal(model.Entries.Select(e => e.Achievement!.Name), screen.Entries.Select(e => e.Achievement!.AchievementIdentifier));

        var blooded = Entry(screen, "Kills 10");
        Assert.Same(screen._awardedParent!.Transform, blooded.Transform.Parent);
        Assert.True(blooded.Ribbon!.SceneObject.ActiveSelf);
        Assert.Equal("Medals - Combat Medal", blooded.Ribbon.Cloth!.Icon);
        Assert.False(blooded.Ribbon.Icon!.Enabled); // the first medal of a chain has no device on its ribbon
        Assert.False(blooded._meterParent!.ActiveSelf);
        Assert.Equal("Blooded", blooded.GetComponent<UITooltip>()!.TooltipText);

        var hardened = Entry(screen, "Kills 100");
        Assert.Same(screen._lockedParent!.Transform, hardened.Transform.Parent);
        Assert.False(hardened.Ribbon!.SceneObject.ActiveSelf);
        // Ten kills of the hundred needed give 10 / 100 = 0.1, compared to four decimals because
        // the fill is a float.
        Assert.Equal(0.1f, hardened._progressMeter!.FillAmount, 4);
        Assert.Equal("10%", hardened._progressText!.Text);
        // The total follows the content, but the 1 is fixed: an added achievement that ten bullet
        // kills also award would break this line.
        Assert.Equal("1 of " + screen.Entries.Count + " awarded", screen._txtCount!.Text);
        Assert.Equal(screen._txtCount.Text, screen._txtCountOnButton!.Text);
        Assert.False(screen._awardedEmpty!.ActiveSelf);
    }

    [Fact]
    public void A_click_opens_the_window_with_the_medal_progress_and_rewards_and_it_stays_until_closed()
    {
        var (menu, _, screen) = Open();
        Entry(screen, "Kills 100")._button!.PerformClick();
        var window = (UiDisplayAchievementWithMedals)screen._popup!;
        Assert.True(window.IsShown);
        Assert.Equal(("Hardened", UiDisplayAchievement.LockedText), (window._title!.Text, window._name!.Text));
        Assert.Equal("Conditions:\nKill 100 enemies (10/100) \n\nRewards:\nGain 3 bonus requisition points at the start of all future games\n", window._description!.Text);
        var medal = window.MedalPicture!;
        Assert.Equal("Combat Medal with Star", medal.Medal!.Name);
        Assert.Equal(UiDisplayAchievementWithMedals.LockedMedalAlpha, medal.GetComponent<UIElement>()!.Alpha);

        for (int i = 0; i < 600; i++) menu.Frame();
        Assert.True(window.IsShown);
        // The window is still open from the first click, so this one must replace its contents.
        // The medal picture is the same object, and its alpha goes from the locked value to 1.
        Entry(screen, "Kills 10").HandleWasClicked();
        Assert.StartsWith("Conditions:\nKill 10 enemies\n\nRewards:\nA one time reward of Rifle squad\n\n\nAwarded on ", window._description!.Text);
        Assert.Equal(1f, medal.GetComponent<UIElement>()!.Alpha);
    }

    [Fact]
    public void Escape_closes_the_window_then_the_screen_and_only_then_quits()
    {
        var control = new AppControl();
        // Installed before the menu is built, so that the quit request lands in the instance whose
        // flag is read below.
        _campaign.Context.Services.Install(control);
        var (menu, _, screen) = Open();
        menu.World.CreateObject("Controls").AddComponent<QuitOnEscape>();
        screen.HandleIconClick(Entry(screen, "Kills 10").Achievement!);

        Escape(menu);
        Assert.False(screen._popup!.IsShown);
        Assert.True(screen.IsShown);
        // One frame with the key up separates the presses, so the next Escape counts as a new one.
        menu.Frame();
        Escape(menu);
        Assert.False(screen.IsShown);
        Assert.False(control.QuitRequested);
        menu.Frame();
        Escape(menu);
        Assert.True(control.QuitRequested);
    }

    [Fact]
    public void An_achievement_no_chain_lists_has_no_entry_and_a_new_player_sees_the_empty_awarded_area()
    {
        var (_, data, screen) = Open(kills: 0);
        var kills = _campaign.Context.Content.Get<AchievementDefinition>("Kills 10")!;
        var medal = _campaign.Context.Content.Get<FenwoldTools.Medals.MedalDefinition>("Combat Medal")!;
        // The replacement model holds a single chain with a single achievement, and Refresh
        // rebuilds the entries from it. The total in "0 of 1" therefore counts listed entries,
        // while the data manager keeps its full set of achievements.
        screen._viewModel = new MedalAchievementViewModel { Achievements = { new AchievementList { AchievementChain = { new AchievementViewModel { Achievement = kills, Medal = medal } } } } };
        screen.Refresh();
        Assert.Equal(new[] { "Kills 10" }, screen.Entries.Select(e => e.Achievement!.AchievementIdentifier));
        Assert.True(screen._awardedEmpty!.ActiveSelf);
        Assert.Equal("0 of 1 awarded", screen._txtCount!.Text);
        Assert.Equal(data.Achievements.Count, AchievementManager.Instance(_campaign.Context).Achievements.Count);
    }

    [Fact]
    public void An_award_on_the_title_shows_in_its_window_and_fades_away()
    {
        // Nine kills leave the player one short of "Kills 10". The tenth comes after the screen
        // has closed and without a damage type, and it still completes the achievement.
        var (menu, data, screen) = Open(kills: 9);
        screen.Close();
        data.HandleEnemyDeath(null, null);
        var window = screen._popup!;
        Assert.True(window.IsShown);
        Assert.True(window.IsFading);
        Assert.Equal("Blooded", window._title!.Text);
        // 250 frames are enough for an award's window to go, whereas a window opened by a click is
        // still there after 600.
        for (int i = 0; i < 60 * 4 + 10; i++) menu.Frame();
        Assert.False(window.IsShown);
    }

    /// <summary>
    /// Holds the key down for exactly one menu frame. The release is set in a new input frame, but
    /// no menu frame runs with it until the caller steps one.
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
