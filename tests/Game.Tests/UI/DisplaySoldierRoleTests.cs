/*
 * Feeds one display component first a role with a nation and then a weapon, and checks that its
 * image and tooltip take the icon and text of each. Both calls go to the same display, so the
 * weapon's values have to replace the role's.
 */
using FenwoldDevelopment.TopDownGame;
using FenwoldTools.UI.Tooltip;
using Trenchline.Engine.UI;
using Trenchline.Game.Tests.Units;

namespace Trenchline.Game.Tests.UI;

public class DisplaySoldierRoleTests
{
    [Fact]
    public void A_role_shows_its_icon_and_its_nations_tooltip_and_a_weapon_its_own()
    {
        var (context, _) = BattleFixture.Context();
        var world = BattleFixture.World(context);
        var catalogue = TopDownEncyclopedia.Instance(context);
        var canvas = UICanvas.CreateScreen(world, "Pop-up");
        var icon = canvas.AddChild<UIImage>("Icon");
        var display = icon.SceneObject.Add<UIDisplaySoldierRole>(d => { d._icon = icon; d._tooltip = icon.SceneObject.AddComponent<UITooltip>(); });
        var signaller = catalogue.GetRole("Signaller")!;
        var german = context.Content.Get<Nationality>("German")!;

        display.Display(signaller, german);
        Assert.Equal(GameIcons.Signaller, icon.Icon);
        Assert.Equal(signaller.GetTooltip(german), display._tooltip!.TooltipText);
        // Pins the German title as literal text, since the line above takes its expected value
        // from GetTooltip and would pass with any wording.
        Assert.StartsWith("FUNKER\n", display._tooltip.TooltipText);

        var weapon = catalogue.Weapons.First(w => w.Name == "MP40");
        display.Display(weapon);
        Assert.Equal(weapon.Icon, icon.Icon);
        Assert.Equal(weapon.GetTooltip(), display._tooltip.TooltipText);
    }
}
