using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>
/// One bubble on screen. It lives for its lifetime in real seconds (so it reads also while the game is
/// paused), fades over its last second, follows its speaker and then hides itself, to be reused.
/// </summary>
public sealed class SpeechBubbleBehaviour : Component
{
    public float _timeToLive = 1f;
    public UIText? _text;
    public UISpeechBubbleFrame? _image;
    /// <summary>Space around the text inside the frame, in reference pixels.</summary>
    public Vector2 Padding = new(18f, 12f);

    [NotCopied] public SceneObject? _objectToFollow;
    [NotCopied] public Vector3 _offset;
    [NotCopied] private int _iteration;
    [NotCopied] private UICanvas? _canvas;
    [NotCopied] private bool _following;

    /// <summary>How many times the bubble has been cleared: a holder tells a reused bubble from the one it was given.</summary>
    public int Iteration => _iteration;
    public float TimeToLive => _timeToLive;
    public string Text => _text?.Text ?? _said;
    public SceneObject? Speaker => Exists(_objectToFollow) ? _objectToFollow : null;
    public SpeechbubbleType Type { get; internal set; }

    /// <summary>The frame's alpha now: 1, or the time left during the last second.</summary>
    public float Alpha { get; private set; } = 1f;

    [NotCopied] private string _said = "";

    private UICanvas? Canvas => _canvas ??= GetComponent<UICanvas>();

    /// <summary>Shows the bubble: text, lifetime, frame colour, the speaker to follow (none: it stays at <paramref name="position"/>).</summary>
    public void Setup(string text, float timeToLive, Rgba colour, SceneObject? follow, Vector3 offset, Vector3 position)
    {
        _timeToLive = timeToLive;
        _said = text;
        _objectToFollow = follow;
        _following = follow is not null;
        _offset = offset;
        Transform.Position = follow is not null ? follow.Transform.Position + offset : position;
        if (_text != null) _text.Text = text;
        if (_image != null) _image.Tint = colour;
        SetAlpha(1f);
        FitToText();
        if (timeToLive > 0f) SceneObject.SetActive(true);
    }

    /// <summary>New words and a new lifetime for a bubble on screen.</summary>
    public void UpdateText(string text, float newTimeToLive)
    {
        _said = text;
        if (_text != null) _text.Text = text;
        _timeToLive = newTimeToLive;
        FitToText();
    }

    /// <summary>Hides the bubble for reuse.</summary>
    public void Clear()
    {
        _iteration++;
        _timeToLive = 0f;
        _objectToFollow = null;
        _following = false;
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        _timeToLive -= Time.UnscaledDeltaTime;
        if (_timeToLive <= 0f) { Clear(); return; }
        SetAlpha(_timeToLive < 1f ? _timeToLive : 1f);
    }

    // after everything has moved this frame
    protected override void OnLateUpdate()
    {
        if (!_following) return;
        // a speaker destroyed meanwhile leaves the bubble where he stood, fading
        if (!Exists(_objectToFollow)) { _following = false; return; }
        Transform.Position = _objectToFollow.Transform.Position + _offset;
    }

    private void SetAlpha(float alpha)
    {
        Alpha = alpha;
        if (_image != null) _image.Alpha = alpha;
        if (_text != null) _text.Alpha = alpha;
    }

    // a battle says the same few lines over and over: their sizes are kept (per thread, a few hundred at most)
    [ThreadStatic] private static Dictionary<(string, float, bool, ITextMeasurer), Vector2>? t_sizes;

    private static Vector2 MeasuredSize(string text, float fontSize, bool bold, ITextMeasurer measurer)
    {
        var sizes = t_sizes ??= new();
        var key = (text, fontSize, bold, measurer);
        if (sizes.TryGetValue(key, out var size)) return size;
        if (sizes.Count >= 512) sizes.Clear();
        return sizes[key] = TextLayout.Size(text, fontSize, bold, 0f, false, measurer);
    }

    // the canvas grows to the text, the tail below it
    private void FitToText()
    {
        var canvas = Canvas;
        if (canvas is null || _text is null || !World.Services.TryGet<UISystem>(out var ui)) return;
        var size = MeasuredSize(_text.Text, _text.FontSize, _text.Bold, ui.Measurer);
        float tail = _image?.TailHeight ?? 0f;
        canvas.Size = new Vector2(size.X + 2f * Padding.X, size.Y + 2f * Padding.Y + tail);
        _text.Stretch(Padding.X, Padding.Y, Padding.X, Padding.Y + tail);
    }
}
