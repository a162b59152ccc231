/*
 * Finds the cheapest chain of cells between two cells, by jump points or by plain A*.
 * CalculatePath tries JumpSearch first and falls back on Search, which can also name the nearest
 * reachable cell; it then follows _parent back from the result to the start. Both searches share
 * the heap and the _g, _parent, _seen and _closed arrays, so a result lasts only until the next
 * search begins. BeginSearch must run first, because a generation number, not clearing, tells
 * current entries from old ones.
 */
using System.Numerics;

namespace Trenchline.Engine.Navigation;

// The searches behind paths: jump points over an A* heap.
public sealed partial class NavigationGrid
{
    /// <summary>
    /// Jump-point search: A* that skips along straight and diagonal runs of open ground, settling only the
    /// cells where the best path may turn. The same moves as the plain search (no cutting of blocked
    /// corners), the same shortest lengths, far fewer cells touched. Parents link jump points.
    /// </summary>
    private bool JumpSearch(int start, int goal)
    {
        int gen = BeginSearch(start, goal, out int goalX, out int goalZ, out float h0);
        Push(h0, 0f, start);
        // Allocated once outside the loop, since stackalloc memory is released only when the
        // method returns; 16 ints hold eight (dx, dz) pairs.
        Span<int> dirs = stackalloc int[16];
        while (_heapCount > 0)
        {
            var (_, _, cell) = Pop();
            // A cell is pushed again when a cheaper way to it turns up, so older entries for it
            // may surface after it was settled; they are skipped here.
            if (_closed[cell] == gen) continue;
            _closed[cell] = gen;
            LastExpansions++;
            if (cell == goal) return true;
            int x = cell % Width, z = cell / Width;
            int count = Directions(cell, x, z, dirs);
            for (int k = 0; k < count; k += 2)
            {
                int jump = Jump(x, z, dirs[k], dirs[k + 1], goalX, goalZ);
                if (jump < 0 || _closed[jump] == gen) continue;
                int jx = jump % Width, jz = jump / Width;
                // A jump runs along one straight or diagonal line, so the heuristic between its
                // ends is the exact cost: three diagonal steps give 3 + 0.41421356 * 3, about
                // 4.243.
                float g = _g[cell] + Heuristic(x, z, jx, jz);
                if (_seen[jump] == gen && _g[jump] <= g) continue;
                _seen[jump] = gen;
                _g[jump] = g;
                _parent[jump] = cell;
                float h = Heuristic(jx, jz, goalX, goalZ);
                Push(g + h, h, jump);
            }
        }
        return false;
    }

