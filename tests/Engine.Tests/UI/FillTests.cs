/*
 * Checks the geometry of partly filled images: radial fills that sweep round the centre and bars
 * that shrink towards one side. Most tests call FillGeometry directly in a normalised square with
 * y pointing down, while one goes through a UIImage and the draw list to see the shape stretched
 * into a wide rectangle. InsideAny and Cross give a point test of their own, so the triangles can
 * be compared with RadialContains.
 */
using System.Numerics;
using Trenchline.Engine.UI;

namespace Trenchline.Engine.Tests.UI;

public class FillTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void Radial_fill_covers_the_share_of_the_square_at_each_corner_step(float amount, float area)
    {
        // The area may not depend on where the sweep starts or which way it turns, so each amount
        // is tried with every origin in both directions. An eighth is a triangle with legs of 0.5
        // and 0.5, area 0.125; an amount of 1.5 is held at the full square.
        foreach (var origin in Enum.GetValues<FillOrigin>())
            foreach (bool cw in new[] { true, false })
                Assert.Equal(area, FillGeometry.Area(FillGeometry.RadialTriangles(amount, origin, cw)), 4);
    }

    [Theory]
    // amount, origin, clockwise, point (normalised), inside
    [InlineData(0.25f, FillOrigin.Top, true, 0.75f, 0.25f, true)]    // top right quarter
    [InlineData(0.25f, FillOrigin.Top, true, 0.25f, 0.25f, false)]
    [InlineData(0.25f, FillOrigin.Top, false, 0.25f, 0.25f, true)]   // anticlockwise fills the top left
    [InlineData(0.25f, FillOrigin.Right, true, 0.75f, 0.75f, true)]  // from the right, clockwise on the screen goes down
    [InlineData(0.25f, FillOrigin.Bottom, true, 0.25f, 0.75f, true)]
    [InlineData(0.5f, FillOrigin.Left, true, 0.5f, 0.1f, true)]
    [InlineData(0.5f, FillOrigin.Left, true, 0.5f, 0.9f, false)]
    public void Radial_fill_sweeps_from_its_origin_in_its_direction(float amount, FillOrigin origin, bool cw, float x, float y, bool inside)
    {
        // Asks the containment test first and the triangles second, so the shape that is drawn and
        // the shape that is tested cannot drift apart unnoticed.
        Assert.Equal(inside, FillGeometry.RadialContains(amount, origin, cw, new Vector2(x, y)));
        // the triangles agree with the test: the point's side is covered or not
        var tris = FillGeometry.RadialTriangles(amount, origin, cw);
        Assert.Equal(inside, InsideAny(tris, new Vector2(x, y)));
    }

    [Fact]
    public void Radial_fill_reaches_a_corner_at_an_eighth_even_in_a_wide_rect()
    {
        var f = new UIFixture();
        // The sweep is stretched with the rectangle. A true 45 degrees from the centre (200, 50)
        // would meet the top edge at x = 250, but the test expects an eighth to end in the corner
        // (400, 0).
        var img = f.Canvas.AddChild<UIImage>("Meter", i => { i.Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(400, 100)); i.Fill = FillMethod.Radial360; i.FillAmount = 0.125f; });
        f.Frame();
        var c = Assert.Single(f.UI.BuildDrawList().Commands, c => c.Kind == UIDrawKind.Triangles);
        // Contains compares vectors exactly, so float noise is rounded away first.
        var rounded = c.Vertices.Select(v => new Vector2(MathF.Round(v.X, 3), MathF.Round(v.Y, 3))).ToList();
        Assert.Contains(new Vector2(400, 0), rounded);
        Assert.Contains(new Vector2(200, 0), rounded);
        Assert.Contains(new Vector2(200, 50), rounded); // the centre
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 25, 10)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 75, 0, 25, 10)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0, 5, 100, 5)]
    public void Bar_fill_shrinks_from_its_origin(FillMethod m, FillOrigin o, float amount, float x, float y, float w, float h)
    {
        // A quarter of 100 is 25; from the right the bar keeps its far end and starts at 75. Half
        // of the height 10 from the bottom starts at y = 5.
        var (rect, _) = FillGeometry.BarFill(new UIRect(0, 0, 100, 10), m, o, amount);
        Assert.Equal(new UIRect(x, y, w, h), rect);
    }

    /// <summary>
    /// Takes each three points as a triangle and accepts either winding. Points on an edge count as
    /// inside, which matters for (0.75, 0.25): it lies on the line from the centre to the top right
    /// corner, where two triangles can meet. An empty list contains nothing.
    /// </summary>
    private static bool InsideAny(List<Vector2> tris, Vector2 p)
    {
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            // Mixed signs mean the point is on the outer side of at least one edge; zeros favour
            // neither sign.
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// Twice the signed area of the triangle p, a, b: the sign tells on which side of the line a-b
    /// the point lies, and zero means on it.
    /// </summary>
    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
}
