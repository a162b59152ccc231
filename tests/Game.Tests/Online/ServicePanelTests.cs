/*
 * Clicks through the service panel against a running test server and compares the reply text it
 * shows. The clicks build on one another: the anonymous post fills in the user id, linking the
 * account id to that user opens the save slot, and the list then shows the posted 17 waves.
 */
using FenwoldDevelopment.OnlineHighscores;
using FenwoldDevelopment.OnlineHighscores.MVC;
using Trenchline.Engine.UI;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Game.Tests.Online;

public class ServicePanelTests
{
    [Fact]
    public async Task The_buttons_call_the_service_and_show_its_replies()
    {
        await using var server = await TestServer.StartAsync();
        using var w = new ClientWorld();
        var view = RestApiView.Create(UICanvas.CreateScreen(w.World, "Panel"));
        var settings = new OnlineSettings { ApiUrl = server.ApiUrl, TestAccountId = "424242" };
        var panel = RestApiController.Create(view, settings);
        // Waits for the response text to change, so two clicks in a row must give different texts;
        // a repeated reply would look like none.
        string Click(UIButton b) { var before = panel.ResponseText; b.PerformClick(); w.StepUntil(() => panel.ResponseText != before); return panel.ResponseText; }

        view._score!.Text = "17";
        var posted = Click(view._btnPutAnonymousScore!);
        Assert.Contains("\"Waves\":17,\"Rank\":2,\"UserName\":\"Test Soldier\"", posted);
        string userId = view._userId!.Text;
        Assert.Contains(userId, posted);

        // the save goes to the test account's slot, which the panel's user must have linked first
        Assert.Equal("error: " + RestApiService.NoAccessMessage, Click(view._btnSaveGame!));
        view._facebookId!.Text = "424242";
        Assert.Contains("\"FacebookId\":\"424242\"", Click(view._btnSetFacebookId!));
        Assert.Equal("saved 10 bytes to the slot of 424242", Click(view._btnSaveGame!));

        Assert.StartsWith("[{\"Waves\":17", Click(view._btnGetAllScores!));
        // Spoils the user id last, as the steps above work with the real one.
        view._userId.Text = "not a guid";
        Assert.StartsWith("error: HTTP 400", Click(view._btnGetUser!));
        Click(view._btnClearResponse!);
        Assert.Equal("", panel.ResponseText);
    }
}
