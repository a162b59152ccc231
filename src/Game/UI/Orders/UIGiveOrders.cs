using System.Numerics;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Physics;
using FenwoldTools.ObjectSelection;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The order bar: seven special orders, each with its cool-down, voiced by the team's most experienced
/// officer (else soldier) or by its signaller. Aimed orders take the ray under the point their icon was
/// dropped; a miss gives no order, no bubble and no cool-down.
/// </summary>
public sealed class UIGiveOrders : Component
{
    public const string RetreatTitle = "Telegram", RetreatText = "Are you sure you wish to retreat from battle?";

    /// <summary>What a concentrate-fire order can hit; what a pull-back order can hit.</summary>
    public LayerMask EnemyLayers, PlayerLayers;
    public TopDownPlayerManager? CharacterManager;
    public LevelProgressionManager? LevelManager;
    public CrateManagerBehaviour? CrateManager;
    public ArtilleryManagerBehaviour? ArtilleryManager;
    public SceneObject? _container;
    public SoldierRole? _officer;
    public SoldierRole? _signaller;
    public UIOrderButton? _orderTaunt, _orderConcFire, _orderCallCrate, _orderArty, _orderDisruptComms, _orderPullBackSoldier, _orderPullBackEveryone;

    [NotCopied] private UIOrderButton[] _orders = Array.Empty<UIOrderButton>();
    [NotCopied] private (Vector3 Origin, Vector3 Direction)? _dropRay;
    [NotCopied] private bool _setUp;

    /// <summary>Orders given and taps or drops that gave none.</summary>
    public int Concentrated { get; private set; }
    public int PulledBack { get; private set; }
    public int ArtilleryCalls { get; private set; }
    public int Taunts { get; private set; }
    public int SupplyCalls { get; private set; }
    public int Disruptions { get; private set; }
    public int Retreats { get; private set; }
    public int Refused { get; private set; }

    public IReadOnlyList<UIOrderButton> Orders => _orders;
    public int ReadyCount => _orders.Count(o => o.Interactable);

    public bool HasOfficer => _officer is not null && CharacterManager != null && CharacterManager.GetNumSoldiersOfType(_officer) > 0;
    public bool HasSignaller => _signaller is not null && CharacterManager != null && CharacterManager.GetNumSoldiersOfType(_signaller) > 0;

    public static UIGiveOrders Instance(World world) => world.Services.Get<UIGiveOrders>();

    protected override void OnCreate() => World.Services.Install(this);
    protected override void OnDestroy() => World.Services.Remove(this);

    protected override void OnStart() => Setup();

    /// <summary>Finds every order below the container (hidden ones too), puts each on full cool-down and installs the handlers.</summary>
    public void Setup()
    {
        if (_setUp) return;
        _setUp = true;
        _orders = _container == null ? Array.Empty<UIOrderButton>() : _container.GetComponentsInChildren<UIOrderButton>(true).ToArray();
        foreach (var order in _orders)
        {
            order.Setup();
            order.OnRefused.Add(() => Refused++);
        }
        Install(_orderConcFire, OrderConcentrateFire, () => Concentrated++);
        Install(_orderPullBackSoldier, OrderPullBack, () => PulledBack++);
        Install(_orderArty, OrderArtilleryFire, () => ArtilleryCalls++);
        Install(_orderTaunt, OrderTaunt, () => Taunts++);
        Install(_orderCallCrate, OrderCallForSupplies, () => SupplyCalls++);
        Install(_orderDisruptComms, OrderDisruptEnemyComms, () => Disruptions++);
        Install(_orderPullBackEveryone, OrderPullBackEveryone, () => Retreats++);
    }

    private static void Install(UIOrderButton? button, Func<bool> handler, Action given)
    {
        if (button == null) return;
        button.OnGiveOrder = handler;
        button.OnGiven.Add(given);
    }

    /// <summary>The mission's modifiers: the artillery's cool-down divided by its speed, restarting it from full.</summary>
    public void ModifyAbilities(AbilityModifiers mods)
    {
        if (_orderArty == null || mods.ArtyCooldownSpeed <= 0f) return;
        _orderArty.SetCooldownAndRestart(_orderArty.Cooldown / mods.ArtyCooldownSpeed);
    }

