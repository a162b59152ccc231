using System.Numerics;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A finished trench section: an indestructible tile of trench over a pit dug into the ground. Every shot
/// aimed into it stops in dust, blasts pass it by, and soldiers in it (or close to where a line of fire
/// crosses it) take cover. It shows one of sixteen looks so that neighbouring sections join into lines:
/// the sides without a neighbour get a wall of planks down the pit and a bank of spoil on the rim, and
/// duckboards on the floor run towards the neighbours.
/// </summary>
public class TrenchBehaviour : BuildingBehaviour, ICover
{
    public const int VariantCount = 16;

    public TrenchPiece[] TrenchPieces = Array.Empty<TrenchPiece>();
    public float _coverAmount = 0.5f;
    public float _maxDistToWork = 3f;
    public ParticleSettings? _pooledParticleSystem;
    public AudioClip? _audio;
    /// <summary>How far above the pit's floor its cover reaches: lines of fire into the pit cross it, those over it do not.</summary>
    public float CoverHeight = 1.3f;

    // the look of the pieces
    public Rgba SpoilColour = new(0.38f, 0.31f, 0.21f), PlankColour = new(0.36f, 0.27f, 0.17f),
        DuckboardColour = new(0.47f, 0.37f, 0.24f);

    [NotCopied] private SceneObject? _currentPiece;
    [NotCopied] private readonly Callbacks<BuildingBehaviour> _onDeath = new();
    [NotCopied] public TrenchManager? Manager;
    [NotCopied] private int _currentIndex = -1;
    // the pit under the section, relative to it: the floor's extent on the ground plane, its depth and the width of its sides
    [NotCopied] private Vector2 _floorMin = new(-0.5f, -0.5f), _floorMax = new(0.5f, 0.5f), _side = new(0.25f, 0.25f);
    [NotCopied] private float _depth = -1f;

    /// <summary>Never raised: a trench cannot die.</summary>
    public override Callbacks<BuildingBehaviour> OnDeath => _onDeath;

    public int CurrentVariant => _currentIndex;
    public SceneObject? CurrentPiece => _currentPiece;

    SceneObject ICover.SceneObject => SceneObject;

    public float GetCoverAmount(Vector3 targetPosition, Vector3 hitPoint) => CoverBehaviour.CoverAt(_coverAmount, _maxDistToWork, targetPosition, hitPoint);

    public override bool ApplyDamage(float damage, Vector3 position, Vector3 incomingDirection, SceneObject? assailant, DamageType? damageType)
    {
        StopShot(assailant, position, _pooledParticleSystem, _audio);
        return false;
    }

    /// <summary>Trenches take no notice of blasts.</summary>
    public override void ApplyExplosionDamage(float damage, DamageType? damageType) { }

    public override void Die(SceneObject? killer) => Log.Warning(Name + " is indestructible and can't be killed");

    // ---- the sixteen looks ----

    /// <summary>Looks at the four tiles around (+x, +z, −x, −z) and shows the piece that joins those holding finished sections.</summary>
    public virtual void UpdatePiece()
    {
        var m = Manager ?? TrenchManager.Instance(World);
        if (m is null) { SetPiece(false, false, false, false); return; }
        var p = Transform.Position;
        float w = m.TileWidth;
        SetPiece(m.HasTrench(p + Vector3.UnitX * w), m.HasTrench(p + Vector3.UnitZ * w), m.HasTrench(p - Vector3.UnitX * w), m.HasTrench(p - Vector3.UnitZ * w));
    }

    public void SetPiece(bool hasRight, bool hasUp, bool hasLeft, bool hasDown)
    {
        if (TrenchPieces.Length != VariantCount) SetupPieces();
        int index = TrenchPiece.IndexOf(hasRight, hasUp, hasLeft, hasDown);
        var piece = TrenchPieces[index];
        if (_currentPiece != null && _currentPiece != piece.Obj) _currentPiece.SetActive(false);
        _currentPiece = piece.Obj;
        _currentIndex = index;
        if (_currentPiece == null) return;
        _currentPiece.SetActive(true);
        _currentPiece.Transform.Rotation = MathX.Euler(0f, piece.Rotation, 0f);
    }

    /// <summary>Fills <see cref="TrenchPieces"/> with the sixteen pieces, the flags of each the bits of its index, each with its model.</summary>
    public void SetupPieces()
    {
        foreach (var old in TrenchPieces) if (old?.Obj != null) World.DestroyNow(old.Obj);
        TrenchPieces = new TrenchPiece[VariantCount];
        if (_depth < 0f) _depth = PitDepth();
        for (int i = 0; i < VariantCount; i++)
        {
            var piece = TrenchPiece.FromIndex(i);
            var obj = SceneObject.CreateChild("Piece " + i);
            BuildModel(obj.AddComponent<ShapeRenderer>(), piece);
            obj.SetActive(false);
            piece.Obj = obj;
            TrenchPieces[i] = piece;
        }
        _currentPiece = null;
    }

    /// <summary>How deep the pit under the section is: from where it stands down to the terrain's lowest level.</summary>
    private float PitDepth()
    {
        var terrain = (Manager ?? TrenchManager.Instance(World))?.Terrain;
        return terrain is null ? 1.5f : MathF.Max(0.3f, Transform.Position.Y - terrain.Origin.Y);
    }

