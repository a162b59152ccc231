/*
 * Adds the button that asks for the graveyard scene, beside the restart button that MainMenu.Add
 * makes.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

// the way to the graveyard of the player's fallen, beside "Restart game"
public static partial class MainMenu
{
    private static UIButton GraveyardButton(UICanvas ui, GameContext context)
    {
        // The restart button covers 30 to 280 units from the right edge, so an offset of 300
        // leaves a gap of 20.
        var button = ui.AddChild<UIButton>("Graveyard", b => { b.Place(UIAnchor.BottomRight, new Vector2(-300, -30), new Vector2(220, 62)); b.CornerRadius = 10; });
        Label(button, "Graveyard", 26);
        button.OnClick.Add(() => AppControl.Instance(context).RequestScene(GraveyardScene.SceneName));
        return button;
    }
}
