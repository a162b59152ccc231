/*
 * Turns a vehicle definition into a working vehicle, then hands out its passengers one at a time.
 * Setup runs either when a caller passes a definition or, failing that, from OnStart, and it
 * pushes the definition into the sibling actor, the behaviour tree and the motor sounds before
 * rolling the passenger count. LetOutPassenger then draws on that count, so it yields nobody until
 * a setup has completed.
 */
using Trenchline.Engine;
using Trenchline.Engine.Audio;
using Trenchline.Engine.BehaviourTrees;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>A vehicle's sheet: its definition and nation, its body, and the passengers it still carries.</summary>
public sealed class TopDownVehicleDataBehaviour : Component
{
    public Nationality? _nationality;
    public VehicleDefinition? _vehicleDefinition;
    [NotCopied] private bool _hasBeenSetup;
    [NotCopied] private int _passengersLeft;
    [NotCopied] private TopDownVehicleActor? __actor;
    [NotCopied] private bool _noActor;

    public VehicleDefinition? VehicleDefinition => _vehicleDefinition;

    public VehicleDefinition? Definition { get => _vehicleDefinition; set => _vehicleDefinition = value; }

    public Nationality? Nationality { get => _nationality; set => _nationality = value; }

    public int PassengersLeft => _passengersLeft;

    public bool HasBeenSetup => _hasBeenSetup;

    public TopDownVehicleActor? Actor => Sibling(ref __actor, ref _noActor);

    public BehaviourTreeRunner? BehaviourTree => Actor?.BehaviourTree ?? GetComponent<BehaviourTreeRunner>();

    protected override void OnStart()
    {
        // A vehicle already set up by its spawner is skipped here, since a second Setup would roll
        // its passengers afresh.
        if (!_hasBeenSetup) Setup();
    }

    public void Setup(VehicleDefinition definition)
    {
        _vehicleDefinition = definition;
        Setup();
    }

    /// <summary>Builds the vehicle from its definition: body, health, gun, AI, and its passengers (none for a vehicle that carries nobody).</summary>
    public void Setup()
    {
        var definition = _vehicleDefinition;
        if (definition is null)
        {
            // Returning before the flag is set leaves HasBeenSetup false, so a later Setup with a
            // definition still does the full work.
            Log.Warning(Name + " has no vehicle definition to set up from");
            return;
        }
        var actor = Actor;
        if (actor != null)
        {
            actor.Data = this;
            actor.SetupModel(definition.Template);
            actor.SetupData(definition);
        }
        SetupBehaviourTree();
        SetupMotorSounds(definition);
        _passengersLeft = definition.RollPassengers(Random);
        _hasBeenSetup = true;
    }

    private void SetupMotorSounds(VehicleDefinition definition)
    {
        var motor = SceneObject.GetComponentInChildren<MovementSoundsBehaviour>(true);
        if (motor == null) return;
        SoundBank? bank = World.Context is { } c && c.Services.TryGet<SoundBank>(out var b) ? b : null;
        // With no sound bank or an empty name the clip is null, and the motor is still set up with
        // it.
        AudioClip? Clip(string name) => bank is null || name.Length == 0 ? null : KnownAssets.EngineSound(name, bank);
        motor.Setup(Clip(definition.MoveSound), Clip(definition.IdleSound));
    }

    public void SetupBehaviourTree()
    {
        var tree = BehaviourTree;
        // Without a running tree instance there is nothing to write the values to; calling this
        // again once one exists fills them in.
        if (tree == null || tree.Instance is null) return;
        // The vehicle's own nationality wins; the team's is used only when none is set here.
        TopDownCharacterDataBehaviour.Set(tree, "Nationality", _nationality ?? Actor?.team?.nationality);
        TopDownCharacterDataBehaviour.Set(tree, "Ai controller", Actor);
        TopDownCharacterDataBehaviour.Set(tree, "Movement controller", Actor?.Move);
    }

    /// <summary>One passenger gets out: a soldier of a uniformly chosen role of the definition, at the vehicle.</summary>
    public SceneObject? LetOutPassenger()
    {
        var roles = _vehicleDefinition?.SpawnedRoles;
        if (_passengersLeft <= 0 || roles is not { Length: > 0 }) return null;
        if (!World.Services.TryGet<LevelProgressionManager>(out var driver))
        {
            // the passenger stays aboard rather than being lost
            Log.Warning(Name + " has no battle driver to let a passenger out");
            return null;
        }
        // Counted down only once the checks above have passed: with 2 aboard, two calls reach the
        // spawn and a third returns null.
        _passengersLeft--;
        var role = roles[Random.Range(0, roles.Length)];
        return driver.SpawnSoldier(role, Transform.Position);
    }
}
