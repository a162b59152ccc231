using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.ObjectSelection;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Content;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Terrain;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>
/// The battle: a 60 m x 100 m field of gentle relief, the enemy's spawn strip at the far edge, the
/// player's line and spawn area near the rear, the goal zone behind them, the two sides, the wave
/// driver and the interface.
/// </summary>
public sealed class BattleScene : IScene
{
    public const string SceneName = "battle";
    private readonly string? _mission;
    private readonly int _crowd;

    /// <param name="mission">Mission to play; null plays the saved next mission or the default one.</param>
    /// <param name="crowd">Extra enemy soldiers walking in from the start (to measure drawing under load).</param>
    public BattleScene(string? mission = null, int crowd = 0)
    {
        _mission = mission;
        _crowd = crowd;
    }

    public string Name => SceneName;

    /// <summary>Called with the built battle before its first frame (a scripted run adds its pieces).</summary>
    public Action<World, Parts>? AfterBuild { get; init; }

    public IEnumerable<float> Build(World world)
    {
        // a frame a step, so the title can show how far the battle has come
        foreach (var progress in Steps(world, _mission)) yield return progress;
        var parts = world.Services.Get<Parts>();
        if (_crowd > 0) AddCrowd(world, parts, _crowd);
        AfterBuild?.Invoke(world, parts);
        yield return 1f;
    }

    /// <summary>Enemy soldiers of every role, and now and then a vehicle, spread over the field in front of the player's line, walking down it.</summary>
    public static void AddCrowd(World world, Parts parts, int count)
    {
        var catalogue = TopDownEncyclopedia.TryGet(world.Context, out var installed) ? installed : null;
        var roles = catalogue?.Roles.ToList() ?? new List<SoldierRole>();
        var vehicles = catalogue is null || parts.Enemy.nationality is null ? new List<VehicleDefinition>()
            : world.Context!.Content.All<VehicleDefinition>().Where(v => v.Nationalities.Contains(parts.Enemy.nationality)).ToList();
        if (roles.Count == 0) return;
        int every = parts.Layout.CrowdVehicleEvery;
        for (int i = 0; i < count; i++)
        {
            var p = parts.Layout.CrowdArea.RandomPoint(world.Random);
            if (every > 0 && i % every == every / 2 && vehicles.Count > 0 && parts.Driver._tankTemplate != null)
            {
                var v = parts.Enemy.SpawnVehicle(parts.Driver._tankTemplate!, vehicles[(i / every) % vehicles.Count]);
                LevelProgressionManager.SetLayerRecursively(v, parts.Driver.SceneObject.Layer);
                v.Transform.Position = p;
                v.Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
                v.GetComponent<TopDownActor>()?.MoveCommand(new Vector3(p.X, 0, parts.Field.GoalZoneZ - 3f));
                continue;
            }
            parts.Driver.SpawnSoldier(roles[i % roles.Count], p);
        }
    }

    /// <summary>Everything the battle has, for tests and the headless simulation.</summary>
    public sealed record Parts(LevelProgressionManager Driver, TopDownPlayerManager Player, TopDownPlayerManager Enemy, BuyCharacterManager Buy,
        TargetZoneBehaviour GoalZone, BattleLayout Layout, Battlefield Field)
    {
        /// <summary>The player's pull-back zone.</summary>
        public TargetZoneBehaviour? PullBack { get; init; }

        /// <summary>The buying interface.</summary>
        public BuyingParts? Buying { get; init; }

        /// <summary>Selection, move arrows and the order bar.</summary>
        public OrderParts? Orders { get; init; }
    }

    public const string LayoutName = "Battle";

    /// <summary>The battle's layout in the content, or a clear failure naming what is missing.</summary>
    public static BattleLayout LayoutOf(GameContext context) =>
        context.Content.Get<BattleLayout>(LayoutName)
        ?? throw new InvalidOperationException($"the content has no battle layout called \"{LayoutName}\" (content/scenes/battle.json)");

    public static Parts Build(World world, string? mission)
    {
        foreach (var _ in Steps(world, mission)) { }
        return world.Services.Get<Parts>();
    }

