using System.Numerics;
using FenwoldTools;
using FenwoldTools.Damage;
using FenwoldTools.ObjectSelection;
using FenwoldTools.RpgStats;
using Trenchline.Engine;
using Trenchline.Engine.Animation;
using Trenchline.Engine.Icons;
using Trenchline.Engine.Content;
using Trenchline.Engine.Input;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>The field's measures, shared by the battle and the menu's background battle.</summary>
public static class Battlefield
{
    public const float Width = 60f, Depth = 100f;
    public const float HalfWidth = Width / 2f, HalfDepth = Depth / 2f;

    /// <summary>The player's trench line across the field.</summary>
    public const float PlayerLineZ = -30f;

    /// <summary>Enemies that walk past this line have reached the rear.</summary>
    public const float GoalZoneZ = -44f;

    /// <summary>Height range of the ground: the level field lies in its middle, so trenches can be dug below it.</summary>
    public const float GroundDepth = 4f;

    /// <summary>Gentle relief in metres around 0: low swells, flattened near the player's line so the trench stays level.</summary>
    public static float Relief(float x, float z)
    {
        float h = 0.55f * MathF.Sin(x * 0.11f + 0.7f) * MathF.Cos(z * 0.07f) + 0.3f * MathF.Sin(z * 0.19f + x * 0.05f) + 0.15f * MathF.Cos(x * 0.31f - z * 0.23f);
        float nearLine = MathX.Clamp01(MathF.Abs(z - PlayerLineZ) / 8f);
        return 0.7f * h * nearLine;
    }

