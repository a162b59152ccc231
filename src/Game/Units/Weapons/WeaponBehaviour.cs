using Trenchline.Engine;
using Trenchline.Engine.Audio;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// One weapon a unit holds: its design data, the rounds in its magazine, a running reload, its sounds and
/// the chance it goes off when its carrier dies.
/// </summary>
public sealed class WeaponBehaviour : Component
{
    public const float EquipVolume = 0.3f;
    public const float ReloadVolumeScale = 0.5f;

    /// <summary>Where projectiles start; the weapon's own placement when empty.</summary>
    public SceneObject? muzzle;
    public WeaponDefinition? WeaponDefinition;
    public int CurrentAmmo;
    public float _reloadTimeLeft;
    private AudioSource? _audio;
    [NotCopied] private bool _noAudio;

    /// <summary>The same as <see cref="WeaponDefinition"/>, for code that reads it by this name.</summary>
    public WeaponDefinition? Definition { get => WeaponDefinition; set => WeaponDefinition = value; }

    /// <summary>The same as <see cref="CurrentAmmo"/>.</summary>
    public int RoundsInMagazine { get => CurrentAmmo; set => CurrentAmmo = value; }

    public Transform Muzzle => Exists(muzzle) ? muzzle.Transform : Transform;

    /// <summary>The sound output: the weapon's own unless a carrier hands it another (a vehicle its own).</summary>
    public AudioSource? Audio
    {
        get => InChildren(SceneObject, ref _audio, ref _noAudio);
        set { _audio = value; _noAudio = false; }
    }

    public bool FinishedReloading => _reloadTimeLeft <= 0f;

    /// <summary>0 when a reload starts, 1 when it is done; a weapon reloading in no time is always done.</summary>
    public float FinishedReloadRatio
    {
        get
        {
            float total = WeaponDefinition?.ReloadTime ?? 0f;
            if (total <= 0f) return 1f;
            return Math.Clamp(1f - _reloadTimeLeft / total, 0f, 1f);
        }
    }

    public bool HasAmmo() => CurrentAmmo > 0;

    public void Setup(WeaponDefinition definition)
    {
        WeaponDefinition = definition;
        CurrentAmmo = definition.MagazineCapacity;
        _reloadTimeLeft = 0f;
        var clip = Clip(definition.EquipSound);
        var audio = Audio;
        if (clip is not null && Exists(audio))
        {
            audio.Volume = EquipVolume;
            audio.PlayOneShot(clip);
        }
    }

    public void Fire()
    {
        var audio = Audio;
        if (!Exists(audio) || WeaponDefinition is null) return;
        audio.Volume = 1f;
        audio.PlayOneShot(Clip(WeaponDefinition.FireSound));
    }

    public void StartReload()
    {
        if (WeaponDefinition is null) return;
        _reloadTimeLeft = WeaponDefinition.ReloadTime;
        var audio = Audio;
        if (Exists(audio)) audio.PlayOneShot(Clip(WeaponDefinition.ReloadSound), ReloadVolumeScale);
    }

    public void UpdateReload(float deltaTime)
    {
        _reloadTimeLeft -= deltaTime;
        if (_reloadTimeLeft <= 0f) FinishReload();
    }

    /// <summary>Fills the magazine (a vehicle's gun at start-up, the end of a reload).</summary>
    public void FinishReload()
    {
        if (WeaponDefinition is not null) CurrentAmmo = WeaponDefinition.MagazineCapacity;
    }

    /// <summary>The carrier died: an explosive weapon may go off where it lies, blamed on no one.</summary>
    public void HandleDeath()
    {
        var definition = WeaponDefinition;
        if (definition is null) return;
        // the draw is made even for safe weapons so the battle's later draws do not depend on what was carried
        bool detonates = Random.Chance(definition.ChanceToDetonateOnDeath);
        if (detonates && definition.ExplosiveData is not null)
            definition.ExplosiveData.Detonate(World, Transform.Position, null);
    }

    private AudioClip? Clip(string name)
    {
        if (string.IsNullOrEmpty(name) || World.Context is not { } context) return null;
        return KnownAssets.EngineSound(name, SoundBank.Instance(context));
    }
}
