using System.Numerics;
using FenwoldTools;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// The field both the battle and the title's skirmish are fought on (kind "battlefield"): its size, the
/// ground, the player's line, where the rear begins, and the scenery dressing it.
/// </summary>
public sealed class BattlefieldLayout : ContentAsset
{
    public float Width = 60f, Depth = 100f;

    /// <summary>The player's trench line across the field.</summary>
    public float PlayerLineZ = -30f;

    /// <summary>Enemies that walk past this line have reached the rear.</summary>
    public float GoalZoneZ = -44f;

    /// <summary>Height range of the ground: the level field lies <see cref="PitDepth"/> above its bottom, so trenches can be dug below it.</summary>
    public float GroundDepth = 4f;

    /// <summary>How far the level field stands above the lowest level: the depth of a trench's pit (1 to 2.5 m).</summary>
    public float PitDepth = 1.4f;

    /// <summary>Side of a trench tile (at least 1 m: tiles are keyed by whole metres).</summary>
    public float TrenchTileWidth = 1f;

    /// <summary>The ground runs on this far past the playing field so the view never shows its edge.</summary>
    public float GroundMargin = 35f;

    public int TerrainResolution = 97;

    /// <summary>Height of the low swells, and how far from the player's line they fade out so the trench stays level.</summary>
    public float ReliefScale = 0.7f, ReliefFlatDistance = 8f;

    public Rgba LowColour = new(0.36f, 0.33f, 0.21f), HighColour = new(0.44f, 0.47f, 0.27f);
    public float NavigationCellSize = 0.5f, NavigationAgentRadius = 0.4f, NavigationMaxSlope = 35f;
    public Vector3 SunDirection = new(-0.35f, -1f, 0.45f);
    public float CameraMinDistance = 12f, CameraMaxDistance = 95f, CameraPitch = 54f;

    public SceneryLayout Scenery = new();

    public float HalfWidth => Width / 2f;
    public float HalfDepth => Depth / 2f;

    public override void Validate(ContentReport report)
    {
        report.Check(Width > 0 && Depth > 0, nameof(Width), "the field needs a positive size");
        report.Check(GroundDepth > 0, nameof(GroundDepth), "must be positive");
        report.Check(PitDepth is >= 1f and <= 2.5f, nameof(PitDepth), "a trench's pit is from 1 to 2.5 m deep");
        report.Check(PitDepth - ReliefScale >= 1f && PitDepth + ReliefScale <= 2.5f, nameof(ReliefScale),
            "the swells must leave every pit from 1 to 2.5 m deep (PitDepth ± ReliefScale)");
        report.Check(PitDepth + ReliefScale <= GroundDepth, nameof(GroundDepth), "the swells must fit in the ground's height range above the pits");
        report.Check(TrenchTileWidth >= 1f, nameof(TrenchTileWidth), "trench tiles are at least 1 m: narrower ones share keys with their neighbours");
        report.Check(GroundMargin >= 0, nameof(GroundMargin), "cannot be negative");
        report.Check(TerrainResolution is >= 2 and <= 1025, nameof(TerrainResolution), "must be from 2 to 1025 samples a side");
        report.Check(ReliefFlatDistance > 0, nameof(ReliefFlatDistance), "must be positive");
        report.Check(NavigationCellSize is > 0.05f and <= 10f, nameof(NavigationCellSize), "must be from 0.05 to 10 m");
        report.Check(NavigationAgentRadius >= 0, nameof(NavigationAgentRadius), "cannot be negative");
        report.Check(NavigationMaxSlope is > 0 and < 90, nameof(NavigationMaxSlope), "must be between 0 and 90 degrees");
        report.Check(SunDirection.LengthSquared() > 0, nameof(SunDirection), "needs a direction");
        report.Check(CameraMinDistance > 0 && CameraMaxDistance >= CameraMinDistance, nameof(CameraMaxDistance), "needs 0 < CameraMinDistance <= CameraMaxDistance");
        report.Check(PlayerLineZ > -HalfDepth && PlayerLineZ < HalfDepth && GoalZoneZ > -HalfDepth && GoalZoneZ < PlayerLineZ, nameof(GoalZoneZ),
            "the rear (GoalZoneZ) lies behind the player's line, and both on the field");
        Scenery.Validate(report);
    }
}

