using Trenchline.Engine;

namespace FenwoldTools.Medals;

/// <summary>One stripe of a medal's cloth: its width in parts of the whole, its colour, and a flag the design tool keeps.</summary>
public sealed class ColorData
{
    public int Width = 1;
    public Rgba Color = Rgba.White;
    /// <summary>Kept fixed by the design tool when it tries colours out; the game paints every stripe alike.</summary>
    public bool IsLocked;
}
