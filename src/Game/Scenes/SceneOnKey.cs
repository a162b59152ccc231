using Trenchline.Engine;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>A key that leaves for another scene: by default Escape, for the title.</summary>
public sealed class SceneOnKey : Component
{
    public Key Key = Key.Escape;
    public string Scene = TitleScene.SceneName;
    /// <summary>Not while a modal window is open (the key closes that instead).</summary>
    public bool NotOverModal;

    protected override void OnUpdate()
    {
        if (!World.Input.WasKeyPressed(Key) || World.Context is not { } c) return;
        if (NotOverModal && UISystem.Instance(World).ActiveModal is not null) return;
        AppControl.Instance(c).RequestScene(Scene);
    }
}