    /// <summary>Terrain, its collider and the navigation grid over it.</summary>
    public static TerrainData BuildGround(World world)
    {
        // the ground runs on well past the playing field so the view never shows its edge
        const float margin = 35f;
        var data = new TerrainData(97, new Vector3(Width + 2 * margin, GroundDepth, Depth + 2 * margin), new Vector3(-HalfWidth - margin, -GroundDepth / 2f, -HalfDepth - margin));
        int n = data.Resolution;
        var block = new float[n, n];
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            float wx = data.Origin.X + x * data.CellSizeX, wz = data.Origin.Z + z * data.CellSizeZ;
            block[z, x] = 0.5f + Relief(wx, wz) / GroundDepth;
        }
        data.SetHeights(0, 0, block);
        var ground = world.CreateObject("Ground");
        ground.Layer = Layer(world, "Ground");
        ground.Add<TerrainBehaviour>(t =>
        {
            t.Data = data;
            t.LowColour = new Rgba(0.36f, 0.33f, 0.21f);
            t.HighColour = new Rgba(0.44f, 0.47f, 0.27f);
        });
        ground.Add<TerrainCollider>(c => c.Data = data);
        new NavigationGrid(data, new NavigationSettings { CellSize = 0.5f, AgentRadius = 0.4f, MaxSlope = 35f }).Attach(world);
        return data;
    }

    /// <summary>The whole field: ground, sun and camera looking at <paramref name="cameraTarget"/>, and the scenery.</summary>
    public static void Build(World world, Vector3 cameraTarget, float cameraDistance)
    {
        BuildGround(world);
        AddLightAndCamera(world, cameraTarget, cameraDistance);
        AddScenery(world, world.Random);
    }

    public static int Layer(World world, string name) => Math.Max(0, world.Layers.NameToLayer(name));

    public static void AddLightAndCamera(World world, Vector3 target, float distance)
    {
        world.CreateObject("Sun").Add<DirectionalLight>(l => l.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)));
        var camera = world.CreateObject("Camera");
        camera.Add<CameraRig>(r =>
        {
            r.Target = target;
            r.Distance = distance;
            r.MinDistance = 12f;
            r.MaxDistance = 95f;
            r.Pitch = 54f;
            r.BoundsMin = new Vector2(-HalfWidth, -HalfDepth);
            r.BoundsMax = new Vector2(HalfWidth, HalfDepth);
        });
        camera.AddComponent<CameraController>();
    }

    /// <summary>Some cover on the field: shell-torn ruins and rocks, which paths go around.</summary>
    public static void AddScenery(World world, GameRandom random)
    {
        int layer = Layer(world, "Buildings");
        var stone = new Rgba(0.5f, 0.48f, 0.44f);
        var brick = new Rgba(0.5f, 0.34f, 0.27f);
        var spots = new[] { new Vector3(-18, 0, 8), new Vector3(14, 0, -2), new Vector3(-4, 0, 22), new Vector3(21, 0, 26), new Vector3(-22, 0, -14), new Vector3(6, 0, -16) };
        for (int i = 0; i < spots.Length; i++)
        {
            var p = spots[i];
            p.Y = Relief(p.X, p.Z);
            var size = new Vector3(random.Range(2.5f, 5f), random.Range(1.2f, 2.4f), random.Range(1.5f, 3f));
            var o = world.CreateObject(i % 2 == 0 ? "Ruin" : "Rocks", p, MathX.Euler(0, random.Range(0f, 180f), 0));
            o.Layer = layer;
            var r = o.AddComponent<ShapeRenderer>();
            r.Box(i % 2 == 0 ? brick : stone, new Vector3(0, size.Y / 2, 0), size);
            r.Box((i % 2 == 0 ? brick : stone).Scaled(0.85f), new Vector3(size.X * 0.3f, size.Y + 0.3f, 0), new Vector3(size.X * 0.35f, 0.6f, size.Z * 0.8f));
            o.Add<BoxCollider>(c => { c.Center = new Vector3(0, size.Y / 2, 0); c.Size = size; });
            o.AddComponent<NavigationObstacle>();
        }
        // the scars of earlier fighting: shell holes, scorched ground, scrub and stones
        for (int i = 0; i < 14; i++)
        {
            var p = new Vector3(random.Range(-HalfWidth, HalfWidth), 0, random.Range(PlayerLineZ + 6f, HalfDepth - 6f));
            p.Y = Relief(p.X, p.Z);
            float size = random.Range(2.5f, 5.5f);
            world.CreateObject("Shell hole", p).Add<Trenchline.Engine.Effects.Decal>(d =>
            {
                d.Kind = i % 4 == 3 ? Trenchline.Engine.Effects.DecalKind.Scorch : Trenchline.Engine.Effects.DecalKind.Crater;
                d.Size = new Vector2(size, size);
                d.Lifetime = 0f;
                d.DestroyWhenFaded = false;
            });
        }
        var scrub = world.CreateObject("Scrub");
        var sr = scrub.AddComponent<ShapeRenderer>();
        var leaf = new Rgba(0.33f, 0.38f, 0.2f);
        var dryLeaf = new Rgba(0.45f, 0.42f, 0.25f);
        for (int i = 0; i < 46; i++)
        {
            float x = random.Range(-HalfWidth - 12f, HalfWidth + 12f), z = random.Range(-HalfDepth - 10f, HalfDepth + 10f);
            if (MathF.Abs(z - PlayerLineZ) < 4f) continue;
            float h = random.Range(0.5f, 1.3f);
            sr.AddPart(i % 3 == 0 ? ShapeKind.Sphere : ShapeKind.Cone, i % 2 == 0 ? leaf : dryLeaf, new Vector3(x, Relief(x, z) + h * 0.4f, z), new Vector3(h * 1.3f, h, h * 1.3f));
            if (i % 4 == 0)
                sr.Box(stone.Scaled(0.9f), new Vector3(x + 1.2f, Relief(x + 1.2f, z) + 0.15f, z + 0.6f), new Vector3(0.6f, 0.3f, 0.45f));
        }
        // sandbags along the player's line
        var sand = new Rgba(0.64f, 0.57f, 0.4f);
        var trench = world.CreateObject("Trench line", new Vector3(0, 0.02f, PlayerLineZ));
        var tr = trench.AddComponent<ShapeRenderer>();
        tr.Box(new Rgba(0.29f, 0.22f, 0.15f), Vector3.Zero, new Vector3(Width * 0.85f, 0.05f, 2.2f));
        for (int i = 0; i < 12; i++)
            tr.Box(sand, new Vector3(-Width * 0.4f + i * Width * 0.8f / 11f, 0.3f, 1.5f), new Vector3(3.6f, 0.6f, 0.8f));
    }
}

