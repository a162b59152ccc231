/*
 * Plays a mission to one of five states with OutcomeBattle, then opens a separate menu world in
 * the same context and runs the mission report there. The battle world and the menu world share
 * the context's DataManager, so the mission and its index must be stored there before the battle
 * is played. ReportStats is a coroutine that the test steps by hand to see whether the panel
 * opens, what it says and when it ends.
 */
using FenwoldDevelopment.TopDownGame;
using Trenchline.Engine.UI;

namespace Trenchline.Game.Tests.Victory;

public class MissionReportTests
{
    public enum Played { LeftEarly, LostThenTargetsMet, Won, StillRunning, Endless }

    private const string Authored = "authored";

    /// <summary>
    /// The constructor's first frame already passes one wave, so leaving at once reads 1/3, and two
    /// further waves read 3/3 or win.
    /// </summary>
    [Theory]
    [InlineData(Played.LeftEarly, true, "MISSION FAILURE\n\nBetter luck next time commander\n\nPassed 1/3 waves\n")]
    [InlineData(Played.LostThenTargetsMet, true, "MISSION FAILURE\n\nBetter luck next time commander\n\nPassed 3/3 waves\n")]
    [InlineData(Played.Won, true, "MISSION SUCCESS\n\nREWARD\n")]
    [InlineData(Played.StillRunning, false, Authored)]
    [InlineData(Played.Endless, true, Authored)]
    public void The_menu_reports_the_played_mission_once(Played played, bool shown, string text)
    {
        var b = new OutcomeBattle(played == Played.Endless ? "Hold the line" : "First contact", new MissionObjectives { PassWaves = 3 });
        var mission = b.Mission;
        // Taken before the switch because LeftEarly disposes the battle world, while the menu
        // world still has to be created from this context.
        var context = b.World.Context!;
        b.Data.Data.TodaysMissions[0] = mission;
        b.Data.Data.MissionIndex = 0;
        switch (played)
        {
            case Played.LeftEarly: b.World.Dispose(); break;
            case Played.LostThenTargetsMet:
                // the waves behind the game-over screen must not turn a loss into a success
                b.KillAllPlayers();
                mission.HandleWavePassed(); mission.HandleWavePassed();
                break;
            case Played.Won: b.Driver.SpawnWave(true, true); b.Driver.SpawnWave(true, true); break;
            case Played.Endless: b.KillAllPlayers(); break;
        }
        // The reward depends on the mission, so its text is appended here rather than written in
        // the inline data.
        if (played == Played.Won) text += mission.Reward?.ToString() ?? "";

        var menu = context.CreateWorld(2);
        var canvas = UICanvas.CreateScreen(menu, "Menu");
        var panel = canvas.AddChild<UIPanel>("Report");
        var label = panel.AddChild<UIText>("Result", t => t.Text = Authored);
        panel.SceneObject.SetActive(false);
        var report = menu.CreateObject("Report").Add<UIMissionReport>(r => { r._container = panel.SceneObject; r._resultText = label; });

        var routine = report.ReportStats();
        bool waiting = routine.MoveNext();
        Assert.Equal(shown, waiting);
        Assert.Equal(shown, panel.SceneObject.ActiveSelf);
        Assert.Equal(text, label.Text);
        // Showing the report moves the index from 0 to -1; a mission still running keeps its 0.
        Assert.Equal(shown ? -1 : 0, b.Data.Data.MissionIndex);
        if (!shown) return;
        // The routine keeps yielding while the panel is open and finishes only on the step after
        // Close.
        Assert.True(routine.MoveNext());
        report.Close();
        Assert.False(routine.MoveNext());
        menu.Dispose();
    }
}
