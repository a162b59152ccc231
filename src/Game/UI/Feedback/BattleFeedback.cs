/*
 * Connects units to their displays through events. Add creates this component and the marker
 * manager, then subscribes to unit creation on both sides and, when given, to the selection. A
 * unit announced that way goes through Attach, which hooks its texts to health and morale and then
 * splits by side: enemy vehicles get a marker, player units an action meter and a child holding
 * rings and aim sector. Selection events later find that child by name, switch it, and register or
 * deregister the unit's marker.
 */
using System.Numerics;
using FenwoldTools.Damage;
using FenwoldTools.ObjectSelection;
using FenwoldTools.UI;
using Trenchline.Engine;
using Trenchline.Engine.Effects;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Hangs the battle's feedback on its units as they come, in a battle that is looked at: the floating texts of
/// damage, morale and the shouts on every unit; over the player's soldiers the action meter; for a selected
/// soldier his range rings and aim sector; markers at the screen's edge for enemy vehicles and selected soldiers
/// out of view. A headless battle adds none of it.
/// </summary>
public sealed class BattleFeedback : Component
{
    /// <summary>
    /// Colours and segment count are read while a unit is being attached, so a later change reaches
    /// only units attached after it.
    /// </summary>
    public Rgba RingColour = new(0.98f, 0.9f, 0.55f, 0.55f);
    public Rgba AimColour = new(1f, 0.85f, 0.3f, 0.3f);
    public int RingSegments = 48;

    [NotCopied] private OutOfSightManager? _markers;

    public OutOfSightManager? Markers => _markers;

    /// <summary>Adds the feedback to a battle's sides when someone looks at the world; null otherwise.</summary>
    public static BattleFeedback? Add(World world, TopDownPlayerManager player, TopDownPlayerManager enemy, SelectionManager? selection)
    {
        // Checked before anything is created, so an unwatched world gets no objects and no
        // subscriptions.
        if (!FeedbackDisplays.AreShown(world)) return null;
        var feedback = world.CreateObject("Battle feedback").AddComponent<BattleFeedback>();
        feedback._markers = world.CreateObject("Out-of-sight markers").Add<OutOfSightManager>(m => m.MakeMarker = MakeMarker);
        player.OnActorCreated.Add(u => feedback.Attach(u, true));
        enemy.OnActorCreated.Add(u => feedback.Attach(u, false));
        if (selection is not null)
        {
            selection.OnCharacterWasSelected.Add(feedback.HandleSelected);
            selection.OnCharacterWasDeselected.Add(feedback.HandleDeselected);
        }
        return feedback;
    }

    /// <summary>
    /// Meant to run once per unit: a second call would reuse the texts component but add the
    /// listeners again, and give a player's unit a second meter and a second holder.
    /// </summary>
    public void Attach(SceneObject unit, bool playerSide)
    {
        var texts = unit.GetComponent<UICharacterFloatingText>() ?? unit.AddComponent<UICharacterFloatingText>();
        if (unit.GetComponent<TakeDamageBehaviour>() is { } health)
        {
            // The amount changes sign on the way: damage of 12 reaches the texts as -12.
            health.takeDamageEvents.OnTakeDamage.Add(d => texts.HandleTakeDamage(-d));
            // Death takes the marker away on either side, whether it came from Attach or from a
            // selection.
            health.takeDamageEvents.OnDeath.Add((_, _) => { texts.HandleDeath(); _markers?.DeRegister(unit); });
        }
        if (unit.GetComponent<MoraleBehaviour>() is { } morale)
        {
            morale.OnMoraleChanged.Add(c => texts.HandleChangeMorale(c));
            morale.OnPinned.Add(texts.HandleGotPinned);
        }
        bool vehicle = unit.GetComponent<TopDownVehicleDataBehaviour>() is not null;
        // Enemy units end here, and those that are not vehicles get no marker from this method.
        if (!playerSide)
        {
            if (vehicle) _markers?.Register(unit);
            return;
        }
        if (unit.GetComponent<ActionManager>() is { } actions) AddActionMeter(unit, actions);
        AddSelectedDisplays(unit);
    }

    /// <summary>
    /// Builds a small world canvas parented to the unit, so the meter travels with it. The bar
    /// starts at 2 and is 86 wide in a canvas of 90, which leaves 2 free at each end; its height of
    /// -4 against the stretched anchors gives 12 of the 16.
    /// </summary>
    private void AddActionMeter(SceneObject unit, ActionManager actions)
    {
        var canvas = UICanvas.CreateWorld(World, "Action progress", unit.Transform, new Vector3(0f, 3.3f, 0f), new Vector2(90, 16));
        canvas.SceneObject.Transform.SetParent(unit.Transform, false);
        var back = canvas.AddChild<UIPanel>("Back", p => { p.Stretch(); p.Colour = new Rgba(0.05f, 0.05f, 0.04f, 0.8f); p.RaycastTarget = false; });
        var bar = back.AddChild<UIPanel>("Bar", p =>
        {
            p.AnchorMin = new Vector2(0f, 0f); p.AnchorMax = new Vector2(0f, 1f); p.Pivot = new Vector2(0f, 0.5f);
            p.Position = new Vector2(2, 0); p.Size = new Vector2(86, -4);
            p.Colour = new Rgba(0.98f, 0.84f, 0.4f); p.RaycastTarget = false;
        });
        var meter = back.SceneObject.Add<UIBarMeterBehaviour>(m => m._imageTransform = bar);
        canvas.SceneObject.Add<UIDisplayActionProgress>(d => { d._actionManager = actions; d._progressMeter = meter; });
    }