/// <summary>The dressing of the field: ruins and rocks that block the way, trees, shell holes and scrub.</summary>
public sealed class SceneryLayout
{
    /// <summary>Obstacles, alternating between the two templates: their places, each sized and turned at random.</summary>
    public List<Vector3> ObstacleSpots = new();
    public TemplateAsset? RuinTemplate, RocksTemplate;
    public Vector3 ObstacleSizeMin = new(2.5f, 1.2f, 1.5f), ObstacleSizeMax = new(5f, 2.4f, 3f);

    public int ShellHoles = 14;
    public float ShellHoleSizeMin = 2.5f, ShellHoleSizeMax = 5.5f;
    /// <summary>Shell holes lie in front of the line, this far from it and from the far edge.</summary>
    public float ShellHoleMargin = 6f;

    public int Scrub = 46;
    public float ScrubHeightMin = 0.5f, ScrubHeightMax = 1.3f;
    public Rgba Leaf = new(0.33f, 0.38f, 0.2f), DryLeaf = new(0.45f, 0.42f, 0.25f), Stone = new(0.5f, 0.48f, 0.44f);

    /// <summary>Trees (a template that shells can fell to a stump) and where they stand, each turned at random.</summary>
    public TemplateAsset? TreeTemplate;
    public List<Vector3> TreeSpots = new();

    internal void Validate(ContentReport report)
    {
        report.Check(ObstacleSpots.Count == 0 || (RuinTemplate is not null && RocksTemplate is not null), "Scenery.RuinTemplate", "obstacles need both templates");
        report.Check(ObstacleSizeMin.X > 0 && ObstacleSizeMin.Y > 0 && ObstacleSizeMin.Z > 0
            && ObstacleSizeMax.X >= ObstacleSizeMin.X && ObstacleSizeMax.Y >= ObstacleSizeMin.Y && ObstacleSizeMax.Z >= ObstacleSizeMin.Z,
            "Scenery.ObstacleSizeMax", "sizes are positive and the maximum is not below the minimum");
        report.Check(ShellHoles is >= 0 and <= 500 && Scrub is >= 0 and <= 2000, "Scenery.ShellHoles", "counts run from 0 to a few hundred");
        report.Check(TreeSpots.Count == 0 || TreeTemplate is not null, "Scenery.TreeTemplate", "trees need their template");
        report.Check(ShellHoleSizeMax >= ShellHoleSizeMin && ShellHoleSizeMin > 0, "Scenery.ShellHoleSizeMax", "sizes are positive and the maximum is not below the minimum");
        report.Check(ScrubHeightMax >= ScrubHeightMin && ScrubHeightMin > 0, "Scenery.ScrubHeightMax", "heights are positive and the maximum is not below the minimum");
    }
}

/// <summary>The caps of the soldier panel and the building the mines upgrade gives free.</summary>
public sealed class SoldierPanelLayout
{
    /// <summary>The team cap before the camp's administration and the officer's bonus.</summary>
    public int MaxNumSoldiersBase = 8;
    public SoldierRole? OfficerRole;
    public List<RoleCap> MaxOfSoldierType = new();
    public BuildingDefinition? MineFreebieType;

    internal void Validate(ContentReport report)
    {
        report.Check(MaxNumSoldiersBase is >= 1 and <= 100, "SoldierPanel.MaxNumSoldiersBase", "must be from 1 to 100");
        for (int i = 0; i < MaxOfSoldierType.Count; i++)
            report.Check(MaxOfSoldierType[i].Role is not null && MaxOfSoldierType[i].Num >= 0, $"SoldierPanel.MaxOfSoldierType[{i}]", "a cap names a role and is 0 or more");
    }
}

public sealed class RoleCap
{
    public SoldierRole? Role;
    public int Num;
}

/// <summary>One side's registry: where it stands and where its soldiers appear.</summary>
public sealed class SideLayout
{
    public Vector3 Position;
    /// <summary>Where the side's soldiers spawn (for the enemy: the wave driver's spawn point).</summary>
    public Vector3 SpawnPoint;
    public AxisAlignedRectangle SpawnArea = new();
}

/// <summary>The battle (kind "battle"): the field, the camera, both sides, the wave spawn strip, the rear zone and the staff officers.</summary>
public sealed class BattleLayout : ContentAsset
{
    public BattlefieldLayout? Field;
    public TemplateAsset? SoldierTemplate, VehicleTemplate, StaffOfficerTemplate;
    public Vector3 CameraTarget = new(0, 0, -22f);
    public float CameraDistance = 44f;

