/*
 * Builds the manpower panel of the title screen, the column of recruits that belongs to it, and
 * the link in the corner. ManpowerPanel makes the texts, asks ManpowerColumn for a spawner and
 * gives both to one UIManpowerDisplay, through which MainMenu.Add later reaches the spawner. The
 * column and the link depend on the title layout and are left out when it lacks their data, while
 * the panel is built regardless.
 */
using System.Numerics;
using FenwoldTools.UI.Links;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

// the manpower pool between the mission and nation panels, its column of recruits on the field below,
// and the title's link
public static partial class MainMenu
{
    private static readonly Rgba LinkColour = new(0.7f, 0.82f, 0.98f);

    /// <summary>
    /// The x offset of 40 comes from the neighbours: on a canvas W wide the gap runs from 680 to W
    /// - 600, so its middle is W/2 + 40.
    /// </summary>
    private static (UIManpowerDisplay, UIPanel) ManpowerPanel(World world, UICanvas ui, Scenes.TitleLayout? title, TopDownEncyclopedia? catalogue)
    {
        // centred in the gap between the missions (640 wide) and the nation (560 wide) panels
        var panel = Panel(ui, "Manpower", UIAnchor.Top, new Vector2(40, 300), new Vector2(600, 128));
        panel.AddChild<UIImage>("Manpower icon", im =>
        {
            im.Place(UIAnchor.TopLeft, new Vector2(20, 22), new Vector2(84, 84));
            im.Icon = GameIcons.Manpower; im.Colour = HeaderColour; im.RaycastTarget = false;
        });
        panel.AddChild<UIText>("Manpower header", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(122, 12), new Vector2(250, 28));
            t.Text = "MANPOWER"; t.FontSize = 22; t.Bold = true; t.Colour = HeaderColour; t.Wrap = false;
        });
        var count = panel.AddChild<UIText>("Manpower count", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(122, 38), new Vector2(290, 50));
            t.FontSize = 42; t.Bold = true; t.Wrap = false; t.Colour = new Rgba(0.98f, 0.95f, 0.85f);
        });
        var row = panel.AddChild<UILayoutGroup>("Next recruit", g =>
        {
            g.Place(UIAnchor.TopLeft, new Vector2(122, 92), new Vector2(290, 28));
            g.Kind = LayoutKind.Horizontal; g.Spacing = new Vector2(8, 0); g.ChildAlignment = UIAnchor.Left;
        });
        var caption = row.AddChild<UIText>("Next recruit caption", t =>
        {
            t.Size = new Vector2(200, 28); t.FitToText = true; t.Wrap = false;
            t.Text = UIManpowerDisplay.NextText; t.FontSize = 21; t.Colour = SoftText;
        });
        var countdown = row.AddChild<UIText>("Next recruit countdown", t =>
        {
            t.Size = new Vector2(110, 28); t.FitToText = true; t.Wrap = false;
            t.FontSize = 21; t.Bold = true; t.Colour = new Rgba(0.98f, 0.9f, 0.6f);
        });

        // The spawner may be null; the display takes it as it is, so code that reaches for
        // _spawner has to test it first.
        var spawner = ManpowerColumn(world, title, catalogue);
        var display = panel.SceneObject.Add<UIManpowerDisplay>(d =>
        {
            d._txtManpower = count;
            d._txtTimeToNext = countdown;
            d._txtTimeCaption = caption;
            d._spawner = spawner;
        });
        return (display, panel);
    }

    /// <summary>The figures on the field below the panel; none without a title layout (a menu started on its own).</summary>
    private static SpawnManpowerDudes? ManpowerColumn(World world, Scenes.TitleLayout? title, TopDownEncyclopedia? catalogue)
    {
        // A layout without waypoints counts as no layout, since the figures would have no path to
        // walk.
        if (title?.Manpower is not { } layout || layout.Waypoints.Count == 0) return null;
        // The world's installed library is used if there is one, otherwise a new one is made over
        // the context's content. The second case needs a world with a context.
        var templates = world.Services.TryGet<TemplateLibrary>(out var installed) ? installed : new TemplateLibrary(world, world.Context!.Content);
        var column = world.CreateObject("Manpower column");
        return column.Add<SpawnManpowerDudes>(s =>
        {
            s._soldierTemplate = layout.FigureTemplate is { } t ? templates.Get(t.Name) : null;
            // ToList makes a list of the spawner's own, so adding to it or removing from it does
            // not alter the layout.
            s._waypoints = layout.Waypoints.ToList();
            s._soldierDist = layout.SoldierDist;
            s._timeBetweenSpawns = layout.TimeBetweenSpawns;
            s._maxNumToDisplay = layout.MaxNumToDisplay;
            s._roles = layout.Roles.ToList();
            // No catalogue gives an empty list, not null.
            s._nations = catalogue?.Nations.ToList() ?? new List<Nationality>();
        });
    }

    private static void TitleLink(UICanvas ui, Scenes.TitleLayout? title)
    {
        // A missing title, a missing link and an empty text all end here, so no blank clickable
        // text is made.
        if (title?.Link is not { Text.Length: > 0 } link) return;
        var text = ui.AddChild<UIText>("Link", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-30, 22), new Vector2(420, 34));
            t.Text = link.Text; t.FontSize = 24; t.Align = HorizontalAlign.Right; t.Wrap = false; t.FitToText = true;
            // The text has to take the pointer itself, because HyperlinkBehaviour sits on the same
            // object.
            t.Colour = LinkColour; t.RaycastTarget = true;
        });
        text.SceneObject.Add<HyperlinkBehaviour>(h => { h._url = link.Url; h._link = text; h._colorAfterLinkVisit = new Rgba(0.8f, 0.66f, 0.95f); });
    }
}
