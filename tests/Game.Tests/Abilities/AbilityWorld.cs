using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.RpgStats;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Abilities;

/// <summary>Soldiers with abilities on their "Actions" child, character sheets and a body animator, in a small world.</summary>
public static class AbilityWorld
{
    public static T Give<T>(TopDownActor actor, Action<T>? configure = null) where T : ActionBehaviour, new()
    {
        var unit = actor.SceneObject;
        var actions = unit.Transform.Find("Actions")?.SceneObject ?? unit.CreateChild("Actions");
        if (unit.GetComponent<ActionManager>() == null) unit.Add<ActionManager>(m => m.Actions = actions);
        return actions.Add<T>(a => configure?.Invoke(a));
    }

    /// <summary>A character sheet with the game's record, so experience and kills are kept.</summary>
    public static TopDownCharacterDataBehaviour Sheet(TopDownActor actor, int xp = 0)
    {
        var sheet = actor.SceneObject.AddComponent<TopDownCharacterDataBehaviour>();
        sheet.CharacterData = new FenwoldDevelopment.CharacterData { xp = xp };
        return sheet;
    }

    public static int Xp(TopDownActor actor) => ((TopDownSoldierActor)actor).Data!.Record!.xp;

    /// <summary>A body animator below the unit, as the character sheet builds it, knowing the act parameters used here.</summary>
    public static Animator Body(TopDownActor actor)
    {
        var anim = actor.SceneObject.CreateChild("Model").AddComponent<Animator>();
        anim.Set = new AnimationSet("test body", "Idle",
            new[]
            {
                ("isHealing", AnimatorParameterType.Bool, 0f), ("isBuilding", AnimatorParameterType.Bool, 0f),
                ("isInCloseCombat", AnimatorParameterType.Bool, 0f), ("OnRally", AnimatorParameterType.Trigger, 0f),
            },
            new[] { new AnimationStateDefinition("Idle", "idle") }, Array.Empty<AnimationTransition>(), Array.Empty<AnimationClip>());
        return anim;
    }

    public static IReadOnlyList<SpokenLine> Said(World world) => SpeechBubbleManager.Instance(world).Said;

    public static string[] Lines(World world) => Said(world).Select(b => b.Text).ToArray();

    public static WeaponDefinition Weapon(string name, DiceSet damage, FenwoldTools.Damage.DamageType? type = null) =>
        new() { Name = name, weaponType = WeaponType.CQB, Damage = damage, DamageType = type };

    /// <summary>A steady fixed step so every component has started.</summary>
    public static void Settle(World world) => world.Step(SmallWorld.Dt);

    public static void Steps(World world, float seconds)
    {
        for (float t = 0; t < seconds; t += SmallWorld.Dt) world.Step(SmallWorld.Dt);
    }

    public static Vector3 At(float x) => new(x, 0, 0);
}

/// <summary>
/// Chance draws played back by a <see cref="ScriptedRandomSource"/>; dice come out as the given faces
/// (a face-1 draw of bits makes the die show that face).
/// </summary>
public sealed class ScriptedDraws : IRandomSource
{
    private readonly ScriptedRandomSource _units;
    private readonly int[] _faces;
    private int _next;

    public ScriptedDraws(float[] chanceDraws, params int[] faces)
    {
        _units = new ScriptedRandomSource(chanceDraws);
        _faces = faces.Length == 0 ? new[] { 1 } : faces;
    }

    public float NextUnit() => _units.NextUnit();

    public ulong NextBits() => (ulong)(_faces[_next++ % _faces.Length] - 1);
}
