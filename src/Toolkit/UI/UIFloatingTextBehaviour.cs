using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>
/// One floating text: it drifts with its velocity for its lifetime, in real time (a paused battle still lets its
/// numbers rise and go), fades out over its last <see cref="_alpha"/> seconds and then deactivates, ready to be
/// taken again by its manager.
/// </summary>
public sealed class UIFloatingTextBehaviour : Component
{
    /// <summary>If you want the text to start out as transparent then set alpha to lower than 1.</summary>
    public float _alpha = 1f;
    public float _timeToLive = 1f;
    public Vector3 _velocity;
    /// <summary>Labels over the field always face the camera; screen texts stand still.</summary>
    public bool _doAlignWithCamera = true;
    public UIText? _text;

    [NotCopied] private Rgba _colour = Rgba.Yellow;

    public UIText? Text => _text ??= GetComponentInChildren<UIText>(true);

    /// <summary>Seconds left before the text goes.</summary>
    public float TimeLeft => _timeToLive;

    public Vector3 Velocity => _velocity;

    /// <summary>Shows the text at a point; a lifetime of 0 or less leaves it hidden (and free for the next one).</summary>
    public void Setup(Vector3 position, string text, Vector3 velocity, float timeToLive, Rgba colour)
    {
        _timeToLive = timeToLive;
        _velocity = velocity;
        _colour = colour;
        Transform.Position = position;
        if (Text is { } label)
        {
            label.Text = text;
            label.Colour = colour.WithAlpha(_alpha);
        }
        SceneObject.SetActive(timeToLive > 0f);
    }

    protected override void OnUpdate() => Advance(Time.UnscaledDeltaTime);

    /// <summary>One step of the text's life (real seconds).</summary>
    public void Advance(float seconds)
    {
        _timeToLive -= seconds;
        if (_velocity != Vector3.Zero) Transform.Position += _velocity * seconds;
        if (_timeToLive > 0f && _timeToLive < _alpha && Text is { } label) label.Colour = _colour.WithAlpha(_timeToLive);
        if (_timeToLive <= 0f) SceneObject.SetActive(false);
    }
}
