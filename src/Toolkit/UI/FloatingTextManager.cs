using System.Numerics;
using Trenchline.Engine;

namespace FenwoldTools.UI;

/// <summary>A text rising from a point in the world ("+2" over a healed soldier, "+1xp" ...).</summary>
public sealed record FloatingText(string Text, Vector3 Position, Vector3 Velocity, float Lifetime, Rgba Colour, double ShownAt)
{
    public bool IsShownAt(double time) => time - ShownAt < Lifetime;

    /// <summary>Where the text is at a time: it drifts with its velocity from where it started.</summary>
    public Vector3 PositionAt(double time) => Position + Velocity * (float)Math.Max(0.0, time - ShownAt);
}

/// <summary>The world's floating texts; the window draws <see cref="Shown"/>.</summary>
public sealed class FloatingTextManager : Component
{
    public int HistoryLength = 200;

    [NotCopied] public readonly Callbacks<FloatingText> OnFloatingText = new();
    [NotCopied] private readonly List<FloatingText> _history = new();
    [NotCopied] private readonly List<FloatingText> _shown = new();

    public IReadOnlyList<FloatingText> History => _history;

    public IReadOnlyList<FloatingText> Shown
    {
        get
        {
            DropFinished();
            return _shown;
        }
    }

    // also when adding: a world nobody draws (a headless battle) would otherwise keep every text
    private void DropFinished() => _shown.RemoveAll(t => !t.IsShownAt(Time.Time));

    /// <summary>Adds the world's manager on an object of its own; it installs itself when created.</summary>
    public static FloatingTextManager Install(World world) => world.CreateObject("Floating texts").AddComponent<FloatingTextManager>();

    /// <summary>The world's installed manager; fails naming the world when it has none.</summary>
    public static FloatingTextManager Instance(World world) => world.Services.Get<FloatingTextManager>();

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    public FloatingText Add(string text, Vector3 position, Vector3 velocity, float lifetime, Rgba colour)
    {
        var t = new FloatingText(text, position, velocity, lifetime, colour, Time.Time);
        _history.Add(t);
        if (_history.Count > HistoryLength) _history.RemoveRange(0, _history.Count - HistoryLength);
        DropFinished();
        _shown.Add(t);
        OnFloatingText.Invoke(t);
        return t;
    }
}
