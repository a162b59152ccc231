/*
 * Checks how medals are drawn on ribbons, how cloth is painted from coloured bands, and how an
 * achievement leads to its medal. The ribbon tests build a real UI through NewWorld and Ribbon,
 * then call Display and read the two images. The remaining tests need no world and work on plain
 * definitions and view models.
 */
using FenwoldTools.AchievementMedalsIntegration;
using FenwoldTools.Achievements;
using FenwoldTools.Medals;
using Trenchline.Engine;
using Trenchline.Engine.Icons;
using Trenchline.Engine.UI;

namespace FenwoldTools.Tests.Medals;

public class MedalTests
{
    private static World NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = Log.InMemory().Log, RethrowExceptions = true });
        UISystem.Install(world);
        return world;
    }

    /// <summary>
    /// Display writes to the cloth and device images, so both are created and assigned here before
    /// a test gets the ribbon.
    /// </summary>
    private static RibbonBehaviour Ribbon(World world)
    {
        var canvas = UICanvas.CreateScreen(world, "Ribbons");
        var panel = canvas.AddChild<UIPanel>("Ribbon");
        var cloth = panel.AddChild<UIImage>("Cloth");
        var icon = panel.AddChild<UIImage>("Device");
        return panel.SceneObject.Add<RibbonBehaviour>(r => { r._ribbonCloth = cloth; r._ribbonIcon = icon; });
    }

    /// <summary>
    /// An empty device name must switch the device image off while the cloth stays on; its colour
    /// is checked only when it is shown.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("star", true)]
    public void A_ribbon_shows_its_cloth_and_its_device_only_when_it_has_one(string device, bool shown)
    {
        var ribbon = Ribbon(NewWorld());
        var medal = new MedalDefinition { Name = "Long Service", RibbonSymbolSprite = device, RibbonSymbolColor = new Rgba(1f, 0.8f, 0.3f) };
        ribbon.Display(medal);
        Assert.True(ribbon.Cloth!.Enabled);
        Assert.Equal("Medals - Long Service", ribbon.Cloth.Icon);
        Assert.Equal(shown, ribbon.Icon!.Enabled);
        if (shown) Assert.Equal(medal.RibbonSymbolColor, ribbon.Icon.Colour);
    }

    [Fact]
    public void A_medal_naming_another_cloth_shows_that_one()
    {
        var ribbon = Ribbon(NewWorld());
        // Without ClothSprite the cloth icon would be named after the medal itself, as Medals -
        // Long Service with Star.
        ribbon.Display(new MedalDefinition { Name = "Long Service with Star", ClothSprite = "Medals - Long Service" });
        Assert.Equal("Medals - Long Service", ribbon.Cloth!.Icon);
    }

    /// <summary>
    /// Mirroring appends the bands in reverse order, so three become six and the innermost colour,
    /// blue, appears twice in a row.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "red", "white", "blue", "blue", "white", "red" })]
    [InlineData(false, new[] { "red", "white", "blue" })]
    public void Stripes_are_mirrored_when_the_cloth_is_symmetric(bool symmetric, string[] expected)
    {
        var colours = new Dictionary<string, Rgba> { ["red"] = new(1, 0, 0), ["white"] = new(1, 1, 1), ["blue"] = new(0, 0, 1) };
        var medal = new MedalDefinition
        {
            Name = "Cloth", IsSymmetric = symmetric,
            Colors = new[] { new ColorData { Width = 2, Color = colours["red"] }, new ColorData { Width = 1, Color = colours["white"] }, new ColorData { Width = 3, Color = colours["blue"] } },
        };
        var icon = MedalCloth.Paint(medal);
        Assert.Equal("Medals - Cloth", icon.Name);
        Assert.Equal(expected.Select(n => colours[n]), icon.Shapes.Select(s => s.Colour));
        // the bands cover the cloth from edge to edge in proportion to their widths
        Assert.All(icon.Shapes, s => Assert.Equal(IconShapeKind.Rect, s.Kind));
        Assert.Equal(0f, icon.Shapes[0].Min.X);
        // The left edge of the last band plus its width has to reach 1, compared to two decimals
        // because the widths are fractions.
        Assert.Equal(1f, icon.Shapes[^1].Min.X + icon.Shapes[^1].Size.X, 2);
        // Red has width 2 and blue 3. Indexes 0 and 2 are red and blue in both cases, and halving
        // the widths for the mirrored cloth leaves their ratio unchanged.
        Assert.Equal(2f / 3f, icon.Shapes[0].Size.X / icon.Shapes[2].Size.X, 2);
    }

    [Fact]
    public void The_first_chain_listing_an_achievement_gives_its_medal()
    {
        var a = new AchievementDefinition { Name = "Kills 10" };
        var other = new AchievementDefinition { Name = "Waves 10" };
        var first = new MedalDefinition { Name = "First" };
        var second = new MedalDefinition { Name = "Second" };
        // The second chain has to win: the first offers Second only for another achievement, and
        // the third lists this one with Second, so taking the last match would fail.
        var model = new MedalAchievementViewModel
        {
            Achievements =
            {
                new AchievementList { AchievementChain = { new AchievementViewModel { Achievement = other, Medal = second }, new AchievementViewModel { Achievement = a } } },
                new AchievementList { AchievementChain = { new AchievementViewModel { Achievement = a, Medal = first } } },
                new AchievementList { AchievementChain = { new AchievementViewModel { Achievement = a, Medal = second } } },
            },
        };
        // the first chain lists it without a medal, so the next one's counts
        Assert.Same(first, model.GetMedalForAchievement(a));
        // An achievement that no chain lists gives null, not an exception.
        Assert.Null(model.GetMedalForAchievement(new AchievementDefinition { Name = "Unlisted" }));
    }

    [Fact]
    public void A_chain_is_named_after_its_first_achievement_without_its_number()
    {
        // The name is derived only from the chain's first achievement: Close combat 100 loses its
        // number and the space before it, then gets the prefix.
        var chain = new AchievementList { AchievementChain = { new AchievementViewModel { Achievement = new AchievementDefinition { Name = "Close combat 100" } } } };
        chain.SetName();
        Assert.Equal("AchievementChain - Close combat", chain.Name);
    }
}
