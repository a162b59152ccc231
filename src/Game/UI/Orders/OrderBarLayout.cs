using FenwoldTools;
using Trenchline.Engine;
using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>The seven orders of the order bar.</summary>
public enum OrderKind { ConcentrateFire, PullBack, Artillery, Taunt, CallForSupplies, DisruptEnemyComms, PullBackEveryone }

/// <summary>One order's button: its name (the interface names it so), icon, cool-down and whom it needs.</summary>
public sealed class OrderButtonLayout
{
    public OrderKind Order;
    public string Name = "";
    public string Icon = "";
    /// <summary>Seconds between two uses; every order also starts the battle on it.</summary>
    public float Cooldown = 30f;
    public bool NeedOfficer, NeedSignaller;
    /// <summary>Shown when the pointer rests on the button.</summary>
    public string Tooltip = "";

    /// <summary>The orders that aim at something are dropped on the battlefield; the others act on a click.</summary>
    public bool IsAimed => Order is OrderKind.ConcentrateFire or OrderKind.PullBack or OrderKind.Artillery;
}

/// <summary>The order bar of a battle: its buttons, the officer and signaller roles and the layers the aimed orders hit.</summary>
public sealed class OrderBarLayout
{
    public SoldierRole? OfficerRole;
    public SoldierRole? SignallerRole;
    public LayerMask EnemyLayers;
    public LayerMask PlayerLayers;
    public List<OrderButtonLayout> Buttons = new();

    public void Validate(ContentReport report, string field)
    {
        foreach (var kind in Enum.GetValues<OrderKind>())
            report.Check(Buttons.Count(b => b is not null && b.Order == kind) == 1, field + ".Buttons", $"needs exactly one {kind} button");
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            if (b is null) continue;
            string at = $"{field}.Buttons[{i}]";
            report.Check(b.Name.Length > 0, at + ".Name", "an order button needs a name");
            // the cool-down's fill divides by it
            report.Check(b.Cooldown > 0f && float.IsFinite(b.Cooldown), at + ".Cooldown", "must be more than 0 seconds");
            report.Check(!b.NeedOfficer || OfficerRole is not null, at + ".NeedOfficer", "the order bar names no officer role");
            report.Check(!b.NeedSignaller || SignallerRole is not null, at + ".NeedSignaller", "the order bar names no signaller role");
        }
    }
}

/// <summary>The artillery a battle can call: the barrage's template and its shells.</summary>
public sealed class ArtilleryLayout
{
    public TemplateAsset? Template;
    public ArtilleryType Shells = new();

    public void Validate(ContentReport report, string field)
    {
        report.Check(Template is not null, field + ".Template", "the artillery needs a barrage template");
        Shells.Validate(report, field + ".Shells");
    }
}

/// <summary>Supply drops: the crate's template and where crates fall.</summary>
public sealed class SuppliesLayout
{
    public TemplateAsset? CrateTemplate;
    public AxisAlignedRectangle SpawnArea = new();
    [ContentRange(0, 200)] public float SpawnHeight = 10f;
    [ContentRange(0, 50)] public float MarginToEdges = 1f;
    /// <summary>The chance of a crate in each second of the battle (0: crates come only when called).</summary>
    [ContentRange(0, 1)] public float ChanceToSpawnPerSecond = 0.025f;

    public void Validate(ContentReport report, string field) =>
        report.Check(CrateTemplate is not null, field + ".CrateTemplate", "supply drops need a crate template");
}