    protected override void OnUpdate()
    {
        bool officer = HasOfficer, signaller = HasSignaller;
        float dt = Time.DeltaTime;
        foreach (var order in _orders) order.UpdateCooldown(dt, officer, signaller);
    }

    /// <summary>An aimed order's icon was dropped over the battlefield along this ray.</summary>
    public bool GiveDroppedOrder(UIOrderButton button, (Vector3 Origin, Vector3 Direction) ray)
    {
        _dropRay = ray;
        try { return button.GiveOrder(); }
        finally { _dropRay = null; }
    }

    // ---- the speakers ----

    /// <summary>The officer with the most experience, else the most experienced soldier of any role, else none.</summary>
    public TopDownCharacterDataBehaviour? GetHighestRanked()
    {
        if (CharacterManager == null) return null;
        if (_officer is not null && Alive(CharacterManager.GetHighestRanked(_officer)) is { } officer) return officer;
        return Alive(CharacterManager.GetHighestRanked());
    }

    /// <summary>The team's most experienced signaller, or none.</summary>
    public TopDownCharacterDataBehaviour? GetSignaller() =>
        CharacterManager == null || _signaller is null ? null : Alive(CharacterManager.GetHighestRanked(_signaller));

    private static TopDownCharacterDataBehaviour? Alive(TopDownCharacterDataBehaviour? sheet) =>
        EngineObject.Exists(sheet) && (sheet.Actor is not { } a || a.IsAlive) ? sheet : null;

    private void Say(TopDownCharacterDataBehaviour? speaker, string text, SpeechbubbleType type, float delay = 0f)
    {
        if (speaker == null || !World.Services.TryGet<SpeechBubbleManager>(out var bubbles)) return;
        if (delay > 0f) bubbles.AddDelayedSpeechBubble(delay, speaker.SceneObject, text, type);
        else bubbles.AddSpeechBubble(speaker.SceneObject, text, type);
    }

    // ---- aiming ----

    /// <summary>The ray under the drop (or the pointer) against the layers; the target is the hit body's object, else the collider's.</summary>
    private bool Aim(int layers, TriggerQuery triggers, out RaycastHit hit)
    {
        hit = default;
        Vector3 origin, direction;
        if (_dropRay is { } drop) (origin, direction) = drop;
        else if (!PointerRay.Of(World).Ray(out origin, out direction)) return false;
        return World.Physics().Raycast(origin, direction, out hit, float.PositiveInfinity, layers, triggers) && hit.Collider is not null;
    }

    // ---- the seven orders ----

    public bool OrderConcentrateFire()
    {
        if (!Aim(EnemyLayers, TriggerQuery.Include, out var hit)) return false;
        var target = hit.Owner!;
        // only a living soldier or vehicle has a kind to name: anything else on those layers is no hit
        if (TargetKind(target) is not { } kind || target.GetComponent<TopDownActor>() is not { IsAlive: true }) return false;
        CharacterManager?.ConcentrateFireOrder(target);
        var speaker = GetHighestRanked();
        if (speaker == null) return true;
        var from = speaker.Transform.Position;
        var to = target.Transform.Position;
        int distance = (int)MathF.Round(MathX.GroundDistance(from, to), MidpointRounding.AwayFromZero);
        Say(speaker, "Concentrate fire " + kind.ToLowerInvariant() + "\n" + ClockDirection(from, to) + " O'clock\n" + distance + " meters", SpeechbubbleType.ANGRY);
        return true;
    }

    /// <summary>A soldier's role name, a vehicle's definition name, or null.</summary>
    public static string? TargetKind(SceneObject target)
    {
        if (target.GetComponent<TopDownCharacterDataBehaviour>()?.Role is { } role) return role.Name;
        if (target.GetComponent<TopDownVehicleActor>()?.VehicleDefinition is { } vehicle) return vehicle.Name;
        return null;
    }

    /// <summary>
    /// The hour on a clock face from one point to another on the ground: straight ahead (+z) is 12, +x is 3,
    /// −z is 6 and −x is 9. Two points in one place read 12.
    /// </summary>
    public static int ClockDirection(Vector3 from, Vector3 to)
    {
        float x = to.X - from.X, z = to.Z - from.Z;
        // atan2(x, z) is 0 straight ahead and grows clockwise; it has no trouble with x = ±0 or a zero vector
        float bearing = MathF.Atan2(x, z) * 180f / MathF.PI;
        if (bearing < 0f) bearing += 360f;
        int clock = (int)MathF.Round(bearing * 12f / 360f, MidpointRounding.AwayFromZero);
        return clock <= 0 ? 12 : clock > 12 ? clock - 12 : clock;
    }