    private void BuildModel(ShapeRenderer r, TrenchPiece piece)
    {
        float depth = _depth;
        // sides without a neighbour: planks lining the pit and a bank of spoil beyond the rim; the banks along x
        // and along z differ a little in height and never share a face, so nothing flickers where they meet
        float cx = (_floorMin.X + _floorMax.X) / 2f, cz = (_floorMin.Y + _floorMax.Y) / 2f;
        float lx = _floorMax.X - _floorMin.X, lz = _floorMax.Y - _floorMin.Y;
        // the revetment lines the lower part of the wall; the dug earth shows above it
        float plankH = MathF.Min(0.85f, depth * 0.6f);
        void Side(bool open, bool xSide, float edge, float sign, float sideWidth)
        {
            if (!open) return;
            float bank = xSide ? 0.3f : 0.27f;
            float bankAt = edge + sign * (sideWidth + 0.22f);
            float plankAt = edge - sign * 0.03f;
            // walls along x and along z cross at the corners: their tops and feet are a centimetre apart
            float plankY = -depth + plankH / 2f - (xSide ? 0.04f : 0.03f) + (xSide ? -0.01f : 0f);
            // along the side a bank and a wall of planks keep to the tile, so neighbours' never overlap
            float w = Manager?.TileWidth ?? 1f;
            float along = w, mid = 0f;
            Vector3 At(float across, float y, float a) => xSide ? new Vector3(across, y, a) : new Vector3(a, y, across);
            Vector3 Size(float across, float h, float a) => xSide ? new Vector3(across, h, a) : new Vector3(a, h, across);
            r.Box(SpoilColour, At(bankAt, bank / 2f - 0.05f, mid), Size(0.4f, bank, along - 0.02f));
            r.Box(PlankColour, At(plankAt, plankY, mid), Size(0.05f, plankH, along * 0.94f));
        }
        Side(!piece.Right, true, _floorMax.X, 1f, _side.X);
        Side(!piece.Up, false, _floorMax.Y, 1f, _side.Y);
        Side(!piece.Left, true, _floorMin.X, -1f, _side.X);
        Side(!piece.Down, false, _floorMin.Y, -1f, _side.Y);
        // duckboards down the middle of the floor, out towards each neighbour
        float floor = -depth + 0.035f, half = 0.17f;
        r.Box(DuckboardColour, new Vector3(cx, floor, cz), new Vector3(2 * half, 0.05f, 2 * half));
        float w = Manager?.TileWidth ?? 1f;
        if (piece.Right) r.Box(DuckboardColour, new Vector3((cx + half + w / 2f) / 2f, floor - 0.004f, cz), new Vector3(w / 2f - half - cx, 0.05f, 0.3f));
        if (piece.Left) r.Box(DuckboardColour, new Vector3((cx - half - w / 2f) / 2f, floor - 0.004f, cz), new Vector3(w / 2f - half + cx, 0.05f, 0.3f));
        if (piece.Up) r.Box(DuckboardColour, new Vector3(cx, floor - 0.004f, (cz + half + w / 2f) / 2f), new Vector3(0.3f, 0.05f, w / 2f - half - cz));
        if (piece.Down) r.Box(DuckboardColour, new Vector3(cx, floor - 0.004f, (cz - half - w / 2f) / 2f), new Vector3(0.3f, 0.05f, w / 2f - half + cz));
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Shapes the section to the pit dug under it (the samples <paramref name="dug"/> of <paramref name="terrain"/>
    /// lowered to its lowest level): planks at the floor's edges, banks beyond the sides, and its cover from
    /// just under the floor to <see cref="CoverHeight"/> above it.
    /// </summary>
    public void FitToPit(Trenchline.Engine.Terrain.TerrainData terrain, Trenchline.Engine.Terrain.GridRect dug)
    {
        var p = Transform.Position;
        var lo = terrain.SamplePosition(dug.X, dug.Z);
        var hi = terrain.SamplePosition(dug.XEnd - 1, dug.ZEnd - 1);
        _floorMin = new Vector2(lo.X - p.X, lo.Z - p.Z);
        _floorMax = new Vector2(hi.X - p.X, hi.Z - p.Z);
        _side = new Vector2(terrain.CellSizeX, terrain.CellSizeZ);
        float floorY = terrain.Origin.Y;
        _depth = MathF.Max(0.3f, p.Y - floorY);
        int shown = _currentIndex;
        SetupPieces();
        if (shown >= 0) SetPiece((shown & 1) != 0, (shown & 2) != 0, (shown & 4) != 0, (shown & 8) != 0);
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        float bottom = floorY - 0.1f - p.Y, top = floorY + CoverHeight - p.Y;
        box.Center = new Vector3((_floorMin.X + _floorMax.X) / 2f, (bottom + top) / 2f, (_floorMin.Y + _floorMax.Y) / 2f);
        var w = Manager?.TileWidth ?? 1f;
        box.Size = new Vector3(w, top - bottom, w);
    }

    /// <summary>Depth of the pit under the section (metres).</summary>
    public float Depth => _depth < 0f ? PitDepth() : _depth;
}
