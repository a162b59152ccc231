/*
 * Checks for Escape on update and passes the request for the title scene to AppControl, without
 * asking the player first.
 */
using FenwoldTools;
using FenwoldTools.Damage;
using FenwoldTools.ObjectSelection;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Content;
using Trenchline.Engine.Input;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>Escape leaves the battle for the title screen.</summary>
public sealed class ReturnToTitleOnEscape : Component
{
    protected override void OnUpdate()
    {
        // A world without a context ignores the key, since AppControl is reached through it.
        if (World.Input.WasKeyPressed(Key.Escape)) { if (World.Context is { } c) AppControl.Instance(c).RequestScene(TitleScene.SceneName); }
    }
}
