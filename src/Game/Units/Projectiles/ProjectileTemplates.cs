/*
 * Builds projectile templates on demand and keeps one per name for a world. The static Get finds
 * the set installed in the world's services, so Install has to run before anything asks for a
 * template. The instance Get answers from the cache and otherwise calls Build, which maps the name
 * to a tracer, lobbed or flat builder with that projectile's numbers. Tracers are a drawn line
 * driven by BulletBehaviour, while lobbed and flat projectiles are solid shapes driven by
 * GrenadeBehaviour with different settings.
 */
using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.Effects;
using Trenchline.Engine.Rendering;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The projectile templates the weapons name ("bullet.tracer", "bullet.grenade" ...), built in code once per
/// world: tracers for bullets and flame, lobbed grenades, and shells and rockets flying flat to explode.
/// </summary>
public sealed class ProjectileTemplates
{
    /// <summary>
    /// Build does not consult this list, so a new projectile needs both an entry here and an arm in
    /// its switch.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "bullet.tracer", "bullet.heavy_tracer", "bullet.flame", "bullet.grenade", "bullet.stick_grenade", "bullet.shell", "bullet.rocket",
    };

    private readonly World _world;
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);

    private ProjectileTemplates(World world) => _world = world;

    /// <summary>Installs the world's set; each template is built when first named.</summary>
    public static ProjectileTemplates Install(World world) => world.Services.Install(new ProjectileTemplates(world));

    /// <summary>The world's installed set; fails naming the world when it has none.</summary>
    public static ProjectileTemplates Instance(World world) => world.Services.Get<ProjectileTemplates>();

    /// <summary>The world's template of that name, or none for a name no projectile has.</summary>
    public static SceneObject? Get(World world, string name) => Instance(world).Get(name);

    public SceneObject? Get(string name)
    {
        // A cached template that has since been destroyed is rebuilt and replaces its old entry.
        // An unknown name is not stored, so asking again simply runs the switch again and returns
        // null.
        if (_templates.TryGetValue(name, out var t) && !t.IsDestroyed) return t;
        var made = Build(name);
        if (made is not null) _templates[name] = made;
        return made;
    }

    private SceneObject? Build(string name) => name switch
    {
        "bullet.tracer" => Tracer(name, speed: 50f, length: 5f, width: 0.06f, new Rgba(1f, 0.9f, 0.55f, 0.95f), fire: false),
        "bullet.heavy_tracer" => Tracer(name, speed: 45f, length: 6f, width: 0.11f, new Rgba(1f, 0.75f, 0.35f, 0.95f), fire: false),
        "bullet.flame" => Tracer(name, speed: 16f, length: 3f, width: 0.45f, new Rgba(1f, 0.55f, 0.12f, 0.9f), fire: true),
        "bullet.grenade" => Lobbed(name, new Rgba(0.28f, 0.33f, 0.2f), stick: false),
        "bullet.stick_grenade" => Lobbed(name, new Rgba(0.35f, 0.3f, 0.22f), stick: true),
        "bullet.shell" => Flat(name, speed: 60f, new Rgba(0.25f, 0.22f, 0.18f), trail: false),
        "bullet.rocket" => Flat(name, speed: 30f, new Rgba(0.3f, 0.32f, 0.28f), trail: true),
        _ => null,
    };

    private SceneObject Tracer(string name, float speed, float length, float width, Rgba colour, bool fire)
    {
        var t = _world.CreateTemplate(name);
        var line = t.Add<LineEffect>(l =>
        {
            l.Width = width;
            // The line fades between its two ends: for "bullet.tracer" the alpha goes from 0.95 *
            // 0.35 = 0.3325 to the full 0.95.
            l.Colour = colour.WithAlpha(colour.A * 0.35f);
            l.EndColour = colour;
            l.Lift = 0f;
        });
        t.Add<BulletBehaviour>(b =>
        {
            b.tracer = line;
            b.speed = speed;
            b.length = length;
            b.DoCauseFireDamage = fire;
        });
        return t;
    }

    private SceneObject Lobbed(string name, Rgba colour, bool stick)
    {
        var t = _world.CreateTemplate(name);
        var figure = t.AddComponent<ShapeRenderer>();
        if (stick)
        {
            // The handle has a fixed colour; the colour passed in goes only to the head, which is
            // offset 0.15 along Y.
            figure.Cylinder(new Rgba(0.45f, 0.35f, 0.22f), Vector3.Zero, 0.04f, 0.3f);
            figure.Cylinder(colour, new Vector3(0, 0.15f, 0), 0.09f, 0.1f);
        }
        else figure.Sphere(colour, Vector3.Zero, 0.12f);
        t.Add<GrenadeBehaviour>(g =>
        {
            g.speed = 12f;
            g._paraboleHeight = 3f;
            g._doFollowHand = true;
            g._rotationSpeed = 540f;
        });
        return t;
    }

    private SceneObject Flat(string name, float speed, Rgba colour, bool trail)
    {
        var t = _world.CreateTemplate(name);
        t.AddComponent<ShapeRenderer>().Box(colour, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.45f));
        // Declared outside the branch so the callback below can hand it over; it stays null for a
        // shell, whose Trail is then null.
        ParticleEffect? smoke = null;
        if (trail)
        {
            var child = t.CreateChild("Trail");
            smoke = child.Add<ParticleEffect>(p => p.Settings = ParticlePresets.Smoke);
        }
        // The same behaviour as a lobbed grenade, but zero arc height and zero spin make it fly
        // level and keep its nose forward.
        t.Add<GrenadeBehaviour>(g =>
        {
            g.speed = speed;
            g._paraboleHeight = 0f;
            g._doFollowHand = false;
            g._rotationSpeed = 0f;
            g.Trail = smoke;
        });
        return t;
    }
}