    public SideLayout PlayerSide = new();

    /// <summary>The enemy registry stands so that the end of every lane (30 m behind it) lies inside the rear zone.</summary>
    public SideLayout EnemySide = new();

    /// <summary>Where the waves appear.</summary>
    public AxisAlignedRectangle EnemySpawnArea = new();

    /// <summary>The rear zone: every enemy that gets in costs a staff officer.</summary>
    public Vector3 GoalZoneCentre, GoalZoneSize;

    /// <summary>Where the player's soldiers are pulled back to: they leave the field and their recruit comes back.</summary>
    public Vector3 PullBackZoneCentre, PullBackZoneSize;

    public SoldierPanelLayout SoldierPanel = new();

    /// <summary>The order bar, the artillery it calls and the supply drops.</summary>
    public OrderBarLayout Orders = new();
    public ArtilleryLayout Artillery = new();
    public SuppliesLayout Supplies = new();

    /// <summary>The enemy's engineers' commander (none: the enemy builds nothing of its own).</summary>
    public EnemyCommanderLayout? EnemyCommander;

    /// <summary>The distant battle heard behind the field (none: silence).</summary>
    public TemplateAsset? AmbienceTemplate;

    /// <summary>Where move arrows may end: the field, a little inside its edges.</summary>
    public AxisAlignedRectangle ArrowArea = new();

    public Vector3 StaffOfficersPosition = new(0, 0, -47f);
    public int StaffOfficersPerRow = 8;
    public float StaffOfficerSpacing = 1.6f, StaffOfficerRowSpacing = 1.8f;

    /// <summary>Where the extra enemies of a drawing load test (--crowd) stand at the start.</summary>
    public AxisAlignedRectangle CrowdArea = new();
    /// <summary>One of that crowd in so many is a vehicle (0: none).</summary>
    public int CrowdVehicleEvery = 20;

    /// <summary>The player's trench along the field's line, dug at the start and manned by the starting soldiers.</summary>
    public TrenchLineLayout TrenchLine = new();

    /// <summary>The skill a soldier needs for the construction panel to show.</summary>
    public FenwoldTools.RpgStats.SkillDefinition? BuildingSkill;

    /// <summary>Projectiles made while the battle loads, so that the shots of a big fight come from the pool.</summary>
    public List<PoolReserve> PoolReserves = new();

    /// <summary>Particle stores made while the battle loads, by length (an effect's particle limit), for the blood and smoke of a big fight.</summary>
    public List<ParticleStoreReserve> ParticleStoreReserves = new();

    public override void Validate(ContentReport report)
    {
        report.Check(Field is not null, nameof(Field), "a battle needs its battlefield");
        report.Check(SoldierTemplate is not null, nameof(SoldierTemplate), "a battle needs a soldier template");
        report.Check(VehicleTemplate is not null, nameof(VehicleTemplate), "a battle needs a vehicle template");
        report.Check(StaffOfficerTemplate is not null, nameof(StaffOfficerTemplate), "a battle needs a staff-officer template");
        report.Check(CameraDistance > 0, nameof(CameraDistance), "must be positive");
        report.Check(GoalZoneSize.X > 0 && GoalZoneSize.Y > 0 && GoalZoneSize.Z > 0, nameof(GoalZoneSize), "the rear zone needs a positive size");
        report.Check(StaffOfficersPerRow >= 1, nameof(StaffOfficersPerRow), "at least one a row");
        report.Check(PullBackZoneSize.X > 0 && PullBackZoneSize.Y > 0 && PullBackZoneSize.Z > 0, nameof(PullBackZoneSize), "the pull-back zone needs a positive size");
        SoldierPanel.Validate(report);
        Orders.Validate(report, nameof(Orders));
        Artillery.Validate(report, nameof(Artillery));
        Supplies.Validate(report, nameof(Supplies));
        EnemyCommander?.Validate(report, nameof(EnemyCommander));
        report.Check(ArrowArea.MaxX > ArrowArea.MinX && ArrowArea.MaxZ > ArrowArea.MinZ, nameof(ArrowArea), "move arrows need an area to end in");
        if (Field is not null)
            report.Check(EnemySide.Position.Z - 30f < GoalZoneCentre.Z + GoalZoneSize.Z / 2f, "EnemySide.Position", "the lanes (30 m behind the enemy registry) must end inside the rear zone");
        TrenchLine.Validate(report, Field);
        report.Check(CrowdVehicleEvery >= 0, nameof(CrowdVehicleEvery), "0 (no vehicles) or more");
        for (int i = 0; i < PoolReserves.Count; i++)
        {
            var r = PoolReserves[i];
            report.Check(r is not null && r.Template is not null, $"{nameof(PoolReserves)}[{i}]", "a reserve names its template");
            report.Check(r is null || r.Count is >= 0 and <= PoolReserve.MaxCount, $"{nameof(PoolReserves)}[{i}]", $"from 0 to {PoolReserve.MaxCount} copies");
        }
        for (int i = 0; i < ParticleStoreReserves.Count; i++)
        {
            var r = ParticleStoreReserves[i];
            report.Check(r is not null && r.Particles is >= 1 and <= 4096 && r.Count is >= 0 and <= PoolReserve.MaxCount,
                $"{nameof(ParticleStoreReserves)}[{i}]", $"stores of 1 to 4096 particles, from 0 to {PoolReserve.MaxCount} of them");
        }
    }
}

