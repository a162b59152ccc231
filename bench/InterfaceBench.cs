using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace Trenchline.Bench;

/// <summary>
/// The battle interface's own cost: one frame with every panel open right after the points changed (every
/// button refreshed, laid out, hit-tested and drawn, the tooltip following the pointer), against the 16.7 ms
/// budget of a 60 fps frame.
/// </summary>
public sealed class InterfaceBench : IBenchGroup
{
    public string Name => "interface";

    public void Run(BenchReport report)
    {
        var content = GameContent.Load(GameContent.FindFolder("content"));
        if (!content.Ok) throw new InvalidOperationException("content has problems: " + string.Join("; ", content.Problems));
        var context = GameContent.InstallShared(new GameContext(new Log(new ConsoleLogSink { MinimumLevel = LogLevel.Error }), content.Database, Path.GetTempPath(), GameContent.CreateLayers()), contentOk: true);
        var data = DataManager.Instance(context);
        var catalogue = TopDownEncyclopedia.Instance(context);
        // every role and every weapon of the nation has a button: the locked ones through free items
        foreach (var role in catalogue.Roles) data.AddFreebies(role, 1);
        foreach (var weapon in catalogue.Weapons.Where(w => w.IsBuyable)) data.AddFreebies(weapon, 1);
        var sim = BattleSimulation.Create(context, null, 5);
        sim.Advance(0.5f);
        var world = sim.World;
        var ui = world.Services.Get<UISystem>();
        var buying = sim.Parts.Buying!;
        var over = buying.Soldiers.Buttons[0].Button!.ScreenRect.Centre;
        world.Input.MovePointer(over);
        ui.ProcessInput();
        buying.Tooltip.ShowText("Rifleman\nCost: 3", TooltipAlignment.TopLeft);
        var sheet = world.FindFirst<PickedSoldierSheet>()!;
        var first = sim.Parts.Player.Teammates[0];
        sheet.Picked = () => first;

        int points = 10;
        float wobble = 0f;
        double ms = BenchReport.Milliseconds(() =>
        {
            sim.Parts.Buy.NumPoints = points++ % 40;           // the panels refresh every button
            wobble = -wobble + 3f;
            world.Input.MovePointer(over + new Vector2(wobble, 0)); // the tooltip follows the pointer
            ui.ProcessInput();                                  // layout and hit tests
            buying.Tooltip.ShowText("Rifleman\nCost: 3", TooltipAlignment.TopLeft);
            ui.BuildDrawList();                                 // what the window would draw
        }, seconds: 2.0);
        report.Figure("interface.panels-frame", ms, "ms", 1000.0 / 60.0);
        world.Dispose();
    }
}
