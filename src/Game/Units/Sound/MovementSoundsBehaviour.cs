using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine;
using Trenchline.Engine.Audio;

namespace FenwoldDevelopment;

/// <summary>
/// A vehicle's motor: the driving noise grows with its speed while the idle hum fades, so a standing vehicle
/// hums at half volume and one at full speed drives at half volume.
/// </summary>
public sealed class MovementSoundsBehaviour : Component
{
    public TopDownMovementController? _move;
    public AudioSource? _audio;
    [NotCopied] public AudioSource? _idleAudio;

    public void Setup(AudioClip? moveSound, AudioClip? idleSound)
    {
        _move ??= GetComponentInParent<TopDownMovementController>();
        _audio ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        _audio.Clip = moveSound;
        _audio.Loop = true;
        if (moveSound is not null) _audio.Play();
        if (idleSound is null) return;
        if (_idleAudio == null)
        {
            var idle = World.CreateObject("Idle audio", Transform);
            _idleAudio = idle.Add<AudioSource>(a =>
            {
                a.CustomRollOff = _audio.CustomRollOff;
                a.RollOff = _audio.RollOff;
                a.SpatialBlend = _audio.SpatialBlend;
                a.MinDistance = _audio.MinDistance;
                a.MaxDistance = _audio.MaxDistance;
            });
        }
        _idleAudio.Clip = idleSound;
        _idleAudio.Loop = true;
        _idleAudio.Play();
        Apply();
    }

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (_move == null || _audio == null) return;
        float max = _move.MaxSpeedTotal;
        float share = max > 0f ? _move.CurrentSpeed * 0.5f / max : 0f;
        _audio.Volume = share;
        if (_idleAudio != null) _idleAudio.Volume = 0.5f - share;
    }
}
