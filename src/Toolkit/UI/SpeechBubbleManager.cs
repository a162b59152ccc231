using System.Collections;
using System.Numerics;
using Trenchline.Engine;

namespace FenwoldTools.UI;

/// <summary>How a bubble is drawn: plain talk, a serious remark, a shout or a thought.</summary>
public enum SpeechbubbleType
{
    NORMAL = 0,
    SERIOUS = 1,
    ANGRY = 2,
    THINKING = 3,
}

/// <summary>One line said: the text, who says it (the bubble follows that object), how it looks and when it was said.</summary>
public sealed record SpeechBubble(SceneObject Follow, string Text, SpeechbubbleType Type, float Lifetime, Rgba Colour, Vector3 Offset, double SaidAt)
{
    public bool IsShownAt(double time) => EngineObject.Exists(Follow) && time - SaidAt < Lifetime;
}

/// <summary>
/// The world's speech bubbles: what units say, with the default lifetime, colour and offset. The window
/// draws <see cref="Shown"/>; listeners hear every new line through <see cref="OnSpeechBubble"/>.
/// </summary>
public sealed class SpeechBubbleManager : Component
{
    public float DefaultLifetime = 3f;
    public Rgba DefaultColour = Rgba.White;
    public Vector3 DefaultOffset = new(0f, 2.2f, 0f);
    /// <summary>How many past lines <see cref="Said"/> keeps; older ones are dropped so a long battle does not grow it without end.</summary>
    public int HistoryLength = 200;

    [NotCopied] public readonly Callbacks<SpeechBubble> OnSpeechBubble = new();
    [NotCopied] private readonly List<SpeechBubble> _said = new();
    [NotCopied] private readonly List<SpeechBubble> _shown = new();

    /// <summary>The lines said so far, oldest first (at most <see cref="HistoryLength"/>).</summary>
    public IReadOnlyList<SpeechBubble> Said => _said;

    /// <summary>The bubbles on screen now: within their lifetime and with their speaker still there.</summary>
    public IReadOnlyList<SpeechBubble> Shown
    {
        get
        {
            DropFinished();
            return _shown;
        }
    }

    // also when adding: a world nobody draws (a headless battle) would otherwise keep every bubble and its speaker
    private void DropFinished() => _shown.RemoveAll(b => !b.IsShownAt(Time.Time));

    /// <summary>Adds the world's manager on an object of its own; it installs itself when created.</summary>
    public static SpeechBubbleManager Install(World world) => world.CreateObject("Speech bubbles").AddComponent<SpeechBubbleManager>();

    /// <summary>The world's installed manager; fails naming the world when it has none.</summary>
    public static SpeechBubbleManager Instance(World world) => world.Services.Get<SpeechBubbleManager>();

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    public SpeechBubble? AddSpeechBubble(SceneObject follow, string text) => AddSpeechBubble(follow, text, SpeechbubbleType.NORMAL);

    public SpeechBubble? AddSpeechBubble(SceneObject follow, string text, SpeechbubbleType type) =>
        AddSpeechBubble(follow, text, type, DefaultLifetime, DefaultColour, DefaultOffset);

    /// <summary>Shows a bubble over the object; nothing when the object is already gone.</summary>
    public SpeechBubble? AddSpeechBubble(SceneObject follow, string text, SpeechbubbleType type, float lifetime, Rgba colour, Vector3 offset)
    {
        if (!Exists(follow)) return null;
        var bubble = new SpeechBubble(follow, text, type, lifetime, colour, offset, Time.Time);
        _said.Add(bubble);
        if (_said.Count > HistoryLength) _said.RemoveRange(0, _said.Count - HistoryLength);
        DropFinished();
        _shown.Add(bubble);
        OnSpeechBubble.Invoke(bubble);
        return bubble;
    }

    /// <summary>A normal bubble after <paramref name="delay"/> seconds, if the object is still there then.</summary>
    public void AddDelayedSpeechBubble(float delay, SceneObject follow, string text) =>
        AddDelayedSpeechBubble(delay, follow, text, SpeechbubbleType.NORMAL);

    public void AddDelayedSpeechBubble(float delay, SceneObject follow, string text, SpeechbubbleType type) =>
        StartRoutine(Delayed(delay, follow, text, type));

    private IEnumerator Delayed(float delay, SceneObject follow, string text, SpeechbubbleType type)
    {
        yield return new WaitSeconds(delay);
        AddSpeechBubble(follow, text, type);
    }
}
