using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldDevelopment.TopDownGame.Scripting;
using Trenchline.Engine;
using Trenchline.Engine.UI;
using Trenchline.Engine.Raylib;

namespace Trenchline.Desktop;

/// <summary>--input FILE: a script of pointer, touch and key actions played into a battle, with or without a window.</summary>
public static class InputScriptRun
{
    public const string Flag = "--input";

    public static FlagSpec Spec => new(Flag, FlagValue.Required, "with --battle or --simulate: play the pointer, touch and key script FILE instead of the player's hands", "FILE");

    public static void CheckFlags(CommandLine flags)
    {
        if (flags.Has(Flag) && !flags.Has("--battle") && !flags.Has("--simulate")) flags.Errors.Add(Flag + " goes with --battle or --simulate");
    }

    /// <summary>The script of the command line, null without one; a malformed script prints "error: FILE:LINE: REASON" and gives exit code 2.</summary>
    public static (InputScript? Script, int? Exit) Load(DesktopRun run)
    {
        if (run.Flags.Value(Flag) is not { } path) return (null, null);
        try { return (InputScript.Load(path), null); }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return (null, 2);
        }
    }

    /// <summary>Plays the script into a headless battle, each frame's input begun before it.</summary>
    public static InputScriptPlayer Attach(BattleSimulation sim, InputScript script)
    {
        var player = new InputScriptPlayer(script, () => (sim.Parts.Player, sim.Parts.Enemy), Console.Error);
        sim.BeforeStep = world =>
        {
            world.Input.BeginFrame();
            player.Apply(world, world.Input);
            // as the window does: the interface takes the pointer before the battlefield sees it
            if (world.Services.TryGet<UISystem>(out var ui)) ui.ProcessInput();
        };
        return player;
    }

    /// <summary>Plays the script into the window's battle, after the window has read the devices and before the interface does.</summary>
    public static void Attach(RaylibApp app, InputScript script)
    {
        World? playing = null;
        InputScriptPlayer? player = null;
        app.ScriptedInput = true;
        app.BeforeStep.Insert(0, (world, input) =>
        {
            if (!world.Services.TryGet<BattleScene.Parts>(out var parts)) return;
            if (!ReferenceEquals(world, playing))
            {
                if (playing is not null) return; // the script belongs to the first battle only
                playing = world;
                player = new InputScriptPlayer(script, () => (parts.Player, parts.Enemy), Console.Error);
            }
            player!.Apply(world, input);
        });
    }
}
