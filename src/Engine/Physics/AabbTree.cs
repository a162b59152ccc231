using System.Numerics;

namespace Trenchline.Engine.Physics;

/// <summary>Visits leaves that overlap a box; return false to stop.</summary>
internal interface IBoxVisitor<T> { bool Visit(T item); }

/// <summary>Visits leaves a ray enters; returns the (possibly shortened) ray length to keep searching.</summary>
internal interface IRayVisitor<T> { float Visit(T item, float maxT); }

/// <summary>
/// A dynamic bounding-volume tree: leaves hold slightly enlarged boxes so small moves need no update,
/// inserts pick the sibling that grows the tree least, and rotations keep it balanced. Queries walk
/// only the branches they touch, so their cost follows what is near them, not the number of leaves.
/// Every node also knows which layers lie under it, so a query for a few layers skips the branches that
/// hold none of them (a sight ray against buildings does not wade through a crowd of soldiers).
/// </summary>
internal sealed class AabbTree<T> where T : class
{
    private struct Node
    {
        public Aabb Box;
        public T? Item;
        public int Parent, Left, Right, Height;
        public uint Layers; // a leaf's own layer bit; a branch's, every bit under it
        public bool IsLeaf => Left < 0;
    }

    private Node[] _nodes = new Node[64];
    private int _root = -1, _free = -1, _count;
    private int[] _stack = new int[128];

    public float Margin { get; set; } = 0.2f;
    public int LeafCount { get; private set; }

    public Aabb FatBox(int proxy) => _nodes[proxy].Box;

    public int Insert(in Aabb box, T item, uint layers = uint.MaxValue)
    {
        int leaf = Allocate();
        _nodes[leaf].Box = box.Expanded(Margin);
        _nodes[leaf].Item = item;
        _nodes[leaf].Layers = layers;
        _nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int proxy)
    {
        RemoveLeaf(proxy);
        Release(proxy);
        LeafCount--;
    }

    /// <summary>Moves a leaf; returns true when its stored box had to change.</summary>
    public bool Move(int proxy, in Aabb box)
    {
        if (_nodes[proxy].Box.Contains(box))
        {
            // shrink a box that became far too large (an object that moved fast, then stopped)
            var fat = _nodes[proxy].Box;
            if (fat.Perimeter <= box.Expanded(Margin * 4f).Perimeter) return false;
        }
        RemoveLeaf(proxy);
        _nodes[proxy].Box = box.Expanded(Margin);
        InsertLeaf(proxy);
        return true;
    }

    /// <summary>A leaf's layers changed: it and the branches above it learn the new bits.</summary>
    public void SetLayers(int proxy, uint layers)
    {
        if (_nodes[proxy].Layers == layers) return;
        _nodes[proxy].Layers = layers;
        for (int p = _nodes[proxy].Parent; p >= 0; p = _nodes[p].Parent)
            _nodes[p].Layers = _nodes[_nodes[p].Left].Layers | _nodes[_nodes[p].Right].Layers;
    }

