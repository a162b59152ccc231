using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.Scripting;

/// <summary>
/// Stands in for a player who keeps buying: every interval it presses the cheapest soldier button that can be
/// pressed, through the panel as a player would (balance runs).
/// </summary>
public sealed class AutoBuyer : Component
{
    public UIBuySoldier? Panel;
    public float Interval = 1f;

    [NotCopied] private double _next;

    public int Presses { get; private set; }

    protected override void OnUpdate()
    {
        if (Panel == null || Time.Time < _next) return;
        _next = Time.Time + Interval;
        UIButton? cheapest = null;
        int cost = int.MaxValue;
        foreach (var b in Panel.Buttons.Concat(Panel.LockedButtons))
        {
            if (b.Button is not { Interactable: true } button || !b.SceneObject.ActiveInHierarchy) continue;
            if (b.BuyableItem is not SoldierRole role || role.cost >= cost) continue;
            cheapest = button;
            cost = role.cost;
        }
        if (cheapest == null) return;
        cheapest.PerformClick();
        Presses++;
    }
}
