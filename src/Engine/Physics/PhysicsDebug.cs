namespace Trenchline.Engine.Physics;

/// <summary>Switches for the window's physics debug view (colliders, triggers, walkable grid; F4 toggles it).</summary>
public static class PhysicsDebug
{
    /// <summary>Installed in a world whose scene opens with the debug view shown.</summary>
    public sealed class ShownAtStart { }

    /// <summary>Call when building a scene to open it with the debug view shown.</summary>
    public static void ShowOverlay(World world) => world.Services.Install(new ShownAtStart());

    public static bool IsShownAtStart(World world) => world.Services.Has<ShownAtStart>();
}
