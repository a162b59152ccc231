using System.Numerics;

namespace Trenchline.Engine;

/// <summary>What a <see cref="GroundGrid{T}"/> question asks of an item found within range.</summary>
public interface IGroundGridTest<in T>
{
    bool Accepts(T item);
}

/// <summary>
/// Items filed by the ground position (x, z) of their transforms in square cells, to answer "is any of them
/// within this ground distance" from the cells around the point instead of from every item. Each transform
/// tells the grid when it (or a parent) moves; a moved item is filed again at the next question, so answers
/// always use the positions as they are at that moment, exactly as a walk over every item would.
/// </summary>
public sealed class GroundGrid<T> where T : class
{
    private readonly float _cellSize;
    private readonly Dictionary<(int X, int Z), List<Entry>> _cells = new();
    private readonly Dictionary<T, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _moved = new();
    // positions that fit no cell (not finite): looked at by every question
    private readonly List<Entry> _loose = new();
    // the lists of cells left empty, for the next cells entered (units walk from cell to cell all battle)
    private readonly Stack<List<Entry>> _spareLists = new();

    public GroundGrid(float cellSize = 4f)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells need a positive size");
        _cellSize = cellSize;
    }

    public int Count => _entries.Count;

    public void Add(T item, Transform transform)
    {
        if (_entries.ContainsKey(item)) return;
        var e = new Entry(this, item, transform);
        _entries[item] = e;
        transform.SceneObject.AddWatcher(e);
        e.Moved = true;
        _moved.Add(e);
    }

    public bool Remove(T item)
    {
        if (!_entries.Remove(item, out var e)) return false;
        e.Transform.SceneObject.RemoveWatcher(e);
        Unfile(e);
        if (e.Moved) _moved.Remove(e);
        return true;
    }

    /// <summary>Whether an item lies within <paramref name="range"/> of the point on the ground plane and passes the test.</summary>
    public bool AnyWithin<TTest>(Vector3 centre, float range, ref TTest test) where TTest : struct, IGroundGridTest<T>
    {
        Refile();
        for (int i = 0; i < _loose.Count; i++)
            if (Within(centre, _loose[i], range) && test.Accepts(_loose[i].Item)) return true;
        float span = 2f * range / _cellSize + 2f;
        if (!float.IsFinite(centre.X) || !float.IsFinite(centre.Z) || !(span * span < _cells.Count))
        {
            // a wide question (or an odd point): every cell
            foreach (var list in _cells.Values)
                for (int i = 0; i < list.Count; i++)
                    if (Within(centre, list[i], range) && test.Accepts(list[i].Item)) return true;
            return false;
        }
        int x0 = Cell(centre.X - range), x1 = Cell(centre.X + range), z0 = Cell(centre.Z - range), z1 = Cell(centre.Z + range);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue((x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                    if (Within(centre, list[i], range) && test.Accepts(list[i].Item)) return true;
            }
        return false;
    }

    // the same distance, worked out the same way, as the walk over every item it replaces
    private static bool Within(Vector3 centre, Entry e, float range) => MathX.GroundDistance(centre, e.Transform.Position) <= range;

    private int Cell(float v) => (int)MathF.Floor(v / _cellSize);

    private void Refile()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var e = _moved[i];
            e.Moved = false;
            var p = e.Transform.Position;
            bool finite = float.IsFinite(p.X) && float.IsFinite(p.Z) && MathF.Abs(p.X) < 1e8f && MathF.Abs(p.Z) < 1e8f;
            var key = finite ? (Cell(p.X), Cell(p.Z)) : default;
            if (e.Filed && finite == !e.Loose && (!finite || key == e.Key)) continue;
            Unfile(e);
            if (!finite) { e.Loose = true; e.Index = _loose.Count; _loose.Add(e); }
            else
            {
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Entry>();
                e.Key = key;
                e.Loose = false;
                e.Index = list.Count;
                list.Add(e);
            }
            e.Filed = true;
        }
        _moved.Clear();
    }

    private void Unfile(Entry e)
    {
        if (!e.Filed) return;
        var list = e.Loose ? _loose : _cells[e.Key];
        int last = list.Count - 1;
        list[e.Index] = list[last];
        list[e.Index].Index = e.Index;
        list.RemoveAt(last);
        if (!e.Loose && list.Count == 0)
        {
            _cells.Remove(e.Key);
            _spareLists.Push(list);
        }
        e.Filed = false;
    }

    private void OnMoved(Entry e)
    {
        if (e.Moved) return;
        e.Moved = true;
        _moved.Add(e);
    }

    private sealed class Entry : ITransformWatcher
    {
        private readonly GroundGrid<T> _grid;
        public readonly T Item;
        public readonly Transform Transform;
        public (int X, int Z) Key;
        public int Index;
        public bool Filed, Loose, Moved;

        public Entry(GroundGrid<T> grid, T item, Transform transform)
        {
            _grid = grid;
            Item = item;
            Transform = transform;
        }

        // a transform that is already marked moved is not told again until it is read: the entry stays on the
        // moved list until the grid reads it, so no move is missed
        void ITransformWatcher.TransformChanged() => _grid.OnMoved(this);
    }
}
