/*
 * Builds the battle and the title scene as the game does and checks their make-up and their course
 * over time. The battle tests get a simulation from BattleFixture, advance it and inspect its
 * parts: the two sides, the field, the driver, the goal zone and the interface texts. Scene
 * changes are not carried out here; the tests install an AppControl and read the request left in
 * it. The second class uses the same battle to check which abilities soldiers have by their role.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.Scenes;

public class BattleSceneTests
{
    [Fact]
    public void The_battle_is_assembled_with_its_sides_lanes_and_interface()
    {
        var (sim, log) = BattleFixture.Battle();
        var world = sim.World;
        var p = sim.Parts;
        // Assert.Single returns the only element, so each side must have exactly one enemy team
        // and it must be the other side.
        Assert.Same(p.Enemy, Assert.Single(p.Player.enemyTeams));
        Assert.Same(p.Player, Assert.Single(p.Enemy.enemyTeams));
        Assert.Equal(Controls.PlayerControlled, p.Player.Controls1);
        Assert.Equal(Controls.AiControlled, p.Enemy.Controls1);
        foreach (var layer in new[] { "Ground", "PlayerSoldiers", "EnemySoldiers", "Vehicles", "Projectiles", "Buildings", "Zones" })
            Assert.True(world.Layers.NameToLayer(layer) >= 0, layer);
        Assert.Equal("American", p.Player.nationality?.Name);
        Assert.Equal("German", p.Enemy.nationality?.Name);

        sim.Advance(1f);
        // the starting soldiers stand in the trench along the line, down in its pit; the first wave walks down its lanes
        Assert.Equal(p.Driver.Mission!.MissionDefinition!.StartingSoldiers.Count, p.Player.Teammates.Count);
        Assert.All(p.Player.Teammates, s => Assert.InRange(s.Transform.Position.Z, p.Field.PlayerLineZ - 0.5f, p.Field.PlayerLineZ + 0.5f));
        Assert.All(p.Player.Teammates, s => Assert.True(s.Transform.Position.Y < -1f, $"{s.Name} stands at {s.Transform.Position.Y} m, not in the pit"));
        Assert.Equal(1, p.Driver.Wave);
        Assert.NotEmpty(p.Enemy.Teammates);
        foreach (var enemy in p.Enemy.Teammates)
        {
            Assert.InRange(enemy.Transform.Position.X - enemy.AssaultTarget.X, -0.5f, 0.5f); // its own lane, give or take a grid cell
            Assert.True(enemy.AssaultTarget.Z < p.Field.GoalZoneZ, "every lane ends inside the goal zone");
        }
        var texts = world.FindAll<UIText>();
        Assert.Contains(texts, t => t.Text == "1 waves");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Enemies_that_reach_the_rear_are_removed_once()
    {
        var (sim, _) = BattleFixture.Battle(seed: 4);
        sim.Advance(1f);
        int created = sim.Created("enemy");
        // the defenders shoot back from their trench and hold the first waves; later waves get through
        for (int i = 0; i < 60 && sim.Parts.GoalZone.UnitsReached == 0; i++) sim.Advance(10f);
        Assert.True(sim.Parts.GoalZone.UnitsReached > 0, "enemies cross the field within 600 s");
        // Everyone who reached the rear must be off the team list. With 12 created and 2 through,
        // at most 10 may remain; the fallen can make it fewer, so this is an upper bound and not
        // an equality.
        Assert.True(sim.Parts.Enemy.Teammates.Count <= sim.Created("enemy") - sim.Parts.GoalZone.UnitsReached);
        Assert.True(created > 0);
    }

    [Fact]
    public void The_title_skirmish_sends_soldiers_of_both_sides_at_each_other()
    {
        var (context, _) = BattleFixture.Context();
        // The control has to be in the services before the click on Play, since the scene request
        // is read back from this same service.
        context.Services.Install(new AppControl());
        var world = context.CreateWorld(5);
        // Build hands back a sequence, and the empty loop runs it to its end so that the scene is
        // complete before the first step.
        foreach (var _ in new TitleScene().Build(world)) { }
        world.StepSeconds(30f, 1f / 30f);
        var sides = world.FindAll<TopDownPlayerManager>();
        Assert.Equal(2, sides.Count);
        Assert.True(world.FindFirst<DemoSceneSpawnManager>()!.WavesSpawned >= 4);
        Assert.All(sides, s => Assert.NotEmpty(s.Teammates));

        var play = world.FindAll<UIButton>().Single(b => b.Name == "Play");
        // The click is raised directly on the button, so this checks what Play does and not
        // whether the pointer reaches it.
        play.OnClick.Invoke();
        Assert.Equal(BattleScene.SceneName, context.Services.Get<AppControl>().SceneRequested);
    }

    [Fact]
    public void Escape_in_a_battle_asks_for_the_title_screen()
    {
        var (sim, _) = BattleFixture.Battle();
        var control = new AppControl();
        sim.World.Context!.Services.Install(control);
        // A short run without the key shows that nothing asks for another scene by itself, so the
        // request below must come from Escape.
        sim.Advance(0.1f);
        Assert.Null(control.SceneRequested);
        // A new input frame is begun before the key goes down, and the single step after it has to
        // notice the press.
        sim.World.Input.BeginFrame();
        sim.World.Input.SetKey(Trenchline.Engine.Input.Key.Escape, true);
        sim.World.Step(BattleSimulation.Step);
        Assert.Equal(TitleScene.SceneName, control.TakeSceneRequest());
        Assert.False(control.QuitRequested);
    }

    [Fact]
    public void The_same_seed_gives_the_same_summary()
    {
        // Each call builds its own battle and shares nothing with the other but the seed. Any draw
        // from outside the seeded source could make the two summaries differ after 120 s.
        static List<string> Run()
        {
            var (sim, _) = BattleFixture.Battle(seed: 9);
            sim.Advance(120f);
            return sim.SummaryLines().ToList();
        }
        Assert.Equal(Run(), Run());
    }
}

public class BattleSoldierAbilityTests
{
    [Fact]
    public void Roles_bring_the_abilities_their_skills_allow()
    {
        var (sim, _) = BattleFixture.Battle();
        sim.Advance(0.2f);
        var player = sim.Parts.Player;
        // Takes the first teammate with the role and throws if there is none, so the starting
        // soldiers must include a medic, a rifleman and an engineer.
        TopDownActor Of(string role) => player.Teammates.First(u => u.GetComponent<TopDownCharacterDataBehaviour>()!.Role!.Name == role);
        Assert.True(Of("Medic").CanHeal);
        Assert.False(Of("Rifleman").CanHeal);
        Assert.True(Of("Engineer").CanBuild);
        Assert.All(player.Teammates, u => Assert.True(u.CanAttack, u.Name));
        // The officer is spawned here for the morale check, and the short advance gives his
        // components time to start before the ability is read.
        var officer = player.Spawn(sim.World.Context!.Content.Get<SoldierRole>("Officer")!)!.GetComponent<TopDownActor>()!;
        sim.Advance(0.1f);
        Assert.True(officer.CanBoostMorale);
        Assert.False(Of("Rifleman").CanBoostMorale);
    }
}
