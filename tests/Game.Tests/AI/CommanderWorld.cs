using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Game.Tests.Battle;
using Trenchline.Game.Tests.Battlefield;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.AI;

/// <summary>
/// A flat 40 m x 90 m field (z from -45 to 45, the enemy's third beyond z 15) with the two sides, the enemy commander
/// on the enemy side's object and the content's blueprints. Engineers are plain soldiers with a character sheet of
/// the engineer role and no behaviour tree, so nothing builds unless a test does the work.
/// </summary>
public sealed class CommanderWorld
{
    public WorksWorld Works { get; }
    public World World => Works.World;
    public TopDownPlayerManager Player { get; }
    public TopDownPlayerManager Enemy { get; }
    public EnemyUnitAi Commander { get; }
    public SoldierRole Engineer { get; } = TestContent.Load().Database.Get<SoldierRole>("Engineer")!;
    public Nationality EnemyNation { get; } = TestContent.Load().Database.Get<Nationality>("German")!;

    public CommanderWorld(int seed = 1, bool withSandbags = true)
    {
        Works = new WorksWorld(width: 40f, length: 90f, seed: seed);
        Player = SmallWorld.Side(World, "Player side");
        Player.nationality = Works.Nation;
        Enemy = SmallWorld.Side(World, "Enemy side", Controls.AiControlled);
        Enemy.nationality = EnemyNation;
        Player.enemyTeams = new[] { Enemy };
        Enemy.enemyTeams = new[] { Player };
        var templates = Works.Templates;
        Commander = Enemy.SceneObject.Add<EnemyUnitAi>(c =>
        {
            c._playArea = new AxisAlignedRectangle(new Vector3(-20, 0, -45), new Vector3(20, 0, 45));
            c._sandbagsBlueprint = withSandbags ? templates.Get("building.sandbags.enemy.unfinished") : null;
            c._timedExplosivesBlueprint = templates.Get("building.timed_charge.unfinished");
            c._buildRoles = new[] { Engineer };
            c._buildingTypesToBlowUp = new[] { WorksWorld.Definition("Sandbags"), WorksWorld.Definition("Machine gun nest") };
        });
    }

    /// <summary>An enemy engineer registered on the enemy side, standing still.</summary>
    public TopDownSoldierActor AddEngineer(Vector3 at)
    {
        var soldier = SmallWorld.Soldier(World, "Pionier", at);
        soldier.SceneObject.Add<TopDownCharacterDataBehaviour>(s =>
            s.CharacterData = new CharacterData { characterInstance = new CharacterInstance(Engineer, EnemyNation, World.Random), level = 1 });
        Enemy.RegisterSoldier(soldier);
        return soldier;
    }

    public static void Kill(TopDownActor unit) => unit.Health!.ApplyDamage(1000f, null);

    /// <summary>A finished sandbag wall of the player's nation.</summary>
    public CoverBehaviour PlayerSandbags(Vector3 at) => Works.Finished<CoverBehaviour>("Sandbags", at);

    public IEnumerable<UnfinishedBuildingBehaviour> Charges => Commander.PlannedBuildings.Where(b => b.Definition?.Name == "Timed charge");
    public IEnumerable<UnfinishedBuildingBehaviour> SandbagBlueprints => Commander.PlannedBuildings.Where(b => b.Definition?.Name == "Sandbags");

    public void Seconds(float seconds) => Works.Step((int)MathF.Round(seconds / SmallWorld.Dt));
}