    public void Query<TV>(in Aabb box, ref TV visitor, uint layers = uint.MaxValue) where TV : struct, IBoxVisitor<T>
    {
        if (_root < 0) return;
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int n = _stack[--sp];
            ref var node = ref _nodes[n];
            if ((node.Layers & layers) == 0 || !node.Box.Overlaps(box)) continue;
            if (node.IsLeaf)
            {
                if (!visitor.Visit(node.Item!)) return;
            }
            else
            {
                EnsureStack(sp + 2);
                _stack[sp++] = node.Left;
                _stack[sp++] = node.Right;
            }
        }
    }

    /// <summary>Walks the leaves a ray (thickened by <paramref name="inflate"/>) passes, nearer branches first.</summary>
    public void RayQuery<TV>(Vector3 origin, Vector3 dir, float maxT, float inflate, ref TV visitor, uint layers = uint.MaxValue) where TV : struct, IRayVisitor<T>
    {
        if (_root < 0) return;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        int sp = 0;
        _stack[sp++] = _root;
        while (sp > 0)
        {
            int n = _stack[--sp];
            ref var node = ref _nodes[n];
            if ((node.Layers & layers) == 0 || !node.Box.RayEnters(origin, inv, maxT, inflate, out _)) continue;
            if (node.IsLeaf)
            {
                maxT = visitor.Visit(node.Item!, maxT);
                if (maxT < 0f) return;
                continue;
            }
            float tl = 0f, tr = 0f;
            bool hl = (_nodes[node.Left].Layers & layers) != 0 && _nodes[node.Left].Box.RayEnters(origin, inv, maxT, inflate, out tl);
            bool hr = (_nodes[node.Right].Layers & layers) != 0 && _nodes[node.Right].Box.RayEnters(origin, inv, maxT, inflate, out tr);
            EnsureStack(sp + 2);
            if (hl && hr)
            {
                // push the farther child first so the nearer one is searched first and shortens the ray
                if (tl <= tr) { _stack[sp++] = node.Right; _stack[sp++] = node.Left; }
                else { _stack[sp++] = node.Left; _stack[sp++] = node.Right; }
            }
            else if (hl) _stack[sp++] = node.Left;
            else if (hr) _stack[sp++] = node.Right;
        }
    }

    private void EnsureStack(int size)
    {
        if (size > _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
    }

    private int Allocate()
    {
        if (_free < 0)
        {
            if (_count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            int n = _count++;
            _nodes[n] = new Node { Parent = -1, Left = -1, Right = -1 };
            return n;
        }
        int f = _free;
        _free = _nodes[f].Parent;
        _nodes[f] = new Node { Parent = -1, Left = -1, Right = -1 };
        return f;
    }

    private void Release(int n)
    {
        _nodes[n].Item = null;
        _nodes[n].Parent = _free;
        _nodes[n].Height = -1;
        _free = n;
    }

    private void InsertLeaf(int leaf)
    {
        _nodes[leaf].Parent = -1;
        if (_root < 0) { _root = leaf; return; }

        var box = _nodes[leaf].Box;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            int l = _nodes[index].Left, r = _nodes[index].Right;
            float area = _nodes[index].Box.Perimeter;
            float combined = Aabb.Union(_nodes[index].Box, box).Perimeter;
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float costL = ChildCost(l, box) + inherit;
            float costR = ChildCost(r, box) + inherit;
            if (cost < costL && cost < costR) break;
            index = costL < costR ? l : r;
        }

        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int parent = Allocate();
        _nodes[parent].Parent = oldParent;
        _nodes[parent].Box = Aabb.Union(box, _nodes[sibling].Box);
        _nodes[parent].Height = _nodes[sibling].Height + 1;
        _nodes[parent].Left = sibling;
        _nodes[parent].Right = leaf;
        _nodes[sibling].Parent = parent;
        _nodes[leaf].Parent = parent;
        if (oldParent < 0) _root = parent;
        else if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = parent;
        else _nodes[oldParent].Right = parent;

        Refit(parent);
    }

    private float ChildCost(int child, in Aabb box)
    {
        float union = Aabb.Union(box, _nodes[child].Box).Perimeter;
        return _nodes[child].IsLeaf ? union : union - _nodes[child].Box.Perimeter;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root) { _root = -1; return; }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand >= 0)
        {
            if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling;
            else _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
            Release(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = -1;
            Release(parent);
        }
    }

    private void Refit(int index)
    {
        while (index >= 0)
        {
            index = Balance(index);
            int l = _nodes[index].Left, r = _nodes[index].Right;
            _nodes[index].Height = 1 + Math.Max(_nodes[l].Height, _nodes[r].Height);
            _nodes[index].Box = Aabb.Union(_nodes[l].Box, _nodes[r].Box);
            _nodes[index].Layers = _nodes[l].Layers | _nodes[r].Layers;
            index = _nodes[index].Parent;
        }
    }

    /// <summary>A left or right rotation when one side is two levels taller; returns the subtree's new root.</summary>
    private int Balance(int a)
    {
        ref var A = ref _nodes[a];
        if (A.IsLeaf || A.Height < 2) return a;
        int b = A.Left, c = A.Right;
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1) return Rotate(a, c, b, rightHeavy: true);
        if (balance < -1) return Rotate(a, b, c, rightHeavy: false);
        return a;
    }

    // raises the taller child `up` above `a`; `other` is a's shorter child
    private int Rotate(int a, int up, int other, bool rightHeavy)
    {
        int f = _nodes[up].Left, g = _nodes[up].Right;
        _nodes[up].Left = a;
        _nodes[up].Parent = _nodes[a].Parent;
        _nodes[a].Parent = up;
        int upParent = _nodes[up].Parent;
        if (upParent >= 0)
        {
            if (_nodes[upParent].Left == a) _nodes[upParent].Left = up;
            else _nodes[upParent].Right = up;
        }
        else _root = up;

        // keep the taller grandchild under `up`, hand the shorter one to `a`
        int keep = _nodes[f].Height > _nodes[g].Height ? f : g;
        int give = keep == f ? g : f;
        _nodes[up].Right = keep;
        if (rightHeavy) _nodes[a].Right = give;
        else _nodes[a].Left = give;
        _nodes[give].Parent = a;
        _nodes[a].Box = Aabb.Union(_nodes[other].Box, _nodes[give].Box);
        _nodes[a].Height = 1 + Math.Max(_nodes[other].Height, _nodes[give].Height);
        _nodes[a].Layers = _nodes[other].Layers | _nodes[give].Layers;
        _nodes[up].Box = Aabb.Union(_nodes[a].Box, _nodes[keep].Box);
        _nodes[up].Height = 1 + Math.Max(_nodes[a].Height, _nodes[keep].Height);
        _nodes[up].Layers = _nodes[a].Layers | _nodes[keep].Layers;
        return up;
    }
}
