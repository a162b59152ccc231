/*
 * Checks how a side picks and counts its units: closest, most scared, most badly hurt, highest
 * ranked, and what leaving or dying does to the counts. The first tests place hand-built units at
 * chosen spots and register them through SideWith, so distances and values decide the answer. The
 * later ones spawn soldiers by role in a battle from BattleFixture, because roles are looked up in
 * that battle's content. Registration and spawn order matter, as ties go to the first unit met.
 */
using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using static Trenchline.Game.Tests.Units.SmallWorld;

namespace Trenchline.Game.Tests.Units;

public class TeamRegistryTests
{
    private static TopDownPlayerManager SideWith(World world, params TopDownActor[] units)
    {
        var side = Side(world, "Side");
        foreach (var u in units) side.RegisterActor(u);
        return side;
    }

    [Fact]
    public void Ties_go_to_the_first_in_list_order()
    {
        var (world, _) = Create();
        // All three stand exactly 2 m from the origin, so order alone decides: a comes before b in
        // their side, and c wins because its side is first in enemyTeams.
        var a = Soldier(world, "A", new Vector3(2, 0, 0));
        var b = Soldier(world, "B", new Vector3(-2, 0, 0));
        var c = Soldier(world, "C", new Vector3(0, 0, 2));
        var first = SideWith(world, a, b);
        var second = SideWith(world, c);
        var asker = Side(world, "Asker");
        asker.enemyTeams = new[] { second, first };
        Assert.Same(a, first.GetClosestTeammember(Vector3.Zero));
        Assert.Same(c, asker.GetClosestEnemy(Vector3.Zero));
    }

    [Fact]
    public void The_most_scared_is_strictly_in_range_and_below_its_bravery()
    {
        var (world, _) = Create();
        // Has the lowest morale here but stands at exactly 5 m, the range asked for, so it is left
        // out. Calm is in range, but morale equal to bravery does not count as scared.
        var atTheEdge = Soldier(world, "At the edge", new Vector3(5, 0, 0), morale: 1f);
        var calm = Soldier(world, "Calm", new Vector3(1, 0, 0), bravery: 10f, morale: 10f);
        var side = SideWith(world, atTheEdge, calm);
        Assert.Null(side.GetMostScared(Vector3.Zero, 5f));

        var shaken = Soldier(world, "Shaken", new Vector3(0, 0, 4), morale: 9f);
        var worse = Soldier(world, "Worse", new Vector3(0, 0, -4), morale: 8f);
        side.RegisterActor(shaken);
        // Registered after shaken and equally far away, so its lower morale, 8 against 9, is what
        // wins.
        side.RegisterActor(worse);
        Assert.Same(worse.Morale, side.GetMostScared(Vector3.Zero, 5f));
    }

    [Fact]
    public void The_most_badly_hurt_is_a_wounded_soldier_never_a_vehicle()
    {
        var (world, _) = Create();
        var wreck = Vehicle(world, "Wreck", new Vector3(1, 0, 0), health: 20f);
        // With 0 of 0 health it is empty but has lost nothing, so it must not be taken for
        // wounded.
        var unhurtButEmpty = Soldier(world, "No health at all", new Vector3(0, 0, 1), health: 0f);
        var atTheEdge = Soldier(world, "At the edge", new Vector3(5, 0, 0));
        var grazed = Soldier(world, "Grazed", new Vector3(0, 0, -2));
        var side = SideWith(world, wreck, unhurtButEmpty, atTheEdge, grazed);
        // Leaves the wreck 1 of 20 health, far worse off than grazed will be at 8 of 10, so a
        // vehicle that was not filtered out would win below.
        wreck.Health!.ApplyDamage(19f, null);
        atTheEdge.Health!.ApplyDamage(9f, null);
        Assert.Null(side.GetMostBadlyHurtSoldier(Vector3.Zero, 5f));

        grazed.Health!.ApplyDamage(2f, null);
        Assert.Same(grazed.Health, side.GetMostBadlyHurtSoldier(Vector3.Zero, 5f));
    }

    [Fact]
    public void An_empty_side_answers_nothing()
    {
        var (world, _) = Create();
        var side = Side(world, "Empty");
        // The enemy list holds a side without units, so the search has a team to go through and
        // still finds nothing. Lookups give null and counts give 0.
        side.enemyTeams = new[] { Side(world, "Also empty") };
        var role = new SoldierRole();
        Assert.Null(side.GetClosestTeammember(Vector3.Zero));
        Assert.Null(side.GetClosestTeammember(Vector3.Zero, role));
        Assert.Null(side.GetClosestEnemy(Vector3.Zero));
        Assert.Null(side.GetMostBadlyHurtSoldier(Vector3.Zero, 100f));
        Assert.Null(side.GetMostScared(Vector3.Zero, 100f));
        Assert.Null(side.GetHighestRanked());
        Assert.Equal(0, side.GetNumberOfAliveTeammates());
        Assert.Equal(0, side.GetNumSoldiersOfType(role));
        Assert.False(side.HasSoldierWithSkill(new SkillDefinition()));
    }

