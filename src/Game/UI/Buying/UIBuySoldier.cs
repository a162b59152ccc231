using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The soldier panel: one purchase button per unlocked role, and buttons of locked roles while the player
/// holds free soldiers of them. A button works only when the role is affordable (points or a free item),
/// there are recruits left, and both the role and the team are under their caps. The team cap is the base
/// (plus the camp's administration) and, with an officer in the team, the best officer's level + 2; an
/// officer may always join a full team that has none.
/// </summary>
public sealed class UIBuySoldier : Component
{
    public SceneObject? _container;
    public SceneObject? buttonTemplate;
    public BuyCharacterManager? buyManager;
    public SoldierRole? _officerRole;
    public int _maxNumSoldiersBase = 4;
    public UIText? _numSoldiersLabel;
    public List<SoldierRoleNumber> _maxOfSoldierType = new();
    /// <summary>The panel around the buttons, sized to the buttons shown (none: left as designed).</summary>
    public UIElement? _panel;
    public float _panelBaseHeight = 60f, _buttonStep = 80f;

    [NotCopied] private List<SoldierRole> _availableSoldierRoles = new();
    [NotCopied] private List<SoldierRole> _unavailableSoldierRoles = new();
    [NotCopied] private readonly List<UIBuyableButton> _buyables = new();
    [NotCopied] private readonly List<UIBuyableButton> _unavailableSoldierButtons = new();
    [NotCopied] private DataManager? _subscribedData;
    [NotCopied] private TopDownPlayerManager? _subscribedTeam;

    public IReadOnlyList<UIBuyableButton> Buttons => _buyables;
    public IReadOnlyList<UIBuyableButton> LockedButtons => _unavailableSoldierButtons;

    public List<SoldierRole> AvailableSoldierRoles { get => _availableSoldierRoles; set => _availableSoldierRoles = value ?? new(); }
    public List<SoldierRole> UnavailableSoldierRoles { get => _unavailableSoldierRoles; set => _unavailableSoldierRoles = value ?? new(); }

    private TopDownPlayerManager? Team => buyManager?.PlayerManager;
    private DataManager? Data => World.Context is { } c && c.Services.TryGet<DataManager>(out var d) ? d : null;

    public void AddMaxNumSoldiersModification(int modification) => _maxNumSoldiersBase += modification;

    /// <summary>The team-size cap: the base, and with an officer in the team his level + 2.</summary>
    public int GetMaxNumSoldiers()
    {
        int cap = _maxNumSoldiersBase;
        if (Team != null && _officerRole is not null && Team.GetHighestRanked(_officerRole) is { } officer) cap += officer.GetLevel() + 2;
        return cap;
    }

    /// <summary>The role's own cap, or the largest whole number when it has none.</summary>
    public int GetMaxNumSoldiers(SoldierRole role)
    {
        // asked for every button at every death: a loop, no lambda
        foreach (var e in _maxOfSoldierType) if (e.Role == role) return e.Num;
        return int.MaxValue;
    }

    public bool IsRoleLimited(SoldierRole role) => GetMaxNumSoldiers(role) != int.MaxValue;

    public bool CanHaveMoreOfSoldierRole(SoldierRole role) => (Team?.GetNumSoldiersOfType(role) ?? 0) < GetMaxNumSoldiers(role);

    protected override void OnStart()
    {
        if (buyManager != null) buyManager.OnPointsChanged.Add(HandlePointsChanged);
        _subscribedData = Data;
        if (_subscribedData is not null)
        {
            _subscribedData.OnFreebiesChanged.Add(Refresh);
            _subscribedData.OnAddedFreebie.Add(HandleAddedFreebie);
        }
        _subscribedTeam = Team;
        if (_subscribedTeam != null)
        {
            _subscribedTeam.OnTeammateDeath.Add(HandleTeammateDeath);
            _subscribedTeam.OnActorCreated.Add(HandleActorCreated);
            _subscribedTeam.OnTeammateWasRemoved.Add(Refresh);
        }
        foreach (var role in _availableSoldierRoles) _buyables.Add(CreateButton(role));
        foreach (var role in _unavailableSoldierRoles) _unavailableSoldierButtons.Add(CreateButton(role));
        Refresh();
    }

    protected override void OnDestroy()
    {
        // the saved progress outlives the battle: a later battle must never call this panel
        if (_subscribedData is not null)
        {
            _subscribedData.OnFreebiesChanged.Remove(Refresh);
            _subscribedData.OnAddedFreebie.Remove(HandleAddedFreebie);
        }
        if (buyManager != null) buyManager.OnPointsChanged.Remove(HandlePointsChanged);
        if (_subscribedTeam != null)
        {
            _subscribedTeam.OnTeammateDeath.Remove(HandleTeammateDeath);
            _subscribedTeam.OnActorCreated.Remove(HandleActorCreated);
            _subscribedTeam.OnTeammateWasRemoved.Remove(Refresh);
        }
    }

