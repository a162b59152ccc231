/*
 * Plays the score report scene in a scene host against a running test server, with the save held
 * in memory. The save, the online services and the scene's world hang on one game context, so a
 * post made in the scene can be checked in the save afterwards. The test steps the host by hand,
 * first until the list has a page and then until the post is through.
 */
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.TopDownGame;
using FenwoldDevelopment.TopDownGame.HighScores;
using Trenchline.Engine;
using Trenchline.Game.Tests.Units;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Game.Tests.Online;

public class ScoreReportSceneTests
{
    [Fact]
    public async Task The_report_screen_builds_on_the_real_content_and_shows_the_list_without_errors()
    {
        await using var server = await TestServer.StartAsync();
        // Ann's score is on the server before the scene opens, so the list has two rows: hers and
        // the 12 waves being reported.
        using (var seed = new ClientWorld()) seed.PostNew(seed.Client(server.ApiUrl), "Ann", 30);
        var (context, log) = BattleFixture.Context();
        var dataDir = Directory.CreateTempSubdirectory("trenchline-report-scene");
        try
        {
            var ctx = new GameContext(context.Log, context.Content, dataDir.FullName, context.Layers);
            var data = DataManager.InstallInMemory(ctx);
            var lastBattle = data.CurrentGameStatistics;
            lastBattle.HasReportedScoreOnline = false;
            OnlineServices.Install(ctx, new OnlineServices(new OnlineSettings { ApiUrl = server.ApiUrl }, new MemoryLoginTokenStore(), ctx.Log));
            var scene = new ScoreReportScene(12);
            var host = new SceneHost(_ => ctx.CreateWorld());
            host.Register(scene);
            var world = host.LoadNow(ScoreReportScene.SceneName);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Replies come in while frames are stepped; the time limit turns a lost reply into a
            // failed assert, not a hang.
            while (scene.View!.PagesShown == 0 && clock.Elapsed < TimeSpan.FromSeconds(20)) { host.Step(1f / 60f); Thread.Sleep(1); }
            Assert.Equal(new[] { "1.", "2." }, scene.View.Rows.Select(r => r.PositionText));
            Assert.Equal("Waves: 12", scene.View.WavesText);
            // the player posting from it is the saved progress's player; the made-up battle is not the saved one
            scene.View.PostScore();
            // The clock is not restarted, so both waits share the 20 seconds.
            while (!scene.View.DidSubmitScore && clock.Elapsed < TimeSpan.FromSeconds(20)) { host.Step(1f / 60f); Thread.Sleep(1); }
            Assert.Equal(scene.View.PostedScore!.UserId.ToString(), data.OnlineData.UserId);
            Assert.Same(lastBattle, data.CurrentGameStatistics);
            Assert.False(lastBattle.HasReportedScoreOnline);
            Assert.Empty(log.Errors);
            host.Shutdown();
        }
        finally { dataDir.Delete(true); }
    }
}
