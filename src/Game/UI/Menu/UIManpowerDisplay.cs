using System.Globalization;
using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The menu's manpower: "24/30", with "  (+N)" after recruits arrived, the countdown to the next recruit,
/// and the column of figures. It is the only place that restores manpower: every frame it credits the
/// time since the last restore (also the time the game was closed or in battle).
/// </summary>
public sealed class UIManpowerDisplay : AbstractHistoricalDataPresenter
{
    public const string FullText = "Full strength", NoRefillText = "No recruits coming", NextText = "Next recruit in";

    public UIText? _txtManpower;
    public UIText? _txtTimeToNext;
    public SpawnManpowerDudes? _spawner;
    /// <summary>Optional words before the countdown; they say so when no recruit is due and the countdown is hidden.</summary>
    public UIText? _txtTimeCaption;

    public override void Display(GameData data)
    {
        var manager = Data;
        if (manager is null) return;
        if (_spawner != null)
        {
            var nation = manager.PlayerNation;
            if (nation is null)
            {
                Log.Warning("Could not find " + data.PlayerNation);
                nation = manager.PlayerNationality(manager.Catalogue);
            }
            if (nation is not null) _spawner.Nation = nation;
        }
        if (_txtManpower != null) _txtManpower.Text = manager.ManpowerPresentation;
    }

    protected override void OnUpdate()
    {
        var data = Data;
        if (data is null) return;
        // the countdown as it stood before this frame's recruits came
        var next = data.TimeToNextManpower();
        int n = data.RestoreManpower();
        if (_txtManpower != null)
        {
            if (n > 0) _txtManpower.Text = data.ManpowerPresentation + "  (+" + n + ")";
            // an over-full pool that dropped to the maximum must not go on showing the old figure
            else if (n < 0) _txtManpower.Text = data.ManpowerPresentation;
        }
        _spawner?.SpawnDudesIfNotPresent(data.CurrentManpower - n, n);
        if (_txtTimeToNext != null)
        {
            _txtTimeToNext.Text = Countdown(next);
            _txtTimeToNext.SceneObject.SetActive(next > TimeSpan.Zero || _txtTimeCaption == null);
        }
        if (_txtTimeCaption != null)
            _txtTimeCaption.Text = next > TimeSpan.Zero ? NextText : data.DataReadOnly.Manpower.IsFull ? FullText : NoRefillText;
    }

    /// <summary>A span as the countdown shows it: whole seconds (halves to even), "hh:mm:ss" with "d." in front from a day on.</summary>
    public static string Countdown(TimeSpan span)
    {
        double seconds = Math.Round(Math.Max(span.TotalSeconds, 0), MidpointRounding.ToEven);
        // beyond any real wait; keeps the conversion in range
        seconds = Math.Min(seconds, 9_999_999L * 86_400d);
        return TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture);
    }

    // ---- for trying the display out by hand ----

    public void KillOneManpower()
    {
        if (Data is not { } data) return;
        data.CurrentManpower -= 1;
        if (_txtManpower != null) _txtManpower.Text = data.ManpowerPresentation;
    }

    public void ReturnOneManpower() => Data?.SetBackTimeToRestoreManpower(1);

    public void ReturnThreeManpower() => Data?.SetBackTimeToRestoreManpower(3);
}
