using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>One text said across the screen, kept in the manager's history.</summary>
public sealed record ScreenText(string Text, float Lifetime, Rgba Colour, double ShownAt);

/// <summary>
/// Texts across the screen (the enemy picked up a crate): each stands still at the manager's place on the
/// screen for its lifetime and fades like a floating text. Labels are pooled as the floating texts' are, and are
/// made only in a world that is looked at.
/// </summary>
public sealed class ScreenSpaceTextManager : Component
{
    /// <summary>The label every text is made from; without one a large outlined line is built.</summary>
    public SceneObject? _floatingTextTemplate;
    /// <summary>Where the texts stand: from the top centre of the 1920x1080 reference screen.</summary>
    public Vector2 ScreenPosition = new(0f, 230f);
    public float FontSize = 44f;
    public int HistoryLength = 50;

    [NotCopied] private readonly FloatingLabelQueue _floatingTextQueue = new();
    [NotCopied] private readonly List<ScreenText> _history = new();
    [NotCopied] private UICanvas? _canvas;

    public IReadOnlyList<ScreenText> History => _history;

    public IReadOnlyCollection<UIFloatingTextBehaviour> Labels => _floatingTextQueue.Labels;

    public static ScreenSpaceTextManager Install(World world) => world.CreateObject("Screen texts").AddComponent<ScreenSpaceTextManager>();

    public static ScreenSpaceTextManager Instance(World world) => world.Services.Get<ScreenSpaceTextManager>();

    protected override void OnCreate() => World.Services.Install(this);

    protected override void OnDestroy()
    {
        if (World.Services.TryGet<ScreenSpaceTextManager>(out var m) && ReferenceEquals(m, this)) World.Services.Remove(this);
    }

    public ScreenText AddText(string text, float timeToLive, Rgba color)
    {
        var t = new ScreenText(text, timeToLive, color, Time.Time);
        _history.Add(t);
        if (_history.Count > HistoryLength) _history.RemoveRange(0, _history.Count - HistoryLength);
        if (FeedbackDisplays.AreShown(World)) _floatingTextQueue.Next(MakeLabel).Setup(Transform.Position, text, Vector3.Zero, timeToLive, color);
        return t;
    }


    private UIFloatingTextBehaviour MakeLabel()
    {
        _canvas ??= UICanvas.CreateScreen(World, "Screen texts canvas", 40);
        SceneObject obj;
        if (_floatingTextTemplate is { } template) obj = World.Instantiate(template, _canvas.Transform);
        else
        {
            var text = _canvas.AddChild<UIText>("Screen text " + (_floatingTextQueue.Count + 1), t =>
            {
                t.Place(UIAnchor.Top, ScreenPosition, new Vector2(1400, FontSize + 20));
                t.FontSize = FontSize;
                t.Bold = true;
                t.Align = HorizontalAlign.Center;
                t.Wrap = false;
                t.Effect = TextEffect.Outline;
                t.EffectSize = 3;
                t.RaycastTarget = false;
            });
            obj = text.SceneObject;
            obj.SetActive(false);
        }
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        var label = obj.GetComponent<UIFloatingTextBehaviour>() ?? obj.AddComponent<UIFloatingTextBehaviour>();
        label._doAlignWithCamera = false;
        return label;
    }
}
