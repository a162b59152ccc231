/*
 * Builds the progress box for loading a scene and the quit prompt of the title screen. LoadOnClick
 * makes a hidden box on its own canvas and ties a button to a LoadSceneScript, whose start event
 * shows the box at zero and whose percent event moves the bar and the text. QuitPrompt gives its
 * component a test that tells it when another open screen has the key.
 */
using System.Numerics;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

// leaving the title: the battle loads behind a progress panel, and Escape asks before the game closes
public static partial class MainMenu
{
    public const string LoadingText = "Loading the battle...";

    /// <summary>The button loads the scene, and the title shows how far it has come.</summary>
    public static LoadSceneScript LoadOnClick(World world, UIButton button, string scene)
    {
        // Order 900 puts this canvas over the menu's other ones, which use 5, 50 and 200.
        var canvas = UICanvas.CreateScreen(world, "Loading", 900);
        var modal = canvas.AddChild<UIModal>("Loading");
        var box = BoxPanel(modal, new Vector2(820, 260));
        box.AddChild<UIText>("Caption", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 40), new Vector2(740, 50));
            t.Text = LoadingText; t.FontSize = 40; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = HeaderColour;
        });
        var back = box.AddChild<UIPanel>("Progress bar", p =>
        {
            p.Place(UIAnchor.Top, new Vector2(0, 120), new Vector2(672, 40));
            p.Colour = BarBack; p.BorderColour = PanelBorder; p.BorderWidth = 2; p.CornerRadius = 8;
        });
        // The back is 672 by 40 and the fill 660 by 28, which leaves a margin of 6 on every side.
        var fill = back.AddChild<UIPanel>("Fill", p => { p.Place(UIAnchor.Left, new Vector2(6, 0), new Vector2(660, 28)); p.Colour = BarGold; p.CornerRadius = 5; p.RaycastTarget = false; });
        var bar = back.SceneObject.Add<UIBarMeterBehaviour>(m => { m._imageTransform = fill; m.initialFillRatio = 0f; m.removeIfZero = false; m.removeIfFull = false; });
        var percent = box.AddChild<UIText>("Percent", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 176), new Vector2(740, 44));
            t.FontSize = 32; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });
        modal.SceneObject.SetActive(false);

        // The loader sits on the canvas object and not on the modal, so it stays active while the
        // modal is hidden.
        var loader = canvas.SceneObject.Add<LoadSceneScript>(l => l.scene = scene);
        loader.OnStartLoading.Add(() =>
        {
            // Text and bar go back to zero before the box appears, so it does not open on old
            // figures.
            percent.Text = LoadSceneScript.PercentText(0f);
            bar.SetFillRatio(0f);
            modal.SceneObject.SetActive(true);
        });
        loader.OnLoadPercentUpdate.Add(text =>
        {
            percent.Text = text;
            bar.SetFillRatio(loader.Progress);
        });
        button.OnClick.Add(loader.LoadScene);
        return loader;
    }

    /// <summary>Escape asks "Quit game?"; in the camp or achievements screen it only closes that screen.</summary>
    public static QuitOnKeyPress QuitPrompt(World world) =>
        world.CreateObject("Quit prompt").Add<QuitOnKeyPress>(q => q._keyTaken = () =>
            world.FindFirst<UICampScreen>() is { TakesEscape: true } || world.FindFirst<UiDisplayAllAchievements>() is { TakesEscape: true });
}
