using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Terrain;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The battlefield's square tiles of trench: which hold a finished section, a planned one, or may not hold
/// one, and the pits dug into the height grid under finished sections. It copies the whole height grid when
/// it is created and writes the copy back when it goes, however the battle ends, so no pit outlives the battle.
/// A tile is identified by a key counting metres from the terrain's corner: x + z × <see cref="Width"/>.
/// One per battle, installed in the world's services when created.
/// </summary>
public sealed class TrenchManager : Component
{
    /// <summary>Tiles narrower than this would share keys with their neighbours (keys count whole metres).</summary>
    public const float MinTileWidth = 1f;

    public float _tileWidth = 1f;
    [NotCopied] public TerrainBehaviour? _terrain;
    [NotCopied] private readonly Dictionary<int, TrenchBehaviour> _trenches = new();
    [NotCopied] private readonly Dictionary<int, UnfinishedTrenchBehaviour> _unfinishedTrenches = new();
    [NotCopied] private readonly Dictionary<UnfinishedTrenchBehaviour, int> _plannedKeys = new();
    [NotCopied] private readonly Dictionary<int, int> _blocked = new();
    [NotCopied] private float[,]? _cachedHeightmap;
    [NotCopied] private TerrainData? _cachedData;
    [NotCopied] private float[,] _trenchHole = new float[0, 0];
    [NotCopied] private int _heightMapResolutionPerTile, _heightMapResolutionPerTileZ;
    [NotCopied] private bool _restored;
    [NotCopied] private readonly List<GridRect> _dug = new();

    public float TileWidth => _tileWidth;

    /// <summary>The terrain's size along x and z in whole metres.</summary>
    public int Width { get; private set; }
    public int Length { get; private set; }

    /// <summary>Height samples per tile side along x and along z (the brush a dig writes).</summary>
    public int StepsPerTile => _heightMapResolutionPerTile;
    public int StepsPerTileZ => _heightMapResolutionPerTileZ;

    public TerrainData? Terrain => _cachedData;

    public IReadOnlyDictionary<int, TrenchBehaviour> Trenches => _trenches;
    public IReadOnlyDictionary<int, UnfinishedTrenchBehaviour> UnfinishedTrenches => _unfinishedTrenches;
    public int BlockedCount => _blocked.Count;

    /// <summary>Tiles dug so far (each dig once, in order).</summary>
    public int PitsDug => _dug.Count;

    /// <summary>The world's installed manager, or none.</summary>
    public static TrenchManager? Instance(World world) => world.Services.TryGet<TrenchManager>(out var m) ? m : null;

    protected override void OnCreate()
    {
        World.Services.Install(this);
        if (_tileWidth < MinTileWidth)
        {
            Log.Warning($"a trench tile of {TextFormat.Number(_tileWidth)} m would share keys with its neighbours; tiles are {TextFormat.Number(MinTileWidth)} m");
            _tileWidth = MinTileWidth;
        }
        var terrain = _terrain ?? (World.Services.TryGet<TerrainBehaviour>(out var t) ? t : null);
        if (terrain == null || !terrain.HasData)
        {
            Log.Error(Name + " found no terrain to dig trenches into");
            return;
        }
        _terrain = terrain;
        var data = _cachedData = terrain.Data;
        Width = MathX.RoundToInt(data.Size.X);
        Length = MathX.RoundToInt(data.Size.Z);
        _cachedHeightmap = data.GetAllHeights();
        int res = data.Resolution;
        _heightMapResolutionPerTile = MathX.RoundToInt((res - 1) * _tileWidth / data.Size.X) + 1;
        // the terrain need not be square: the brush's z extent comes from its length
        _heightMapResolutionPerTileZ = MathX.RoundToInt((res - 1) * _tileWidth / data.Size.Z) + 1;
        _trenchHole = new float[_heightMapResolutionPerTileZ, _heightMapResolutionPerTile];
        Log.Info("calculated " + _heightMapResolutionPerTile + " steps per tile");
    }

