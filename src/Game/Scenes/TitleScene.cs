/*
 * Builds the title in two steps: first the battlefield, then the two sides, their spawner and the
 * menu over them. The sides are TopDownPlayerManager objects that name each other as enemies, and
 * DemoSceneSpawnManager receives both along with a mission and a spawn rectangle for either side.
 * Positions, templates and camera come from the TitleLayout asset, while nations and the fallback
 * mission come from the encyclopedia when there is one.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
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
    public const string LayoutName = "Title";

    public string Name => SceneName;

    public IEnumerable<float> Build(World world)
    {
        var context = world.Context ?? throw new InvalidOperationException("the title screen needs the game's context");
        var content = context.Content;
        // The encyclopedia is optional: without it the nation list is empty, both sides have a
        // null nationality, and the mission can only come from the layout.
        var catalogue = TopDownEncyclopedia.TryGet(context, out var installed) ? installed : null;
        var layout = content.Get<TitleLayout>(LayoutName)
            ?? throw new InvalidOperationException($"the content has no title layout called \"{LayoutName}\" (content/scenes/title.json)");
        BattleServices.Install(world);
        var templates = TemplateLibrary.Instance(world);
        // Field, and SoldierTemplate further down, are used without a null check;
        // TitleLayout.Validate is what reports them missing.
        new Battlefield(layout.Field!).Build(world, templates, layout.CameraTarget, layout.CameraDistance);
        yield return 0.5f;

        var soldier = templates.Get(layout.SoldierTemplate!.Name);
        var nations = catalogue?.Nations.ToList() ?? new List<Nationality>();
        var leftObj = world.CreateObject("Left side", layout.LeftSide.Position);
        leftObj.Layer = Battlefield.Layer(world, "PlayerSoldiers");
        var left = leftObj.Add<TopDownPlayerManager>(p => { p.spawnPoint = layout.LeftSide.SpawnPoint; p._characterTemplate = soldier; p.nationality = nations.FirstOrDefault(); });
        var rightObj = world.CreateObject("Right side", layout.RightSide.Position);
        rightObj.Layer = Battlefield.Layer(world, "EnemySoldiers");
        // The right side takes the second nation. With one nation in the list both sides share it,
        // and with none both get null.
        var right = rightObj.Add<TopDownPlayerManager>(p => { p.spawnPoint = layout.RightSide.SpawnPoint; p._characterTemplate = soldier; p.nationality = nations.Skip(1).FirstOrDefault() ?? nations.FirstOrDefault(); });
        // The sides refer to each other, so the links can only be set once both exist.
        left.enemyTeams = new[] { right };
        right.enemyTeams = new[] { left };

        var spawner = world.CreateObject("Skirmish");
        spawner.Add<DemoSceneSpawnManager>(d =>
        {
            // The layout's own mission wins over the catalogue's default; with neither, this is
            // null.
            d._demoMission = layout.Mission ?? catalogue?.DefaultMission;
            d._leftSideManager = left;
            d._rightSideManager = right;
            d._leftSideSpawnRectangle = layout.LeftSide.SpawnArea;
            d._rightSideSpawnRectangle = layout.RightSide.SpawnArea;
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
        // The button carries no handler of its own here; MainMenu ties it to the battle scene by
        // name.
        UI.MainMenu.LoadOnClick(world, play, BattleScene.SceneName);
        ui.AddChild<UIText>("Hint", t =>
        {
            t.Place(UIAnchor.BottomLeft, new Vector2(30, -30), new Vector2(1200, 40));
            t.Text = "Esc quits  |  F3 frame statistics  |  F4 debug view"; t.FontSize = 24; t.Wrap = false;
            t.Colour = new Rgba(0.9f, 0.9f, 0.82f);
        });
        // The menu and the quit prompt are added after the title's own canvas, within the same
        // build step.
        UI.MainMenu.Add(world);
        UI.MainMenu.QuitPrompt(world);
        yield return 1f;
    }
}
