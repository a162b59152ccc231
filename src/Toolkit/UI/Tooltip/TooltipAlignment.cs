using System.Numerics;

namespace FenwoldTools.UI.Tooltip;

/// <summary>Which point of the tooltip box sits at the pointer.</summary>
public enum TooltipAlignment
{
    Center = 0, TopLeft = 1, TopCenter = 2, TopRight = 3, LeftCenter = 4, RightCenter = 5,
    BottomLeft = 6, BottomCenter = 7, BottomRight = 8, Custom = 9,
}

public static class TooltipAlignments
{
    /// <summary>The box's pivot for an alignment, in box coordinates with (0, 0) at the lower left and (1, 1) at the upper right.</summary>
    public static Vector2 Pivot(TooltipAlignment alignment) => alignment switch
    {
        TooltipAlignment.TopLeft => new(0f, 1f),
        TooltipAlignment.TopCenter => new(0.5f, 1f),
        TooltipAlignment.TopRight => new(1f, 1f),
        TooltipAlignment.LeftCenter => new(0f, 0.5f),
        TooltipAlignment.RightCenter => new(1f, 0.5f),
        TooltipAlignment.BottomLeft => new(0f, 0f),
        TooltipAlignment.BottomCenter => new(0.5f, 0f),
        TooltipAlignment.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };
}
