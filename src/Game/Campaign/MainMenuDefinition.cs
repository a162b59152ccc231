using Trenchline.Engine.Content;

namespace FenwoldDevelopment.TopDownGame;

/// <summary>What the menu offers: the nations the player can pick and the daily reward wheel's generators, one slice each.</summary>
public sealed class MainMenuDefinition : ContentAsset
{
    public List<Nationality> _playableNations = new();
    public List<BonusReward> _rewards = new();

    public override void Validate(ContentReport report)
    {
        report.Check(_playableNations.Count > 0, nameof(_playableNations), "the player needs a nation to pick");
        report.Check(_playableNations.Distinct().Count() == _playableNations.Count, nameof(_playableNations), "a nation is listed twice");
        report.Check(_rewards.Count >= 2, nameof(_rewards), "the reward wheel needs at least two slices");
        report.Check(_rewards.All(r => r is not null), nameof(_rewards), "empty entry");
    }
}
