/*
 * Maps an input to a value by linear interpolation between sorted keys. The constructor insists on
 * at least one key and strictly rising times, which lets Evaluate scan from the left and divide by
 * the gap between neighbours without meeting zero. FromJson tests the same rules beforehand, so
 * bad content surfaces as a FormatException instead of an ArgumentException.
 */
using System.Globalization;
using System.Text.Json;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// A piecewise-linear curve through (time, value) keys, held flat before the first and after the last key.
/// Content writes it as a constant number or as [[t, v], ...] with ascending times.
/// </summary>
public sealed class Curve
{
    private readonly (float T, float V)[] _keys;

    public Curve() : this((0f, 1f), (1f, 1f)) { }

    public Curve(params (float T, float V)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key");
        // Negating the greater-than also rejects a NaN time beside another key, which a
        // less-or-equal test would let through.
        for (int i = 1; i < keys.Length; i++)
            if (!(keys[i].T > keys[i - 1].T)) throw new ArgumentException("curve keys must have strictly ascending times");
        // The copy keeps later edits to the caller's array from breaking the checked order.
        _keys = keys.ToArray();
    }

    public static Curve Constant(float v) => new((0f, v), (1f, v));

    public IReadOnlyList<(float T, float V)> Keys => _keys;

    public float MinValue => _keys.Min(k => k.V);
    public float MaxValue => _keys.Max(k => k.V);

    public float Evaluate(float t)
    {
        // NaN fails every comparison below and would otherwise end up with the last key's value.
        if (float.IsNaN(t)) return _keys[0].V;
        if (t <= _keys[0].T) return _keys[0].V;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].T)
            {
                var (t0, v0) = _keys[i - 1];
                var (t1, v1) = _keys[i];
                // With keys (0, 1) and (10, 3), t = 2.5 gives 1 + 2 * 2.5 / 10 = 1.5.
                return v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
        }
        return _keys[^1].V;
    }

    public override string ToString() =>
        "[" + string.Join(", ", _keys.Select(k => string.Create(CultureInfo.InvariantCulture, $"[{k.T}, {k.V}]"))) + "]";

    public static Curve FromJson(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number) return Constant(e.GetSingle());
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
            throw new FormatException("expected a curve: a number, or [[time, value], ...] with ascending times");
        var keys = new List<(float, float)>();
        foreach (var k in e.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.Number)
                throw new FormatException("every curve key is [time, value]");
            keys.Add((k[0].GetSingle(), k[1].GetSingle()));
        }
        for (int i = 1; i < keys.Count; i++)
            if (!(keys[i].Item1 > keys[i - 1].Item1)) throw new FormatException("curve key times must be strictly ascending");
        return new Curve(keys.ToArray());
    }
}
