using System.Numerics;

namespace Trenchline.Engine.Physics;

// The ground straight under a point: every walking unit asks every frame, so where only the terrain can be
// hit the answer is read from its height grid instead of casting a ray.
public sealed partial class PhysicsWorld
{
    // changes whenever a collider joins or leaves, becomes or stops being a trigger, or its object changes layer
    private int _layoutVersion;
    private int _groundVersion = -1;
    private readonly Dictionary<int, TerrainCollider?> _groundByMask = new();

    /// <summary>
    /// Where a ray cast straight down from <paramref name="from"/> meets the solid colliders on
    /// <paramref name="layerMask"/> (triggers ignored). When the mask's layers hold one terrain and nothing
    /// else solid, the point is read from the terrain's height grid: the same surface, without the ray.
    /// </summary>
    public bool GroundBelow(Vector3 from, int layerMask, out Vector3 point)
    {
        if (TerrainOnly(layerMask) is { } terrain && terrain.Data is { } data)
        {
            point = default;
            // the ray's own reach: the grid and a hair around it, and only from above the surface
            const float Edge = 1e-3f;
            if (from.X < data.Origin.X - Edge || from.X > data.Origin.X + data.Size.X + Edge
                || from.Z < data.Origin.Z - Edge || from.Z > data.Origin.Z + data.Size.Z + Edge) return false;
            float h = data.SampleHeight(from.X, from.Z);
            if (!(from.Y >= h)) return false;
            point = new Vector3(from.X, h, from.Z);
            return true;
        }
        if (Raycast(from, -Vector3.UnitY, out var hit, float.PositiveInfinity, layerMask, TriggerQuery.Ignore))
        {
            point = hit.Point;
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>
    /// True when <see cref="GroundBelow"/> reads the mask's ground from a terrain's height grid: nothing but the
    /// terrain is solid on its layers, so no other collider (a moving unit's own, say) changes the answer.
    /// </summary>
    public bool GroundIsTerrainOnly(int layerMask) => TerrainOnly(layerMask) is { Data: not null };

    /// <summary>The one terrain that is the only solid collider on the mask's layers, or null.</summary>
    private TerrainCollider? TerrainOnly(int layerMask)
    {
        if (_groundVersion != _layoutVersion)
        {
            _groundByMask.Clear();
            _groundVersion = _layoutVersion;
        }
        if (_groundByMask.TryGetValue(layerMask, out var known)) return known;
        TerrainCollider? found = null;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!Accepts(c, layerMask, triggers: false)) continue;
            if (c is TerrainCollider t && found is null) { found = t; continue; }
            found = null; // something else could carry a unit here: ask the ray
            break;
        }
        _groundByMask[layerMask] = found;
        return found;
    }

    void IWorldSystem.OnLayerChanged(SceneObject obj)
    {
        _layoutVersion++;
        // the tree prunes queries by layer: the object's colliders carry their new layer bit
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.System == this && c.Proxy >= 0) _tree.SetLayers(c.Proxy, LayerBit(c));
    }

    private static uint LayerBit(Collider c) => 1u << c.SceneObject.Layer;

    private int _changes;
    // the moves and shape changes of the colliders of each layer, and the changes that touch every layer
    // (a trigger setting): a question about a few layers keeps its answer while units on others walk
    private readonly int[] _layerChanges = new int[32];
    private int _everyLayerChanges;

    /// <summary>
    /// Changes whenever the answer to a query may change: a collider moved, changed shape, joined, left,
    /// turned trigger or changed layer, or a terrain was edited. Callers that ask the same question twice
    /// keep an answer while this and their own inputs stay the same.
    /// </summary>
    public int ChangeCount
    {
        get
        {
            NoteTerrainEdits();
            return _changes + _layoutVersion;
        }
    }

    /// <summary>
    /// Like <see cref="ChangeCount"/>, for a query that only meets colliders on <paramref name="layerMask"/>:
    /// it stays the same while only colliders on other layers move or change shape.
    /// </summary>
    public int ChangeCountOn(int layerMask)
    {
        NoteTerrainEdits();
        int sum = _layoutVersion + _everyLayerChanges;
        for (uint bits = (uint)layerMask; bits != 0; bits &= bits - 1) sum += _layerChanges[System.Numerics.BitOperations.TrailingZeroCount(bits)];
        return sum;
    }

    private void NoteChange(Collider c)
    {
        _changes++;
        _layerChanges[c.SceneObject.Layer & 31]++;
    }

    private void NoteChangeOnEveryLayer()
    {
        _changes++;
        _everyLayerChanges++;
    }

    // terrain edits show in the heights at once, postponed or not
    private void NoteTerrainEdits()
    {
        for (int i = 0; i < _terrains.Count; i++)
        {
            var (t, data, version) = _terrains[i];
            var now = t.Data;
            if (now == data && (now?.Version ?? 0) == version) continue;
            _terrains[i] = (t, now, now?.Version ?? 0);
            NoteChange(t);
        }
    }

    private readonly List<(TerrainCollider Collider, Terrain.TerrainData? Data, int Version)> _terrains = new();
}