    protected override void OnDisable() => RestoreTerrain();

    protected override void OnDestroy()
    {
        RestoreTerrain();
        World.Services.Remove(this);
    }

    /// <summary>Writes the copy taken at the start back: every pit is filled in (once; later calls do nothing).</summary>
    public void RestoreTerrain()
    {
        if (_restored || _cachedData is null || _cachedHeightmap is null) return;
        _restored = true;
        _cachedData.SetHeights(0, 0, _cachedHeightmap);
    }

    // ---- tiles and keys ----

    private Vector3 TerrainOrigin => _cachedData?.Origin ?? Vector3.Zero;

    /// <summary>Centre of the tile holding the position, at height 0 (halves round to the even tile).</summary>
    public Vector3 GetTileCenter(Vector3 position)
    {
        float w = _tileWidth;
        return new Vector3(MathX.RoundToInt(position.X / w) * w, 0f, MathX.RoundToInt(position.Z / w) * w);
    }

    /// <summary>The key of the tile holding the position: its centre's metres from the terrain's corner, x + z × <see cref="Width"/>.</summary>
    public int GetKey(Vector3 position)
    {
        var c = GetTileCenter(position);
        var o = TerrainOrigin;
        return MathX.RoundToInt(c.X - o.X) + MathX.RoundToInt(c.Z - o.Z) * Width;
    }

    /// <summary>The position a key stands for (remainder and quotient truncate towards zero).</summary>
    public Vector3 GetPositionFromKey(int key)
    {
        if (Width == 0) return TerrainOrigin;
        return new Vector3(key % Width, 0, key / Width) + new Vector3(TerrainOrigin.X, 0, TerrainOrigin.Z);
    }

    /// <summary>Whether the tile's centre lies on the terrain ([0, Width) × [0, Length) metres from its corner).</summary>
    public bool IsOnTerrain(Vector3 position)
    {
        if (_cachedData is null) return false;
        var c = GetTileCenter(position);
        var o = TerrainOrigin;
        int x = MathX.RoundToInt(c.X - o.X), z = MathX.RoundToInt(c.Z - o.Z);
        return x >= 0 && x < Width && z >= 0 && z < Length;
    }

    public bool HasTrench(Vector3 position) => HasTrench(GetKey(position));

    public bool HasTrench(int key) => _trenches.TryGetValue(key, out var t) && Exists(t);

    public bool HasUnfinishedTrench(Vector3 position) => _unfinishedTrenches.TryGetValue(GetKey(position), out var t) && Exists(t);

    public TrenchBehaviour? GetTrench(Vector3 position) => _trenches.TryGetValue(GetKey(position), out var t) && Exists(t) ? t : null;

    public bool IsBlocked(Vector3 position) => _blocked.ContainsKey(GetKey(position));

    /// <summary>A trench may be planned there: the tile lies on the terrain and holds no section, planned or finished, and no block.</summary>
    public bool IsPositionValid(Vector3 position)
    {
        if (!IsOnTerrain(position)) return false;
        int key = GetKey(position);
        return !HasUnfinishedTrenchAt(key) && !HasTrench(key) && !_blocked.ContainsKey(key);
    }

    private bool HasUnfinishedTrenchAt(int key) => _unfinishedTrenches.TryGetValue(key, out var t) && Exists(t);

    public void BlockTile(Vector3 position) => _blocked[GetKey(position)] = _blocked.GetValueOrDefault(GetKey(position)) + 1;

    /// <summary>Lifts one block of the tile (a building that stood there went).</summary>
    public void UnblockTile(Vector3 position)
    {
        int key = GetKey(position);
        if (!_blocked.TryGetValue(key, out int n)) return;
        if (n <= 1) _blocked.Remove(key);
        else _blocked[key] = n - 1;
    }

