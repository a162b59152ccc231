using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>The menu's line about the player: rank, experience, waves held, login streak and free items.</summary>
public sealed class ServiceRecordLabel : Component
{
    public UIText? Text;

    protected override void OnUpdate()
    {
        if (Text == null || World.Context is not { } context) return;
        var data = DataManager.Instance(context);
        var rank = data.Rank?.LevelName ?? "Recruit";
        int free = data.Freebies.Values.Where(v => v > 0).Sum();
        Text.Text = "Level " + data.Level + "  " + rank + "\n" + data.Statistics.Xp + " xp   " + data.Statistics.WavesPassed + " waves held\n" +
                    "Login streak: " + data.LoginStreak + (data.LoginStreak == 1 ? " day" : " days") + "   Free items: " + free;
    }
}
