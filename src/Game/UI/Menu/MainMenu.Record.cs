/*
 * Builds the block of lifetime figures that NationPanel puts at the foot of its panel.
 * ServiceRecord lays out two centred rows and a streak line, then hands the empty number texts to
 * UIDisplayHistoricalData and the streak text to ServiceRecordLabel. The words between the numbers
 * are fixed here.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

// the player's record at the foot of the nation panel: rank and rank points, the lifetime figures, the login streak
public static partial class MainMenu
{
    private static readonly Rgba FigureColour = new(0.98f, 0.95f, 0.85f);

    private static UIDisplayHistoricalData ServiceRecord(UIPanel panel)
    {
        // In the 560-high nation panel this block runs from 418 to 544, just below the nation
        // badge, which ends at 408.
        var record = panel.AddChild<UIElement>("Service record", e => { e.Place(UIAnchor.Bottom, new Vector2(0, -16), new Vector2(510, 126)); e.RaycastTarget = false; });
        // Children are added in reading order, since the row lays them side by side. No spacing is
        // set, so the blanks in the captions separate the figures.
        var rankRow = RecordRow(record, "Rank row", 0, 38);
        var rank = Figure(rankRow, "Rank", 30, HeaderColour);
        Caption(rankRow, "Rank separator", "   ", 26);
        var points = Figure(rankRow, "Rank points", 26, FigureColour);
        Caption(rankRow, "Rank points caption", " rank points", 26);

        // The rows take 0 to 38 and 44 to 78 and the streak 88 to 120, inside the block's 126.
        var figures = RecordRow(record, "Figures row", 44, 34);
        var kills = Figure(figures, "Kills", 24, FigureColour);
        Caption(figures, "Kills caption", " kills   ", 24);
        var waves = Figure(figures, "Waves", 24, FigureColour);
        Caption(figures, "Waves caption", " waves held   ", 24);
        var xp = Figure(figures, "Experience", 24, FigureColour);
        Caption(figures, "Experience caption", " xp", 24);

        var streak = record.AddChild<UIText>("Login streak", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 88), new Vector2(510, 32));
            t.FontSize = 22; t.Colour = SoftText; t.Align = HorizontalAlign.Center; t.Wrap = false;
        });
        record.SceneObject.Add<ServiceRecordLabel>(l => l.Text = streak);
        return record.SceneObject.Add<UIDisplayHistoricalData>(d =>
        {
            d.txtLevel = rank;
            d.txtRankPoints = points;
            d.txtKills = kills;
            d.txtWaves = waves;
            d.txtXp = xp;
        });
    }

    private static UILayoutGroup RecordRow(UIElement parent, string name, float y, float height) =>
        parent.AddChild<UILayoutGroup>(name, g =>
        {
            g.Place(UIAnchor.Top, new Vector2(0, y), new Vector2(510, height));
            g.Kind = LayoutKind.Horizontal; g.ChildAlignment = UIAnchor.Centre; g.RaycastTarget = false;
        });

    /// <summary>
    /// No text is set here; FitToText lets the box follow the number it is given later, so the
    /// caption beside it closes up.
    /// </summary>
    private static UIText Figure(UILayoutGroup row, string name, float size, Rgba colour) =>
        row.AddChild<UIText>(name, t => { t.Size = new Vector2(60, size + 8); t.FitToText = true; t.Wrap = false; t.FontSize = size; t.Bold = true; t.Colour = colour; });

    private static void Caption(UILayoutGroup row, string name, string text, float size) =>
        row.AddChild<UIText>(name, t => { t.Size = new Vector2(60, size + 8); t.FitToText = true; t.Wrap = false; t.FontSize = size; t.Colour = SoftText; t.Text = text; });
}
