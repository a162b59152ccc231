using System.Numerics;

namespace Trenchline.Engine.Effects;

/// <summary>
/// A line on the battlefield through points (world positions, or relative to the object with
/// <see cref="WorldSpace"/> off): path arrows with a head at the end, range rings when closed.
/// </summary>
public sealed class LineEffect : Component
{
    public List<Vector3> Points = new();
    public bool WorldSpace = true;
    public bool Closed;
    public float Width = 0.25f;
    public Rgba Colour = new(1f, 0.95f, 0.6f, 0.85f);
    /// <summary>Colour at the last point (the line fades along its length when it differs).</summary>
    public Rgba? EndColour;
    /// <summary>Length of an arrow head at the last point (0 = none).</summary>
    public float ArrowHead;
    /// <summary>Height above the ground the line floats at.</summary>
    public float Lift = 0.05f;
    /// <summary>Lines draw in rising order (an outline below its line); equal orders keep the scene's order.</summary>
    public int SortOrder;
    /// <summary>Drawn over everything else in the scene (a move arrow the player drags over pits and units).</summary>
    public bool OnTop;

    public IEnumerable<Vector3> WorldPoints => WorldSpace ? Points : Points.Select(p => Transform.TransformPoint(p));

    /// <summary>Sets the points to a circle around the object (a range ring).</summary>
    public LineEffect Circle(float radius, int segments = 48)
    {
        Points.Clear();
        WorldSpace = false;
        Closed = true;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            Points.Add(new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius));
        }
        return this;
    }
}
