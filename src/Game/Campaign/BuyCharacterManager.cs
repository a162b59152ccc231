using System.Numerics;
using FenwoldTools;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// The player's requisition points for one battle and the purchases they pay for: free items are used
/// before points. New soldiers appear in the spawn area, walk five metres forward, draw one recruit from the
/// manpower pool and get the camp's bonuses. Soldiers pulled back and victories give manpower back.
/// </summary>
public sealed class BuyCharacterManager : Component
{
    public const string PulledBackNotice = "Soldier successfully\nretreated from battlefield";
    public static readonly Rgba PulledBackColour = new(1f, 0.92f, 0.2f);

    public TopDownPlayerManager? _playerManager;
    public AxisAlignedRectangle _spawnArea = new();
    /// <summary>Points the battle starts from before any grant (normally 0).</summary>
    public int _numPoints;
    public UIText? txtReqPoints;
    public UIText? _txtManpower;

    [NotCopied] public readonly Callbacks<int> OnPointsChanged = new();

    /// <summary>Points earned this battle (grants, waves, bonuses, pull-backs) and spent on purchases.</summary>
    public int PointsEarned { get; private set; }
    public int PointsSpent { get; private set; }
    public int FreeItemsUsed { get; private set; }
    public int SoldiersBought { get; private set; }
    public int SoldiersPulledBack { get; private set; }

    public int NumPoints
    {
        get => _numPoints;
        set
        {
            _numPoints = value;
            OnPointsChanged.Invoke(value);
            if (txtReqPoints != null) txtReqPoints.Text = TextFormat.Number(value) + " points";
        }
    }

    /// <summary>The same as <see cref="NumPoints"/> (older callers).</summary>
    public int Points => _numPoints;

    public TopDownPlayerManager? PlayerManager => _playerManager;
    public Nationality? Nationality => _playerManager?.nationality;

    private DataManager? Data => World.Context is { } c ? DataManager.Instance(c) : null;

    public int CurrentManpower => Data?.CurrentManpower ?? 0;

    /// <summary>A free item of it is held, or the points cover its cost.</summary>
    public bool CanAfford(IBuyable item) => Data?.HasFreebie(item) == true || NumPoints >= item.Cost;

    /// <summary>Uses one free item of it when there is one, otherwise takes its cost in points.</summary>
    public void Pay(IBuyable item)
    {
        if (Data is { } data && data.GetFreebies(item) > 0)
        {
            data.RemoveFreebies(item, 1);
            FreeItemsUsed++;
            return;
        }
        PointsSpent += item.Cost;
        NumPoints -= item.Cost;
    }

    /// <summary>Buys a soldier of the role when it can be afforded: reported, placed, then paid for.</summary>
    public SceneObject? Buy(SoldierRole role)
    {
        if (!CanAfford(role)) return null;
        if (World.Services.TryGet<AnalyticsManager>(out var analytics)) analytics.HandleBoughtSoldier(role);
        var soldier = Spawn(role);
        Pay(role);
        SoldiersBought++;
        if (soldier is not null) Data?.HandleSoldierCalledIn();
        return soldier;
    }

    /// <summary>
    /// Creates a soldier of the role on the player's side at a random point of the spawn area, sends him five
    /// metres forward, takes one recruit from the manpower pool (it may go below 0) and gives him the camp's bonuses.
    /// </summary>
    public SceneObject? Spawn(SoldierRole role)
    {
        if (_playerManager == null) return null;
        var soldier = _playerManager.Spawn(role);
        if (soldier is null) return null;
        var at = _spawnArea.RandomPoint(Random);
        soldier.Transform.Position = at;
        soldier.Transform.Rotation = MathX.LookRotation(Vector3.UnitZ);
        var actor = soldier.GetComponent<TopDownActor>();
        if (actor != null) actor.MoveCommand(at + new Vector3(0f, 0f, 5f));
        if (Data is { } data) data.CurrentManpower--;
        UpdateManpowerDisplay();
        if (soldier.GetComponent<TopDownCharacterDataBehaviour>() is { } sheet) _playerManager.ApplyBonuses(sheet);
        return soldier;
    }

    public void AwardPoint() => AwardPoints(1);

    public void AwardPoints(int points)
    {
        PointsEarned += points;
        NumPoints += points;
    }

    /// <summary>Grants points (older callers).</summary>
    public void AddPoints(int amount) => AwardPoints(amount);

    /// <summary>A soldier reached the pull-back zone: his recruit and one point come back.</summary>
    public void HandleCharacterPulledBack()
    {
        if (Data is { } data) data.CurrentManpower++;
        SoldiersPulledBack++;
        AwardPoints(1);
        UpdateManpowerDisplay();
        if (World.Services.TryGet<BattleNotice>(out var notice)) notice.Show(PulledBackNotice, 3f, PulledBackColour);
    }

    /// <summary>A victory: every soldier still on the field brings his recruit back.</summary>
    public void ReturnAllManpowerToPool()
    {
        if (Data is { } data && _playerManager != null) data.ReturnManpowerToPool(_playerManager.Teammates.Count);
        UpdateManpowerDisplay();
    }

    public void UpdateManpowerDisplay()
    {
        if (_txtManpower != null && Data is { } data) _txtManpower.Text = data.CurrentManpower + "/" + data.MaxManpower;
    }

    public void UpdateUi()
    {
        NumPoints = _numPoints;
        UpdateManpowerDisplay();
    }

    protected override void OnStart() => UpdateUi();
}
