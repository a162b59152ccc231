using Trenchline.Engine.Animation;
using Trenchline.Engine.Audio;
using Trenchline.Engine.Icons;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The names content may use for icons, sounds, templates and animation sets. The engine generates the
/// icons and sounds and builds the templates in code under these names; content naming anything else is
/// reported at load, so a typo never reaches a battle as a silent missing picture or sound.
/// </summary>
public static class KnownAssets
{
    public static readonly IReadOnlyList<string> RoleIcons = new[]
    {
        "icon.role.rifleman", "icon.role.assault", "icon.role.machine_gunner", "icon.role.medic", "icon.role.officer",
        "icon.role.engineer", "icon.role.grenadier", "icon.role.flamethrower", "icon.role.sniper",
    };

    public static readonly IReadOnlyList<string> WeaponIcons = new[]
    {
        "icon.weapon.rifle", "icon.weapon.smg", "icon.weapon.machine_gun", "icon.weapon.pistol", "icon.weapon.knife",
        "icon.weapon.fists", "icon.weapon.grenade", "icon.weapon.flamethrower", "icon.weapon.sniper_rifle",
        "icon.weapon.rocket_launcher", "icon.weapon.cannon",
    };

    public static readonly IReadOnlyList<string> BuildingIcons = new[]
    {
        "icon.building.trench", "icon.building.sandbags", "icon.building.barbed_wire", "icon.building.mine",
        "icon.building.mg_nest", "icon.building.tank_trap",
    };

    public static readonly IReadOnlyList<string> StatIcons = new[]
    {
        "icon.stat.strength", "icon.stat.constitution", "icon.stat.agility", "icon.stat.perception", "icon.stat.willpower",
        "icon.stat.shooting", "icon.stat.throwing", "icon.stat.close_combat", "icon.stat.healing", "icon.stat.leading",
        "icon.stat.building",
    };

