/*
 * On Escape, asks AppControl for the demonstration field, but only while no modal is open, so a
 * key press meant for a message box does not also leave the scene.
 */
using FenwoldDevelopment.TopDownGame.Scenes;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;

namespace Trenchline.Desktop.Harness;

/// <summary>In the showcase, Escape returns to the demonstration field.</summary>
public sealed class ShowcaseBackKey : Component
{
    protected override void OnUpdate()
    {
        if (World.Input.WasKeyPressed(Key.Escape) && UISystem.Instance(World).ActiveModal is null && World.Context is { } c)
            AppControl.Instance(c).RequestScene(DemoScene.SceneName);
    }
}