    public bool OrderPullBack()
    {
        if (!Aim(PlayerLayers, TriggerQuery.Include, out var hit)) return false;
        var soldier = hit.Owner!.GetComponent<TopDownActor>();
        if (soldier is not { IsAlive: true } || (CharacterManager != null && soldier.team != CharacterManager)) return false;
        GiveCharacterOrderToPullBack(soldier);
        var speaker = GetHighestRanked();
        if (speaker == null) return true;
        if (ReferenceEquals(speaker.SceneObject, soldier.SceneObject)) Say(speaker, "Time for me to\nhit the road...", SpeechbubbleType.NORMAL);
        else Say(speaker, soldier.SceneObject.Name + " get off my\nbattlefield!", SpeechbubbleType.ANGRY);
        return true;
    }

    public bool OrderArtilleryFire()
    {
        // trigger volumes have invisible tops that would catch the ray
        if (!Aim(LayerSet.AllLayers, TriggerQuery.Ignore, out var hit)) return false;
        ArtilleryManager?.FireArtillery(hit.Point);
        var signaller = GetSignaller();
        if (signaller == null) return true;
        Say(signaller, "QR this is AQ\nrequesting indirect\nfire, over", SpeechbubbleType.SERIOUS);
        signaller.GiveXp(1, true);
        return true;
    }

    public bool OrderTaunt()
    {
        LevelManager?.SpawnWave(true, false);
        var speaker = GetHighestRanked();
        if (speaker == null) return true;
        Say(speaker, "Come on you\npantsies", SpeechbubbleType.ANGRY);
        speaker.GiveXp(1, true);
        return true;
    }

    public bool OrderCallForSupplies()
    {
        CrateManager?.SpawnCrate();
        var signaller = GetSignaller();
        if (signaller == null) return true;
        Say(signaller, "QR this is AQ\nrequesting supply\ndrop on our position, over", SpeechbubbleType.SERIOUS);
        signaller.GiveXp(1, true);
        return true;
    }

    public bool OrderDisruptEnemyComms()
    {
        LevelManager?.IgnoreNextWave();
        var speaker = GetHighestRanked();
        var signaller = GetSignaller();
        if (speaker == null || signaller == null) return true;
        string name = signaller.Record?.characterInstance.Name ?? signaller.SceneObject.Name;
        Say(speaker, name + " send false reports\non enemy freqs!", SpeechbubbleType.NORMAL);
        Say(signaller, "Roger sir!", SpeechbubbleType.SERIOUS, 3f);
        Say(signaller, "Yeah, the defenders gave up\nyou guys can get some\nwell deserved R'nR", SpeechbubbleType.SERIOUS, 6f);
        signaller.GiveXp(1, true);
        return true;
    }

    /// <summary>Asks first; the cool-down restarts whatever the answer.</summary>
    public bool OrderPullBackEveryone()
    {
        var box = MessageBoxBehaviour.Instance(World) ?? World.CreateObject("Message box").AddComponent<MessageBoxBehaviour>();
        box.Show(RetreatTitle, RetreatText, PullBackEveryone);
        Log.Info("Pull back everyone message box");
        return true;
    }

    /// <summary>The retreat: every teammate walks to the rear and the speaker calls it.</summary>
    public void PullBackEveryone()
    {
        Log.Info("Pulling back everyone");
        if (CharacterManager != null)
            foreach (var unit in CharacterManager.Teammates.ToArray())
                if (unit != null && unit.IsAlive) GiveCharacterOrderToPullBack(unit);
        Say(GetHighestRanked(), "Everybody,\nfall back to RVP!!", SpeechbubbleType.ANGRY);
    }

    /// <summary>The rear, as far as it goes: every ability is stopped and the soldier walks straight back to the pull-back zone.</summary>
    public static readonly Vector3 RearPoint = new(0f, 0f, -1_000_000f);

    public static void GiveCharacterOrderToPullBack(TopDownActor actor)
    {
        actor.Actions?.StopActions();
        actor.Move?.MoveCommand(RearPoint);
    }
}
