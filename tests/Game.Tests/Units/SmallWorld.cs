using System.Numerics;
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.Damage;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Navigation;
using Trenchline.Engine.Physics;

namespace Trenchline.Game.Tests.Units;

/// <summary>Small hand-built worlds with the game's layers and the shared instances units need, for unit rules.</summary>
public static class SmallWorld
{
    public const float Dt = 1f / 60f;

    public static (World World, MemoryLogSink Log) Create(int seed = 1)
    {
        var (log, sink) = Log.InMemory();
        var world = new World(new WorldOptions { Seed = seed, Log = log, Layers = GameContent.CreateLayers(), RethrowExceptions = true });
        BattleServices.Install(world);
        // the real content's templates (projectiles, effects), built on first use
        world.Services.Install(new TemplateLibrary(world, Battle.TestContent.Load().Database));
        return (world, sink);
    }

    /// <summary>A flat walkable grid of 40 m x 40 m centred on the origin.</summary>
    public static NavigationGrid Grid(World world, float half = 20f) =>
        new NavigationGrid(new Vector3(-half, 0, -half), 2 * half, 2 * half, new NavigationSettings { CellSize = 0.5f, AgentRadius = 0.4f }).Attach(world);

    /// <summary>A box on the buildings layer that paths go around (when <paramref name="onGrid"/>) and rays hit.</summary>
    public static SceneObject Wall(World world, Vector3 centre, Vector3 size, bool onGrid = true, string name = "Wall")
    {
        var wall = world.CreateObject(name, centre);
        wall.Layer = world.Layers.NameToLayer("Buildings");
        wall.Add<BoxCollider>(c => { c.Center = new Vector3(0, size.Y / 2, 0); c.Size = size; });
        if (onGrid) wall.AddComponent<NavigationObstacle>();
        return wall;
    }

    /// <summary>A plain mover facing <paramref name="facing"/>.</summary>
    public static TopDownMovementController Mover(World world, Vector3 position, Vector3 facing, Action<TopDownMovementController>? configure = null, string name = "Mover")
    {
        var obj = world.CreateObject(name, position, MathX.LookRotation(facing));
        return obj.Add<TopDownMovementController>(m =>
        {
            m._doUsePathfinding = false;
            m._layersBlockingMovement = world.Layers.GetMask("Buildings");
            configure?.Invoke(m);
        });
    }

    /// <summary>A soldier of the given parts: actor, health, morale, fire-damage, soldier movement, a capsule on a kinematic body.</summary>
    public static TopDownSoldierActor Soldier(World world, string name, Vector3 position, float health = 10f, float bravery = 10f, float morale = 10f, bool withMorale = true)
    {
        var obj = world.CreateObject(name, position);
        obj.Layer = world.Layers.NameToLayer("PlayerSoldiers");
        var actor = obj.AddComponent<TopDownSoldierActor>();
        obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = health; h.currentHealth = health; });
        if (withMorale) obj.Add<MoraleBehaviour>(m => { m._bravery = bravery; m._currentMorale = morale; m.moraleRegainSpeed = 0f; m.timeBetweenMoraleChecks = 1000f; });
        obj.AddComponent<TakeFireDamageBehaviour>();
        obj.Add<RpgTopDownMovementController>(m => { m._doUsePathfinding = false; m.maxSpeed = m.maxAcceleration = 2f; });
        obj.Add<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.9f, 0); c.Radius = 0.35f; c.Height = 1.8f; });
        obj.Add<RigidBody>(b => b.IsKinematic = true);
        return actor;
    }

    /// <summary>A vehicle: actor, health, plain movement.</summary>
    public static TopDownVehicleActor Vehicle(World world, string name, Vector3 position, float maxSpeed = 3f, float health = 20f)
    {
        var obj = world.CreateObject(name, position);
        obj.Layer = world.Layers.NameToLayer("Vehicles");
        var actor = obj.Add<TopDownVehicleActor>(a => a.ActorType = ActorType.Vehicle);
        obj.Add<TakeDamageBehaviour>(h => { h.maxHealth = health; h.currentHealth = health; });
        obj.Add<TopDownMovementController>(m => { m._doUsePathfinding = false; m.maxSpeed = maxSpeed; });
        obj.AddComponent<TakeFireDamageBehaviour>();
        obj.Add<BoxCollider>(c => { c.Center = new Vector3(0, 1f, 0); c.Size = new Vector3(2.6f, 2f, 5f); });
        obj.Add<RigidBody>(b => b.IsKinematic = true);
        return actor;
    }

    /// <summary>Gives the actor a fire ability (on its "Actions" child) that nothing blocks.</summary>
    public static FireAbility GiveFireAbility(TopDownActor actor)
    {
        var actions = actor.SceneObject.CreateChild("Actions");
        var fire = actions.AddComponent<FireAbility>();
        actor.SceneObject.Add<ActionManager>(m => m.Actions = actions);
        return fire;
    }

    public static TopDownPlayerManager Side(World world, string name, Controls controls = Controls.PlayerControlled)
    {
        var obj = world.CreateObject(name);
        return obj.Add<TopDownPlayerManager>(p => p._controls = controls);
    }

    /// <summary>Steps until the condition holds or the time is up; true when it held.</summary>
    public static bool StepUntil(World world, Func<bool> condition, float maxSeconds, float dt = Dt)
    {
        for (float t = 0; t < maxSeconds; t += dt)
        {
            if (condition()) return true;
            world.Step(dt);
        }
        return condition();
    }
}
