/*
 * Builds an achievement popup by hand in a small engine world and checks its texts, timing, sound
 * and medal. Make wires the UI elements, medal template, audio source and display component
 * together and hands them back in a Popup, so a test can read the widgets directly. Instance
 * supplies the achievement to show, and Run steps the world so that waiting and fading can
 * progress. A test shows an achievement either through HandleAchievementAwarded, which hides again
 * by itself, or through DisplayAchievement, which stays until Close.
 */
using FenwoldTools.AchievementMedalsIntegration;
using FenwoldTools.Achievements;
using FenwoldTools.Medals;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldTools.Tests.Achievements;

public class AchievementPopupTests
{
    private static readonly Property Kills = new() { Name = "Kills", DisplayName = "Enemies killed" };
    /// <summary>
    /// Make assigns this same instance to the audio source, so the sound test can look for it among
    /// the pending one-shots.
    /// </summary>
    private static readonly AudioClip Fanfare = new("fanfare", 22050, new short[100]);

    /// <summary>
    /// The reward's wording comes from ToString, which lets a test tell it from the ??? shown in
    /// place of a secret reward.
    /// </summary>
    private sealed class Effect : AbstractAchievementEffect
    {
        public string Text = "";
        public override string ToString() => Text;
    }

    private sealed class Popup
    {
        public World World = null!;
        public UiDisplayAchievementWithMedals Display = null!;
        public UIText Title = null!, Name = null!, Description = null!;
        public UIImage Icon = null!;
        public UIElement Group = null!;
        public AudioSource Audio = null!;
    }

    private static Popup Make(bool detailed, MedalAchievementViewModel? model = null)
    {
        var world = StandardSystems.Install(new World(new WorldOptions { Seed = 1, Log = Log.InMemory().Log, RethrowExceptions = true }));
        var canvas = UICanvas.CreateScreen(world, "Popup");
        var p = new Popup { World = world };
        p.Group = canvas.AddChild<UIPanel>("Group");
        p.Title = p.Group.AddChild<UIText>("Title");
        p.Name = p.Group.AddChild<UIText>("Name");
        p.Description = p.Group.AddChild<UIText>("Description");
        p.Icon = p.Group.AddChild<UIImage>("Icon");
        var holder = p.Group.AddChild<UIElement>("Medal holder");
        var template = world.CreateTemplate("Medal");
        template.Add<UIElement>(_ => { });
        // The order of the names matters: the indexes below take 0 as cloth, 1 as mask, 2 as metal
        // and 3 as symbol. ToArray also runs the lazy query just once, so each element is added to
        // the template a single time.
        var images = new[] { "Cloth", "Mask", "Metal", "Symbol" }.Select(n => UIElement.AddElement<UIImage>(template, n)).ToArray();
        template.Add<MedalBehaviour>(m => { m.MedalCloth = images[0]; m.MedalClothMask = images[1]; m.MedalMetal = images[2]; m.MedalSymbol = images[3]; });
        var obj = world.CreateObject("Popup");
        p.Audio = obj.Add<AudioSource>(a => a.Clip = Fanfare);
        // Without a model from the caller the display gets an empty one, in which no achievement
        // has a medal.
        p.Display = obj.Add<UiDisplayAchievementWithMedals>(d =>
        {
            d._title = p.Title; d._name = p.Name; d._description = p.Description; d._icon = p.Icon; d._group = p.Group; d._audio = p.Audio;
            d._detailedView = detailed; d._unknownAchievementSprite = "unknown"; d._medalContainer = holder; d._medalTemplate = template;
            d._viewModel = model ?? new MedalAchievementViewModel();
        });
        return p;
    }

    /// <summary>
    /// Both conditions watch the same counter. The first is open below 100 and has a description;
    /// the second is secret without one, but holds up to 500. With 30 kills the first is therefore
    /// unmet while the second is already met and readable. The awarded flag is set separately and
    /// does not follow from the counter.
    /// </summary>
    private static AchievementInstance Instance(bool awarded, int current, params AbstractAchievementEffect[] effects)
    {
        var definition = new AchievementDefinition
        {
            Name = "Hundred", _displayName = "Hardened", _icon = "own icon",
            _conditions = { new Condition(Kills, Operator.MoreThanOrEquals, 100, false, "Kill 100 enemies"), new Condition(Kills, Operator.LessThanOrEquals, 500, true, "") },
            _inGameEffects = effects.ToList(),
        };
        var instance = new AchievementInstance(definition) { HasBeenAwarded = awarded, AwardedTimeTicks = new DateTime(2024, 5, 5).Ticks };
        foreach (var c in instance.Conditions) c.CurrentValue = current;
        return instance;
    }

