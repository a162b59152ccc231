/*
 * Checks how a battle ends: by meeting the objectives, by losing every soldier or by letting three
 * enemies through to the rear. Each test builds an OutcomeBattle, which has already passed its
 * first wave, and then triggers waves, kills or breaches and reads the state of the rules, the
 * labels, the mission and the saved data. The shared rule is that the first ending stands and
 * later events do not overturn it. The two losses differ in one respect: running out of soldiers
 * leaves the waves coming, running out of staff officers stops them.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace Trenchline.Game.Tests.Victory;

public class OutcomeTests
{
    public enum Target { Waves, Kills, Vehicles }

    /// <summary>
    /// Sets a single target and leaves the other counts at their defaults, so only the chosen kind
    /// of event can complete the mission.
    /// </summary>
    private static MissionObjectives Needing(Target target, int count) => target switch
    {
        Target.Waves => new MissionObjectives { PassWaves = count },
        Target.Kills => new MissionObjectives { KillSoldiers = count },
        _ => new MissionObjectives { DestroyVehicles = count },
    };

    /// <summary>
    /// Adds one unit of progress for the target: a forced wave, or a freshly spawned soldier or
    /// vehicle killed at once.
    /// </summary>
    private static void Score(OutcomeBattle b, Target target)
    {
        switch (target)
        {
            case Target.Waves: b.Driver.SpawnWave(true, true); break;
            case Target.Kills: OutcomeBattle.Kill(b.Enemy()); break;
            default: OutcomeBattle.Kill(b.Vehicle()); break;
        }
    }

    [Theory]
    [InlineData("First contact", Target.Waves, 3, "Passed 2/3 waves\n")]
    [InlineData("Thin their ranks", Target.Kills, 2, "Kill 1/2 enemy soldiers\n")]
    [InlineData("Tank hunters", Target.Vehicles, 2, "Destroy 1/2 enemy vehicles\n")]
    public void Meeting_the_last_objective_wins_and_stops_the_waves(string mission, Target target, int needed, string progressBeforeLast)
    {
        var b = new OutcomeBattle(mission, Needing(target, needed));
        if (target == Target.Waves) needed--; // the first wave came on the first frame
        // Stops one short of the target. For three waves, needed is now 2, so one more wave is
        // forced and the label reads 2/3; for two kills the loop also runs once and reads 1/2.
        for (int i = 0; i < needed - 1; i++) Score(b, target);
        Assert.False(b.Rules.IsOver);
        Assert.Equal(progressBeforeLast, b.Rules._txtObjectives!.Text);
        Assert.True(b.Driver.IsSpawning);
        // Read before the winning event, because victory adds the surviving soldiers to the
        // manpower.
        int manpower = b.Data.CurrentManpower;

        Score(b, target);
        Assert.True(b.Rules.IsGameWon);
        Assert.False(b.Rules.IsGameLost);
        Assert.False(b.Mission.DidFail);
        Assert.False(b.Driver.IsSpawning);
        Assert.Equal(WinLoseConditionManager.VictoryText, b.GameOverText);
        Assert.True(b.LeavePanelShown);
        Assert.False(b.Rules._uiControlsParent!.ActiveSelf);
        Assert.Equal(1, b.Data.Data.NumDailyMissionsWon);
        Assert.Equal(manpower + b.Sim.Parts.Player.GetNumberOfAliveTeammates(), b.Data.CurrentManpower);
        if (b.Mission.Reward is { } reward) Assert.Equal(reward.Amount, b.Data.FreeItems(reward.RewardIdentifier));

        int wave = b.Driver.Wave;
        // Runs past a full wave interval, so a driver that was still spawning would have raised
        // the wave number by now.
        b.Sim.Advance(b.Driver.WaveTime + 1f);
        Assert.Equal(wave, b.Driver.Wave);
    }

    [Theory]
    [InlineData(Target.Waves)]
    [InlineData(Target.Kills)]
    [InlineData(Target.Vehicles)]
    public void Nothing_counts_once_the_battle_is_lost(Target target)
    {
        // With a target of 2, the two scores after the loss would complete any of the three
        // objectives if they were counted.
        var b = new OutcomeBattle("Combined assault", Needing(target, 2));
        b.KillAllPlayers();
        Assert.True(b.Rules.IsGameLost);
        // A copy is needed because comparing the live progress object with itself would pass
        // whatever happened.
        var progress = b.Mission.MissionProgress.GetCopy();
        Score(b, target);
        Score(b, target);
        Assert.Equal((progress.PassWaves, progress.KillSoldiers, progress.DestroyVehicles),
            (b.Mission.MissionProgress.PassWaves, b.Mission.MissionProgress.KillSoldiers, b.Mission.MissionProgress.DestroyVehicles));
        Assert.False(b.Rules.IsGameWon);
        Assert.True(b.Mission.DidFail);
        Assert.Equal(0, b.Data.Data.NumDailyMissionsWon);
    }

    [Fact]
    public void No_soldiers_left_loses_but_the_waves_keep_coming()
    {
        var b = new OutcomeBattle("First contact");
        var players = b.Sim.Parts.Player.Teammates.ToArray();
        // Leaves exactly one soldier alive, to show that the loss comes with the last death and
        // not before.
        foreach (var p in players.Skip(1)) OutcomeBattle.Kill(p);
        Assert.False(b.Rules.IsOver);
        OutcomeBattle.Kill(players[0]);
        Assert.True(b.Rules.IsGameLost);
        Assert.True(b.Mission.DidFail);
        Assert.Equal(WinLoseConditionManager.NoSoldiersText, b.GameOverText);
        Assert.True(b.LeavePanelShown);
        Assert.True(b.Driver.IsSpawning);
        Assert.Equal(players.Length, b.Data.GetGraves().Count); // every fallen soldier has a grave
    }

    [Fact]
    public void The_third_enemy_through_loses_and_later_ones_change_nothing()
    {
        var b = new OutcomeBattle("First contact");
        int gameOvers = 0;
        b.Rules.OnGameOver.Add(() => gameOvers++);
        Assert.Equal("3 staff officers", b.Rules._txtLives!.Text);
        Assert.Equal(3, b.Officers.Shown);

        // Records lives, the lost flag and the visible figures after each breach, so the whole
        // course is compared at once.
        var seen = new List<(int Lives, bool Lost, int Figures)>();
        for (int i = 0; i < 5; i++)
        {
            Assert.True(b.Breach());
            seen.Add((b.Rules.Lives, b.Rules.IsGameLost, b.Officers.Shown));
        }
        // Lives go 3, 2, 1, 0 and stop there: the fourth and fifth enemies are still taken by the
        // zone, but lives do not go negative and OnGameOver does not fire again.
        Assert.Equal(new[] { (2, false, 2), (1, false, 1), (0, true, 0), (0, true, 0), (0, true, 0) }, seen);
        Assert.Equal(1, gameOvers);
        Assert.Equal("0 staff officers left", b.Rules._txtLives.Text);
        Assert.Equal(WinLoseConditionManager.NoStaffOfficersText, b.GameOverText);
        // Unlike the loss of all soldiers, this loss also stops the waves.
        Assert.False(b.Driver.IsSpawning);
        Assert.True(b.Mission.DidFail);
        var notice = BattleNotice.Instance(b.World)!;
        Assert.Equal(WinLoseConditionManager.StaffOfficerKilledNotice, notice.Shown);
        Assert.Equal(WinLoseConditionManager.NoticeColour, notice.Label!.Colour);
        // The extra 0.2 seconds carries the clock past the moment the notice expires.
        b.Sim.Advance(WinLoseConditionManager.NoticeSeconds + 0.2f);
        Assert.Null(notice.Shown);
    }

    [Fact]
    public void Without_staff_officer_losses_the_label_is_hidden_and_enemies_through_cost_nothing()
    {
        var b = new OutcomeBattle("Night raid");
        Assert.False(b.Mission.MissionDefinition!.DoLoseStaffOfficers);
        Assert.False(b.Rules._txtLives!.SceneObject.ActiveSelf);
        var enemy = b.Enemy();
        Assert.True(b.Zone.Take(enemy.SceneObject));
        // With the enemy above, four units get through, one more than the three lives, so a hidden
        // cost would have ended the battle.
        for (int i = 0; i < 3; i++) b.Breach();
        Assert.Equal(3, b.Rules.Lives);
        Assert.False(b.Rules.IsOver);
        // the zone still takes the unit and says so
        Assert.DoesNotContain(enemy, b.Sim.Parts.Enemy.Teammates);
        Assert.Contains(FloatingTextManager.Instance(b.World).History, t => t.Text == TargetZoneBehaviour.LostStaffOfficerText && t.Position == new Vector3(0, 1, 0));
        // The unit leaves its team at once, but its object is destroyed only after a short delay.
        b.Sim.Advance(0.2f);
        Assert.True(enemy.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_endless_mission_shows_no_objectives_and_is_never_won_nor_failed_by_leaving()
    {
        var b = new OutcomeBattle("Hold the line");
        Assert.True(b.Mission.MissionDefinition!.IsEndless);
        Assert.False(b.Rules._txtObjectives!.SceneObject.ActiveSelf);
        // Waves and kills are both scored, so neither kind of progress can end an endless mission.
        for (int i = 0; i < 3; i++) { b.Driver.SpawnWave(true, true); OutcomeBattle.Kill(b.Enemy()); }
        Assert.False(b.Rules.IsOver);
        // Disposing the world stands for leaving the battle. A mission with objectives would be
        // reported as a failure here, an endless one is not.
        b.World.Dispose();
        Assert.False(b.Mission.DidFail);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_both_endings_come_in_one_frame_the_first_stands(bool lastKillFirst)
    {
        // One kill wins and one remaining soldier's death loses, so the two calls below decide the
        // order. No frame is stepped between them, which shows that the rules react to each death
        // immediately and not at the end of a frame.
        var b = new OutcomeBattle("Thin their ranks", new MissionObjectives { KillSoldiers = 1 });
        var players = b.Sim.Parts.Player.Teammates.ToArray();
        foreach (var p in players.Skip(1)) OutcomeBattle.Kill(p);
        var enemy = b.Enemy();
        if (lastKillFirst) { OutcomeBattle.Kill(enemy); OutcomeBattle.Kill(players[0]); }
        else { OutcomeBattle.Kill(players[0]); OutcomeBattle.Kill(enemy); }
        // Exactly one flag is set, the one for whichever ending came first.
        Assert.Equal((lastKillFirst, !lastKillFirst), (b.Rules.IsGameWon, b.Rules.IsGameLost));
        Assert.Equal(!lastKillFirst, b.Mission.DidFail);
        Assert.Equal(lastKillFirst ? WinLoseConditionManager.VictoryText : WinLoseConditionManager.NoSoldiersText, b.GameOverText);
    }

    /// <summary>
    /// Without a loss, 3 + 1 gives 4. After three breaches the lives are 0 and the added officer is
    /// ignored, both in the count and in the figures shown.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void Staff_officers_added_after_the_loss_do_not_bring_the_battle_back(bool lost, int expected)
    {
        var b = new OutcomeBattle("First contact");
        if (lost) for (int i = 0; i < 3; i++) b.Breach();
        b.Rules.AddStaffOfficers(1);
        Assert.Equal(expected, b.Rules.Lives);
        Assert.Equal(lost, b.Rules.IsGameLost);
        Assert.Equal(expected, b.Officers.Shown);
    }

    [Fact]
    public void Staff_officers_can_still_be_added_after_a_victory()
    {
        // The first frame passes one wave, so a single forced wave reaches the target of 2.
        var b = new OutcomeBattle("First contact", new MissionObjectives { PassWaves = 2 });
        b.Driver.SpawnWave(true, true);
        Assert.True(b.Rules.IsGameWon);
        b.Rules.AddStaffOfficers(2);
        // Only a loss blocks new officers; after a win 3 + 2 gives 5 and the label follows.
        Assert.Equal(5, b.Rules.Lives);
        Assert.Equal("5 staff officers left", b.Rules._txtLives!.Text);
    }

    [Fact]
    public void The_back_button_asks_for_the_title()
    {
        var b = new OutcomeBattle("First contact");
        var control = new AppControl();
        // Installed before the click, so that the scene request reaches this control and can be
        // read back from it.
        b.World.Context!.Services.Install(control);
        b.KillAllPlayers();
        var button = b.Rules._leaveSceneControlsParent!.GetComponentInChildren<UIButton>()!;
        button.PerformClick();
        Assert.Equal(TitleScene.SceneName, control.SceneRequested);
    }
}
