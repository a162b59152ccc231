using System.Numerics;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Sets off its explosion at the world origin, blamed on no one (for trying explosions out).</summary>
public sealed class ExplosionGenerator : Component
{
    public ExplosionDefinition? Explosion;

    public void Explode()
    {
        if (Explosion is null) Log.Warning(Name + " has no explosion to set off");
        else Explosion.Detonate(World, Vector3.Zero, null);
    }
}
