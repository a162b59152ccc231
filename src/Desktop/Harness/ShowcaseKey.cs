/*
 * Asks AppControl for the showcase scene in the update where Key is pressed; Key can be set to
 * another key, and nothing happens while the world has no Context.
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

/// <summary>A key (F2) that opens the showcase from another scene.</summary>
public sealed class ShowcaseKey : Component
{
    public Key Key = Key.F2;

    protected override void OnUpdate()
    {
        if (World.Input.WasKeyPressed(Key) && World.Context is { } c) AppControl.Instance(c).RequestScene(ShowcaseScene.SceneName);
    }
}
