/*
 * Checks the construction panel inside a full battle simulation: its buttons against the building
 * catalogue, what can be afforded, when the panel shows, and buying by dragging. The first three
 * tests share a helper that runs the battle briefly and then picks the panel out of the world. The
 * fortification test builds its own battle instead, because it feeds scripted input into the
 * simulation's steps and then reads the works counters and the engineers' targets.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scripting;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Battlefield;

/// <summary>The construction panel of a real battle: its buttons, their state, and buying by dragging.</summary>
public class ConstructionPanelTests
{
    /// <summary>
    /// The battle runs 1.2 s before the panel is looked up; the lookup has to find one, since the
    /// callers use the result without a null check.
    /// </summary>
    private static (FenwoldDevelopment.TopDownGame.Scenes.BattleSimulation Sim, BuyBuilding Panel) Battle()
    {
        var (sim, _) = BattleFixture.Battle();
        sim.Advance(1.2f);
        return (sim, sim.World.FindFirst<BuyBuilding>()!);
    }

    [Fact]
    public void Every_building_has_a_button_with_its_icon_cost_and_tooltip_in_the_catalogues_order()
    {
        var (sim, panel) = Battle();
        var catalogue = sim.World.Context!.Content.All<TopDownEncyclopedia>().Single();
        // Compares the two name sequences element by element, so a missing, extra or swapped
        // button fails.
        Assert.Equal(catalogue.Buildings.Select(b => b.Name), panel.Buttons.Select(b => b.Building!.Name));
        foreach (var b in panel.Buttons)
        {
            Assert.Equal(b.Building!.Icon, b.Icon!.Icon);
            Assert.Equal(b.Building.Name, b.txtName!.Text);
            var root = b.Transform.Parent!.SceneObject;
            Assert.Equal(b.Building.GetTooltip(), root.GetComponent<UITooltip>()!.TooltipText);
            Assert.Equal(b.Building.Cost + " pts", root.GetComponentInChildren<BuildingButtonCost>()!.Label!.Text);
        }
        Assert.True(panel.IsVisible); // the line's riflemen and its engineer can build
    }

    [Fact]
    public void A_button_out_of_reach_at_the_start_becomes_usable_when_points_arrive_and_shows_free_items()
    {
        var (sim, panel) = Battle();
        var nest = panel.Buttons.Single(b => b.Building!.Name == "Machine gun nest");
        sim.Parts.Buy.NumPoints = 2;
        Assert.False(nest.CanAfford);
        // Nothing is stepped between the award and the check, so affordability has to follow the
        // points at once: 2 are too few, 2 + 10 are enough.
        sim.Parts.Buy.AwardPoints(10);
        Assert.True(nest.CanAfford);
        var mine = panel.Buttons.Single(b => b.Building!.Name == "Mine");
        FenwoldDevelopment.TopDownGame.DataManager.Instance(sim.World.Context!).AddFreebies(mine.Building!, 2);
        Assert.True(mine.txtFreebies!.SceneObject.ActiveSelf);
        Assert.Equal("2 left", mine.txtFreebies.Text);
    }

    [Fact]
    public void The_panel_hides_while_no_one_on_the_team_can_build()
    {
        var (sim, panel) = Battle();
        // ToList takes a copy first, so the loop still runs if a death changes the team's list.
        foreach (var s in sim.Parts.Player.Teammates.ToList()) s.Health!.ApplyDamage(1000f, null, null);
        sim.Advance(3f);
        Assert.False(panel.IsVisible);
    }

    [Fact]
    public void A_fortified_battle_drags_its_plan_from_the_panel_and_sends_its_engineers_to_build_it()
    {
        var (sim, _) = BattleFixture.Battle(seed: 11);
        // no random supply drops: an extra wave from a captured crate would call the engineers to fight
        sim.Parts.Orders!.Crates._randomDrops = false;
        var plan = sim.World.Context!.Content.Get<FortificationPlan>("Fortify")!;
        var runner = sim.World.CreateObject("Fortify").Add<FortifyRunner>(r => { r.Plan = plan; r.Buy = sim.Parts.Buy; });
        var player = new InputScriptPlayer(InputScript.Parse("plan", FortifyRunner.Script(plan)), () => (sim.Parts.Player, sim.Parts.Enemy), TextWriter.Null);
        // One input frame per step: it is opened, the script writes its drags into it, and the UI
        // then reads them. With the UI ahead of the script, it would act before the step's input
        // was written.
        sim.BeforeStep = world =>
        {
            world.Input.BeginFrame();
            player.Apply(world, world.Input);
            if (world.Services.TryGet<UISystem>(out var ui)) ui.ProcessInput();
        };
        sim.Advance(12f);
        Assert.Equal(0, player.StepsSkipped);
        var counters = sim.World.Services.Get<WorksCounters>();
        Assert.Equal((17, 15, 2), (counters.Planned, counters.Paid, counters.Free));
        Assert.Equal(2, runner.Engineers.Count);
        // the blueprint just bought carries the handles; the earlier ones do not stand in the way
        Assert.Single(sim.World.FindAll<UnfinishedBuildingBehaviour>(), b => b._moveDraggable != null && !b._moveDraggable.IsDestroyed);
        sim.Advance(30f);
        Assert.True(counters.Trenches > 0);
        // Each living engineer must be heading within 3 m of the unfinished building closest to
        // him. If none is left, his own target is used instead and the distance is 0, which
        // passes.
        Assert.All(runner.Engineers.Where(e => e.IsAlive), e =>
            Assert.True(MathX.GroundDistance(e.targetPosition, sim.World.Services.Get<BuildingManager>().GetClosestUnfinishedBuilding(e.Transform.Position, float.PositiveInfinity, e.team?.nationality)?.Transform.Position ?? e.targetPosition) < 3f));
    }
}