/// <summary>Soldier and vehicle templates with the components every unit carries.</summary>
public static class UnitTemplates
{
    public const float BodyScale = 1.45f;

    /// <summary>The synthesized clip of a content sound name, as a one-clip list (none without a game context).</summary>
    private static Trenchline.Engine.Audio.AudioClip[] Voices(World world, string name) =>
        world.Context is { } c && KnownAssets.EngineSound(name, Trenchline.Engine.Audio.SoundBank.Of(c)) is { } clip
            ? new[] { clip } : Array.Empty<Trenchline.Engine.Audio.AudioClip>();

    /// <summary>Buildings block the way and the ground carries the unit, for soldiers and vehicles alike.</summary>
    private static void WalksTheField(World world, TopDownMovementController m)
    {
        m._layersBlockingMovement = world.Layers.GetMask("Buildings");
        m._doSetHeightToCollider = true;
        m._heightColliderLayers = world.Layers.GetMask("Ground");
    }

    public static SceneObject Soldier(World world, ContentDatabase content)
    {
        var t = world.CreateTemplate("Soldier");
        // the player's soldiers keep the template's layer; the wave driver moves enemies to its own
        t.Layer = Battlefield.Layer(world, "PlayerSoldiers");
        var move = content.Get<SecondaryAttribute>("Move speed");
        t.Add<TopDownSoldierActor>(a => { a.ActorType = ActorType.Soldier; a.maxTimeToLookForTargetAttribute = content.Get<SecondaryAttribute>("Target search time"); });
        var blood = world.CreateTemplate("Blood");
        blood.Add<Trenchline.Engine.Effects.ParticleEffect>(p => p.Settings = Trenchline.Engine.Effects.ParticlePresets.Blood);
        t.Add<Trenchline.Engine.Audio.AudioSource>(a => a.SpatialBlend = 1f);
        t.Add<RpgHealthBehaviour>(h =>
        {
            h.maxHealthAttribute = content.Get<SecondaryAttribute>("Max health");
            h.maxHealth = h.currentHealth = 10f;
            h.takeDamageParticleEffects.tissueDamageEffect = blood;
            h._hurtSounds = Voices(world, "grunt");
            h._dieSounds = Voices(world, "death_cry");
        });
        t.Add<MoraleBehaviour>(m => { m.BraveryAttribute = content.Get<SecondaryAttribute>("Bravery"); m._bravery = m._currentMorale = 10f; m._brokenScreams = Voices(world, "scream"); });
        t.AddComponent<TakeFireDamageBehaviour>();
        t.Add<RpgTopDownMovementController>(m =>
        {
            m.moveSpeedAttribute = move;
            m.maxSpeed = m.maxAcceleration = 2.2f;
            // one rate turns the walk (radians/s) and the body (degrees/s): the body's 200°/s is what shows
            m.turnSpeed = 200f;
            WalksTheField(world, m);
        });
        var actions = t.CreateChild("Actions");
        t.Add<ActionManager>(m => m.Actions = actions);
        int blocking = world.Layers.GetMask("Buildings");
        var actionSpeed = content.Get<SecondaryAttribute>("Action speed");
        actions.Add<FireAbility>(f =>
        {
            f._blockingLayers = blocking;
            f._coverLayers = blocking;
            f._range = 40f;
            f._chanceToSucceedAttribute = content.Get<SecondaryAttribute>("Shooting chance");
            f._speedAttribute = content.Get<SecondaryAttribute>("Aim speed");
        });
        // the other abilities are on every soldier; the character's skills decide whether he can use them
        actions.Add<CloseCombatAbility>(a => { a._blockingLayers = blocking; a._range = 2f; a._speedAttribute = actionSpeed; a._chanceToSucceedAttribute = content.Get<SecondaryAttribute>("Close combat chance"); });
        actions.Add<HealAbility>(a => { a._blockingLayers = blocking; a._range = 6f; a.BaseActionTime = 3f; a._speedAttribute = actionSpeed; a._chanceToSucceedAttribute = content.Get<SecondaryAttribute>("Healing chance"); });
        actions.Add<LeadershipAbility>(a => { a._blockingLayers = blocking; a._range = 8f; a.BaseActionTime = 2f; a._speedAttribute = actionSpeed; a._chanceToSucceedAttribute = content.Get<SecondaryAttribute>("Leading chance"); });
        actions.Add<BuildAbility>(a => { a._blockingLayers = blocking; a._range = 3f; a.BaseActionTime = 1.5f; a._speedAttribute = content.Get<SecondaryAttribute>("Build speed"); a._chanceToSucceedAttribute = content.Get<SecondaryAttribute>("Build chance"); });
        t.Add<SoldierWeaponMountManager>(m => m._fists = content.Get<WeaponDefinition>("Fists"));
        t.AddComponent<InventoryBehaviour>();
        t.AddComponent<TopDownCharacterDataBehaviour>();
        t.AddComponent<SelectableObjectBehaviour>();
        t.Add<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Radius = 0.35f; c.Height = 1.8f; });
        t.Add<RigidBody>(b => b.IsKinematic = true);
        t.CreateChild("Arrow").AddComponent<DrawArrowBehaviour>();
        // bodies are drawn a little larger than life so they read at the usual zoom
        t.CreateChild("Model").Transform.LocalScale = new Vector3(BodyScale);
        AddBehaviourTree(world, t, content, "Soldier");
        return t;
    }

    public static SceneObject Vehicle(World world)
    {
        var t = world.CreateTemplate("Vehicle");
        t.Layer = Battlefield.Layer(world, "Vehicles");
        t.Add<TopDownVehicleActor>(a => a.ActorType = ActorType.Vehicle);
        t.Add<Trenchline.Engine.Audio.AudioSource>(a => a.SpatialBlend = 1f);
        t.Add<TakeDamageBehaviour>(h => { h.maxHealth = h.currentHealth = 20f; });
        t.Add<TopDownMovementController>(m =>
        {
            m.maxSpeed = 1.6f;
            m.maxAcceleration = 0.8f;
            m.turnSpeed = 45f;
            m.CanStrafe = false;
            m._reachWaypointDist = 1.5f;
            WalksTheField(world, m);
        });
        var actions = t.CreateChild("Actions");
        t.Add<ActionManager>(m => m.Actions = actions);
        actions.Add<FireAbility>(f => f._blockingLayers = world.Layers.GetMask("Buildings"));
        t.AddComponent<WeaponMountManager>();
        t.AddComponent<TopDownVehicleDataBehaviour>();
        t.Add<BoxCollider>(c => { c.Center = new Vector3(0, 1f, 0); c.Size = new Vector3(2.6f, 2f, 5f); });
        t.Add<RigidBody>(b => b.IsKinematic = true);
        if (world.Context is { } context) AddBehaviourTree(world, t, context.Content, "Vehicle");
        return t;
    }

    /// <summary>The unit's own mind: the named tree from content/ai (a warning and no mind without it).</summary>
    private static void AddBehaviourTree(World world, SceneObject template, ContentDatabase content, string treeName)
    {
        var tree = content.Get<Trenchline.Engine.BehaviourTrees.BehaviourTreeAsset>(treeName);
        if (tree is null)
        {
            world.Log.Warning($"no behaviour tree named \"{treeName}\" is loaded: {template.Name} units will not act on their own");
            return;
        }
        template.Add<Trenchline.Engine.BehaviourTrees.BehaviourTreeRunner>(r => r.Tree = tree);
    }
}

