namespace Trenchline.Engine.Physics;

/// <summary>Switches for the window's physics debug view (colliders, triggers, walkable grid; F4 toggles it).</summary>
public static class PhysicsDebug
{
    /// <summary>A world property; set it to true when building a scene to open with the debug view shown.</summary>
    public const string ShowOverlayProperty = "physics.debug-overlay";

    public static void ShowOverlay(World world) => world.Properties[ShowOverlayProperty] = true;
}
