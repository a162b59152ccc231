using System.Numerics;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Effects;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>Lays a decal of its template where it stands (a shell hole placed in a scene).</summary>
public sealed class DecalCreator : Component
{
    public string DecalTemplate = "decal.burn_mark";

    public Decal CreateDecal() => CreateDecal(1f);

    public Decal CreateDecal(float size)
    {
        var manager = DecalManager.Instance(World);
        var scale = (Vector3.One + manager.VisualRandom.InsideSphere() * 0.5f) * size;
        return manager.AddDecal(DecalTemplate, Transform.Position, Vector3.UnitY, scale);
    }
}
