/*
 * Checks tooltips and clickable links by moving a pointer over a small interface and stepping the
 * world. Screen builds two buttons with tooltips, a text link and the tooltip box, and puts a
 * recorder in place of whatever would open addresses. PointAt feeds one frame of pointer input, so
 * hover and press reach the elements through the interface system; some tests call the link's
 * handlers directly instead. A link must change colour on hover, open only absolute http or https
 * addresses, and report an address only when it was opened.
 */
using System.Numerics;
using FenwoldTools.UI.Links;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;

namespace FenwoldTools.Tests.UI;

public class TooltipAndLinkTests
{
    /// <summary>
    /// Keeps the addresses in a list instead of opening them, so a test can check what would have
    /// been opened and how often.
    /// </summary>
    private sealed class Recorder : ILinkOpener
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    /// <summary>A screen of two buttons with tooltips, one link, and the tooltip box; the screen is 1920 x 1080 (scale 1).</summary>
    private static (World World, TooltipBehaviour Box, UIButton A, UIButton B, Recorder Opener, MemoryLogSink Log) Screen(string url = "https://example.org/field")
    {
        var (log, sink) = Log.InMemory();
        var opener = new Recorder();
        var context = new GameContext(log, new Trenchline.Engine.Content.ContentDatabase(), Path.GetTempPath());
        // Installed under the interface type, which is how the links can find it without knowing
        // of the recorder.
        context.Services.Install<ILinkOpener>(opener);
        var world = context.CreateWorld(rethrow: true);
        UISystem.Install(world);
        // The pointer positions in the tests are in these units; at scale 1 they match the
        // positions given to Place.
        world.Input.ScreenSize = new Vector2(1920, 1080);
        var canvas = UICanvas.CreateScreen(world, "Panels");
        var a = canvas.AddChild<UIButton>("A", b => b.Place(UIAnchor.TopLeft, new Vector2(100, 100), new Vector2(200, 80)));
        a.SceneObject.Add<UITooltip>(t => { t.TooltipText = "Rifleman"; t._alignment = TooltipAlignment.BottomLeft; });
        // B starts at x = 300, where A ends (100 + 200), so the pointer can go from one to the
        // other with no gap between.
        var b = canvas.AddChild<UIButton>("B", b => b.Place(UIAnchor.TopLeft, new Vector2(300, 100), new Vector2(200, 80)));
        b.SceneObject.Add<UITooltip>(t => { t.TooltipText = "Medic"; t._alignment = TooltipAlignment.Custom; });
        // The text has to be a raycast target for the pointer to reach the link. Its dark starting
        // colour leaves room to see the hover light.
        var link = canvas.AddChild<UIText>("Link", t => { t.Place(UIAnchor.TopLeft, new Vector2(100, 400), new Vector2(300, 50)); t.RaycastTarget = true; t.Colour = new Rgba(0.2f, 0.2f, 0.6f); t.Text = "site"; });
        link.SceneObject.Add<HyperlinkBehaviour>(h => { h._url = url; h._link = link; });
        var tips = UICanvas.CreateScreen(world, "Tips", 100);
        // The box lies under the pointer when shown, so it must not be a raycast target, or it
        // could come between the pointer and the button that called for it.
        var panel = tips.AddChild<UIPanel>("Box", p => { p.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(10, 10)); p.RaycastTarget = false; });
        var text = panel.AddChild<UIText>("Text", t => t.Stretch(8, 8, 8, 8));
        // The text and panel are set in the initializer because the box checks its canvas while it
        // is being added, as the refusal test below shows.
        var box = panel.SceneObject.Add<TooltipBehaviour>(x => { x._txtTooltip = text; x._box = panel; });
        world.Step(1f / 60f);
        return (world, box, a, b, opener, sink);
    }

    /// <summary>
    /// The button state is sent with each call, so a call that leaves out down also releases an
    /// earlier press.
    /// </summary>
    private static void PointAt(World world, Vector2 at, bool down = false)
    {
        world.Input.BeginFrame();
        world.Input.SetPointer(at, PointerButton.Primary, down);
        world.Step(1f / 60f);
    }

    /// <summary>
    /// These pivots measure y upwards from the bottom of the box, so TopRight is (1, 1) and
    /// BottomLeft is (0, 0). Custom gives the centre, the same as Center.
    /// </summary>
    [Theory]
    [InlineData(TooltipAlignment.BottomLeft, 0f, 0f)]
    [InlineData(TooltipAlignment.TopRight, 1f, 1f)]
    [InlineData(TooltipAlignment.Custom, 0.5f, 0.5f)]
    [InlineData(TooltipAlignment.Center, 0.5f, 0.5f)]
    [InlineData(TooltipAlignment.RightCenter, 1f, 0.5f)]
    [InlineData(TooltipAlignment.TopCenter, 0.5f, 1f)]
    public void Each_alignment_puts_its_point_of_the_box_at_the_pointer(TooltipAlignment alignment, float x, float y) =>
        Assert.Equal(new Vector2(x, y), TooltipAlignments.Pivot(alignment));

    [Fact]
    public void The_box_follows_the_pointer_shows_the_next_text_at_once_and_hides_off_the_interface_without_a_leave()
    {
        var (world, box, _, _, _, _) = Screen();
        // The point (150, 130) lies within A, which covers x 100 to 300 and y 100 to 180.
        PointAt(world, new Vector2(150, 130));
        Assert.True(box.IsShown);
        Assert.Equal("Rifleman", box.Text);
        // the box's lower left corner sits at the pointer (our interface measures y downwards)
        Assert.Equal(new Vector2(0f, 1f), box.Box!.Pivot);
        Assert.Equal(new Vector2(150, 130), box.Box.Position);

        PointAt(world, new Vector2(350, 130)); // straight onto the next button
        Assert.True(box.IsShown);
        Assert.Equal("Medic", box.Text);
        // The centre pivot is the same whether y is measured up or down, so Custom needs no
        // visible flip, unlike BottomLeft above, where (0, 0) became (0, 1).
        Assert.Equal(new Vector2(0.5f, 0.5f), box.Box.Pivot);

        // The text is shown by a direct call, not by entering a button, so the box has to notice
        // for itself that the pointer is over nothing.
        box.ShowText("Medic", TooltipAlignment.Custom);
        world.Input.BeginFrame();
        world.Input.MovePointer(new Vector2(1500, 900)); // over nothing: hidden even if the leave were missed
        world.Step(1f / 60f);
        Assert.False(box.IsShown);
    }

    [Fact]
    public void A_box_on_a_canvas_placed_in_the_world_is_refused_when_it_is_set_up()
    {
        var world = new World(new WorldOptions { RethrowExceptions = true });
        UISystem.Install(world);
        var canvas = UICanvas.CreateWorld(world, "Over a unit", world.CreateObject("Unit").Transform, Vector3.Zero, new Vector2(100, 40));
        var text = canvas.AddChild<UIText>("Text");
        // The exception comes out of Add itself, so a box on a world canvas never gets as far as a
        // first step.
        Assert.Throws<NotSupportedException>(() => text.SceneObject.Add<TooltipBehaviour>(b => b._txtTooltip = text));
    }

    [Fact]
    public void A_link_lights_up_on_each_hover_opens_on_the_press_and_keeps_the_visited_colour()
    {
        var (world, _, _, _, opener, _) = Screen();
        var link = world.FindFirst<HyperlinkBehaviour>()!;
        var label = link.GetComponent<UIText>()!;
        var start = label.Colour;
        link.HandlePointerEnter();
        link.HandlePointerEnter(); // twice without leaving: twice the light
        // Red goes from 0.2 to 1.2, so the light is not held at 1. A single leave then restores
        // the starting colour, however many enters came before.
        Assert.Equal(start.R + 1f, label.Colour.R, 4);
        link.HandlePointerExit();
        Assert.Equal(start, label.Colour);

        var followed = new List<string>();
        link.OnFollowedLink.Add(followed.Add);
        // The point lies within the link, which covers x 100 to 400 and y 400 to 450.
        PointAt(world, new Vector2(150, 420), down: true); // the press opens it, before any release
        Assert.Equal(new[] { new Uri("https://example.org/field") }, opener.Opened);
        Assert.Equal(new[] { "https://example.org/field" }, followed);
        // Moving away also releases the button. The label must then show the visited colour, not
        // the one it started with.
        PointAt(world, new Vector2(1500, 900));
        Assert.Equal(new Rgba(1f, 0f, 1f, 1f), label.Colour);
    }

    [Fact]
    public void A_picture_link_returns_to_its_starting_colour_after_being_followed()
    {
        var (world, _, _, _, opener, _) = Screen();
        var canvas = world.FindFirst<UICanvas>()!;
        var picture = canvas.AddChild<UIImage>("Badge", im => { im.Place(UIAnchor.TopLeft, new Vector2(600, 400), new Vector2(80, 80)); im.Colour = new Rgba(0.3f, 0.3f, 0.3f); });
        var link = picture.SceneObject.Add<ImageLinkBehaviour>(h => h._url = "http://example.org/");
        world.Step(1f / 60f);
        link.HandlePointerEnter();
        // The link is followed between enter and leave, so the leave has to bring back the
        // starting colour even though a visit has happened. The text link above keeps a visited
        // colour instead.
        link.FollowLink();
        link.HandlePointerExit();
        Assert.Equal(new Rgba(0.3f, 0.3f, 0.3f), picture.Colour);
        Assert.Single(opener.Opened);
    }

    /// <summary>
    /// The cases cover other schemes, an address with no scheme, empty text, a scheme with no host,
    /// and text that is no address at all.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org/no-scheme")]
    [InlineData("")]
    [InlineData("https://")]
    [InlineData("xdg-open; rm -rf ~")]
    public void Only_absolute_http_and_https_addresses_are_ever_opened(string url)
    {
        var (world, _, _, _, opener, log) = Screen(url);
        var link = world.FindFirst<HyperlinkBehaviour>()!;
        var followed = new List<string>();
        link.OnFollowedLink.Add(followed.Add);
        // FollowLink is called directly, so the refusal must come from the link itself and not
        // from the pointer missing it.
        link.FollowLink();
        Assert.Empty(opener.Opened);
        Assert.Empty(followed);
        // A refusal is silent to listeners and to the opener, and leaves only a warning in the
        // log.
        Assert.Contains(log.Warnings, w => w.Contains("was not opened"));
    }
}
