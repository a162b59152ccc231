using Trenchline.Desktop.Harness;
using Trenchline.Engine;

namespace Trenchline.Desktop;

/// <summary>--showcase: opens the screen that shows every interface element and visual effect (F2 from the field).</summary>
public sealed class ShowcaseMode : IDesktopMode
{
    public IEnumerable<FlagSpec> Flags => new[] { new FlagSpec("--showcase", FlagValue.None, "open the interface and effects showcase") };

    public void RegisterScenes(SceneHost host, DesktopRun run) => host.Register(new ShowcaseScene());

    // only when asked for: otherwise the field stays the first scene
    public string? StartScene(DesktopRun run) => run.Flags.Has("--showcase") ? ShowcaseScene.SceneName : null;

    public bool IsSelected(CommandLine flags) => flags.Has("--showcase");
}