/// <summary>
/// Stand-in until selection and move arrows arrive: a click on a player soldier picks it, a click on
/// the ground sends the picked soldier there.
/// </summary>
public sealed class ClickToMoveStandIn : Component
{
    public TopDownPlayerManager? Player;
    [NotCopied] private TopDownActor? _picked;
    [NotCopied] private SceneObject? _marker;

    public TopDownActor? Picked => _picked == null ? null : _picked;

    protected override void OnLateUpdate()
    {
        // a ring on the ground under the picked soldier
        if (_marker == null)
        {
            _marker = World.CreateObject("Picked marker");
            _marker.Add<Trenchline.Engine.Effects.CircleSector>(c =>
            {
                c.Radius = 1.1f; c.InnerRadius = 0.85f; c.MaxDegrees = 360f;
                c.Colour = new Rgba(1f, 0.9f, 0.4f, 0.8f); c.EdgeColour = Rgba.Clear;
            });
        }
        var picked = Picked;
        if (picked != null && !picked.IsAlive) { _picked = null; picked = null; }
        _marker!.SetActive(picked != null);
        if (picked != null) _marker.Transform.Position = picked.Transform.Position + new Vector3(0, 0.05f, 0);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (!input.PointerReleased(PointerButton.Primary) || input.PointerOverInterface) return;
        var rig = World.FirstActive<CameraRig>();
        if (rig == null || Player == null) return;
        var (origin, dir) = rig.ScreenRay(input.PointerPosition, input.ScreenSize);
        Click(origin, dir);
    }

