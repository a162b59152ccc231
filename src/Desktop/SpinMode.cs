using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--spin: the title screen spins the reward wheel by itself as soon as it shows (screenshots, demonstrations).</summary>
public sealed class SpinMode : IDesktopMode
{
    // registers after the title mode, so its title scene is the one opened
    public int Priority => 600;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--spin", FlagValue.None, "on the title screen, spin the daily reward wheel as soon as it shows"),
    };

    // not a mode of its own: it changes the title screen of whatever opens
    public bool IsSelected(CommandLine flags) => false;

    public void RegisterScenes(SceneHost host, DesktopRun run)
    {
        if (!run.Flags.Has("--spin")) return;
        var title = new TitleScene();
        host.Register(new DelegateScene(title.Name, world => Build(title, world)));
    }

    private static IEnumerable<float> Build(TitleScene title, World world)
    {
        foreach (var p in title.Build(world)) yield return p;
        world.CreateObject("Spinner").AddComponent<Spinner>();
    }

    private sealed class Spinner : Component
    {
        protected override void OnUpdate()
        {
            if (RewardManager.Instance(World) is { IsShown: true, _rouletteWheel: { } wheel } && !wheel._hasStartedSpinning && wheel.SliceCount > 0) wheel.StartSpin();
        }
    }
}
