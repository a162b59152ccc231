using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Physics;
using Trenchline.Engine.UI;

namespace Trenchline.Engine;

/// <summary>The engine's systems most scenes run on, installed in one call when a scene is built.</summary>
public static class StandardSystems
{
    /// <summary>
    /// Installs physics, the interface, audio, effects and the effect pool, stepped in that order. Call it
    /// before the scene adds colliders, canvases, sound sources or particle effects.
    /// </summary>
    public static World Install(World world)
    {
        world.Services.Install(new PhysicsWorld(world));
        UISystem.Install(world);
        AudioSystem.Install(world);
        EffectsSystem.Install(world);
        EffectPool.Install(world);
        return world;
    }
}
