/*
 * Assembles everything a battle's orders need from the layout and returns it as one OrderParts.
 * Add first hooks selection and arrows to the player's actors, then creates the artillery and
 * crate managers, because UIGiveOrders is handed both when the bar is built. Each button is stored
 * in the UIGiveOrders field for its kind, and that component's Setup later installs the handlers
 * through those fields. Aimed orders pass the ray of a dropped icon to GiveDroppedOrder, while the
 * others call GiveOrder on a click.
 */
using System.Numerics;
using FenwoldTools.ObjectSelection;
using FenwoldTools.UI;
using FenwoldTools.UI.Tooltip;
using FenwoldDevelopment.TopDownGame.Scenes;
using Trenchline.Engine;
using Trenchline.Engine.Content;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>What a battle's orders are made of.</summary>
public sealed record OrderParts(UIGiveOrders Orders, SelectionManager Selection, ArtilleryManagerBehaviour Artillery, CrateManagerBehaviour Crates, MoveArrowCounter Moves);

/// <summary>Counts the move orders the player's arrows gave.</summary>
public sealed class MoveArrowCounter
{
    /// <summary>
    /// Goes up by one for each arrow finished, whichever soldier it belongs to; the internal setter
    /// leaves other assemblies read-only access.
    /// </summary>
    public int Moves { get; internal set; }
}

/// <summary>
/// Builds a battle's selection, move arrows and order bar: the selection manager that every player soldier
/// joins, the arrows kept on the field, the panels following the last soldier selected, the artillery, the
/// supply drops, and the bar of seven orders down the right edge with a radial sweep over each.
/// </summary>
public static class OrderBar
{
    private static readonly Rgba PanelColour = new(0.07f, 0.08f, 0.06f, 0.78f);
    private static readonly Rgba Border = new(0.62f, 0.56f, 0.36f, 0.9f);
    private static readonly Rgba Sweep = new(0.02f, 0.02f, 0.02f, 0.7f);
    private const float ButtonSize = 80f, Spacing = 8f;

    public static OrderParts Add(World world, UICanvas hud, BattleLayout layout, TopDownPlayerManager player, LevelProgressionManager driver,
        BuyCharacterManager buy, PickedSoldierSheet? sheet)
    {
        var templates = TemplateLibrary.Instance(world);

        // selection and arrows, wired for every soldier the player's side makes
        var selection = SelectionManager.Install(world);
        var moves = new MoveArrowCounter();
        player.OnActorCreated.Add(obj =>
        {
            selection.RegisterInstantiatedObject(obj);
            // An actor without a move arrow is still registered for selection; only the area limit
            // and the counting are skipped.
            if (obj.GetComponent<TopDownActor>()?.DrawArrow is { } arrow)
            {
                arrow.AllowedArea = layout.ArrowArea;
                arrow.DoLimitArea = true;
                arrow.OnFinishedDrawing.Add(_ => moves.Moves++);
            }
        });
        // the fallen can be neither selected nor sent anywhere while their bodies lie on the field
        player.OnTeammateDeath.Add((unit, _) =>
        {
            // A unit that no longer exists has no components left to switch off.
            if (!EngineObject.Exists(unit)) return;
            if (unit.GetComponent<SelectableObjectBehaviour>() is { } selectable) { selectable.Deselect(); selectable.Enabled = false; }
            if (unit.DrawArrow is { } arrow) arrow.Enabled = false;
        });
        // Evaluated on each call, so the sheet follows the current selection; it yields null when
        // nothing is selected or the selected object is no TopDownActor.
        if (sheet != null) sheet.Picked = () => selection.LastSelected?.GetComponent<TopDownActor>();

        var artillery = world.CreateObject("Artillery").Add<ArtilleryManagerBehaviour>(a =>
        {
            a._artilleryTemplate = layout.Artillery.Template is { } t ? templates.Get(t.Name) : null;
            a.Artillery = layout.Artillery.Shells;
        });
        var crates = world.CreateObject("Supply drops").Add<CrateManagerBehaviour>(c =>
        {
            c._crateTemplate = layout.Supplies.CrateTemplate is { } t ? templates.Get(t.Name) : null;
            c._spawnRectangle = layout.Supplies.SpawnArea;
            c._spawnHeight = layout.Supplies.SpawnHeight;
            c._marginToEdges = layout.Supplies.MarginToEdges;
            c._chanceToSpawnPerSecond = layout.Supplies.ChanceToSpawnPerSecond;
            // A chance of 0 turns random drops off, yet the manager is still needed: the supply
            // order calls SpawnCrate on it.
            c._randomDrops = layout.Supplies.ChanceToSpawnPerSecond > 0f;
            c._buyCharacterManager = buy;
            c._levelManager = driver;
        });
        // The retreat order asks for confirmation through this box, so one already in the world is
        // reused.
        if (MessageBoxBehaviour.Instance(world) is null) world.CreateObject("Message box").AddComponent<MessageBoxBehaviour>();

        var bar = layout.Orders;
        // One gap above each button and one below the last: seven buttons give 7 * 88 + 8 = 624.
        float height = bar.Buttons.Count * (ButtonSize + Spacing) + Spacing;
        var panel = hud.AddChild<UIPanel>("Order bar", p =>
        {
            p.Place(UIAnchor.TopRight, new Vector2(-16, 168), new Vector2(ButtonSize + 2 * Spacing, height));
            p.Colour = PanelColour; p.BorderColour = Border; p.RaycastTarget = false;
        });
        var orders = panel.SceneObject.Add<UIGiveOrders>(g =>
        {
            g.EnemyLayers = bar.EnemyLayers;
            g.PlayerLayers = bar.PlayerLayers;
            g.CharacterManager = player;
            g.LevelManager = driver;
            g.CrateManager = crates;
            g.ArtilleryManager = artillery;
            // Setup searches below this container for the order buttons and runs only once, so the
            // loop below must have added them before it starts.
            g._container = panel.SceneObject;
            g._officer = bar.OfficerRole;
            g._signaller = bar.SignallerRole;
        });
        for (int i = 0; i < bar.Buttons.Count; i++)
        {
            var spec = bar.Buttons[i];
            // Tops lie 88 apart: 8, 96, 184 and so on. The seventh starts at 536 and ends at 616,
            // which leaves the closing gap of 8.
            var button = Button(panel, spec, new Vector2(0, Spacing + i * (ButtonSize + Spacing)), orders);
            // The field chosen here decides which handler Setup installs. A kind without a button
            // leaves its field null and Setup passes over it; a second button of one kind would
            // replace the first, hence the layout check for exactly one of each.
            switch (spec.Order)
            {
                case OrderKind.ConcentrateFire: orders._orderConcFire = button; break;
                case OrderKind.PullBack: orders._orderPullBackSoldier = button; break;
                case OrderKind.Artillery: orders._orderArty = button; break;
                case OrderKind.Taunt: orders._orderTaunt = button; break;
                case OrderKind.CallForSupplies: orders._orderCallCrate = button; break;
                case OrderKind.DisruptEnemyComms: orders._orderDisruptComms = button; break;
                case OrderKind.PullBackEveryone: orders._orderPullBackEveryone = button; break;
            }
        }
        driver._orders = orders;
        return new OrderParts(orders, selection, artillery, crates, moves);
    }

