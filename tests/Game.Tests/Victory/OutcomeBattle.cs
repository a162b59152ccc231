/*
 * Wraps a simulated battle and its win and lose rules so that the outcome tests can drive both in
 * single calls. The constructor builds the battle, swaps in the test's objectives, adds the rules
 * and steps one frame, which brings the first wave. The properties then read live state from the
 * simulation, the rules and the context's DataManager, and the helpers cause kills and breaches
 * directly.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Victory;

/// <summary>A real battle with its outcome rules, and small helpers to kill, wave and breach.</summary>
public sealed class OutcomeBattle
{
    public readonly BattleSimulation Sim;
    public readonly WinLoseConditionManager Rules;

    /// <param name="objectives">Replaces the mission's targets, so a test does not need forty kills.</param>
    public OutcomeBattle(string? mission = null, MissionObjectives? objectives = null, int seed = 1)
    {
        Sim = BattleFixture.Battle(mission, seed).Sim;
        if (objectives is not null)
        {
            // Targets and progress each get their own copy, so counting progress changes neither
            // the targets nor the object the test passed in. Both are set before the rules are
            // added and the first wave counts.
            Mission.Objectives = objectives.GetCopy();
            Mission.MissionProgress = objectives.GetCopy();
        }
        Rules = BattleOutcomeSetup.Add(Sim.World, Sim.Parts);
        Frame();
    }

    public World World => Sim.World;
    public LevelProgressionManager Driver => Sim.Parts.Driver;
    public MissionInstance Mission => Driver.Mission!;
    public DataManager Data => DataManager.Instance(World.Context!);
    public TargetZoneBehaviour Zone => Sim.Parts.GoalZone.SceneObject.GetComponent<TargetZoneBehaviour>()!;
    public StaffOfficerLine Officers => World.FirstActive<StaffOfficerLine>()!;
    /// <summary>
    /// Null while the label is hidden, so a test can tell no ending from an ending with text.
    /// </summary>
    public string? GameOverText => Rules._txtGameOver!.SceneObject.ActiveSelf ? Rules._txtGameOver.Text : null;
    public bool LeavePanelShown => Rules._leaveSceneControlsParent!.ActiveSelf;

    public void Frame() => World.Step(BattleSimulation.Step);

    public TopDownActor Enemy()
    {
        var role = Mission.MissionDefinition!.BasicSoldierRoles[0].Role!;
        return Driver.SpawnSoldier(role, new System.Numerics.Vector3(0, 0, 30))!.GetComponent<TopDownActor>()!;
    }

    public TopDownActor Vehicle() => Driver.SpawnRandomVehicle()!.GetComponent<TopDownActor>()!;

    public static void Kill(TopDownActor unit) => unit.Health!.ApplyDamage(100000f, null);

    public void KillAllPlayers()
    {
        // The loop runs over a snapshot, so it stays valid if a death changes Teammates.
        foreach (var unit in Sim.Parts.Player.Teammates.ToArray()) Kill(unit);
    }

    /// <summary>An enemy that got to the rear, as the zone sees it.</summary>
    public bool Breach() => Zone.Take(Enemy().SceneObject);
}
