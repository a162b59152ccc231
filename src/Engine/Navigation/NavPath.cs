using System.Numerics;

namespace Trenchline.Engine.Navigation;

public enum PathStatus
{
    /// <summary>The path ends at the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached (blocked, cut off or off the grid): the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is off the grid or not walkable.</summary>
    Invalid,
}

/// <summary>A path as corner points from the start to the end; reuse one object to avoid allocations.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners = new();

    public PathStatus Status { get; internal set; } = PathStatus.Invalid;

    /// <summary>The corners, first the start, last the end; empty when the path is invalid.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public int CornerCount => _corners.Count;

    public Vector3 End => _corners.Count > 0 ? _corners[^1] : default;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    /// <summary>Copies the corners into a caller's array; returns how many were written.</summary>
    public int GetCorners(Vector3[] into)
    {
        int n = Math.Min(into.Length, _corners.Count);
        for (int i = 0; i < n; i++) into[i] = _corners[i];
        return n;
    }

    public void Clear()
    {
        _corners.Clear();
        Status = PathStatus.Invalid;
    }

    internal void Add(Vector3 corner) => _corners.Add(corner);

    internal void Reverse(int from) => _corners.Reverse(from, _corners.Count - from);
}