    private static IEnumerable<float> Steps(World world, string? mission)
    {
        var context = world.Context ?? throw new InvalidOperationException("a battle needs the game's context");
        var content = context.Content;
        var catalogue = TopDownEncyclopedia.TryGet(context, out var installed) ? installed : null;
        var layout = LayoutOf(context);
        var field = new Battlefield(layout.Field!);
        BattleServices.Install(world);
        var templates = TemplateLibrary.Instance(world);
        field.Build(world, templates, layout.CameraTarget, layout.CameraDistance);
        yield return 0.4f;
        world.Services.Install(new ExplosionEvents());
        var pool = ObjectPool.Install(world); // projectiles and blasts are reused, not made anew for every shot
        foreach (var reserve in layout.PoolReserves)
            if (reserve?.Template is { } reserved) pool.Reserve(templates.Get(reserved.Name), reserve.Count);
        if (content.Get<SpeechBubbleSettings>(SpeechBubbleSettings.DefaultName) is { } bubbles) SpeechBubbleManager.Instance(world).Reserve(bubbles);
        if (world.Services.TryGet<EffectsSystem>(out var effects))
            foreach (var stores in layout.ParticleStoreReserves)
                if (stores is not null) effects.ReserveParticles(stores.Particles, stores.Count);
        world.CreateObject("Buildings").AddComponent<BuildingManager>();
        world.Services.Install(new WorksCounters());
        world.CreateObject("Trenches").Add<TrenchManager>(t => t._tileWidth = layout.Field!.TrenchTileWidth);

        var soldierTemplate = templates.Get(layout.SoldierTemplate!.Name);
        var vehicleTemplate = templates.Get(layout.VehicleTemplate!.Name);

        var playerObj = world.CreateObject("Player side", layout.PlayerSide.Position);
        playerObj.Layer = Battlefield.Layer(world, "PlayerSoldiers");
        var player = playerObj.Add<TopDownPlayerManager>(p =>
        {
            p._controls = Controls.PlayerControlled;
            p.spawnPoint = layout.PlayerSide.SpawnPoint;
            p._characterTemplate = soldierTemplate;
        });
        var enemyObj = world.CreateObject("Enemy side", layout.EnemySide.Position);
        enemyObj.Layer = Battlefield.Layer(world, "EnemySoldiers");
        var enemy = enemyObj.Add<TopDownPlayerManager>(p =>
        {
            p._controls = Controls.AiControlled;
            p.spawnPoint = layout.EnemySide.SpawnPoint;
            p._characterTemplate = soldierTemplate;
        });
        player.enemyTeams = new[] { enemy };
        enemy.enemyTeams = new[] { player };
        if (layout.EnemyCommander is { } commander) EnemyUnitAi.Install(world, enemy, commander);
        // the driver sets the nations again when it starts; units made before that need them too
        var playerNation = DataManager.Instance(context).PlayerNationality(catalogue);
        player.nationality = playerNation;
        if (playerNation is not null) enemy.nationality = catalogue?.GetEnemy(playerNation);

        var buy = playerObj.Add<BuyCharacterManager>(b =>
        {
            b._playerManager = player;
            b._spawnArea = layout.PlayerSide.SpawnArea;
        });
        BuildingPurchase.Install(world, buy, world.Layers.GetMask("Ground"));
        field.AddTrenchLine(world, layout.TrenchLine, player);
        yield return 0.7f;

        var interpreter = BuyingPanels.AddInterpreter(world, buy, layout.SoldierPanel);
        var hud = UICanvas.CreateScreen(world, "Battle interface");
        var (meter, waves, points) = UI.BattleHud.AddCounters(hud);
        buy.OnPointsChanged.Add(v => points.Text = TextFormat.Number(v));

        var driverObj = world.CreateObject("Battle driver");
        driverObj.Layer = enemyObj.Layer;
        var missionDef = mission is null ? null : catalogue?.GetMission(mission);
        var driver = driverObj.Add<LevelProgressionManager>(d =>
        {
            d._defaultMission = missionDef ?? catalogue?.DefaultMission;
            d._buyCharacterManager = buy;
            d._enemyManager = enemy;
            d._tankTemplate = vehicleTemplate;
            d._spawnRectangle = layout.EnemySpawnArea;
            d.txtWaves = waves;
            d._waveMeter = meter;
        });
        if (missionDef is not null) driver._mission = new MissionInstance(missionDef, DataManager.Instance(context).PlayerNationality(catalogue), world.Random, context.Clock);
        DataManager.Instance(context).HandleMissionStarted();

        var zone = world.CreateObject("Goal zone", layout.GoalZoneCentre);
        zone.Layer = Battlefield.Layer(world, "Zones");
        zone.Add<BoxCollider>(c => { c.Size = layout.GoalZoneSize; c.IsTrigger = true; });
        // enemies that get in leave the field, each unit once; the staff officers they cost are wired with the outcome
        var goal = zone.Add<TargetZoneBehaviour>(z =>
        {
            z.IsEnemy = true;
            z.CharactersLayers = world.Layers.GetMask("EnemySoldiers") | (1 << driverObj.Layer);
        });
        goal.OnCharacterRemoved.Add(enemy.HandleTeammateReachedTargetZone);

        // the player's pull-back zone at the very rear: soldiers sent there leave the field, their recruit and a point come back
        var pullBackObj = world.CreateObject("Pull-back zone", layout.PullBackZoneCentre);
        pullBackObj.Layer = Battlefield.Layer(world, "Zones");
        pullBackObj.Add<BoxCollider>(c => { c.Size = layout.PullBackZoneSize; c.IsTrigger = true; });
        var pullBack = pullBackObj.Add<TargetZoneBehaviour>(z => { z.IsEnemy = false; z.CharactersLayers = world.Layers.GetMask("PlayerSoldiers"); });
        pullBack.OnCharacterRemoved.Add(player.HandleTeammateRetreated);
        pullBack.PulledBackPlayer.Add(buy.HandleCharacterPulledBack);

        yield return 0.8f;
        var buying = BuyingPanels.Add(world, hud, buy, driver, interpreter, layout.SoldierPanel);
        ConstructionPanel.Add(world, hud, BuildingPurchase.Instance(world)!, player, layout.BuildingSkill);
        var orders = OrderBar.Add(world, hud, layout, player, driver, buy, world.FindFirst<PickedSoldierSheet>());
        world.CreateObject("Controls").AddComponent<SceneOnKey>();
        UI.AchievementPopups.AddBanner(world);
        if (layout.AmbienceTemplate is { } ambience) world.Instantiate(templates.Get(ambience.Name));
        var parts = world.Services.Install(new Parts(driver, player, enemy, buy, goal, layout, field) { PullBack = pullBack, Buying = buying, Orders = orders });
        buying.Interpreter.WinLose = null; // set once the victory logic exists (below)
        buying.Interpreter.WinLose = BattleOutcomeSetup.Add(world, parts);
        UI.BattleHud.Add(world, hud, parts);
        orders.Crates._stateManager = buying.Interpreter.WinLose;
        BattleFeedback.Add(world, player, enemy, world.Services.TryGet<SelectionManager>(out var selection) ? selection : null);
        OnlineBattleHooks.Attach(world, driver, enemy);
    }
}