    private void HandlePointsChanged(int points) => Refresh(points);
    private void HandleTeammateDeath(TopDownActor unit, FenwoldTools.Damage.DamageType? kind) => Refresh();
    private void HandleActorCreated(SceneObject unit) => Refresh();

    private UIBuyableButton CreateButton(SoldierRole role)
    {
        var parent = _container ?? SceneObject;
        var obj = World.Instantiate(buttonTemplate ?? throw new InvalidOperationException("the soldier panel has no button template"), parent.Transform);
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        obj.Name = "Buy " + role.Name + " button";
        var button = obj.GetComponent<UIBuyableButton>() ?? throw new InvalidOperationException("the soldier button template has no UIBuyableButton");
        button.BuyableItem = role;
        button.Button?.OnClick.Add(() => buyManager?.Buy(role));
        if (button.Name != null) button.Name.Text = role.cost + " pts";
        if (button.Icon != null)
        {
            button.Icon.Icon = role.Icon;
            button.Icon.SceneObject.SetActive(true);
        }
        if (button.Tooltip != null) button.Tooltip.TooltipText = role.GetTooltip(buyManager?.Nationality);
        obj.GetComponent<SoldierButtonRoleName>()?.Show(role, buyManager?.Nationality);
        return button;
    }

    /// <summary>Refreshes with the points as they are now.</summary>
    public void Refresh() => Refresh(buyManager?.NumPoints ?? 0);

    public void Refresh(int points)
    {
        var team = Team;
        int men = team?.Teammates.Count ?? 0;
        int cap = GetMaxNumSoldiers();
        if (_numSoldiersLabel != null) _numSoldiersLabel.Text = Count(_numSoldiersLabel, ref _shownMen, men, cap, " men");
        foreach (var b in _buyables) Apply(b, points, men, cap);
        int shown = _buyables.Count;
        foreach (var b in _unavailableSoldierButtons)
        {
            Apply(b, points, men, cap);
            // a locked role shows only while the player holds free soldiers of it
            bool show = b.BuyableItem is { } item && Data?.HasFreebie(item) == true;
            b.SceneObject.SetActive(show);
            if (show) shown++;
        }
        if (_panel != null) _panel.Size = new System.Numerics.Vector2(_panel.Size.X, _panelBaseHeight + shown * _buttonStep);
    }

    private void Apply(UIBuyableButton b, int points, int men, int cap)
    {
        if (b.BuyableItem is not SoldierRole role) return;
        var data = Data;
        bool affordable = points >= role.cost || data?.HasFreebie(role) == true;
        bool manpower = (buyManager?.CurrentManpower ?? 0) > 0;
        bool roleRoom = CanHaveMoreOfSoldierRole(role);
        bool hasOfficer = _officerRole is not null && Team?.GetNumSoldiersOfType(_officerRole) > 0;
        bool teamRoom = men < cap || (!hasOfficer && role == _officerRole);
        if (b.Button != null) b.Button.Interactable = affordable && manpower && roleRoom && teamRoom;
        if (IsRoleLimited(role) && b.MaxAllowed != null) b.MaxAllowed.Text = Count(b.MaxAllowed, ref b.ShownCount, Team?.GetNumSoldiersOfType(role) ?? 0, GetMaxNumSoldiers(role), "");
        b.SetFreebies(data?.GetFreebies(role) ?? 0);
    }

    [NotCopied] private (int Count, int Max, string? Text) _shownMen;

    // "N/M" and a suffix, made anew only when a figure changed (the panel refreshes at every death)
    internal static string Count(UIText label, ref (int Count, int Max, string? Text) shown, int count, int max, string suffix)
    {
        if (shown.Text is not null && ReferenceEquals(label.Text, shown.Text) && shown.Count == count && shown.Max == max) return shown.Text;
        shown = (count, max, count + "/" + max + suffix);
        return shown.Text;
    }

    /// <summary>A free soldier of a role that has no button yet brings its button.</summary>
    private void HandleAddedFreebie(IBuyable item)
    {
        if (item is not SoldierRole role) return;
        if (_availableSoldierRoles.Contains(role) || _unavailableSoldierRoles.Contains(role)) return;
        if (_unavailableSoldierButtons.Any(b => b.BuyableItem == (IBuyable)role)) return;
        _unavailableSoldierRoles.Add(role);
        _unavailableSoldierButtons.Add(CreateButton(role));
        Refresh();
    }
}
