using System.Numerics;
using FenwoldTools.UI;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.Physics;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The armoury: a button per buyable weapon of the player's nation that his level has unlocked (and per
/// weapon the player holds free ones of), dragged onto one of his soldiers to buy it for him. A drop on the
/// ground, on a body or over the interface buys nothing; a soldier who already carries the weapon pays nothing.
/// </summary>
public sealed class BuyWeaponForSoldier : Component
{
    public static readonly Rgba CostColour = new(1f, 0.45f, 0.35f);

    public SceneObject? weaponButtonTemplate;
    public SceneObject? _container;
    public LayerMask ownSoldiersLayers;
    public BuyCharacterManager? paymentManager;

    [NotCopied] private List<WeaponDefinition> _unlockedWeapons = new();
    [NotCopied] private List<WeaponDefinition> _lockedWeapons = new();
    [NotCopied] private readonly List<UIAssignWeapon> _weaponButtons = new();
    [NotCopied] private readonly List<UIAssignWeapon> _lockedWeaponButtons = new();
    [NotCopied] private DataManager? _subscribedData;

    public List<WeaponDefinition> UnlockedWeapons { get => _unlockedWeapons; set => _unlockedWeapons = value ?? new(); }
    public List<WeaponDefinition> LockedWeapons { get => _lockedWeapons; set => _lockedWeapons = value ?? new(); }
    public IReadOnlyList<UIAssignWeapon> Buttons => _weaponButtons;
    public IReadOnlyList<UIAssignWeapon> LockedButtons => _lockedWeaponButtons;

    /// <summary>Weapons bought for soldiers this battle.</summary>
    public int WeaponsBought { get; private set; }

    public Nationality? Nationality => paymentManager?.Nationality;

    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    protected override void OnStart()
    {
        var data = Data;
        foreach (var w in _unlockedWeapons) if (ForThisNation(w)) _weaponButtons.Add(CreateButton(w));
        foreach (var w in _lockedWeapons) if (ForThisNation(w)) _lockedWeaponButtons.Add(CreateButton(w));
        // free weapons carried in from earlier battles (crate and reward weapons are not for sale) get a button too
        if (data is not null)
            foreach (var (item, count) in data.Freebies)
                if (item is WeaponDefinition w && count > 0 && !HasButton(w)) _lockedWeaponButtons.Add(CreateButton(w));
        UpdatePanel();
        _subscribedData = data;
        if (data is not null)
        {
            data.OnAddedFreebie.Add(HandleAddedFreebie);
            data.OnFreebiesChanged.Add(UpdatePanel);
        }
        if (paymentManager != null) paymentManager.OnPointsChanged.Add(HandlePointsChanged);
    }

    protected override void OnDestroy()
    {
        if (_subscribedData is not null)
        {
            _subscribedData.OnAddedFreebie.Remove(HandleAddedFreebie);
            _subscribedData.OnFreebiesChanged.Remove(UpdatePanel);
        }
        if (paymentManager != null) paymentManager.OnPointsChanged.Remove(HandlePointsChanged);
    }

    private void HandlePointsChanged(int points) => UpdatePanel();

    private bool ForThisNation(WeaponDefinition w) => w.IsBuyable && w.Nations is { } nations && Nationality is { } n && nations.Contains(n);

    private bool HasButton(WeaponDefinition w) => _weaponButtons.Any(b => b.Weapon == w) || _lockedWeaponButtons.Any(b => b.Weapon == w);

    private UIAssignWeapon CreateButton(WeaponDefinition weapon)
    {
        var parent = _container ?? SceneObject;
        var obj = World.Instantiate(weaponButtonTemplate ?? throw new InvalidOperationException("the armoury has no button template"), parent.Transform);
        obj.Transform.LocalScale = Vector3.One;
        obj.Name = "buy " + weapon.Name;
        var button = obj.GetComponentInChildren<UIAssignWeapon>(includeInactive: true) ?? throw new InvalidOperationException("the weapon button template has no UIAssignWeapon");
        button.Setup(weapon, HandleDrop);
        if (obj.GetComponent<UITooltip>() is { } tooltip) tooltip.TooltipText = weapon.GetTooltip();
        obj.SetActive(weapon.IsBuyable);
        return button;
    }

    public void UpdatePanel()
    {
        var data = Data;
        foreach (var b in _weaponButtons)
        {
            if (b.Weapon is not { } w) continue;
            int free = data?.GetFreebies(w) ?? 0;
            b.SetFreebies(free);
            Root(b).SetActive(w.IsBuyable || free > 0);
            b.SetCanAfford(paymentManager?.CanAfford(w) ?? false);
        }
        foreach (var b in _lockedWeaponButtons)
        {
            if (b.Weapon is not { } w) continue;
            int free = data?.GetFreebies(w) ?? 0;
            b.SetFreebies(free);
            Root(b).SetActive(free > 0);
            b.SetCanAfford(paymentManager?.CanAfford(w) ?? false);
        }
    }

    // the button's own object is the template's instantiated root below the panel
    private SceneObject Root(UIAssignWeapon b)
    {
        var parent = (_container ?? SceneObject).Transform;
        var t = b.Transform;
        while (t.Parent is { } p && p != parent) t = p;
        return t.SceneObject;
    }

    private void HandleAddedFreebie(IBuyable item)
    {
        if (item is not WeaponDefinition w || _unlockedWeapons.Contains(w) || _lockedWeapons.Contains(w) || HasButton(w)) return;
        _lockedWeaponButtons.Add(CreateButton(w));
        UpdatePanel();
    }

    /// <summary>A weapon dropped along a camera ray: bought for the living soldier of the player's it lands on.</summary>
    public void HandleDrop((Vector3 Origin, Vector3 Direction) ray, WeaponDefinition weapon)
    {
        if (!World.Physics().Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, ownSoldiersLayers, TriggerQuery.Include)) return;
        var soldier = hit.Owner?.GetComponentInParent<TopDownActor>();
        // a body keeps its colliders for a while: a drop on the dead is a drop on nothing
        if (soldier == null || !soldier.IsAlive || paymentManager == null) return;
        if (!paymentManager.CanAfford(weapon))
        {
            Log.Info("Can't afford " + weapon.Name);
            return;
        }
        Log.Info(soldier.SceneObject.Name + " bought " + weapon.Name);
        var inventory = soldier.GetComponent<InventoryBehaviour>();
        var at = soldier.Transform.Position + new Vector3(0f, 2f, 0f);
        if (inventory == null) return;
        if (inventory.HasWeapon(weapon))
        {
            Float(at, soldier.SceneObject.Name + " already\nhas " + weapon.Name);
            return;
        }
        inventory.Equip(weapon);
        if (Data?.HasFreebie(weapon) != true) Float(at, "-" + weapon.Cost + " points");
        if (World.Services.TryGet<AnalyticsManager>(out var analytics)) analytics.HandleBoughtWeapon(weapon);
        paymentManager.Pay(weapon);
        WeaponsBought++;
        UpdatePanel();
    }

    private void Float(Vector3 at, string text)
    {
        // the event texts drift from a random source of their own: the battle's seeded draws stay untouched
        if (TopDownFloatingText.Instance(World) is { } events) { events.HandleGenericBuyEvent(at, text); return; }
        if (World.Services.TryGet<FloatingTextManager>(out var texts)) texts.Add(text, at, Vector3.UnitY, 2f, CostColour);
    }
}
