using Trenchline.Engine;
using Trenchline.Engine.UI;

namespace FenwoldDevelopment.TopDownGame.UI;

/// <summary>
/// The player's record on the title: rank, rank points left for the camp, and the lifetime kills, waves and
/// experience (with the experience the next level needs). Each label is optional. Shown when the menu starts and
/// whenever another record is loaded, and again when a figure changes in the menu (a camp upgrade spends rank
/// points, a report runs).
/// </summary>
public sealed class UIDisplayHistoricalData : AbstractHistoricalDataPresenter
{
    public UIText? txtKills, txtWaves, txtXp, txtLevel, txtRankPoints;

    [NotCopied] private (int Kills, int Waves, int Xp, int Points) _shown = (-1, -1, -1, int.MinValue);

    public override void Display(GameData data)
    {
        var manager = Data;
        int points = manager?.GetRequisitionPointsLeft() ?? 0;
        if (txtLevel != null) txtLevel.Text = manager?.Rank?.LevelName ?? "";
        if (txtRankPoints != null) txtRankPoints.Text = points.ToString();
        _shown.Points = points;
        Display(data.Statistics);
    }

    public override void Display(Statistics stats)
    {
        if (txtKills != null) txtKills.Text = stats.EnemiesKilled.ToString();
        if (txtWaves != null) txtWaves.Text = stats.WavesPassed.ToString();
        if (txtXp != null) txtXp.Text = stats.Xp + "/" + (Data?.LevelRequirements?.GetNextLevelXpRequirements(stats.Xp) ?? 0);
        _shown = (stats.EnemiesKilled, stats.WavesPassed, stats.Xp, _shown.Points);
    }

    protected override void OnUpdate()
    {
        if (Data is not { } data) return;
        var s = data.Statistics;
        if (s.EnemiesKilled != _shown.Kills || s.WavesPassed != _shown.Waves || s.Xp != _shown.Xp || data.GetRequisitionPointsLeft() != _shown.Points)
            Display(data.DataReadOnly);
    }
}