    // ---- on the real content: soldiers with their character sheets ----

    private static SoldierRole Role(TopDownPlayerManager side, string name) => side.World.Context!.Content.Get<SoldierRole>(name)!;

    [Theory]
    [InlineData(true, true)]   // the player's side keeps the path arrows
    [InlineData(false, false)] // computer-controlled sides hide them
    public void Computer_controlled_sides_hide_the_path_arrows(bool playerSide, bool arrowShown)
    {
        var (sim, _) = BattleFixture.Battle();
        var side = playerSide ? sim.Parts.Player : sim.Parts.Enemy;
        var soldier = side.Spawn(Role(side, "Rifleman"))!.GetComponent<TopDownActor>()!;
        // Soldiers of both sides have the arrow; it is hidden by switching off its object, not by
        // leaving it out.
        Assert.NotNull(soldier.DrawArrow);
        Assert.Equal(arrowShown, soldier.DrawArrow!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_death_lowers_the_counts_by_one_and_is_told_once()
    {
        var (sim, _) = BattleFixture.Battle();
        var side = sim.Parts.Player;
        var rifleman = Role(side, "Rifleman");
        var deaths = new List<TopDownActor>();
        side.OnTeammateDeath.Add((u, _) => deaths.Add(u));
        var a = side.Spawn(rifleman)!.GetComponent<TopDownActor>()!;
        side.Spawn(rifleman);
        Assert.Equal(2, side.GetNumSoldiersOfType(rifleman));
        Assert.Equal(0, side.GetNumSoldiersOfType(Role(side, "Sniper")));

        a.Health!.ApplyDamage(1000f, null);
        Assert.Equal(1, side.GetNumSoldiersOfType(rifleman));
        Assert.Equal(1, side.GetNumberOfAliveTeammates());
        // Comparing the whole list checks both who died and that the event came once.
        Assert.Equal(new[] { a }, deaths);
    }

    [Fact]
    public void Removing_twice_or_dying_after_leaving_changes_nothing()
    {
        var (sim, _) = BattleFixture.Battle();
        var side = sim.Parts.Enemy;
        var rifleman = Role(side, "Rifleman");
        var unit = side.Spawn(rifleman)!.GetComponent<TopDownActor>()!;
        side.Spawn(rifleman);
        int removed = 0, destroyed = 0, deaths = 0;
        side.OnTeammateWasRemoved.Add(() => removed++);
        side.OnActorDestroyed.Add(_ => destroyed++);
        side.OnTeammateDeath.Add((_, _) => deaths++);

        // The first call takes the unit off the side and raises both events. The retreat and the
        // death that follow change nothing, so the death is not reported to this side either.
        side.HandleTeammateReachedTargetZone(unit);
        side.HandleTeammateRetreated(unit);
        unit.Health!.ApplyDamage(1000f, null);
        Assert.Equal((1, 1, 0), (removed, destroyed, deaths));
        Assert.Equal(1, side.GetNumSoldiersOfType(rifleman));
        Assert.Single(side.Teammates);
    }

    [Fact]
    public void The_highest_ranked_ties_to_the_first_met()
    {
        var (sim, _) = BattleFixture.Battle();
        var side = sim.Parts.Player;
        var rifleman = Role(side, "Rifleman");
        var first = side.Spawn(rifleman)!.GetComponent<TopDownCharacterDataBehaviour>()!;
        var second = side.Spawn(rifleman)!.GetComponent<TopDownCharacterDataBehaviour>()!;
        var medic = side.Spawn(Role(side, "Medic"))!.GetComponent<TopDownCharacterDataBehaviour>()!;
        first.Record!.xp = second.Record!.xp = 5;
        medic.Record!.xp = 9;
        Assert.Same(medic, side.GetHighestRanked());
        Assert.Same(first, side.GetHighestRanked(rifleman));
        // Experience counts as it stands at the time of the call, so raising it breaks the tie
        // without registering anyone again.
        second.Record.xp = 6;
        Assert.Same(second, side.GetHighestRanked(rifleman));
        Assert.Null(side.GetHighestRanked(Role(side, "Sniper")));
    }
}
