using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// How a battle ends: the staff officers behind the line, the rear zone where enemies that get through
/// cost one, the victory and defeat rules, their labels, and the end-of-battle panel with the way back
/// to the title.
/// </summary>
public static class BattleOutcomeSetup
{
    public const string BackToTitleText = "Back to title";

    /// <summary>Adds it all once; a second call returns the rules already there.</summary>
    public static WinLoseConditionManager Add(World world, BattleScene.Parts parts)
    {
        if (parts.Driver.GetComponent<WinLoseConditionManager>() is { } existing) return existing;
        var hud = UICanvas.CreateScreen(world, "Battle outcome", 10);
        var lives = hud.AddChild<UIText>("Staff officers", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(28, 90), new Vector2(520, 44));
            t.FontSize = 30; t.Bold = true; t.Wrap = false;
        });
        var objectives = hud.AddChild<UIText>("Objectives", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(28, 140), new Vector2(560, 140));
            t.FontSize = 26;
        });
        var notice = hud.AddChild<UIText>("Notice", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 150), new Vector2(900, 100));
            t.FontSize = 36; t.Bold = true; t.Align = HorizontalAlign.Center;
        });
        notice.SceneObject.SetActive(false);
        hud.SceneObject.Add<BattleNotice>(n => n.Label = notice);

        // the panel for leaving the battle, shown once it is decided
        var leave = hud.AddChild<UIPanel>("End of battle", p => { p.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(980, 440)); p.Colour = new Rgba(0.07f, 0.07f, 0.06f, 0.9f); });
        var gameOver = leave.AddChild<UIText>("Outcome", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 30), new Vector2(920, 280));
            t.FontSize = 36; t.Bold = true; t.Align = HorizontalAlign.Center;
        });
        var back = leave.AddChild<UIButton>("Back to title", b => b.Place(UIAnchor.Bottom, new Vector2(0, -30), new Vector2(340, 76)));
        back.AddChild<UIText>("Label", t =>
        {
            t.Stretch(); t.Text = BackToTitleText; t.FontSize = 32; t.Bold = true;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false;
        });
        back.OnClick.Add(() => { if (world.Context is { } c) AppControl.Instance(c).RequestScene(TitleScene.SceneName); });
        leave.SceneObject.SetActive(false);

        var manager = parts.Driver.SceneObject.Add<WinLoseConditionManager>(m =>
        {
            m._playerManager = parts.Player;
            m._enemyManager = parts.Enemy;
            m._txtLives = lives;
            m._txtObjectives = objectives;
            m._txtGameOver = gameOver;
            m._uiControlsParent = BattleControls(world);
            m._leaveSceneControlsParent = leave.SceneObject;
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
