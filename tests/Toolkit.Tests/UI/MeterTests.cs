/*
 * Checks two meters that turn a ratio into something drawn: one resizes a bar, the other sets the
 * fill of a round image. Both limit a ratio above 1 to 1, and both hide by making their own scene
 * object inactive. The bar hides at empty or full only when its flags say so, while the round
 * meter hides at full without a flag. Each test builds a small canvas, sets the ratio once and
 * reads the result without stepping the world.
 */
using System.Numerics;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.Tests.UI;

public class MeterTests
{
    private static World World()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = Log.InMemory().Log, RethrowExceptions = true });
        UISystem.Install(world);
        return world;
    }

    [Theory]
    [InlineData(1f, true, false, false, 100f)]   // a progress meter that hides when full
    [InlineData(1f, false, false, true, 100f)]
    [InlineData(0f, false, true, false, 0f)]
    [InlineData(0f, false, false, true, 0f)]
    [InlineData(0.25f, true, true, true, 25f)]
    [InlineData(1.7f, false, true, true, 100f)]  // clamped
    [InlineData(-3f, true, false, true, 0f)]
    public void A_bar_shows_its_ratio_and_hides_when_empty_or_full_if_told(float ratio, bool removeIfFull, bool removeIfZero, bool visible, float width)
    {
        var world = World();
        var canvas = UICanvas.CreateScreen(world, "Meters");
        var back = canvas.AddChild<UIPanel>("Back", p => p.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(108, 20)));
        // The bar starts 100 wide, so the expected width is the ratio as a percentage: 0.25 gives
        // 25.
        var bar = back.AddChild<UIPanel>("Bar", p => p.Place(UIAnchor.Left, Vector2.Zero, new Vector2(100, 16)));
        // The starting ratio of 0.5 would give a width of 50, which no case expects, so a passing
        // width has to come from SetFillRatio.
        var meter = back.SceneObject.Add<UIBarMeterBehaviour>(m => { m._imageTransform = bar; m.removeIfFull = removeIfFull; m.removeIfZero = removeIfZero; m.initialFillRatio = 0.5f; });
        meter.SetFillRatio(ratio);
        Assert.Equal(visible, meter.SceneObject.ActiveSelf);
        Assert.Equal(width, bar.Size.X, 3);
    }

    [Theory]
    [InlineData(0.4f, 0.4f, true)]
    [InlineData(1f, 1f, false)]
    [InlineData(2f, 1f, false)]
    public void A_round_meter_fills_its_image(float ratio, float fill, bool visible)
    {
        var world = World();
        var canvas = UICanvas.CreateScreen(world, "Meters");
        var image = canvas.AddChild<UIImage>("Front", im => im.Fill = FillMethod.Radial360);
        var meter = image.SceneObject.Add<UICircleMeter>(m => m.ForegroundImage = image);
        // A ratio of 2 is stored as 1 and then counts as full, so the image's object is hidden
        // just as it is for exactly 1.
        meter.SetFillRatio(ratio);
        Assert.Equal(fill, image.FillAmount, 4);
        Assert.Equal(visible, meter.SceneObject.ActiveSelf);
    }
}
