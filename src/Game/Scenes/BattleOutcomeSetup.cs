using System.Numerics;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// How a battle ends: the staff officers behind the line, the rear zone where enemies that get through
/// cost one, and the victory and defeat rules, wired to the outcome interface.
/// </summary>
public static class BattleOutcomeSetup
{
    /// <summary>Adds it all once; a second call returns the rules already there.</summary>
    public static WinLoseConditionManager Add(World world, BattleScene.Parts parts)
    {
        if (parts.Driver.GetComponent<WinLoseConditionManager>() is { } existing) return existing;
        var ui = BattleOutcomePanel.Add(world);

        var manager = parts.Driver.SceneObject.Add<WinLoseConditionManager>(m =>
        {
            m._playerManager = parts.Player;
            m._enemyManager = parts.Enemy;
            m._txtLives = ui.Lives;
            m._txtObjectives = ui.Objectives;
            m._txtGameOver = ui.GameOver;
            m._uiControlsParent = BattleControls(world);
            m._leaveSceneControlsParent = ui.LeavePanel;
        });

        // every enemy the rear zone takes off the field costs a staff officer
        parts.GoalZone.LostStaffOfficer.Add(manager.HandleLostStaffOfficer);

        var nation = parts.Player.nationality?.Name?.ToLowerInvariant() ?? "american";
        string body = KnownAssets.BodyNations.Contains(nation) ? $"body.{nation}.officer" : "body.american.officer";
        var layout = parts.Layout;
        var templates = TemplateLibrary.Instance(world);
        var line = world.CreateObject("Staff officers", layout.StaffOfficersPosition, MathX.LookRotation(Vector3.UnitZ)).Add<StaffOfficerLine>(l =>
        {
            l.PerRow = layout.StaffOfficersPerRow;
            l.Spacing = layout.StaffOfficerSpacing;
            l.RowSpacing = layout.StaffOfficerRowSpacing;
            l.FigureTemplate = templates.Get(layout.StaffOfficerTemplate!.Name);
            l.GroundHeight = parts.Field.Relief;
            // the officers wear the player's nation's uniform
            l.BuildFigure = figure =>
            {
                if (figure.GetComponentInChildren<ShapeRenderer>() is { } renderer) UnitModels.TryBuild(body, renderer);
            };
        });
        manager.OnLivesChanged.Add(line.Show);
        line.Show(manager.Lives);
        return manager;
    }

    /// <summary>The battle's own interface (wave meter, points), hidden when the battle ends.</summary>
    private static SceneObject? BattleControls(World world)
    {
        var canvases = new List<UICanvas>();
        world.GetActive(canvases);
        return canvases.FirstOrDefault(c => c.Name == "Battle interface")?.SceneObject;
    }
}
