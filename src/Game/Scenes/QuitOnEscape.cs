using Trenchline.Engine;
using Trenchline.Engine.Input;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>Escape quits the program at once (the developer scenes; the title asks first, MainMenu.QuitPrompt). In the camp or achievements screen it only closes that screen.</summary>
public sealed class QuitOnEscape : Component
{
    protected override void OnUpdate()
    {
        if (!World.Input.WasKeyPressed(Key.Escape) || World.Context is not { } c) return;
        // Escape in the camp screen only closes it
        if (World.FindFirst<UI.UICampScreen>() is { TakesEscape: true }) return;
        if (World.FindFirst<UI.UiDisplayAllAchievements>() is { TakesEscape: true }) return;
        AppControl.Instance(c).RequestQuit();
    }
}
