/*
 * Lays out children in two steps that share one measurement. PrepareSize may grow the group to its
 * content, and ArrangeChildren then writes anchors, pivot, position and size into each child that
 * does not ignore layout. Both go through Laid, which refills a single shared list, and
 * ContentSizeOf, which adds up sizes, spacing and padding. Grids use CellSize and never ask a
 * child for its preferred size.
 */
using System.Numerics;

namespace Trenchline.Engine.UI;

/// <summary>Places its children in a row, a column or a grid, with padding and spacing; can grow to fit them.</summary>
public class UILayoutGroup : UIElement
{
    public LayoutKind Kind = LayoutKind.Vertical;
    public UIPadding Padding = UIPadding.All(0);
    public Vector2 Spacing = new(8, 8);
    /// <summary>Size of each grid cell.</summary>
    public Vector2 CellSize = new(100, 100);
    /// <summary>Grid columns (0 = as many as fit).</summary>
    public int Columns;
    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public UIAnchor ChildAlignment = UIAnchor.TopLeft;
    /// <summary>Rows stretch children across the group's height, columns across its width.</summary>
    public bool ExpandCrossAxis;
    /// <summary>Grows the group along its main axis to fit the children (scroll list content).</summary>
    public bool FitToContent;

    public UILayoutGroup() => RaycastTarget = false;

    // laid out every frame: the children that take part are gathered into one reused list
    [NotCopied] private readonly List<UIElement> _laid = new();

    /// <summary>
    /// Returns the shared field itself, so the result holds only until the next call, which clears
    /// it; don't keep it or call this again while looping over it.
    /// </summary>
    private List<UIElement> Laid(IReadOnlyList<UIElement> children)
    {
        _laid.Clear();
        for (int i = 0; i < children.Count; i++) if (!children[i].IgnoreLayout) _laid.Add(children[i]);
        return _laid;
    }

    // as Enumerable.Sum and Max over the sizes would add and compare them (sums kept in double)
    private static float SumOf(List<UIElement> list, ITextMeasurer m, bool x)
    {
        double sum = 0;
        for (int i = 0; i < list.Count; i++) { var p = list[i].PreferredSize(m); sum += x ? p.X : p.Y; }
        return (float)sum;
    }

