/*
 * Checks that a unit's remembered line of sight never outlives a change in the scene. The single
 * theory builds a shooter at one end, an enemy at z = 10 and usually a wall, asks twice so that
 * the answer is kept, makes one change and asks again. No world step runs between the change and
 * the last question, so a stale answer would show.
 */
using System.Numerics;
using Trenchline.Game.Tests.Abilities;
using Trenchline.Game.Tests.Units;
using static Trenchline.Game.Tests.Firing.FiringWorld;

namespace Trenchline.Game.Tests.Firing;

/// <summary>
/// A unit keeps what it last saw of a target within a step; anything that can change the answer (either end
/// moving, a wall arriving, leaving, changing layer or going) must show in the very next question.
/// </summary>
public class SightTests
{
    public enum Change { WallMovesIn, WallMovesOut, WallChangesLayer, WallDestroyed, WallDisabled, WallAppears, TargetStepsBehindWall, ShooterStepsBehindWall }

    [Theory]
    [InlineData(Change.WallMovesIn, true, false)]
    [InlineData(Change.WallMovesOut, false, true)]
    [InlineData(Change.WallChangesLayer, false, true)]
    [InlineData(Change.WallDestroyed, false, true)]
    [InlineData(Change.WallDisabled, false, true)]
    [InlineData(Change.WallAppears, true, false)]
    [InlineData(Change.TargetStepsBehindWall, true, false)]
    [InlineData(Change.ShooterStepsBehindWall, true, false)]
    public void What_a_unit_saw_is_asked_again_once_something_in_between_changed(Change change, bool before, bool after)
    {
        var (world, _) = SmallWorld.Create();
        var s = MakeShooter(world, Gun());
        var enemy = Enemy(world, new Vector3(0, 0, 10));
        // These four cases start with the wall across the line of sight, so the first answer must
        // be no; the change then takes the wall out of the way.
        bool wallBetween = change is Change.WallMovesOut or Change.WallChangesLayer or Change.WallDestroyed or Change.WallDisabled;
        // Here the wall stays put at x = 6 and one end moves to x = 12. From (12, 0) to (0, 10)
        // the line crosses z = 5 at x = 6, right through the wall.
        bool wallAside = change is Change.TargetStepsBehindWall or Change.ShooterStepsBehindWall;
        var wallAt = wallBetween ? new Vector3(0, -1, 5) : wallAside ? new Vector3(6, -1, 5) : new Vector3(20, -1, 5);
        var wall = change == Change.WallAppears ? null : SmallWorld.Wall(world, wallAt, new Vector3(3, 2, 0.5f), onGrid: false);
        // Settling comes before the first question, so that the kept answer is taken from a scene
        // at rest.
        AbilityWorld.Settle(world);

        Assert.Equal(before, s.Fire.CanSeeTarget(enemy.SceneObject));
        Assert.Equal(before, s.Fire.CanSeeTarget(enemy.SceneObject)); // the kept answer

        switch (change)
        {
            case Change.WallMovesIn: wall!.Transform.Position = new Vector3(0, -1, 5); break;
            case Change.WallMovesOut: wall!.Transform.Position = new Vector3(20, -1, 5); break;
            // A negative layer number means the name was not found, and layer 0 is used instead.
            case Change.WallChangesLayer: wall!.Layer = world.Layers.NameToLayer("Default") is int d and >= 0 ? d : 0; break;
            case Change.WallDestroyed: world.DestroyNow(wall); break;
            case Change.WallDisabled: wall!.SetActive(false); break;
            case Change.WallAppears: SmallWorld.Wall(world, new Vector3(0, -1, 5), new Vector3(3, 2, 0.5f), onGrid: false); break;
            case Change.TargetStepsBehindWall: enemy.Transform.Position = new Vector3(12, 0, 10); break;
            case Change.ShooterStepsBehindWall: s.Actor.Transform.Position = new Vector3(12, 0, 0); break;
        }

        Assert.Equal(after, s.Fire.CanSeeTarget(enemy.SceneObject));
    }
}
