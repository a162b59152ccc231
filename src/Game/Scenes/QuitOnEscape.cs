using Trenchline.Engine;
using Trenchline.Engine.Input;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>Escape on the title screen quits the program.</summary>
public sealed class QuitOnEscape : Component
{
    protected override void OnUpdate()
    {
        if (World.Input.WasKeyPressed(Key.Escape) && World.Context is { } c) AppControl.Instance(c).RequestQuit();
    }
}
