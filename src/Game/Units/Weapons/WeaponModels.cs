using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Audio;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Makes the objects that hang on mounts. The body's figure draws the held gun and the pack, so these carry
/// the weapon's state, its sound and its muzzle rather than a look of their own.
/// </summary>
public static class WeaponModels
{
    /// <summary>How far ahead of the grip a muzzle sits, by model name; a metre for anything else.</summary>
    public static float MuzzleDistance(string template) => template switch
    {
        "weapon.pistol" => 0.25f,
        "weapon.smg" => 0.55f,
        "weapon.rifle" or "weapon.sniper_rifle" => 0.9f,
        "weapon.machine_gun" => 1.0f,
        "weapon.flamethrower" => 0.8f,
        "weapon.rocket_launcher" => 0.8f,
        "weapon.knife" or "weapon.grenade" or "weapon.stick_grenade" => 0.1f,
        _ => 1f,
    };

    /// <summary>A weapon of the definition: its state, a sound source placed in the world and a muzzle.</summary>
    public static SceneObject Weapon(World world, WeaponDefinition definition)
    {
        string template = definition.template;
        var obj = world.CreateObject(string.IsNullOrEmpty(template) ? definition.Name : template);
        var weapon = obj.AddComponent<WeaponBehaviour>();
        var audio = obj.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        var muzzle = obj.CreateChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, MuzzleDistance(template));
        weapon.muzzle = muzzle;
        return obj;
    }

    /// <summary>A pack for the back; one that belongs to a weapon keeps that weapon's data (and makes no sound).</summary>
    public static SceneObject Backpack(World world, string template, bool carriesWeaponData)
    {
        var obj = world.CreateObject(template);
        if (carriesWeaponData) obj.AddComponent<WeaponBehaviour>();
        return obj;
    }
}
