using System.Numerics;

namespace Trenchline.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent; world values are cached.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _dirty = true;
    // how many direct children are clean: a move walks down only when one is (headless, nobody reads the
    // children of a walking unit, and every step looked at each of them to find it dirty already)
    private int _cleanChildren;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Changes on every change of this transform or an ancestor; physics and navigation use it to skip unchanged objects.</summary>
    public int Version
    {
        get
        {
            // the newest change stamp on the way to the root: a move of an ancestor shows here without
            // walking down to every descendant
            long v = _stamp;
            for (var p = _parent; p is not null; p = p._parent) if (p._stamp > v) v = p._stamp;
            return unchecked((int)v);
        }
    }

    private static long s_lastStamp;
    private long _stamp = NextStamp();

    private static long NextStamp() => Interlocked.Increment(ref s_lastStamp);

    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 Position
    {
        get { Refresh(); return _position; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    /// <summary>
    /// The position this transform reads back once <see cref="Position"/> is set to <paramref name="world"/>:
    /// under a parent the value goes through the parent's space and may round in the last bit. Lets a caller
    /// work out a place from where a move lands and set it once.
    /// </summary>
    public Vector3 RoundTripPosition(Vector3 world) => _parent is null ? world : _parent.TransformPoint(_parent.InverseTransformPoint(world));

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Yaw in degrees of the forward direction (0 along +Z).</summary>
    public float Yaw => MathX.Yaw(Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Quaternion localDelta) => LocalRotation = _localRotation * localDelta;

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _position + Vector3.Transform(local * _lossyScale, _rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var p = Vector3.Transform(world - _position, Quaternion.Inverse(_rotation));
        return new Vector3(Div(p.X, _lossyScale.X), Div(p.Y, _lossyScale.Y), Div(p.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix (row-vector convention of System.Numerics: scale, then rotate, then translate).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
        }
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world position and rotation stay where they are.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become a child of itself or of its descendants");
        if (parent is not null && parent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException("parent and child must belong to the same world");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        bool wasActive = SceneObject.ActiveInHierarchy;
        LeaveParent();
        _parent = parent;
        JoinParent();
        SceneObject.RefreshHierarchyActive();
        if (keepWorld)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
        }
        MarkDirty();
        SceneObject.World.OnParentChanged(SceneObject, wasActive);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>Room for <paramref name="count"/> children at once (a copy knows how many it gets).</summary>
    internal void ReserveChildren(int count)
    {
        if (_children.Capacity < count) _children.Capacity = count;
    }

    internal void SetParentOnCreate(Transform parent)
    {
        _parent = parent;
        JoinParent();
        SceneObject.RefreshHierarchyActive();
        MarkDirty();
    }

    internal void DetachFromParentSilently()
    {
        LeaveParent();
        _parent = null;
        SceneObject.RefreshHierarchyActive();
        MarkDirty();
    }

    private void MarkDirty()
    {
        _stamp = NextStamp();
        SceneObject.NotifyMoved();
        if (_dirty) return; // everything under a dirty transform is dirty already, and its watchers were told
        BecomeDirty();
        if (_cleanChildren > 0) for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (_dirty) return;
        BecomeDirty();
        SceneObject.NotifyMoved();
        if (_cleanChildren > 0) for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void BecomeDirty()
    {
        _dirty = true;
        if (_parent is not null) _parent._cleanChildren--;
    }

    private void LeaveParent()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        if (!_dirty) _parent._cleanChildren--;
    }

    private void JoinParent()
    {
        if (_parent is null) return;
        _parent._children.Add(this);
        if (!_dirty) _parent._cleanChildren++;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _position = _parent._position + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._rotation);
        }
        _dirty = false;
        if (_parent is not null) _parent._cleanChildren++;
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
