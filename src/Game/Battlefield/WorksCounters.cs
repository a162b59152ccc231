namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// What happened to the battle's fortifications, for the headless summary and the tests: installed in the
/// world's services by the scene builder; the works count into it when it is there.
/// </summary>
public sealed class WorksCounters
{
    /// <summary>Blueprints placed by purchase, and how they were paid: in points or with a free item.</summary>
    public int Planned, Paid, Free;
    /// <summary>Blueprints finished, and of those the trench sections.</summary>
    public int Finished, Trenches;
    /// <summary>Shots stopped by covers and trenches.</summary>
    public int CoverStops;
    /// <summary>Soldiers caught in wire, and wire destroyed by shots or blasts.</summary>
    public int WireCaught, WireCut;
    /// <summary>Mines that went off; buildings flattened by vehicles; trees felled.</summary>
    public int Mines, Crushed, Trees;

    public string Line => $"works: planned={Planned} paid={Paid} free={Free} finished={Finished} trenches={Trenches} cover-stops={CoverStops} " +
        $"wire-caught={WireCaught} wire-cut={WireCut} mines={Mines} crushed={Crushed} trees={Trees}";
}
