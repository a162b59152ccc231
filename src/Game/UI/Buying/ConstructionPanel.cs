/*
 * Builds the building buttons' HUD panel and wires it to the purchase logic. Add makes the panel
 * and its empty column first, because the BuyBuilding component needs both scene objects, then
 * gives that component a button template from ButtonTemplate. The watcher comes last, since it
 * lists the BuyBuilding object as the thing to show.
 */
using System.Numerics;
using FenwoldTools.RpgStats;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>
/// Builds a battle's construction panel: a column of building buttons left of the order bar, shown while the
/// player's team has a soldier with the building skill.
/// </summary>
public static class ConstructionPanel
{
    private static readonly Rgba PanelColour = new(0.07f, 0.08f, 0.06f, 0.78f);
    private static readonly Rgba Border = new(0.62f, 0.56f, 0.36f, 0.9f);
    private static readonly Rgba Gold = new(0.98f, 0.84f, 0.4f);
    private static readonly Rgba Soft = new(0.9f, 0.88f, 0.78f);

    public static BuyBuilding Add(World world, UICanvas hud, BuildingPurchase purchase, TopDownPlayerManager team, SkillDefinition? buildingSkill)
    {
        var panel = hud.AddChild<UIPanel>("Construction panel", p =>
        {
            // The width matches the buttons: 118 less the column's inset of 6 on each side leaves
            // 106, the template's width. In height, 660 - 12 = 648 holds six buttons, as 6 * 104 +
            // 5 * 4 = 644. Change these sizes together.
            p.Place(UIAnchor.TopRight, new Vector2(-128, 168), new Vector2(118, 660));
            p.Colour = PanelColour; p.BorderColour = Border; p.RaycastTarget = false;
        });
        var column = panel.AddChild<UILayoutGroup>("Building buttons", g =>
        {
            g.Stretch(6, 6, 6, 6);
            g.Kind = LayoutKind.Vertical;
            g.Spacing = new Vector2(4, 4);
            g.ExpandCrossAxis = true;
        });
        // The component sits on an object of its own, not on the panel, so it reaches the panel
        // only through _uiComponent and the column through _container.
        var buy = world.CreateObject("Construction panel").Add<BuyBuilding>(b =>
        {
            b._container = column.SceneObject;
            b.buildingButtonTemplate = ButtonTemplate(world);
            b._buildingSkill = buildingSkill;
            b._uiComponent = panel.SceneObject;
            b.purchase = purchase;
        });
        // the watcher shows the panel while someone can build
        world.CreateObject("Construction panel watcher").Add<UIShowControlBasedOnAvailableSoldierSkills>(w =>
        {
            w._playerManager = team;
            w._showables = new List<SceneObject> { buy.SceneObject };
        });
        return buy;
    }

    private static SceneObject ButtonTemplate(World world)
    {
        var t = world.CreateTemplate("Building button");
        t.Add<UIElement>(e => { e.Size = new Vector2(106, 104); e.RaycastTarget = false; });
        t.Add<UITooltip>(x => x._alignment = TooltipAlignment.LeftCenter);
        var frame = UIElement.AddElement<UIButton>(t, "Frame", b => { b.Stretch(); b.CornerRadius = 8; });
        var name = UIElement.AddElement<UIText>(t, "Building", x => { x.Place(UIAnchor.Bottom, new Vector2(0, -2), new Vector2(104, 24)); x.FontSize = 15; x.Align = HorizontalAlign.Center; x.Wrap = false; x.Colour = Soft; });
        // Despite its object name this label is anchored top right; it becomes txtFreebies below.
        var free = UIElement.AddElement<UIText>(t, "Left", x => { x.Place(UIAnchor.TopRight, new Vector2(-4, 2), new Vector2(60, 22)); x.FontSize = 17; x.Bold = true; x.Align = HorizontalAlign.Right; x.Wrap = false; x.Colour = new Rgba(0.55f, 0.95f, 0.45f); });
        var cost = UIElement.AddElement<UIText>(t, "Cost", x => { x.Place(UIAnchor.TopLeft, new Vector2(4, 2), new Vector2(60, 22)); x.FontSize = 17; x.Bold = true; x.Wrap = false; x.Colour = Gold; });
        // the icon is what is dragged: it follows the pointer out over the field and snaps back on release
        var handle = UIElement.AddElement<UIDragHandle>(t, "Drag", h => { h.Place(UIAnchor.Centre, new Vector2(0, -2), new Vector2(62, 52)); h.PreserveAspect = true; h.Threshold = 6f; });
        handle.SceneObject.AddComponent<UIDragRay>();
        // The labels, frame and handle must exist before this point, because the component is
        // handed direct references to them. One frame serves as both BtnDraggable and
        // _backgroundFrame, while the cost label goes to BuyingButtonCost's own component instead.
        handle.SceneObject.Add<UIDragNDropBuilding>(a =>
        {
            a.txtName = name; a.txtFreebies = free; a.Icon = handle; a.BtnDraggable = frame; a._backgroundFrame = frame;
        });
        handle.SceneObject.Add<BuildingButtonCost>(c => c.Label = cost);
        return t;
    }
}
