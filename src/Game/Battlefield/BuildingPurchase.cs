using System.Numerics;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The rules of buying a fortification, whatever drops it on the field (the construction panel's dragged
/// button, a script): the blueprint is placed where the ray meets an allowed layer and paid for at once, with
/// one of the player's free items of it when there is one, otherwise in points. A purchase in points buys the
/// whole bundle: the rest of it (bundle size − 1) becomes free items. A drop on nothing, on a forbidden layer
/// or without the means to pay does nothing and charges nothing.
/// One per battle, on an object of the scene; it installs itself in the world's services when created.
/// </summary>
public sealed class BuildingPurchase : Component
{
    public static readonly Rgba CostColour = new(1f, 0.78f, 0.3f);

    /// <summary>The player's points (and, through it, the player's side and nation).</summary>
    [NotCopied] public BuyCharacterManager? paymentManager;
    /// <summary>Layers a blueprint may be dropped on.</summary>
    public LayerMask allowedBuildingLayers;
    [NotCopied] private DataManager? _listening;
    [NotCopied] private BuyCharacterManager? _listeningPoints;

    private World _world => World;

    public BuyCharacterManager Payment => paymentManager ?? throw new InvalidOperationException(Name + " has no payment manager");

    public LayerMask AllowedBuildingLayers { get => allowedBuildingLayers; set => allowedBuildingLayers = value; }

    /// <summary>Adds the battle's purchase rules on an object of their own.</summary>
    public static BuildingPurchase Install(World world, BuyCharacterManager payment, LayerMask allowedBuildingLayers) =>
        world.CreateObject("Construction").Add<BuildingPurchase>(p =>
        {
            p.paymentManager = payment;
            p.allowedBuildingLayers = allowedBuildingLayers;
        });

    protected override void OnCreate() => World.Services.Install(this);

    protected override void OnEnable()
    {
        // a building out of reach at the start must become buyable when points arrive, not only when free items do
        if (paymentManager != null) { _listeningPoints = paymentManager; paymentManager.OnPointsChanged.Add(PointsChanged); }
        _listening = Progress;
        _listening?.OnFreebiesChanged.Add(OnAffordabilityChanged.Invoke);
    }

    protected override void OnDisable()
    {
        _listeningPoints?.OnPointsChanged.Remove(PointsChanged);
        _listening?.OnFreebiesChanged.Remove(OnAffordabilityChanged.Invoke);
        _listening = null;
        _listeningPoints = null;
    }

    protected override void OnDestroy() => World.Services.Remove(this);

    private void PointsChanged(int points) => OnAffordabilityChanged.Invoke();

    /// <summary>A blueprint was bought: the blueprint, and whether it was paid in points (false: a free item).</summary>
    [NotCopied] public readonly Callbacks<UnfinishedBuildingBehaviour, bool> OnBought = new();

    /// <summary>The points or the free items changed: what the player can afford may have (the construction panel refreshes on it).</summary>
    [NotCopied] public readonly Callbacks OnAffordabilityChanged = new();

    public static BuildingPurchase? Instance(World world) => world.Services.TryGet<BuildingPurchase>(out var p) ? p : null;

    private DataManager? Progress => _world.Context is { } c ? DataManager.Instance(c) : null;

    public int FreeItems(BuildingDefinition building) => Progress?.GetFreebies(building) ?? 0;

    /// <summary>The player holds a free item of it, or points enough.</summary>
    public bool CanAfford(BuildingDefinition building) => Payment.CanAfford(building);

    /// <summary>Buys a blueprint where the ray first meets anything (all layers, no limit); null when nothing was bought.</summary>
    public UnfinishedBuildingBehaviour? BuyAtRay(BuildingDefinition building, Vector3 origin, Vector3 direction)
    {
        if (!_world.Physics().Raycast(origin, direction, out var hit, float.PositiveInfinity, LayerSet.AllLayers, TriggerQuery.Ignore)) return null;
        return BuyAt(building, hit);
    }

    /// <summary>Buys a blueprint at a spot on the field, dropped from straight above it.</summary>
    public UnfinishedBuildingBehaviour? BuyAtSpot(BuildingDefinition building, Vector3 spot) =>
        BuyAtRay(building, new Vector3(spot.X, spot.Y + 60f, spot.Z), -Vector3.UnitY);

    /// <summary>Buys a blueprint at a ray's hit when its layer is allowed and the player can pay; null otherwise.</summary>
    public UnfinishedBuildingBehaviour? BuyAt(BuildingDefinition building, RaycastHit hit)
    {
        if (hit.Collider is not { } collider || !LayerSet.InMask(collider.Layer, AllowedBuildingLayers) || !CanAfford(building)) return null;
        var template = _world.Services.TryGet<TemplateLibrary>(out var templates) ? templates.TryGet(building.unfinishedTemplate) : null;
        if (template is null)
        {
            _world.Log.Error(building.Name + " has no blueprint template called \"" + building.unfinishedTemplate + "\"");
            return null;
        }
        var obj = _world.Instantiate(template, hit.Point, Quaternion.Identity);
        var blueprint = obj.GetComponent<UnfinishedBuildingBehaviour>();
        if (blueprint == null)
        {
            _world.Log.Error(building.unfinishedTemplate + " carries no blueprint");
            _world.Destroy(obj);
            return null;
        }
        blueprint.Setup(building, Payment.PlayerManager?.nationality);
        bool inPoints = Pay(building);
        if (inPoints)
        {
            // the points spent float as the battle's other costs do, where there are feedback texts
            if (TopDownFloatingText.Instance(_world) is { } events) events.HandlePointsCost(hit.Point, building.Cost);
            else if (_world.Services.TryGet<FloatingTextManager>(out var texts))
                texts.Add("-" + TextFormat.Number(building.Cost) + " points", hit.Point + new Vector3(0, 1.5f, 0), Vector3.UnitY, 2f, CostColour);
        }
        if (_world.Services.TryGet<WorksCounters>(out var counters))
        {
            counters.Planned++;
            if (inPoints) counters.Paid++; else counters.Free++;
        }
        OnBought.Invoke(blueprint, inPoints);
        return blueprint;
    }

    /// <summary>Uses a free item when there is one (false); otherwise pays the cost in points and keeps the rest of the bundle free (true).</summary>
    private bool Pay(BuildingDefinition building)
    {
        bool inPoints = FreeItems(building) <= 0;
        Payment.Pay(building);
        if (inPoints && building.bundleSize > 1) Progress?.AddFreebies(building, building.bundleSize - 1);
        return inPoints;
    }
}
