using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The battle's game speed: pause, play and the faster speeds as buttons, the chosen one tinted; Space switches
/// between pause and play. The camera and the interface run on real time, so a paused battle can still be looked
/// over. Once the battle is decided, and when the component goes, the game runs at normal speed again.
/// </summary>
public sealed class UIPauseGameplay : Component
{
    /// <summary>One speed button: the button, the image tinted while it is the chosen one, and its game-speed factor.</summary>
    public sealed class SpeedButton
    {
        public UIButton? Button;
        public UIImage? TintImage;
        public float Speed = 1f;
    }

    public SpeedButton? _pauseButton, _playButton;
    /// <summary>Every button, pause and play among them.</summary>
    public SpeedButton[] _speedButtons = Array.Empty<SpeedButton>();
    /// <summary>Played when Space changes the speed (the buttons click on their own).</summary>
    public AudioClip? _sound;
    public AudioSource? _audio;
    public Rgba _unselectedColor = new(0.86f, 0.84f, 0.74f, 0.75f);
    public Rgba _selectedColor = new(0.98f, 0.82f, 0.32f);
    public Key _pauseKey = Key.Space;
    /// <summary>True once the battle is decided: the speed then goes back to 1 and stays there.</summary>
    public Func<bool>? _isBattleOver;
    /// <summary>True while something else holds the game still (the tutorial): Space then does nothing.</summary>
    public Func<bool>? _isHeld;

    [NotCopied] public SpeedButton? _currentlySelected;
    [NotCopied] private bool _ended;

    public float Speed => World.Time.TimeScale;
    public SpeedButton? Selected => _currentlySelected;
    public bool IsPaused => ReferenceEquals(_currentlySelected, _pauseButton);

    protected override void OnStart()
    {
        foreach (var b in _speedButtons)
        {
            var button = b;
            button.Button?.OnClick.Add(() => HandleButtonPress(button));
        }
        foreach (var b in _speedButtons) Tint(b, _unselectedColor);
        // the tutorial may already hold the battle still: play is chosen, and starts when it lets go
        if (_playButton is not null) Select(_playButton, apply: _isHeld?.Invoke() != true);
    }

    protected override void OnUpdate()
    {
        if (_ended) return;
        if (_isBattleOver?.Invoke() == true)
        {
            _ended = true;
            PlayButton();
            return;
        }
        if (!World.Input.WasKeyPressed(_pauseKey) || _isHeld?.Invoke() == true || TypingSomewhere()) return;
        SwitchPauseState();
        if (_audio != null && _sound is not null) _audio.PlayOneShot(_sound);
    }

    protected override void OnDestroy() => World.Time.TimeScale = 1f;

    /// <summary>From pause to play, from any other speed to pause.</summary>
    public void SwitchPauseState()
    {
        if (IsPaused) PlayButton();
        else PauseButton();
    }

    public void SetSpeed(float speed) => World.Time.TimeScale = speed;

    /// <summary>A speed button was pressed: it becomes the chosen one and sets its speed (not once the battle is decided).</summary>
    public void HandleButtonPress(SpeedButton button)
    {
        if (_ended && button.Speed != 1f) return;
        Select(button);
    }

    public void PlayButton()
    {
        if (_playButton is not null) Select(_playButton);
        else SetSpeed(1f);
    }

    public void PauseButton()
    {
        if (_ended) return;
        if (_pauseButton is not null) Select(_pauseButton);
        else SetSpeed(0f);
    }

    private void Select(SpeedButton button, bool apply = true)
    {
        if (_currentlySelected is not null) Tint(_currentlySelected, _unselectedColor);
        Tint(button, _selectedColor);
        if (apply) SetSpeed(button.Speed);
        _currentlySelected = button;
    }

    private static void Tint(SpeedButton button, Rgba colour)
    {
        if (button.TintImage != null) button.TintImage.Colour = colour;
    }

    // a name being typed takes its spaces
    private bool TypingSomewhere()
    {
        foreach (var field in World.FindAll<UIInputField>()) if (field.IsFocused) return true;
        return false;
    }
}
