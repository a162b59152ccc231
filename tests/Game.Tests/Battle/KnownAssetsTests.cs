/*
 * Walks through the names UnitModels offers and builds each one on a new template's ShapeRenderer.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine.Rendering;

namespace Trenchline.Game.Tests.Battle;

/// <summary>Every model name content may use builds a figure.</summary>
public class KnownAssetsTests
{
    [Fact]
    public void Every_body_and_vehicle_name_builds_a_figure()
    {
        var world = new Trenchline.Engine.World();
        foreach (var name in UnitModels.Names())
        {
            var r = world.CreateTemplate(name).AddComponent<ShapeRenderer>();
            // Passing the name as the message shows which model failed.
            Assert.True(UnitModels.TryBuild(name, r), name);
            Assert.NotEmpty(r.Parts);
            // A name that can be built must also be listed as a known template.
            Assert.Contains(name, KnownAssets.Templates);
        }
    }
}