    // rings and the aim sector hang on a child that is active only while the soldier is selected
    private void AddSelectedDisplays(SceneObject unit)
    {
        // HandleSelected and HandleDeselected find this object by its name, so the three strings
        // must stay the same.
        var holder = World.CreateObject("Selected displays", unit.Transform);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalRotation = Quaternion.Identity;
        LineEffect Ring(string name)
        {
            var o = World.CreateObject(name, holder.Transform);
            // Points are relative to the ring's own object, so the ring moves with the soldier
            // without being redrawn.
            return o.Add<LineEffect>(l => { l.Width = 0.18f; l.Colour = RingColour; l.Lift = 0.15f; l.OnTop = true; l.WorldSpace = false; });
        }
        UICanvas Label(string name)
        {
            var c = World.CreateObject(name, holder.Transform).Add<UICanvas>(x => { x.Mode = CanvasMode.World; x.WorldOffset = Vector3.Zero; x.Size = new Vector2(200, 60); x.Pivot = new Vector2(0.5f, 0.5f); });
            c.AddChild<UIText>("Text", t => { t.Stretch(); t.FontSize = 18; t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Effect = TextEffect.Outline; t.EffectSize = 2; t.Colour = RingColour.WithAlpha(1f); t.RaycastTarget = false; });
            c.SceneObject.SetActive(false);
            return c;
        }
        var display = holder.Add<WeaponRangeDisplayBehaviour>(d =>
        {
            d._numSegments = RingSegments;
            d._mainWeapon = Ring("Main range"); d._secondaryWeapon = Ring("Secondary range"); d._throwingWeapon = Ring("Throwing range");
            d._txtMainRange = Label("Main range label"); d._txtSecondaryRange = Label("Secondary range label"); d._txtThrowingRange = Label("Throwing range label");
        });
        // The rings are switched off before the inventory receives the display, so DisplayRange
        // below has the last word on them.
        foreach (var ring in new[] { display._mainWeapon, display._secondaryWeapon, display._throwingWeapon }) ring!.SceneObject.SetActive(false);

        var aim = World.CreateObject("Aim sector", holder.Transform);
        aim.Add<CircleSector>(s => { s.Colour = AimColour; s.Lift = 0.1f; s.Enabled = false; });
        var sector = aim.Add<UICircleSector>(s => s.maxDegrees = 45f);
        // The fire ability is handed the sector's image, which starts disabled; a unit without
        // that ability simply keeps it so.
        if (unit.GetComponent<ActionManager>()?.FireAbility is { } fire) fire.AimDisplay = sector.Image;

        if (unit.GetComponent<InventoryBehaviour>() is { } inventory)
        {
            inventory._rangeDisplay = display;
            inventory.DisplayRange();
        }
        // Set last, from the present state: a unit selected before it was attached had no holder
        // for the event to find. One without a selectable component counts as not selected.
        bool selected = unit.GetComponent<SelectableObjectBehaviour>()?.IsSelected ?? false;
        holder.SetActive(selected);
    }

    /// <summary>
    /// A unit without the holder, such as an enemy, skips the switch but is still registered for a
    /// marker.
    /// </summary>
    private void HandleSelected(SceneObject unit)
    {
        unit.Transform.Find("Selected displays")?.SceneObject.SetActive(true);
        _markers?.Register(unit);
    }

    private void HandleDeselected(SceneObject unit)
    {
        unit.Transform.Find("Selected displays")?.SceneObject.SetActive(false);
        _markers?.DeRegister(unit);
    }

    /// <summary>
    /// The marker manager calls this through MakeMarker whenever it needs a marker. Arrow and label
    /// are siblings in the box and only the arrow is passed as Rotated, so turning it leaves the
    /// label upright.
    /// </summary>
    private static OutOfSightMarkerBehaviour MakeMarker(OutOfSightManager manager)
    {
        var box = manager.Container.AddChild<UIElement>("Marker", e => { e.Size = manager.MarkerSize; e.RaycastTarget = false; });
        var arrow = box.AddChild<UIMarkerArrow>("Arrow", a => a.Stretch(8, 8, 8, 8));
        var text = box.AddChild<UIText>("Label", t =>
        {
            t.Place(UIAnchor.Bottom, new Vector2(0, 30), new Vector2(240, 30)); t.FontSize = 20; t.Bold = true;
            t.Align = HorizontalAlign.Center; t.Wrap = false; t.Effect = TextEffect.Outline; t.EffectSize = 2; t.RaycastTarget = false;
        });
        return box.SceneObject.Add<UIDisplayOutOfView>(m => { m.Rotated = arrow; m._text = text; });
    }
}
