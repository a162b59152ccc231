using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The battle's artillery: each call puts a barrage with its target marker over the aim point.</summary>
public sealed class ArtilleryManagerBehaviour : Component
{
    public SceneObject? _artilleryTemplate;
    public ArtilleryType Artillery = new();

    /// <summary>Barrages called so far.</summary>
    public int BarragesFired { get; private set; }

    public ArtilleryBarrage? FireArtillery(Vector3 pos)
    {
        if (!Exists(_artilleryTemplate))
        {
            Log.Error(Name + " has no barrage template");
            return null;
        }
        var obj = World.Instantiate(_artilleryTemplate, pos, Quaternion.Identity, Transform);
        var barrage = obj.GetComponent<ArtilleryBarrage>() ?? obj.AddComponent<ArtilleryBarrage>();
        barrage.Setup(Artillery);
        BarragesFired++;
        return barrage;
    }
}
