using Trenchline.Engine;
using Trenchline.Engine.Terrain;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The lines a headless run or a screenshot prints about the battle's fortifications and its ground.</summary>
public static class WorksReport
{
    /// <summary>"works: ..." and "trench: line=L dug=D depth=H" for a world with a trench manager (nothing otherwise).</summary>
    public static IEnumerable<string> Lines(World world)
    {
        if (world.IsDisposed) yield break;
        if (world.Services.TryGet<WorksCounters>(out var counters)) yield return counters.Line;
        if (TrenchManager.Instance(world) is not { } trenches) yield break;
        int line = world.FindFirst<StartingTrenchLine>()?.Sections.Count ?? 0;
        yield return $"trench: line={line} dug={trenches.PitsDug} depth={trenches.MeanPitDepth():0.##}";
    }

    /// <summary>"terrain: restored=yes|no max-diff=E": the grid now against a copy (E in metres, 0 when equal).</summary>
    public static string TerrainLine(TerrainData terrain, float[,] before)
    {
        float diff = TrenchManager.MaxDifference(terrain, before);
        return $"terrain: restored={(diff == 0f ? "yes" : "no")} max-diff={diff:0.###}";
    }
}
