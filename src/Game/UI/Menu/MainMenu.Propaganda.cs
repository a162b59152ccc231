using System.Numerics;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

// "War propaganda": the rewarded advert's button under the nation panel, and the notice for a platform without adverts
public static partial class MainMenu
{
    private static PropagandaManager PropagandaButton(World world, UICanvas ui, RewardManager rewards, UIManpowerDisplay manpower, UIPopupsStateMachine popups)
    {
        // as wide as the nation panel, in the gap between it and the buttons along the bottom
        var button = ui.AddChild<UIButton>("War propaganda", b =>
        {
            b.Place(UIAnchor.TopRight, new Vector2(-40, 874), new Vector2(560, 100)); b.CornerRadius = 12;
            b.NormalColour = new Rgba(0.42f, 0.16f, 0.11f, 0.95f); b.HoverColour = new Rgba(0.55f, 0.22f, 0.14f, 0.98f);
            b.PressedColour = new Rgba(0.3f, 0.11f, 0.08f, 1f); b.DisabledColour = new Rgba(0.22f, 0.18f, 0.16f, 0.8f);
        });
        button.AddChild<UIImage>("Icon", im =>
        {
            im.Place(UIAnchor.Left, new Vector2(22, 0), new Vector2(68, 68));
            im.Icon = GameIcons.Manpower; im.Colour = HeaderColour; im.RaycastTarget = false;
        });
        var text = button.AddChild<UIText>("Label", t =>
        {
            t.Place(UIAnchor.Left, new Vector2(108, 0), new Vector2(430, 84));
            t.FontSize = 28; t.Bold = true; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false;
            t.Colour = new Rgba(0.98f, 0.94f, 0.82f);
        });
        var notice = ui.AddChild<UIText>("No propaganda here", t =>
        {
            t.Place(UIAnchor.TopRight, new Vector2(-40, 976), new Vector2(560, 26));
            t.Text = "No propaganda films are shown on this platform"; t.FontSize = 20; t.Align = HorizontalAlign.Center; t.Wrap = false; t.Colour = SoftText;
        });
        notice.SceneObject.SetActive(false);

        // the message goes away once the wheel has given its reward: the cards land where it stood
        rewards.OnReward.Add(_ =>
        {
            rewards._rewardMessage?.SceneObject.SetActive(false);
            rewards._rewardMessageConfirm?.SceneObject.SetActive(false);
        });

        return world.CreateObject("War propaganda").Add<PropagandaManager>(p =>
        {
            p._showPropagandaButton = button;
            p._showPropagandaButtonText = text;
            p._manpowerManager = manpower;
            p._rewardManager = rewards;
            p._rewardMessageText = rewards._rewardMessage;
            p._platformHasNoPropagandaMessage = notice.SceneObject;
            p._holdWhile = () => popups.IsRunning;
        });
    }
}
