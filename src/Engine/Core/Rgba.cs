/*
 * Holds a colour as four floats and converts it to and from bytes and hex text; the constructor
 * does not clamp, so out-of-range channels last until ToHex limits them.
 */
using System.Globalization;

namespace Trenchline.Engine;

/// <summary>A colour with float channels in 0..1. Content writes it as "#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)].</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(0.85f, 0.15f, 0.12f);
    public static readonly Rgba Green = new(0.2f, 0.7f, 0.25f);
    public static readonly Rgba Yellow = new(0.95f, 0.85f, 0.2f);
    public static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f);

    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha passes through unscaled, so brightening keeps the opacity.
    /// </summary>
    public Rgba Scaled(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = MathX.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static bool TryParse(string text, out Rgba colour)
    {
        colour = default;
        var s = text.Trim();
        if (!s.StartsWith('#') || (s.Length != 7 && s.Length != 9)) return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up a byte and gain FF: 336699 becomes 336699FF,
        // and both lengths unpack alike.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Alpha is written only below 1; TryParse reads the six-digit form back as opaque.
    /// </summary>
    public string ToHex() => $"#{B2(R):X2}{B2(G):X2}{B2(B):X2}{(A < 1f ? B2(A).ToString("X2") : "")}";

    /// <summary>
    /// Rounding, not truncating, returns a FromBytes channel to its byte; 0.5 gives 127.5, which
    /// goes to the even 128.
    /// </summary>
    private static int B2(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
