using System.Globalization;

namespace Trenchline.Engine;

/// <summary>How numbers appear in player-visible text: the shortest general form (10, 2.5), invariant culture.</summary>
public static class TextFormat
{
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Number(double v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>To the nearest tenth, ties to the even tenth, of the float's exact value (4.25 reads 4.2, 7.35f, really 7.3499999, reads 7.3).</summary>
    public static string Tenth(float v) => Cached(v, Tenths.Plain);

    /// <summary>As <see cref="Tenth"/>, with a "+" before it when the value is 0 or more ("+3", "-2.5").</summary>
    public static string SignedTenth(float v) => Cached(v, v >= 0f ? Tenths.Plus : Tenths.Plain);

    // a battle floats the same few numbers over and over (every hit, every fright): each text is made once;
    // zero is left out of the table, as a rounded zero may carry a sign
    private static class Tenths
    {
        public const int Limit = 1000; // tenths either way: -100 to 100
        public static readonly string?[] Plain = new string?[2 * Limit + 1], Plus = new string?[2 * Limit + 1];
    }

    private static string Cached(float v, string?[] table)
    {
        decimal rounded = Math.Round((decimal)(double)v, 1, MidpointRounding.ToEven);
        decimal tenths = rounded * 10m;
        if (tenths == 0m || tenths < -Tenths.Limit || tenths > Tenths.Limit) return Format(rounded, table);
        int slot = (int)tenths + Tenths.Limit;
        return table[slot] ??= Format(rounded, table); // two threads making one text make it twice, nothing worse
    }

    private static string Format(decimal rounded, string?[] table)
    {
        string text = rounded.ToString("0.#", CultureInfo.InvariantCulture);
        return ReferenceEquals(table, Tenths.Plus) ? "+" + text : text;
    }
}