    /// <summary>
    /// A NaN size anywhere makes the result NaN: as the first value it sticks, because no
    /// comparison with it succeeds, and later it is returned at once. An empty list would also give
    /// NaN, which ContentSizeOf avoids by returning early.
    /// </summary>
    private static float MaxOf(List<UIElement> list, ITextMeasurer m, bool x)
    {
        float max = float.NaN;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i].PreferredSize(m);
            float v = x ? p.X : p.Y;
            if (i == 0 || v > max) max = v;
            else if (float.IsNaN(v)) return v;
        }
        return max;
    }

    /// <summary>
    /// A row of n cells has n - 1 gaps, so one extra gap is added to the width before dividing.
    /// With 100-wide cells, spacing 8 and 430 inside the padding, 438 / 108 gives 4 columns, which
    /// cover 424. The minimum of 1 keeps a narrow group from causing a division by zero in the row
    /// count.
    /// </summary>
    private int ColumnCount(float width, int count)
    {
        if (Columns > 0) return Columns;
        float inner = width - Padding.Left - Padding.Right;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / (CellSize.X + Spacing.X)));
    }

    public Vector2 ContentSize(IReadOnlyList<UIElement> children, ITextMeasurer m, float width) => ContentSizeOf(Laid(children), m, width);

    /// <summary>
    /// The width matters only to a grid, for its column count. With no children, the padding alone
    /// is the size.
    /// </summary>
    private Vector2 ContentSizeOf(List<UIElement> list, ITextMeasurer m, float width)
    {
        if (list.Count == 0) return new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        switch (Kind)
        {
            case LayoutKind.Horizontal:
                {
                    float w = SumOf(list, m, x: true) + Spacing.X * (list.Count - 1);
                    float h = MaxOf(list, m, x: false);
                    return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
                }
            case LayoutKind.Vertical:
                {
                    float h = SumOf(list, m, x: false) + Spacing.Y * (list.Count - 1);
                    float w = MaxOf(list, m, x: true);
                    return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
                }
            default:
                {
                    int cols = ColumnCount(width, list.Count);
                    // Rounds up so that a part-filled last row counts: 10 children in 4 columns
                    // give (10 + 3) / 4 = 3 rows.
                    int rows = (list.Count + cols - 1) / cols;
                    return new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X + Padding.Left + Padding.Right,
                                       rows * CellSize.Y + (rows - 1) * Spacing.Y + Padding.Top + Padding.Bottom);
                }
        }
    }

    protected internal override void PrepareSize(IReadOnlyList<UIElement> children, ITextMeasurer measurer)
    {
        if (!FitToContent) return;
        // Rect.Width can still be zero here, so Size.X stands in for it when a grid counts its
        // columns.
        var content = ContentSize(children, measurer, Rect.Width > 0 ? Rect.Width : Size.X);
        // Grows only an axis whose two anchors coincide; a stretched axis keeps its Size. A grid
        // grows in height, like a column.
        if (Kind == LayoutKind.Horizontal) { if (AnchorMin.X == AnchorMax.X) Size = Size with { X = content.X }; }
        else if (AnchorMin.Y == AnchorMax.Y) Size = Size with { Y = content.Y };
    }

    public override void ArrangeChildren(IReadOnlyList<UIElement> children, ITextMeasurer m)
    {
        var list = Laid(children);
        if (list.Count == 0) return;
        var content = ContentSizeOf(list, m, Rect.Width);
        var align = UIAnchors.Point(ChildAlignment);
        float innerW = Rect.Width - Padding.Left - Padding.Right, innerH = Rect.Height - Padding.Top - Padding.Bottom;
        var free = new Vector2(Rect.Width, Rect.Height) - content;
        // Spare space is shared out by the alignment: 260 left over at 0.5 moves the start by 130.
        // Negative space counts as zero, so content that overflows starts at the padding instead
        // of before it.
        var start = new Vector2(Padding.Left, Padding.Top) + Vector2.Max(Vector2.Zero, free) * align;
        int cols = Kind == LayoutKind.Grid ? ColumnCount(Rect.Width, list.Count) : 0;
        float cursor = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var size = Kind == LayoutKind.Grid ? CellSize : c.PreferredSize(m);
            Vector2 pos;
            switch (Kind)
            {
                case LayoutKind.Horizontal:
                    if (ExpandCrossAxis) size.Y = innerH;
                    // Across the row each child is aligned by its own height, not as part of the
                    // block, so children of mixed heights can share a centre line.
                    pos = new Vector2(start.X + cursor, Padding.Top + (ExpandCrossAxis ? 0 : (innerH - size.Y) * align.Y));
                    cursor += size.X + Spacing.X;
                    break;
                case LayoutKind.Vertical:
                    if (ExpandCrossAxis) size.X = innerW;
                    pos = new Vector2(Padding.Left + (ExpandCrossAxis ? 0 : (innerW - size.X) * align.X), start.Y + cursor);
                    cursor += size.Y + Spacing.Y;
                    break;
                default:
                    // Fills row by row: with 4 columns, child 5 goes to column 1, row 1, counting
                    // from 0.
                    pos = start + new Vector2(i % cols * (CellSize.X + Spacing.X), i / cols * (CellSize.Y + Spacing.Y));
                    break;
            }
            // Zero anchors and pivot make Position count from the group's top left corner. Each
            // arrange overwrites these values, so setting them by hand on a child that takes part
            // does not last.
            c.AnchorMin = c.AnchorMax = Vector2.Zero;
            c.Pivot = Vector2.Zero;
            c.Position = pos;
            c.Size = size;
        }
    }
}

public enum LayoutKind { Horizontal, Vertical, Grid }
