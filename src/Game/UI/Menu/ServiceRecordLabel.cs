using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The record's last line on the title: the login streak and the free items waiting for the next battles.</summary>
public sealed class ServiceRecordLabel : Component
{
    public UIText? Text;

    [NotCopied] private (int Streak, int Free) _shown = (-1, -1);

    // the line is written again only when one of its figures changed, not every frame
    protected override void OnUpdate()
    {
        if (Text == null || World.Context is not { } context) return;
        var data = DataManager.Instance(context);
        int free = 0;
        foreach (var v in data.Freebies.Values) if (v > 0) free += v;
        if ((data.LoginStreak, free) == _shown && Text.Text.Length > 0) return;
        _shown = (data.LoginStreak, free);
        Text.Text = "Login streak: " + data.LoginStreak + (data.LoginStreak == 1 ? " day" : " days") + "   Free items: " + free;
    }
}
