using System.Numerics;
using FenwoldTools;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Terrain;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Supply drops: a crate under a parachute falls somewhere over the field. One of the player's soldiers
/// who walks into it brings in its bonus; an enemy who gets there first sends an extra wave at once.
/// </summary>
public sealed class CrateManagerBehaviour : Component
{
    public const string PointsBonusText = "2 bonus\nrequisition points";
    public const string EnemyCapturedText = "Enemy captured supplies,\nextra wave attacking instantly";
    public const int PickupXp = 3, PointsBonus = 2;

    public SceneObject? _crateTemplate;
    /// <summary>Where crates may fall.</summary>
    public AxisAlignedRectangle _spawnRectangle = new();
    public BuyCharacterManager? _buyCharacterManager;
    public LevelProgressionManager? _levelManager;
    /// <summary>Height above the ground the crate is dropped from.</summary>
    public float _spawnHeight = 10f;
    /// <summary>Keeps drops this far inside the rectangle.</summary>
    public float _marginToEdges = 1f;
    public Rgba PositiveColour = new(0.55f, 1f, 0.45f);
    public Rgba NegativeColour = new(1f, 0.35f, 0.25f);

    public int CratesDropped { get; private set; }
    public int PickedUpByPlayer { get; private set; }
    public int CapturedByEnemy { get; private set; }

    /// <summary>Drops one crate now.</summary>
    public BonusCrateBehaviour? SpawnCrate()
    {
        if (!Exists(_crateTemplate))
        {
            Log.Error(Name + " has no crate template");
            return null;
        }
        float m = _marginToEdges;
        float minX = _spawnRectangle.MinX + m, maxX = _spawnRectangle.MaxX - m, minZ = _spawnRectangle.MinZ + m, maxZ = _spawnRectangle.MaxZ - m;
        // a rectangle narrower than its margins drops in its middle
        float x = minX <= maxX ? Random.Range(minX, maxX) : _spawnRectangle.Centre.X;
        float z = minZ <= maxZ ? Random.Range(minZ, maxZ) : _spawnRectangle.Centre.Z;
        var at = new Vector3(x, Ground.HeightAt(World, x, z) + _spawnHeight, z);
        var obj = World.Instantiate(_crateTemplate, at, Quaternion.Identity, Transform);
        var crate = obj.GetComponent<BonusCrateBehaviour>() ?? obj.AddComponent<BonusCrateBehaviour>();
        crate.OnEnemyPickupCrate.Add(HandleEnemyPickup);
        crate.OnPlayerPickupCrate.Add(HandlePlayerPickup);
        CratesDropped++;
        return crate;
    }

    /// <summary>The picker gains experience and the team its bonus (for now the requisition points).</summary>
    public void HandlePlayerPickup(SceneObject picker)
    {
        PickedUpByPlayer++;
        picker.GetComponent<TopDownCharacterDataBehaviour>()?.GiveXp(PickupXp, true);
        _buyCharacterManager?.AddPoints(PointsBonus);
        if (World.Services.TryGet<FloatingTextManager>(out var texts))
            texts.Add(PointsBonusText, picker.Transform.Position + new Vector3(0f, 2.2f, 0f), Vector3.UnitY * 0.6f, 2.5f, PositiveColour);
    }

    /// <summary>The enemy's picker gains experience, and a wave comes at once: no points for it, and it is not counted.</summary>
    public void HandleEnemyPickup(SceneObject picker)
    {
        CapturedByEnemy++;
        picker.GetComponent<TopDownCharacterDataBehaviour>()?.GiveXp(PickupXp, true);
        if (World.Services.TryGet<BattleNotice>(out var notice)) notice.Show(EnemyCapturedText, 3f, NegativeColour);
        _levelManager?.SpawnWave(false, false);
    }
}