    public static readonly IReadOnlyList<string> Sounds = new[]
    {
        "rifle_shot", "mg_burst", "pistol_shot", "explosion", "grenade_bounce", "reload_click", "equip",
        "button_down", "button_up", "motor_hum", "motor_idle", "battle_rumble", "footsteps", "flame_whoosh",
        "grunt", "death_cry", "scream",
    };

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
        // buildings and their blueprints
        "building.trench", "building.trench.unfinished", "building.sandbags", "building.sandbags.unfinished",
        "building.barbed_wire", "building.barbed_wire.unfinished", "building.mine", "building.mine.unfinished",
        "building.mg_nest", "building.mg_nest.unfinished", "building.tank_trap", "building.tank_trap.unfinished",
        // effects
        "decal.burn_mark",
    };

    public static readonly IReadOnlySet<string> Icons = new HashSet<string>(RoleIcons.Concat(WeaponIcons).Concat(BuildingIcons).Concat(StatIcons), StringComparer.Ordinal);

    public static readonly IReadOnlySet<string> SoundClips = new HashSet<string>(Sounds, StringComparer.Ordinal);

    public static readonly IReadOnlySet<string> Animations = new HashSet<string>(AnimationSets, StringComparer.Ordinal);

    public static readonly IReadOnlySet<string> Templates = new HashSet<string>(
        BodyNations.SelectMany(n => BodyRoles.Select(r => $"body.{n}.{r}"))
            .Concat(BodyNations.SelectMany(n => VehicleKinds.Select(v => $"vehicle.{n}.{v}")))
            .Concat(OtherTemplates),
        StringComparer.Ordinal);

    /// <summary>The generated icon each content icon name stands for.</summary>
    public static readonly IReadOnlyDictionary<string, string> IconNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["icon.role.rifleman"] = IconSet.Rifleman, ["icon.role.assault"] = IconSet.Assault, ["icon.role.machine_gunner"] = IconSet.MachineGunner,
        ["icon.role.medic"] = IconSet.Medic, ["icon.role.officer"] = IconSet.Officer, ["icon.role.engineer"] = IconSet.Engineer,
        ["icon.role.grenadier"] = IconSet.Grenadier, ["icon.role.flamethrower"] = IconSet.Flamethrower, ["icon.role.sniper"] = IconSet.Sniper,
        ["icon.weapon.rifle"] = IconSet.Rifle, ["icon.weapon.smg"] = IconSet.Smg, ["icon.weapon.machine_gun"] = IconSet.MachineGun,
        ["icon.weapon.pistol"] = IconSet.Pistol, ["icon.weapon.knife"] = IconSet.Knife, ["icon.weapon.fists"] = IconSet.Fists,
        ["icon.weapon.grenade"] = IconSet.Grenade, ["icon.weapon.flamethrower"] = IconSet.FlameThrowerWeapon,
        ["icon.weapon.sniper_rifle"] = IconSet.SniperRifle, ["icon.weapon.rocket_launcher"] = IconSet.RocketLauncher, ["icon.weapon.cannon"] = IconSet.Cannon,
        ["icon.building.trench"] = IconSet.Trench, ["icon.building.sandbags"] = IconSet.Sandbags, ["icon.building.barbed_wire"] = IconSet.BarbedWire,
        ["icon.building.mine"] = IconSet.Mine, ["icon.building.mg_nest"] = IconSet.Turret, ["icon.building.tank_trap"] = IconSet.TankTrap,
        ["icon.stat.strength"] = IconSet.Strength, ["icon.stat.constitution"] = IconSet.Constitution, ["icon.stat.agility"] = IconSet.Agility,
        ["icon.stat.perception"] = IconSet.Perception, ["icon.stat.willpower"] = IconSet.Willpower, ["icon.stat.shooting"] = IconSet.Shooting,
        ["icon.stat.throwing"] = IconSet.Throwing, ["icon.stat.close_combat"] = IconSet.CloseCombat, ["icon.stat.healing"] = IconSet.Healing,
        ["icon.stat.leading"] = IconSet.Leading, ["icon.stat.building"] = IconSet.Building,
    };

    /// <summary>The synthesized clip each content sound name stands for.</summary>
    public static readonly IReadOnlyDictionary<string, string> SoundNames = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["rifle_shot"] = SoundSynth.RifleShot, ["mg_burst"] = SoundSynth.MachineGunBurst, ["pistol_shot"] = SoundSynth.PistolShot,
        ["explosion"] = SoundSynth.Explosion, ["grenade_bounce"] = SoundSynth.GrenadeBounce, ["reload_click"] = SoundSynth.ReloadClick,
        ["equip"] = SoundSynth.Equip, ["button_down"] = SoundSynth.ButtonDown, ["button_up"] = SoundSynth.ButtonUp,
        ["motor_hum"] = SoundSynth.MotorHum, ["motor_idle"] = SoundSynth.MotorIdle, ["battle_rumble"] = SoundSynth.DistantBattle,
        ["footsteps"] = SoundSynth.Footstep, ["flame_whoosh"] = SoundSynth.FlameWhoosh,
        ["grunt"] = SoundSynth.Grunt, ["death_cry"] = SoundSynth.DeathCry, ["scream"] = SoundSynth.Scream,
    };

    /// <summary>The generated icon of a content icon name, or null.</summary>
    public static IconDefinition? EngineIcon(string name) => IconNames.TryGetValue(name, out var n) ? IconSet.Get(n) : null;

    /// <summary>The synthesized clip of a content sound name, or null.</summary>
    public static AudioClip? EngineSound(string name, SoundBank bank) => SoundNames.TryGetValue(name, out var n) ? bank[n] : null;

    /// <summary>The motions a weapon's animation set swaps in: none (the soldier's own) for most, their own for pistols and machine guns.</summary>
    public static AnimationOverrides? EngineAnimationOverrides(string name) => name switch
    {
        "anim.pistol" => StandardAnimations.PistolOverrides,
        "anim.machine_gun" => StandardAnimations.MachineGunOverrides,
        _ => null,
    };

    public static bool IsIcon(string name) => Icons.Contains(name) && EngineIcon(name) is not null;
    public static bool IsSound(string name) => SoundClips.Contains(name) && SoundNames.ContainsKey(name);
    public static bool IsTemplate(string name) => Templates.Contains(name);
    public static bool IsAnimationSet(string name) => Animations.Contains(name);
}
