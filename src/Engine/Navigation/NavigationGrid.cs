using System.Numerics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Navigation;

/// <summary>
/// A walkable grid over the battlefield for path finding. A cell is walkable when the ground under it is
/// no steeper than the slope limit and no obstacle (widened by the agent radius) covers its centre.
/// Obstacles are stamped in and out in place; terrain edits re-check the slope of the edited cells.
/// Paths are shortest moves over the eight neighbours (no cutting of blocked corners), found by
/// jump-point A*, then shortened by line-of-sight string pulling; when the straight line between the
/// ends is walkable the answer is that line.
/// One grid per world: <see cref="Attach"/> installs it as the world's grid (<c>world.Services</c>).
/// </summary>
public sealed partial class NavigationGrid
{
    private readonly bool[] _steep;
    private readonly ushort[] _obstacleCount;
    private readonly bool[] _walk;
    private readonly Dictionary<int, int[]> _obstacles = new();
    private readonly List<int> _stampScratch = new();
    private int _nextObstacle;

    // search state, reused from query to query
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _generation;
    private (float F, float H, int Cell)[] _heap = new (float, float, int)[1024];
    private int _heapCount;
    private readonly List<int> _cellPath = new();
    private readonly List<int> _turns = new();
    private readonly List<Vector3> _kept = new();

    public NavigationGrid(TerrainData terrain, NavigationSettings? settings = null)
        : this(terrain.Origin, terrain.Size.X, terrain.Size.Z, settings, terrain) { }

    public NavigationGrid(Vector3 origin, float width, float length, NavigationSettings? settings = null, TerrainData? terrain = null)
    {
        Settings = settings ?? new NavigationSettings();
        if (Settings.CellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(settings), "cells need a positive size");
        Origin = origin;
        CellSize = Settings.CellSize;
        Width = Math.Max(1, (int)MathF.Ceiling(width / CellSize - 1e-4f));
        Length = Math.Max(1, (int)MathF.Ceiling(length / CellSize - 1e-4f));
        int n = Width * Length;
        _steep = new bool[n];
        _obstacleCount = new ushort[n];
        _walk = new bool[n];
        Array.Fill(_walk, true);
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        Terrain = terrain;
        if (terrain is not null)
        {
            RecheckSlopes(0, 0, Width - 1, Length - 1);
            terrain.Changed += OnTerrainChanged;
        }
    }

    public NavigationSettings Settings { get; }
    public TerrainData? Terrain { get; }
    public Vector3 Origin { get; }
    public float CellSize { get; }
    /// <summary>Cells along x and z.</summary>
    public int Width { get; }
    public int Length { get; }

    /// <summary>Grows with every change of walkability.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after cells changed walkability (obstacles, terrain edits).</summary>
    public event Action<NavigationGrid>? Changed;

    /// <summary>Installs this as the world's grid and stamps the obstacles already there.</summary>
    public NavigationGrid Attach(World world)
    {
        world.Services.Install(this);
        foreach (var o in world.FindAll<NavigationObstacle>()) o.Restamp();
        return this;
    }

    /// <summary>Stops following the terrain (when the grid is thrown away before its terrain).</summary>
    public void Detach()
    {
        if (Terrain is not null) Terrain.Changed -= OnTerrainChanged;
    }

    // ---- cells ----

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Length;

    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Z - Origin.Z) / CellSize));

    public Vector3 CellCentre(int x, int z)
    {
        float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Z + (z + 0.5f) * CellSize;
        return new Vector3(wx, GroundHeight(wx, wz), wz);
    }

    public bool IsWalkableCell(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Length && _walk[z * Width + x];

    private void Refresh(int i) => _walk[i] = !_steep[i] && _obstacleCount[i] == 0;

    public bool IsWalkable(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsWalkableCell(x, z);
    }

    /// <summary>True when the cell is steeper than the slope limit (obstacles aside).</summary>
    public bool IsSteepCell(int x, int z) => InGrid(x, z) && _steep[z * Width + x];

    public float GroundHeight(float x, float z) => Terrain?.SampleHeight(x, z) ?? Origin.Y;

    private int Index(int x, int z) => z * Width + x;
}
