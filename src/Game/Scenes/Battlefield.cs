/*
 * Turns a field layout into world objects: Build lays the ground, then the sun and camera, then
 * the scenery, while AddTrenchLine is called separately with the side that mans the trench. Ground
 * and scenery agree in height because both take it from Relief, which depends only on position and
 * layout, so nothing has to query the built terrain. The layout is the only state kept between
 * calls. Scenery takes its random numbers in a fixed order, so the same layout and the same
 * starting state of the random source give the same field.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;
using Trenchline.Engine.Rendering;
using Trenchline.Engine.Terrain;

namespace FenwoldDevelopment.TopDownGame.Scenes;

/// <summary>Builds the field of a <see cref="BattlefieldLayout"/>: ground, sun, camera and scenery; shared by the battle and the title's skirmish.</summary>
public sealed class Battlefield
{
    public Battlefield(BattlefieldLayout layout) => Layout = layout;

    public BattlefieldLayout Layout { get; }
    public float Width => Layout.Width;
    public float Depth => Layout.Depth;
    /// <summary>
    /// The field is centred on the world origin, so x runs from -HalfWidth to HalfWidth and z from
    /// -HalfDepth to HalfDepth.
    /// </summary>
    public float HalfWidth => Layout.HalfWidth;
    public float HalfDepth => Layout.HalfDepth;
    public float PlayerLineZ => Layout.PlayerLineZ;
    public float GoalZoneZ => Layout.GoalZoneZ;

    /// <summary>Gentle relief in metres around 0: low swells, flattened near the player's line so the trench stays level.</summary>
    public float Relief(float x, float z)
    {
        // The three amplitudes add up to 1, so h stays within -1 to 1 and ReliefScale is the
        // greatest height or depth in metres.
        float h = 0.55f * MathF.Sin(x * 0.11f + 0.7f) * MathF.Cos(z * 0.07f) + 0.3f * MathF.Sin(z * 0.19f + x * 0.05f) + 0.15f * MathF.Cos(x * 0.31f - z * 0.23f);
        // Zero on the player's line, rising to 1 at ReliefFlatDistance: with a distance of 10, a
        // point 5 m away gets half the relief.
        float nearLine = MathX.Clamp01(MathF.Abs(z - PlayerLineZ) / Layout.ReliefFlatDistance);
        return Layout.ReliefScale * h * nearLine;
    }

    /// <summary>Terrain, its collider and the navigation grid over it. The level field stands the pit depth above the lowest level.</summary>
    public TerrainData BuildGround(World world)
    {
        float margin = Layout.GroundMargin, depth = Layout.GroundDepth, pit = Layout.PitDepth;
        // The origin lies one margin outside the field and the pit depth below zero, which leaves
        // room to dig under level ground.
        var data = new TerrainData(Layout.TerrainResolution, new Vector3(Width + 2 * margin, depth, Depth + 2 * margin), new Vector3(-HalfWidth - margin, -pit, -HalfDepth - margin));
        int n = data.Resolution;
        var block = new float[n, n];
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            float wx = data.Origin.X + x * data.CellSizeX, wz = data.Origin.Z + z * data.CellSizeZ;
            // Heights are stored as fractions of the ground depth, row z first. With pit 3, depth
            // 10 and relief 0.5 the value is 0.35, and -3 + 0.35 * 10 gives 0.5 again. The pit
            // must be at least ReliefScale, and pit plus ReliefScale at most the depth, to keep
            // fractions within 0 to 1.
            block[z, x] = (pit + Relief(wx, wz)) / depth;
        }
        data.SetHeights(0, 0, block);
        var ground = world.CreateObject("Ground");
        ground.Layer = Layer(world, "Ground");
        ground.Add<TerrainBehaviour>(t =>
        {
            t.Data = data;
            t.LowColour = Layout.LowColour;
            t.HighColour = Layout.HighColour;
        });
        // The collider, the drawn terrain and the navigation grid all receive the same TerrainData
        // instance.
        ground.Add<TerrainCollider>(c => c.Data = data);
        new NavigationGrid(data, new NavigationSettings { CellSize = Layout.NavigationCellSize, AgentRadius = Layout.NavigationAgentRadius, MaxSlope = Layout.NavigationMaxSlope }).Attach(world);
        return data;
    }

    /// <summary>The whole field: ground, sun and camera looking at <paramref name="cameraTarget"/>, and the scenery.</summary>
    public void Build(World world, TemplateLibrary templates, Vector3 cameraTarget, float cameraDistance)
    {
        BuildGround(world);
        AddLightAndCamera(world, cameraTarget, cameraDistance);
        AddScenery(world, templates, world.Random);
    }

    /// <summary>
    /// A negative index from the lookup becomes layer 0, so the result can be used directly as a
    /// layer.
    /// </summary>
    public static int Layer(World world, string name) => Math.Max(0, world.Layers.NameToLayer(name));

    public void AddLightAndCamera(World world, Vector3 target, float distance)
    {
        world.CreateObject("Sun").Add<DirectionalLight>(l => l.Direction = Vector3.Normalize(Layout.SunDirection));
        var camera = world.CreateObject("Camera");
        camera.Add<CameraRig>(r =>
        {
            r.Target = target;
            r.Distance = distance;
            r.MinDistance = Layout.CameraMinDistance;
            r.MaxDistance = Layout.CameraMaxDistance;
            r.Pitch = Layout.CameraPitch;
            // The second component of these bounds is z; the ground margin is left out.
            r.BoundsMin = new Vector2(-HalfWidth, -HalfDepth);
            r.BoundsMax = new Vector2(HalfWidth, HalfDepth);
        });
        camera.AddComponent<CameraController>();
    }

    /// <summary>Cover on the field (shell-torn ruins and rocks, which paths go around), trees, shell holes and scrub.</summary>
    public void AddScenery(World world, TemplateLibrary templates, GameRandom random)
    {
        var scenery = Layout.Scenery;
        for (int i = 0; i < scenery.ObstacleSpots.Count; i++)
        {
            var p = scenery.ObstacleSpots[i];
            // The height given in the layout is overwritten, so only x and z of a spot count.
            p.Y = Relief(p.X, p.Z);
            var min = scenery.ObstacleSizeMin;
            var max = scenery.ObstacleSizeMax;
            // Each obstacle takes four draws: width, height, depth, then yaw. Adding or reordering
            // a draw changes everything placed after it for the same seed.
            var size = new Vector3(random.Range(min.X, max.X), random.Range(min.Y, max.Y), random.Range(min.Z, max.Z));
            // Even spots become ruins and odd ones rocks, so two or more spots need both templates
            // set.
            var template = templates.Get((i % 2 == 0 ? scenery.RuinTemplate : scenery.RocksTemplate)!.Name);
            world.Instantiate(template, p, MathX.Euler(0, random.Range(0f, 180f), 0), size);
        }
        if (scenery.TreeTemplate is not null)
        {
            var tree = templates.Get(scenery.TreeTemplate.Name);
            foreach (var spot in scenery.TreeSpots)
                world.Instantiate(tree, spot with { Y = Relief(spot.X, spot.Z) }, MathX.Euler(0, random.Range(0f, 360f), 0), Vector3.One * random.Range(0.85f, 1.15f));
        }
        // the scars of earlier fighting: shell holes, scorched ground, scrub and stones
        for (int i = 0; i < scenery.ShellHoles; i++)
        {
            // Holes fall only on the far side of the player's line, at least the margin away from
            // it and from the field's far edge.
            var p = new Vector3(random.Range(-HalfWidth, HalfWidth), 0, random.Range(PlayerLineZ + scenery.ShellHoleMargin, HalfDepth - scenery.ShellHoleMargin));
            p.Y = Relief(p.X, p.Z);
            float size = random.Range(scenery.ShellHoleSizeMin, scenery.ShellHoleSizeMax);
            world.CreateObject("Shell hole", p).Add<Decal>(d =>
            {
                // Every fourth mark is a scorch: of ten, those at index 3 and 7.
                d.Kind = i % 4 == 3 ? DecalKind.Scorch : DecalKind.Crater;
                d.Size = new Vector2(size, size);
                d.Lifetime = 0f;
                d.DestroyWhenFaded = false;
            });
        }
        var scrub = world.CreateObject("Scrub");
        var sr = scrub.AddComponent<ShapeRenderer>();
        sr.IsStatic = true;
        for (int i = 0; i < scenery.Scrub; i++)
        {
            float x = random.Range(-HalfWidth - 12f, HalfWidth + 12f), z = random.Range(-HalfDepth - 10f, HalfDepth + 10f);
            // A skipped plant is not replaced, so Scrub is an upper limit; its two position draws
            // are already spent.
            if (MathF.Abs(z - PlayerLineZ) < 4f) continue;
            float h = random.Range(scenery.ScrubHeightMin, scenery.ScrubHeightMax);
            // Shape and colour repeat every six plants, since one changes by threes and the other
            // by twos.
            sr.AddPart(i % 3 == 0 ? ShapeKind.Sphere : ShapeKind.Cone, i % 2 == 0 ? scenery.Leaf : scenery.DryLeaf, new Vector3(x, Relief(x, z) + h * 0.4f, z), new Vector3(h * 1.3f, h, h * 1.3f));
            if (i % 4 == 0)
                sr.Box(scenery.Stone.Scaled(0.9f), new Vector3(x + 1.2f, Relief(x + 1.2f, z) + 0.15f, z + 0.6f), new Vector3(0.6f, 0.3f, 0.45f));
        }
    }

    /// <summary>
    /// The player's trench along the field's line, of the side's nation, with its sandbags: dug on the battle's
    /// first frame (the trench and building managers must be installed) and manned by the side's soldiers.
    /// </summary>
    public StartingTrenchLine AddTrenchLine(World world, TrenchLineLayout line, TopDownPlayerManager side)
    {
        var obj = world.CreateObject("Trench line", new Vector3(0, 0, PlayerLineZ));
        return obj.Add<StartingTrenchLine>(t =>
        {
            t.Section = line.Section;
            t.Sandbags = line.Sandbags;
            t.Nationality = side.nationality;
            t.Side = side;
            t.SoldierSpacing = line.SoldierSpacing;
            float tile = Layout.TrenchTileWidth;
            // Centres the row on x = 0. Five sections of 4 m start at -8 and end at 8; four start
            // at -6, which is why the division must be in floating point.
            float first = -(line.Sections - 1) / 2f * tile;
            for (int i = 0; i < line.Sections; i++) t.Tiles.Add(new Vector3(first + i * tile, 0, PlayerLineZ));
            // The distance between the outer tile centres less 3 m, which holds the end walls 1.5
            // m inside them.
            float span = (line.Sections - 1) * tile - 3f;
            for (int i = 0; i < line.SandbagWalls; i++)
            {
                // Spreads the walls evenly from end to end: three over a span of 13 stand at -6.5,
                // 0 and 6.5. A single wall goes in the middle, as the formula would divide by
                // zero.
                float x = line.SandbagWalls == 1 ? 0f : -span / 2f + i * span / (line.SandbagWalls - 1);
                t.SandbagSpots.Add(new Vector3(x, 0, PlayerLineZ + line.SandbagsAhead));
            }
        });
    }
}
