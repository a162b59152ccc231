using System.Collections;
using FenwoldTools.Sound;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldTools.UI;

/// <summary>
/// A bar meter that fills over time: a rise shows the gain at once in a second bar behind the main one, and the
/// main bar then grows into it at <see cref="_animationSpeed"/> (ratio per second, real time) after
/// <see cref="_animationDelay"/>; a fall drops the main bar at once. Optionally a clip slides in pitch while it
/// changes. <see cref="IsDone"/> once the shown value has caught up with the target.
/// </summary>
public sealed class UIAnimatedBarMeter : UIBarMeterBehaviour
{
    /// <summary>Ratio per second.</summary>
    public float _animationSpeed = 0.5f;
    /// <summary>Longest a change may take, in seconds. Ignored if set to 0.</summary>
    public float _animationMaxTime;
    /// <summary>Real seconds before a change starts moving.</summary>
    public float _animationDelay;
    /// <summary>The second bar, showing where the value is going.</summary>
    public UIElement? _changeImageTransform;
    public PitchingSoundSettings? _pitchingSound;

    [NotCopied] public float _targetRatio, _currentRatio, _currentAnimationSpeed, _delayLeft;
    [NotCopied] public readonly Callbacks OnStartedChanging = new();
    [NotCopied] public readonly Callbacks OnStoppedChanging = new();
    [NotCopied] private Routine? _change, _sound;

    public float TargetRatio => _targetRatio;
    public float CurrentRatio => _currentRatio;

    /// <summary>The shown value has reached the target (a fall counts as reached at once).</summary>
    public bool IsDone => _targetRatio <= _currentRatio;

    /// <summary>Records the bar's width and shows the initial ratio without animating to it.</summary>
    public override void Setup()
    {
        if (hasBeenSetup) return;
        if (_imageTransform != null) _originalWidth = _imageTransform.Size.X;
        hasBeenSetup = true;
        SetOriginalRatio(initialFillRatio);
    }

    public override void SetFillRatio(float ratio)
    {
        if (!hasBeenSetup) Setup();
        ratio = Clamp(ratio);
        _targetRatio = ratio;
        ShowFor(ratio);
        if (_currentRatio == _targetRatio) return;
        float gap = MathF.Abs(_currentRatio - _targetRatio);
        float duration = _animationSpeed > 0f ? gap / _animationSpeed : float.PositiveInfinity;
        if (_animationMaxTime > 0f) duration = MathF.Min(duration, _animationMaxTime);
        _currentAnimationSpeed = float.IsInfinity(duration) ? 0f : duration > 0f ? gap / duration : float.PositiveInfinity;
        _delayLeft = _animationDelay;
        bool rising = _targetRatio > _currentRatio;
        StartChange(duration, rising);
        if (rising) SetWidth(_changeImageTransform, _targetRatio);
        else SetWidth(_imageTransform, _targetRatio);
    }

    /// <summary>Both values and both bars jump to the ratio, without animation or sound.</summary>
    public void SetOriginalRatio(float ratio)
    {
        if (!hasBeenSetup) Setup();
        ratio = Clamp(ratio);
        StopRoutine(_change);
        _change = null;
        _targetRatio = _currentRatio = ratio;
        _delayLeft = 0f;
        ShowFor(ratio);
        SetWidth(_imageTransform, ratio);
        SetWidth(_changeImageTransform, ratio);
    }

    private void StartChange(float duration, bool rising)
    {
        StopRoutine(_change);
        _change = SceneObject.ActiveInHierarchy ? StartRoutine(Change(duration, rising)) : null;
    }

    private IEnumerator Change(float duration, bool rising)
    {
        if (_animationDelay > 0f) yield return new WaitRealSeconds(_animationDelay);
        OnStartedChanging.Invoke();
        if (_pitchingSound is { } sound && sound.Clip is not null && !float.IsInfinity(duration))
        {
            // a new change restarts the slide rather than layering a second one
            StopRoutine(_sound);
            _sound = StartRoutine(SoundUtils.PlayPitchingSound(sound with { Duration = duration }, reversePitch: !rising));
        }
    }

    protected override void OnUpdate()
    {
        if (!(_targetRatio > _currentRatio) || _animationSpeed == 0f) return;
        float dt = Time.UnscaledDeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        _currentRatio = MathF.Min(_targetRatio, _currentRatio + _currentAnimationSpeed * dt);
        if (_currentRatio >= _targetRatio)
        {
            _currentRatio = _targetRatio;
            SetWidth(_imageTransform, _currentRatio);
            SetWidth(_changeImageTransform, _currentRatio);
            OnStoppedChanging.Invoke();
            return;
        }
        SetWidth(_imageTransform, _currentRatio);
    }
}
