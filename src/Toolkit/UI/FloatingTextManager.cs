using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>A text rising from a point in the world ("+2" over a healed soldier, "+1xp" ...).</summary>
public sealed record FloatingText(string Text, Vector3 Position, Vector3 Velocity, float Lifetime, Rgba Colour, double ShownAt)
{
    public bool IsShownAt(double time) => time - ShownAt < Lifetime;

    /// <summary>Where the text is at a time: it drifts with its velocity from where it started.</summary>
    public Vector3 PositionAt(double time) => Position + Velocity * (float)Math.Max(0.0, time - ShownAt);
}

/// <summary>
/// The world's floating texts. Every text is kept in a short history (the battle's log and tests read it); in a
/// world that is looked at, each also takes a label from a pool: the oldest one when it has gone, else a new one,
/// so a long battle makes only as many labels as are up at once.
/// </summary>
public sealed class FloatingTextManager : Component
{
    public Vector3 _defaultVelocity = Vector3.UnitY;
    public float _defaultTimeToLive = 1f;
    /// <summary>The label every text is made from; without one a plain outlined label is built.</summary>
    public SceneObject? _floatingTextTemplate;
    public float FontSize = 30f;
    public int HistoryLength = 200;

    [NotCopied] public readonly Callbacks<FloatingText> OnFloatingText = new();
    [NotCopied] private readonly FloatingLabelQueue _floatingTextQueue = new();
    [NotCopied] private readonly List<FloatingText> _history = new();
    [NotCopied] private readonly List<FloatingText> _shown = new();

    public IReadOnlyList<FloatingText> History => _history;

    /// <summary>The labels made so far, oldest first (shown or waiting to be reused).</summary>
    public IReadOnlyCollection<UIFloatingTextBehaviour> Labels => _floatingTextQueue.Labels;

    public IReadOnlyList<FloatingText> Shown
    {
        get
        {
            DropFinished();
            return _shown;
        }
    }

    // also when adding: a world nobody draws (a headless battle) would otherwise keep every text
    // a loop, not a predicate: the predicate captured the manager on every frame
    private void DropFinished()
    {
        double now = Time.Time;
        int kept = 0;
        for (int i = 0; i < _shown.Count; i++)
            if (_shown[i].IsShownAt(now)) _shown[kept++] = _shown[i];
        _shown.RemoveRange(kept, _shown.Count - kept);
    }

    /// <summary>Adds the world's manager on an object of its own; it installs itself when created.</summary>
    public static FloatingTextManager Install(World world) => world.CreateObject("Floating texts").AddComponent<FloatingTextManager>();

    /// <summary>The world's installed manager; fails naming the world when it has none.</summary>
    public static FloatingTextManager Instance(World world) => world.Services.Get<FloatingTextManager>();

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    public FloatingText AddText(Vector3 position, string text) => Add(text, position, _defaultVelocity, _defaultTimeToLive, Rgba.Yellow);

    public FloatingText AddText(Vector3 position, string text, Vector3 velocity, float timeToLive) => Add(text, position, velocity, timeToLive, Rgba.Yellow);

    public FloatingText AddText(Vector3 position, string text, Vector3 velocity, float timeToLive, Rgba color) => Add(text, position, velocity, timeToLive, color);

    public FloatingText Add(string text, Vector3 position, Vector3 velocity, float lifetime, Rgba colour)
    {
        var t = new FloatingText(text, position, velocity, lifetime, colour, Time.Time);
        _history.Add(t);
        if (_history.Count > HistoryLength) _history.RemoveRange(0, _history.Count - HistoryLength);
        DropFinished();
        if (FeedbackDisplays.AreShown(World))
            _floatingTextQueue.Next(MakeLabel).Setup(position + Vector3.UnitY * (StackStep * StackedUnder(position)), text, velocity, lifetime, colour);
        _shown.Add(t);
        OnFloatingText.Invoke(t);
        return t;
    }


    /// <summary>How far a label is lifted over each one that started at the same spot moments before, in metres.</summary>
    public const float StackStep = 1.2f;
    private const float StackRadius = 0.5f, StackAge = 0.6f;
    private const int MaxStack = 4;

    // texts started together at one spot (two hits on a soldier in one frame, two enemies into the rear) would
    // be drawn over one another: each later one stands a line higher
    private int StackedUnder(Vector3 position)
    {
        int n = 0;
        double now = Time.Time;
        for (int i = 0; i < _shown.Count && n < MaxStack; i++)
        {
            var other = _shown[i];
            if (now - other.ShownAt < StackAge && Vector3.DistanceSquared(other.Position, position) < StackRadius * StackRadius) n++;
        }
        return n;
    }

    private UIFloatingTextBehaviour MakeLabel()
    {
        var obj = _floatingTextTemplate is { } template
            ? World.Instantiate(template, Transform)
            : DefaultLabel(World, "Floating text " + (_floatingTextQueue.Count + 1), FontSize, Transform);
        obj.Transform.LocalScale = Vector3.One;
        return obj.GetComponent<UIFloatingTextBehaviour>() ?? obj.AddComponent<UIFloatingTextBehaviour>();
    }

    /// <summary>A label over the field: a small world canvas standing where the text is, an outlined bold line on it.</summary>
    public static SceneObject DefaultLabel(World world, string name, float fontSize, Transform? parent)
    {
        var obj = world.CreateObject(name, parent);
        obj.SetActive(false);
        var canvas = obj.Add<UICanvas>(c =>
        {
            c.Mode = CanvasMode.World;
            c.WorldOffset = Vector3.Zero;
            c.Size = new Vector2(420, 110);
            c.Pivot = new Vector2(0.5f, 1f);
        });
        canvas.ScaleWithDistance = true;
        var text = canvas.AddChild<UIText>("Text", t =>
        {
            t.Stretch();
            t.FontSize = fontSize;
            t.Bold = true;
            t.Align = HorizontalAlign.Center;
            t.VerticalAlign = VerticalAlign.Bottom;
            t.Effect = TextEffect.Outline;
            t.EffectSize = 2;
            t.RaycastTarget = false;
        });
        obj.Add<UIFloatingTextBehaviour>(b => b._text = text);
        return obj;
    }
}
