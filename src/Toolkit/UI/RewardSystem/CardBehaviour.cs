using System.Collections;
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI.RewardSystem;

/// <summary>
/// One reward card: picture, name, kind, worth and description. It flies in from an offset while it grows
/// from nothing, along an arc, after a delay in real time (a paused game still shows it); a click raises
/// <see cref="OnClicked"/>, and <see cref="TransitionOut"/> sends it off and destroys it.
/// </summary>
public sealed class CardBehaviour : UIButton
{
    public const float OutSeconds = 0.25f;
    public static readonly Vector2 OutMove = new(200f, 500f);
    public const float OutArc = 100f;

    public UIPanel? _frame;
    public UIImage? _icon;
    public UIText? _name, _type, _value, _description;
    public AudioSource? _audio;
    public AudioClip? AppearClip;

    [NotCopied] public readonly Callbacks OnClicked = new();

    [NotCopied] private Vector2 _place, _baseSize;
    [NotCopied] private readonly List<(UIText Text, float Size)> _texts = new();
    [NotCopied] private bool _ignoreClicks;
    [NotCopied] private Routine? _move;

    /// <summary>The card's growth: 0 (not there yet) to 1 (full size).</summary>
    public float CurrentScale { get; private set; } = 1f;

    /// <summary>Where the card comes to rest, in its parent.</summary>
    public Vector2 RestingPlace => _place;

    public bool IsArriving => _move is { IsRunning: true } && !_ignoreClicks;
    public bool HasArrived { get; private set; }
    /// <summary>Real seconds from <see cref="TransitionIn"/> to the card starting to move (its delay).</summary>
    public float Delay { get; private set; }

    /// <summary>Fills the card from the reward.</summary>
    public void Display(IRewardable reward, Func<string, string>? iconResolver = null)
    {
        if (_icon != null) _icon.Icon = (iconResolver ?? (s => s))(reward.Icon ?? "");
        if (_name != null) _name.Text = reward.DisplayName;
        if (_type != null) _type.Text = reward.Category;
        if (_value != null) _value.Text = reward.Value + " pts";
        if (_description != null) _description.Text = reward.Description;
    }

    /// <summary>Grows in over <paramref name="time"/> seconds, after <paramref name="delay"/> real seconds, from its place plus <paramref name="offsetStartPoint"/>.</summary>
    public void TransitionIn(float time, float delay, Vector2 offsetStartPoint)
    {
        Remember();
        Delay = delay;
        SetScale(0f);
        Position = _place + offsetStartPoint;
        if (_move is not null) StopRoutine(_move);
        // a hidden card has nothing to show: it is simply in place when shown
        if (!SceneObject.ActiveInHierarchy) { SetScale(1f); Position = _place; HasArrived = true; return; }
        _move = StartRoutine(In(time, delay, _place + offsetStartPoint));
    }

    /// <summary>Ignores further clicks, flies off and is destroyed.</summary>
    public void TransitionOut()
    {
        if (_ignoreClicks) return;
        _ignoreClicks = true;
        Interactable = false;
        Remember();
        if (_move is not null) StopRoutine(_move);
        SetScale(1f);
        if (!SceneObject.ActiveInHierarchy) { World.Destroy(SceneObject); return; }
        _move = StartRoutine(Out());
    }

    protected override void Click()
    {
        if (_ignoreClicks) return;
        base.Click();
        OnClicked.Invoke();
    }

    private void Remember()
    {
        if (_baseSize != Vector2.Zero) return;
        _place = Position;
        _baseSize = Size;
        _texts.Clear();
        foreach (var t in SceneObject.GetComponentsInChildren<UIText>()) _texts.Add((t, t.FontSize));
    }

    private IEnumerator In(float time, float delay, Vector2 start)
    {
        if (delay > 0f) yield return new WaitRealSeconds(delay);
        if (_audio != null && AppearClip is not null) _audio.PlayOneShot(AppearClip);
        float distance = Vector2.Distance(start, _place);
        float elapsed = 0f;
        while (true)
        {
            float t = time <= 0f ? 0f : MathF.Max(0f, 1f - elapsed / time);
            float s = t * t;
            SetScale(1f - s);
            Position = Vector2.Lerp(_place, start, s) - new Vector2(0f, MathF.Sin(s * MathF.PI) * distance);
            if (t <= 0f) break;
            yield return null;
            elapsed += World.Time.UnscaledDeltaTime;
        }
        HasArrived = true;
    }

    private IEnumerator Out()
    {
        var from = Position;
        var to = from + OutMove;
        float elapsed = 0f;
        while (elapsed < OutSeconds)
        {
            yield return null;
            elapsed += World.Time.UnscaledDeltaTime;
            float k = MathF.Min(1f, elapsed / OutSeconds);
            Position = Vector2.Lerp(from, to, k) - new Vector2(0f, MathF.Sin(k * MathF.PI) * OutArc);
        }
        World.Destroy(SceneObject);
    }

    private void SetScale(float scale)
    {
        CurrentScale = scale;
        Size = _baseSize * scale;
        Alpha = scale <= 0f ? 0f : 1f;
        foreach (var (text, size) in _texts) text.FontSize = size * scale;
    }
}
