using System.Globalization;

namespace Trenchline.Engine;

/// <summary>How numbers appear in player-visible text: the shortest general form (10, 2.5), invariant culture.</summary>
public static class TextFormat
{
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Number(double v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>To the nearest tenth, ties to the even tenth, of the float's exact value (4.25 reads 4.2, 7.35f, really 7.3499999, reads 7.3).</summary>
    public static string Tenth(float v) => Cached(v, plus: false);

    /// <summary>As <see cref="Tenth"/>, with a "+" before it when the value is 0 or more ("+3", "-2.5").</summary>
    public static string SignedTenth(float v) => Cached(v, plus: v >= 0f);

    // a battle floats the same few numbers over and over (every hit, every fright): each text is made once;
    // zero is left out of the tables, as a rounded zero may carry a sign
    private const int KeptTenths = 1000; // either way: -100 to 100
    private static readonly string?[] Plain = new string?[2 * KeptTenths + 1], Plus = new string?[2 * KeptTenths + 1];

    private static string Cached(float v, bool plus)
    {
        decimal rounded = Math.Round((decimal)(double)v, 1, MidpointRounding.ToEven);
        decimal tenths = rounded * 10m;
        if (tenths == 0m || tenths < -KeptTenths || tenths > KeptTenths) return Format(rounded, plus);
        // two threads making one text make it twice, nothing worse
        return (plus ? Plus : Plain)[(int)tenths + KeptTenths] ??= Format(rounded, plus);
    }

    private static string Format(decimal rounded, bool plus)
    {
        string text = rounded.ToString("0.#", CultureInfo.InvariantCulture);
        return plus ? "+" + text : text;
    }
}
