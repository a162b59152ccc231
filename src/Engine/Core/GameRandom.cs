namespace Trenchline.Engine;

/// <summary>
/// A world's seeded random source. Conventions the game relies on:
/// a float draw <see cref="Range(float,float)"/> includes both ends (and swapped ends work);
/// an integer draw <see cref="Range(int,int)"/> excludes its upper end;
/// a chance roll succeeds when a uniform draw in [0, 1] is below the chance.
/// Tests replace the generator through <see cref="IRandomSource"/> to force edge draws.
/// </summary>
public sealed class GameRandom
{
    private IRandomSource _source;

    public GameRandom(int seed) => _source = new SplitMixSource((ulong)(uint)seed);
    public GameRandom(IRandomSource source) => _source = source;

    public IRandomSource Source { get => _source; set => _source = value; }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => _source.NextUnit();

    /// <summary>Uniform between a and b inclusive; with b &lt; a the result lies between b and a.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(_source.NextBits() % (ulong)((long)max - min));
    }

    /// <summary>Uniform integer in [min, max], both ends included; for ranges written inclusively in data.</summary>
    public int RangeInclusive(int min, int max) => max < min ? min : Range(min, max + 1);

    /// <summary>
    /// True with the given probability: the uniform draw in [0, 1] is below the chance. A chance of 1 or
    /// more always succeeds (the draw can be exactly 1); the draw is made either way so later draws stay put.
    /// </summary>
    public bool Chance(float chance)
    {
        float draw = Value;
        return Succeeds(draw, chance);
    }

    /// <summary>
    /// The chance rule of <see cref="Chance"/> for a draw already made, where the roll's draw is used again
    /// (a shot's miss distance grows with how far its draw fell short).
    /// </summary>
    public static bool Succeeds(float draw, float chance) => chance >= 1f || draw < chance;

    /// <summary>An element of a non-empty list; default when the list is empty.</summary>
    public T? Pick<T>(IReadOnlyList<T> items) => items.Count == 0 ? default : items[Range(0, items.Count)];

    /// <summary>A point on the unit circle's disc (x, y) uniformly.</summary>
    public System.Numerics.Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    public System.Numerics.Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float angle = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
    }

    /// <summary>Shuffles in place (Fisher-Yates).</summary>
    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}

public interface IRandomSource
{
    /// <summary>Uniform 64 random bits.</summary>
    ulong NextBits();

    /// <summary>Uniform in [0, 1] with both ends reachable.</summary>
    float NextUnit();
}

/// <summary>SplitMix64: small, fast, and identical on every platform and runtime version.</summary>
public sealed class SplitMixSource : IRandomSource
{
    private ulong _state;

    public SplitMixSource(ulong seed) => _state = seed;

    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    // 24 bits over (2^24 - 1) so that both 0 and 1 come out exactly
    public float NextUnit() => (NextBits() >> 40) / 16777215f;
}

/// <summary>A source that plays back a fixed list of unit draws (for tests forcing 0, 1 or a boundary).</summary>
public sealed class ScriptedRandomSource : IRandomSource
{
    private readonly float[] _values;
    private int _index;

    public ScriptedRandomSource(params float[] values) => _values = values.Length == 0 ? new[] { 0f } : values;

    public float NextUnit() => _values[_index++ % _values.Length];

    public ulong NextBits() => (ulong)(NextUnit() * (double)ulong.MaxValue * 0.999999);
}
