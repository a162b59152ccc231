using System.Numerics;
using FenwoldTools.Medals;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The templates of the medal and ribbon pictures. A medal fills whatever holds it (best two wide to three
/// high): its cloth hangs from the top with the drape over it, the metal body below with the symbol on its face.
/// </summary>
public static class MedalPictures
{
    public static SceneObject MedalTemplate(World world)
    {
        var t = world.CreateTemplate("Medal");
        var root = t.Add<UIElement>(e => { e.Stretch(); e.RaycastTarget = false; });
        var cloth = Image(t, "Cloth", 0.31f, 0f, 0.69f, 0.44f, aspect: false);
        var mask = Image(t, "Cloth drape", 0.31f, 0f, 0.69f, 0.44f, aspect: false);
        mask.Icon = GameIcons.MedalDrape;
        var metal = Image(t, "Metal", 0.04f, 0.33f, 0.96f, 1f, aspect: true);
        var symbol = Image(t, "Symbol", 0.3f, 0.545f, 0.7f, 0.815f, aspect: true);
        t.Add<MedalBehaviour>(m => { m.MedalCloth = cloth; m.MedalClothMask = mask; m.MedalMetal = metal; m.MedalSymbol = symbol; });
        return t;
    }

    /// <summary>A ribbon bar of the size on its own (the showcase's).</summary>
    public static SceneObject RibbonTemplate(World world, Vector2 size)
    {
        var t = world.CreateTemplate("Ribbon");
        RibbonParts(t, size);
        return t;
    }

    /// <summary>A ribbon bar at a point of the parent's top.</summary>
    public static RibbonBehaviour AddRibbon(SceneObject parent, Vector2 at, Vector2 size)
    {
        var obj = parent.CreateChild("Ribbon");
        var ribbon = RibbonParts(obj, size);
        obj.GetComponent<UIPanel>()!.Place(UIAnchor.Top, at, size);
        return ribbon;
    }

    // the cloth in a thin dark frame, the device in the middle
    private static RibbonBehaviour RibbonParts(SceneObject obj, Vector2 size)
    {
        obj.Add<UIPanel>(p => { p.Size = size; p.Colour = new Rgba(0.05f, 0.05f, 0.04f, 0.9f); p.CornerRadius = 2; p.BorderWidth = 0; p.RaycastTarget = false; });
        var cloth = UIElement.AddElement<UIImage>(obj, "Cloth", im => { im.Stretch(2, 2, 2, 2); im.PreserveAspect = false; im.RaycastTarget = false; });
        var icon = UIElement.AddElement<UIImage>(obj, "Device", im => { im.Stretch(0, size.Y * 0.14f, 0, size.Y * 0.14f); im.PreserveAspect = true; im.RaycastTarget = false; });
        return obj.Add<RibbonBehaviour>(r => { r._ribbonCloth = cloth; r._ribbonIcon = icon; });
    }

    /// <summary>An image between two points of its parent, as parts of its size.</summary>
    private static UIImage Image(SceneObject parent, string name, float x0, float y0, float x1, float y1, bool aspect) =>
        UIElement.AddElement<UIImage>(parent, name, im =>
        {
            im.AnchorMin = new Vector2(x0, y0); im.AnchorMax = new Vector2(x1, y1); im.Pivot = new Vector2(0.5f, 0.5f);
            im.Position = Vector2.Zero; im.Size = Vector2.Zero;
            im.PreserveAspect = aspect; im.RaycastTarget = false;
        });
}