    /// <summary>Handles a click along a ray: a player soldier is picked, the ground under a picked soldier's feet is its order.</summary>
    public void Click(Vector3 origin, Vector3 direction)
    {
        var physics = World.Physics();
        int soldiers = 1 << Player!.SceneObject.Layer;
        if (physics.SphereCast(origin, 0.6f, direction, out var hit, 300f, soldiers, TriggerQuery.Ignore)
            && hit.Owner?.GetComponent<TopDownActor>() is { } actor && actor.team == Player)
        {
            _picked = actor;
            return;
        }
        if (Picked is { } p && physics.Raycast(origin, direction, out var ground, 300f, World.Layers.GetMask("Ground"), TriggerQuery.Ignore))
            p.MoveCommand(ground.Point);
    }
}

/// <summary>
/// Stand-in until the buying panels arrive: the number keys 1 to 9 buy a soldier of the catalogue's
/// roles in order, for the role's cost in requisition points, into the player's spawn area.
/// </summary>
public sealed class BuyByKeyStandIn : Component
{
    public BuyCharacterManager? Buy;
    [NotCopied] public List<SoldierRole> Roles = new();

    /// <summary>The keys' legend, "1 Rifleman 3  2 ...".</summary>
    public string Legend => string.Join("   ", Roles.Select((r, i) => $"{i + 1} {r.GetNationSpecificDisplayName(Buy?.PlayerManager?.nationality)} {TextFormat.Number(r.cost)}"));

    protected override void OnUpdate()
    {
        for (int i = 0; i < Roles.Count && i < 9; i++)
            if (World.Input.WasKeyPressed(Key.D1 + i)) TryBuy(i);
    }

    /// <summary>Buys the role at the index when the points allow; false changes nothing.</summary>
    public bool TryBuy(int index)
    {
        if (Buy == null || index < 0 || index >= Roles.Count) return false;
        var role = Roles[index];
        if (!Buy.TrySpend(role.cost)) return false;
        return Buy.Spawn(role) is not null;
    }
}

/// <summary>Escape leaves the battle for the title screen.</summary>
public sealed class ReturnToTitleOnEscape : Component
{
    protected override void OnUpdate()
    {
        if (World.Input.WasKeyPressed(Key.Escape)) World.Context?.Services.Get<AppControl>()?.RequestScene(TitleScene.SceneName);
    }
}

