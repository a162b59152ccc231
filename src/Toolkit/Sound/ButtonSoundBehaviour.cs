using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldTools.Sound;

/// <summary>A button's click: the shared press sound on a press, and the release sound (or the button's own) on a release.</summary>
public sealed class ButtonSoundBehaviour : Component
{
    /// <summary>Set this to true if the button is set inactive by clicking it, otherwise it is best to leave this as false in order to save performance.</summary>
    public bool _playOneShot;
    /// <summary>Leave as null to let audio settings decide sound.</summary>
    public AudioClip? _overrideAudioSettingsClip;
    public AudioSource? _audio;

    [NotCopied] private UIButton? _button;

    /// <summary>Clips played so far (tests and the headless runs read it).</summary>
    public int ClipsPlayed { get; private set; }

    protected override void OnStart()
    {
        _audio ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        _button = GetComponent<UIButton>();
        if (_button is null) return;
        _button.OnPointerDown.Add(Pressed);
        _button.OnPointerUp.Add(Released);
    }

    protected override void OnDestroy()
    {
        if (_button is null) return;
        _button.OnPointerDown.Remove(Pressed);
        _button.OnPointerUp.Remove(Released);
    }

    private SoundSettings? Settings => World.Context is { } c ? SoundSettings.Instance(c) : null;

    private void Pressed(UIPointer _)
    {
        if (World.Context is { } c && Settings?.ButtonDownClip(c) is { } clip) PlayClip(clip);
    }

    private void Released(UIPointer _)
    {
        var clip = _overrideAudioSettingsClip ?? (World.Context is { } c ? Settings?.ButtonUpClip(c) : null);
        if (clip is not null) PlayClip(clip);
    }

    public void PlayClip(AudioClip clip)
    {
        ClipsPlayed++;
        if (!_playOneShot)
        {
            if (_audio is null) return;
            _audio.Clip = clip;
            _audio.Play();
            return;
        }
        // heard at the listener even when the click switches the button's object off
        Detached(World).PlayOneShot(clip);
    }

    /// <summary>The scene's source for sounds that must outlive their button, with the listener.</summary>
    public static AudioSource Detached(World world)
    {
        if (world.Services.TryGet<DetachedButtonAudio>(out var kept) && Exists(kept.Source)) return kept.Source;
        var source = world.CreateObject("Interface sounds").Add<AudioSource>(a => a.SpatialBlend = 0f);
        if (kept is not null) world.Services.Remove(kept);
        world.Services.Install(new DetachedButtonAudio(source));
        return source;
    }

    private sealed record DetachedButtonAudio(AudioSource Source);
}
