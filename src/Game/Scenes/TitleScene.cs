using System.Numerics;
using FenwoldTools;
using Trenchline.Engine;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Input;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// The title screen: the game's name and a "Play" button over a skirmish of two computer-controlled
/// sides walking at each other across the field.
/// </summary>
public sealed class TitleScene : IScene
{
    public const string SceneName = "title";
    public const string MenuMission = "Menu skirmish";

    public string Name => SceneName;

    public IEnumerable<float> Build(World world)
    {
        var context = world.Context ?? throw new InvalidOperationException("the title screen needs the game's context");
        var content = context.Content;
        var catalogue = TopDownEncyclopedia.Of(context);
        Battlefield.Build(world, new Vector3(0, 0, -4f), 40f);
        yield return 0.5f;

        var soldier = UnitTemplates.Soldier(world, content);
        var nations = catalogue?.Nations.ToList() ?? new List<Nationality>();
        var leftObj = world.CreateObject("Left side", new Vector3(0, 0, -30));
        leftObj.Layer = Battlefield.Layer(world, "PlayerSoldiers");
        var left = leftObj.Add<TopDownPlayerManager>(p => { p.spawnPoint = leftObj.Transform.Position; p._characterTemplate = soldier; p.nationality = nations.FirstOrDefault(); });
        var rightObj = world.CreateObject("Right side", new Vector3(0, 0, 26));
        rightObj.Layer = Battlefield.Layer(world, "EnemySoldiers");
        var right = rightObj.Add<TopDownPlayerManager>(p => { p.spawnPoint = rightObj.Transform.Position; p._characterTemplate = soldier; p.nationality = nations.Skip(1).FirstOrDefault() ?? nations.FirstOrDefault(); });
        left.enemyTeams = new[] { right };
        right.enemyTeams = new[] { left };

        var spawner = world.CreateObject("Skirmish");
        spawner.Add<DemoSceneSpawnManager>(d =>
        {
            d._demoMission = catalogue?.GetMission(MenuMission) ?? catalogue?.DefaultMission;
            d._leftSideManager = left;
            d._rightSideManager = right;
            // the sides face each other across the field: each soldier keeps his x and heads for the other side's z
            d._leftSideSpawnRectangle = new AxisAlignedRectangle(new Vector3(-26, 0, -34), new Vector3(26, 0, -26));
            d._rightSideSpawnRectangle = new AxisAlignedRectangle(new Vector3(-26, 0, 22), new Vector3(26, 0, 30));
        });

        var ui = UICanvas.CreateScreen(world, "Title interface");
        ui.AddChild<UIText>("Title", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 90), new Vector2(1200, 140));
            t.Text = "TRENCHLINE"; t.FontSize = 120; t.Bold = true; t.Align = HorizontalAlign.Center; t.Wrap = false;
            t.Colour = new Rgba(0.95f, 0.86f, 0.6f); t.Effect = TextEffect.Outline; t.EffectSize = 4;
        });
        ui.AddChild<UIText>("Subtitle", t =>
        {
            t.Place(UIAnchor.Top, new Vector2(0, 230), new Vector2(1200, 50));
            t.Text = "Hold the line against wave after wave."; t.FontSize = 36; t.Align = HorizontalAlign.Center; t.Wrap = false;
        });
        var play = ui.AddChild<UIButton>("Play", b => { b.Place(UIAnchor.Bottom, new Vector2(0, -150), new Vector2(360, 110)); b.CornerRadius = 16; });
        play.AddChild<UIText>("Label", t =>
        {
            t.Stretch(); t.Text = "Play"; t.FontSize = 56; t.Bold = true;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false;
        });
        play.OnClick.Add(() => context.Services.Get<AppControl>()?.RequestScene(BattleScene.SceneName));
        ui.AddChild<UIText>("Hint", t =>
        {
            t.Place(UIAnchor.BottomLeft, new Vector2(30, -30), new Vector2(1200, 40));
            t.Text = "Esc quits  |  F3 frame statistics  |  F4 debug view"; t.FontSize = 24; t.Wrap = false;
            t.Colour = new Rgba(0.9f, 0.9f, 0.82f);
        });
        UI.MainMenu.Add(world);
        world.CreateObject("Controls").AddComponent<QuitOnEscape>();
        yield return 1f;
    }
}
