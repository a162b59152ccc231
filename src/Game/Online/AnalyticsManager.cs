using FenwoldDevelopment.OnlineHighscores;
using Trenchline.Engine;
using Trenchline.Engine.Services;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Reports the game's usage events, with their fixed names and parameter keys, to the context's analytics back end.
/// One per screen: it reports entering the screen when it is created, and is that screen's shared instance.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public string _sceneName = "";

    private IAnalyticsBackend? _backend;

    /// <summary>The screen's manager (the last one created in the world), or null.</summary>
    public static AnalyticsManager? Instance(World world) => world.Services.TryGet<AnalyticsManager>(out var m) ? m : null;

    /// <summary>Where events go; by default the back end the front end installed in the game context (none: events are dropped).</summary>
    public IAnalyticsBackend? Backend
    {
        get => _backend ??= AnalyticsBackends.TryGet(World.Context, out var backend) ? backend : null;
        set => _backend = value;
    }

    /// <summary>The platform's name sent with some events.</summary>
    public static string PlatformName => PlatformCodes.GetPlatformName(PlatformCodes.Current);

    /// <summary>Adds the screen's manager, named after the scene (or the given name when the world has none).</summary>
    public static AnalyticsManager Add(World world, string fallbackName) =>
        world.CreateObject("Analytics").Add<AnalyticsManager>(a => a._sceneName = string.IsNullOrEmpty(world.SceneName) ? fallbackName : world.SceneName);

    protected override void OnCreate()
    {
        World.Services.Install(this);
        HandleEnteredLevel();
    }

    protected override void OnDestroy() => World.Services.Remove(this);

    private void Send(string name, Dictionary<string, object?>? parameters = null) => Backend?.Record(name, parameters);

    public void HandleEnteredLevel() => Send("Entered level " + _sceneName);

    public void HandleFollowedUrl(string url) => Send("Clicked url link", new() { ["url"] = url });

    public void HandleUserWatchedAd(int adsWatchedBefore) =>
        Send("Watched ad", new() { ["Ads watched before"] = adsWatchedBefore, ["Platform"] = PlatformName });

    public void HandleBoughtCampUpgrade(string upgradeName, int level) => Send("Bought camp upgrade", new() { [upgradeName] = level });

    public void HandleBoughtSoldier(SoldierRole? role) => Send("Bought soldier", new() { ["Soldier type"] = role?.Name ?? "" });

    public void HandleBoughtWeapon(WeaponDefinition? weapon) => Send("Bought weapon", new() { ["Weapon type"] = weapon?.Name ?? "" });

    public void HandleBoughtBuilding(BuildingDefinition? building) => Send("Bought building", new() { ["Building type"] = building?.Name ?? "" });

    public void HandleStartedPlayingMission(MissionDefinition? mission)
    {
        Send("Started playing mission", new() { ["Mission name"] = mission?.Name ?? "", ["Platform"] = PlatformName });
        Send("Started mission");
    }

    public void HandleWonMission(MissionDefinition? mission)
    {
        Send("Won mission", new() { ["Mission name"] = mission?.Name ?? "" });
        Send("Won mission");
    }
}
