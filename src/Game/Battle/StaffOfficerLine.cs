using System.Numerics;
using Trenchline.Engine;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The staff officers standing behind the player's line, one figure per officer still alive: a figure
/// goes when an officer is killed, and new ones fall in when officers are added.
/// </summary>
public sealed class StaffOfficerLine : Component
{
    public int PerRow = 8;
    public float Spacing = 1.6f, RowSpacing = 1.8f;
    /// <summary>What each figure is made from (an empty object without one).</summary>
    public SceneObject? FigureTemplate;
    /// <summary>Dresses a new figure (its body); the line places it.</summary>
    public Action<SceneObject>? BuildFigure;
    /// <summary>Ground height under a point, so figures stand on the relief.</summary>
    public Func<float, float, float>? GroundHeight;

    [NotCopied] private readonly List<SceneObject> _figures = new();

    public int Shown => _figures.Count(f => f.ActiveSelf);
    public IReadOnlyList<SceneObject> Figures => _figures;

    /// <summary>Shows exactly <paramref name="count"/> figures, making more when needed.</summary>
    public void Show(int count)
    {
        count = Math.Max(0, count);
        while (_figures.Count < count) _figures.Add(MakeFigure(_figures.Count));
        for (int i = 0; i < _figures.Count; i++) _figures[i].SetActive(i < count);
    }

    private SceneObject MakeFigure(int index)
    {
        int row = index / PerRow, column = index % PerRow;
        // fill each row from the middle outwards
        int side = column % 2 == 0 ? 1 : -1;
        float x = side * ((column + 1) / 2) * Spacing;
        var local = new Vector3(x, 0f, -row * RowSpacing);
        var position = Transform.Position + local;
        if (GroundHeight is { } h) position.Y = h(position.X, position.Z);
        var figure = FigureTemplate != null ? World.Instantiate(FigureTemplate!, position, Transform.Rotation) : World.CreateObject("", position, Transform.Rotation);
        figure.Name = "Staff officer " + (index + 1);
        figure.Transform.SetParent(Transform, keepWorld: true);
        BuildFigure?.Invoke(figure);
        return figure;
    }
}