/// <summary>How many particle stores of one length a battle makes before its first shot.</summary>
public sealed class ParticleStoreReserve
{
    public int Particles;
    public int Count;
}

/// <summary>How many copies of a pooled template a battle makes before its first shot.</summary>
public sealed class PoolReserve
{
    public const int MaxCount = 2000;
    public TemplateAsset? Template;
    public int Count;
}

/// <summary>
/// The player's trench line: finished sections of the player's nation along the field's line, one a tile,
/// centred on the field, with sandbag walls along its front and the starting soldiers standing in it.
/// </summary>
public sealed class TrenchLineLayout
{
    public BuildingDefinition? Section, Sandbags;
    /// <summary>Sections (tiles) in the line.</summary>
    public int Sections = 51;
    /// <summary>Sandbag walls spread evenly along the front, their centres this far ahead of the line's centre.</summary>
    public int SandbagWalls = 12;
    public float SandbagsAhead = 1.5f;
    /// <summary>The starting soldiers stand this far apart along the line, from its middle out.</summary>
    public float SoldierSpacing = 3f;

    internal void Validate(ContentReport report, BattlefieldLayout? field)
    {
        report.Check(Sections is >= 0 and <= 500, "TrenchLine.Sections", "from 0 to 500 sections");
        report.Check(Sections == 0 || Section is not null, "TrenchLine.Section", "the line needs the trench building");
        report.Check(SandbagWalls is >= 0 and <= 200, "TrenchLine.SandbagWalls", "from 0 to 200 walls");
        report.Check(SandbagWalls == 0 || Sandbags is not null, "TrenchLine.Sandbags", "sandbag walls need the sandbags building");
        report.Check(SoldierSpacing > 0, "TrenchLine.SoldierSpacing", "must be positive");
        if (field is not null)
            report.Check(Sections * field.TrenchTileWidth <= field.Width, "TrenchLine.Sections", "the line must fit across the field");
    }
}

/// <summary>The title screen's skirmish (kind "titleScreen"): the field, the camera and the two sides walking at each other.</summary>
public sealed class TitleLayout : ContentAsset
{
    public BattlefieldLayout? Field;
    public TemplateAsset? SoldierTemplate;
    public MissionDefinition? Mission;
    public Vector3 CameraTarget = new(0, 0, -4f);
    public float CameraDistance = 40f;
    public SideLayout LeftSide = new(), RightSide = new();
    /// <summary>The menu's column of recruits, the camp screen's buildings and the title's link (TitleMenuLayouts.cs).</summary>
    public ManpowerColumnLayout Manpower = new();
    public List<CampBuildingLayout> CampBuildings = new();
    public TitleLinkLayout Link = new();

    public override void Validate(ContentReport report)
    {
        report.Check(Field is not null, nameof(Field), "the title needs its battlefield");
        report.Check(SoldierTemplate is not null, nameof(SoldierTemplate), "the title needs a soldier template");
        report.Check(CameraDistance > 0, nameof(CameraDistance), "must be positive");
        Manpower.Validate(report);
        CampBuildingChecks.Validate(report, CampBuildings);
        Link.Validate(report);
    }
}
