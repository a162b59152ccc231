using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.UI;
using Trenchline.Engine;

namespace Trenchline.Game.Tests.Campaign;

/// <summary>One start of the menu (without a window) over a campaign fixture's progress.</summary>
public sealed class MenuFixture
{
    public MenuFixture(CampaignFixture campaign, DataManager data, int seed = 5)
    {
        Data = data;
        World = campaign.Context.CreateWorld(seed, rethrow: true);
        StandardSystems.Install(World);
        Parts = MainMenu.Add(World);
    }

    public DataManager Data { get; }
    public World World { get; }
    public MainMenuParts Parts { get; }

    public void Frame() => World.Step(1f / 60f);

    /// <summary>Takes the battle report as a player does: level-up pop-ups closed as they show, OK once the bar is done.</summary>
    public void AnswerBattleReport()
    {
        if (Parts.BattleReport() is not { IsShown: true } report) return;
        report._gainLevelPopup?.Close();
        if (report.IsComplete) report._exitButton!.PerformClick();
    }

    /// <summary>Spins the wheel that is set up and steps until it stops.</summary>
    public IRewardableOutcome Spin()
    {
        var wheel = Parts.Wheel;
        wheel.StartSpin();
        for (int i = 0; i < 5000 && !wheel.HasFinishedSpinning; i++) Frame();
        Assert.True(wheel.HasFinishedSpinning);
        return new IRewardableOutcome(wheel.Rewards[wheel.StopIndex], Parts.Rewards.GrantsThisSpin);
    }

    public sealed record IRewardableOutcome(FenwoldTools.UI.RewardSystem.IRewardable Reward, int Grants);
}
