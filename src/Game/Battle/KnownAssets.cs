using Trenchline.Engine.Animation;
using Trenchline.Engine.Audio;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The names content may use for icons, sounds, templates and animation sets. The engine generates the
/// icons and sounds and builds the templates in code under these names; content naming anything else is
/// reported at load, so a typo never reaches a battle as a silent missing picture or sound.
/// </summary>
public static class KnownAssets
{
    public static readonly IReadOnlyList<string> AnimationSets = new[]
    {
        "anim.rifle", "anim.smg", "anim.machine_gun", "anim.pistol", "anim.knife", "anim.fists", "anim.grenade",
        "anim.flamethrower", "anim.rocket_launcher",
    };

    /// <summary>Nations whose soldiers and vehicles have bodies built in code.</summary>
    public static readonly IReadOnlyList<string> BodyNations = new[] { "american", "german" };

    /// <summary>Soldier bodies by role silhouette; each exists once per body nation as "body.NATION.ROLE".</summary>
    public static readonly IReadOnlyList<string> BodyRoles = new[]
    {
        "rifleman", "assault", "machine_gunner", "medic", "officer", "engineer", "grenadier", "flamethrower", "sniper",
    };

    /// <summary>Vehicle models; each exists once per body nation as "vehicle.NATION.KIND".</summary>
    public static readonly IReadOnlyList<string> VehicleKinds = new[] { "armoured_car", "tank", "halftrack" };

    public static readonly IReadOnlyList<string> OtherTemplates = new[]
    {
        // weapon models
        "weapon.rifle", "weapon.smg", "weapon.machine_gun", "weapon.pistol", "weapon.knife", "weapon.grenade",
        "weapon.stick_grenade", "weapon.flamethrower", "weapon.sniper_rifle", "weapon.rocket_launcher",
        "backpack.ammo", "backpack.fuel_tanks", "backpack.rockets", "backpack.medkit", "backpack.radio", "backpack.shovel",
        // effects
        "decal.burn_mark",
    };


    public static readonly IReadOnlySet<string> Animations = new HashSet<string>(AnimationSets, StringComparer.Ordinal);

    public static readonly IReadOnlySet<string> Templates = new HashSet<string>(
        BodyNations.SelectMany(n => BodyRoles.Select(r => $"body.{n}.{r}"))
            .Concat(BodyNations.SelectMany(n => VehicleKinds.Select(v => $"vehicle.{n}.{v}")))
            .Concat(OtherTemplates),
        StringComparer.Ordinal);

    /// <summary>The synthesized clip of a content sound name, or null.</summary>
    public static AudioClip? EngineSound(string name, SoundBank bank) => bank[name];

    /// <summary>The motions a weapon's animation set swaps in: none (the soldier's own) for most, their own for pistols and machine guns.</summary>
    public static AnimationOverrides? EngineAnimationOverrides(string name) => name switch
    {
        "anim.pistol" => StandardAnimations.PistolOverrides,
        "anim.machine_gun" => StandardAnimations.MachineGunOverrides,
        _ => null,
    };

    public static bool IsIcon(string name) => GameIcons.Has(name);
    public static bool IsSound(string name) => GameSounds.Has(name);
    public static bool IsTemplate(string name) => Templates.Contains(name);
    public static bool IsAnimationSet(string name) => Animations.Contains(name);
}