    /// <summary>Every tile whose centre lies in the ground rectangle (world x and z), once each.</summary>
    public IEnumerable<Vector3> TilesIn(float minX, float minZ, float maxX, float maxZ)
    {
        float w = _tileWidth;
        for (int z = (int)MathF.Ceiling(minZ / w); z * w <= maxZ; z++)
            for (int x = (int)MathF.Ceiling(minX / w); x * w <= maxX; x++)
                yield return new Vector3(x * w, 0, z * w);
    }

    // ---- planned sections ----

    /// <summary>Registers a planned section on its tile; one registered elsewhere before gives up that tile.</summary>
    public void Register(UnfinishedTrenchBehaviour trench)
    {
        DeRegister(trench);
        int key = GetKey(trench.Transform.Position);
        _unfinishedTrenches[key] = trench;
        _plannedKeys[trench] = key;
    }

    public void UpdatePosition(UnfinishedTrenchBehaviour trench, Vector3 oldPosition, Vector3 newPosition)
    {
        int oldKey = GetKey(oldPosition);
        if (_unfinishedTrenches.TryGetValue(oldKey, out var there) && there == trench) _unfinishedTrenches.Remove(oldKey);
        int key = GetKey(newPosition);
        _unfinishedTrenches[key] = trench;
        _plannedKeys[trench] = key;
    }

    public void DeRegisterUnfinishedTrench(Vector3 position)
    {
        int key = GetKey(position);
        if (_unfinishedTrenches.Remove(key, out var t)) _plannedKeys.Remove(t);
    }

    /// <summary>Drops the tile a planned section holds (it moved on, was cancelled or destroyed); none is a no-op.</summary>
    public void DeRegister(UnfinishedTrenchBehaviour trench)
    {
        if (!_plannedKeys.Remove(trench, out int key)) return;
        if (_unfinishedTrenches.TryGetValue(key, out var there) && there == trench) _unfinishedTrenches.Remove(key);
    }

    public bool IsRegistered(UnfinishedTrenchBehaviour trench) => _plannedKeys.ContainsKey(trench);

    // ---- finished sections ----

    /// <summary>
    /// A section is finished on the tile of <paramref name="position"/>: it takes the tile (a section already there
    /// stays in the scene but leaves the map), picks its variant, and its four neighbours pick theirs again, in
    /// +x, +z, −x, −z order; then the ground under it is dug.
    /// </summary>
    public void Finish(TrenchBehaviour newTrench, Vector3 position)
    {
        int key = GetKey(newTrench.Transform.Position);
        if (_unfinishedTrenches.Remove(key, out var planned)) _plannedKeys.Remove(planned);
        _trenches[key] = newTrench;
        newTrench.Manager = this;
        newTrench.UpdatePiece();
        newTrench.Transform.SetParent(Transform);
        var p = newTrench.Transform.Position;
        float w = _tileWidth;
        foreach (var d in NeighbourOffsets)
            GetTrench(p + d * w)?.UpdatePiece();
        var dug = DigTrenchHole(p);
        if (_cachedData is not null && !dug.IsEmpty) newTrench.FitToPit(_cachedData, dug);
    }

    /// <summary>+x, +z, −x, −z: the order neighbours are told.</summary>
    public static readonly Vector3[] NeighbourOffsets = { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ };

    /// <summary>
    /// Lowers the ground under the tile to the terrain's lowest level: a steep-sided pit about a tile across.
    /// Returns the samples dug (empty off the terrain).
    /// </summary>
    public GridRect DigTrenchHole(Vector3 position)
    {
        var data = _cachedData;
        if (data is null) return default;
        var p = position - data.Origin;
        int res = data.Resolution;
        // the brush is centred on the tile: with an even number of samples a side, rounding the tile's own
        // sample first would put the pit half a sample off
        int x0 = MathX.RoundToInt((res - 1) * p.X / data.Size.X - (_heightMapResolutionPerTile - 1) / 2f);
        int z0 = MathX.RoundToInt((res - 1) * p.Z / data.Size.Z - (_heightMapResolutionPerTileZ - 1) / 2f);
        // the engine's write keeps to the grid: a tile at the edge digs only the part on the terrain
        var rect = data.Dig(x0, z0, _trenchHole, postponeRebuild: true);
        data.ApplyPostponedChanges();
        if (!rect.IsEmpty) _dug.Add(rect);
        return rect;
    }