    /// <summary>The directions worth following from a cell, given how it was reached.</summary>
    private int Directions(int cell, int x, int z, Span<int> d)
    {
        int n = 0;
        int parent = _parent[cell];
        // Only the start is its own parent; with no direction of arrival to prune by, it tries all
        // eight.
        if (parent == cell)
        {
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    d[n++] = dx; d[n++] = dz;
                }
            return n;
        }
        int px = parent % Width, pz = parent / Width;
        // The parent may lie many cells back, so only the signs matter: from (2, 5) to (6, 5)
        // gives (1, 0).
        int sx = Math.Sign(x - px), sz = Math.Sign(z - pz);
        if (sx != 0 && sz != 0)
        {
            bool openZ = IsWalkableCell(x, z + sz), openX = IsWalkableCell(x + sx, z);
            if (openZ) { d[n++] = 0; d[n++] = sz; }
            if (openX) { d[n++] = sx; d[n++] = 0; }
            // A diagonal step needs both side cells open, the same no-corner-cutting rule that
            // Jump and Search apply.
            if (openX && openZ) { d[n++] = sx; d[n++] = sz; }
        }
        else if (sx != 0)
        {
            bool ahead = IsWalkableCell(x + sx, z), up = IsWalkableCell(x, z + 1), down = IsWalkableCell(x, z - 1);
            if (ahead)
            {
                d[n++] = sx; d[n++] = 0;
                if (up) { d[n++] = sx; d[n++] = 1; }
                if (down) { d[n++] = sx; d[n++] = -1; }
            }
            // Sideways moves do not depend on the cell ahead, so a run that ends against a wall
            // can still turn.
            if (up) { d[n++] = 0; d[n++] = 1; }
            if (down) { d[n++] = 0; d[n++] = -1; }
        }
        else
        {
            bool ahead = IsWalkableCell(x, z + sz), right = IsWalkableCell(x + 1, z), left = IsWalkableCell(x - 1, z);
            if (ahead)
            {
                d[n++] = 0; d[n++] = sz;
                if (right) { d[n++] = 1; d[n++] = sz; }
                if (left) { d[n++] = -1; d[n++] = sz; }
            }
            if (right) { d[n++] = 1; d[n++] = 0; }
            if (left) { d[n++] = -1; d[n++] = 0; }
        }
        return n;
    }

    /// <summary>Runs from (x, z) in a direction until a cell where the path may turn, the goal, or a wall (-1).</summary>
    private int Jump(int x, int z, int dx, int dz, int goalX, int goalZ)
    {
        while (true)
        {
            // Tested before stepping, from the cell being left, so that a diagonal never slips
            // past a blocked corner.
            if (dx != 0 && dz != 0 && (!IsWalkableCell(x + dx, z) || !IsWalkableCell(x, z + dz))) return -1;
            x += dx; z += dz;
            if (!IsWalkableCell(x, z)) return -1;
            if (x == goalX && z == goalZ) return Index(x, z);
            if (dx != 0 && dz != 0)
            {
                // The diagonal cell itself is returned, not the one the straight run found;
                // expanding it later follows that run again and reaches the find.
                if (StraightJump(x, z, dx, 0, goalX, goalZ) || StraightJump(x, z, 0, dz, goalX, goalZ)) return Index(x, z);
            }
            else if (IsTurnCell(x, z, dx, dz)) return Index(x, z);
        }
    }

    /// <summary>
    /// Only reports whether a straight run meets the goal or a turn cell before a wall. The loop
    /// relies on IsWalkableCell being false beyond the grid edge.
    /// </summary>
    private bool StraightJump(int x, int z, int dx, int dz, int goalX, int goalZ)
    {
        while (true)
        {
            x += dx; z += dz;
            if (!IsWalkableCell(x, z)) return false;
            if (x == goalX && z == goalZ) return true;
            // Example: moving +x onto (5, 3), the cell counts as a turn when (5, 4) is open but
            // (4, 4), beside the previous cell, is blocked.
            if (IsTurnCell(x, z, dx, dz)) return true;
        }
    }

    // a side opens up that was closed one step back: a shortest path may turn here
    private bool IsTurnCell(int x, int z, int dx, int dz) => dx != 0
        ? (IsWalkableCell(x, z + 1) && !IsWalkableCell(x - dx, z + 1)) || (IsWalkableCell(x, z - 1) && !IsWalkableCell(x - dx, z - 1))
        : (IsWalkableCell(x + 1, z) && !IsWalkableCell(x + 1, z - dz)) || (IsWalkableCell(x - 1, z) && !IsWalkableCell(x - 1, z - dz));

    private int NextGeneration()
    {
        // Before the counter can overflow, both stamp arrays are zeroed and numbering restarts at
        // 1, so no old stamp matches a new generation.
        if (++_generation == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _generation = 1; }
        // When Search follows a failed JumpSearch, only the second search's count remains.
        LastExpansions = 0;
        return _generation;
    }

    private Vector3 NearestPointInCell(int cell, Vector3 toward)
    {
        int x = cell % Width, z = cell / Width;
        // The inset keeps the point off the borders shared with neighbouring cells. With cell size
        // 1 and origin 0, cell column 3 and a target at x = 10 give 3.98.
        float inset = CellSize * 0.02f;
        float px = Math.Clamp(toward.X, Origin.X + x * CellSize + inset, Origin.X + (x + 1) * CellSize - inset);
        float pz = Math.Clamp(toward.Z, Origin.Z + z * CellSize + inset, Origin.Z + (z + 1) * CellSize - inset);
        return new Vector3(px, GroundHeight(px, pz), pz);
    }

    /// <summary>Starts a search from the start cell: a fresh generation, an empty heap, the start settled at cost 0.</summary>
    private int BeginSearch(int start, int goal, out int goalX, out int goalZ, out float startHeuristic)
    {
        int gen = NextGeneration();
        goalX = goal % Width;
        goalZ = goal / Width;
        _heapCount = 0;
        _g[start] = 0f;
        // Being its own parent marks the start for Directions.
        _parent[start] = start;
        _seen[start] = gen;
        startHeuristic = Heuristic(start % Width, start / Width, goalX, goalZ);
        return gen;
    }

    /// <summary>Plain A* from start to goal; returns the goal, or when it cannot be reached the searched cell nearest to it.</summary>
    private int Search(int start, int goal, out bool reachedGoal)
    {
        int gen = BeginSearch(start, goal, out int goalX, out int goalZ, out float h0);
        Push(h0, h0, start);
        int best = start;
        float bestH = h0;
        const float Diagonal = 1.41421356f;

        while (_heapCount > 0)
        {
            var (_, h, cell) = Pop();
            if (_closed[cell] == gen) continue;
            _closed[cell] = gen;
            LastExpansions++;
            // Strictly smaller, so among equally near cells the one settled first is kept. If the
            // goal is cut off, the loop drains the heap and has compared all that the start can
            // reach.
            if (h < bestH) { bestH = h; best = cell; }
            if (cell == goal) { reachedGoal = true; return goal; }
            int x = cell % Width, z = cell / Width;
            float g = _g[cell];
            bool l = IsWalkableCell(x - 1, z), r = IsWalkableCell(x + 1, z), d = IsWalkableCell(x, z - 1), u = IsWalkableCell(x, z + 1);
            if (l) Relax(cell, x - 1, z, g + 1f, gen, goalX, goalZ);
            if (r) Relax(cell, x + 1, z, g + 1f, gen, goalX, goalZ);
            if (d) Relax(cell, x, z - 1, g + 1f, gen, goalX, goalZ);
            if (u) Relax(cell, x, z + 1, g + 1f, gen, goalX, goalZ);
            // Diagonals require both adjoining straight neighbours to be open as well as the
            // target cell.
            if (l && d && IsWalkableCell(x - 1, z - 1)) Relax(cell, x - 1, z - 1, g + Diagonal, gen, goalX, goalZ);
            if (r && d && IsWalkableCell(x + 1, z - 1)) Relax(cell, x + 1, z - 1, g + Diagonal, gen, goalX, goalZ);
            if (l && u && IsWalkableCell(x - 1, z + 1)) Relax(cell, x - 1, z + 1, g + Diagonal, gen, goalX, goalZ);
            if (r && u && IsWalkableCell(x + 1, z + 1)) Relax(cell, x + 1, z + 1, g + Diagonal, gen, goalX, goalZ);
        }
        reachedGoal = false;
        return best;
    }

    /// <summary>
    /// Records a cheaper way to a cell and queues it. Callers must have checked that the cell is
    /// walkable, because the index is computed without a bounds test.
    /// </summary>
    private void Relax(int from, int x, int z, float g, int gen, int goalX, int goalZ)
    {
        int n = z * Width + x;
        if (_closed[n] == gen) return;
        // An equal cost changes nothing, which spares a duplicate heap entry. The _seen test comes
        // first because _g may hold a value from an earlier search.
        if (_seen[n] == gen && _g[n] <= g) return;
        _seen[n] = gen;
        _g[n] = g;
        _parent[n] = from;
        float h = Heuristic(x, z, goalX, goalZ);
        Push(g + h, h, n);
    }

    /// <summary>
    /// Cost on an empty grid: the shorter axis is covered by diagonal steps, the rest straight. For
    /// dx = 5 and dz = 2 that is 5 + 0.828, or 5.828. Walls can only lengthen the way, so it never
    /// overestimates beyond rounding, and a settled cell need not be reopened.
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + 0.41421356f * lo;
    }

    // a binary heap ordered by f, ties broken towards the goal (smaller h) so open ground is crossed straight
    private void Push(float f, float h, int cell)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        // Larger parents move down into the gap until the new entry fits, so it is written just
        // once.
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(f, h, _heap[p].F, _heap[p].H)) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = (f, h, cell);
    }

    /// <summary>
    /// Callers check _heapCount first; an empty heap would index below zero.
    /// </summary>
    private (float F, float H, int Cell) Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _heapCount) break;
            // Picks the smaller of the two children, so that the one moved up is not larger than
            // its sibling.
            if (c + 1 < _heapCount && Less(_heap[c + 1].F, _heap[c + 1].H, _heap[c].F, _heap[c].H)) c++;
            if (!Less(_heap[c].F, _heap[c].H, last.F, last.H)) break;
            _heap[i] = _heap[c];
            i = c;
        }
        // Skipped when the entry taken was the only one, as nothing remains to be placed.
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    private static bool Less(float f1, float h1, float f2, float h2) => f1 < f2 || (f1 == f2 && h1 < h2);
}
