using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Rendering;

namespace Trenchline.Game.Tests.Battle;

/// <summary>Every name content may use resolves to something the engine really makes.</summary>
public class KnownAssetsTests
{
    [Fact]
    public void EveryIconNameIsAGeneratedIcon()
    {
        var missing = KnownAssets.Icons.Where(n => KnownAssets.EngineIcon(n) is null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EverySoundNameIsASynthesizedClip()
    {
        var bank = new SoundBank();
        var missing = KnownAssets.SoundClips.Where(n => KnownAssets.EngineSound(n, bank) is null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryBodyAndVehicleNameBuildsAFigure()
    {
        var world = new Trenchline.Engine.World();
        foreach (var name in UnitModels.Names())
        {
            var r = world.CreateTemplate(name).AddComponent<ShapeRenderer>();
            Assert.True(UnitModels.TryBuild(name, r), name);
            Assert.NotEmpty(r.Parts);
            Assert.Contains(name, KnownAssets.Templates);
        }
    }
}