    /// <summary>World height of the ground as it was when the battle started (bilinear between its samples).</summary>
    public float StartHeight(float worldX, float worldZ)
    {
        var data = _cachedData;
        if (data is null || _cachedHeightmap is null) return 0f;
        var g = data.ToGrid(new Vector3(worldX, 0, worldZ));
        int res = data.Resolution;
        float gx = Math.Clamp(g.X, 0f, res - 1), gz = Math.Clamp(g.Y, 0f, res - 1);
        int x0 = Math.Min((int)gx, res - 2), z0 = Math.Min((int)gz, res - 2);
        float fx = gx - x0, fz = gz - z0;
        float h = _cachedHeightmap[z0, x0] * (1 - fx) * (1 - fz) + _cachedHeightmap[z0, x0 + 1] * fx * (1 - fz)
                + _cachedHeightmap[z0 + 1, x0] * (1 - fx) * fz + _cachedHeightmap[z0 + 1, x0 + 1] * fx * fz;
        return data.Origin.Y + h * data.Size.Y;
    }

    /// <summary>Where a ray that reached <paramref name="hit"/> crosses the ground as it was before any digging.</summary>
    public Vector3 OnStartSurface(Vector3 origin, Vector3 direction, Vector3 hit)
    {
        if (MathF.Abs(direction.Y) < 1e-4f) return hit;
        var p = hit;
        for (int i = 0; i < 3; i++)
        {
            float t = (StartHeight(p.X, p.Z) - origin.Y) / direction.Y;
            if (t < 0f) return hit;
            p = origin + direction * t;
        }
        return p;
    }

    /// <summary>Mean depth of the pits dug so far below the ground the battle started with (metres; 0 without pits).</summary>
    public float MeanPitDepth()
    {
        if (_dug.Count == 0 || _cachedData is null || _cachedHeightmap is null) return 0f;
        var data = _cachedData;
        double sum = 0;
        foreach (var r in _dug)
        {
            float before = _cachedHeightmap[r.Z + r.Length / 2, r.X + r.Width / 2];
            float now = data.GetHeight(r.X + r.Width / 2, r.Z + r.Length / 2);
            sum += (before - now) * data.Size.Y;
        }
        return (float)(sum / _dug.Count);
    }

    /// <summary>Largest difference (metres) between the grid now and the copy taken at the start.</summary>
    public float MaxDifferenceFromStart()
    {
        if (_cachedData is null || _cachedHeightmap is null) return 0f;
        return MaxDifference(_cachedData, _cachedHeightmap);
    }

    public static float MaxDifference(TerrainData data, float[,] heights)
    {
        float worst = 0f;
        for (int z = 0; z < data.Resolution; z++)
            for (int x = 0; x < data.Resolution; x++)
                worst = MathF.Max(worst, MathF.Abs(data.GetHeight(x, z) - heights[z, x]));
        return worst * data.Size.Y;
    }

    /// <summary>A design-time check: for 3 seconds a post 2 m high at every finished (green), planned (yellow) and blocked (red) tile.</summary>
    public SceneObject DebugDisplay()
    {
        var obj = World.CreateObject("Trench tiles");
        var r = obj.AddComponent<Trenchline.Engine.Rendering.ShapeRenderer>();
        void Post(int key, Rgba colour) => r.Box(colour, GetPositionFromKey(key) + new Vector3(0, 1, 0), new Vector3(0.06f, 2f, 0.06f));
        foreach (var k in _trenches.Keys) Post(k, new Rgba(0.2f, 0.8f, 0.25f));
        foreach (var k in _unfinishedTrenches.Keys) Post(k, new Rgba(0.95f, 0.85f, 0.2f));
        foreach (var k in _blocked.Keys) Post(k, new Rgba(0.85f, 0.15f, 0.12f));
        World.Destroy(obj, 3f);
        return obj;
    }
}
