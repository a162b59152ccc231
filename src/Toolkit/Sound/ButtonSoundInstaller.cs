using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.UI;

namespace FenwoldTools.Sound;

/// <summary>
/// Gives every button of the scene its click: buttons made by the scene's builders, and those made later
/// (a panel's new row), looked for a few times a second.
/// </summary>
public sealed class ButtonSoundInstaller : Component
{
    public float CheckInterval = 0.25f;

    [NotCopied] private readonly List<UIButton> _buttons = new();
    [NotCopied] private double _next;

    public static ButtonSoundInstaller Install(World world) => world.CreateObject("Button sounds").AddComponent<ButtonSoundInstaller>();

    protected override void OnStart() => Equip();

    protected override void OnLateUpdate()
    {
        if (Time.RealTime < _next) return;
        Equip();
    }

    /// <summary>Adds the click to every active button that lacks one.</summary>
    public void Equip()
    {
        _next = Time.RealTime + CheckInterval;
        _buttons.Clear();
        World.GetActive(_buttons);
        foreach (var b in _buttons)
        {
            if (b.GetComponent<ButtonSoundBehaviour>() != null) continue;
            if (b.GetComponent<AudioSource>() == null) b.SceneObject.Add<AudioSource>(a => a.SpatialBlend = 0f);
            b.SceneObject.AddComponent<ButtonSoundBehaviour>();
        }
    }
}
