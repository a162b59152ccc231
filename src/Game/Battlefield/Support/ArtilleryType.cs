using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>What one call of artillery brings down: its shells' explosion, how many and how spread, after how long.</summary>
public sealed class ArtilleryType
{
    public string Name = "";
    public ExplosionDefinition? ExplosionData;
    [ContentRange(1, 100)] public int MinRounds = 3;
    [ContentRange(1, 100)] public int MaxRounds = 3;
    /// <summary>The largest offset of a shell from the aim point along each ground axis.</summary>
    [ContentRange(0, 100)] public float Spread = 5f;
    /// <summary>The earliest impact; shells land within 2 s after it.</summary>
    [ContentRange(0, 600)] public float FlightTime = 5f;

    public void Validate(ContentReport report, string field)
    {
        report.Check(ExplosionData is not null, field + ".ExplosionData", "the shells need an explosion");
        report.Check(MinRounds <= MaxRounds, field + ".MinRounds", "must not exceed MaxRounds");
    }
}