    private static UIOrderButton Button(UIPanel panel, OrderButtonLayout spec, Vector2 at, UIGiveOrders orders)
    {
        var button = panel.AddChild<UIOrderButtonFace>(spec.Name, b =>
        {
            b.Place(UIAnchor.Top, at, new Vector2(ButtonSize, ButtonSize));
            b.CornerRadius = 10;
        });
        if (spec.Tooltip.Length > 0) button.SceneObject.Add<UITooltip>(t => { t.TooltipText = spec.Tooltip; t._alignment = TooltipAlignment.TopRight; });
        var order = button.SceneObject.Add<UIOrderButton>(o =>
        {
            o._button = button;
            o._cooldown = spec.Cooldown;
            o.needOfficer = spec.NeedOfficer;
            o.needSignaller = spec.NeedSignaller;
        });
        if (spec.IsAimed)
        {
            // the icon itself is dragged out and dropped where the order goes
            var handle = button.AddChild<UIDragHandle>("Icon", h =>
            {
                h.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(ButtonSize - 16, ButtonSize - 16));
                h.Icon = spec.Icon; h.Threshold = 6f;
            });
            var drag = handle.SceneObject.AddComponent<UIDragRay>();
            // Shared by the two handlers below: it tells a drag from a plain click when the
            // pointer comes up, and is cleared there so the next press starts afresh.
            bool dragged = false;
            // the button's tooltip would hang over the battlefield the icon is carried across
            handle.OnBeginDrag.Add(_ => { dragged = true; TooltipBehaviour.Hide(handle.World); });
            // a click on an aimed order never gives it
            handle.OnPointerUp.Add(_ => { if (!dragged) order.Refuse(); dragged = false; });
            // The ray is held only while the order is being given, so aiming uses the drop point
            // instead of the pointer.
            drag.OnReleaseRay.Add(ray => orders.GiveDroppedOrder(order, ray));
            drag.OnCancelled.Add(order.Refuse);
        }
        else
        {
            // The icon takes no pointer hits, so presses on it reach the button that carries the
            // click handlers.
            button.AddChild<UIImage>("Icon", im => { im.Place(UIAnchor.Centre, Vector2.Zero, new Vector2(ButtonSize - 16, ButtonSize - 16)); im.Icon = spec.Icon; im.RaycastTarget = false; });
            button.OnClick.Add(() => order.GiveOrder());
            // a press on a button still cooling down is a refused order
            button.OnPressedOver.Add(_ => { if (!order.Interactable) order.Refuse(); });
        }
        // Added after the icon so that it covers it, and closed to pointer hits so that the icon
        // or button beneath can still be pressed. It begins full because each order starts the
        // battle on cool-down.
        order._cooldownImage = button.AddChild<UIImage>("Cooldown", im =>
        {
            im.Stretch(3, 3, 3, 3);
            im.Colour = Sweep; im.CornerRadius = 8;
            im.Fill = FillMethod.Radial360; im.FillOrigin = FillOrigin.Top; im.FillAmount = 1f; im.RaycastTarget = false;
        });
        return order;
    }
}
