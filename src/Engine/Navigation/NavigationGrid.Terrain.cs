using System.Numerics;
using Trenchline.Engine.Terrain;

namespace Trenchline.Engine.Navigation;

// Slopes: terrain edits re-check the cells they touch. Dug ground (pits and their rims) is walkable however
// steep its sides: soldiers step into a trench and climb out of it; natural slopes keep the limit.
public sealed partial class NavigationGrid
{
    /// <summary>Checks the slope of every cell again, as after building the grid (edits re-check only what they touched).</summary>
    public void RebuildTerrain()
    {
        if (RecheckSlopes(0, 0, Width - 1, Length - 1)) RaiseChanged();
    }

    private void OnTerrainChanged(TerrainData data, GridRect rect)
    {
        // the samples of the rectangle shape the cells around it
        float x0 = data.Origin.X + (rect.X - 1) * data.CellSizeX, z0 = data.Origin.Z + (rect.Z - 1) * data.CellSizeZ;
        float x1 = data.Origin.X + (rect.XEnd) * data.CellSizeX, z1 = data.Origin.Z + (rect.ZEnd) * data.CellSizeZ;
        var (cx0, cz0) = CellOf(new Vector3(x0, 0, z0));
        var (cx1, cz1) = CellOf(new Vector3(x1, 0, z1));
        if (RecheckSlopes(Math.Max(0, cx0), Math.Max(0, cz0), Math.Min(Width - 1, cx1), Math.Min(Length - 1, cz1))) RaiseChanged();
    }

    private bool RecheckSlopes(int x0, int z0, int x1, int z1)
    {
        var t = Terrain;
        if (t is null) return false;
        float limit = MathF.Tan(Math.Clamp(Settings.MaxSlope, 0f, 89.9f) * MathX.Deg2Rad);
        bool changed = false;
        float q = CellSize * 0.25f;
        bool dug = t.DugSampleCount > 0;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Z + (z + 0.5f) * CellSize;
                // the steepest of a few points inside the cell, so a narrow pit edge is not missed
                float worst = 0f;
                for (int k = 0; k < 5; k++)
                {
                    float px = wx + (k == 1 ? -q : k == 2 ? q : 0f), pz = wz + (k == 3 ? -q : k == 4 ? q : 0f);
                    if (dug && t.IsDugAt(px, pz)) continue;
                    worst = MathF.Max(worst, t.Gradient(px, pz).Length());
                }
                bool steep = worst > limit;
                int i = Index(x, z);
                if (_steep[i] != steep) { _steep[i] = steep; Refresh(i); changed = true; }
            }
        return changed;
    }

    private void RaiseChanged()
    {
        Version++;
        Changed?.Invoke(this);
    }
}
