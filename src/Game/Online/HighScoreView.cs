/*
 * Builds one row of a score list and fills it with a score. Create lays out the cells once and
 * keeps them in the private fields; Display then writes a score into them and can be called again
 * on the same row, since nothing visible is left from the previous score. The read-only properties
 * give back what the cells hold, or empty text and false on a component that Create did not set
 * up.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.HighScores;

/// <summary>One row of the high-score list: place, rank and name, platform (icon or name) and waves; the player's own rows are highlighted.</summary>
public sealed class HighScoreView : Component
{
    public const float Height = 44f;

    private UIPanel? _highlightBackground;
    private UIText? _position, _name, _platform, _waves;
    private UIImage? _platformIcon;

    public string PositionText => _position?.Text ?? "";
    public string NameText => _name?.Text ?? "";
    public string PlatformText => _platform?.Text ?? "";
    /// <summary>
    /// Display leaves the old icon name in place when it hides the image, so the name counts only
    /// while the image is shown.
    /// </summary>
    public string PlatformIconName => _platformIcon is { IsShown: true } i ? i.Icon : "";
    public string WavesText => _waves?.Text ?? "";
    public bool IsHighlighted => _highlightBackground?.SceneObject.ActiveSelf == true;

    /// <summary>A row below a list element (a vertical layout group places it).</summary>
    public static HighScoreView Create(UIElement list, string name)
    {
        var row = list.AddChild<UIElement>(name, e => e.Size = new Vector2(1000, Height));
        var view = row.SceneObject.AddComponent<HighScoreView>();
        view._highlightBackground = row.AddChild<UIPanel>("Highlight", p => { p.Stretch(); p.Colour = new Rgba(0.55f, 0.45f, 0.15f, 0.55f); p.CornerRadius = 6; });
        UIText Cell(string n, float x, float w, HorizontalAlign align) => row.AddChild<UIText>(n, t =>
        {
            t.AnchorMin = new Vector2(0, 0); t.AnchorMax = new Vector2(0, 1); t.Pivot = new Vector2(0, 0.5f);
            t.Position = new Vector2(x, 0); t.Size = new Vector2(w, 0);
            t.FontSize = 28; t.Wrap = false; t.Align = align; t.VerticalAlign = VerticalAlign.Middle;
        });
        view._position = Cell("Position", 10, 110, HorizontalAlign.Right);
        view._name = Cell("Name", 150, 520, HorizontalAlign.Left);
        view._platform = Cell("Platform", 690, 170, HorizontalAlign.Left);
        // Starts at 690 like the platform text: the two share one column, and Display fills just
        // one of them.
        view._platformIcon = row.AddChild<UIImage>("Platform icon", i => i.Place(UIAnchor.Left, new Vector2(690, 0), new Vector2(36, 36)));
        view._waves = Cell("Waves", 870, 110, HorizontalAlign.Right);
        return view;
    }

    /// <summary>
    /// Works only on a row made by Create. A null icon selects the platform name instead.
    /// </summary>
    public void Display(int position, string rank, string name, PlatformIcon? icon, string platformName, int waves, bool isUserScore)
    {
        _position!.Text = position + ".";
        UpdateName(rank, name);
        _platformIcon!.SceneObject.SetActive(icon is not null);
        if (icon is not null) _platformIcon.Icon = icon.Icon;
        _platform!.Text = icon is null ? platformName : "";
        _waves!.Text = waves.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _highlightBackground!.SceneObject.SetActive(isUserScore);
    }

    /// <summary>
    /// An empty rank still leaves the space before the name.
    /// </summary>
    public void UpdateName(string rank, string name) => _name!.Text = rank + " " + name;
}
