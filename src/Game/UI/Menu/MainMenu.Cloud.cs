using System.Numerics;
using FenwoldDevelopment.TopDownGame.CloudSaves;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The cloud panel's pieces: the login and transfers, the buttons, and the bridge to the saved progress.</summary>
public sealed record CloudPanelParts(CloudManager Cloud, CloudManagerUi Buttons, CloudDataInterfacer Progress, UIButton LogIn, UIButton Save, UIButton Load, UIText Status);

// the cloud save under the mission list: log in, save to the cloud, load from it, and what came of it
public static partial class MainMenu
{
    /// <summary>The cloud panel on a canvas (the title's, or a headless run's own).</summary>
    public static CloudPanelParts CloudPanel(World world, UICanvas ui)
    {
        var panel = Panel(ui, "Cloud save", UIAnchor.TopLeft, new Vector2(40, 868), new Vector2(640, 138));
        panel.AddChild<UIText>("Cloud header", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(20, 8), new Vector2(300, 28));
            t.Text = "CLOUD SAVE"; t.FontSize = 22; t.Bold = true; t.Colour = HeaderColour; t.Wrap = false;
        });
        var login = panel.AddChild<UIButton>("Log in", b => { b.Place(UIAnchor.TopLeft, new Vector2(20, 38), new Vector2(320, 48)); b.CornerRadius = 10; });
        var loginText = login.AddChild<UIText>("Label", t =>
        {
            t.Stretch(); t.FontSize = 21; t.Bold = true;
            t.Align = HorizontalAlign.Center; t.VerticalAlign = VerticalAlign.Middle; t.Wrap = false;
        });
        var save = panel.AddChild<UIButton>("Save to cloud", b => { b.Place(UIAnchor.TopLeft, new Vector2(350, 38), new Vector2(134, 48)); b.CornerRadius = 10; });
        Label(save, "Save", 24);
        var load = panel.AddChild<UIButton>("Load from cloud", b => { b.Place(UIAnchor.TopLeft, new Vector2(494, 38), new Vector2(134, 48)); b.CornerRadius = 10; });
        Label(load, "Load", 24);
        var status = panel.AddChild<UIText>("Cloud status", t =>
        {
            t.Place(UIAnchor.TopLeft, new Vector2(20, 90), new Vector2(600, 44));
            t.FontSize = 18; t.Colour = SoftText;
        });

        var host = world.CreateObject("Cloud saves");
        var cloud = host.Add<CloudManager>(c => c._log = status);
        var buttons = host.Add<CloudManagerUi>(u =>
        {
            u._cloudManager = cloud;
            u._saveButton = save;
            u._loadButton = load;
            u._logInButton = login;
            u._logInButtonText = loginText;
        });
        var progress = host.Add<CloudDataInterfacer>(d => d._cloudUi = buttons);
        return new CloudPanelParts(cloud, buttons, progress, login, save, load, status);
    }
}
