using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>What the battle's outcome interface is made of: the labels the rules write and the panel shown once it is decided.</summary>
public sealed record BattleOutcomeWidgets(UIText Lives, UIText Objectives, UIText GameOver, SceneObject LeavePanel);

/// <summary>
/// The battle's outcome interface: the staff officers left, the objectives, the notice across the screen, and the
/// end-of-battle panel with the way back to the title (hidden until the battle is decided).
/// </summary>
public static class BattleOutcomePanel
{
    public const string BackToTitleText = "Back to title";

    public static BattleOutcomeWidgets Add(World world)
    {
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
        back.OnClick.Add(() => { if (world.Context is { } c) AppControl.Instance(c).RequestScene(Scenes.TitleScene.SceneName); });
        leave.SceneObject.SetActive(false);
        return new BattleOutcomeWidgets(lives, objectives, gameOver, leave.SceneObject);
    }
}