/// <summary>
/// The battle: a 60 m x 100 m field of gentle relief, the enemy's spawn strip at the far edge, the
/// player's line and spawn area near the rear, the goal zone behind them, the two sides, the wave
/// driver, and the wave meter with its "N waves" label.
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

    public IEnumerable<float> Build(World world)
    {
        var parts = Build(world, _mission);
        if (_crowd > 0) AddCrowd(world, parts, _crowd);
        yield return 1f;
    }

    /// <summary>Enemy soldiers of every role, and one vehicle in twenty, spread over the field in front of the player's line, walking down it.</summary>
    public static void AddCrowd(World world, Parts parts, int count)
    {
        var catalogue = world.Context is { } c ? TopDownEncyclopedia.Of(c) : null;
        var roles = catalogue?.Roles.ToList() ?? new List<SoldierRole>();
        var vehicles = catalogue is null || parts.Enemy.nationality is null ? new List<VehicleDefinition>()
            : world.Context!.Content.All<VehicleDefinition>().Where(v => v.Nationalities.Contains(parts.Enemy.nationality)).ToList();
        if (roles.Count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(world.Random.Range(-26f, 26f), 0, world.Random.Range(-24f, 10f));
            if (i % 20 == 10 && vehicles.Count > 0 && parts.Driver._tankTemplate != null)
            {
                var v = parts.Enemy.SpawnVehicle(parts.Driver._tankTemplate!, vehicles[(i / 20) % vehicles.Count]);
                LevelProgressionManager.SetLayerRecursively(v, parts.Driver.SceneObject.Layer);
                v.Transform.Position = p;
                v.Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
                v.GetComponent<TopDownActor>()?.MoveCommand(new Vector3(p.X, 0, Battlefield.GoalZoneZ - 3f));
                continue;
            }
            parts.Driver.SpawnSoldier(roles[i % roles.Count], p);
        }
    }

    /// <summary>Everything the battle has, for tests and the headless simulation.</summary>
    public sealed record Parts(LevelProgressionManager Driver, TopDownPlayerManager Player, TopDownPlayerManager Enemy, BuyCharacterManager Buy, TargetZoneBehaviour GoalZone);

    public static Parts Build(World world, string? mission)
    {
        var context = world.Context ?? throw new InvalidOperationException("a battle needs the game's context");
        var content = context.Content;
        var catalogue = TopDownEncyclopedia.Of(context);
        Battlefield.Build(world, new Vector3(0, 0, -22f), 44f);
        world.Services.Set(new ExplosionEvents());
        ObjectPool.Of(world); // projectiles and blasts are reused, not made anew for every shot
        world.CreateObject("Buildings").AddComponent<BuildingManager>();

        var soldierTemplate = UnitTemplates.Soldier(world, content);
        var vehicleTemplate = UnitTemplates.Vehicle(world);

        var playerObj = world.CreateObject("Player side", new Vector3(0, 0, Battlefield.PlayerLineZ - 6f));
        playerObj.Layer = Battlefield.Layer(world, "PlayerSoldiers");
        var player = playerObj.Add<TopDownPlayerManager>(p =>
        {
            p._controls = Controls.PlayerControlled;
            p.spawnPoint = playerObj.Transform.Position;
            p._characterTemplate = soldierTemplate;
        });
        // the enemy registry sits so that the end of every lane (30 m behind it) lies inside the goal zone
        var enemyObj = world.CreateObject("Enemy side", new Vector3(0, 0, Battlefield.GoalZoneZ + 27f));
        enemyObj.Layer = Battlefield.Layer(world, "EnemySoldiers");
        var enemy = enemyObj.Add<TopDownPlayerManager>(p =>
        {
            p._controls = Controls.AiControlled;
            p.spawnPoint = new Vector3(0, 0, Battlefield.HalfDepth - 4f);
            p._characterTemplate = soldierTemplate;
        });
        player.enemyTeams = new[] { enemy };
        enemy.enemyTeams = new[] { player };
        // the driver sets the nations again when it starts; units made before that need them too
        var playerNation = DataManager.Instance(context).PlayerNationality(catalogue);
        player.nationality = playerNation;
        if (playerNation is not null) enemy.nationality = catalogue?.GetEnemy(playerNation);

        var buy = playerObj.Add<BuyCharacterManager>(b =>
        {
            b._playerManager = player;
            b._spawnArea = new AxisAlignedRectangle(new Vector3(-20, 0, Battlefield.PlayerLineZ - 8f), new Vector3(20, 0, Battlefield.PlayerLineZ - 3f));
        });

        var hud = UICanvas.CreateScreen(world, "Battle interface");
        var meterBack = hud.AddChild<UIImage>("Wave meter back", im => { im.Place(UIAnchor.TopRight, new Vector2(-28, 28), new Vector2(120, 120)); im.Icon = IconSet.Disc; im.Colour = new Rgba(0.05f, 0.05f, 0.04f, 0.75f); im.RaycastTarget = false; });
        var meter = hud.AddChild<UIImage>("Wave meter", im =>
        {
            im.Place(UIAnchor.TopRight, new Vector2(-28, 28), new Vector2(120, 120));
            im.Icon = IconSet.Disc; im.Colour = new Rgba(0.85f, 0.7f, 0.3f);
            im.Fill = FillMethod.Radial360; im.FillOrigin = FillOrigin.Top; im.FillAmount = 1f; im.RaycastTarget = false;
        });
        hud.AddChild<UIImage>("Wave meter hole", im => { im.Place(UIAnchor.TopRight, new Vector2(-48, 48), new Vector2(80, 80)); im.Icon = IconSet.Disc; im.Colour = new Rgba(0.12f, 0.12f, 0.1f, 0.95f); im.RaycastTarget = false; });
        var waves = hud.AddChild<UIText>("Waves", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-170, 56), new Vector2(260, 60));
            t.Text = "0 waves"; t.FontSize = 44; t.Bold = true; t.Align = HorizontalAlign.Right; t.Wrap = false;
        });
        hud.AddChild<UIImage>("Points icon", im => { im.Place(UIAnchor.TopLeft, new Vector2(28, 26), new Vector2(52, 52)); im.Icon = IconSet.Points; im.RaycastTarget = false; });
        var points = hud.AddChild<UIText>("Points", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(92, 30), new Vector2(420, 50));
            t.FontSize = 40; t.Bold = true; t.Wrap = false;
        });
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
            d._spawnRectangle = new AxisAlignedRectangle(new Vector3(-24, 0, Battlefield.HalfDepth - 8f), new Vector3(24, 0, Battlefield.HalfDepth - 2f));
            d.txtWaves = waves;
            d._waveMeter = meter;
        });
        if (missionDef is not null) driver._mission = new MissionInstance(missionDef, DataManager.Instance(context).PlayerNationality(catalogue), world.Random, context.Clock);
        DataManager.Instance(context).HandleMissionStarted();

        var zone = world.CreateObject("Goal zone", new Vector3(0, 1f, (Battlefield.GoalZoneZ - Battlefield.HalfDepth - 5f) / 2f));
        zone.Layer = Battlefield.Layer(world, "Zones");
        zone.Add<BoxCollider>(c => { c.Size = new Vector3(Battlefield.Width + 10f, 4f, Battlefield.HalfDepth + 5f + Battlefield.GoalZoneZ); c.IsTrigger = true; });
        // enemies that get in leave the field, each unit once; the staff officers they cost are wired with the outcome
        var goal = zone.Add<TargetZoneBehaviour>(z =>
        {
            z.IsEnemy = true;
            z.CharactersLayers = world.Layers.GetMask("EnemySoldiers") | (1 << driverObj.Layer);
        });
        goal.OnCharacterRemoved.Add(enemy.HandleTeammateReachedTargetZone);

        world.CreateObject("Orders stand-in").Add<ClickToMoveStandIn>(c => c.Player = player);
        var buyKeys = world.CreateObject("Buying stand-in").Add<BuyByKeyStandIn>(b =>
        {
            b.Buy = buy;
            b.Roles = catalogue?.Roles.Take(9).ToList() ?? new List<SoldierRole>();
        });
        hud.AddChild<UIText>("Buy keys", t =>
        {
            t.Place(UIAnchor.BottomLeft, new Vector2(24, -14), new Vector2(1860, 64));
            t.Text = "Buy (key, soldier, points):   " + buyKeys.Legend; t.FontSize = 24; t.Wrap = true; t.VerticalAlign = VerticalAlign.Bottom;
            t.Colour = new Rgba(0.95f, 0.92f, 0.8f);
        });
        world.CreateObject("Controls").AddComponent<ReturnToTitleOnEscape>();
        var parts = new Parts(driver, player, enemy, buy, goal);
        BattleOutcomeSetup.Add(world, parts);
        return parts;
    }
}
