using System.Numerics;
using FenwoldTools.RpgStats;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The construction panel: a button per building of the catalogue, in its order, each dragged onto the
/// ground to buy a blueprint there (the battle's purchase rules place and charge it). Each button shows the
/// building's free items and is usable only while the player can afford it; the panel refreshes whenever the
/// points or the free items change, so a building out of reach at the start becomes buyable when points come.
/// It shows only while the team has a soldier with the building skill. The blueprint just bought gets move
/// and turn handles (until the next one is bought).
/// </summary>
public sealed class BuyBuilding : Component, IShowBasedOnSkill
{
    public SceneObject? buildingButtonTemplate;
    public SceneObject? _container;
    public SkillDefinition? _buildingSkill;
    /// <summary>The panel's visible part, hidden while no one can build.</summary>
    public SceneObject? _uiComponent;
    [NotCopied] public BuildingPurchase? purchase;

    [NotCopied] private readonly Dictionary<BuildingDefinition, UIDragNDropBuilding> _buildingButtons = new();
    [NotCopied] private readonly List<BuildingDefinition> _order = new();
    [NotCopied] private DataManager? _subscribedData;
    [NotCopied] private BuildingPurchase? _subscribedPurchase;
    [NotCopied] private UICanvas? _handles;

    public SkillDefinition? Skill => _buildingSkill;
    public bool IsVisible => _uiComponent != null && _uiComponent.ActiveSelf;
    public void Hide() => _uiComponent?.SetActive(false);
    public void Show() => _uiComponent?.SetActive(true);

    public IReadOnlyList<UIDragNDropBuilding> Buttons => _order.Select(b => _buildingButtons[b]).ToList();

    /// <summary>Blueprints bought through the panel this battle.</summary>
    public int BlueprintsBought { get; private set; }

    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    protected override void OnStart()
    {
        purchase ??= BuildingPurchase.Instance(World);
        var catalogue = TopDownEncyclopedia.TryGet(World.Context, out var c) ? c : null;
        foreach (var building in catalogue?.Buildings ?? new List<BuildingDefinition>())
        {
            if (building is null || _buildingButtons.ContainsKey(building)) continue;
            _buildingButtons[building] = CreateButton(building);
            _order.Add(building);
        }
        _subscribedData = Data;
        _subscribedData?.OnFreebiesChanged.Add(Refresh);
        _subscribedPurchase = purchase;
        _subscribedPurchase?.OnAffordabilityChanged.Add(Refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        _subscribedData?.OnFreebiesChanged.Remove(Refresh);
        _subscribedPurchase?.OnAffordabilityChanged.Remove(Refresh);
    }

    private UIDragNDropBuilding CreateButton(BuildingDefinition building)
    {
        var parent = _container ?? SceneObject;
        var obj = World.Instantiate(buildingButtonTemplate ?? throw new InvalidOperationException("the construction panel has no button template"), parent.Transform);
        obj.Transform.LocalScale = Vector3.One;
        obj.Name = "build " + building.Name;
        if (obj.GetComponent<UITooltip>() is { } tooltip) tooltip.TooltipText = building.GetTooltip();
        var button = obj.GetComponentInChildren<UIDragNDropBuilding>(includeInactive: true) ?? throw new InvalidOperationException("the construction button template has no UIDragNDropBuilding");
        button.Setup(building, this);
        // the dragged icon carries the building's name, for scripts that drag it
        button.SceneObject.Name = ButtonName(building);
        if (obj.GetComponentInChildren<BuildingButtonCost>(includeInactive: true) is { } cost) cost.Show(building);
        return button;
    }

    /// <summary>The name of a building's dragged icon ("Build Trench").</summary>
    public static string ButtonName(BuildingDefinition building) => "Build " + building.Name;

    /// <summary>Each button's free items and whether it can be afforded.</summary>
    public void Refresh()
    {
        var data = Data;
        foreach (var (building, button) in _buildingButtons)
        {
            button.SetFreebies(data?.GetFreebies(building) ?? 0);
            button.SetCanAfford(purchase?.CanAfford(building) ?? false);
        }
    }

    /// <summary>A button dropped along a camera ray (a drop over the interface never gets here): buys a blueprint where the ray meets the ground.</summary>
    public void HandleBuyBuilding(UIDragNDropBuilding draggedButton, (Vector3 Origin, Vector3 Direction) ray, BuildingDefinition building)
    {
        if (purchase is null) return;
        var blueprint = purchase.BuyAtRay(building, ray.Origin, ray.Direction);
        if (blueprint is not null)
        {
            BlueprintsBought++;
            // handles on the blueprint just placed only: on every one they would stand in the way of the next drop
            if (_handles != null && !_handles.IsDestroyed) World.Destroy(_handles.SceneObject);
            _handles = BlueprintHandles.Attach(blueprint);
            if (World.Services.TryGet<AnalyticsManager>(out var analytics)) analytics.HandleBoughtBuilding(building);
        }
        Refresh();
    }
}
