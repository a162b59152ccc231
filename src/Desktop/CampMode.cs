using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--camp: the title screen opens its camp screen once the after-battle popups are done (screenshots, demonstrations).</summary>
public sealed class CampMode : IDesktopMode
{
    // registers after the title mode (and --spin), so its title scene is the one opened
    public int Priority => 610;

    public IEnumerable<FlagSpec> Flags => new[]
    {
        new FlagSpec("--camp", FlagValue.None, "on the title screen, open the camp screen once the reports and the daily wheel are done"),
    };

    // not a mode of its own: it changes the title screen of whatever opens
    public bool IsSelected(CommandLine flags) => false;

    public void RegisterScenes(SceneHost host, DesktopRun run)
    {
        if (!run.Flags.Has("--camp")) return;
        var title = new TitleScene();
        host.Register(new DelegateScene(title.Name, world => Build(title, world)));
    }

    private static IEnumerable<float> Build(IScene title, World world)
    {
        foreach (var p in title.Build(world)) yield return p;
        world.CreateObject("Camp opener").AddComponent<Opener>();
    }

    private sealed class Opener : Component
    {
        protected override void OnUpdate()
        {
            if (World.FindFirst<FenwoldDevelopment.TopDownGame.UIPopupsStateMachine>() is { IsRunning: true }) return;
            World.FindFirst<UICampScreen>()?.Open();
            Enabled = false;
        }
    }
}
