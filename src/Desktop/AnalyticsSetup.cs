using Trenchline.Engine;
using Trenchline.Engine.Services;

namespace Trenchline.Desktop;

/// <summary>Installs the analytics back end of the window's game context (the file in the data folder), whatever mode runs.</summary>
public sealed class AnalyticsSetup : IDesktopMode
{
    public int Priority => 0;

    public IEnumerable<FlagSpec> Flags => Array.Empty<FlagSpec>();

    public bool IsSelected(CommandLine flags) => false;

    public void RegisterScenes(SceneHost host, DesktopRun run) => AnalyticsBackends.For(run.Context);
}
