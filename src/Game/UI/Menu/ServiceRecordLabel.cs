using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The record's last line on the title: the login streak and the free items waiting for the next battles.</summary>
public sealed class ServiceRecordLabel : Component
{
    public UIText? Text;

    protected override void OnUpdate()
    {
        if (Text == null || World.Context is not { } context) return;
        var data = DataManager.Instance(context);
        int free = data.Freebies.Values.Where(v => v > 0).Sum();
        Text.Text = "Login streak: " + data.LoginStreak + (data.LoginStreak == 1 ? " day" : " days") + "   Free items: " + free;
    }
}
