using System.Globalization;

namespace Trenchline.Engine;

/// <summary>How numbers appear in player-visible text: the shortest general form (10, 2.5), invariant culture.</summary>
public static class TextFormat
{
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Number(double v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>To the nearest tenth, ties to the even tenth, of the float's exact value (4.25 reads 4.2, 7.35f, really 7.3499999, reads 7.3).</summary>
    public static string Tenth(float v) =>
        Math.Round((decimal)(double)v, 1, MidpointRounding.ToEven).ToString("0.#", CultureInfo.InvariantCulture);
}
