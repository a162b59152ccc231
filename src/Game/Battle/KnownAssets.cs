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
        // projectiles
        "bullet.tracer", "bullet.heavy_tracer", "bullet.grenade", "bullet.stick_grenade", "bullet.shell", "bullet.rocket", "bullet.flame",
        // buildings and their blueprints
        "building.trench", "building.trench.unfinished", "building.sandbags", "building.sandbags.unfinished",
        "building.barbed_wire", "building.barbed_wire.unfinished", "building.mine", "building.mine.unfinished",
        "building.mg_nest", "building.mg_nest.unfinished", "building.tank_trap", "building.tank_trap.unfinished",
        // effects
        "effect.explosion.small", "effect.explosion.large", "effect.explosion.fire", "decal.burn_mark",
    };

    public static readonly IReadOnlySet<string> Icons = new HashSet<string>(RoleIcons.Concat(WeaponIcons).Concat(BuildingIcons).Concat(StatIcons), StringComparer.Ordinal);

    public static readonly IReadOnlySet<string> SoundClips = new HashSet<string>(Sounds, StringComparer.Ordinal);

    public static readonly IReadOnlySet<string> Animations = new HashSet<string>(AnimationSets, StringComparer.Ordinal);

    public static readonly IReadOnlySet<string> Templates = new HashSet<string>(
        BodyNations.SelectMany(n => BodyRoles.Select(r => $"body.{n}.{r}"))
            .Concat(BodyNations.SelectMany(n => VehicleKinds.Select(v => $"vehicle.{n}.{v}")))
            .Concat(OtherTemplates),
        StringComparer.Ordinal);

    public static bool IsIcon(string name) => Icons.Contains(name);
    public static bool IsSound(string name) => SoundClips.Contains(name);
    public static bool IsTemplate(string name) => Templates.Contains(name);
    public static bool IsAnimationSet(string name) => Animations.Contains(name);
}