    /// <summary>
    /// The small tolerance absorbs the rounding error of adding the step up repeatedly, which could
    /// otherwise cause one step too many. 2.9 seconds at 0.05 come to 58 steps.
    /// </summary>
    private static void Run(World world, float seconds, float step = 0.05f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += step) world.Step(step);
    }

    [Fact]
    public void An_award_shows_for_three_real_seconds_then_fades_out_over_one_with_the_sound()
    {
        var p = Make(detailed: false);
        p.World.Time.TimeScale = 0f; // a paused battle: the popup runs on real time
        p.Display.HandleAchievementAwarded(Instance(awarded: true, current: 100));
        Assert.True(p.Display.IsShown);
        Assert.Contains(Fanfare, p.Audio.PendingOneShots);

        // The three runs end at 2.9, 3.5 and 4.1 seconds: just inside the wait, halfway through
        // the fade, where alpha is about 0.5, and just past its end at 4 seconds.
        Run(p.World, 2.9f);
        Assert.Equal(1f, p.Group.Alpha);
        Run(p.World, 0.6f);
        Assert.InRange(p.Group.Alpha, 0.4f, 0.6f);
        Run(p.World, 0.6f);
        Assert.False(p.Display.IsShown);
    }

    [Fact]
    public void A_second_award_restarts_the_wait_and_a_click_shows_it_until_closed()
    {
        var p = Make(detailed: true);
        p.Display.HandleAchievementAwarded(Instance(awarded: true, current: 100));
        // 3.5 seconds is halfway through the first fade, so the second award has to bring alpha
        // back to 1. The following 2.5 seconds end at 6 in total, when the popup would be gone had
        // the wait not started again.
        Run(p.World, 3.5f);
        p.Display.HandleAchievementAwarded(Instance(awarded: true, current: 100));
        Assert.Equal(1f, p.Group.Alpha);
        Run(p.World, 2.5f);
        Assert.True(p.Display.IsShown);

        // The award's wait has half a second left here. Ten seconds would outlast it and the fade,
        // so staying visible shows that this call ends the countdown.
        p.Display.DisplayAchievement(Instance(awarded: false, current: 3));
        Run(p.World, 10f, 0.25f);
        Assert.True(p.Display.IsShown);
        Assert.Equal(1f, p.Group.Alpha);
        p.Display.Close();
        Assert.False(p.Display.IsShown);
    }

    /// <summary>
    /// Hardened is the definition's display name, not its Name, and the locked text follows from
    /// the achievement not being awarded.
    /// </summary>
    [Theory]
    [InlineData(false, "Locked Achievement", "Hardened")]   // the simple view: the state above, the name below
    [InlineData(true, "Hardened", "Locked Achievement")]
    public void The_title_and_the_state_swap_places_between_the_views(bool detailed, string title, string name)
    {
        var p = Make(detailed);
        p.Display.DisplayAchievement(Instance(awarded: false, current: 3));
        Assert.Equal((title, name), (p.Title.Text, p.Name.Text));
    }

    [Fact]
    public void The_detailed_view_shows_progress_of_open_conditions_and_hides_secret_rewards_until_awarded()
    {
        var secret = new Effect { Text = "Gain 5 points", _isSecret = true };
        var open = new Effect { Text = "A one time reward of Rifles", _isSecret = false };
        var p = Make(detailed: true);

        p.Display.DisplayAchievement(Instance(awarded: false, current: 30, secret, open));
        // At 30 kills the first condition is unmet and gets its progress, while the second holds
        // and shows none. Having no description, the second is worded from its counter and target.
        Assert.Equal("Conditions:\nKill 100 enemies (30/100) \nEnemies killed at most 500\n\nRewards:\n???\nA one time reward of Rifles\n", p.Description.Text);

        p.Display.DisplayAchievement(Instance(awarded: true, current: 100, secret, open));
        // Comparing only the start leaves the formatting of the award date out of the check.
        Assert.StartsWith("Conditions:\nKill 100 enemies\nEnemies killed at most 500\n\nRewards:\nGain 5 points\nA one time reward of Rifles\n\n\nAwarded on ", p.Description.Text);
    }

    [Fact]
    public void The_simple_view_lists_each_conditions_description_or_text()
    {
        var p = Make(detailed: false);
        p.Display.DisplayAchievement(Instance(awarded: true, current: 100));
        // The whole text is compared, so rewards or an award date appearing in the simple view
        // would fail here.
        Assert.Equal("Conditions:\nKill 100 enemies\nEnemies killed at most 500\n", p.Description.Text);
    }

    [Fact]
    public void An_achievement_in_no_chain_shows_an_empty_medal_made_once_and_no_icon()
    {
        var listed = new AchievementDefinition { Name = "Listed" };
        var medal = new MedalDefinition { Name = "Bronze", MedalBodySprite = "body", MedalSymbolSprite = "symbol", Colors = new[] { new ColorData() } };
        var model = new MedalAchievementViewModel { Achievements = { new AchievementList { AchievementChain = { new AchievementViewModel { Achievement = listed, Medal = medal } } } } };
        var p = Make(detailed: false, model);

        p.Display.DisplayAchievement(Instance(awarded: true, current: 100));
        var picture = p.Display.MedalPicture!;
        // The definition does name an icon of its own, yet the icon element stays off.
        Assert.False(p.Icon.Enabled);
        Assert.Null(picture.Medal);
        Assert.All(new[] { picture.MedalCloth!, picture.MedalClothMask!, picture.MedalMetal!, picture.MedalSymbol! }, im => Assert.False(im.Enabled));

        p.Display.DisplayAchievement(new AchievementInstance(listed) { HasBeenAwarded = true });
        Assert.Same(picture, p.Display.MedalPicture);
        // The second display must reuse the first medal object; another copy of the template would
        // make this find two.
        Assert.Single(p.World.FindAll<MedalBehaviour>());
        Assert.Same(medal, picture.Medal);
        Assert.Equal(("Medals - Bronze", "body", "symbol"), (picture.MedalCloth!.Icon, picture.MedalMetal!.Icon, picture.MedalSymbol!.Icon));
        Assert.True(picture.MedalCloth.Enabled && picture.MedalSymbol.Enabled);
    }
}
